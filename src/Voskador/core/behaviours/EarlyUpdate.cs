using engine;

namespace voskador.core;

/// <summary>
/// Raises <see cref="Execute"/> once per frame, at the very start of the frame's work, for data objects
/// that have no scene presence. Created once, after the program's first scene has loaded.
/// </summary>
public sealed class EarlyUpdate : Component
{
    private static bool created;
    private static bool installed;
    private IDisposable? hook;

    public static event Action? Execute;

    static EarlyUpdate() => EngineHost.RegisterReset(ResetForHost);

    /// <summary>The start-up hook: makes the driver on an agent of its own.</summary>
    public static void CreateInstance()
    {
        if (created) return;
        Vosklogger.Info("CORE", "Early Update setup");
        var agent = Agents.Get();
        if (agent is null) return;
        created = true;
        agent.Object.HideFlags |= HideFlags.HideAndDontSave;
        agent.Object.AddComponent<EarlyUpdate>();
    }

    protected override void OnEnable()
    {
        hook?.Dispose();
        hook = EngineHost.Current?.AddHook(FramePhase.Early, Raise, FrameOrder.EarlyUpdate, "EarlyUpdate");
    }

    protected override void OnDisable()
    {
        hook?.Dispose();
        hook = null;
    }

    private static void Raise() => Execute?.Invoke();

    /// <summary>Arms the start-up hook for the running host: the driver is made when its first scene loads.</summary>
    public static void InstallStartupHook()
    {
        if (installed || EngineHost.Current is null) return;
        installed = true;
        SceneManager.SceneLoaded += OnFirstSceneLoaded;
    }

    private static void OnFirstSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        SceneManager.SceneLoaded -= OnFirstSceneLoaded;
        CreateInstance();
    }

    private static void ResetForHost()
    {
        created = false;
        installed = false;
        Execute = null;
        InstallStartupHook();
    }
}

internal static class CoreStartup
{
    // The platform has no start-up attribute; arming the hook when the framework is loaded, and again for every
    // new host, stands in for it.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => EarlyUpdate.InstallStartupHook();
}
