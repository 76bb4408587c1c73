/*
 * Turns the pointer events of a UI element into a drag model that other code can poll or subscribe
 * to. The zone lets one pointer own it from press to release and ignores the others meanwhile.
 * Within a frame, the one-frame flags are cleared first, then pointer events write the model and
 * raise its events, then the frame step settles and smooths the delta. The late step frees the
 * owner after a release and re-arms the flag reset for the next frame.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace voskador.modules.controls;

/// <summary>
/// One pointer pressed on, and dragged across, a zone: one-frame press, release, begin and end flags, the drag
/// level flag, the last pointer position (kept after release) and the frame's drag delta, raw and smoothed.
/// </summary>
public class DragControl : Control
{
    /// <summary>
    /// Affects the smoothed delta only; the raw one follows the pointer events directly.
    /// </summary>
    public float smoothTime = 0.1f;
    [NonSerialized] internal bool down;
    [NonSerialized] internal bool up;
    [NonSerialized] internal bool beginDrag;
    [NonSerialized] internal Vector3 position;
    /// <summary>
    /// A level, not a one-frame flag: it stays true between events while the pointer rests, until
    /// release, end of drag or Reset.
    /// </summary>
    [NonSerialized] internal bool drag;
    [NonSerialized] internal bool endDrag;
    [NonSerialized] internal Vector2 dragDelta;
    [NonSerialized] internal Vector2 smoothedDragDelta;
    [NonSerialized] internal Ray ray;
    /// <summary>
    /// int.MinValue stands for no pointer, since touches use ids from 0 up and mouse buttons small
    /// negative ones. The id is kept after a release, so it does not tell whether a pointer is
    /// down.
    /// </summary>
    [NonSerialized] internal int pointerId = int.MinValue;

    public event Action? OnDown;
    public event Action? OnUp;
    public event Action? OnBeginDrag;
    public event Action? OnEndDrag;
    public event Action<Vector2>? OnDrag;

    public bool Down => down;
    public bool Up => up;
    public bool BeginDrag => beginDrag;
    public bool EndDrag => endDrag;
    public bool Drag => drag;
    public Vector3 Position => position;
    /// <summary>
    /// Both axes are divided by the height, which keeps proportions: on a 1920 by 1080 screen the
    /// right edge is about 1.78, not 1.
    /// </summary>
    public Vector3 NormalizedPosition => position / ScreenHeight;
    public Vector2 DragDelta => dragDelta;
    public Vector2 NormalizedDragDelta => dragDelta / ScreenHeight;
    public Vector2 SmoothedDragDelta => smoothedDragDelta;
    public Vector2 SmoothedNormalizedDragDelta => smoothedDragDelta / ScreenHeight;
    public Ray Ray => ray;
    public int PointerId => pointerId;

    public override void Reset()
    {
        beginDrag = drag = endDrag = false;
        position = Vector3.Zero;
        dragDelta = smoothedDragDelta = Vector2.Zero;
        pointerId = int.MinValue;
    }

    /// <summary>
    /// The drag delta is left alone here; the zone's frame step zeroes it when no event came.
    /// </summary>
    protected override void FrameReset()
    {
        down = beginDrag = endDrag = up = false;
    }

    internal void RaiseDown() => OnDown?.Invoke();
    internal void RaiseUp() => OnUp?.Invoke();
    internal void RaiseBeginDrag() => OnBeginDrag?.Invoke();
    internal void RaiseEndDrag() => OnEndDrag?.Invoke();
    internal void RaiseDrag(Vector2 delta) => OnDrag?.Invoke(delta);
}

/// <summary>Writes a <see cref="DragControl"/> from the pointer events of its UI element.</summary>
public class DragZone : ControlWriter<DragControl>, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// True when an accepted pointer event arrived since the last frame step.
    /// </summary>
    [NonSerialized] private bool eventTriggered;
    public DragControl? control;
    public bool mouseOnly;
    public MouseButton mouseButton = MouseButton.Any;
    /// <summary>
    /// Null means the zone is free. Zero cannot mean that, because it is a valid touch id.
    /// </summary>
    [NonSerialized] private int? touchId;
    /// <summary>
    /// The smoothing's running velocity, which has to survive from one frame to the next.
    /// </summary>
    [NonSerialized] private Vector2 dragVel;

    protected override DragControl? AuthoredModel => control;

    public int? Owner => touchId;

    protected override bool StepsWhileEnabled => true;

    protected override void OnEnabled()
    {
        // A release may be missed while the zone is off, and a leftover owner would block later
        // presses.
        touchId = null;
        model?.Reset();
    }

    protected override void OnDisabled()
    {
        touchId = null;
        model?.Reset();
        // Its late step will not run while disabled; the guard must not stay set.
        model?.OnLateUpdate();
    }

    protected override void BeforeUpdate() => model?.BeforeUpdateReset();

    /// <summary>
    /// A press needs a free zone; the other events must come from the owner. With LeftClick (-1)
    /// chosen, a right click (-2) is refused but touch 0 passes, because the button filter covers
    /// negative ids only. With mouseOnly, touch 0 is refused as well.
    /// </summary>
    private bool Accept(PointerEventData e, bool isDown)
    {
        if (model is null) return false;
        int id = e.PointerId;
        if (mouseOnly && id >= 0) return false;
        if (id < 0 && mouseButton != MouseButton.Any && id != (int)mouseButton) return false;
        if (isDown) return touchId is null;
        return touchId == id;
    }

    private static Vector3 At(PointerEventData e) => new(e.Position.X, e.Position.Y, 0f);

    public void OnPointerDown(PointerEventData e)
    {
        if (!Accept(e, true)) return;
        var m = model!;
        touchId = e.PointerId;
        eventTriggered = true;
        m.pointerId = e.PointerId;
        m.down = true;
        m.position = At(e);
        m.ray = ControlRay.From(e.EnterEventCamera, e.Position);
        // Raised after the fields are written, so subscribers already see this press in the model.
        m.RaiseDown();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Accept(e, false)) return;
        var m = model!;
        eventTriggered = true;
        m.pointerId = e.PointerId;
        m.beginDrag = true;
        m.drag = true;
        m.position = At(e);
        m.dragDelta = e.Delta;
        m.ray = ControlRay.From(e.EnterEventCamera, e.Position);
        m.RaiseBeginDrag();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!Accept(e, false)) return;
        var m = model!;
        eventTriggered = true;
        m.pointerId = e.PointerId;
        m.drag = true;
        m.dragDelta = e.Delta;
        m.position = At(e);
        m.ray = ControlRay.From(e.PressEventCamera, e.Position);
        m.RaiseDrag(m.dragDelta);
    }

    /// <summary>
    /// Leaves the owner set, so an end-drag event that follows in the same frame is still accepted.
    /// </summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (!Accept(e, false)) return;
        var m = model!;
        eventTriggered = true;
        m.drag = false;
        m.up = true;
        m.position = At(e);
        m.ray = ControlRay.From(e.PressEventCamera, e.Position);
        m.RaiseUp();
        m.pointerId = e.PointerId;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!Accept(e, false)) return;
        var m = model!;
        eventTriggered = true;
        m.drag = false;
        m.endDrag = true;
        m.dragDelta = e.Delta;
        m.position = At(e);
        m.ray = ControlRay.From(e.PressEventCamera, e.Position);
        m.RaiseEndDrag();
        m.pointerId = e.PointerId;
    }

    /// <summary>
    /// The loop calls this only while a model is bound, and after the frame's pointer events.
    /// </summary>
    protected override void FrameStep()
    {
        var m = model!;
        if (!eventTriggered)
        {
            // A held but resting pointer sends no events, so the old delta would repeat. After a
            // 12-pixel move, a quiet frame gives zero, and while dragging subscribers are told so.
            m.dragDelta = Vector2.Zero;
            if (m.drag) m.RaiseDrag(Vector2.Zero);
        }
        // Must follow the zeroing above, so the smoothed value settles towards zero once the
        // pointer rests.
        m.smoothedDragDelta = SmoothDamp.Step(m.smoothedDragDelta, m.dragDelta, ref dragVel, m.smoothTime, Time.FrameDeltaTime);
        eventTriggered = false;
    }

    protected override void LateStep()
    {
        var m = model!;
        // The owner is released after the frame of its release, so a press in that frame is still refused.
        if (m.up) touchId = null;
        // Without this the reset guard would stay set, and the one-frame flags would not be
        // cleared in the next frame.
        m.OnLateUpdate();
    }
}
