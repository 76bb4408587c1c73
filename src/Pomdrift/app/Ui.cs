using System.Numerics;
using engine;
using engine.ui;
using voskador.modules.sound;

namespace pomdrift;

/// <summary>Small builders for the code-built screens: canvases, boxes, pictures, labels and buttons.</summary>
internal static class Ui
{
    public static readonly Color Ink = new(0.16f, 0.10f, 0.28f);
    public static readonly Color Cream = new(1f, 0.97f, 0.90f);

    /// <summary>
    /// A portrait canvas (1080×1920 reference) on a new object. It expands: in a square or wide window the whole
    /// portrait layout still shows, and the canvas reaches further to the sides. A screen that arranges itself
    /// for wide windows (the menus) asks for <paramref name="arranged"/>: its canvas then blends the window's
    /// width and height, and stays larger there.
    /// </summary>
    public static Canvas Canvas(string name, int sortOrder, SceneObject? parent = null, bool arranged = false) =>
        Canvas(parent is null ? new SceneObject(name) : new SceneObject(name, parent), sortOrder, arranged);

    /// <summary>The same canvas on an object template, for a screen that clones it.</summary>
    public static Canvas TemplateCanvas(string name, int sortOrder, bool arranged = false) => Canvas(SceneObject.CreateTemplate(name), sortOrder, arranged);

    private static Canvas Canvas(SceneObject obj, int sortOrder, bool arranged)
    {
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;
        if (!arranged) canvas.ScaleMode = CanvasScaleMode.Expand;
        return canvas;
    }

    public static RectTransform Stretch(SceneObject parent, string name)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>A box of a size placed by its centre, relative to an anchor of the parent (0..1 on each axis).</summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    public static Image Picture(RectTransform rt, Texture? texture, Color color)
    {
        var image = rt.Object.AddComponent<Image>();
        if (texture is not null) image.Sprite = new Sprite(texture);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.Object.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>An audio source that plays a sound of the content (its first clip, in its mixer group).</summary>
    public static AudioSource SoundSource(SceneObject parent, string name, string soundName)
    {
        var source = new SceneObject(name, parent).AddComponent<AudioSource>();
        if (Resources.Load<Sound>(soundName) is { } sound)
        {
            source.Clip = sound.FirstClip;
            source.OutputGroup = sound.MixerGroup;
        }
        else Log.Error($"Content: no sound {soundName} for {name}");
        return source;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var rt = Box(parent, name, anchor, offset, size);
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Stretch(rt.Object, "Label");
        var t = Label(text, label, 56f, Color.White);
        t.Shadow = true;
        t.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        t.ShadowOffset = new Vector2(0f, -4f);
        return button;
    }
}
