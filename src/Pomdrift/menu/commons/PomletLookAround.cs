using System.Numerics;
using engine;
using pomdrift.character;
using voskador.core;

namespace pomdrift.pomlet.character;

/// <summary>
/// The idle look of a creature outside a run: it turns slowly towards a point drawn at random ahead of it, and
/// once it looks there, towards another. Disabling it faces the creature straight ahead again.
/// </summary>
public class PomletLookAround : ModelBehaviour<PomletCharacter>
{
    /// <summary>Distance ahead of the creature of the point it looks at; the target's sideways offsets are drawn against it.</summary>
    public const float LOOK_DISTANCE = 15f;
    /// <summary>A look closer than this many degrees to its target has arrived.</summary>
    public const float ARRIVED_DEGREES = 5f;

    /// <summary>Largest sideways and upward offset of a look target.</summary>
    public float rotationAnimAmplitude = 60f;
    /// <summary>Smoothing time in seconds of the turn towards the target.</summary>
    public float rotationAnimSmooth = 2.5f;
    /// <summary>The current look direction target.</summary>
    [NonSerialized] public Vector3 lookTarget;

    [NonSerialized] private bool looking;
    [NonSerialized] private Vector3 velocity;

    protected override void OnEnable() => NewTarget();

    protected override void OnDisable()
    {
        looking = false;
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Draws a new look target: up by r1 and left by r2, each in [-amplitude, amplitude], ahead by 15.</summary>
    public void NewTarget()
    {
        float r1 = EngineRandom.Range(-rotationAnimAmplitude, rotationAnimAmplitude);
        float r2 = EngineRandom.Range(-rotationAnimAmplitude, rotationAnimAmplitude);
        lookTarget = Vector3.UnitY * r1 - Vector3.UnitX * r2 + Vector3.UnitZ * LOOK_DISTANCE;
        velocity = Vector3.Zero;
        looking = true;
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>
    /// One frame: turn towards the target, or, once there, draw the next one. A new target waits for the next frame,
    /// so that a target drawn close to the current look never makes the creature draw again and again in one frame.
    /// </summary>
    public void Step(float dt)
    {
        if (!looking) return;
        var forward = Transform.Forward;
        if (AngleDegrees(forward, lookTarget) > ARRIVED_DEGREES)
        {
            var position = Transform.Position;
            var ahead = position + forward * LOOK_DISTANCE;
            ahead = SmoothDamp.Step(ahead, position + lookTarget, ref velocity, rotationAnimSmooth, dt);
            Transform.Rotation = MathUtil.LookRotation(ahead - position, Vector3.UnitY);
        }
        else NewTarget();
    }

    /// <summary>The angle between two directions; 0 when either is (almost) no direction at all.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float lengths = a.LengthSquared() * b.LengthSquared();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / MathF.Sqrt(lengths), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
