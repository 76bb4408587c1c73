/*
 * Pins the order and place in which awaited code resumes while a TestHost is in use. The tests mix
 * two kinds of task: sources completed by hand, whose continuations run inside the completing call
 * on the main thread, and Wait tasks, which finish only as the host steps frames. Work finished on
 * another thread is queued on the host's context and runs during the next step. The later tests
 * use small private components to check where callbacks stand relative to waits, and what a
 * throwing callback does to the rest of the frame. Each test makes its own host and disposes it at
 * the end, so frame counts start afresh.
 */
using engine;

namespace engine.tests.Core;

/// <summary>The task rules the framework's screens and state machines rely on, each pinned.</summary>
public class TaskRulesTests
{
    [Fact]
    public void AnAsyncCallRunsSynchronouslyToItsFirstPendingAwait()
    {
        // The host must exist before the first await, because an await captures the context that
        // is current when it suspends.
        using var t = new TestHost();
        var order = new List<string>();
        var gate = new TaskCompletionSource();
        async Task Work()
        {
            order.Add("start");
            await Task.CompletedTask;
            order.Add("after completed await");
            // This is the first await on an unfinished task, so control goes back to the caller
            // here; the completed await above does not yield.
            await gate.Task;
            order.Add("after gate");
        }
        var task = Work();
        order.Add("returned");
        Assert.Equal(new[] { "start", "after completed await", "returned" }, order);
        // No frame is stepped: the rest of Work runs inside SetResult, so the task is already
        // finished on the next line.
        gate.SetResult();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void CompletingASourceRunsEveryWaiterInsideTheCompletingCall()
    {
        using var t = new TestHost();
        var order = new List<string>();
        var tcs = new TaskCompletionSource<int>();
        async Task Waiter(string name)
        {
            int v = await tcs.Task;
            order.Add($"{name}:{v}");
        }
        var a = Waiter("a");
        var b = Waiter("b");
        order.Add("complete");
        tcs.SetResult(7);
        order.Add("completed");
        // Both run inside the call; the runtime runs the first-registered awaiter after the others.
        Assert.Equal("complete", order[0]);
        Assert.Equal("completed", order[^1]);
        // Sorting the two middle entries keeps the check independent of which waiter the runtime
        // resumes first.
        Assert.Equal(new[] { "a:7", "b:7" }, order.Skip(1).Take(2).Order());
        Assert.True(a.IsCompleted && b.IsCompleted);
        // A count of zero shows the continuations ran directly instead of being queued for a later
        // frame.
        Assert.Equal(0, t.Host.Context.PendingCount);
    }

    [Fact]
    public void ATaskCanBeAwaitedByManyBeforeAndAfterItEnds()
    {
        using var t = new TestHost();
        var tcs = new TaskCompletionSource<string>();
        var seen = new List<string>();
        // The early call suspends and is resumed by SetResult; the late one finds the task
        // finished and adds its value before returning. Neither needs a step.
        async Task See() => seen.Add(await tcs.Task);
        var early = See();
        tcs.SetResult("x");
        var late = See();
        Assert.Equal(new[] { "x", "x" }, seen);
        Assert.True(early.IsCompleted && late.IsCompleted);
    }

    [Fact]
    public void SuccessFailureAndCancellationAreDistinctAndTrySetIsHarmless()
    {
        using var t = new TestHost();
        var ok = new TaskCompletionSource();
        var bad = new TaskCompletionSource();
        var gone = new TaskCompletionSource();
        ok.SetResult();
        bad.SetException(new InvalidOperationException("boom"));
        gone.SetCanceled();
        // The TrySet methods return false on a source that has already ended, where the plain Set
        // methods would throw, and the first outcome stays, as the three state checks below
        // confirm.
        Assert.False(ok.TrySetCanceled());
        Assert.False(bad.TrySetResult());
        Assert.True(ok.Task.IsCompletedSuccessfully);
        Assert.True(bad.Task.IsFaulted);
        Assert.True(gone.Task.IsCanceled);

        // Awaiting a cancelled task throws TaskCanceledException, which derives from
        // OperationCanceledException, so the first catch takes it. Reading Result below cannot
        // block, since the observed tasks have already ended.
        async Task<string> Observe(Task task)
        {
            try { await task; return "ok"; }
            catch (OperationCanceledException) { return "cancelled"; }
            catch (InvalidOperationException) { return "failed"; }
        }
        Assert.Equal("ok", Observe(ok.Task).Result);
        Assert.Equal("failed", Observe(bad.Task).Result);
        Assert.Equal("cancelled", Observe(gone.Task).Result);
    }

    [Fact]
    public void ForgetLogsAFailureOnceAsAnExceptionAndDropsACancellation()
    {
        using var t = new TestHost();
        var fail = new TaskCompletionSource();
        var cancel = new TaskCompletionSource();
        // The async wrapper hands Forget a task that is still pending and fails or cancels later.
        // The two calls further down pass tasks that have already ended, so both moments of
        // observation are covered.
        async Task Rethrow(Task x) => await x;
        Rethrow(fail.Task).Forget();
        Rethrow(cancel.Task).Forget();
        fail.SetException(new InvalidOperationException("broken step"));
        cancel.SetCanceled();
        Task.FromException(new ArgumentException("already failed")).Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();
        var errors = t.Logs.Where(l => l.Type == LogType.Exception).Select(l => l.Message).ToList();
        // Four tasks were forgotten, two failed and two cancelled. Exactly two entries means that
        // no failure was logged twice and no cancellation was logged as an exception.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("broken step"));
        Assert.Contains(errors, m => m.Contains("already failed"));
    }

    [Fact]
    public void WorkFromAnotherThreadResumesInTheTaskPhaseOfTheMainThread()
    {
        using var t = new TestHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        long resumedFrame = -1;
        var gate = new ManualResetEventSlim();
        async Task Work()
        {
            // The gate is opened only after Work has returned, so this await is sure to suspend.
            // Were the background task already done, the lines below would run at once on the
            // calling thread and nothing would be queued.
            await Task.Factory.StartNew(() => gate.Wait(), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }
        var task = Work();
        gate.Set();
        // Waits up to 5000 ms for the continuation to reach the queue. Stepping earlier could find
        // the queue empty and leave the task unfinished.
        SpinWait.SpinUntil(() => t.Host.Context.PendingCount > 0, 5000);
        // Being queued is not enough to run: the value is still the initial -1 until the host
        // steps.
        Assert.Equal(-1, resumedOn);
        t.Host.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(1, resumedFrame);
    }

    [Fact]
    public void WhenAnyPicksTheFirstListedWhenSeveralAreComplete()
    {
        using var t = new TestHost();
        var a = Task.FromResult(1);
        var b = Task.FromResult(2);
        // WhenAny returns the winning task itself, so identity is compared; swapping the arguments
        // shows that position decides, not the value.
        Assert.Same(a, Task.WhenAny(a, b).Result);
        Assert.Same(b, Task.WhenAny(b, a).Result);
    }

    [Theory]
    [InlineData("frames")]
    [InlineData("scaled")]
    [InlineData("unscaled")]
    [InlineData("realtime")]
    public void ZeroDelaysAreAlreadyComplete(string kind)
    {
        using var t = new TestHost();
        Task task = kind switch
        {
            "frames" => Wait.Frames(0),
            "scaled" => Wait.Seconds(0),
            "unscaled" => Wait.UnscaledSeconds(0),
            _ => Wait.RealtimeSeconds(0),
        };
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void FrameWaitsCompleteOnTheirFrameAndScaledTimeStandsStillAtScaleZero()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var frames = Wait.Frames(3);
        var scaled = Wait.Seconds(0.25f);
        var unscaled = Wait.UnscaledSeconds(0.25f);
        // At 0.1 s a frame, two frames give 0.2 s, short of 0.25 s, and the third gives 0.3 s,
        // which also meets the three-frame wait.
        t.Host.RunFrames(2);
        Assert.False(frames.IsCompleted);
        Assert.False(scaled.IsCompleted);
        t.Host.Step();
        Assert.True(frames.IsCompleted);
        Assert.True(scaled.IsCompleted);
        Assert.True(unscaled.IsCompleted);

        Time.TimeScale = 0f;
        var frozen = Wait.Seconds(0.01f);
        var running = Wait.UnscaledSeconds(0.2f);
        // Five frames add 0.5 s of unscaled time, past the 0.2 s wait, but no scaled time, so even
        // 0.01 s never passes.
        t.Host.RunFrames(5);
        Assert.True(running.IsCompleted);
        Assert.False(frozen.IsCompleted);
        Time.TimeScale = 1f;
        t.Host.Step();
        Assert.True(frozen.IsCompleted);
    }

    [Fact]
    public void NextPhysicsStepRunsAfterThePhysicsCallbacksAndNeverAtTimeScaleZero()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var order = new List<string>();
        var obj = new SceneObject("p");
        // Order is set before any frame runs, since the probe's callback would fail on a null
        // list.
        obj.AddComponent<PhysicsProbe>().Order = order;
        async Task Wait1() { await Wait.NextPhysicsStep(); order.Add("continuation"); }
        Time.TimeScale = 0f;
        var w = Wait1();
        t.Host.RunFrames(3);
        Assert.False(w.IsCompleted);
        Time.TimeScale = 1f;
        t.Host.Step();
        Assert.True(w.IsCompleted);
        // The exact list also shows that the three frames at scale zero ran no physics callback,
        // and that the last frame ran one.
        Assert.Equal(new[] { "physics", "continuation" }, order);
    }

    private sealed class PhysicsProbe : Component
    {
        public List<string> Order = null!;
        protected override void OnPhysicsStep() => Order.Add("physics");
    }

    [Fact]
    public void TimeoutsAndDestructionBoundCancellation()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var never = new TaskCompletionSource();
        var timed = never.Task.TimeoutAfter(0.3f);
        t.Host.RunFrames(2);
        Assert.False(timed.IsCompleted);
        // Four frames make 0.4 s, clearly past the 0.3 s limit, so the check does not hang on
        // rounding at the third frame.
        t.Host.RunFrames(2);
        Assert.IsType<TimeoutException>(timed.Exception!.InnerException);

        var obj = new SceneObject("owner");
        // A 100 s wait cannot run out within this test, so only the token can end it.
        var waiting = Wait.Seconds(100f, obj.DestroyToken);
        SceneObject.Destroy(obj);
        // Destroy does not cancel the wait on the spot; that happens during the next step.
        Assert.False(waiting.IsCompleted);
        t.Host.Step();
        Assert.True(waiting.IsCanceled);
    }

    [Fact]
    public void AnExceptionInOneCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var t = new TestHost();
        var a = new SceneObject("a").AddComponent<Thrower>();
        var b = new SceneObject("b").AddComponent<Counter>();
        t.Host.RunFrames(3);
        Assert.Equal(3, b.Updates);
        // Three entries for three frames: the component goes on being called after it has thrown.
        Assert.Equal(3, t.Logs.Count(l => l.Type == LogType.Exception && l.Message.Contains("update failed")));
        Assert.Same(a, t.Logs.First(l => l.Type == LogType.Exception).Context);
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("update failed");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }
}
