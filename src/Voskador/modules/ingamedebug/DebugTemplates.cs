/*
 * Builds the overlay's template objects in code and registers one builder per resource name.
 * Register has to run before DebugUI initialises, because DebugUI checks that every name is
 * registered and disables the whole overlay if one is missing. Each builder creates a root, hangs
 * pieces under it with the small layout helpers, then adds the matching Debug component and fills
 * its public fields. Those fields are how the controls reach their widgets later: Init and the
 * update methods skip a null field silently, so a forgotten assignment shows up as a dead control,
 * not an error.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace voskador.modules.ingamedebug;

/// <summary>
/// The overlay's default templates, built by code: a dark window with a title bar (frame-rate and close
/// buttons) over a scrolling column, titled regions, rows that share their width between their controls,
/// and one template per control. The game registers them as resources at start.
/// </summary>
public static class DebugTemplates
{
    public static readonly Color WindowColor = new(0.07f, 0.08f, 0.12f, 0.94f);
    public static readonly Color BarColor = new(0.16f, 0.18f, 0.26f, 1f);
    public static readonly Color RegionColor = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color ButtonColor = new(0.28f, 0.45f, 0.78f, 1f);
    public static readonly Color TrackColor = new(0.25f, 0.27f, 0.33f, 1f);
    public static readonly Color AccentColor = new(1f, 0.62f, 0.2f, 1f);
    public static readonly Color TextColor = new(0.94f, 0.95f, 0.98f, 1f);

    /// <summary>
    /// Sizes here are in units of the 1080 by 1920 reference resolution. This one is also the
    /// largest size a shrinking button caption may take and the size of dropdown items.
    /// </summary>
    public const float FontSize = 34f;
    /// <summary>
    /// Shared by rows and the controls meant to sit in them, so a control fills its row's height
    /// exactly.
    /// </summary>
    public const float ControlHeight = 84f;
    /// <summary>
    /// The monitor's canvas takes this value plus one, which keeps it above the window.
    /// </summary>
    public const int SortOrder = 30000;

    /// <summary>Registers every template under its resource name (the monitor goes with the window).</summary>
    public static void Register()
    {
        // Each call passes the method itself, not a built object. The name and the component must
        // agree: DebugUI loads the object by name and asks it for that component, and counts the
        // template as missing if it isn't there.
        Resources.Register(DebugUI.DEBUG_CANVAS, BuildCanvas);
        Resources.Register(DebugUI.DEBUG_REGION, BuildRegion);
        Resources.Register(DebugUI.DEBUG_ROW, BuildRow);
        Resources.Register(DebugUI.DEBUG_LABEL, BuildLabel);
        Resources.Register(DebugUI.DEBUG_BUTTON, BuildButton);
        Resources.Register(DebugUI.DEBUG_SLIDER, BuildSlider);
        Resources.Register(DebugUI.DEBUG_TOGGLE, BuildToggle);
        Resources.Register(DebugUI.DEBUG_ENUM_POPUP, BuildEnumPopup);
    }

    // ------------------------------------------------------------ pieces

    private static RectTransform Rect(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>Anchored between two fractions of the parent, with pixel insets from those anchors.</summary>
    private static RectTransform Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        // Anchors go first because the offsets at the end are measured from them. Each layout
        // value is overwritten, so a rect may be placed twice, as callers do to narrow a Label.
        // Example: anchors (0,1) to (1,1) with offsets (0,-110) to (0,0) give a full-width strip
        // 110 high, hanging from the parent's top edge.
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>
    /// The text fills its parent at first; callers that want a smaller area call Place again on its
    /// RectTransform.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, TextAnchor alignment = TextAnchor.MiddleLeft, float size = FontSize)
    {
        var rt = Place(Rect(parent, name), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = rt.Object.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = TextColor;
        // Text ignores the pointer, so a press on a caption reaches the button or toggle behind
        // it.
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>
    /// Minimum and preferred height are equal, so a layout group that runs short of room can't
    /// squeeze the control. Callers keep the default width weight of 1, so controls in one row
    /// weigh the same when spare width is shared out.
    /// </summary>
    private static void Height(SceneObject obj, float height, float flexibleWidth = 1f)
    {
        var le = obj.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        le.MinHeight = height;
        le.FlexibleWidth = flexibleWidth;
    }

    /// <summary>
    /// Leaves the button unplaced; the caller must call Place on it.
    /// </summary>
    private static Button TextButton(SceneObject parent, string name, string caption, out Text label)
    {
        var rt = Rect(parent, name);
        rt.Object.AddComponent<Image>().Color = ButtonColor;
        var button = rt.Object.AddComponent<Button>();
        label = Label(rt.Object, "Label", caption, TextAnchor.MiddleCenter);
        return button;
    }

    // ------------------------------------------------------------ templates

    private static SceneObject BuildCanvas()
    {
        var root = SceneObject.CreateTemplate(DebugUI.DEBUG_CANVAS);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        // Zero matches the width alone: the canvas is 1080 units wide on any screen and only its
        // height in units varies. A screen 2160 pixels wide draws at scale 2.
        canvas.MatchWidthOrHeight = 0f;

        var window = Place(Rect(root, "Window"), Vector2.Zero, Vector2.One, new Vector2(30, 30), new Vector2(-30, -30));
        window.Object.AddComponent<Image>().Color = WindowColor;

        var bar = Place(Rect(window.Object, "Bar"), new Vector2(0, 1), Vector2.One, new Vector2(0, -110), Vector2.Zero);
        bar.Object.AddComponent<Image>().Color = BarColor;
        // The right inset of 400 keeps the title clear of the monitor button, whose left edge lies
        // 330 from the bar's right end.
        Place(Label(bar.Object, "Title", "DEBUG", TextAnchor.MiddleLeft, 44f).RectTransform, Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-400, 0));
        var monitor = TextButton(bar.Object, "Monitor", "FPS", out _);
        // Both buttons are anchored to the bar's right edge. This one spans 330 to 130 from it,
        // 200 wide, and the close button spans 110 to 14, leaving a gap of 20.
        Place(monitor.RectTransform, new Vector2(1, 0), Vector2.One, new Vector2(-330, 14), new Vector2(-130, -14));
        var close = TextButton(bar.Object, "Close", "X", out _);
        close.GetComponent<Image>()!.Color = new Color(0.75f, 0.25f, 0.3f, 1f);
        Place(close.RectTransform, new Vector2(1, 0), Vector2.One, new Vector2(-110, 14), new Vector2(-14, -14));

        // The top inset of 130 is the bar's 110 plus a gap of 20; change it together with the
        // bar's height.
        var viewport = Place(Rect(window.Object, "Viewport"), Vector2.Zero, Vector2.One, new Vector2(20, 20), new Vector2(-20, -130));
        // An almost clear image gives the viewport a surface to touch, so a drag that starts
        // between controls can still scroll.
        viewport.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        viewport.Object.AddComponent<RectMask>().ShowGraphic = false;
        var content = Rect(viewport.Object, "Content");
        // Anchored and pivoted at the top, so the column grows downwards as controls are added and
        // its first entry stays in place.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 18;
        column.ChildForceExpandHeight = false;
        // Both vertical anchors are 1 and the size is zero, so without this fitter the content
        // would have no height and nothing to scroll.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.Object.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var debugCanvas = root.AddComponent<DebugCanvas>();
        // Controls go under the scrolling column, not the root, so Clear destroys them and leaves
        // the title bar alone.
        debugCanvas.contentParent = content;
        debugCanvas.closeButton = close;
        debugCanvas.monitorButton = monitor;
        // Not registered by name: the window carries it, and DebugCanvas.ToggleMonitor
        // instantiates it on first use.
        debugCanvas.monitorTemplate = BuildMonitor();
        return root;
    }

    /// <summary>
    /// A separate root with its own canvas, so the monitor stays visible when the window is hidden.
    /// </summary>
    private static SceneObject BuildMonitor()
    {
        var root = SceneObject.CreateTemplate("[VOSKADOR][FPS MONITOR]");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder + 1;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        // Bottom left, clear of the window's title bar, so it reads the same with the window open or closed.
        var box = Place(Rect(root, "Box"), Vector2.Zero, Vector2.Zero, new Vector2(40, 40), new Vector2(280, 120));
        box.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var text = Label(box.Object, "Text", "FPS", TextAnchor.MiddleCenter, 40f);
        text.Color = AccentColor;
        root.AddComponent<DebugFpsMonitor>().text = text;
        return root;
    }

    /// <summary>
    /// Two nested columns: the outer one stacks the header over the content, the inner one stacks
    /// the region's controls. No height is fixed on the root; it follows from the children. With
    /// one 84-high row it is 10 + 56 + 10 + 84 + 16 = 176.
    /// </summary>
    private static SceneObject BuildRegion()
    {
        var root = SceneObject.CreateTemplate(DebugUI.DEBUG_REGION);
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>().Color = RegionColor;
        var column = root.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(16, 16, 10, 16);
        column.Spacing = 10;
        column.ChildForceExpandHeight = false;
        var header = Rect(root, "Header");
        Height(header.Object, 56);
        var title = Label(header.Object, "Title", "", TextAnchor.MiddleLeft, 38f);
        title.Color = AccentColor;
        var content = Rect(root, "Content");
        var inner = content.Object.AddComponent<VerticalLayoutGroup>();
        inner.Spacing = 10;
        inner.ChildForceExpandHeight = false;
        var region = root.AddComponent<DebugRegion>();
        region.label = title;
        // Pointing at the inner column keeps the header out of reach of Clear and RemoveElement.
        region.contentParent = content;
        return root;
    }

    private static SceneObject BuildRow()
    {
        var root = SceneObject.CreateTemplate(DebugUI.DEBUG_ROW);
        var rt = root.AddComponent<RectTransform>();
        var line = root.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 12;
        line.ChildForceExpandHeight = false;
        Height(root, ControlHeight);
        // A row has no header of its own, so its root is also the parent of its controls.
        root.AddComponent<DebugRow>().contentParent = rt;
        return root;
    }

    private static SceneObject BuildLabel()
    {
        var root = SceneObject.CreateTemplate(DebugUI.DEBUG_LABEL);
        root.AddComponent<RectTransform>();
        Height(root, 56);
        root.AddComponent<DebugLabel>().tmp = Label(root, "Text", "");
        return root;
    }

    private static SceneObject BuildButton()
    {
        var root = SceneObject.CreateTemplate(DebugUI.DEBUG_BUTTON);
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>().Color = ButtonColor;
        var button = root.AddComponent<Button>();
        Height(root, ControlHeight);
        var caption = Label(root, "Label", "", TextAnchor.MiddleCenter);
        // Long captions shrink to their button instead of running into the next one.
        Place(caption.RectTransform, Vector2.Zero, Vector2.One, new Vector2(8, 4), new Vector2(-8, -4));
        // Replaces the overflow set by Label: best fit needs a width limit to shrink against. The
        // size then ranges from 34 down to 16.
        caption.HorizontalOverflow = HorizontalWrapMode.Wrap;
        caption.BestFit = true;
        caption.MinSize = 16f;
        caption.MaxSize = FontSize;
        var element = root.AddComponent<DebugButton>();
        element.label = caption;
        element.button = button;
        return root;
    }

    /// <summary>
    /// Three columns by fraction of the width: caption to 0.35, track to 0.82, number to the end.
    /// At a width of 1000 that is 350, 470 and 180. The range and starting value come later, from
    /// DebugSlider.Init.
    /// </summary>
    private static SceneObject BuildSlider()
    {
        var root = SceneObject.CreateTemplate(DebugUI.DEBUG_SLIDER);
        root.AddComponent<RectTransform>();
        Height(root, ControlHeight);
        var caption = Label(root, "Label", "");
        Place(caption.RectTransform, Vector2.Zero, new Vector2(0.35f, 1f), Vector2.Zero, Vector2.Zero);
        var track = Place(Rect(root, "Slider"), new Vector2(0.35f, 0.5f), new Vector2(0.82f, 0.5f), new Vector2(0, -14), new Vector2(0, 14));
        track.Object.AddComponent<Image>().Color = TrackColor;
        var fill = Place(Rect(track.Object, "Fill"), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.Object.AddComponent<Image>().Color = AccentColor;
        // The slider sits on the track, not the root, so pressing the caption or the number
        // doesn't move it.
        var slider = track.Object.AddComponent<Slider>();
        slider.FillRect = fill;
        var number = Label(root, "Value", "", TextAnchor.MiddleRight);
        Place(number.RectTransform, new Vector2(0.82f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
        var element = root.AddComponent<DebugSlider>();
        element.label = caption;
        element.slider = slider;
        element.value = number;
        return root;
    }

    private static SceneObject BuildToggle()
    {
        var root = SceneObject.CreateTemplate(DebugUI.DEBUG_TOGGLE);
        root.AddComponent<RectTransform>();
        Height(root, ControlHeight);
        // Anchored to the middle of the left edge: 60 by 60, with the check mark inset by 10 to 40
        // by 40.
        var box = Place(Rect(root, "Box"), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -30), new Vector2(60, 30));
        box.Object.AddComponent<Image>().Color = TrackColor;
        var check = Place(Rect(box.Object, "Check"), Vector2.Zero, Vector2.One, new Vector2(10, 10), new Vector2(-10, -10));
        check.Object.AddComponent<Image>().Color = AccentColor;
        var toggle = root.AddComponent<Toggle>();
        toggle.Graphic = check.Object.GetComponent<Image>();
        // An almost clear image over the whole control makes the caption area pressable too, since
        // the caption itself ignores the pointer.
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        var caption = Label(root, "Label", "");
        Place(caption.RectTransform, Vector2.Zero, Vector2.One, new Vector2(80, 0), Vector2.Zero);
        var element = root.AddComponent<DebugToggle>();
        element.label = caption;
        element.toggle = toggle;
        return root;
    }

    private static SceneObject BuildEnumPopup()
    {
        var root = SceneObject.CreateTemplate(DebugUI.DEBUG_ENUM_POPUP);
        root.AddComponent<RectTransform>();
        Height(root, ControlHeight);
        var caption = Label(root, "Label", "");
        // Ends at 0.35 like the slider's caption, so the two kinds of control line up in a column.
        Place(caption.RectTransform, Vector2.Zero, new Vector2(0.35f, 1f), Vector2.Zero, Vector2.Zero);
        var box = Place(Rect(root, "Dropdown"), new Vector2(0.35f, 0f), Vector2.One, new Vector2(0, 6), new Vector2(0, -6));
        box.Object.AddComponent<Image>().Color = TrackColor;
        var shown = Label(box.Object, "Caption", "", TextAnchor.MiddleLeft);
        Place(shown.RectTransform, Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-20, 0));
        var dropdown = box.Object.AddComponent<Dropdown>();
        // The dropdown writes the current choice into this text. The options stay empty until
        // DebugEnumPopup.Init fills them from the enumeration.
        dropdown.CaptionText = shown;
        dropdown.ItemFontSize = FontSize;
        var element = root.AddComponent<DebugEnumPopup>();
        element.label = caption;
        element.dropdown = dropdown;
        return root;
    }
}
