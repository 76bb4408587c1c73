/*
 * Checks the pool of hidden agents that relay engine callbacks to plain subscribers: Agents.Get
 * hands one out, ReleaseAgent puts it back, and a later Get reuses it. Tests subscribe to an
 * agent, then drive frames, focus and quit by hand through a CoreTestHost, so nothing fires until
 * the host is stepped. The last test creates no host, which is the state in which Get gives null.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class AgentsTests
{
    [Fact]
    public void AgentsAreNumberedHiddenAndKeptAcrossLoads()
    {
        using var t = new CoreTestHost();
        var agents = new[] { Agents.Get()!, Agents.Get()!, Agents.Get()! };
        Assert.Equal(new[] { "AGENT0", "AGENT1", "AGENT2" }, agents.Select(a => a.Name));
        Assert.All(agents, a => Assert.Equal(HideFlags.HideInHierarchy | HideFlags.DontUnloadUnusedAsset, a.Object.HideFlags));
        int updates = 0;
        // Subscribed before the Single load, so a count of 2 after two frames shows that the
        // subscription outlives the scene change as well as the agent.
        agents[0].onUpdate += () => updates++;
        SceneManager.Register("Other", _ => { });
        SceneManager.Load("Other", SceneLoadMode.Single);
        t.Host.RunFrames(2);
        Assert.True(agents[0].IsAlive);
        Assert.Equal(2, updates);
    }

    [Fact]
    public void ReleasedAgentsComeBackOldestFirstWithoutTheirOldSubscribersUnlessDestroyed()
    {
        using var t = new CoreTestHost();
        var a = Agents.Get()!;
        var b = Agents.Get()!;
        int heard = 0;
        a.onUpdate += () => heard++;
        a.onApplicationPause += _ => heard++;
        a.onApplicationQuit += () => heard++;
        Agents.ReleaseAgent(a);
        // A repeated release must add no second entry: the pool below reads a, b and not a, a, b.
        Agents.ReleaseAgent(a);
        Agents.ReleaseAgent(b);
        Assert.Equal(new[] { a, b }, Agents.availableAgents);
        Assert.Contains(t.Logs, l => l.Message.StartsWith("[DEBUG]") && l.Message.Contains("AGENT0"));
        Assert.Same(a, Agents.Get());
        // Losing focus and stepping a frame would raise both pause and update on the reused agent,
        // so a count of zero shows that its old handlers were dropped.
        t.Backend.IsFocused = false;
        t.Host.Step();
        Assert.Equal(0, heard);
        // b is still waiting in the pool when its object dies, so the next Get has to pass over it
        // and create a third agent, numbered 2.
        SceneObject.DestroyImmediate(b.Object);
        var c = Agents.Get()!;
        Assert.NotSame(b, c);
        Assert.Equal("AGENT2", c.Name);
    }

    [Fact]
    public void PauseFollowsWindowFocusAndQuitIsRelayed()
    {
        using var t = new CoreTestHost();
        var agent = Agents.Get()!;
        var pauses = new List<bool>();
        int quits = 0;
        agent.onApplicationPause += pauses.Add;
        agent.onApplicationQuit += () => quits++;
        t.Backend.IsFocused = false;
        t.Host.Step();
        t.Backend.IsFocused = true;
        t.Host.Step();
        Assert.Equal(new[] { true, false }, pauses);
        Application.Quit();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void NoAgentWhenTheEngineIsNotPlaying()
    {
        Assert.Null(Agents.Get());
    }
}
