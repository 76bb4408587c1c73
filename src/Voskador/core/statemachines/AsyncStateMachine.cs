/*
 * Runs state changes one at a time from a queue and calls handler methods found by name through
 * reflection. A request is queued by Request; if no change is under way it starts
 * ManageChangeState, which works through the queue and hands each real change to
 * ProcessChangeState. That method stops the old state's task, runs the old exit handlers and the
 * transition, binds the new state's handlers, then enters the new state and starts its task. The
 * stored delegates always belong to the state last bound, which is why exit handlers must run
 * before the lookup. The managingChanges flag keeps a second manager from starting.
 */
using engine;

namespace voskador.core;

/// <summary>
/// A component that moves between the members of <typeparamref name="State"/> through a queue of requests done one
/// at a time, oldest first. A state's behaviour is methods named after it: "Enter" + name and "Exit" + name (plain or
/// returning a task), and the name alone (plain, or a task taking a cancellation token that runs while the state lasts).
/// </summary>
public class AsyncStateMachine<State> : Component where State : struct, Enum
{
    public const string ENTER_PREFIX = "Enter";
    public const string EXIT_PREFIX = "Exit";
    private const string LOG = "ASM";

    /// <summary>One queued request; at most one of the two transitions is set.</summary>
    public class StateChange
    {
        public State state;
        public Action? transition;
        public Func<Task>? transitionAsync;
    }

    private Action? enterStateDelegate;
    private Func<Task>? enterStateTaskDelegate;
    private Action? stateDelegate;
    private CancellationTokenSource? cancelStateToken;
    private Func<CancellationToken, Task>? stateTaskDelegate;
    private Action? exitStateDelegate;
    private Func<Task>? exitStateTaskDelegate;
    private Task changeStateTask = Task.CompletedTask;
    private Task stateTask = Task.CompletedTask;
    private readonly Queue<StateChange> stateChanges = new();
    private bool managingChanges;

    /// <summary>
    /// Null until the first change, so the first request is never discarded, even when it names the
    /// enum's default member.
    /// </summary>
    public State? CurrentState { get; private set; }

    /// <summary>
    /// Set while the old state is being left and cleared just before the enter handlers run, so
    /// exit and transition code can read where the machine is going.
    /// </summary>
    public State? NextState { get; private set; }

    public Task SetStateAsync(State newState) => SetStateAsync(newState, null);

    public Task SetStateAsync(State newState, Action? transition) =>
        Request(new StateChange { state = newState, transition = transition });

    public Task ChangeStateAsync(State newState, Func<Task>? transitionAsync) =>
        Request(new StateChange { state = newState, transitionAsync = transitionAsync });

    public void SetState(State newState) => SetStateAsync(newState).Forget();

    public void SetState(State newState, Action? transition) => SetStateAsync(newState, transition).Forget();

    public void ChangeState(State newState, Func<Task>? transition) => ChangeStateAsync(newState, transition).Forget();

    public static void DoNothing() { }

    public static Task DoNothingAsync() => Task.CompletedTask;

    public static Task DoNothingAsyncCancellable(CancellationToken token) => Task.CompletedTask;

    private bool IsStateChangeOngoing => managingChanges;

    private bool IsStateTaskOngoing => !stateTask.IsCompleted;

    /// <summary>
    /// The task of the request that starts the manager ends when the queue is empty, so it also
    /// covers changes queued meanwhile. A request made during a change gets a task that completes
    /// at once, so a handler can await it without blocking the change it is part of.
    /// </summary>
    private async Task Request(StateChange change)
    {
        LogDebug("CHANGE STATE " + change.state);
        stateChanges.Enqueue(change);
        if (IsStateChangeOngoing)
        {
            // The manager under way does it after the changes queued before it.
            LogDebug("STATE CHANGE ABORTED, ALREADY CHANGING STATE");
            return;
        }
        changeStateTask = ManageChangeState();
        await changeStateTask;
    }

    private async Task ManageChangeState()
    {
        // Set before the first await, so a handler that asks for another state only adds to the
        // queue.
        managingChanges = true;
        try
        {
            while (true)
            {
                if (stateChanges.Count == 0)
                {
                    LogDebug("STATE CHANGE ENDED, NO NEW STATE");
                    return;
                }
                var oldest = stateChanges.Peek();
                // Compared when the request's turn comes, not when it was queued. In state A with
                // B, B, A waiting, the first B runs, the second is dropped along with its
                // transition, and A runs because the machine is then in B.
                if (CurrentState is { } current && current.ToString() == oldest.state.ToString())
                {
                    LogDebug("DISCARD STATE CHANGE");
                    stateChanges.Dequeue();
                    continue;
                }
                await ProcessChangeState();
            }
        }
        finally
        {
            // Runs after a failing handler too, so the next request can start a new manager. The
            // failed change has already left the queue; those behind it wait for that request.
            managingChanges = false;
        }
    }

    private async Task ProcessChangeState()
    {
        LogDebug("EXIT STATE " + (CurrentState?.ToString() ?? string.Empty));
        var change = stateChanges.Dequeue();
        NextState = change.state;
        // Cancelling only asks the task to stop. The change waits until it really ends, so a task
        // that ignores its token holds up the queue. Code inside that task should use SetState and
        // not await the change, which is itself waiting for the task.
        if (IsStateTaskOngoing && cancelStateToken is not null)
        {
            cancelStateToken.Cancel();
            try { await stateTask; }
            catch (OperationCanceledException) { }
        }
        // These are still the old state's handlers; on the first change they are null and nothing
        // is left.
        await (exitStateTaskDelegate?.Invoke() ?? Task.CompletedTask);
        exitStateDelegate?.Invoke();
        if (change.transitionAsync is not null) await (change.transitionAsync() ?? Task.CompletedTask);
        change.transition?.Invoke();

        // Each name is looked up in two shapes, and the one that does not fit gets a do-nothing
        // default. For Idle the names are EnterIdle, Idle and ExitIdle.
        string name = change.state.ToString();
        enterStateDelegate = GetDelegate<Action>(ENTER_PREFIX + name, DoNothing);
        stateDelegate = GetDelegate<Action>(name, DoNothing);
        exitStateDelegate = GetDelegate<Action>(EXIT_PREFIX + name, DoNothing);
        enterStateTaskDelegate = GetDelegate<Func<Task>>(ENTER_PREFIX + name, DoNothingAsync);
        stateTaskDelegate = GetDelegate<Func<CancellationToken, Task>>(name, DoNothingAsyncCancellable);
        exitStateTaskDelegate = GetDelegate<Func<Task>>(EXIT_PREFIX + name, DoNothingAsync);

        CurrentState = change.state;
        LogDebug("ENTER STATE " + name);
        NextState = null;
        await (enterStateTaskDelegate() ?? Task.CompletedTask);
        enterStateDelegate();
        LogDebug("STATE " + name);
        // A cancelled source stays cancelled, so each state needs a new one.
        cancelStateToken = new CancellationTokenSource();
        // Started but not awaited, so the change can finish while the state's work goes on.
        stateTask = stateTaskDelegate(cancelStateToken.Token) ?? Task.CompletedTask;
        stateDelegate();
    }

    private T GetDelegate<T>(string methodName, T defaultMethod) where T : Delegate =>
        HandlerLookup.GetDelegate(this, methodName, defaultMethod);

    private static void LogDebug(string message) => Vosklogger.Debug(LOG, message);
}

/// <summary>A named base for an application's top-level machine.</summary>
public class Application<State> : AsyncStateMachine<State> where State : struct, Enum
{
    public Application() { }
}
