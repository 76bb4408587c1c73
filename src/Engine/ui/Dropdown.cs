/*
 * Runs a choice list that exists as scene objects just while it is open. A click reaches Show,
 * which builds a blocker and a scrolling list with one Button per option on the root canvas; an
 * item's click sets Value and calls Hide, and a click on the blocker calls Hide alone. Set clamps
 * the value, updates the caption and raises OnValueChanged if the value changed. _list and
 * _blocker are made and cleared together, and disabling or destroying the control also closes the
 * list.
 */
using System.Numerics;

namespace engine.ui;

/// <summary>
/// A choice among text options. A click opens a list under the control (above it when there is no room
/// below) on the root canvas, over a full-window blocker that closes it; picking an item sets <see cref="Value"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private SceneObject? _blocker, _list;

    /// <summary>
    /// Code that edits this list directly has to call RefreshShownValue afterwards, since the list
    /// doesn't report changes.
    /// </summary>
    public List<string> Options { get; private set; } = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    public float ItemHeight { get; set; } = 80f;
    public float MaxListHeight { get; set; } = 600f;
    public float ItemFontSize { get; set; } = 36f;
    public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.95f);
    public Color ItemColor { get; set; } = new(1, 1, 1, 0f);
    public Color SelectedItemColor { get; set; } = new(1, 1, 1, 0.2f);
    public Color ItemTextColor { get; set; } = Color.White;

    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>The open list's root (tests and styling), or null.</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. No options are handled apart, as
        // Math.Clamp throws for a maximum of -1.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Set directly, so OnValueChanged isn't raised.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index check matters when Options was shortened from outside and _value hasn't been
        // clamped since.
        if (CaptionText is not null) CaptionText.Value = Options.Count > 0 && _value < Options.Count ? Options[_value] : "";
    }

    protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        OnValueChanged = OnValueChanged.Copy();
        Options = new List<string>(Options);
        // Drops the references without destroying the objects, unlike Hide.
        _blocker = _list = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsPrimary(e) || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || Options.Count == 0) return;
        var canvas = Canvas?.RootCanvas;
        if (canvas is null) return;
        var root = canvas.RectTransform;
        // Brings the layout up to date first, because the corners read below decide where the list
        // goes.
        canvas.LayoutNow();

        _blocker = new SceneObject("Dropdown Blocker", canvas.Object);
        var brt = _blocker.AddComponent<RectTransform>();
        brt.Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // The control's corners in the canvas's space.
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        var inv = canvas.Transform.WorldToLocal;
        var bl = Vector3.Transform(corners[0], inv);
        var tr = Vector3.Transform(corners[2], inv);
        var rootRect = root.Rect;
        float width = tr.X - bl.X;
        float height = MathF.Min(MaxListHeight, ItemHeight * Options.Count);
        // Opens upwards only if the list doesn't fit below but does fit above. In a canvas from
        // -960 to 960, a control from -700 to -600 with a list 400 high would reach down to -1100,
        // so the list opens above and ends at -200.
        bool below = bl.Y - height >= rootRect.Y || tr.Y + height > rootRect.YMax;

        // Made after the blocker, so as a later sibling it lies over it and gets the presses
        // first.
        _list = new SceneObject("Dropdown List", canvas.Object);
        var lrt = _list.AddComponent<RectTransform>();
        // Anchored at the canvas's pivot, so the anchored position is the canvas-space point itself.
        lrt.AnchorMin = lrt.AnchorMax = root.Pivot;
        lrt.Pivot = below ? new Vector2(0f, 1f) : new Vector2(0f, 0f);
        lrt.SizeDelta = new Vector2(width, height);
        lrt.AnchoredPosition = below ? new Vector2(bl.X, bl.Y) : new Vector2(bl.X, tr.Y);
        _list.AddComponent<Image>().Color = ListColor;
        _list.AddComponent<RectMask>();
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var content = new SceneObject("Content", _list);
        var crt = content.AddComponent<RectTransform>();
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1f);
        crt.SizeDelta = new Vector2(0, ItemHeight * Options.Count);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        scroll.Content = crt;

        var font = CaptionText?.Font;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject("Item " + i, content);
            item.AddComponent<RectTransform>();
            item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var img = item.AddComponent<Image>();
            img.Color = i == _value ? SelectedItemColor : ItemColor;
            var button = item.AddComponent<Button>();
            // A copy for each item: the lambdas would otherwise share i and, once the loop is
            // over, pass Options.Count, which Set clamps to the last option.
            int index = i;
            button.OnClick.AddListener(() => { Value = index; Hide(); });
            var label = new SceneObject("Label", item);
            var lr = label.AddComponent<RectTransform>();
            lr.Stretch();
            lr.OffsetMin = new Vector2(20, 0); lr.OffsetMax = new Vector2(-20, 0);
            var text = label.AddComponent<Text>();
            if (font is not null) text.Font = font;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.RaycastTarget = false;
            text.Value = Options[i];
        }
        canvas.LayoutNow();
        float itemTop = _value * ItemHeight;
        // Scrolls the chosen item to the top as far as the list allows. With 20 items of 80 in a
        // height of 600, 1000 can be scrolled: value 5 gives 1 - 400 / 1000 = 0.6, and value 15 is
        // clamped to 0. A list that fits is skipped, which also avoids dividing by zero.
        if (height < ItemHeight * Options.Count && Options.Count > 1)
            scroll.VerticalNormalizedPosition = 1f - MathUtil.Clamp01(itemTop / (ItemHeight * Options.Count - height));
    }

    /// <summary>
    /// Both fields are null while closed, so a repeated call does nothing.
    /// </summary>
    public void Hide()
    {
        if (_list is not null) SceneObject.Destroy(_list);
        if (_blocker is not null) SceneObject.Destroy(_blocker);
        // Hidden at once; the objects go at the end of the frame.
        _list?.SetActive(false);
        _blocker?.SetActive(false);
        _list = _blocker = null;
    }

    protected override void OnDestroy() => Hide();
}
