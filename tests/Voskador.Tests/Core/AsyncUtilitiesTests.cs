/*
 * Covers the awaitable helpers: async events that gather their handlers' tasks, the pause and
 * resume handshake between a PauseTokenSource and the worker holding its token, and components
 * whose run is exposed as a task. Tests keep work open with TaskCompletionSource gates and look at
 * the task's state straight after each step, which also pins down what completes inside the call
 * itself. Where the engine loop is needed, the host runs frames until the task ends.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class AsyncUtilitiesTests
{
    [Fact]
    public void AsyncEventStartsEveryHandlerInOrderBeforeAwaitingAny()
    {
        using var t = new CoreTestHost();
        var order = new List<string>();
        var gate = new TaskCompletionSource();
        var e = new AsyncEvent();
        Func<Task> slow = async () => { order.Add("slow"); await gate.Task; order.Add("slow-end"); };
        Func<Task> fast = () => { order.Add("fast"); return Task.CompletedTask; };
        e += slow;
        e += fast;
        e += fast;
        // Invoke calls the handlers one after another without waiting: slow stops at its gate,
        // then fast runs twice because it was added twice.
        var run = e.Invoke();
        Assert.Equal(new[] { "slow", "fast", "fast" }, order);
        Assert.False(run.IsCompleted);
        gate.SetResult();
        // No frame was stepped since the gate opened, so the continuations must have run inside
        // SetResult.
        Assert.True(run.IsCompletedSuccessfully);
        // Takes away one of the two fast entries. The gate is already open, so slow now reaches
        // its end before fast is called, giving slow, slow-end, fast.
        e -= fast;
        order.Clear();
        e.Invoke();
        Assert.Equal(new[] { "slow", "slow-end", "fast" }, order);
        Assert.True(new AsyncEvent().Invoke().IsCompletedSuccessfully);
    }

    [Fact]
    public void AsyncEventFailsWithTheFirstFailureOnlyAfterAllEnded()
    {
        using var t = new CoreTestHost();
        var gate = new TaskCompletionSource();
        var e = new AsyncEvent();
        e += () => gate.Task;
        e += () => Task.FromException(new InvalidOperationException("first"));
        e += () => Task.FromException(new ArgumentException("second"));
        var run = e.Invoke();
        Assert.False(run.IsCompleted);
        gate.SetResult();
        // Both failures were there before the gate opened, yet the run stayed pending until it
        // did. The exception that comes out belongs to the handler added earlier.
        Assert.Equal("first", Assert.Throws<InvalidOperationException>(() => t.Host.RunUntilComplete(run)).Message);

        var throwing = new AsyncEvent();
        int after = 0;
        // This handler throws during the call instead of returning a failed task. That ends the
        // loop, so the next handler is not started, and the exception travels in the returned task
        // rather than out of Invoke.
        throwing += () => throw new InvalidOperationException("sync");
        throwing += () => { after++; return Task.CompletedTask; };
        Assert.NotNull(throwing.Invoke().Exception);
        Assert.Equal(0, after);
    }

    [Fact]
    public void TypedAsyncEventCollectsResultsInOrder()
    {
        using var t = new CoreTestHost();
        var e = new AsyncEvent<int>();
        Assert.Empty(t.Host.RunUntilComplete(new AsyncEvent<int>().Invoke()));
        var late = new TaskCompletionSource<int>();
        e += () => late.Task;
        // A null handler keeps its slot and yields the default 0. Results follow the order of
        // adding, not of completion: the 1 arrives after the 3 but comes first.
        e += null;
        e += () => Task.FromResult(3);
        var run = e.Invoke();
        late.SetResult(1);
        Assert.Equal(new[] { 1, 0, 3 }, t.Host.RunUntilComplete(run));
    }

    [Fact]
    public void PauseHandshakeWaitsForTheWorkersAcknowledgements()
    {
        using var t = new CoreTestHost();
        var source = new PauseTokenSource();
        var token = source.Token;
        var heard = new List<string>();
        token.OnPauseRequest += () => heard.Add("pause-request");
        token.OnResumeRequest += () => heard.Add("resume-request");
        var pause = source.PauseAsync();
        Assert.True(token.IsPauseRequested);
        Assert.False(pause.IsCompleted);
        // A second request during a pending pause completes at once; only the first caller waits
        // for the worker.
        Assert.True(source.PauseAsync().IsCompletedSuccessfully);
        token.Paused();
        Assert.True(pause.IsCompletedSuccessfully);
        var resume = source.ResumeAsync();
        Assert.False(token.IsPauseRequested);
        Assert.False(resume.IsCompleted);
        token.Resumed();
        Assert.True(resume.IsCompletedSuccessfully);
        Assert.Equal(new[] { "pause-request", "resume-request" }, heard);
    }

    [Fact]
    public void ResumeBeforeThePauseWasAcknowledgedEndsBoth()
    {
        using var t = new CoreTestHost();
        var source = new PauseTokenSource();
        var pause = source.PauseAsync();
        // Resuming withdraws a pause that no worker has acknowledged, so the pause task ends
        // successfully instead of hanging, while the resume still needs its own acknowledgement.
        var resume = source.ResumeAsync();
        Assert.True(pause.IsCompletedSuccessfully);
        Assert.False(resume.IsCompleted);
        source.Token.Resumed();
        Assert.True(resume.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitingWorkerGoesOnBeforeTheResumeRequestIsRaised()
    {
        using var t = new CoreTestHost();
        var source = new PauseTokenSource();
        var token = source.Token;
        var order = new List<string>();
        // Acknowledges from inside the request event, so the task from ResumeAsync is already
        // complete when the call returns.
        token.OnResumeRequest += () => { order.Add("resume-request"); token.Resumed(); };
        source.Pause();
        async Task Worker()
        {
            // Runs inline up to the await when Worker is called, so the worker is parked before
            // ResumeAsync is reached.
            token.Paused();
            await token.WaitResumeRequest();
            order.Add("worker");
        }
        var worker = Worker();
        Assert.True(source.ResumeAsync().IsCompletedSuccessfully);
        Assert.True(worker.IsCompletedSuccessfully);
        Assert.Equal(new[] { "worker", "resume-request" }, order);
        // With no pause requested there is nothing to wait for, so the task comes back complete.
        Assert.True(token.WaitResumeRequest().IsCompletedSuccessfully);
    }

    [Fact]
    public void AcknowledgementsWithoutARequestDoNothing()
    {
        using var t = new CoreTestHost();
        var source = new PauseTokenSource();
        source.Token.Paused();
        source.Token.Resumed();
        // The stray acknowledgements left no state behind: nothing is paused, so the resume
        // finishes without a worker.
        Assert.True(source.ResumeAsync().IsCompletedSuccessfully);
        Assert.False(source.Token.IsPauseRequested);
    }

    /// <summary>
    /// Completes by itself with 30 on the third update (3 * 10), unless Finish or Abort ends the
    /// run from outside first.
    /// </summary>
    private sealed class Countdown : TaskBehaviour<int>
    {
        public int Starts;
        public int Frames;
        protected override void TaskStart() => Starts++;
        protected override void TaskUpdate()
        {
            // Frames is not set back between runs and the comparison is for equality, so an
            // instance that has passed 3 no longer completes by itself.
            if (++Frames == 3) SetComplete(Frames * 10);
        }
        public void Finish(int v) => SetComplete(v);
        public void Abort() => SetCanceled();
    }

    [Fact]
    public void TaskComponentSharesOneExecutionBetweenCallers()
    {
        using var t = new CoreTestHost();
        var c = new SceneObject("c").AddComponent<Countdown>();
        var a = c.Execute();
        var b = c.Execute();
        Assert.True(c.IsRunning);
        Assert.Equal(30, t.Host.RunUntilComplete(a));
        Assert.Equal(30, t.Host.RunUntilComplete(b));
        Assert.Equal(1, c.Starts);
        Assert.False(c.IsRunning);
        // Completing an idle component must be ignored: no run is open, so it neither throws nor
        // starts one.
        c.Finish(5);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void TaskComponentIsIdleBeforeItsWaitersResume()
    {
        using var t = new CoreTestHost();
        var c = new SceneObject("c").AddComponent<Countdown>();
        bool runningSeenByWaiter = true;
        async Task Waiter()
        {
            await c.Execute();
            runningSeenByWaiter = c.IsRunning;
        }
        var w = Waiter();
        // The waiter resumes inside this call, so IsRunning has to be cleared before the task is
        // completed; in the other order the waiter would see a run that is already over as still
        // going.
        c.Finish(1);
        Assert.True(w.IsCompletedSuccessfully);
        Assert.False(runningSeenByWaiter);
        var cancelled = c.Execute();
        c.Abort();
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void TaskComponentCanStartByItself()
    {
        using var t = new CoreTestHost();
        var obj = new SceneObject("c");
        // The object stays inactive while executeOnStart is set, since the flag has to be in place
        // before the component starts.
        obj.SetActive(false);
        var c = obj.AddComponent<Countdown>();
        c.executeOnStart = true;
        obj.SetActive(true);
        t.Host.Step();
        Assert.True(c.IsRunning);
        t.Host.RunUntil(() => !c.IsRunning, 10);
        Assert.Equal(1, c.Starts);
    }
}
