/*
 * Implements the interactive controls Button, Toggle and Slider and the events they raise.
 * EventSystem calls the pointer methods; Selectable turns them into a state and fades the target
 * graphic's tint towards that state's colour, while the subclass reacts and invokes its UiEvent.
 * Subclasses that override OnEnable, OnDisable, OnPointerDown or ResetRuntimeState call the base
 * method, since the pressed, hover and fade fields live there. Toggles register with their
 * ToggleGroup while enabled, and switching one on makes the group switch the others off.
 */
using System.Numerics;

namespace engine.ui;

/// <summary>A list of listeners; a failing listener is logged and the others still run.</summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    /// <summary>
    /// Delegates compare by method and target, and just the first match goes: removing A from A, B,
    /// A leaves B, A. A listener that isn't in the list changes nothing.
    /// </summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        // Listeners may add or remove during the run: one added now waits for the next Invoke, one
        // removed now is still called this time.
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// Shares the array, which is enough because a later change on either event replaces its own
    /// reference and leaves the other alone.
    /// </summary>
    internal UiEvent Copy() => new() { _listeners = _listeners };
}

/// <summary>A list of listeners taking a value; a failing listener is logged and the others still run.</summary>
public sealed class UiEvent<T>
{
    /// <summary>
    /// Replaced on a change, not written into, as in UiEvent.
    /// </summary>
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal UiEvent<T> Copy() => new() { _listeners = _listeners };
}

/// <summary>Colours of a control per state, multiplied into its target graphic, with a fade in unscaled time.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;
    public float ColorMultiplier;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls: interactable switch (also off under a non-interactable canvas group), press and
/// hover state, and the colour transition of <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _target;
    private bool _pressed, _inside;
    private Color _from = Color.White, _to = Color.White;
    private float _fadeTime, _fadeLength;
    /// <summary>
    /// The state last handled by ApplyState; -1 matches no SelectionState and so forces the next
    /// call to apply the colour.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the object's own graphic when unset.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= GetComponent<Graphic>();
        // The old graphic goes back to white, or it would keep the tint of the last state;
        // resetting _shown makes the next ApplyState tint the new one.
        set { if (_target is not null && _target != value) _target.StateTint = Color.White; _target = value; _shown = (SelectionState)(-1); }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>False skips the colour transition.</summary>
    public bool ColorTransition { get; set; } = true;

    public bool IsPressed => _pressed;

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Object);

    /// <summary>
    /// Disabled wins over Pressed, and Pressed over Highlighted. _pressed outlasts a spell of being
    /// non-interactable, so a control made interactable again while still held shows Pressed.
    /// </summary>
    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : _inside ? SelectionState.Highlighted : SelectionState.Normal;

    protected override void ResetRuntimeState()
    {
        _pressed = _inside = false;
        _shown = (SelectionState)(-1);
    }

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        // EventSystem skips inactive handlers, so a release or exit may not arrive while disabled;
        // a flag left set would show the control pressed on its return.
        _pressed = _inside = false;
        if (_target is not null) _target.StateTint = Color.White;
        _shown = (SelectionState)(-1);
    }

    protected override void OnUpdate()
    {
        // Polled here because a change of Interactable or of a canvas group makes no call to this
        // class.
        ApplyState(instant: false);
        if (_fadeTime < _fadeLength)
        {
            _fadeTime += Time.UnscaledDeltaTime;
            if (TargetGraphic is { } g) g.StateTint = Color.Lerp(_from, _to, _fadeLength <= 0 ? 1f : _fadeTime / _fadeLength);
        }
    }

    private void ApplyState(bool instant)
    {
        var state = State;
        if (state == _shown) return;
        _shown = state;
        var g = TargetGraphic;
        if (g is null || !ColorTransition) return;
        var cb = Colors;
        var c = state switch
        {
            SelectionState.Pressed => cb.Pressed,
            SelectionState.Highlighted => cb.Highlighted,
            SelectionState.Disabled => cb.Disabled,
            _ => cb.Normal,
        } * cb.ColorMultiplier;
        // Starts from the tint now on the graphic, so a state change in the middle of a fade goes
        // on from there without a jump.
        _from = g.StateTint;
        _to = c;
        _fadeTime = 0f;
        _fadeLength = instant ? 0f : cb.FadeDuration;
        if (_fadeLength <= 0f) g.StateTint = c;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.PointerId == -2 || e.PointerId == -3) return;
        _pressed = true;
        ApplyState(instant: false);
    }

    /// <summary>
    /// EventSystem sends the release to the handler of the object first pressed, wherever the
    /// pointer is by then, so _pressed is cleared also after sliding off the control.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == -2 || e.PointerId == -3) return;
        _pressed = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData e) { _inside = true; ApplyState(instant: false); }
    public virtual void OnPointerExit(PointerEventData e) { _inside = false; ApplyState(instant: false); }

    /// <summary>True for a press of the primary pointer (left button or a touch).</summary>
    protected static bool IsPrimary(PointerEventData e) => e.PointerId != -2 && e.PointerId != -3;
}

