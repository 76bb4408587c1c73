using engine;
using engine.ui;

namespace voskador.core;

/// <summary>
/// A scene's claim on the user-interface event system. The platform has one event system per host; it takes
/// pointer input while at least one claim is enabled, and always when no scene carries a claim.
/// </summary>
public sealed class SceneEventSystem : Component
{
    private static int alive;
    private static int enabledCount;

    static SceneEventSystem() => EngineHost.RegisterReset(() => { alive = 0; enabledCount = 0; });

    protected override void OnCreate()
    {
        alive++;
        Apply();
    }

    protected override void OnEnable()
    {
        enabledCount++;
        Apply();
    }

    protected override void OnDisable()
    {
        enabledCount--;
        Apply();
    }

    protected override void OnDestroy()
    {
        alive--;
        Apply();
    }

    private static void Apply() => UiSystem.Events.Enabled = enabledCount > 0 || alive <= 0;
}

/// <summary>Keeps one scene event system enabled among the open scenes that each carry one.</summary>
public sealed class EventSystemDisabler : ComponentUniqueEnabler<SceneEventSystem> { }
