/*
 * Tracks the enabled toggles that name it as their group, tells Toggle.Set whether another is on,
 * and turns the others off when one goes on.
 */
namespace engine.ui;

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
        // Loops over a copy, since OnValueChanged listeners run inside the setter and may enable
        // or disable toggles, which changes _toggles.
        foreach (var o in _toggles.ToArray()) if (o != on && o.IsOn) o.IsOn = false;
    }

    public Toggle? FirstActive()
    {
        foreach (var o in _toggles) if (o.IsOn) return o;
        return null;
    }

    public void SetAllTogglesOff()
    {
        bool keep = AllowSwitchOff;
        // Without this, Toggle.Set would refuse to turn off the last toggle still on.
        AllowSwitchOff = true;
        foreach (var o in _toggles.ToArray()) o.IsOn = false;
        AllowSwitchOff = keep;
    }
}
