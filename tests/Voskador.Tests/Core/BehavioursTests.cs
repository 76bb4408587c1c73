/*
 * Checks two engine-wide behaviours. EarlyUpdate raises its static Execute event once per frame
 * ahead of component callbacks, and ComponentUniqueEnabler keeps one component of a type enabled
 * across additively loaded scenes. The first is observed through a probe that writes callback
 * names to a shared list, the second through the Enabled flags of listeners in several scenes.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class BehavioursTests
{
    private sealed class FrameProbe : Component
    {
        /// <summary>
        /// Static, so every probe instance writes to the same list and a test has to clear it
        /// before recording.
        /// </summary>
        public static readonly List<string> Order = new();
        protected override void OnStart() => Order.Add("start");
        protected override void OnUpdate() => Order.Add("update");
        protected override void OnPhysicsStep() => Order.Add("physics");
    }

    [Fact]
    public void EarlyUpdateRunsOncePerFrameBeforeAnyComponentCallback()
    {
        // This frame time gives one physics step in each frame, which the expected lists depend
        // on; another value could change the number of physics entries.
        using var t = new CoreTestHost(frameTime: 0.02f);
        FrameProbe.Order.Clear();
        void Early() => FrameProbe.Order.Add("early");
        // Execute is static, so the handler is taken off again in the finally block even if an
        // assertion fails; removing one that is already gone does nothing.
        EarlyUpdate.Execute += Early;
        try
        {
            SceneManager.Register("First", _ => new SceneObject("probe").AddComponent<FrameProbe>());
            SceneManager.Load("First");
            Assert.Single(t.Logs, l => l.Message == "[INFO] [CORE] Early Update setup");
            t.Host.RunFrames(2);
            Assert.Equal(new[] { "early", "start", "physics", "update", "early", "physics", "update" }, FrameProbe.Order);
            EarlyUpdate.Execute -= Early;
            FrameProbe.Order.Clear();
            t.Host.Step();
            Assert.Equal(new[] { "physics", "update" }, FrameProbe.Order);
            // A second load must not install the hook again, so the setup line is still found
            // once.
            SceneManager.Load("First");
            Assert.Single(t.Logs, l => l.Message.EndsWith("Early Update setup"));
        }
        finally { EarlyUpdate.Execute -= Early; }
    }

    [Fact]
    public void ThrowingHandlerStopsOnlyThatFramesRaise()
    {
        using var t = new CoreTestHost();
        EarlyUpdate.CreateInstance();
        int later = 0;
        bool thrown = false;
        // Throws in the first frame only. Later comes after it and misses that raise, then runs in
        // the second frame, hence one call and one logged error.
        void Bad() { if (!thrown) { thrown = true; throw new InvalidOperationException("early"); } }
        void Later() => later++;
        EarlyUpdate.Execute += Bad;
        EarlyUpdate.Execute += Later;
        try
        {
            t.Host.RunFrames(2);
            Assert.Equal(1, later);
            Assert.Single(t.Errors, e => e.Message.Contains("early"));
        }
        finally { EarlyUpdate.Execute -= Bad; EarlyUpdate.Execute -= Later; }
    }

    private sealed class Listener : Component { }
    private sealed class ListenerDisabler : ComponentUniqueEnabler<Listener> { }

    private static void RegisterListenerScene(string name) => SceneManager.Register(name, _ =>
    {
        var o = new SceneObject("listener");
        o.AddComponent<Listener>();
        o.AddComponent<ListenerDisabler>();
    });

    [Fact]
    public void OnlyTheNewestListenerStaysEnabledAndClosingGivesTheOthersBack()
    {
        using var t = new CoreTestHost();
        RegisterListenerScene("One");
        RegisterListenerScene("Two");
        RegisterListenerScene("Three");
        // Reads the first root object, which holds because each registered scene creates just one.
        Listener Of(Scene s) => s.RootObjects[0].GetComponent<Listener>()!;
        var one = SceneManager.Load("One", SceneLoadMode.Additive);
        var two = SceneManager.Load("Two", SceneLoadMode.Additive);
        Assert.False(Of(one).Enabled);
        Assert.True(Of(two).Enabled);
        var three = SceneManager.Load("Three", SceneLoadMode.Additive);
        var l1 = Of(one);
        var l2 = Of(two);
        Assert.Equal((false, false, true), (l1.Enabled, l2.Enabled, Of(three).Enabled));
        t.Host.RunUntilComplete(SceneManager.UnloadAsync(three));
        // Closing the newest scene enables both remaining listeners, not only the newer of the
        // two.
        Assert.Equal((true, true), (l1.Enabled, l2.Enabled));
    }
}
