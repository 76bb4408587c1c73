/*
 * Holds one on/off state that clicks and code change through Set, which consults the group,
 * updates the graphic and raises OnValueChanged. The toggle is in its group's list only while
 * enabled, so OnEnable, OnDisable and the Group setter keep that list current. Turning on makes
 * the group turn the others off through their own IsOn setters.
 */
namespace engine.ui;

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
        if (_isOn == value) { UpdateGraphic(); return; }
        // Refuses to turn off the last toggle on in a group that requires one; a toggle not
        // registered there, such as a disabled one, may still go off.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsActiveMember(this) && !g.AnyOtherOn(this))
        {
            UpdateGraphic();
            return;
        }
        // Must precede NotifyOn: the others pass the check above only because AnyOtherOn finds
        // this toggle already on.
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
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
