namespace engine;

/// <summary>What an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, double normalizedTime)
    {
        State = state;
        NormalizedTime = (float)normalizedTime;
    }

    internal AnimatorState? State { get; }

    /// <summary>The state's name, or empty when nothing plays.</summary>
    public string Name => State?.Name ?? "";

    /// <summary><see cref="Animator.StringToHash"/> of the state's name; 0 when nothing plays.</summary>
    public int ShortNameHash => State?.NameHash ?? 0;

    /// <summary>Plays of the state so far: 1 is one full play; a looping state goes on to 2, 3 and so on.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one play.</summary>
    public float Length => State?.Length ?? 0f;

    public float Speed => State?.Speed ?? 0f;

    public bool Loop => State?.Loop ?? false;

    public bool IsName(string name) => State is not null && State.NameHash == Animator.StringToHash(name);
}

/// <summary>
/// Receives the callbacks of one state of one animator; each animator has its own instance. Enter comes when
/// the state is entered; update every animator update while it plays (with its normalised time), end once per
/// entry in the first update whose normalised time is 1 or more (also for looping states); exit when it is left,
/// before the next state's enter. The layer index is always 0.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateEnd(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>The same callbacks as <see cref="AnimatorStateBehaviour"/>, for every state, on components of the
/// animator's own object.</summary>
public interface IAnimatorStateListener
{
    void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    void OnStateEnd(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
