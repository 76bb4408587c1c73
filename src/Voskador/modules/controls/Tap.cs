/*
 * Turns pointer and key presses into state that readers can poll or follow through events. The
 * control classes hold the state, and the zones and the key writer fill it from input.
 * BeforeUpdate prepares the model for the new frame, and FrameStep adds unscaled time to the
 * durations while a press lasts. TapZone raises its events inside the pointer handlers, whereas
 * LongPressZone only sets flags there and raises its events in FrameStep, so its handlers must run
 * between BeforeUpdate and FrameStep.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace voskador.modules.controls;

/// <summary>A press, its duration, its release, and whether the release was a tap (short and not a drag).</summary>
public class TapControl : Control
{
    /// <summary>
    /// Upper limit in seconds, exclusive: with 0.3 a release after 0.2 is a tap, one at exactly the
    /// limit is not.
    /// </summary>
    public float cancelTapDuration = 0.3f;
    [NonSerialized] internal bool down;
    [NonSerialized] internal bool press;
    [NonSerialized] internal float pressDuration;
    [NonSerialized] internal bool up;
    [NonSerialized] internal bool tap;
    [NonSerialized] internal float tapDuration;
    [NonSerialized] internal Vector2 position;
    [NonSerialized] internal Ray ray;

    public event Action? OnDown;
    public event Action? OnUp;
    public event Action? OnTap;

    public float CancelTapDuration => cancelTapDuration;
    public bool Down => down;
    public bool Press => press;
    public float PressDuration => pressDuration;
    public bool Up => up;
    public bool Tap => tap;
    public float TapDuration => tapDuration;
    public Vector2 Position => position;
    public Ray Ray => ray;

    /// <summary>
    /// Clears a press under way without setting up or raising OnUp, so listeners get no release for
    /// it.
    /// </summary>
    public override void Reset()
    {
        tap = up = down = press = false;
        tapDuration = pressDuration = 0f;
        position = Vector2.Zero;
    }

    protected override void FrameReset()
    {
        down = false;
        // The final durations stay readable together with the up flag and are zeroed only at the
        // following reset.
        if (up) tapDuration = pressDuration = 0f;
        up = false;
        tap = false;
        // While the press lasts the position is kept, since a pointer that does not move writes no
        // new one.
        if (!press) position = Vector2.Zero;
    }

    /// <summary>Waits frame by frame until a tap or the cancellation; ends normally either way.</summary>
    public async Task WaitForTap(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            // The wait comes before the check, so a tap already flagged at the time of the call is
            // not noticed unless it is still set a frame later. Callers must look at the token to
            // tell a tap from a cancellation.
            await Wait.NextFrame();
            if (Tap || token.IsCancellationRequested) return;
        }
    }

    internal void RaiseDown() => OnDown?.Invoke();
    internal void RaiseUp() => OnUp?.Invoke();
    internal void RaiseTap() => OnTap?.Invoke();
}

/// <summary>Writes a <see cref="TapControl"/> from its UI element; follows the model's switch.</summary>
public class TapZone : ControlWriter<TapControl>, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public TapControl? control;
    public bool autoDestroyOnFirstTap;
    /// <summary>
    /// The pointer that owns the press, null when none does; a second finger is ignored until the
    /// owner is released.
    /// </summary>
    [NonSerialized] private int? touchId;
    private Action<bool>? toggleHandler;

    protected override TapControl? AuthoredModel => control;

    public int? Owner => touchId;

    protected override bool StepsWhileEnabled => true;

    protected override void OnEnabled()
    {
        model?.Reset();
    }

    protected override void OnDisabled()
    {
        model?.Reset();
        model?.OnLateUpdate();
    }

    /// <summary>
    /// Takes over the switch state the model already has; later changes arrive through the handler
    /// set in OnWire.
    /// </summary>
    protected override void OnModelSet() => Enabled = model!.Enabled;

    protected override void OnWire()
    {
        // One delegate is created and kept, so that OnUnwire removes the same instance that was
        // added.
        toggleHandler ??= on => Enabled = on;
        model!.OnToggleEnabled += toggleHandler;
    }

    protected override void OnUnwire()
    {
        if (toggleHandler is not null) model!.OnToggleEnabled -= toggleHandler;
    }

    protected override void BeforeUpdate() => model?.BeforeUpdateReset();

    public void OnPointerDown(PointerEventData e)
    {
        if (model is null || touchId is not null) return;
        var m = model;
        touchId = e.PointerId;
        m.tapDuration = 0f;
        m.pressDuration = 0f;
        m.down = true;
        m.press = true;
        m.position = e.Position;
        m.ray = ControlRay.From(e.EnterEventCamera, e.Position);
        m.RaiseDown();
    }

    public void OnDrag(PointerEventData e)
    {
        if (model is null || touchId is null) return;
        model.position = e.Position;
        model.ray = ControlRay.From(e.PressEventCamera, e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // With no owner the comparison of null with an id is also unequal, so a release without a
        // press is dropped here.
        if (model is null || touchId != e.PointerId) return;
        var m = model;
        touchId = null;
        m.press = false;
        m.up = true;
        m.position = e.Position;
        m.ray = ControlRay.From(e.PressEventCamera, e.Position);
        m.RaiseUp();
        // Ten steps of 0.016 s give 0.16, below 0.3, hence a tap. A press released before any
        // FrameStep has duration 0 and passes too, while a drag is refused however short it was.
        if (m.tapDuration < m.cancelTapDuration && !e.Dragging)
        {
            m.tap = true;
            m.RaiseTap();
            // Comes after RaiseTap, so the tap listeners have run before the destruction is
            // requested.
            if (autoDestroyOnFirstTap) SceneObject.Destroy(Object);
        }
    }

    protected override void FrameStep()
    {
        var m = model!;
        if (!m.press) return;
        // Unscaled time keeps the durations growing when the game's time scale is zero.
        m.tapDuration += Time.UnscaledDeltaTime;
        m.pressDuration += Time.UnscaledDeltaTime;
    }

    protected override void LateStep() => model!.OnLateUpdate();
}

/// <summary>Writes a <see cref="TapControl"/> from one keyboard key.</summary>
public class TapKey : ControlWriter<TapControl>
{
    public TapControl? tapControl;
    public Key key = Key.None;

    protected override TapControl? AuthoredModel => tapControl;

    protected override void BeforeUpdate() => model?.BeforeUpdateReset();

    protected override void FrameStep()
    {
        if (key == Key.None) return;
        var m = model!;
        if (Input.GetKeyDown(key))
        {
            m.tapDuration = 0f;
            m.down = true;
            m.press = true;
            m.pressDuration = 0f;
            m.position = Input.MousePosition;
            m.RaiseDown();
        }
        // Sets press again from the held key, so a press survives a model reset, though without a
        // new down. The frame of the key press already counts towards both durations.
        if (Input.GetKey(key))
        {
            m.press = true;
            m.tapDuration += Time.UnscaledDeltaTime;
            m.pressDuration += Time.UnscaledDeltaTime;
        }
        // Checked last, so a key that goes down and up within one frame raises down, then up, then
        // tap.
        if (Input.GetKeyUp(key))
        {
            m.press = false;
            m.up = true;
            m.position = Input.MousePosition;
            m.RaiseUp();
            if (m.tapDuration < m.cancelTapDuration)
            {
                m.tap = true;
                m.RaiseTap();
            }
        }
    }

    protected override void LateStep() => model!.OnLateUpdate();
}

/// <summary>A press held long enough, with its progress while it fills.</summary>
public class LongPressControl : Control
{
    public float longPressTriggerDuration = 0.5f;
    [NonSerialized] internal float progress;
    [NonSerialized] internal float duration;
    [NonSerialized] internal bool onDown;
    [NonSerialized] internal bool isDown;
    /// <summary>
    /// Set only in the step where the hold completes, whereas isLongPress stays set until the press
    /// has ended.
    /// </summary>
    [NonSerialized] internal bool onLongPress;
    [NonSerialized] internal bool isLongPress;
    [NonSerialized] internal bool onUp;
    [NonSerialized] internal bool isUp;

    public event Action<float>? OnProgress;
    public event Action? OnDownEvent;
    public event Action? OnLongPressEvent;
    public event Action? OnUpEvent;

    public float Progress => progress;
    public float Duration => duration;
    public bool OnDown => onDown;
    public bool IsDown => isDown;
    public bool OnLongPress => onLongPress;
    public bool IsLongPress => isLongPress;
    public bool OnUp => onUp;
    public bool IsUp => isUp;

    internal void RaiseProgress(float p) => OnProgress?.Invoke(p);
    internal void RaiseDown() => OnDownEvent?.Invoke();
    internal void RaiseLongPress() => OnLongPressEvent?.Invoke();
    internal void RaiseUp() => OnUpEvent?.Invoke();
}

/// <summary>Writes a <see cref="LongPressControl"/>; a drag ends the press like a release.</summary>
public class LongPressZone : ControlWriter<LongPressControl>, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler
{
    public LongPressControl? control;
    [NonSerialized] private int? currentTouch;
    /// <summary>
    /// Remembers that a filled progress was cleared, so that FrameStep reports the drop to
    /// listeners once.
    /// </summary>
    [NonSerialized] private bool progressReset;

    protected override LongPressControl? AuthoredModel => control;

    protected override void BeforeUpdate()
    {
        var m = model;
        if (m is null) return;
        m.onDown = m.onUp = m.onLongPress = false;
        if (!m.isDown)
        {
            // Must be tested before progress is zeroed below: a release at 0.6 leads to one
            // OnProgress call with 0.
            if (m.progress > 0f) progressReset = true;
            m.isLongPress = false;
            m.progress = 0f;
            m.duration = 0f;
        }
        else m.isUp = true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (model is null || currentTouch is not null) return;
        var m = model;
        currentTouch = e.PointerId;
        m.isLongPress = false;
        m.onUp = m.isUp = false;
        m.progress = 0f;
        m.onDown = m.isDown = true;
        m.duration = 0f;
    }

    public void OnPointerUp(PointerEventData e) => Release(e);

    public void OnBeginDrag(PointerEventData e) => Release(e);

    /// <summary>
    /// Giving up the owner at the start of a drag makes the later pointer-up fail the id test, so
    /// one press is released only once.
    /// </summary>
    private void Release(PointerEventData e)
    {
        if (model is null || currentTouch != e.PointerId) return;
        currentTouch = null;
        model.isDown = false;
        model.onUp = model.isUp = true;
    }

    protected override void FrameStep()
    {
        var m = model!;
        // Down goes before up, so a press and release that both arrived since the last step are
        // still reported in order.
        if (m.onDown) m.RaiseDown();
        if (m.onUp) m.RaiseUp();
        if (progressReset)
        {
            m.RaiseProgress(m.progress);
            progressReset = false;
        }
        if (!m.isDown) return;
        m.duration += Time.UnscaledDeltaTime;
        // With a trigger of 0.5 s, a hold of 0.25 s gives 0.5. A trigger of zero gives infinity or
        // NaN, which fails both comparisons below and completes the press at once; a negative one
        // keeps progress at 0.
        float p = m.duration / m.longPressTriggerDuration;
        if (p < 0f)
        {
            m.progress = 0f;
            m.RaiseProgress(0f);
            return;
        }
        if (p < 1f)
        {
            m.progress = p;
            m.RaiseProgress(p);
            return;
        }
        m.progress = 1f;
        // Progress 1 and the long press are reported once per press; isLongPress is set after the
        // events, so handlers still read it as false.
        if (!m.isLongPress)
        {
            m.onLongPress = true;
            m.RaiseProgress(1f);
            m.RaiseLongPress();
        }
        m.isLongPress = true;
    }
}
