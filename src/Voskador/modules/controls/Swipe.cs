/*
 * Recognises two drag gestures: a quick flick, and a slide along one chosen direction towards a
 * target distance. SwipeZone treats a drag as a candidate, held in potentialSwipe, which its
 * handlers and FrameStep drop as soon as a limit is broken; a candidate that survives to the end
 * of the drag becomes a swipe. SlideZone fixes a target distance when the drag begins and adds up
 * movement as a fraction of it until the slide completes or is cancelled. In both, BeforeUpdate
 * clears the one-frame flags.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace voskador.modules.controls;

/// <summary>A quick straight flick, reported for one frame with its dominant screen axis.</summary>
public class SwipeControl : Control
{
    [NonSerialized] public bool swipeInProgress;
    public float minSwipeSpeed = 1f;
    public float minSwipeDistance = 0.15f;
    public float maxInitiateSwipeDuration = 0.1f;
    public float maxSwipeDuration = 0.3f;
    [NonSerialized] internal bool potentialSwipe;
    [NonSerialized] internal bool swipe;
    [NonSerialized] internal Vector2 direction;
    [NonSerialized] internal bool swipeUp, swipeDown, swipeRight, swipeLeft;

    public event Action<Vector2>? OnSwipe;

    public bool PotentialSwipe => potentialSwipe;
    public bool Swipe => swipe;
    public Vector2 Direction => direction;
    public bool SwipeUp => swipeUp;
    public bool SwipeDown => swipeDown;
    public bool SwipeRight => swipeRight;
    public bool SwipeLeft => swipeLeft;

    internal void RaiseSwipe(Vector2 d) => OnSwipe?.Invoke(d);
}

/// <summary>Recognises swipes on its UI element: limits on the time to start, the duration, each move's speed and the distance.</summary>
public class SwipeZone : ControlWriter<SwipeControl>, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Null when free. A press claims it, and it is released by the end of the drag, or by pointer
    /// up if there was no drag.
    /// </summary>
    [NonSerialized] private int? touchId;
    /// <summary>
    /// Used for two timings in turn: from the press to the start of the drag, then from there on,
    /// with a reset at each start.
    /// </summary>
    [NonSerialized] private float swipeDuration;
    /// <summary>
    /// Counts FrameStep calls since the last drag event.
    /// </summary>
    [NonSerialized] private int inactiveFrames;
    public SwipeControl? control;

    protected override SwipeControl? AuthoredModel => control;

    protected override void BeforeUpdate()
    {
        if (model is null) return;
        model.swipe = false;
        model.direction = Vector2.Zero;
    }

    /// <summary>
    /// One scale for both axes, so a flick of given length counts the same horizontally and
    /// vertically. The floor of 1 avoids dividing by zero when the screen has no size.
    /// </summary>
    private static float ShortSide => Math.Max(1, Math.Min(UiScreen.Width, UiScreen.Height));

    /// <summary>
    /// Only logs the reason; the caller has to drop potentialSwipe itself.
    /// </summary>
    private static void Cancel(string why) => Vosklogger.Debug(ControlsConstants.TAG, why);

    public void OnPointerDown(PointerEventData e)
    {
        if (model is null || touchId is not null) return;
        touchId = e.PointerId;
        swipeDuration = 0f;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (model is null) return;
        // The time is still that since the press. A pointer that rested too long before moving
        // never becomes a candidate.
        if (swipeDuration > model.maxInitiateSwipeDuration)
        {
            Cancel("SWIPE CANCELED, TOO LONG TO INITIATE");
            return;
        }
        model.potentialSwipe = true;
        swipeDuration = 0f;
    }

    public void OnDrag(PointerEventData e)
    {
        if (model is null || touchId != e.PointerId || !model.potentialSwipe) return;
        inactiveFrames = 0;
        if (swipeDuration > model.maxSwipeDuration)
        {
            Cancel("SWIPE CANCELED, TOO LONG");
            model.potentialSwipe = false;
        }
        // Speed over real frame time, so that a paused game (time scale 0) does not divide by zero.
        float dt = Math.Max(Time.UnscaledDeltaTime, 1e-4f);
        // Short sides per second. On a short side of 1080, a move of 27 pixels in 1/60 second
        // gives 1.5 and passes the default 1, while 12 pixels gives about 0.67 and drops the
        // candidate.
        float speed = (e.Delta / ShortSide).Length() / dt;
        if (speed < model.minSwipeSpeed)
        {
            Cancel("SWIPE CANCELED, TOO SLOW");
            model.potentialSwipe = false;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (model is null || touchId != e.PointerId) return;
        // Freed before the candidate test, so a rejected drag does not block the next press.
        touchId = null;
        if (!model.potentialSwipe) return;
        // Measured from the press position, so movement made before the drag was recognised counts
        // too.
        var moved = e.Position - e.PressPosition;
        // With the default 0.15 and a short side of 1080, the pointer must end at least 162 pixels
        // from the press.
        if ((moved / ShortSide).Length() < model.minSwipeDistance)
        {
            Cancel("SWIPE CANCELED, TOO SHORT");
            model.potentialSwipe = false;
            return;
        }
        model.potentialSwipe = false;
        float len = moved.Length();
        var v = len <= 0.00001f ? Vector2.Zero : moved / len;
        model.swipe = true;
        // The dominant part keeps its size from the unit vector, so the length can be below 1: a
        // move of (300, 100) gives about (0.95, 0). A tie goes to the vertical axis.
        model.direction = MathF.Abs(v.X) > MathF.Abs(v.Y) ? new Vector2(v.X, 0f) : new Vector2(0f, v.Y);
        model.RaiseSwipe(model.direction);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // During a drag the id is kept, because OnEndDrag needs it to accept the event and judge
        // the swipe.
        if (model is null || touchId != e.PointerId || e.Dragging) return;
        touchId = null;
    }

    protected override void FrameStep()
    {
        var m = model!;
        swipeDuration += Time.UnscaledDeltaTime;
        if (!m.potentialSwipe) return;
        inactiveFrames++;
        // The fourth step in a row without a drag event drops the candidate, which catches a
        // pointer that stops and so sends no slow moves for OnDrag to reject.
        if (inactiveFrames > 3)
        {
            Cancel("SWIPE CANCELED, NO MOVEMENT ON TOO MUCH FRAMES");
            m.potentialSwipe = false;
        }
    }
}

/// <summary>A steady drag along one direction towards a target distance: begin, progress, completion, cancellation.</summary>
public class SlideControl : Control
{
    public enum SlideDirection { Right = 0, Up = 90, Left = 180, Down = 270 }

    public SlideDirection slideDirection = SlideDirection.Right;
    public float minimumDistance = 0.5f;
    public float maximumDistance = 0.8f;
    public float distancePadding = 0.1f;
    [NonSerialized] internal bool slideBegin;
    [NonSerialized] internal bool slideInProgress;
    [NonSerialized] internal float slideProgress;
    /// <summary>
    /// The latest movement as a fraction of the target distance, like slideProgress, and not in
    /// screen units.
    /// </summary>
    [NonSerialized] internal float slideDelta;
    [NonSerialized] internal bool slideComplete;
    [NonSerialized] internal bool slideCanceled;

    public event Action? OnBeginSlide;
    public event Action<float, float>? OnSlideProgess;
    public event Action? OnSlideComplete;
    public event Action? OnSlideCanceled;

    public bool SlideBegin => slideBegin;
    public bool SlideInProgress => slideInProgress;
    public float SlideProgress => slideProgress;
    public float SlideDelta => slideDelta;
    public bool SlideComplete => slideComplete;
    public bool SlideCanceled => slideCanceled;

    public override void Reset()
    {
        slideBegin = slideInProgress = slideComplete = slideCanceled = false;
        slideProgress = slideDelta = 0f;
    }

    internal void RaiseBegin() => OnBeginSlide?.Invoke();
    internal void RaiseProgress() => OnSlideProgess?.Invoke(slideProgress, slideDelta);
    internal void RaiseComplete() => OnSlideComplete?.Invoke();
    internal void RaiseCanceled() => OnSlideCanceled?.Invoke();
}

/// <summary>Writes a <see cref="SlideControl"/> from the drags on its UI element.</summary>
public class SlideZone : ControlWriter<SlideControl>, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Set by the drag handlers and cleared in FrameStep, so FrameStep can tell a frame without
    /// drag events.
    /// </summary>
    [NonSerialized] private bool eventTriggered;
    /// <summary>
    /// A fraction of the screen's width or height, depending on the slide direction, fixed for the
    /// whole drag.
    /// </summary>
    [NonSerialized] private float targetDistance;
    public SlideControl? control;

    protected override SlideControl? AuthoredModel => control;

    public float TargetDistance => targetDistance;

    protected override void OnModelSet() => model!.Reset();

    protected override void OnEnabled() => model?.Reset();
    /// <summary>
    /// Disabling during a slide clears its state without raising the cancel event.
    /// </summary>
    protected override void OnDisabled() => model?.Reset();

    protected override void BeforeUpdate()
    {
        if (model is null) return;
        model.slideBegin = model.slideComplete = model.slideCanceled = false;
    }

    private static float W => Math.Max(1, UiScreen.Width);
    private static float H => Math.Max(1, UiScreen.Height);

    public void OnBeginDrag(PointerEventData e)
    {
        var m = model;
        if (m is null) return;
        eventTriggered = true;
        m.slideBegin = true;
        m.slideInProgress = true;
        m.slideProgress = 0f;
        var pos = e.Position;
        // Position along the slide direction, 0 at the edge the slide moves away from and 1 at the
        // edge it heads for.
        float p = m.slideDirection switch
        {
            SlideControl.SlideDirection.Left => 1f - pos.X / W,
            SlideControl.SlideDirection.Up => pos.Y / H,
            SlideControl.SlideDirection.Down => 1f - pos.Y / H,
            _ => pos.X / W,
        };
        // The room left ahead, less the padding, held between the two limits. With the defaults,
        // starting at 0.2 gives 0.7, starting at 0.5 gives 0.4 raised to 0.5, and starting at 0.05
        // gives 0.85 lowered to 0.8.
        float target = 1f - p - m.distancePadding;
        if (target < m.minimumDistance) target = m.minimumDistance;
        else if (target > m.maximumDistance) target = m.maximumDistance;
        targetDistance = target;
        m.RaiseBegin();
    }

    public void OnDrag(PointerEventData e)
    {
        var m = model;
        if (m is null || !m.slideInProgress) return;
        eventTriggered = true;
        var d = e.Delta;
        // Movement across the slide direction is ignored, and movement backwards is negative and
        // reduces the progress.
        float along = m.slideDirection switch
        {
            SlideControl.SlideDirection.Left => -d.X / W,
            SlideControl.SlideDirection.Up => d.Y / H,
            SlideControl.SlideDirection.Down => -d.Y / H,
            _ => d.X / W,
        };
        // Moving 0.07 of the screen with a target of 0.7 adds 0.1. A target of 0, possible if the
        // limits are set that low, adds nothing.
        m.slideDelta = targetDistance > 0f ? along / targetDistance : 0f;
        m.slideProgress += m.slideDelta;
        if (m.slideProgress >= 1f)
        {
            m.slideComplete = true;
            m.RaiseComplete();
            // Later drag events and the end of the drag are then ignored, so a completed slide is
            // not also reported as cancelled.
            m.slideInProgress = false;
        }
        // Also raised for the completing move, after the completion event, with a progress that
        // may exceed 1.
        m.RaiseProgress();
    }

    public void OnEndDrag(PointerEventData e)
    {
        var m = model;
        if (m is null || !m.slideInProgress) return;
        m.slideDelta = 0f;
        m.slideInProgress = false;
        m.slideCanceled = true;
        // Keeps FrameStep from clearing the progress at once, so the point of cancellation stays
        // readable until a step without events.
        eventTriggered = true;
        m.RaiseCanceled();
    }

    protected override void FrameStep()
    {
        var m = model!;
        if (!eventTriggered)
        {
            m.slideDelta = 0f;
            // A pointer held still keeps reporting its progress with a delta of 0. Once the slide
            // is over, the progress returns to 0 instead.
            if (m.slideInProgress) m.RaiseProgress();
            else m.slideProgress = 0f;
        }
        eventTriggered = false;
    }
}
