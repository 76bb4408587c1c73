using engine;

namespace voskador.core;

/// <summary>
/// A hidden component on an object of its own, kept across scene loads, that relays the engine's per-frame,
/// pause and quit notifications to plain objects such as services.
/// </summary>
public class Agent : Component
{
    /// <summary>Called with the agent when the component is destroyed.</summary>
    public Action<Agent>? onDestroy;

    public event Action? onUpdate;

    /// <summary>True when the application is paused (focus lost, minimised), false when it resumes.</summary>
    public event Action<bool>? onApplicationPause;

    public event Action? onApplicationQuit;

    protected override void OnCreate()
    {
        Application.PauseChanged += RaisePause;
        Application.Quitting += RaiseQuit;
    }

    protected override void OnUpdate() => onUpdate?.Invoke();

    protected override void OnDestroy()
    {
        Application.PauseChanged -= RaisePause;
        Application.Quitting -= RaiseQuit;
        onDestroy?.Invoke(this);
    }

    /// <summary>Drops every subscriber of the three events, so that a later owner hears only its own.</summary>
    internal void ClearSubscribers()
    {
        onUpdate = null;
        onApplicationPause = null;
        onApplicationQuit = null;
    }

    private void RaisePause(bool paused) => onApplicationPause?.Invoke(paused);

    private void RaiseQuit() => onApplicationQuit?.Invoke();
}

/// <summary>Hands out agents: a released one first, otherwise a fresh "AGENT" + number object.</summary>
public static class Agents
{
    private static int count;

    /// <summary>Released agents waiting to be handed out again, oldest first.</summary>
    public static readonly List<Agent> availableAgents = new();

    static Agents() => EngineHost.RegisterReset(Reset);

    /// <summary>An agent, or null when the engine is not playing.</summary>
    public static Agent? Get()
    {
        if (!Application.IsPlaying) return null;
        if (availableAgents.Count > 0)
        {
            var reused = availableAgents[0];
            availableAgents.RemoveAt(0);
            return reused;
        }
        int n = count++;
        var obj = new SceneObject("AGENT" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            HideFlags = HideFlags.HideInHierarchy | HideFlags.DontUnloadUnusedAsset,
        };
        obj.KeepAcrossSceneLoads();
        var agent = obj.AddComponent<Agent>();
        agent.onDestroy += OnAgentDestroyed;
        return agent;
    }

    /// <summary>
    /// Puts an agent back for a later owner, without the subscribers of the one that releases it; an agent that
    /// is already waiting, or was destroyed, is not put back.
    /// </summary>
    public static void ReleaseAgent(Agent a)
    {
        if (!a.IsAlive || availableAgents.Contains(a))
        {
            Vosklogger.Debug("CORE", "The agent " + a.Name + " is already released or destroyed; it is not released again");
            return;
        }
        a.ClearSubscribers();
        availableAgents.Add(a);
    }

    public static void OnAgentDestroyed(Agent a) => availableAgents.Remove(a);

    // Agents die with the host that made them; a new host starts numbering again.
    private static void Reset()
    {
        count = 0;
        availableAgents.Clear();
    }
}
