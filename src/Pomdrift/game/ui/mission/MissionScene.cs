/*
 * Builds the mission overlay in code: BuildView makes one canvas, hangs three pieces on it and
 * stores each piece's component in the controller it returns. The banner and the ribbon move
 * through animator controllers made here, whose parameters MissionDescriptionUI and
 * MissionCompletionUI set; the counter is shown and hidden by MissionProgressionUI. The builders,
 * the states and the clips share object names, start positions and lengths, so a change to one
 * side must be made on the other. The icons and the bar are computed pixel by pixel on first use
 * and kept in static fields until an engine reset empties them.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.modules.localization;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>
/// The mission overlay's scene: the pre-run banner that drops in from the top, the small counter on the left
/// and the completion ribbon with its burst of stars, each driven by its animator.
/// </summary>
public static class MissionScene
{
    public const string NAME = "MissionOverlay";
    public const string SHOWN = "Shown";
    public const string HIDDEN = "Hidden";
    public const string PLAY = "Complete";
    public const string IDLE = "Idle";
    public const string TITLE_KEY = "MISSION_BANNER_TITLE";
    public const string COMPLETE_KEY = "MISSION_COMPLETE";
    public const string COMPLETE_SOUND = "missions/sounds/MissionComplete";

    // Its tag stays clear of the score and the best score above it.
    public const float BannerShownY = -600f;
    /// <summary>
    /// Measured from the top edge of the canvas, where up is positive: 260 lies above the screen,
    /// while the negative shown value lies below the edge.
    /// </summary>
    public const float BannerHiddenY = 260f;
    /// <summary>
    /// Seconds. CompletionClip needs more than 0.75 for its keys to stay in order (0.4 must precede
    /// the end minus 0.35), and 1.52 for the last star to finish.
    /// </summary>
    public const float CompletionLength = 2.6f;
    public const int StarCount = 10;

    public static readonly Color PanelColor = new(0.20f, 0.13f, 0.38f, 0.94f);
    public static readonly Color Accent = new(1f, 0.62f, 0.2f);
    public static readonly Color BarBack = new(0.09f, 0.06f, 0.2f, 1f);
    public static readonly Color BarFill = new(0.35f, 0.88f, 0.7f, 1f);
    public static readonly Color Objective = new(0.78f, 0.7f, 1f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.28f, 1f);
    public static readonly Color Border = new(0.55f, 0.42f, 0.95f, 1f);

    /// <summary>
    /// Filled by the properties at the end of the class; null means not drawn yet.
    /// </summary>
    private static Texture? star;
    private static Texture? target;
    private static Texture? bar;

    /// <summary>
    /// Dropping the references makes the next use draw fresh textures, instead of handing out ones
    /// made before the reset.
    /// </summary>
    static MissionScene() => EngineHost.RegisterReset(() => { star = null; target = null; bar = null; });

    public static void Build(Scene scene) => BuildView();

    public static MissionScreenController BuildView()
    {
        var canvas = Ui.Canvas("Mission Canvas", CanvasOrder.Mission);
        var root = canvas.Object;
        var view = root.AddComponent<MissionScreenController>();
        root.AddComponent<pomdrift.game.ui.HiddenUnderPopups>();
        view.descriptionUI = Banner(root);
        view.progressionUI = Counter(root);
        view.completionUI = Completion(root);
        return view;
    }

    // ---------------------------------------------------------------- the pre-run banner

    private static MissionDescriptionUI Banner(SceneObject root)
    {
        // The start position and the zero alpha are the values the Hidden state slides to, so the
        // banner is out of sight before its animator has done anything.
        var banner = Ui.Box(root, "Mission Banner", new Vector2(0.5f, 1f), new Vector2(0f, BannerHiddenY), new Vector2(940f, 330f));
        var group = banner.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The banner lies over the running game, so it must let touches through.
        group.BlocksRaycasts = false;
        var ui = banner.Object.AddComponent<MissionDescriptionUI>();

        Layer(banner.Object, "Shadow", new Color(0.02f, 0.01f, 0.08f, 0.45f), new Vector2(-4f, -16f), new Vector2(4f, -4f));
        Layer(banner.Object, "Border", Border, Vector2.Zero, Vector2.Zero);
        // Inset by 7 on each side, it leaves the Border layer beneath visible as a frame 7 units
        // wide.
        Layer(banner.Object, "Panel", PanelColor, new Vector2(7f, 7f), new Vector2(-7f, -7f));

        var tag = Ui.Box(banner.Object, "Tag", new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(400f, 90f));
        Sliced(Ui.Picture(tag, null, Accent));
        var tagIcon = Ui.Box(tag.Object, "Icon", new Vector2(0f, 0.5f), new Vector2(48f, 2f), new Vector2(70f, 70f));
        Ui.Picture(tagIcon, Target, Color.White);
        var tagText = Ui.Label(Ui.Box(tag.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(28f, 0f), new Vector2(300f, 80f)), "", 48f, Color.White);
        tagText.Shadow = true;
        tagText.ShadowColor = new Color(0.45f, 0.2f, 0f, 0.6f);
        tagText.ShadowOffset = new Vector2(0f, -3f);
        Localized(tagText, TITLE_KEY);

        var description = Ui.Box(banner.Object, "Description", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(860f, 140f));
        // Left empty here: MissionDescriptionUI writes the mission's text when its model is set,
        // and best fit shrinks a long one from 58 down to 34 at the least.
        ui.descriptionText = Ui.Label(description, "", 58f, Ui.Cream);
        ui.descriptionText.BestFit = true;
        ui.descriptionText.MinSize = 34f;
        ui.descriptionText.MaxSize = 58f;

        var back = Ui.Box(banner.Object, "Bar", new Vector2(0.5f, 0.5f), new Vector2(-95f, -95f), new Vector2(620f, 58f));
        Sliced(Ui.Picture(back, null, BarBack));
        // The fill is 16 units smaller than its back in both directions, which leaves a rim of 8
        // around it.
        var fill = Ui.Box(back.Object, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(604f, 42f));
        var fillImage = Ui.Picture(fill, Bar, BarFill);
        // Filled crops the picture from the left by FillAmount, which MissionDescriptionUI sets to
        // the mission's percentage; 0.5 shows the left half.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = FillOrigin.Left;
        ui.progressionImage = fillImage;

        var progress = Ui.Box(banner.Object, "Progression", new Vector2(0.5f, 0.5f), new Vector2(287f, -95f), new Vector2(130f, 90f));
        // Right-aligned against the left-aligned objective beside it, so that "3" and "/10" read
        // as one "3/10" whatever their digits.
        ui.progressionText = Ui.Label(progress, "0", 66f, Color.White, TextAnchor.MiddleRight);
        var objective = Ui.Box(banner.Object, "Objective", new Vector2(0.5f, 0.5f), new Vector2(414f, -98f), new Vector2(120f, 90f));
        ui.objectiveText = Ui.Label(objective, "/0", 46f, Objective, TextAnchor.MiddleLeft);

        var animator = banner.Object.AddComponent<Animator>();
        animator.Controller = BannerController();
        ui.animator = animator;
        return ui;
    }

    public static AnimatorController BannerController()
    {
        // The parameter is a bool, not a trigger: the banner stays in Shown for as long as it is
        // true, and goes back when Hide clears it.
        var c = new AnimatorController("Mission Banner");
        c.AddBool(MissionDescriptionUI.BANNER_IN);
        var hidden = c.AddState(HIDDEN, 1f, loop: true);
        // The exit takes 0.35 seconds and the entrance 0.55. The lambdas are static and get their
        // animator as an argument, so they capture nothing.
        hidden.AddEnterTween(static a => Slide(a, BannerHiddenY, 0f, 0.35f, Ease.InBack));
        hidden.AddTransition(SHOWN).If(MissionDescriptionUI.BANNER_IN);
        var shown = c.AddState(SHOWN, 1f, loop: true);
        shown.AddEnterTween(static a => Slide(a, BannerShownY, 1f, 0.55f, Ease.OutBack));
        shown.AddTransition(HIDDEN).IfNot(MissionDescriptionUI.BANNER_IN);
        c.DefaultState = HIDDEN;
        return c;
    }

    private static Tween Slide(Animator a, float y, float alpha, float duration, Ease ease)
    {
        // Both components must be on the animator's own object; Banner puts them there. X is read
        // back so that only the height changes.
        var rect = a.GetComponent<RectTransform>()!;
        // The fade takes 60% of the slide, so 0.33 of 0.55 seconds on the way in. Only the slide
        // is returned to the state; the fade is tied to the animator by its link.
        a.GetComponent<CanvasGroup>()!.TweenAlpha(alpha, duration * 0.6f).SetLink(a);
        return rect.TweenAnchoredPosition(new Vector2(rect.AnchoredPosition.X, y), duration).SetEase(ease);
    }

    // ---------------------------------------------------------------- the counter of the run

    private static MissionProgressionUI Counter(SceneObject root)
    {
        var counter = Ui.Box(root, "Mission Counter", new Vector2(0f, 1f), new Vector2(200f, -330f), new Vector2(320f, 116f));
        Sliced(Ui.Picture(counter, null, new Color(0.20f, 0.13f, 0.38f, 0.82f)));
        Layer(counter.Object, "Edge", new Color(0.27f, 0.19f, 0.5f, 0.9f), new Vector2(5f, 5f), new Vector2(-5f, -5f));
        var icon = Ui.Box(counter.Object, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-102f, 0f), new Vector2(84f, 84f));
        Ui.Picture(icon, Target, Color.White);
        var progress = Ui.Box(counter.Object, "Progression", new Vector2(0.5f, 0.5f), new Vector2(-2f, 2f), new Vector2(120f, 90f));
        var progressText = Ui.Label(progress, "0", 60f, Color.White, TextAnchor.MiddleRight);
        progressText.Outline = true;
        progressText.OutlineColor = new Color(0.1f, 0.05f, 0.2f);
        var objective = Ui.Box(counter.Object, "Objective", new Vector2(0.5f, 0.5f), new Vector2(108f, -2f), new Vector2(100f, 90f));
        var objectiveText = Ui.Label(objective, "/0", 42f, Objective, TextAnchor.MiddleLeft);
        // With no model yet, the component's OnCreate deactivates the counter, and the first
        // progress event activates it again.
        var ui = counter.Object.AddComponent<MissionProgressionUI>();
        ui.progressionText = progressText;
        ui.objectiveText = objectiveText;
        return ui;
    }

    // ---------------------------------------------------------------- the completion ribbon

    private static MissionCompletionUI Completion(SceneObject root)
    {
        var ribbon = Ui.Box(root, "Mission Complete", new Vector2(0.5f, 0.5f), new Vector2(0f, 380f), new Vector2(940f, 230f));
        var group = ribbon.Object.AddComponent<CanvasGroup>();
        // Zero alpha and zero scale match the Idle clip, so the ribbon is unseen until its trigger
        // fires.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        ribbon.Scale = Vector3.Zero;

        // The stars sit behind the ribbon and fly out from its middle.
        for (int i = 0; i < StarCount; i++)
        {
            // CompletionClip finds each star by this name. Even stars are the large ones, and
            // there they also fly farther.
            var s = Ui.Box(ribbon.Object, "Star " + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(i % 2 == 0 ? 90f : 64f, i % 2 == 0 ? 90f : 64f));
            Ui.Picture(s, Star, i % 3 == 0 ? Color.White : Gold);
        }
        Layer(ribbon.Object, "Shadow", new Color(0.25f, 0.08f, 0f, 0.4f), new Vector2(-4f, -18f), new Vector2(4f, -6f));
        Layer(ribbon.Object, "Panel", Gold, Vector2.Zero, Vector2.Zero);
        // 40 units smaller than the gold panel in both directions, so a gold rim of 20 shows
        // around it.
        var inner = Ui.Box(ribbon.Object, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 190f));
        Sliced(Ui.Picture(inner, null, Accent));
        var label = Ui.Box(ribbon.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(860f, 170f));
        var text = Ui.Label(label, "", 82f, Color.White);
        text.BestFit = true;
        text.MinSize = 40f;
        text.MaxSize = 82f;
        text.Outline = true;
        text.OutlineColor = new Color(0.5f, 0.22f, 0f);
        text.OutlineWidth = 5f;
        Localized(text, COMPLETE_KEY);

        var animator = ribbon.Object.AddComponent<Animator>();
        animator.Controller = CompletionController();
        var ui = ribbon.Object.AddComponent<MissionCompletionUI>();
        ui.completionAnimator = animator;
        // MissionCompletionUI plays it through a null check, so the ribbon also works without a
        // sound.
        ui.completionSound = Resources.Load<Sound>(COMPLETE_SOUND);
        return ui;
    }

    public static AnimatorController CompletionController()
    {
        var c = new AnimatorController("Mission Complete");
        c.AddTrigger(MissionCompletionUI.BANNER_IN);
        var idle = c.AddState(IDLE, 1f, loop: true);
        // A clip of no length that pins alpha and scale at zero. It is needed after a play too,
        // since the completion clip ends at scale 0.7.
        idle.SetClip(new AnimationClip("Mission Complete Idle", 0f)
            .AddTrack("", "alpha", new Keyframe(0f, 0f))
            .AddTrack("", "localScale", new Keyframe(0f, 0f)));
        var play = c.AddState(PLAY, CompletionLength);
        play.SetClip(CompletionClip());
        // No condition here: the state returns to Idle by its exit time alone, and so is ready for
        // the next trigger.
        play.AddTransition(IDLE).WithExitTime(1f);
        // Leaving from any state, the trigger does not depend on Idle being the current one.
        c.AddAnyStateTransition(PLAY).If(MissionCompletionUI.BANNER_IN);
        c.DefaultState = IDLE;
        return c;
    }

    private static AnimationClip CompletionClip()
    {
        // The ribbon pops in with an overshoot to 1.18 and rests at full size from 0.4 to 2.25
        // seconds. Then it fades, shrinks and rises 140 units until 2.6. The height starts at 380,
        // where Completion placed it, which also undoes the rise of an earlier play.
        float end = CompletionLength;
        var clip = new AnimationClip("Mission Complete", end)
            .AddTrack("", "alpha", new Keyframe(0f, 0f), new Keyframe(0.12f, 1f), new Keyframe(end - 0.35f, 1f), new Keyframe(end, 0f))
            .AddTrack("", "localScale", new Keyframe(0f, 0.2f), new Keyframe(0.18f, 1.18f), new Keyframe(0.3f, 0.94f), new Keyframe(0.4f, 1f),
                new Keyframe(end - 0.35f, 1f), new Keyframe(end, 0.7f))
            .AddTrack("", "anchoredPosition.y", new Keyframe(0f, 380f), new Keyframe(end - 0.35f, 380f), new Keyframe(end, 520f));
        for (int i = 0; i < StarCount; i++)
        {
            // Ten stars stand 36 degrees apart, and the half step puts the first at 18 degrees, so
            // none flies level along the ribbon.
            float angle = (i + 0.5f) * MathF.Tau / StarCount;
            float reach = i % 2 == 0 ? 560f : 420f;
            // The factor 0.45 flattens the circle to an ellipse along the wide ribbon. Star 0 ends
            // near x 533 and has a y of about 78 before its fall.
            float x = MathF.Cos(angle) * reach, y = MathF.Sin(angle) * reach * 0.45f;
            string path = "Star " + i;
            // Starts cycle through 0.08, 0.10 and 0.12 seconds, so the burst is not quite
            // simultaneous.
            float start = 0.08f + 0.02f * (i % 3);
            // Nine tenths of the way takes 0.6 seconds and the last tenth 0.8, which reads as a
            // burst that slows down.
            clip.AddTrack(path, "anchoredPosition.x", new Keyframe(start, 0f), new Keyframe(start + 0.6f, x * 0.9f), new Keyframe(start + 1.4f, x));
            // The last key lies 60 units lower, so the stars sink as they fade.
            clip.AddTrack(path, "anchoredPosition.y", new Keyframe(start, 0f), new Keyframe(start + 0.6f, y * 0.9f), new Keyframe(start + 1.4f, y - 60f));
            clip.AddTrack(path, "localScale", new Keyframe(start, 0.3f), new Keyframe(start + 0.25f, 1.2f), new Keyframe(start + 1.4f, 0.4f));
            clip.AddTrack(path, "localEulerAngles.z", new Keyframe(start, 0f), new Keyframe(start + 1.4f, i % 2 == 0 ? 220f : -180f));
            clip.AddTrack(path, "alpha", new Keyframe(0f, 0f), new Keyframe(start, 1f), new Keyframe(start + 0.9f, 1f), new Keyframe(start + 1.4f, 0f));
        }
        return clip;
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>A rounded panel over the whole parent, grown or shrunk by the offsets.</summary>
    internal static void Layer(SceneObject parent, string name, Color color, Vector2 offsetMin, Vector2 offsetMax)
    {
        // OffsetMin moves the lower left corner and OffsetMax the upper right: (7, 7) with (-7,
        // -7) shrinks by 7 on each side, while the banner's shadow, (-4, -16) with (4, -4), is
        // wider and pushed down.
        var rect = Ui.Stretch(parent, name);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        Sliced(Ui.Picture(rect, null, color));
    }

    internal static void Sliced(Image image)
    {
        // Replaces the null sprite the callers passed to Ui.Picture. Slicing keeps the rounded
        // corners in shape at any panel size.
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
    }

    private static void Localized(Text text, string key)
    {
        // The label is created empty; this component holds the key and the text it is to fill.
        var localize = text.Object.AddComponent<LocalizeText>();
        localize.text = text;
        localize.key = key;
    }

    /// <summary>A five-pointed star with a soft edge.</summary>
    public static Texture Star => star ??= ProceduralTextures.Build(96, 96, static (x, y) =>
    {
        // Pixel centres map to the range -1 to 1, with y flipped so that row 0 is the top.
        float px = (x + 0.5f) / 48f - 1f, py = 1f - (y + 0.5f) / 48f;
        float r = MathF.Sqrt(px * px + py * py);
        // With x as the first argument the angle is 0 straight up, which sets one point of the
        // star upright.
        float a = MathF.Atan2(px, py);
        float sector = MathF.Tau / 5f;
        // Runs from 1 on a point to 0 midway between two. The double remainder brings negative
        // angles into 0 to 72 degrees: -10 becomes 62, which gives 26 / 36, or about 0.72.
        float k = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        // The outline's radius: 0.92 at a point and 0.42 in a notch; the square makes the points
        // slender.
        float edge = 0.42f + 0.5f * k * k;
        float alpha = Math.Clamp((edge - r) * 40f, 0f, 1f);
        return new Color(1f, 1f, 1f, alpha);
    }, "mission star");

    /// <summary>A capsule as long as the progress bar, lit from above, so that filling it crops it without stretching its ends.</summary>
    public static Texture Bar => bar ??= ProceduralTextures.Build(512, 36, static (x, y) =>
    {
        const float r = 18f;
        float px = x + 0.5f, py = y + 0.5f;
        // The nearest spot on the capsule's middle line, which runs from x 18 to 494. Pixels
        // beyond either end measure from that end, which rounds it.
        float cx = Math.Clamp(px, r, 512f - r);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r));
        float alpha = Math.Clamp(r + 0.5f - d, 0f, 1f);
        float v = py / 36f;
        // The upper 13 of the 36 rows are full white; below them the light drops to about 0.88 and
        // falls to 0.82 at the bottom.
        float light = v < 0.35f ? 1f : 0.82f + 0.1f * (1f - v);
        return new Color(light, light, light, alpha);
    }, "mission bar");

    /// <summary>A target: rings of red and white around a gold centre.</summary>
    public static Texture Target => target ??= ProceduralTextures.Build(96, 96, static (x, y) =>
    {
        float px = (x + 0.5f) / 48f - 1f, py = (y + 0.5f) / 48f - 1f;
        float r = MathF.Sqrt(px * px + py * py);
        float alpha = Math.Clamp((0.96f - r) * 40f, 0f, 1f);
        // Rings are 0.23 wide: white from 0.28, red from 0.51, white again from 0.74. A fourth
        // would start at 0.97, where alpha is already zero.
        var ring = r < 0.28f ? new Color(1f, 0.82f, 0.25f) : ((int)((r - 0.28f) / 0.23f) % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.95f, 0.3f, 0.35f));
        return new Color(ring.R, ring.G, ring.B, alpha);
    }, "mission target");
}