/// <summary>A push button: raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private List<TaskCompletionSource>? _waiters;

    public UiEvent OnClick { get; private set; } = new();

    protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        // A separate event with the same listeners, so those added here later don't reach a holder
        // of the previous one.
        OnClick = OnClick.Copy();
        _waiters = null;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsPrimary(e) || !IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Clicks the button from code, as a pointer would.</summary>
    public void Press()
    {
        OnClick.Invoke();
        var waiters = _waiters;
        if (waiters is null || waiters.Count == 0) return;
        // Cleared before completing: a continuation can run inside TrySetResult and call
        // WaitForClick again, and that new waiter has to go into a new list and wait for the next
        // click.
        _waiters = null;
        foreach (var w in waiters) w.TrySetResult();
    }

    /// <summary>
    /// Removes the waiter so that the list doesn't hold it until the next click. If the click came
    /// first, both calls do nothing.
    /// </summary>
    private void Cancel(TaskCompletionSource tcs, CancellationToken token)
    {
        _waiters?.Remove(tcs);
        tcs.TrySetCanceled(token);
    }

    /// <summary>Completes at the next click; cancelled by the token or when the button is destroyed.</summary>
    public Task WaitForClick(CancellationToken cancellation = default)
    {
        if (!IsAlive) return Task.FromCanceled(new CancellationToken(true));
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var tcs = new TaskCompletionSource();
        (_waiters ??= new List<TaskCompletionSource>()).Add(tcs);
        if (cancellation.CanBeCanceled) Register(tcs, cancellation);
        Register(tcs, DestroyToken);
        return tcs.Task;
    }

    private void Register(TaskCompletionSource tcs, CancellationToken token)
    {
        var context = EngineHost.Current?.Context;
        var reg = token.Register(() =>
        {
            // The waiter list is main-thread state; a token cancelled elsewhere hands over to the loop.
            if (context is null || context.IsMainThread) Cancel(tcs, token);
            else context.Post(_ => Cancel(tcs, token), null);
        });
        // Ends the registration once the task is done by any route; otherwise a long-lived token
        // would keep the button and the task reachable after the click.
        tcs.Task.ContinueWith(static (_, r) => ((CancellationTokenRegistration)r!).Dispose(), reg,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.Register(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // No change and no event, but the mark is refreshed in case Graphic was assigned after the
        // value.
        if (_isOn == value) { UpdateGraphic(); return; }
        // Refuses to switch off the last toggle that is on in a group that must keep one. A toggle
        // that isn't registered, such as a disabled one, may go off.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsActiveMember(this) && !g.AnyOtherOn(this))
        {
            UpdateGraphic();
            return;
        }
        // Set before NotifyOn, because without AllowSwitchOff the others may go off only if
        // AnyOtherOn finds this toggle on. With B on, switching A on first turns B off and raises
        // B's event, even under SetIsOnWithoutNotify; A's own event comes last.
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        // Switches the graphic's whole object, so the mark needs an object of its own: on the
        // toggle's object, switching off would disable the toggle too.
        if (Graphic is not null) Graphic.Object.SetActive(_isOn);
    }

    protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        OnValueChanged = OnValueChanged.Copy();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsPrimary(e) || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UiBehaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    protected override void ResetRuntimeState() => _toggles.Clear();

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    internal bool IsActiveMember(Toggle t) => _toggles.Contains(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return true;
        return false;
    }

    internal void NotifyOn(Toggle on)
    {
        // Goes over a copy, because switching a toggle off runs listeners that may add or remove
        // members, and a List changed during foreach throws.
        foreach (var o in _toggles.ToArray()) if (o != on && o.IsOn) o.IsOn = false;
    }

    public Toggle? FirstActive()
    {
        foreach (var o in _toggles) if (o.IsOn) return o;
        return null;
    }

    public void SetAllTogglesOff()
    {
        // Without AllowSwitchOff, Toggle.Set would refuse to switch off the last one, so the rule
        // is lifted for the loop and the caller's setting put back afterwards.
        bool keep = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var o in _toggles.ToArray()) o.IsOn = false;
        AllowSwitchOff = keep;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, set by pressing or dragging over the slider's rectangle.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _whole;

    /// <summary>Stretched from the start to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors are set).</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Changing a limit applies the value again and may raise the event. Setting MinValue to 20
    /// while MaxValue is still 1 turns a value of 0 into 1.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => MathUtil.Approximately(_min, _max) ? 0f : MathUtil.InverseLerp(_min, _max, _value);
        // Clamped, so that a pointer dragged past an end holds the value at that end.
        set => Value = MathUtil.LerpUnclamped(_min, _max, MathUtil.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws if its minimum exceeds its maximum, so the limits are sorted first: a
        // slider from 10 to 0 clamps to 0 to 10.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since new limits move the fill and the handle all the
        // same.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        OnValueChanged = OnValueChanged.Copy();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At n = 0.25 the fill spans anchors 0 to 0.25 on the axis, or 0.75 to 1 when
            // reversed.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float p = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, p); SetAxis(ref max, axis, p);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    private void SetFromPointer(PointerEventData e)
    {
        var rt = RectTransform;
        if (!rt.ScreenPointToLocal(e.Position, out var local)) return;
        var r = rt.Rect;
        // The pointer's place as a fraction of the rectangle from its low edge, or 0 for a
        // rectangle without size. With r.X = -50, a width of 200 and local.X = 0, n is 0.25;
        // reversed it is 0.75, which limits of 0 and 10 turn into 7.5.
        float n = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        if (Reversed) n = 1f - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsPrimary(e) && IsInteractable()) SetFromPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsPrimary(e) && IsActiveAndEnabled && IsInteractable()) SetFromPointer(e);
    }
}
