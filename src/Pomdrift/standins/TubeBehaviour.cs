using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Stand-in for the root component of a tube instance, until it lives in game/tubes.</summary>
public class TubeBehaviour : ModelBehaviour<Tube> { }
