/*
 * Checks delayed calls, task helpers and the game's clocks by stepping frames of a known length.
 * Delays are routines owned by a component and end with it; they run on scaled time, unscaled time
 * or a frame count. VoskTime blocks the game by setting the time scale to zero, which holds up
 * scaled delays and the stop watch but not unscaled ones. Timeouts and task delays follow real
 * time, which the tests advance through the backend before running frames. Continuations run
 * during a frame, so many assertions come after a step or RunUntilComplete.
 */
using engine;
using engine.ui;
using voskador.core;
using voskador.tests.core;

namespace voskador.tests.toolkitengine;

public class DelaysAndTimeTests
{
    /// <summary>
    /// Empty because a delay needs just some component as its owner.
    /// </summary>
    private sealed class Host : Component { }

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void ScaledDelaysStandStillDuringABlockAndUnscaledOnesDoNot()
    {
        // 0.25 s frames: exact in binary, so frame counts are exact too.
        using var t = new CoreTestHost(0.25f);
        var host = NewHost();
        int scaled = 0, unscaled = 0;
        host.DelayInvoke(() => scaled++, 1f);
        host.DelayInvokeUnscaled(() => unscaled++, 1f);
        VoskTime.BlockGame();
        // Four frames make exactly the 1 s of the delay, so the unscaled call arrives here while
        // the scaled one has gained nothing.
        t.Host.RunFrames(4);
        Assert.Equal(1, unscaled);
        Assert.Equal(0, scaled);
        t.Host.RunFrames(36);
        Assert.Equal(0, scaled);
        VoskTime.UnblockGame();
        // Three frames give the scaled delay 0.75 s; the fourth completes it. The 40 blocked
        // frames before count for nothing.
        t.Host.RunFrames(3);
        Assert.Equal(0, scaled);
        t.Host.Step();
        Assert.Equal(1, scaled);
        // Both routines have left the registry once their calls were made.
        Assert.Equal(0, Routines.Count);
    }

