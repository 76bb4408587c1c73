/*
 * Builds the overlay and the modal popup in code, as object trees whose parts are then wired into
 * PopupFlowController and ModalPopup. PopupFlowFeature asks for Overlay, which in turn takes the
 * popup from Modal and the icons from the sprite properties. Results are kept in static fields and
 * reused until the engine's reset clears them. The icons are drawn pixel by pixel: Icon turns
 * texture positions into centred coordinates, a pixel function measures distances to its shapes,
 * and Coverage turns those into soft edges.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.popupflow;

/// <summary>The overlay's and the modal popup's templates with their three icons, built once per run.</summary>
public static class PopupFlowTemplates
{
    /// <summary>
    /// Coverage scales by this too, so edges stay one pixel wide if the size changes.
    /// </summary>
    public const int IconSize = 128;

    private static PopupFlowController? overlay;
    private static ModalPopup? modal;
    private static Sprite? loading, error, success;

    /// <summary>
    /// Dropping the cached objects makes the next run build its own instead of reusing those of the
    /// run before.
    /// </summary>
    static PopupFlowTemplates() => EngineHost.RegisterReset(() => { overlay = null; modal = null; loading = error = success = null; });

    public static readonly Color Dim = new(0.04f, 0.03f, 0.1f, 0.72f);
    public static readonly Color Panel = new(0.16f, 0.13f, 0.3f, 1f);
    public static readonly Color Accent = new(1f, 0.62f, 0.2f);
    public static readonly Color Muted = new(0.36f, 0.33f, 0.52f);

    public static Sprite LoadingSprite => loading ??= new Sprite(Icon("loading", LoadingPixel), name: "popup loading");
    public static Sprite ErrorSprite => error ??= new Sprite(Icon("error", ErrorPixel), name: "popup error");
    public static Sprite SuccessSprite => success ??= new Sprite(Icon("success", SuccessPixel), name: "popup success");

    /// <summary>The overlay: a dimming layer over the whole screen, the info panel and the place of the modal popups.</summary>
    public static PopupFlowController Overlay()
    {
        // A cached template that has been destroyed is not handed out; the tree is built again.
        if (overlay is { IsAlive: true }) return overlay;
        var root = SceneObject.CreateTemplate("PopupFlow");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.PopupFlow;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var rootRect = root.AddComponent<RectTransform>();
        Stretch(rootRect);

        var blocking = Stretch(Child(root, "Blocking"));
        // Unlike the icon, this image does not turn its raycast target off: it is the surface that
        // catches clicks while the group blocks raycasts.
        blocking.Object.AddComponent<Image>().Color = Dim;
        var blockingGroup = blocking.Object.AddComponent<CanvasGroup>();

        // Measured from the panel's centre, the icon spans -50 to 170 in height and the message
        // -190 to -70, which leaves a gap of 20 inside the 420 high panel.
        var info = Centered(Child(root, "Info"), new Vector2(0, 0), new Vector2(720, 420));
        var infoGroup = info.Object.AddComponent<CanvasGroup>();
        var icon = Centered(Child(info.Object, "Icon"), new Vector2(0, 60), new Vector2(220, 220));
        var iconImage = icon.Object.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        iconImage.PreserveAspect = true;
        // Sits on the icon's own object, so that the message beside it does not turn.
        var spinner = icon.Object.AddComponent<RotateImage>();
        var message = Centered(Child(info.Object, "Message"), new Vector2(0, -130), new Vector2(720, 120));
        var messageText = Label(message.Object, "", 56);
        messageText.Outline = true;

        // Holds nothing but popups: the controller destroys all children here before each
        // question.
        var modals = Stretch(Child(root, "Modals"));

        var controller = root.AddComponent<PopupFlowController>();
        controller.blockingCanvasGroup = blockingGroup;
        controller.infoCanvasGroup = infoGroup;
        controller.infoImage = iconImage;
        controller.infoText = messageText;
        controller.rotateImage = spinner;
        controller.loadingSprite = LoadingSprite;
        controller.errorSprite = ErrorSprite;
        controller.successSprite = SuccessSprite;
        controller.modalTemplate = Modal();
        controller.modalParent = modals;
        return overlay = controller;
    }

    /// <summary>The modal popup: a panel with a message or a custom content and a row of OK and Cancel, popping from nothing.</summary>
    public static ModalPopup Modal()
    {
        if (modal is { IsAlive: true }) return modal;
        var root = SceneObject.CreateTemplate("ModalPopup");
        var rect = Centered(root.AddComponent<RectTransform>(), Vector2.Zero, new Vector2(900, 700));
        // The game's popup card: a rounded panel on its darker lip, a ribbon band across its top.
        root.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        // DoShowModal grows the popup from here to 1, so a fresh copy stays unseen until its
        // pop-in.
        rect.Scale = Vector3.Zero;
        // Same size as the face but 14 lower, so a strip of 14 shows below it.
        Rounded(Centered(Child(root, "Lip"), new Vector2(0, -14), new Vector2(900, 700)), PomletArt.Shade(Panel, 0.55f));
        Rounded(Stretch(Child(root, "Face")), Panel);

        // Custom content and the message share this place; with custom content the message keeps
        // its empty text. The area ends at -140 and the button row starts at -185, so they do not
        // overlap.
        var content = Centered(Child(root, "Content"), new Vector2(0, 90), new Vector2(820, 460));
        var text = Centered(Child(root, "Text"), new Vector2(0, 90), new Vector2(800, 440));
        var modalText = Label(text.Object, "", 52);
        modalText.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // A ribbon band along the top edge, so that the panel reads as a card over the dimmed game.
        var band = Child(root, "Band");
        // Anchored to both top corners, so SizeDelta.X adds to the parent's width: 900 + 40 = 940,
        // an overhang of 20 on each side. The centred pivot puts half of the 44 height above the
        // edge.
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = Vector2.One;
        band.Pivot = new Vector2(0.5f, 0.5f);
        band.SizeDelta = new Vector2(40, 44);
        Rounded(band, rewards.gold.RewardBanners.RibbonColor);

        var row = Centered(Child(root, "Buttons"), new Vector2(0, -250), new Vector2(820, 130));
        var layout = row.Object.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 60;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The buttons keep the size MakeButton gives them; both with the spacing take 340 + 60 +
        // 340 = 740 of the row's 820.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        // Made before OK, so Cancel takes the first place in the row.
        var (cancelGo, cancelButton, cancelLabel) = MakeButton(row.Object, "Cancel", Muted);
        var (okGo, okButton, okLabel) = MakeButton(row.Object, "Ok", Accent);

        // ModalPopup finds its parts only through these references; a missing button would turn
        // into a wait that nobody can answer.
        var popup = root.AddComponent<ModalPopup>();
        popup.contentParent = content;
        popup.modalText = modalText;
        popup.modalOkGO = okGo;
        popup.modalOk = okButton;
        popup.okContent = okLabel;
        popup.modalCancelGO = cancelGo;
        popup.modalCancel = cancelButton;
        popup.cancelContent = cancelLabel;
        return modal = popup;
    }

    /// <summary>
    /// The name doubles as the first label, which SetButtons overwrites before the popup is shown.
    /// </summary>
    private static (SceneObject, Button, Text) MakeButton(SceneObject parent, string name, Color color)
    {
        var rt = Child(parent, name);
        rt.SizeDelta = new Vector2(340, 120);
        // A rounded candy button on its darker lip, its label outlined in the lip's colour.
        var shade = PomletArt.Shade(color, 0.6f);
        // Not made with Rounded, which turns raycasts off: this lip image is the part that takes
        // the button's clicks, as face and label let them through.
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
        image.Color = shade;
        // 108 high and raised by 6, the face reaches the top edge at 60 and leaves 12 of the lip
        // showing below.
        var face = Rounded(Centered(Child(rt.Object, "Face"), new Vector2(0, 6), new Vector2(340, 108)), color);
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = face;
        var label = Label(Stretch(Child(rt.Object, "Label")).Object, name, 48);
        label.RaycastTarget = false;
        label.Outline = true;
        label.OutlineColor = shade;
        label.OutlineWidth = 3f;
        return (rt.Object, button, label);
    }

    /// <summary>
    /// Slicing keeps the sprite's corners in shape at differing sizes. The image is decoration and
    /// takes no clicks.
    /// </summary>
    private static Image Rounded(RectTransform rt, Color color)
    {
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(SceneObject obj, string value, float size)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    public static RectTransform Child(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// With the anchors on the parent's corners and a zero SizeDelta, the rect follows the parent's
    /// size. It returns its argument so that calls can be nested.
    /// </summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Position counts from the parent's centre and size is absolute, since all anchors meet in one
    /// point.
    /// </summary>
    public static RectTransform Centered(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    // ------------------------------------------------------------------ icons

    private static Texture Icon(string name, Func<float, float, Color> pixel) =>
        ProceduralTextures.Build(IconSize, IconSize, (x, y) =>
        {
            // Centre-origin coordinates in [-1, 1], y up (texture rows run top to bottom).
            float u = (x + 0.5f) / IconSize * 2f - 1f, v = 1f - (y + 0.5f) / IconSize * 2f;
            // For a size of 128, the first pixel of the top row gets u = -0.996 and v = 0.996.
            return pixel(u, v);
        }, "popup " + name);

    /// <summary>
    /// Takes a distance in icon units, negative inside the shape, where 1 is 64 pixels. The edge
    /// itself gives 0.5, half a pixel inside (-1/128) gives 1 and half a pixel outside gives 0.
    /// </summary>
    private static float Coverage(float distanceOutside) => Math.Clamp(0.5f - distanceOutside * IconSize * 0.5f, 0f, 1f);

    private static Color LoadingPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        // The ring runs from radius 0.58 to 0.86.
        float ring = Coverage(MathF.Abs(r - 0.72f) - 0.14f);
        if (ring <= 0f) return new Color(1, 1, 1, 0);
        // A ring whose brightness runs round it, so that the turning is visible.
        float angle = MathF.Atan2(v, u) / (2f * MathF.PI) + 0.5f;
        // Opacity climbs from 0.15 to 1 over one round and drops back at the left, where Atan2
        // jumps; at the right, angle 0.5 gives 0.575.
        float a = ring * (0.15f + 0.85f * angle);
        return new Color(1f, 0.85f, 0.45f, a);
    }

    private static Color ErrorPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float disc = Coverage(r - 0.92f);
        // Distances to the two diagonals, the centre lines of the cross.
        float d1 = MathF.Abs(u - v) / MathF.Sqrt(2f), d2 = MathF.Abs(u + v) / MathF.Sqrt(2f);
        // The first factor gives arms of half-width 0.09, the second cuts them off at 0.5. The
        // point (0.3, 0.3) lies on a diagonal and is white; (0.3, 0) is 0.21 from both and stays
        // background.
        float cross = Coverage(MathF.Min(d1, d2) - 0.09f) * Coverage(MathF.Max(MathF.Abs(u), MathF.Abs(v)) - 0.5f);
        var bg = new Color(0.9f, 0.22f, 0.3f);
        return Mix(bg, Color.White, cross, disc);
    }

    private static Color SuccessPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float disc = Coverage(r - 0.92f);
        // Two strokes meet at (-0.12, -0.34); the smaller distance joins them into one shape.
        float tick = MathF.Min(Segment(u, v, -0.45f, 0.02f, -0.12f, -0.34f), Segment(u, v, -0.12f, -0.34f, 0.5f, 0.36f));
        float mark = Coverage(tick - 0.1f);
        var bg = new Color(0.2f, 0.75f, 0.42f);
        return Mix(bg, Color.White, mark, disc);
    }

    /// <summary>
    /// t blends only the colour channels, from bg at 0 to fg at 1; alpha is taken as given, so the
    /// disc alone shapes the icon's outline.
    /// </summary>
    private static Color Mix(Color bg, Color fg, float t, float alpha) =>
        new(bg.R + (fg.R - bg.R) * t, bg.G + (fg.G - bg.G) * t, bg.B + (fg.B - bg.B) * t, alpha);

    /// <summary>
    /// Distance from a point to the stretch between a and b, which must differ because their
    /// squared distance is the divisor. Clamping t gives the strokes round ends: from (6, 4) to the
    /// stretch (0, 0)-(3, 0), t is cut from 2 to 1 and the distance is 5.
    /// </summary>
    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float cx = ax + t * dx - px, cy = ay + t * dy - py;
        return MathF.Sqrt(cx * cx + cy * cy);
    }
}
