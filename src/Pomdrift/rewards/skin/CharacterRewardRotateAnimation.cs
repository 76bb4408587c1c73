using System.Numerics;
using engine;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.rewards.skin;

/// <summary>
/// The entrance of the rewarded creature: it grows from nothing while it spins round, along two designer curves
/// over <see cref="animationTime"/>, then looks around. A touch on the preview's zone stops the spin at once and
/// hands the creature to the finger.
/// </summary>
public class CharacterRewardRotateAnimation : Component
{
    public DragControl? control;
    /// <summary>The idle look-around, on after the entrance.</summary>
    public Component? lookAnimation;
    /// <summary>The manual turning, on once the player touches the preview.</summary>
    public Component? manipulation;
    public float animationTime = 0.8f;
    /// <summary>Degrees about the vertical axis over the entrance (0 to 1).</summary>
    public FloatCurve rotationCurveY = new();
    /// <summary>Scale on all three axes over the entrance (0 to 1).</summary>
    public FloatCurve scaleCurve = new();
    [NonSerialized] public bool stopRotation;

    [NonSerialized] private bool playing;
    [NonSerialized] private float t;
    [NonSerialized] private DragControl? subscribed;
    private Action? onDown;

    public bool IsPlaying => playing;

    protected override void OnStart() => Subscribe();

    protected override void OnDestroy()
    {
        if (subscribed is not null && onDown is not null) subscribed.OnDown -= onDown;
        subscribed = null;
    }

    private void Subscribe()
    {
        if (subscribed is not null || control is null) return;
        onDown ??= Interrupt;
        control.OnDown += onDown;
        subscribed = control;
    }

    /// <summary>The preview is invisible until its entrance.</summary>
    public void Reset()
    {
        playing = false;
        Transform.LocalScale = Vector3.Zero;
    }

    public void Trigger()
    {
        Subscribe();
        stopRotation = false;
        if (manipulation is not null) manipulation.Enabled = false;
        if (lookAnimation is not null) lookAnimation.Enabled = false;
        t = 0f;
        playing = true;
        Pose(0f);
    }

    /// <summary>The player touched the preview: the spin stops and the finger turns the creature.</summary>
    public void Interrupt()
    {
        stopRotation = true;
        // The creature keeps turning where it stands, but is never left half grown.
        if (playing) Transform.LocalScale = new Vector3(scaleCurve.Evaluate(1f));
        playing = false;
        if (lookAnimation is not null) lookAnimation.Enabled = false;
        if (manipulation is not null) manipulation.Enabled = true;
    }

    // After the frame's other work, as the entrance's pose must win over any behaviour that turned the creature.
    protected override void OnLateUpdate()
    {
        if (!playing) return;
        if (stopRotation)
        {
            playing = false;
            return;
        }
        if (t >= animationTime)
        {
            playing = false;
            Pose(1f);
            if (lookAnimation is not null) lookAnimation.Enabled = true;
            return;
        }
        Pose(animationTime <= 0f ? 1f : t / animationTime);
        t += Time.DeltaTime;
    }

    private void Pose(float u)
    {
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationCurveY.Evaluate(u) * (MathF.PI / 180f));
        Transform.LocalScale = new Vector3(scaleCurve.Evaluate(u));
    }
}
