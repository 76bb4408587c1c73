/*
 * Exercises a component that runs one state change at a time. The nested machines declare private
 * methods named after a state, alone or with an Enter or Exit prefix; nothing here calls them, so
 * the machine finds them by name. Tests that need a machine create a TestHost, attach the machine
 * through Make, request states, then compare logged lines, recorded calls and the CurrentState and
 * NextState pair. Where a handler waits, the test opens a gate and lets the host run until the
 * first request's task ends.
 */
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class AsyncStateMachineTests
{
    public enum S { A, B, C, D, E }

    /// <summary>
    /// Keeps only messages with the machine's prefix and slices it off, so "[DEBUG][ASM] STATE A"
    /// becomes "STATE A" and unrelated logs cannot upset the exact comparisons.
    /// </summary>
    private static List<string> AsmLines(TestHost host) =>
        host.Logs.Where(l => l.Message.StartsWith("[DEBUG][ASM] ")).Select(l => l.Message["[DEBUG][ASM] ".Length..]).ToList();

    private static T Make<T>() where T : Component, new() => new SceneObject("machine").AddComponent<T>();

    private sealed class Bare : AsyncStateMachine<S> { }

    [Fact]
    public void First_request_logs_the_whole_change_and_a_repeat_is_discarded()
    {
        using var host = new TestHost();
        var m = Make<Bare>();
        var first = m.SetStateAsync(S.A);
        Assert.True(first.IsCompletedSuccessfully);
        // No state is current before the first request, so the exit line ends without a name.
        Assert.Equal(new[] { "CHANGE STATE A", "EXIT STATE ", "ENTER STATE A", "STATE A", "STATE CHANGE ENDED, NO NEW STATE" }, AsmLines(host));
        Assert.Equal(S.A, m.CurrentState);
        Assert.Null(m.NextState);

        host.Logs.Clear();
        // Asking for the state already held still succeeds, but no exit, enter or state line is
        // logged.
        Assert.True(m.SetStateAsync(S.A).IsCompletedSuccessfully);
        Assert.Equal(new[] { "CHANGE STATE A", "DISCARD STATE CHANGE", "STATE CHANGE ENDED, NO NEW STATE" }, AsmLines(host));
    }

    private sealed class Recorder : AsyncStateMachine<S>
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds the change to A open until the test sets it, which gives later requests something
        /// to queue behind.
        /// </summary>
        public TaskCompletionSource EnterAGate = new();
        public TaskCompletionSource? StateBCancelled;

        private async Task EnterA() { Calls.Add($"EnterA next={NextState} current={CurrentState}"); await EnterAGate.Task; }
        private void A() => Calls.Add("A");
        private void ExitA() => Calls.Add($"ExitA next={NextState} current={CurrentState}");
        /// <summary>
        /// D is requested while C is already waiting, so C is entered first. SetState returns at
        /// once, which is why "after request D" precedes every later call.
        /// </summary>
        private void EnterB()
        {
            Calls.Add("EnterB");
            SetState(S.D); // made from inside a change: done after it
            Calls.Add("after request D");
        }
        /// <summary>
        /// Ends only through its token; the finally block then records that cancellation reached
        /// it.
        /// </summary>
        private async Task B(CancellationToken token)
        {
            Calls.Add("B task");
            StateBCancelled = new TaskCompletionSource();
            try { await Task.Delay(Timeout.Infinite, token); }
            finally { StateBCancelled.TrySetResult(); }
        }
        private async Task ExitB() { Calls.Add("ExitB"); await Task.Yield(); }
        private void EnterC() => Calls.Add("EnterC");
        private void EnterD() => Calls.Add("EnterD");
    }

    [Fact]
    public void Requests_queue_behind_a_change_under_way_and_run_in_order()
    {
        using var host = new TestHost();
        var m = Make<Recorder>();
        var toA = m.SetStateAsync(S.A);
        Assert.False(toA.IsCompleted);
        Assert.Equal("EnterA next= current=A", m.Calls[0]);

        host.Logs.Clear();
        var toB = m.SetStateAsync(S.B);
        var toC = m.SetStateAsync(S.C);
        // A queued request returns a finished task straight away, so its completion does not mean
        // the state was reached. Only toA spans the whole queue.
        Assert.True(toB.IsCompletedSuccessfully);
        Assert.True(toC.IsCompletedSuccessfully);
        Assert.Equal(new[] { "CHANGE STATE B", "STATE CHANGE ABORTED, ALREADY CHANGING STATE", "CHANGE STATE C", "STATE CHANGE ABORTED, ALREADY CHANGING STATE" }, AsmLines(host));

        m.EnterAGate.SetResult();
        host.Host.RunUntilComplete(toA, 100);
        // During ExitA the fields read next=B and current=A; by the time an Enter method runs,
        // current is the new state and next is empty.
        Assert.Equal(new[]
        {
            "EnterA next= current=A", "A",
            "ExitA next=B current=A", "EnterB", "after request D", "B task",
            "ExitB", "EnterC",
            "EnterD",
        }, m.Calls);
        Assert.True(m.StateBCancelled!.Task.IsCompleted); // leaving B cancelled its task and waited for it
        Assert.Equal(S.D, m.CurrentState);
    }

    private sealed class Transitions : AsyncStateMachine<S>
    {
        public readonly List<string> Calls = new();
        private void ExitA() => Calls.Add("ExitA");
        private void EnterB() => Calls.Add($"EnterB current={CurrentState}");
    }

    [Fact]
    public void Transitions_run_between_leaving_and_entering()
    {
        using var host = new TestHost();
        var m = Make<Transitions>();
        m.SetState(S.A);
        // The action passed with the request runs after ExitA and before EnterB, while
        // CurrentState is still A.
        m.SetState(S.B, () => m.Calls.Add($"plain next={m.NextState} current={m.CurrentState}"));
        var gate = new TaskCompletionSource();
        var toA = m.ChangeStateAsync(S.A, async () => { m.Calls.Add("async start"); await gate.Task; m.Calls.Add("async end"); });
        // The pending transition keeps the machine between states: B stays current and A stays
        // next until the gate opens.
        Assert.Equal(S.B, m.CurrentState);
        Assert.Equal(S.A, m.NextState);
        gate.SetResult();
        host.Host.RunUntilComplete(toA, 10);
        Assert.Equal(new[] { "ExitA", "plain next=B current=A", "EnterB current=B", "async start", "async end" }, m.Calls);
        Assert.Equal(S.A, m.CurrentState);
    }

    private sealed class Shapes : AsyncStateMachine<S>
    {
        public int Calls;
        private Task A() { Calls++; return Task.CompletedTask; } // a task without a token fits neither form
        private int EnterB() { Calls++; return 1; }               // fits neither form
        /// <summary>
        /// Two methods share the name C, so a lookup by name alone cannot choose between them.
        /// </summary>
        private void C() { }
        private Task C(CancellationToken token) => Task.CompletedTask;
    }

    [Fact]
    public void Unfitting_handlers_take_the_default_and_an_ambiguous_name_fails_the_change()
    {
        using var host = new TestHost();
        var m = Make<Shapes>();
        Assert.True(m.SetStateAsync(S.A).IsCompletedSuccessfully);
        Assert.True(m.SetStateAsync(S.B).IsCompletedSuccessfully);
        Assert.Equal(0, m.Calls);

        var failed = m.SetStateAsync(S.C);
        Assert.IsType<System.Reflection.AmbiguousMatchException>(failed.Exception!.InnerException);
        Assert.Equal(S.B, m.CurrentState);
        Assert.Equal(S.C, m.NextState); // the fields keep what was set before the failure

        // The failed change does not block the machine: the same request is tried again, and this
        // time the exception goes to the host's errors, not to the caller.
        m.SetState(S.C);
        Assert.Contains(host.Errors, e => e.Message.Contains("AmbiguousMatchException"));
    }

    private sealed class CancelFault : AsyncStateMachine<S>
    {
        private async Task A(CancellationToken token) => await Task.Delay(Timeout.Infinite, token);
    }

    [Fact]
    public void A_cancelled_state_task_does_not_fail_the_change()
    {
        using var host = new TestHost();
        var m = Make<CancelFault>();
        m.SetState(S.A);
        // Leaving A cancels its token, so the awaited delay throws; the change absorbs that and
        // still completes successfully.
        var toB = m.SetStateAsync(S.B);
        host.Host.RunUntilComplete(toB, 10);
        Assert.True(toB.IsCompletedSuccessfully);
        Assert.Equal(S.B, m.CurrentState);
    }

    [Fact]
    public void Defaults_do_nothing()
    {
        AsyncStateMachine<S>.DoNothing();
        Assert.True(AsyncStateMachine<S>.DoNothingAsync().IsCompletedSuccessfully);
        // The token is cancelled beforehand to show that the default ignores it and does not
        // return a cancelled task.
        Assert.True(AsyncStateMachine<S>.DoNothingAsyncCancellable(new CancellationToken(true)).IsCompletedSuccessfully);
    }
}
