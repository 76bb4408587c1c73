using voskador.core;

namespace pomdrift.game.character;

/// <summary>Stand-in for the creature's root view, until it lives in game/character: what coins and gates look for on the colliders that touch them.</summary>
public class PomletGameBehaviour : ModelBehaviour<PomletGameCharacter> { }
