using voskador.core;

namespace pomdrift.gatcha;

/// <summary>The capsule machine's scene view: the screen finds it and binds itself to everything under it.</summary>
public class GatchaBehaviour : VoskBehaviour { }
