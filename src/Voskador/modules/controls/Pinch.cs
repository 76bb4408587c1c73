/*
 * Tracks two pointers on a UI element as a pinch, and separately tracks the turning of the mouse
 * wheel. Pointer handlers in PinchZone fill or empty two slots on the PinchControl, and FrameStep
 * then derives the pinch, its changes and its totals from those slots, or from the wheel when
 * emulation is on. When neither source is present, FrameStep closes the pinch, tests it for a
 * gesture and clears the totals. End and gesture flags stay set until the next BeforeUpdate.
 * MouseWheel is independent of this and keeps its state between frames in a MouseWheelControl.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace voskador.modules.controls;

/// <summary>
/// Up to two pointers on a zone and, while both are down, the pinch they form: centre, distance (in screen
/// heights), angle, their per-frame changes and totals, and a quick opening or closing gesture at its end.
/// The mouse wheel can stand in for a pinch.
/// </summary>
public class PinchControl : Control
{
    /// <summary>
    /// Marks an empty slot's id; the code tests the present flags rather than this value to see
    /// whether a slot is filled.
    /// </summary>
    public const int NO_TOUCH = -100;

    public bool emulatePinchWithMouseScroll;
    /// <summary>
    /// The second slot is filled only while the first is, because Forget moves the second pointer
    /// into the first slot when the first one lifts.
    /// </summary>
    [NonSerialized] internal int firstTouchId = NO_TOUCH;
    [NonSerialized] internal bool firstTouchPresent, firstTouchBegin, firstTouchEnd;
    [NonSerialized] internal Vector2 firstTouchStartPos, firstTouchPos, firstTouchDelta;
    [NonSerialized] internal int secondTouchId = NO_TOUCH;
    [NonSerialized] internal bool secondTouchPresent, secondTouchBegin, secondTouchEnd;
    [NonSerialized] internal Vector2 secondTouchStartPos, secondTouchPos, secondTouchDelta;
    [NonSerialized] internal bool pinchPresent;
    [NonSerialized] internal float pinchDuration;
    [NonSerialized] internal bool pinchBegin, pinchEnd;
    [NonSerialized] internal Vector2 pinchPosition, pinchPositionDelta, pinchCumulatedPositionDelta;
    /// <summary>
    /// The totals add up the signed changes, so opening and then closing by the same amount brings
    /// pinchCumulatedDelta back to about 0.
    /// </summary>
    [NonSerialized] internal float pinch, pinchDelta, pinchCumulatedDelta;
    [NonSerialized] internal float pinchAngle, pinchAngleDelta, pinchCumulatedAngleDelta;
    public float gestureMaxDuration = 0.7f;
    public float pinchGestureDistanceThreshold = 100f;
    /// <summary>
    /// In stands for opening, a positive total, and out for closing, as GestureTest assigns them.
    /// </summary>
    [NonSerialized] internal bool pinchInGesture, pinchOutGesture;

    public event Action? OnSingleInputBegin;
    public event Action? OnSingleInputEnd;
    public event Action? OnInputBegin;
    public event Action? OnInputEnd;
    public event Action? OnPinchBegin;
    public event Action? OnPinchEnd;
    public event Action? OnPinchInGesture;
    public event Action? OnPinchOutGesture;
    public event Action<bool>? OnPinchGesture;

    public Vector2 FirstTouchPos => firstTouchPos;
    public Vector2 FirstTouchDelta => firstTouchDelta;
    public Vector2 SecondTouchPos => secondTouchPos;
    public Vector2 SecondTouchDelta => secondTouchDelta;
    public int FirstTouchId => firstTouchId;
    public int SecondTouchId => secondTouchId;
    public bool PinchPresent => pinchPresent;
    public float PinchDuration => pinchDuration;
    public bool PinchBegin => pinchBegin;
    public bool PinchEnd => pinchEnd;
    public Vector2 PinchPosition => pinchPosition;
    public Vector2 PinchPositionDelta => pinchPositionDelta;
    public Vector2 PinchCumulatedPositionDelta => pinchCumulatedPositionDelta;
    public float Pinch => pinch;
    public float PinchDelta => pinchDelta;
    public float PinchCumulatedDelta => pinchCumulatedDelta;
    public float PinchAngle => pinchAngle;
    public float PinchAngleDelta => pinchAngleDelta;
    public float PinchCumulatedAngleDelta => pinchCumulatedAngleDelta;
    public bool PinchInGesture => pinchInGesture;
    public bool PinchOutGesture => pinchOutGesture;
    public bool PinchGesture => pinchInGesture || pinchOutGesture;

    private bool AnySlot => firstTouchPresent || secondTouchPresent;
    public bool SingleInputPresent => !pinchPresent && AnySlot;
    public bool SingleInputBegin => !pinchBegin && (firstTouchBegin || secondTouchBegin);
    /// <summary>
    /// A lifted pointer counts as an end when no slot is left filled, or while pinchPresent is
    /// still set. The frame that closes a pinch is excluded by pinchEnd.
    /// </summary>
    public bool SingleInputEnd => !pinchEnd && (firstTouchEnd || secondTouchEnd) && (pinchPresent || !AnySlot);
    public bool InputPresent => pinchPresent || AnySlot;
    public bool InputBegin => pinchBegin || firstTouchBegin || secondTouchBegin;
    /// <summary>
    /// The &amp;&amp; binds tighter than the ||, so pinchEnd alone is enough and the slot condition
    /// applies just to the lifted pointers.
    /// </summary>
    public bool InputEnd => pinchEnd || (firstTouchEnd || secondTouchEnd) && (pinchPresent || !AnySlot);
    public Vector2 SingleInputPosition => firstTouchPresent ? firstTouchPos : secondTouchPos;
    public Vector2 SingleInputDelta => firstTouchPresent ? firstTouchDelta : secondTouchDelta;
    /// <summary>
    /// The pinch centre takes precedence over either slot. With nothing down this yields the zero
    /// left in the emptied second slot.
    /// </summary>
    public Vector2 Position => pinchPresent ? pinchPosition : firstTouchPresent ? firstTouchPos : secondTouchPos;
    public Vector2 PositionDelta => pinchPresent ? pinchPositionDelta : firstTouchPresent ? firstTouchDelta : secondTouchDelta;

    public override void Reset()
    {
        firstTouchId = secondTouchId = NO_TOUCH;
        firstTouchPresent = secondTouchPresent = false;
        firstTouchPos = secondTouchPos = Vector2.Zero;
        pinchPresent = false;
        pinchPosition = pinchPositionDelta = Vector2.Zero;
        pinch = pinchDelta = pinchAngle = pinchAngleDelta = 0f;
    }

    /// <summary>
    /// The property is evaluated at the moment of the call, so the slot's end and present flags
    /// must be updated first, as EmptyFirst and EmptySecond do.
    /// </summary>
    internal void RaiseSingleInputEnd() { if (SingleInputEnd) OnSingleInputEnd?.Invoke(); }
    internal void RaiseInputEnd() { if (InputEnd) OnInputEnd?.Invoke(); }
    internal void RaiseInputBegin() => OnInputBegin?.Invoke();
    internal void RaisePinchBegin() => OnPinchBegin?.Invoke();
    internal void RaisePinchEnd() => OnPinchEnd?.Invoke();
    /// <summary>
    /// Raises the specific event first and then the general one, which receives true for opening
    /// and false for closing.
    /// </summary>
    internal void RaiseGesture(bool opening)
    {
        if (opening) OnPinchInGesture?.Invoke(); else OnPinchOutGesture?.Invoke();
        OnPinchGesture?.Invoke(opening);
    }

    // Never raised by the zone; kept for readers that subscribe to it.
    internal void RaiseSingleInputBegin() => OnSingleInputBegin?.Invoke();
}

/// <summary>Writes a <see cref="PinchControl"/> from the pointers on its UI element and, for the wheel, by polling.</summary>
public class PinchZone : ControlWriter<PinchControl>, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int SIMULATED_TOUCH_ID = -9999;

    public PinchControl? pinchControl;
    // Authoring-tool only: a second finger mirrored around the first one's start.
    public bool simulateSecondTouchEditorOnly;
    public MouseButton simulateButton = MouseButton.Any;
    /// <summary>
    /// Set by the handlers and cleared by FrameStep, these tell whether a slot received an event
    /// since the last FrameStep.
    /// </summary>
    [NonSerialized] private bool firstTouchUpdated, secondTouchUpdated;

    protected override PinchControl? AuthoredModel => pinchControl;

    protected override void OnStart()
    {
        // Empties any slots still marked as filled on the control, since a leftover pointer would
        // otherwise take the first slot and push a new one into the second.
        pinchControl?.Reset();
        base.OnStart();
    }

    protected override void BeforeUpdate()
    {
        var m = model;
        if (m is null) return;
        // These flags are set at the end of a touch or pinch and nothing else lowers them, so
        // without this step they would stay on.
        m.pinchInGesture = m.pinchOutGesture = false;
        m.firstTouchEnd = m.secondTouchEnd = false;
        m.pinchEnd = false;
    }

    public void OnPointerDown(PointerEventData e) => Register(e);
    public void OnBeginDrag(PointerEventData e) => Register(e);
    public void OnPointerUp(PointerEventData e) => Forget(e);
    public void OnEndDrag(PointerEventData e) => Forget(e);

    /// <summary>
    /// Runs for both the press and the start of the drag. The same pointer finds its own slot again
    /// and restarts it there, so it never fills both slots.
    /// </summary>
    private void Register(PointerEventData e)
    {
        var m = model;
        if (m is null) return;
        if (m.firstTouchPresent && m.firstTouchId != e.PointerId)
        {
            // A third pointer is ignored while both slots are taken.
            if (m.secondTouchPresent && m.secondTouchId != e.PointerId) return;
            m.secondTouchId = e.PointerId;
            m.secondTouchPos = m.secondTouchStartPos = e.Position;
            m.secondTouchDelta = e.Delta;
            m.secondTouchPresent = m.secondTouchBegin = true;
            secondTouchUpdated = true;
            return;
        }
        m.firstTouchPos = m.firstTouchStartPos = e.Position;
        m.firstTouchId = e.PointerId;
        m.firstTouchDelta = e.Delta;
        m.firstTouchPresent = m.firstTouchBegin = true;
        firstTouchUpdated = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var m = model;
        if (m is null) return;
        if (m.firstTouchPresent && m.firstTouchId == e.PointerId)
        {
            m.firstTouchPos = e.Position;
            m.firstTouchDelta = e.Delta;
            // A move ends the begin state early; without one, FrameStep clears it once a step
            // passes with no event for the slot.
            m.firstTouchBegin = false;
            firstTouchUpdated = true;
        }
        else if (m.secondTouchPresent && m.secondTouchId == e.PointerId)
        {
            m.secondTouchPos = e.Position;
            m.secondTouchDelta = e.Delta;
            m.secondTouchBegin = false;
            secondTouchUpdated = true;
        }
    }

    /// <summary>
    /// Pointer up and end drag both lead here. After the first of them the id is gone from the
    /// slots, so the second call changes nothing.
    /// </summary>
    private void Forget(PointerEventData e)
    {
        var m = model;
        if (m is null) return;
        if (m.firstTouchPresent && m.firstTouchId == e.PointerId)
        {
            if (m.secondTouchPresent)
            {
                // The remaining finger becomes the first one.
                m.firstTouchId = m.secondTouchId;
                m.firstTouchPos = m.secondTouchPos;
                m.firstTouchDelta = m.secondTouchDelta;
                m.firstTouchPresent = m.secondTouchPresent;
                m.firstTouchEnd = m.secondTouchEnd;
                firstTouchUpdated = secondTouchUpdated;
                // Must follow the copying above, because it wipes the second slot. It also sets
                // secondTouchEnd, so the lift is reported through the second slot although the
                // first pointer left.
                EmptySecond(m);
            }
            else EmptyFirst(m);
        }
        // Does not act after the promotion above, since the second slot is empty by then.
        if (m.secondTouchPresent && m.secondTouchId == e.PointerId) EmptySecond(m);
    }

    private void EmptyFirst(PinchControl m)
    {
        m.firstTouchId = PinchControl.NO_TOUCH;
        m.firstTouchPos = m.firstTouchDelta = Vector2.Zero;
        m.firstTouchPresent = false;
        // The flags are set before the two Raise calls because those calls test them.
        m.firstTouchEnd = true;
        firstTouchUpdated = false;
        m.RaiseSingleInputEnd();
        m.RaiseInputEnd();
    }

    private void EmptySecond(PinchControl m)
    {
        m.secondTouchId = PinchControl.NO_TOUCH;
        m.secondTouchPos = m.secondTouchDelta = Vector2.Zero;
        m.secondTouchPresent = false;
        m.secondTouchEnd = true;
        secondTouchUpdated = false;
        m.RaiseSingleInputEnd();
        m.RaiseInputEnd();
    }

    protected override void FrameStep()
    {
        var m = model!;
        // A pointer that stays still sends no drag event, so its last delta would otherwise be
        // reported again in later frames.
        if (!firstTouchUpdated) { m.firstTouchDelta = Vector2.Zero; m.firstTouchBegin = false; }
        if (!secondTouchUpdated) { m.secondTouchDelta = Vector2.Zero; m.secondTouchBegin = false; }
        firstTouchUpdated = secondTouchUpdated = false;
        var scroll = Input.MouseScrollDelta;

        if (m.firstTouchPresent && m.secondTouchPresent)
        {
            m.pinchBegin = m.firstTouchBegin || m.secondTouchBegin;
            if (m.pinchBegin)
            {
                m.RaiseInputBegin();
                m.RaisePinchBegin();
            }
            // Saved before the new values overwrite them, since the changes below are differences
            // from the previous frame.
            var lastPosition = m.pinchPosition;
            float lastPinch = m.pinch, lastAngle = m.pinchAngle;
            var line = m.firstTouchPos - m.secondTouchPos;
            m.pinchPosition = (m.firstTouchPos + m.secondTouchPos) * 0.5f;
            // Dividing by the screen height makes the distance independent of resolution: 270
            // pixels apart on a height of 1080 gives 0.25.
            m.pinch = line.Length() / Control.ScreenHeight;
            // The line runs from the second pointer to the first, so the angle is 0 when the first
            // lies directly to the right of the second.
            m.pinchAngle = SignedAngleFromRight(line);
            // On the first frame of a pinch there is no earlier value to compare with, so the
            // changes are 0 rather than a jump from the cleared state.
            bool was = m.pinchPresent;
            m.pinchPositionDelta = was ? m.pinchPosition - lastPosition : Vector2.Zero;
            m.pinchDelta = was ? m.pinch - lastPinch : 0f;
            m.pinchAngleDelta = was ? m.pinchAngle - lastAngle : 0f;
            m.pinchPresent = true;
            m.pinchCumulatedPositionDelta += m.pinchPositionDelta;
            m.pinchCumulatedDelta += m.pinchDelta;
            m.pinchCumulatedAngleDelta += m.pinchAngleDelta;
            m.pinchDuration += Time.UnscaledDeltaTime;
        }
        else if (scroll != Vector2.Zero && m.emulatePinchWithMouseScroll)
        {
            var mouse = Input.MousePosition;
            m.pinchPositionDelta = m.pinchPresent ? mouse - m.pinchPosition : Vector2.Zero;
            m.pinchPosition = mouse;
            m.pinchAngle = 0f;
            m.pinchAngleDelta = 0f;
            // Each unit of scroll adds 50, so a total of two units reaches the default gesture
            // threshold of 100. The duration is not advanced here.
            m.pinchDelta = scroll.Y * 50f;
            m.pinchCumulatedDelta += m.pinchDelta;
            m.pinchPresent = true;
        }
        else
        {
            if (m.pinchPresent)
            {
                // Set before the events so that InputEnd is true when RaiseInputEnd tests it.
                // Handlers can still read the final totals, which are cleared further down.
                m.pinchEnd = true;
                m.RaisePinchEnd();
                m.RaiseInputEnd();
                // Has to run before the duration and the totals are cleared, as it judges the
                // pinch by them.
                GestureTest(m);
            }
            m.pinchPresent = m.pinchBegin = false;
            m.pinchPosition = m.pinchPositionDelta = m.pinchCumulatedPositionDelta = Vector2.Zero;
            m.pinch = m.pinchDelta = m.pinchAngleDelta = 0f;
            m.pinchCumulatedDelta = m.pinchCumulatedAngleDelta = 0f;
            m.pinchDuration = 0f;
        }
    }

    private static void GestureTest(PinchControl m)
    {
        // Both limits are inclusive. With the defaults, a duration of 0.4 and a total of -120 pass
        // and report closing, while a duration of 0.8 is rejected whatever the total.
        if (m.pinchDuration > m.gestureMaxDuration || MathF.Abs(m.pinchCumulatedDelta) < m.pinchGestureDistanceThreshold) return;
        bool opening = m.pinchCumulatedDelta > 0f;
        m.pinchInGesture = opening;
        m.pinchOutGesture = !opening;
        m.RaiseGesture(opening);
    }

    /// <summary>Degrees from (1, 0), positive when y is 0 or more: -180 to 180.</summary>
    internal static float SignedAngleFromRight(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-15f) return 0f;
        // Rounding can leave the ratio slightly outside -1 to 1, for which Acos has no result.
        float cos = Math.Clamp(v.X / len, -1f, 1f);
        float angle = MathF.Acos(cos) * 57.29578f;
        // Acos cannot tell above from below, so Y supplies the sign: (0, 1) gives 90, (0, -1)
        // gives -90 and (-1, 0) gives 180.
        return v.Y >= 0f ? angle : -angle;
    }
}

/// <summary>The mouse wheel: turning, its begin and end frames, its movement and the mouse position.</summary>
public class MouseWheelControl : Control
{
    public float sensivity = 1f;
    [NonSerialized] internal bool present, begin, end;
    [NonSerialized] internal Vector2 position, delta;
    /// <summary>
    /// Lets WheelReset clear once and then blocks it until LateStep lowers the flag, so a repeated
    /// reset in between cannot wipe what FrameStep wrote.
    /// </summary>
    [NonSerialized] internal bool resetDone;

    public bool Present => present;
    public bool Begin => begin;
    public bool End => end;
    public Vector2 Position => position;
    public Vector2 Delta => delta;

    internal void WheelReset()
    {
        if (resetDone) return;
        // The present flag is left alone on purpose: FrameStep compares it with the new scroll to
        // detect the begin and end frames.
        begin = end = false;
        delta = Vector2.Zero;
        resetDone = true;
    }
}

/// <summary>Polls the mouse wheel into a <see cref="MouseWheelControl"/> each frame.</summary>
public class MouseWheel : ControlWriter<MouseWheelControl>
{
    public MouseWheelControl? mouseWheel;

    protected override MouseWheelControl? AuthoredModel => mouseWheel;

    protected override void BeforeUpdate() => model?.WheelReset();

    protected override void FrameStep()
    {
        var m = model!;
        m.position = Input.MousePosition;
        var scroll = Input.MouseScrollDelta;
        if (scroll == Vector2.Zero)
        {
            // For scroll values 0, 1, 1, 0 over four frames, begin is set in the second, present
            // in the second and third, and end in the fourth.
            if (m.present)
            {
                m.end = true;
                m.present = false;
                m.delta = Vector2.Zero;
            }
            return;
        }
        m.delta = scroll;
        // Tested before present is raised, so begin is set only on the first scrolling frame of a
        // run.
        if (!m.present) m.begin = true;
        m.present = true;
    }

    /// <summary>
    /// Allows the next BeforeUpdate to clear the begin and end flags again.
    /// </summary>
    protected override void LateStep() => model!.resetDone = false;
}
