using engine;
using voskador.core;

namespace voskador.modules.controls;

/// <summary>
/// A per-frame event whose subscribers are each called in a guard of their own: one that throws is logged and
/// the others still run. Subscribing copies the list, so raising allocates nothing.
/// </summary>
public sealed class FrameEvent
{
    private Action[] subscribers = Array.Empty<Action>();

    public int Count => subscribers.Length;

    public void Add(Action? a)
    {
        if (a is null) return;
        var next = new Action[subscribers.Length + 1];
        subscribers.CopyTo(next, 0);
        next[^1] = a;
        subscribers = next;
    }

    public void Remove(Action? a)
    {
        if (a is null) return;
        // The latest matching subscription goes, as with multicast delegates.
        for (int i = subscribers.Length - 1; i >= 0; i--)
        {
            if (!subscribers[i].Equals(a)) continue;
            var next = new Action[subscribers.Length - 1];
            Array.Copy(subscribers, 0, next, 0, i);
            Array.Copy(subscribers, i + 1, next, i, subscribers.Length - i - 1);
            subscribers = next;
            return;
        }
    }

    public void Clear() => subscribers = Array.Empty<Action>();

    public void Raise()
    {
        var current = subscribers;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e)
            {
                Vosklogger.Error(ControlsConstants.TAG, "A per-frame control step failed: " + e.Message);
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A controls driver: a component that holds its frame hook while it is enabled and raises its event from it.</summary>
public abstract class ControlsDriver : Component
{
    private IDisposable? hook;

    private protected abstract IDisposable? AddHook(EngineHost host);

    protected override void OnEnable()
    {
        hook?.Dispose();
        hook = EngineHost.Current is { } host ? AddHook(host) : null;
    }

    protected override void OnDisable()
    {
        hook?.Dispose();
        hook = null;
    }
}

/// <summary>Raised at the start of each frame, before its pointer events: writers clear their models' one-frame state.</summary>
public sealed class ControlsBeforeUpdate : ControlsDriver
{
    public const string OBJECT_NAME = "[VOSKADOR][CONTROLS]";
    private static readonly FrameEvent execute = new();
    private static bool created;

    static ControlsBeforeUpdate() => EngineHost.RegisterReset(() => { created = false; execute.Clear(); });

    public static event Action Execute
    {
        add => execute.Add(value);
        remove => execute.Remove(value);
    }

    internal static int SubscriberCount => execute.Count;

    /// <summary>The start-up hook: the driver on an agent of its own, kept for the whole program.</summary>
    public static void CreateInstance()
    {
        if (created) return;
        var agent = Agents.Get();
        if (agent is null) return;
        created = true;
        agent.Object.Name = OBJECT_NAME;
        agent.Object.HideFlags = HideFlags.DontSave;
        agent.Object.AddComponent<ControlsBeforeUpdate>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ControlsLoop.Install();
    }

    private protected override IDisposable? AddHook(EngineHost host) =>
        host.AddHook(FramePhase.Early, Raise, FrameOrder.ControlsBeforeUpdate, "ControlsBeforeUpdate");

    private static void Raise()
    {
        if (execute.Count > 0) execute.Raise();
    }
}

/// <summary>Raised once per frame during the frame's update work: the input-binding graphs tick on it.</summary>
public sealed class ControlsUpdate : ControlsDriver
{
    private static readonly FrameEvent execute = new();
    private static bool created;

    static ControlsUpdate() => EngineHost.RegisterReset(() => { created = false; execute.Clear(); });

    public static event Action Execute
    {
        add => execute.Add(value);
        remove => execute.Remove(value);
    }

    internal static int SubscriberCount => execute.Count;

    public static void CreateInstance()
    {
        if (created) return;
        var agent = Agents.Get();
        if (agent is null) return;
        created = true;
        // Hidden and not saved; the agent's object keeps its own name.
        agent.Object.HideFlags = HideFlags.HideAndDontSave;
        agent.Object.AddComponent<ControlsUpdate>();
    }

    private protected override IDisposable? AddHook(EngineHost host) =>
        host.AddHook(FramePhase.Update, Raise, FrameOrder.ControlsUpdate, "ControlsUpdate");

    private static void Raise()
    {
        if (execute.Count > 0) execute.Raise();
    }
}

internal interface IControlStep
{
    void FrameStep();
    void LateStep();
}

/// <summary>
/// Runs the writers' per-frame steps right after the frame's pointer events, and their late steps after the
/// readers' late-frame work. Together with the before-update driver this fixes the frame order of the controls.
/// </summary>
internal static class ControlsLoop
{
    private static IControlStep[] writers = Array.Empty<IControlStep>();
    private static EngineHost? installedHost;
    private static bool installedStartup;

    static ControlsLoop() => EngineHost.RegisterReset(ResetForHost);

    public static void Install()
    {
        var host = EngineHost.Current;
        if (host is null || ReferenceEquals(host, installedHost)) return;
        installedHost = host;
        host.AddHook(FramePhase.Pointer, FrameSteps, FrameOrder.ControlsSteps, "controls-steps");
        host.AddHook(FramePhase.Late, LateSteps, FrameOrder.ControlsLate, "controls-late");
    }

    public static void Add(IControlStep w)
    {
        Install();
        if (Array.IndexOf(writers, w) >= 0) return;
        var next = new IControlStep[writers.Length + 1];
        writers.CopyTo(next, 0);
        next[^1] = w;
        writers = next;
    }

    public static void Remove(IControlStep w)
    {
        int i = Array.IndexOf(writers, w);
        if (i < 0) return;
        var next = new IControlStep[writers.Length - 1];
        Array.Copy(writers, 0, next, 0, i);
        Array.Copy(writers, i + 1, next, i, writers.Length - i - 1);
        writers = next;
    }

    private static void FrameSteps()
    {
        var current = writers;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i].FrameStep(); }
            catch (Exception e) { Log.Exception(e, current[i]); }
        }
    }

    private static void LateSteps()
    {
        var current = writers;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i].LateStep(); }
            catch (Exception e) { Log.Exception(e, current[i]); }
        }
    }

    /// <summary>Arms the start-up hooks: both drivers are made when the host's first scene loads.</summary>
    public static void InstallStartupHook()
    {
        if (installedStartup || EngineHost.Current is null) return;
        installedStartup = true;
        SceneManager.SceneLoaded += OnFirstSceneLoaded;
    }

    private static void OnFirstSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        SceneManager.SceneLoaded -= OnFirstSceneLoaded;
        ControlsBeforeUpdate.CreateInstance();
        ControlsUpdate.CreateInstance();
    }

    private static void ResetForHost()
    {
        writers = Array.Empty<IControlStep>();
        installedHost = null;
        installedStartup = false;
        InstallStartupHook();
    }

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => InstallStartupHook();
}
