/*
 * Moves a content rectangle by changing its anchored position, from drag events, wheel events and
 * a per-frame step that coasts or springs back. The drag and wheel handlers set the position at
 * once; OnLateUpdate then applies remaining velocity and elastic return, measures the speed of a
 * running drag, and raises OnValueChanged at most once a frame. Limits come from GetBounds, which
 * puts view and content in one space, and CalculateOffset, which turns them into a correction.
 * OnDrag does nothing until OnBeginDrag has stored its start points.
 */
using System.Numerics;

namespace engine.ui;

/// <summary>
/// Unrestricted applies no limit; Elastic lets the content overshoot with growing resistance and
/// springs it back; Clamped corrects each drag, wheel and coasting move before it is written.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and the mouse wheel, with inertia and elastic
/// ends. Normalised positions run 0..1 with 1 at the top (vertical) and 0 at the left (horizontal). Children
/// that handle only clicks pass their drags up to it; others may forward explicitly to its handlers.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// _pointerStart is in the view's local space, _contentStart and _prevPosition are anchored
    /// positions; the first two stay fixed for the length of a drag.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _dragging, _hasPrev;
    /// <summary>
    /// NaN compares unequal to everything, so the first late update always records a position, and
    /// it is also the mark by which that first one is kept silent.
    /// </summary>
    private Vector2 _lastNotified = new(float.NaN);

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// An axis switched off gets no correction and is not written by drag, wheel or coasting; the
    /// normalised setters still move it.
    /// </summary>
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after an elastic overshoot (a smoothing time).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    private RectTransform ViewRect => Viewport ?? RectTransform;

    protected override void ResetRuntimeState()
    {
        OnValueChanged = OnValueChanged.Copy();
        // Without a previous position the next drag frame takes no speed, so a stale one cannot
        // produce a sudden fling.
        _dragging = _hasPrev = false;
        _lastNotified = new Vector2(float.NaN);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    // ------------------------------------------------------------ bounds

    /// <summary>The view and the content in the view's space.</summary>
    private bool GetBounds(out Rect view, out Rect content)
    {
        view = content = default;
        if (Content is null) return false;
        var vr = ViewRect;
        view = vr.Rect;
        var c = Content;
        // The pivot's place is the anchor for the content rectangle: its local edges are scaled
        // and added to it. With the pivot at y 100, a local bottom of -300 and scale 0.5, the
        // bottom edge lies at -50.
        var pos = LocalToView(c, c.LocalPivotPosition);
        var r = c.Rect;
        var s = c.Transform.LocalScale;
        content = new Rect(pos.X + r.X * s.X, pos.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
        // Content smaller than the view scrolls as if it were view-sized, aligned by its pivot.
        var size = content.Size;
        // Growth is per axis and never negative. A view 100 high with content 60 high and pivot y
        // 1 grows by 40, all of it downwards, so the top edge stays put.
        var grow = Vector2.Max(Vector2.Zero, view.Size - size);
        if (grow != Vector2.Zero)
            content = new Rect(content.X - grow.X * c.Pivot.X, content.Y - grow.Y * c.Pivot.Y, size.X + grow.X, size.Y + grow.Y);
        return true;
    }

    /// <summary>A point of the content's parent space in the view's space (the content is usually the view's child).</summary>
    private Vector2 LocalToView(RectTransform c, Vector2 parentLocal)
    {
        var parent = c.ParentRect;
        var vr = ViewRect;
        // When the content's parent is the view itself, or there is no parent rectangle, the point
        // needs no conversion; otherwise it goes through world space.
        if (parent is null || parent == vr) return parentLocal;
        var world = parent.LocalToWorld(parentLocal);
        var l = Vector3.Transform(world, vr.Transform.WorldToLocal);
        return new Vector2(l.X, l.Y);
    }

    /// <summary>
    /// Returns what must be added, after a move by delta, for the content to cover the view again;
    /// zero on an axis without a gap. With the view's left edge at 0 and the content's moved to 10,
    /// X is -10.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || !GetBounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = content.Min + delta; var max = content.Max + delta;
        if (Horizontal)
        {
            // GetBounds never returns content narrower than the view, so a gap can open at one end
            // only and the order of the two tests does not matter.
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns an overshoot into a damped one with the same sign that approaches, but does not reach,
    /// the view size. An overshoot of 100 in a view of 100 gives (1 - 1 / 1.55) * 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        if (Horizontal) p.X = position.X;
        if (Vertical) p.Y = position.Y;
        Content.AnchoredPosition = p;
    }

    // ------------------------------------------------------------ normalised positions

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 shows the content's left end, 1 its right end; 0 when the content fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>1 shows the content's top, 0 its bottom; 1 when the content fits.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (!GetBounds(out var view, out var content)) return axis == 1 ? 1f : 0f;
        float cs = axis == 0 ? content.Width : content.Height, vs = axis == 0 ? view.Width : view.Height;
        float cmin = axis == 0 ? content.X : content.Y, vmin = axis == 0 ? view.X : view.Y;
        // The tolerance also keeps the division below away from a hidden length of zero.
        if (cs <= vs + 1e-4f) return axis == 1 ? 1f : 0f;
        // With a view from 0 to 100 and content 300 high, a content bottom at -200 gives 200 / 200
        // = 1, the top; a bottom at 0 gives 0.
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !GetBounds(out var view, out var content)) return;
        if (float.IsNaN(value)) return;
        float cs = axis == 0 ? content.Width : content.Height, vs = axis == 0 ? view.Width : view.Height;
        float cmin = axis == 0 ? content.X : content.Y, vmin = axis == 0 ? view.X : view.Y;
        float hidden = cs - vs;
        // The inverse of GetNormalized: with 200 units hidden and the view starting at 0, a value
        // of 0.25 puts the content's lower edge at -50. The value is not clamped, so one outside
        // 0..1 overshoots.
        float target = vmin - value * hidden;
        float delta = target - cmin;
        if (MathF.Abs(delta) < 1e-5f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        // Coasting on this axis ends, or it would carry the content away from the position just
        // set; the other axis keeps its speed.
        var v = Velocity;
        if (axis == 0) v.X = 0; else v.Y = 0;
        Velocity = v;
    }

    /// <summary>Stops coasting and any elastic return.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    // ------------------------------------------------------------ events

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || e.PointerId is -2 or -3 || Content is null) return;
        // If the pointer cannot be mapped into the view, no drag begins and later OnDrag calls are
        // ignored.
        if (!ViewRect.ScreenPointToLocal(e.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null) return;
        if (!ViewRect.ScreenPointToLocal(e.Position, out var local)) return;
        // Measured from the drag's start and not from the last event, so damping and clamping do
        // not accumulate and the content meets the pointer again when it returns.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic && GetBounds(out var view, out _))
        {
            // The offset has already brought the position back to the limit; subtracting its
            // damped form lets part of the overshoot through. An offset of -100 in a view of 100
            // leaves the content about 35.5 past the edge.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId is -2 or -3) return;
        // Velocity is left as the drag last measured it, and OnLateUpdate coasts on from there.
        _dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var delta = e.ScrollDelta;
        delta.Y *= -1f;
        // With one axis enabled, the stronger wheel component drives it, so a sideways wheel also
        // scrolls a vertical list: (3, -1) becomes (0, 3).
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped is corrected here; an Elastic overshoot is pulled back by OnLateUpdate.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    // ------------------------------------------------------------ motion

    protected override void OnLateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        // A held drag owns the position, so neither spring nor coasting runs during it; a zero
        // time step is skipped because SmoothDamp and the speed below divide by it.
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: at a rate of 0.135,
                    // a speed of 1000 falls to about 367 after half a second and 135 after one.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            Velocity = velocity;
            SetContentPosition(position);
        }
        var now = Content.AnchoredPosition;
        if (_dragging && Inertia && dt > 0f && _hasPrev)
        {
            var fresh = (now - _prevPosition) / dt;
            // Blends a share of the newest speed in, about a sixth at 60 frames a second, so one
            // uneven frame does not decide the fling; from 0.1 seconds up the new speed replaces
            // the old.
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = now;
        _hasPrev = true;
        if (now != _lastNotified)
        {
            bool first = float.IsNaN(_lastNotified.X);
            _lastNotified = now;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>A critically damped spring toward a target (the usual smooth-damp form).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step passed the target: it lands exactly there with zero velocity, so the
        // spring does not swing back and forth.
        if (target - current > 0f == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
