using System.Numerics;
namespace engine.ui;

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
    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the object's own graphic when unset.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= GetComponent<Graphic>();
        set { if (_target is not null && _target != value) _target.StateTint = Color.White; _target = value; _shown = (SelectionState)(-1); }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>False skips the colour transition.</summary>
    public bool ColorTransition { get; set; } = true;

    public bool IsPressed => _pressed;

    private Vector2 _restingAt, _restingSize;
    private bool _hasRect, _shownUnderPointer;
    private long _shownAfter;
    private double _restingSince;

    /// <summary>
    /// Whether a press may begin on it now: once it has stood shown at one place and size for a moment (its
    /// screen's entrance over, a pop-in grown to full size; a pulse about its middle neither moves nor resizes it
    /// by much), and a pointer held when it came there has been let go since. A tap meant for the screen before,
    /// or begun before the player could have seen it, does not land on a button that took its place.
    /// </summary>
    public bool AcceptsPress => _hasRect && AtRest(RectTransform.ScreenRect)
        && Time.UnscaledTime - _restingSince >= SettleSeconds
        && (!_shownUnderPointer || UiSystem.Events.Releases > _shownAfter);

    // Pixels a button may drift between frames and still stand at rest.
    private const float RestTolerance = 0.5f;
    // Share of its size a button may grow or shrink and still stand at rest: more than a pulse, less than a pop-in.
    private const float ResizeTolerance = 0.25f;
    // Unscaled seconds a button stands at rest before it takes a press: below a player's reaction to something new,
    // so a press begun sooner was aimed at what stood there before.
    internal const float SettleSeconds = 0.2f;

    private bool AtRest(Rect r)
    {
        if (Vector2.DistanceSquared(r.Center, _restingAt) > RestTolerance * RestTolerance) return false;
        var size = r.Size;
        return MathF.Abs(size.X - _restingSize.X) <= MathF.Max(RestTolerance, _restingSize.X * ResizeTolerance)
            && MathF.Abs(size.Y - _restingSize.Y) <= MathF.Max(RestTolerance, _restingSize.Y * ResizeTolerance);
    }

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Object);

    public SelectionState State => StateFor(IsInteractable());

    private SelectionState StateFor(bool interactable) =>
        !interactable ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : _inside ? SelectionState.Highlighted : SelectionState.Normal;

    protected override void ResetRuntimeState()
    {
        _pressed = _inside = false;
        _hasRect = false;
        _shown = (SelectionState)(-1);
    }

    protected override void OnEnable()
    {
        _hasRect = false;
        ApplyState(instant: true);
    }

    protected override void OnDisable()
    {
        _pressed = _inside = false;
        if (_target is not null) _target.StateTint = Color.White;
        _shown = (SelectionState)(-1);
    }

    protected override void OnUpdate()
    {
        // One walk up the groups for both questions of the frame.
        CanvasGroup.Look(Object, out bool fadedOut, out bool allowsInteraction);
        Settle(fadedOut);
        ApplyState(instant: false, Interactable && allowsInteraction);
        if (_fadeTime < _fadeLength)
        {
            _fadeTime += Time.UnscaledDeltaTime;
            if (TargetGraphic is { } g) g.StateTint = Color.Lerp(_from, _to, _fadeLength <= 0 ? 1f : _fadeTime / _fadeLength);
        }
    }

    /// <summary>Notes where and how large it stands; each time it moves or resizes, since when, and whether a pointer is held then.</summary>
    private void Settle(bool fadedOut)
    {
        // Faded out it is neither laid out nor shown: it has not appeared, and is not placed until it does.
        if (fadedOut) { _hasRect = false; return; }
        var rect = RectTransform.ScreenRect;
        if (_hasRect && AtRest(rect)) return;
        _restingAt = rect.Center;
        _restingSize = rect.Size;
        _restingSince = Time.UnscaledTime;
        _hasRect = true;
        _shownAfter = UiSystem.Events.Releases;
        _shownUnderPointer = UiSystem.Events.AnyPointerDown;
    }

    private void ApplyState(bool instant) => ApplyState(instant, IsInteractable());

    private void ApplyState(bool instant, bool interactable)
    {
        var state = StateFor(interactable);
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
