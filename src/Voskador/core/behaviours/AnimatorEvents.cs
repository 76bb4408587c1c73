using engine;
using System.Runtime.CompilerServices;

namespace voskador.core;

/// <summary>
/// Per-animator, per-state event records that <see cref="StateEventsTrigger"/> raises, so that code can await
/// the entry into a state, the end of its first full play and the exit from it.
/// </summary>
public static class AnimatorEvents
{
    /// <summary>The four events of one state of one animator, and awaitable forms of three of them.</summary>
    public sealed class StateEvents
    {
        public Action? onEnterState;
        public Action<float>? onStateUpdate;
        public Action? onStateEnd;
        public Action? onExitState;

        /// <summary>Ends at the next entry into the state; a cancelled token removes the wait's handler.</summary>
        public Task WaitForEnterState(CancellationToken cancellation = default) =>
            WaitFor(static (e, h) => e.onEnterState += h, static (e, h) => e.onEnterState -= h, cancellation);

        public Task WaitForExitState(CancellationToken cancellation = default) =>
            WaitFor(static (e, h) => e.onExitState += h, static (e, h) => e.onExitState -= h, cancellation);

        public Task WaitForStateEnd(CancellationToken cancellation = default) =>
            WaitFor(static (e, h) => e.onStateEnd += h, static (e, h) => e.onStateEnd -= h, cancellation);

        private Task WaitFor(Action<StateEvents, Action> add, Action<StateEvents, Action> remove, CancellationToken cancellation)
        {
            if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
            var tcs = new TaskCompletionSource();
            CancellationTokenRegistration registration = default;
            Action? handler = null;
            handler = () =>
            {
                remove(this, handler!);
                registration.Dispose();
                tcs.TrySetResult();
            };
            add(this, handler);
            if (cancellation.CanBeCanceled)
                registration = cancellation.Register(() =>
                {
                    remove(this, handler);
                    tcs.TrySetCanceled(cancellation);
                });
            return tcs.Task;
        }
    }

    private static readonly ConditionalWeakTable<Animator, Dictionary<int, StateEvents>> tables = new();

    /// <summary>The record of a state (by its short name hash) of an animator, made on first use; never null.</summary>
    public static StateEvents GetStateEvents(Animator animator, int state)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var table = tables.GetOrCreateValue(animator);
        if (!table.TryGetValue(state, out var events))
        {
            events = new StateEvents();
            table[state] = events;
        }
        return events;
    }

    public static StateEvents GetStateEvents(Animator animator, string stateName) =>
        GetStateEvents(animator, Animator.StringToHash(stateName));
}
