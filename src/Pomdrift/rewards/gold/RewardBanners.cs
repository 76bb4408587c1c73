using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.rewards.gold;

/// <summary>
/// Pieces the reward popups share: the dimmed backdrop, the turning rays, the title ribbon, the cards, and the
/// banner's animator, whose boolean "GainIn" slides the banner in and out.
/// </summary>
public static class RewardBanners
{
    public const string GAIN_IN = "GainIn";

    public static readonly Color Dim = new(0.07f, 0.04f, 0.16f, 0.8f);
    public static readonly Color RibbonColor = new(0.93f, 0.32f, 0.52f);
    public static readonly Color TitleOutline = new(0.45f, 0.08f, 0.22f);
    public static readonly Color OkColor = new(1f, 0.6f, 0.18f);
    public static readonly Color DoubleColor = new(0.25f, 0.74f, 0.42f);

    /// <summary>Where the ribbon waits above the screen before it slides in.</summary>
    public const float RibbonOutY = 1300f;

    /// <summary>A full-screen dark layer that also keeps touches from reaching what lies below.</summary>
    public static Image Backdrop(SceneObject parent, float alpha = 0.8f)
    {
        var image = Ui.Picture(Ui.Stretch(parent, "Dim"), null, Dim.WithAlpha(alpha));
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A banner: a full-screen group whose pieces the animator moves; it starts hidden.</summary>
    public static RectTransform Banner(SceneObject parent, string name)
    {
        var banner = Ui.Stretch(parent, name);
        banner.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        return banner;
    }

    /// <summary>Light rays turning slowly behind a prize.</summary>
    public static RectTransform Rays(SceneObject parent, float y, float size)
    {
        var rays = Ui.Box(parent, "Rays", new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(size, size));
        Ui.Picture(rays, null, new Color(1f, 1f, 1f, 0.85f)).Sprite = RewardArt.Rays;
        rays.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 14f;
        return rays;
    }

    /// <summary>A picture of a prize, centred at a height.</summary>
    public static RectTransform Prize(SceneObject parent, string name, Sprite sprite, float y, float size)
    {
        var prize = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(size, size));
        Ui.Picture(prize, null, Color.White).Sprite = sprite;
        return prize;
    }

    /// <summary>The title ribbon with a localised title; it waits above the screen.</summary>
    public static RectTransform Ribbon(SceneObject parent, string key, float width = 920f)
    {
        var ribbon = Ui.Box(parent, "Ribbon", new Vector2(0.5f, 0.5f), new Vector2(0f, RibbonOutY), new Vector2(width, 230f));
        var image = Ui.Picture(ribbon, null, RibbonColor);
        image.Sprite = RewardArt.Ribbon;
        image.Type = ImageType.Sliced;
        var title = UiKit.Localized(Ui.Box(ribbon.Object, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(width - 240f, 150f)), key, 84f, Ui.Cream);
        title.Outline = true;
        title.OutlineColor = TitleOutline;
        title.OutlineWidth = 4f;
        // A title stays on one line and shrinks to fit it.
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(title, 32f);
        return ribbon;
    }

