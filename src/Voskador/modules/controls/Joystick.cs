/*
 * Turns one dragged pointer, or four keys, into a stick reading that is rebuilt every frame. Both
 * writers wipe the Joystick in BeforeUpdate and fill it again in FrameStep while there is input,
 * so a reading that is not renewed falls back to inactive and zero. In JoystickZone the pointer
 * handlers never touch the Joystick: they record the held pointer, the centre and the offset, and
 * FrameStep converts these and places the pictures.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace voskador.modules.controls;

/// <summary>A virtual stick: deflection of length at most 1, its angle and magnitude, and whether it is in use this frame.</summary>
public class Joystick : Control
{
    [NonSerialized] internal bool active;
    [NonSerialized] internal Vector2 value;
    [NonSerialized] internal float angle;
    [NonSerialized] internal float magnitude;

    public bool Active => active;
    public Vector2 Value => value;
    public float Angle => angle;
    public float Magnitude => magnitude;

    public override void Reset()
    {
        active = false;
        value = Vector2.Zero;
        angle = magnitude = 0f;
    }

    internal void ResetForFrame() => Reset();

    /// <summary>
    /// Does not limit the length, so callers must pass a vector no longer than 1. A zero vector
    /// still marks the stick active, with magnitude and angle 0.
    /// </summary>
    internal void Set(Vector2 v)
    {
        active = true;
        value = v;
        magnitude = v.Length();
        angle = AngleFromUp(v);
    }

    /// <summary>Degrees from up: left positive, right negative, down 180.</summary>
    public static float AngleFromUp(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-15f) return 0f;
        // Rounding can push the ratio just past 1 or -1, where Acos would return NaN.
        float cos = Math.Clamp(v.Y / len, -1f, 1f);
        float a = MathF.Acos(cos) * 57.29578f;
        // Acos gives 0 to 180 with no side, so the sign comes from X: (-1, 0) gives 90, (1, 0)
        // gives -90 and (0, -1) gives 180.
        return v.X <= 0f ? a : -a;
    }
}

/// <summary>An on-screen stick with a base and a thumb picture, dragged by one pointer.</summary>
public class JoystickZone : ControlWriter<Joystick>, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Joystick? control;
    public float baseSize = 200f;
    public float thumbSize = 40f;
    public bool repositionOnDown = true;
    public bool resetPositionOnUp = true;
    public float joystickDrift;
    /// <summary>
    /// Offset from the centre, limited to the radius. Release does not clear it, so read it
    /// together with active.
    /// </summary>
    [NonSerialized] internal Vector2 rawValue;
    [NonSerialized] internal Vector2 originalCenter;
    [NonSerialized] internal Vector2 center;
    [NonSerialized] internal bool active;
    /// <summary>
    /// Null while no pointer holds the stick; until it is null again, other pointers are ignored.
    /// </summary>
    [NonSerialized] private int? touchId;
    public SceneObject? joystickBase;
    public SceneObject? joystickThumb;
    public CanvasGroup? group;
    public float activeAlpha = 1f;
    public float inactiveAlpha = 1f;

    protected override Joystick? AuthoredModel => control;

    public Vector2 Center => center;
    public Vector2 RawValue => rawValue;

    /// <summary>
    /// baseSize is half the picture's width, hence the doubling in SetUp. A baseSize of 200 at
    /// scale 0.5 gives a radius of 100.
    /// </summary>
    private float JoystickRadius => baseSize * Transform.LossyScale.X;

    protected override void OnModelSet() => SetUp();

    protected override void BeforeUpdate() => model?.ResetForFrame();

    protected override void OnEnabled() => Clear();
    protected override void OnDisabled() => Clear();

    private void Clear()
    {
        active = false;
        touchId = null;
        rawValue = Vector2.Zero;
    }

    /// <summary>Sizes the pictures and takes the centre from the base's position.</summary>
    public void SetUp()
    {
        if (joystickBase?.GetComponent<RectTransform>() is { } b)
        {
            b.SizeDelta = new Vector2(2f * baseSize, 2f * baseSize);
            // FrameStep moves the base to the current centre, so calling this during a drag would
            // make the dragged place the new resting centre.
            var p = joystickBase.Transform.Position;
            center = originalCenter = new Vector2(p.X, p.Y);
        }
        if (joystickThumb?.GetComponent<RectTransform>() is { } t) t.SizeDelta = new Vector2(2f * thumbSize, 2f * thumbSize);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (touchId is not null) return;
        touchId = e.PointerId;
        if (repositionOnDown) center = e.Position;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (touchId != e.PointerId) return;
        // A press alone leaves the stick inactive; the first drag event activates it.
        active = true;
        var a = e.Position - center;
        float r = JoystickRadius;
        // Inside the rim the offset is kept, beyond it the offset is shortened to the radius. The
        // length test keeps Normalize away from a zero vector.
        var d = a.LengthSquared() <= r * r ? a : (a.LengthSquared() > 0f ? Vector2.Normalize(a) * r : Vector2.Zero);
        rawValue = d;
        var over = a - d;
        // Beyond the rim the centre follows the pointer by a share of the overshoot.
        if (Vector2.Dot(d, over) > 0f) center += over * joystickDrift;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (touchId != e.PointerId) return;
        active = false;
        touchId = null;
        if (resetPositionOnUp) center = originalCenter;
    }

    public void OnEndDrag(PointerEventData e)
    {
        // Once pointer up has freed the pointer, the null id fails this test and the call does
        // nothing.
        if (touchId != e.PointerId) return;
        active = false;
        touchId = null;
    }

    protected override void FrameStep()
    {
        var m = model!;
        float r = JoystickRadius;
        // Written from the stored offset, so a pointer held still without drag events keeps its
        // deflection. A radius of 0 would divide by zero.
        if (active && r > 0f) m.Set(rawValue / r);
        var thumbAt = active ? center + rawValue : center;
        if (group is not null)
        {
            group.Alpha = active ? activeAlpha : inactiveAlpha;
            Place(joystickBase, center);
            Place(joystickThumb, thumbAt);
        }
        else
        {
            joystickBase?.SetActive(active);
            joystickThumb?.SetActive(active);
            Place(joystickBase, center);
            Place(joystickThumb, center + rawValue);
        }
    }

    private static void Place(SceneObject? o, Vector2 at)
    {
        if (o is not null) o.Transform.Position = new Vector3(at, 0f);
    }
}

/// <summary>Four keys as a stick; opposite keys cancel.</summary>
public class JoystickKeys : ControlWriter<Joystick>
{
    public Joystick? control;
    public Key up = Key.Z;
    public Key left = Key.Q;
    public Key down = Key.S;
    public Key right = Key.D;

    protected override Joystick? AuthoredModel => control;

    protected override void BeforeUpdate() => model?.ResetForFrame();

    protected override void FrameStep()
    {
        var sum = Vector2.Zero;
        bool any = false;
        if (Input.GetKey(up)) { sum += new Vector2(0, 1); any = true; }
        if (Input.GetKey(down)) { sum += new Vector2(0, -1); any = true; }
        if (Input.GetKey(left)) { sum += new Vector2(-1, 0); any = true; }
        if (Input.GetKey(right)) { sum += new Vector2(1, 0); any = true; }
        // Opposite keys give a zero sum but still count as input, so the stick is then active with
        // no deflection.
        if (!any) return;
        // Up and left sum to (-1, 1), which becomes about (-0.707, 0.707), so diagonals are no
        // stronger than single keys.
        if (sum.LengthSquared() > 1f) sum = Vector2.Normalize(sum);
        model!.Set(sum);
    }
}
