using System.Numerics;
using engine;
using engine.ui;
using voskador.modules.localization;
using voskador.modules.uicomponents;

namespace pomdrift;

/// <summary>
/// The outline of a candy button: the picture of its lip, face and gloss, whether that picture stretches by its
/// corners, how much narrower the face is than the lip, and the gloss strip along the face's top.
/// </summary>
public sealed record CandyShape(Sprite Sprite, bool Sliced, float FaceInset, float GlossInset, float GlossHeight, float GlossY, float GlossAlpha)
{
    /// <summary>The rounded panel the menus and popups use.</summary>
    public static CandyShape Rounded => new(PomletArt.RoundedPanel, true, 0f, 40f, 22f, -26f, 0.22f);
}

/// <summary>The game's shared interface pieces: localised labels, the candy buttons and their press feedback.</summary>
public static class UiKit
{
    public const string BUTTON_FEEDBACKS = "sounds/feedback/MenuButtonFeedbacks";

    /// <summary>A label whose text is a localisation key's, in the language of the moment.</summary>
    public static Text Localized(RectTransform rt, string key, float size, Color color)
    {
        var text = Ui.Label(rt, "", size, color);
        var localize = rt.Object.AddComponent<LocalizeText>();
        localize.key = key;
        localize.text = text;
        return text;
    }

    /// <summary>A longer text (another language) shrinks down to <paramref name="min"/> rather than overflow.</summary>
    internal static void Fit(Text text, float min)
    {
        text.BestFit = true;
        text.MinSize = min;
        text.MaxSize = text.FontSize;
    }

    /// <summary>A rounded candy button with one or two localised lines and the menus' press feedback.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, string key, string? subKey = null)
    {
        var (button, _, lip) = CandyButton(parent, name, position, size, color);
        var rt = button.RectTransform;
        var shade = lip.Color;
        float mainY = subKey is null ? 6f : 28f;
        var label = Localized(Ui.Box(rt.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, mainY), new Vector2(size.X - 60f, 80f)), key, 60f, Color.White);
        label.Outline = true;
        label.OutlineColor = shade;
        label.OutlineWidth = 3f;
        Fit(label, 30f);
        if (subKey is not null)
        {
            var sub = Localized(Ui.Box(rt.Object, "Sub Label", new Vector2(0.5f, 0.5f), new Vector2(0f, -34f), new Vector2(size.X - 80f, 50f)), subKey, 36f, new Color(1f, 1f, 1f, 0.9f));
            sub.Outline = true;
            sub.OutlineColor = shade;
            sub.OutlineWidth = 2f;
            Fit(sub, 22f);
        }
        return button;
    }

    /// <summary>
    /// A candy button without its contents: the button's own picture is its darker lip, the face sits on it a
    /// little higher with a gloss along its top, and it has the menus' press feedback.
    /// </summary>
    public static (Button button, Image face, Image lip) CandyButton(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, float depth = 12f, CandyShape? shape = null)
    {
        shape ??= CandyShape.Rounded;
        var shade = new Color(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f);
        var rt = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var lip = rt.Object.AddComponent<Image>();
        Shape(lip, shape);
        lip.Color = shade;
        var faceRect = Ui.Box(rt.Object, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, depth / 2f), new Vector2(size.X - shape.FaceInset, size.Y - depth));
        var face = faceRect.Object.AddComponent<Image>();
        Shape(face, shape);
        face.Color = color;
        face.RaycastTarget = false;
        var gloss = Ui.Picture(Ui.Box(faceRect.Object, "Gloss", new Vector2(0.5f, 1f), new Vector2(0f, shape.GlossY), new Vector2(size.X - shape.GlossInset, shape.GlossHeight)), null, new Color(1f, 1f, 1f, shape.GlossAlpha));
        Shape(gloss, shape);
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = face;
        rt.Object.AddComponent<ButtonFeedbacks>().template = Resources.Load<ButtonFeebacksTemplate>(BUTTON_FEEDBACKS);
        return (button, face, lip);
    }

    private static void Shape(Image image, CandyShape shape)
    {
        image.Sprite = shape.Sprite;
        if (shape.Sliced) image.Type = ImageType.Sliced;
    }

    /// <summary>
    /// A candy button with a white picture on its face and, when <paramref name="caption"/> is given, a localised
    /// caption below the picture.
    /// </summary>
    public static (Button button, Image face) IconButton(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, Sprite? icon, float iconSize, string? caption = null, float depth = 16f, CandyShape? shape = null)
    {
        var (button, face, lip) = CandyButton(parent, name, position, size, color, depth, shape);
        var faceRect = face.RectTransform;
        if (icon is not null)
        {
            float y = caption is null ? 0f : 30f;
            Ui.Picture(Ui.Box(faceRect.Object, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(iconSize, iconSize)), null, Color.White).Sprite = icon;
        }
        if (caption is not null)
        {
            var label = Localized(Ui.Box(faceRect.Object, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(size.X - 24f, 60f)), caption, 40f, Color.White);
            label.Outline = true;
            label.OutlineColor = PomletArt.Shade(lip.Color, 0.8f);
            label.OutlineWidth = 3f;
            Fit(label, 22f);
        }
        return (button, face);
    }

    /// <summary>
    /// The big Play button: a candy button whose localised label stands right of a white mark
    /// (<paramref name="markName"/>, centred <paramref name="markX"/> from the middle).
    /// </summary>
    public static Button PlayButton(SceneObject parent, string name, Vector2 size, Color color, string key,
        Sprite mark, string markName, float markX, float markSize, Vector2 labelPosition, Vector2 labelSize, float fontSize, float? outlineWidth = null)
    {
        var button = Button(parent, name, Vector2.Zero, size, color, key);
        var label = button.Object.Transform.Find("Label")!.Object.GetComponent<RectTransform>()!;
        label.AnchoredPosition = labelPosition;
        label.SizeDelta = labelSize;
        var text = label.Object.GetComponent<Text>()!;
        text.FontSize = fontSize;
        text.MaxSize = fontSize;
        if (outlineWidth is { } width) text.OutlineWidth = width;
        Ui.Picture(Ui.Box(button.Object, markName, new Vector2(0.5f, 0.5f), new Vector2(markX, 8f), new Vector2(markSize, markSize)), null, Color.White).Sprite = mark;
        return button;
    }
}
