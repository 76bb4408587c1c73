using engine;

namespace voskador.core;

/// <summary>
/// Placed on an animator state: turns the state's callbacks into the shared <see cref="AnimatorEvents"/> record
/// of that state. The end event comes once per entry, when one full play has elapsed, also for looping states.
/// </summary>
public class StateEventsTrigger : AnimatorStateBehaviour
{
    private bool endTriggered;
    private AnimatorEvents.StateEvents? stateEvents;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        stateEvents = AnimatorEvents.GetStateEvents(animator, stateInfo.ShortNameHash);
        endTriggered = false;
        stateEvents.onEnterState?.Invoke();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateEvents is null) return;
        stateEvents.onStateUpdate?.Invoke(stateInfo.NormalizedTime);
        if (endTriggered || stateInfo.NormalizedTime < 1f) return;
        endTriggered = true;
        stateEvents.onStateEnd?.Invoke();
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        stateEvents?.onExitState?.Invoke();
    }
}
