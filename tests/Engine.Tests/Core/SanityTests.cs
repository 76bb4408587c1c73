/*
 * A quick check of the frame loop that other tests lean on: component callbacks, inline task
 * continuations and timed waits. Each test opens its own `TestHost`, steps it by hand, and
 * compares recorded calls or task states before and after a step.
 */
using engine;

namespace engine.tests.Core;

public class SanityTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnUpdate() => Calls.Add("update");
        protected override void OnLateUpdate() => Calls.Add("late");
        protected override void OnPhysicsStep() => Calls.Add("physics");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void ComponentCallbacksRunInFrameOrder()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "create", "enable" }, r.Calls);
        t.Host.Step();
        Assert.Equal(new[] { "create", "enable", "start", "physics", "update", "late" }, r.Calls);
        SceneObject.Destroy(obj);
        // `Destroy` only marks the object; it stays alive until the next step, which then disables
        // and destroys its component.
        Assert.True(obj.IsAlive);
        t.Host.Step();
        Assert.False(obj.IsAlive);
        Assert.Equal(new[] { "disable", "destroy" }, r.Calls.TakeLast(2));
    }

    [Fact]
    public void CompletingASourceRunsTheContinuationInline()
    {
        using var t = new TestHost();
        var order = new List<string>();
        var tcs = new TaskCompletionSource();
        async Task Waiter()
        {
            order.Add("before");
            await tcs.Task;
            order.Add("after");
        }
        var w = Waiter();
        order.Add("complete-start");
        // The waiter resumes inside `SetResult`, so "after" lands before "complete-end". Code that
        // completes a source must expect the waiting code to run at that point.
        tcs.SetResult();
        order.Add("complete-end");
        Assert.True(w.IsCompleted);
        Assert.Equal(new[] { "before", "complete-start", "after", "complete-end" }, order);
    }

    [Fact]
    public void NextFrameAndDelaysCompleteInLaterFrames()
    {
        using var t = new TestHost();
        var next = Wait.NextFrame();
        Assert.False(next.IsCompleted);
        t.Host.Step();
        Assert.True(next.IsCompleted);
        Time.TimeScale = 0f;
        var scaled = Wait.Seconds(0.1f);
        var unscaled = Wait.UnscaledSeconds(0.2f);
        // Thirteen frames must cover 0.2 s of unscaled time, about 15.4 ms each. The scaled wait
        // gets no time at scale 0, however many frames pass.
        t.Host.RunFrames(13);
        Assert.True(unscaled.IsCompleted);
        Assert.False(scaled.IsCompleted);
    }
}
