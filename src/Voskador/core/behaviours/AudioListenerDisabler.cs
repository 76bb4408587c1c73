using engine;

namespace voskador.core;

/// <summary>Keeps one audio listener enabled among the open scenes that each carry one.</summary>
public sealed class AudioListenerDisabler : ComponentUniqueEnabler<AudioListener> { }
