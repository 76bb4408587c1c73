using System.Globalization;
using engine;
using engine.ui;

namespace voskador.modules.ingamedebug;

/// <summary>Base of every control of the debug overlay.</summary>
public class DebugElement : Component { }

/// <summary>An element that holds elements under its <see cref="contentParent"/>.</summary>
public abstract class DebugContainer : DebugElement
{
    public RectTransform? contentParent;

    /// <summary>Puts the element under the content, keeping its local placement.</summary>
    public virtual void AddElement(DebugElement element)
    {
        if (contentParent is null || element is null) return;
        element.Transform.SetParent(contentParent.Transform, worldPositionStays: false);
    }

    /// <summary>Destroys the element when it is one of this container's own.</summary>
    public virtual void RemoveElement(DebugElement element)
    {
        if (contentParent is null || element is null || element.Transform.Parent != contentParent.Transform) return;
        SceneObject.Destroy(element.Object);
    }

    public virtual void Clear()
    {
        if (contentParent is null) return;
        var children = contentParent.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) SceneObject.Destroy(children[i].Object);
    }

    public virtual void Delete() => SceneObject.Destroy(Object);
}

/// <summary>The overlay's window: a close button, a frame-rate button and the registered controls.</summary>
public class DebugCanvas : DebugContainer
{
    public Button? closeButton;
    public Button? monitorButton;
    public SceneObject? monitorTemplate;
    public SceneObject? monitorInstance;

    protected override void OnCreate()
    {
        closeButton?.OnClick.AddListener(DebugUI.Close);
        monitorButton?.OnClick.AddListener(ToggleMonitor);
    }

    public void ToggleMonitor()
    {
        if (monitorInstance is { IsAlive: true })
        {
            monitorInstance.SetActive(!monitorInstance.ActiveSelf);
            return;
        }
        if (monitorTemplate is null) return;
        monitorInstance = SceneObject.Instantiate(monitorTemplate);
        monitorInstance.KeepAcrossSceneLoads();
    }
}

/// <summary>A titled group of elements.</summary>
public class DebugRegion : DebugContainer
{
    public Text? label;

    public string Label
    {
        get => label?.Value ?? "";
        set { if (label is not null) label.Value = value; }
    }
}

/// <summary>A line of elements inside a region.</summary>
public class DebugRow : DebugContainer { }

public class DebugLabel : DebugElement
{
    public Text? tmp;

    public string Text
    {
        get => tmp?.Value ?? "";
        set { if (tmp is not null) tmp.Value = value; }
    }
}

public class DebugButton : DebugElement
{
    public Text? label;
    public Button? button;

    public string Label => label?.Value ?? "";

    public void Init(string caption, Action? onClick)
    {
        if (label is not null) label.Value = caption;
        if (onClick is not null) button?.OnClick.AddListener(onClick);
    }

    /// <summary>Clicks the button as a player would (scripted checks and tools).</summary>
    public void Click() => button?.Press();
}

/// <summary>A number shown from a getter and written through a setter.</summary>
public class DebugSlider : DebugElement
{
    public Text? label;
    public Slider? slider;
    public Text? value;
    public Func<float>? getter;

    [NonSerialized] private float shown = float.NaN;

    public void Init(string caption, Func<float>? get, Action<float>? setter, float min, float max)
    {
        if (label is not null) label.Value = caption;
        getter = get;
        if (slider is null) return;
        slider.SetValueWithoutNotify(get?.Invoke() ?? 0f);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(get?.Invoke() ?? 0f);
        ShowValue();
        if (setter is not null) slider.OnValueChanged.AddListener(setter);
    }

    protected override void OnUpdate()
    {
        if (slider is null) return;
        slider.SetValueWithoutNotify(getter?.Invoke() ?? 0f);
        ShowValue();
    }

    // The text is rebuilt only when the number changed, so an idle window allocates nothing.
    private void ShowValue()
    {
        if (slider is null || value is null) return;
        float v = slider.Value;
        if (v.Equals(shown)) return;
        shown = v;
        value.Value = v.ToString("f2", CultureInfo.InvariantCulture);
    }
}

/// <summary>A flag shown from a getter and written through a setter.</summary>
public class DebugToggle : DebugElement
{
    public Text? label;
    public Toggle? toggle;
    public Func<bool>? getter;

    public void Init(string caption, Func<bool>? get, Action<bool>? setter)
    {
        if (label is not null) label.Value = caption;
        getter = get;
        toggle?.SetIsOnWithoutNotify(get?.Invoke() ?? false);
        if (setter is not null) toggle?.OnValueChanged.AddListener(setter);
    }

    protected override void OnUpdate() => toggle?.SetIsOnWithoutNotify(getter?.Invoke() ?? false);
}

/// <summary>A choice among the members of an enumeration, shown from a getter and written through a setter.</summary>
public class DebugEnumPopup : DebugElement
{
    public Text? label;
    public Dropdown? dropdown;
    public Action? updateValue;

    /// <summary>
    /// The options are the members in ascending order of value and the dropdown's index is the member's place
    /// in that list, so enumerations with gaps or negative values map both ways.
    /// </summary>
    public void Init<T>(string caption, Func<T> getter, Action<T>? setter) where T : struct, Enum
    {
        if (label is not null) label.Value = caption;
        if (dropdown is null) return;
        var values = Enum.GetValues<T>().Distinct().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToArray();
        dropdown.ClearOptions();
        dropdown.AddOptions(values.Select(v => v.ToString()));
        var comparer = EqualityComparer<T>.Default;
        updateValue = () =>
        {
            var current = getter();
            for (int i = 0; i < values.Length; i++)
                if (comparer.Equals(values[i], current)) { dropdown.SetValueWithoutNotify(i); return; }
        };
        updateValue();
        if (setter is not null)
            dropdown.OnValueChanged.AddListener(index =>
            {
                if (index >= 0 && index < values.Length) setter(values[index]);
            });
    }

    protected override void OnUpdate() => updateValue?.Invoke();
}

/// <summary>The frame-rate monitor: frames per second over the last half second of real time.</summary>
public class DebugFpsMonitor : Component
{
    public Text? text;

    [ProcessWide("a constant table")]
    private static readonly string[] Labels = BuildLabels();
    [NonSerialized] private int frames;
    [NonSerialized] private double since = -1;

    private static string[] BuildLabels()
    {
        var labels = new string[1001];
        for (int i = 0; i < labels.Length; i++) labels[i] = "FPS " + i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    protected override void OnUpdate()
    {
        double now = Time.RealtimeSinceStartup;
        if (since < 0) { since = now; frames = 0; return; }
        frames++;
        double span = now - since;
        if (span < 0.5) return;
        int fps = (int)Math.Round(frames / span);
        if (text is not null) text.Value = Labels[Math.Clamp(fps, 0, Labels.Length - 1)];
        frames = 0;
        since = now;
    }
}
