using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>
/// The machine's handle: it goes down while the player holds it and comes back up when let go, along the authored
/// curve; far enough down, the tap opens. The particles and the pouring sound follow how far down it is.
/// </summary>
public class GatchaHandle : ModelBehaviour<Gatcha>
{
    public static readonly int HANDLE = Animator.StringToHash("Levier");

    /// <summary>The handle value past which the tap is open.</summary>
    public const float OPEN_ABOVE = 0.9f;

    public Animator? handleAnimator;

    /// <summary>From the handle's time (0 up, 1 fully down) to its value; it must pass <see cref="OPEN_ABOVE"/>.</summary>
    public FloatCurve? handleAnimation;

    /// <summary>Handle time per second, down while held and up when let go.</summary>
    public float handleSpeed = 0.5f;

    public ParticleSystem? primaryParticles;
    public ParticleSystem? secondaryParticles;
    public AudioSource? waterSound;

    public float handleTime;
    public float handleValue;

    [NonSerialized] private bool curveChecked;

    protected override void OnModelSet()
    {
        if (curveChecked) return;
        curveChecked = true;
        // A curve that never passes the tap's threshold would leave the player pulling for nothing.
        if (handleAnimation is null || handleAnimation.Count == 0 || !(handleAnimation.Evaluate(1f) > OPEN_ABOVE))
        {
            Vosklogger.Error(Gatcha.LOG, "The handle curve never passes " + OPEN_ABOVE + ": the handle follows a straight line instead");
            handleAnimation = null;
        }
    }

    protected override void OnUpdate()
    {
        if (model is null) return;
        float step = Time.DeltaTime * handleSpeed;
        handleTime = Math.Clamp(handleTime + (model.HandlePushed ? step : -step), 0f, 1f);
        handleValue = handleAnimation is null ? handleTime : handleAnimation.Evaluate(handleTime);
        handleAnimator?.SetFloat(HANDLE, handleValue);
        model.liquidFlowOpen = handleValue > OPEN_ABOVE;
        if (primaryParticles is not null) primaryParticles.EmissionRate = 10f * handleValue;
        if (secondaryParticles is not null) secondaryParticles.EmissionRate = 20f * handleValue;
        if (waterSound is not null) waterSound.Volume = handleValue;
    }
}
