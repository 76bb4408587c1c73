using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.menu.commons;

/// <summary>
/// Turns a menu creature with the finger: a drag turns it about the vertical axis and tilts it (up to
/// <see cref="yRotationLimit"/> either way), smoothly while the finger moves; let go, it coasts on and slows down,
/// keeping <see cref="inertia"/> of its speed per second; a press stops the coast at once. Enabling the component
/// starts it again from no turn at all.
/// </summary>
public class PomletManualRotate : ModelBehaviour<PomletMenuCharacter>
{
    /// <summary>The drag gesture that turns the creature.</summary>
    public DragControl? drag;
    /// <summary>Degrees of turn per screen height of drag.</summary>
    public float sensitivity = 0.5f;
    /// <summary>Smoothing time in seconds while dragging.</summary>
    public float smooth = 0.1f;
    /// <summary>Share of the turning speed kept after one second without a drag.</summary>
    public float inertia = 0.9f;
    /// <summary>Largest tilt in degrees, either way.</summary>
    public float yRotationLimit = 45f;

    [NonSerialized] public bool isDragging;
    /// <summary>x: turn about the vertical axis, y: tilt, in degrees.</summary>
    [NonSerialized] public Vector3 targetRotation;
    [NonSerialized] public Vector3 currentRotation;
    /// <summary>The turning speed in degrees per second.</summary>
    [NonSerialized] public Vector3 rotationVel;

    [NonSerialized] private DragControl? subscribed;
    private Action? onDown, onBeginDrag, onEndDrag;
    private Action<Vector2>? onDrag;

    protected override void OnEnable()
    {
        // Subscribed again, in case the gesture changed while the component slept.
        if (model is not null)
        {
            Unsubscribe();
            Subscribe();
        }
        rotationVel = targetRotation = currentRotation = Vector3.Zero;
        isDragging = false;
    }

    protected override void OnDisable()
    {
        if (model is not null) Unsubscribe();
    }

    protected override void OnWireModel()
    {
        if (Enabled) Subscribe();
    }

    protected override void OnUnwireModel() => Unsubscribe();

    private void Subscribe()
    {
        if (drag is null || subscribed is not null) return;
        onDown ??= OnDown;
        onBeginDrag ??= BeginDrag;
        onEndDrag ??= EndDrag;
        onDrag ??= Drag;
        drag.OnDown += onDown;
        drag.OnBeginDrag += onBeginDrag;
        drag.OnEndDrag += onEndDrag;
        drag.OnDrag += onDrag;
        subscribed = drag;
    }

    private void Unsubscribe()
    {
        if (subscribed is not { } d) return;
        d.OnDown -= onDown;
        d.OnBeginDrag -= onBeginDrag;
        d.OnEndDrag -= onEndDrag;
        d.OnDrag -= onDrag;
        subscribed = null;
    }

    /// <summary>A press stops a coasting turn at once.</summary>
    public void OnDown() => rotationVel = Vector3.Zero;

    public void BeginDrag()
    {
        isDragging = true;
        rotationVel = Vector3.Zero;
    }

    /// <summary>A drag of <paramref name="delta"/> pixels moves the turn's target.</summary>
    public void Drag(Vector2 delta)
    {
        float perPixel = sensitivity / Math.Max(1, UiScreen.Height);
        targetRotation.X += delta.X * perPixel;
        targetRotation.Y = Math.Clamp(targetRotation.Y + delta.Y * perPixel, -yRotationLimit, yRotationLimit);
    }

    public void EndDrag() => isDragging = false;

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds: follow the finger, or coast and slow down.</summary>
    public void Step(float dt)
    {
        if (isDragging) currentRotation = SmoothDamp.Step(currentRotation, targetRotation, ref rotationVel, smooth, dt);
        else
        {
            float k = MathF.Pow(inertia, dt);
            rotationVel *= k;
            currentRotation += rotationVel * dt;
            currentRotation.Y = Math.Clamp(currentRotation.Y, -yRotationLimit, yRotationLimit);
            targetRotation = currentRotation;
        }
        Transform.Rotation = AngleAxis(-currentRotation.Y, Vector3.UnitX);
        Transform.LocalRotation *= AngleAxis(-currentRotation.X, Vector3.UnitY);
    }

    private static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
}
