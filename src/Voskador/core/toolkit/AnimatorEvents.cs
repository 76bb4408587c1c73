using System.Runtime.CompilerServices;
using engine;

namespace voskador.core;

/// <summary>The enter, update, end and exit events of one state of one animator, with waits on three of them.</summary>
public class StateEvents
{
    public event Action? onEnterState;
    public event Action? onExitState;
    public event Action<float>? onStateUpdate;
    public event Action? onStateEnd;

    public void TriggerEnterState() => onEnterState?.Invoke();
    public void TriggerExitState() => onExitState?.Invoke();
    public void TriggerStateEnd() => onStateEnd?.Invoke();
    public void TriggerStateUpdate(float f) => onStateUpdate?.Invoke(f);

    /// <summary>Completes at the next entry after this call.</summary>
    public Task WaitForEnterState() => WaitForEnterState(CancellationToken.None);

    /// <summary>Completes at the next entry, or is cancelled by the token (bind it to the caller's lifetime).</summary>
    public Task WaitForEnterState(CancellationToken cancellation) =>
        Once(h => onEnterState += h, h => onEnterState -= h, cancellation);

    public Task WaitForExitState() => WaitForExitState(CancellationToken.None);

    public Task WaitForExitState(CancellationToken cancellation) =>
        Once(h => onExitState += h, h => onExitState -= h, cancellation);

    public Task WaitForStateEnd() => WaitForStateEnd(CancellationToken.None);

    public Task WaitForStateEnd(CancellationToken cancellation) =>
        Once(h => onStateEnd += h, h => onStateEnd -= h, cancellation);

    // Subscribes at the call, so a raise after it is never missed and one before it is not seen.
    private static Task Once(Action<Action> add, Action<Action> remove, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        // Continuations run inside the raise, so a waiter resumes in the animator update that entered the state.
        var tcs = new TaskCompletionSource();
        CancellationTokenRegistration registration = default;
        Action? handler = null;
        handler = () =>
        {
            remove(handler!);
            registration.Dispose();
            tcs.TrySetResult();
        };
        add(handler);
        if (cancellation.CanBeCanceled)
        {
            var context = EngineHost.Current?.Context;
            registration = cancellation.Register(() =>
            {
                void Cancel()
                {
                    remove(handler);
                    tcs.TrySetCanceled(cancellation);
                }
                if (context is null || context.IsMainThread) Cancel();
                else context.Post(_ => Cancel(), null);
            });
        }
        return tcs.Task;
    }
}

/// <summary>One <see cref="StateEvents"/> per animator and state short-name hash, made on first use and kept for good.</summary>
public static class AnimatorEvents
{
    [ProcessWide("the events of each animator, living as long as the animator")]
    private static readonly ConditionalWeakTable<Animator, Dictionary<int, StateEvents>> animatorEvents = new();

    public static StateEvents GetStateEvents(Animator animator, int state)
    {
        var inner = animatorEvents.GetOrCreateValue(animator);
        if (!inner.TryGetValue(state, out var events))
        {
            events = new StateEvents();
            inner[state] = events;
        }
        return events;
    }

    public static void SubscribeEnterState(Animator animator, int state, Action handler) => GetStateEvents(animator, state).onEnterState += handler;
    public static void SubscribeStateUpdate(Animator animator, int state, Action<float> handler) => GetStateEvents(animator, state).onStateUpdate += handler;
    public static void SubscribeStateEnd(Animator animator, int state, Action handler) => GetStateEvents(animator, state).onStateEnd += handler;
    public static void SubscribeExitState(Animator animator, int state, Action handler) => GetStateEvents(animator, state).onExitState += handler;

    public static void UnSubscribeEnterState(Animator animator, int state, Action handler) => GetStateEvents(animator, state).onEnterState -= handler;
    public static void UnSubscribeStateUpdate(Animator animator, int state, Action<float> handler) => GetStateEvents(animator, state).onStateUpdate -= handler;
    public static void UnSubscribeStateEnd(Animator animator, int state, Action handler) => GetStateEvents(animator, state).onStateEnd -= handler;
    public static void UnSubscribeExitState(Animator animator, int state, Action handler) => GetStateEvents(animator, state).onExitState -= handler;
}

/// <summary>
/// Raises the events of its state: enter, update with the normalised time, end once per entry at the first update
/// at or past 1, and exit. Attach it to the animator states that code waits on.
/// </summary>
public class StateEventsTrigger : AnimatorStateBehaviour
{
    public StateEvents? stateEvents;
    public bool endTriggered;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        stateEvents = AnimatorEvents.GetStateEvents(animator, stateInfo.ShortNameHash);
        endTriggered = false;
        stateEvents.TriggerEnterState();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateEvents is null) return;
        stateEvents.TriggerStateUpdate(stateInfo.NormalizedTime);
        if (!endTriggered && stateInfo.NormalizedTime >= 1f)
        {
            endTriggered = true;
            stateEvents.TriggerStateEnd();
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => stateEvents?.TriggerExitState();
}