    [Theory]
    [InlineData("stop all")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    public void APendingCallDiesWithItsHost(string ending)
    {
        using var t = new CoreTestHost(0.25f);
        var parent = new SceneObject("parent");
        var host = new SceneObject("host", parent).AddComponent<Host>();
        int calls = 0;
        host.DelayInvoke(() => calls++, 1f);
        host.DelayInvokeUnscaled(() => calls++, 1f);
        host.DelayInvokeFrames(() => calls++, 4);
        // One step gets the three routines under way, yet leaves them unfinished: 0.25 of 1 s and
        // one of four frames.
        t.Host.Step();
        switch (ending)
        {
            case "stop all": host.StopAllRoutines(); break;
            case "destroy": SceneObject.Destroy(host.Object); break;
            case "deactivate": host.Object.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        t.Host.RunFrames(8);
        // Reactivating and waiting another eight frames shows that deactivation cancels the calls
        // rather than pausing them. Both objects are switched on, so the line serves the host and
        // the parent case.
        if (ending.StartsWith("deactivate")) { host.Object.SetActive(true); parent.SetActive(true); t.Host.RunFrames(8); }
        Assert.Equal(0, calls);
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void FrameCountsConditionsAndTasksCallBackOnTheirFrame()
    {
        using var t = new CoreTestHost();
        var host = NewHost();
        var log = new List<string>();
        // With nothing to wait for, the callback runs inside the call itself: both entries are in
        // the log before the first step.
        host.DelayInvokeFrames(() => log.Add("zero"), 0);
        host.WaitUntil(() => true, () => log.Add("already true"));
        Assert.Equal(new[] { "zero", "already true" }, log);

        bool flag = false;
        var failing = new TaskCompletionSource();
        host.DelayInvokeFrame(() => log.Add("next frame"));
        host.WaitUntil(() => flag, () => log.Add("flag"));
        host.WaitForTask(failing.Task, () => log.Add("task"));
        // A null callback is accepted; its routine runs out like the others and logs no error.
        host.DelayInvoke(null, 0.01f);
        t.Host.Step();
        Assert.Equal(new[] { "zero", "already true", "next frame" }, log);
        flag = true;
        // A failed task counts as finished, so the callback still runs, and the exception does not
        // reach the error log.
        failing.SetException(new InvalidOperationException("boom"));
        t.Host.Step();
        Assert.Equal(new[] { "zero", "already true", "next frame", "flag", "task" }, log);
        t.Host.RunFrames(2);
        Assert.Equal(0, Routines.Count);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void ACallbackThatThrowsEndsItsRoutineOnlyAndIsLogged()
    {
        using var t = new CoreTestHost();
        var host = NewHost();
        int later = 0;
        // The exception ends this routine and is logged. The second one, due a frame later, must
        // still run.
        host.DelayInvokeFrame(() => throw new InvalidOperationException("bad callback"));
        host.DelayInvokeFrames(() => later++, 2);
        t.Host.RunFrames(2);
        Assert.Equal(1, later);
        Assert.Contains(t.Errors, e => e.Message.Contains("bad callback"));
    }

    [Fact]
    public void WaitForClickIgnoresEarlierClicksAndLaterOnes()
    {
        using var t = new CoreTestHost();
        var button = new SceneObject("button").AddComponent<Button>();
        int after = 0;
        button.OnClick.AddListener(() => after++);
        // Pressed before the wait exists, so the wait must not pick it up.
        button.Press();
        var wait = button.WaitForClick();
        t.Host.Step();
        Assert.False(wait.IsCompleted);
        button.Press();
        // No step lies between the press and this check: the click completes the task directly.
        Assert.True(wait.IsCompletedSuccessfully);
        button.Press();
        // The ordinary listener has seen the three presses, so the wait does not swallow a click.
        Assert.Equal(3, after);

        using var cts = new CancellationTokenSource();
        var cancelled = Extensions.WaitForClick(button, cts.Token);
        cts.Cancel();
        t.Host.Step();
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void TimeOutsCountTheTimerFirstAndIgnoreTheTasksOutcome()
    {
        using var t = new CoreTestHost();
        // The timer is looked at first, so a limit of zero times out even though the task is
        // already complete.
        var zero = Task.CompletedTask.StartWithTimeout(0f);
        t.Host.Step();
        Assert.IsType<TimeoutException>(zero.Exception!.InnerException);
        var typedZero = Task.FromResult(3).WithTimeout(0f);
        t.Host.Step();
        Assert.IsType<TimeoutException>(typedZero.Exception!.InnerException);

        var failed = Task.FromException(new InvalidOperationException("x"));
        var plain = failed.WithTimeout(5f);
        var typed = Task.FromException<int>(new InvalidOperationException("x")).StartWithTimeout(5f);
        t.Host.Step();
        // The untyped form reports just that the task ended in time, so its failure has to be read
        // from the task itself. The typed form has a result to hand over and passes the exception
        // on.
        Assert.True(plain.IsCompletedSuccessfully);
        Assert.IsType<InvalidOperationException>(typed.Exception!.InnerException);

        var never = new TaskCompletionSource().Task.StartWithTimeout(0.1f);
        // The limit runs on real time, so the clock is moved past 0.1 s and frames are then run to
        // let the timeout through.
        t.Backend.AdvanceRealTime(0.2);
        t.Host.RunFrames(2);
        Assert.IsType<TimeoutException>(never.Exception!.InnerException);
    }

    [Fact]
    public void HandleExceptionsLogsTwoWarningsAndCompletes()
    {
        using var t = new CoreTestHost();
        var cts = new CancellationTokenSource();
        var pending = Task.Delay(Timeout.Infinite, cts.Token);
        var handled = TaskUtils.HandleExceptions(pending);
        // The task is held in the set while it is pending and leaves it on completion, so this
        // check must come before the cancel.
        Assert.Contains(pending, TaskUtils.handledTasks);
        cts.Cancel();
        t.Host.RunUntilComplete(handled, 100);
        // The wrapper swallows the cancellation and completes normally; the two warnings, a fixed
        // heading and the exception text, are the trace it leaves.
        Assert.True(handled.IsCompletedSuccessfully);
        Assert.Empty(TaskUtils.handledTasks);
        var warnings = t.Warnings.Select(w => w.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Equal("[WARN]FIRE AND FORGET TASK RESULTED IN AN EXCEPTION", warnings[0]);
        Assert.Contains("TaskCanceledException", warnings[1]);

        TaskUtils.FireAndForget(Task.FromException(new InvalidOperationException("lost")));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void DelayTaskWaitsRealTimeAndLeavesAFailureToTheUnhandledReport()
    {
        using var t = new CoreTestHost();
        var failing = new TaskCompletionSource();
        // The delay is in milliseconds, and the returned task is dropped here, so its failure has
        // no observer.
        TaskUtils.DelayTask(failing.Task, 500);
        failing.SetException(new InvalidOperationException("late failure"));
        t.Host.Step();
        Assert.Empty(t.Errors);
        // Advances 0.6 s, past the 500 ms; until then the failure stays unreported, as the check
        // above shows.
        t.Backend.AdvanceRealTime(0.6);
        t.Host.RunFrames(2);
        Assert.Contains(t.Errors, e => e.Message.Contains("late failure"));
    }

    [Fact]
    public void CancellationCanBeAwaited()
    {
        using var t = new CoreTestHost();
        // Cancellation is the awaited event, so the task ends successfully, not as cancelled, and
        // at once if the token is already cancelled.
        Assert.True(TaskUtils.WaitForCancellation(new CancellationToken(true)).IsCompletedSuccessfully);
        var cts = new CancellationTokenSource();
        var wait = TaskUtils.WaitForCancellation(cts.Token);
        t.Host.Step();
        Assert.False(wait.IsCompleted);
        cts.Cancel();
        t.Host.RunUntilComplete(wait, 10);
    }

    [Fact]
    public void AnAwaitedCancellationResumesOnTheMainThreadWhicheverThreadCancels()
    {
        using var t = new CoreTestHost();
        int main = Environment.CurrentManagedThreadId;
        var resumedOn = new List<int>();
        var cts = new CancellationTokenSource();
        async Task Waiter()
        {
            await cts.Token;
            lock (resumedOn) resumedOn.Add(Environment.CurrentManagedThreadId);
        }
        var wait = Waiter();
        var canceller = new Thread(cts.Cancel);
        canceller.Start();
        // Cancel runs its callbacks on the calling thread, so they are over after the join. The
        // list is still empty because the waiter's resumption is queued for the main thread, which
        // has not stepped yet.
        canceller.Join();
        lock (resumedOn) Assert.Empty(resumedOn);
        t.Host.RunUntilComplete(wait, 3);
        Assert.Equal(new[] { main }, resumedOn);
    }

    [Fact]
    public void GameTimeBlockSavesAndRestoresTheScale()
    {
        using var t = new CoreTestHost();
        VoskTime.UnblockGame();
        Assert.Equal(1f, Time.TimeScale);
        Time.TimeScale = 0.5f;
        VoskTime.BlockGame();
        Assert.Equal(0f, VoskTime.timeScale);
        // While blocked, a new scale is stored and not applied. It replaces the 0.5 saved by the
        // block, so the unblock gives 2.
        VoskTime.timeScale = 2f;
        Assert.Equal(0f, Time.TimeScale);
        VoskTime.UnblockGame();
        Assert.Equal(2f, Time.TimeScale);
        Assert.Contains(t.Logs, l => l.Message == "[DEBUG][VOSKTIME] BLOCK GAME");
    }

    [Fact]
    public void BlocksNestAndOnlyTheLastUnblockRestoresTheScale()
    {
        using var t = new CoreTestHost();
        Time.TimeScale = 0.75f;
        VoskTime.BlockGame();
        VoskTime.BlockGame();
        // Two blocks need two unblocks; after the first the game still stands, and a scale set now
        // waits for the second.
        VoskTime.UnblockGame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(VoskTime.IsBlocked);
        VoskTime.timeScale = 2f;
        Assert.Equal(0f, Time.TimeScale);
        VoskTime.UnblockGame();
        Assert.Equal(2f, Time.TimeScale);
        Assert.False(VoskTime.IsBlocked);
        // An unblock without a block still puts the game into motion at the stored scale.
        Time.TimeScale = 0f;
        VoskTime.UnblockGame();
        Assert.Equal(2f, Time.TimeScale);
        Assert.DoesNotContain(t.Warnings, w => w.Message.Contains("VOSKTIME"));
    }

    [Fact]
    public void StopWatchRunsOnGameTime()
    {
        using var t = new CoreTestHost(0.25f);
        var watch = new StopWatch();
        var ends = new List<string>();
        watch.onEnd += () => ends.Add("event");
        var run = watch.RunAsync(1f, () => ends.Add("callback"));
        VoskTime.BlockGame();
        // Ten seconds of frames pass with the game blocked and add nothing to the watch.
        t.Host.RunFrames(40);
        Assert.Empty(ends);
        VoskTime.UnblockGame();
        // One second is four frames of 0.25 s, so five are enough. The event fires before the
        // callback.
        t.Host.RunUntilComplete(run, 5);
        Assert.Equal(new[] { "event", "callback" }, ends);
    }

    [Fact]
    public void ChronometerCountsUnscaledTimeWithPauses()
    {
        using var t = new CoreTestHost(0.25f);
        t.Host.RunFrames(4);
        var c = new Chronometer();
        // A new chronometer reads the time since the clock started, four frames of 0.25 s here, so
        // call Reset first to measure from now.
        Assert.Equal(1f, c.Time);
        c.Reset();
        VoskTime.BlockGame();
        t.Host.RunFrames(2);
        // Pause returns the time reached, and a second call two frames later returns the same
        // value. The block has no effect, as the count is unscaled.
        Assert.Equal(0.5f, c.Pause());
        t.Host.RunFrames(2);
        Assert.Equal(0.5f, c.Pause());
        c.Start();
        t.Host.Step();
        // Start goes on from the paused value: 0.5 + 0.25, with the two paused frames left out.
        Assert.Equal(0.75f, c.Time);
    }

    [Fact]
    public void UnixTimestampsAreUtc()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), DateTimeUtils.TimestampToDateTime(0));
        Assert.Equal(DateTimeKind.Utc, DateTimeUtils.TimestampToDateTime(0).Kind);
        Assert.Equal(TimeSpan.FromSeconds(1.5), DateTimeUtils.TimestampMillisecondsToDateTime(1500) - DateTimeUtils.TimestampToDateTime(0));
        // Only the kind is checked, because the local hour depends on the machine's time zone.
        Assert.Equal(DateTimeKind.Local, DateTimeUtils.TimestampToLocalDateTime(0).Kind);
    }
}
