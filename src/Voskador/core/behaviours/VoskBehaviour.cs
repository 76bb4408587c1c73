using engine;

namespace voskador.core;

/// <summary>Base of the framework's scene components; hears each load call that returns its scene.</summary>
public abstract class VoskBehaviour : Component
{
    protected virtual void OnSceneLoaded() { }

    internal void TriggerOnSceneLoaded() => OnSceneLoaded();
}
