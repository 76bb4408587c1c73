using System.Numerics;
using engine;
using voskador.modules.controls;

namespace pomdrift.menu.environment;

/// <summary>
/// Makes the menu creature hop: a tap on its zone, and now and then on its own (a random wait in
/// <see cref="autoJumpRange"/> seconds, counted from the start of the last jump, tapped or not). A jump pushes
/// every bone of the soft body up at the next physics step, with the jump and touch sounds, and lands 0.6 s later
/// with a softer touch; taps during a jump are ignored.
/// </summary>
public class PomletJump : Component
{
    public const float LANDING_DELAY = 0.6f;
    public const float LANDING_VOLUME = 0.35f;

    /// <summary>Upward impulse given to each bone.</summary>
    public float jumpForce = 1f;
    /// <summary>The shortest (x) and longest (y) random wait in seconds before a jump of its own.</summary>
    public Vector2 autoJumpRange = new(3f, 7f);
    public List<Rigidbody> bones = new();
    public TapControl? jumpInput;
    public AudioSource? jumpSound;
    public AudioSource? touchSound;

    /// <summary>Game time at which the last jump started.</summary>
    [NonSerialized] public float lastJumpTime;
    /// <summary>The drawn wait before the next jump of its own.</summary>
    [NonSerialized] public float nextJumpTume;

    private enum Phase { Idle, Rising, InTheAir }

    // A jump runs as a few states stepped by the frame and the physics step, so that a hop allocates nothing.
    [NonSerialized] private Phase phase;
    [NonSerialized] private long pushStep;
    [NonSerialized] private double landAt;
    [NonSerialized] private TapControl? subscribed;
    private Action? onTap;

    public bool IsJumping => phase != Phase.Idle;

    protected override void OnEnable()
    {
        nextJumpTume = DrawWait();
        if (jumpInput is not null)
        {
            onTap ??= Jump;
            jumpInput.OnTap += onTap;
            subscribed = jumpInput;
        }
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        // A jump cut short by the creature going away is over: the next enable may jump at once.
        phase = Phase.Idle;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribed is not null && onTap is not null) subscribed.OnTap -= onTap;
        subscribed = null;
    }

    private float DrawWait() => EngineRandom.Range(autoJumpRange.X, autoJumpRange.Y);

    /// <summary>Starts a jump, unless one is running: the bones are pushed at the next physics step.</summary>
    public void Jump()
    {
        if (phase != Phase.Idle || !IsActiveAndEnabled) return;
        lastJumpTime = Time.TimeSinceStart;
        phase = Phase.Rising;
        // Asked inside a step, the push waits for the one after it.
        pushStep = Time.InPhysicsStep ? Time.PhysicsStepCount + 1 : Time.PhysicsStepCount;
    }

    protected override void OnPhysicsStep()
    {
        if (phase == Phase.Rising && Time.PhysicsStepCount >= pushStep) Push();
        if (Time.TimeSinceStart - lastJumpTime <= nextJumpTume) return;
        Jump();
        nextJumpTume = DrawWait();
    }

    private void Push()
    {
        if (touchSound is not null) touchSound.Volume = 1f;
        jumpSound?.Play();
        touchSound?.Play();
        var impulse = Vector3.UnitY * jumpForce;
        for (int i = 0; i < bones.Count; i++)
            if (bones[i] is { IsAlive: true } bone) bone.AddImpulse(impulse);
        phase = Phase.InTheAir;
        landAt = Time.ScaledTime + LANDING_DELAY;
    }

    protected override void OnUpdate()
    {
        if (phase != Phase.InTheAir || Time.ScaledTime < landAt) return;
        phase = Phase.Idle;
        if (touchSound is not null)
        {
            touchSound.Volume = LANDING_VOLUME;
            touchSound.Play();
        }
    }
}