    /// <summary>A rounded card on its darker lip, <paramref name="depth"/> below it; the face takes touches, so that they stop there.</summary>
    public static Image Card(RectTransform box, Color face, Color lip, float depth = 14f)
    {
        var shade = Ui.Picture(Ui.Box(box.Object, "Lip", new Vector2(0.5f, 0.5f), new Vector2(0f, -depth), box.SizeDelta), null, lip);
        shade.Sprite = PomletArt.RoundedPanel;
        shade.Type = ImageType.Sliced;
        var image = Ui.Picture(Ui.Stretch(box.Object, "Face"), null, face);
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>The title ribbon over the top edge of a panel.</summary>
    public static RectTransform PanelRibbon(RectTransform panel, string key, float width)
    {
        var ribbon = Ribbon(panel.Object, key, width);
        ribbon.AnchorMin = ribbon.AnchorMax = new Vector2(0.5f, 1f);
        ribbon.AnchoredPosition = new Vector2(0f, 10f);
        return ribbon;
    }

    /// <summary>A big gold number with a dark edge and a drop shadow: an amount, a score.</summary>
    public static Text BigNumber(RectTransform rt, float size)
    {
        var text = Ui.Label(rt, "", size, RewardArt.Gold);
        text.Outline = true;
        text.OutlineColor = new Color(0.42f, 0.2f, 0.02f);
        text.OutlineWidth = 6f;
        text.Shadow = true;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        text.ShadowOffset = new Vector2(0f, -8f);
        return text;
    }

    /// <summary>Twinkles that pulse round a prize, each on its own beat.</summary>
    public static void Twinkles(SceneObject parent, float y, params Vector2[] offsets)
    {
        for (int i = 0; i < offsets.Length; i++)
        {
            var t = Ui.Box(parent, "Twinkle" + i, new Vector2(0.5f, 0.5f), new Vector2(offsets[i].X, y + offsets[i].Y), new Vector2(130f, 130f));
            Ui.Picture(t, null, Color.White).Sprite = RewardArt.Twinkle;
            t.Scale = Vector3.Zero;
        }
    }

    /// <summary>
    /// The banner's animator: hidden until "GainIn" is set, then the entrance (the ribbon drops in with a bounce,
    /// the prize pops, the rays open), an idle where the prize floats and the twinkles pulse, and a quick exit of
    /// 0.1 s when "GainIn" is cleared.
    /// </summary>
    public static AnimatorController Controller(string name, string prize, float prizeY, string? caption, int twinkles)
    {
        var c = new AnimatorController(name);
        c.AddBool(GAIN_IN);
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, RibbonOutY))
            .AddTrack(prize, "localScale", K(0f, 0f))
            .AddTrack("Rays", "localScale", K(0f, 0f));
        var enter = new AnimationClip("In")
            .AddTrack("", "alpha", K(0f, 0f), K(0.12f, 1f))
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, RibbonOutY), K(0.28f, 600f), K(0.38f, 680f), K(0.48f, 650f))
            .AddTrack(prize, "localScale", K(0f, 0f), K(0.12f, 0f), K(0.3f, 1.25f), K(0.42f, 0.92f), K(0.52f, 1f))
            .AddTrack("Rays", "localScale", K(0f, 0f), K(0.15f, 0f), K(0.55f, 1f));
        if (caption is not null) enter.AddTrack(caption, "localScale", K(0f, 0f), K(0.3f, 0f), K(0.42f, 1.18f), K(0.55f, 1f));
        var idle = new AnimationClip("Shown", 2f)
            .AddTrack(prize, "anchoredPosition.y", K(0f, prizeY), K(1f, prizeY + 18f), K(2f, prizeY));
        for (int i = 0; i < twinkles; i++)
        {
            float at = 0.35f + 0.55f * i;
            idle.AddTrack("Twinkle" + i, "localScale", K(0f, 0f), K(at, 0f), K(at + 0.2f, 1f), K(at + 0.45f, 0f), K(2f, 0f));
        }
        var exit = new AnimationClip("Out", 0.1f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.1f, 0f))
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, 650f), K(0.1f, 760f));

        InAndOut(c, GAIN_IN, hidden, enter, idle, exit);
        return c;
    }

    /// <summary>
    /// The four states of a popup's animator led by one boolean: hidden (looping) until it is set, the entrance,
    /// then the idle (looping), and the exit when it is cleared, back to hidden; setting it again mid-exit comes in again.
    /// </summary>
    public static void InAndOut(AnimatorController c, string shown, AnimationClip hidden, AnimationClip enter, AnimationClip idle, AnimationClip exit)
    {
        var sHidden = c.AddState("Hidden", hidden.Length, loop: true).SetClip(hidden);
        var sIn = c.AddState("In").SetClip(enter);
        var sShown = c.AddState("Shown", idle.Length, loop: true).SetClip(idle);
        var sOut = c.AddState("Out").SetClip(exit);
        sHidden.AddTransition("In").If(shown);
        sIn.AddTransition("Out").IfNot(shown);
        sIn.AddTransition("Shown").WithExitTime(1f);
        sShown.AddTransition("Out").IfNot(shown);
        sOut.AddTransition("In").If(shown);
        sOut.AddTransition("Hidden").WithExitTime(1f);
        c.DefaultState = "Hidden";
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
