using engine.ui;

namespace pomdrift.gatcha;

/// <summary>A button held down: it tells when the finger goes down on it and when it comes up again.</summary>
public class PushButton : Button
{
    public bool Pushed { get; private set; }

    public event Action? OnPushed;
    public event Action? OnReleased;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsPrimary(e) || !IsInteractable()) return;
        Pushed = true;
        OnPushed?.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!IsPrimary(e) || !Pushed) return;
        if (ReferenceEquals(UiSystem.Events.Selected, Object)) UiSystem.Events.SetSelected(null);
        Release();
    }

    // A button hidden under a held finger lets go: its release would never come.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (Pushed) Release();
    }

    private void Release()
    {
        Pushed = false;
        OnReleased?.Invoke();
    }
}
