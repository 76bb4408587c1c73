using engine;

namespace pomdrift.gatcha;

/// <summary>
/// The handle animator's pose: it turns the lever about the machine's front axis from its rest angle to its pulled
/// angle as the animator's "Levier" goes from 0 to 1.
/// </summary>
public sealed class LeverPose : AnimatorStateBehaviour
{
    public float restAngle;
    public float pulledAngle = -120f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        float value = animator.GetFloat(GatchaHandle.HANDLE);
        animator.Transform.LocalRotation = MathUtil.Euler(0f, 0f, restAngle + (pulledAngle - restAngle) * value);
    }
}
