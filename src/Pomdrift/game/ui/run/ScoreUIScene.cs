/*
 * Assembles in code the object tree that ScoreUIController drives, with the animator controllers
 * and particle systems it needs. Build makes the HUD canvas, hands its counters, icons and
 * animators to the view's fields, then calls BuildFlames for a second canvas whose behaviour is
 * wired the same way. The fields must be filled before ScoreUI sets the model, since the view
 * silently skips null ones. Clips find their targets by object name, so the names given to boxes
 * and the paths in the tracks must change together. At draw time CanvasParticles maps the embers
 * and the glow onto the flames canvas.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.game.ui;

/// <summary>
/// The score overlay's scene: at the top the score in big digits with the best score under it, the gold with its
/// coin at the top left and the two power icons under it; the new-best banner; and, on a canvas of their own under
/// the score, the flames along the foot of the screen with their embers, glow and the step's number.
/// </summary>
public static class ScoreUIScene
{
    public const string NAME = "ScoreUI";
    public const string BEST = "SCORE BEST";
    public const string NEW_BEST = "NEW BEST";
    public const string FLAME_BURST = "game/ui/run/sounds/FlameBurst";
    public const string FLAME_LOOP = "game/ui/run/sounds/FlameLoop";

    /// <summary>
    /// The number of labels built, enough for scores up to 999999. With DigitWidth the row is 6 *
    /// 112 = 672 units wide, which fits the 900 of the score block.
    /// </summary>
    public const int ScoreDigits = 6;
    public const float DigitWidth = 112f;
    public const int BestDigits = 6;
    public const float BestDigitWidth = 44f;

    public static readonly Color ScoreInk = new(0.42f, 0.16f, 0.52f);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Score UI", CanvasOrder.Score);
        var root = canvas.Object;
        // Held inactive while the tree and the view's references are put together. The matching
        // SetActive(true) comes last, so new wiring for this canvas belongs between the two calls.
        root.SetActive(false);
        var view = root.AddComponent<ScoreUIController>();
        root.AddComponent<HiddenUnderPopups>();

        var hud = Ui.Stretch(root, "HUD");
        // The HUD clips fade this group through their empty path, and with raycasts off the
        // overlay does not take touches meant for the run.
        var hudGroup = hud.Object.AddComponent<CanvasGroup>();
        hudGroup.BlocksRaycasts = false;
        hudGroup.Interactable = false;
        // The HUD clips slide this object by its name. The banner hangs from the HUD itself, so it
        // fades with the HUD but does not slide.
        var top = Ui.Stretch(hud.Object, "Top");

        var block = Ui.Box(top.Object, "Score Block", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(900f, 220f));
        // The view keeps this position as home on its first blend and adds zoomOffset to it: at
        // full zoom y goes from -190 to -190 - 560 = -750, at 1.7 times the size.
        view.scoreBlock = block;
        view.score = Counter(block.Object, "Score", ScoreDigits, DigitWidth, 190f, Color.White, ScoreInk, 6f, new Vector2(0f, 0f));

        // A child of the block, so it moves and grows with the zoom. The view fades it through its
        // group and scales it from 0.6 to 1 as the best score comes on.
        var best = Ui.Box(block.Object, "Best", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(600f, 80f));
        view.bestGroup = best.Object.AddComponent<CanvasGroup>();
        var pill = Ui.Picture(Ui.Box(best.Object, "Pill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(430f, 84f)), null, new Color(0.25f, 0.1f, 0.38f, 0.55f));
        pill.Sprite = PomletArt.RoundedPanel;
        pill.Type = ImageType.Sliced;
        Ui.Picture(Ui.Box(best.Object, "Crown", new Vector2(0.5f, 0.5f), new Vector2(-170f, 3f), new Vector2(62f, 62f)), null, RewardArt.Gold).Sprite = RewardArt.Star;
        var caption = UiKit.Localized(Ui.Box(best.Object, "Caption", new Vector2(0.5f, 0.5f), new Vector2(-65f, 2f), new Vector2(150f, 70f)), BEST, 44f, Ui.Cream);
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(caption, 22f);
        view.bestScore = Counter(best.Object, "Best Score", BestDigits, BestDigitWidth, 66f, RewardArt.Gold, new Color(0.42f, 0.2f, 0.02f), 4f, new Vector2(95f, 2f));

        var goldBox = Ui.Box(top.Object, "Gold", new Vector2(0f, 1f), new Vector2(190f, -105f), new Vector2(300f, 100f));
        var goldPill = Ui.Picture(Ui.Box(goldBox.Object, "Pill", new Vector2(0.5f, 0.5f), new Vector2(10f, 0f), new Vector2(300f, 86f)), null, new Color(0.25f, 0.1f, 0.38f, 0.55f));
        goldPill.Sprite = PomletArt.RoundedPanel;
        goldPill.Type = ImageType.Sliced;
        Ui.Picture(Ui.Box(goldBox.Object, "Coin", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(104f, 104f)), null, Color.White).Sprite = RewardArt.Coin;
        var goldText = Ui.Label(Ui.Box(goldBox.Object, "Amount", new Vector2(0.5f, 0.5f), new Vector2(45f, 2f), new Vector2(220f, 90f)), "0G", 60f, RewardArt.Gold);
        goldText.Outline = true;
        goldText.OutlineColor = new Color(0.42f, 0.2f, 0.02f);
        goldText.OutlineWidth = 4f;
        goldText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(goldText, 30f);
        view.gold = goldText;
        // Both icons have fixed places, so the second does not move over when the first is off.
        // The view's OnModelSet decides which of them are active.
        var goldProba = Ui.Picture(Ui.Box(top.Object, "Gold Proba Up", new Vector2(0f, 1f), new Vector2(90f, -205f), new Vector2(84f, 84f)), null, Color.White);
        goldProba.Sprite = RunUiArt.GoldMore;
        view.goldProbaUp = goldProba.Object;
        var goldTwice = Ui.Picture(Ui.Box(top.Object, "Gold Multiplier", new Vector2(0f, 1f), new Vector2(185f, -205f), new Vector2(84f, 84f)), null, Color.White);
        goldTwice.Sprite = RunUiArt.GoldTwice;
        view.goldMultiplier = goldTwice.Object;

        var animator = hud.Object.AddComponent<Animator>();
        // Unscaled time lets the HUD enter and leave while the game time is blocked, like the
        // view's own blends.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = HudController();
        view.ingameUIAnimator = animator;

        view.bestScoreBanner = Banner(hud.Object);
        BuildFlames(view);
        root.SetActive(true);
        _ = scene;
    }

    // A row of digit labels, centred on its place whatever the number's length.
    private static MultiDigitCounter Counter(SceneObject parent, string name, int count, float width, float size, Color color, Color outline, float outlineWidth, Vector2 at)
    {
        var row = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(count * width, size * 1.1f));
        var counter = row.Object.AddComponent<MultiDigitCounter>();
        counter.digits = new Text[count];
        for (int i = 0; i < count; i++)
        {
            // Places run from the row's left edge to each digit's middle: with a width of 112,
            // digit 0 sits at 56 and digit 5 at 616 in a row of 672. Each box is 1.2 widths wide,
            // so neighbouring boxes overlap slightly.
            var label = Ui.Label(Ui.Box(row.Object, "Digit " + i, new Vector2(0f, 0.5f), new Vector2((i + 0.5f) * width, 0f), new Vector2(width * 1.2f, size * 1.1f)), "0", size, color);
            label.Outline = true;
            label.OutlineColor = outline;
            label.OutlineWidth = outlineWidth;
            label.Shadow = true;
            label.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
            label.ShadowOffset = new Vector2(0f, -size * 0.04f);
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            counter.digits[i] = label;
        }
        counter.row = row;
        counter.labelWidth = width;
        return counter;
    }

    // The ribbon that bursts in over the score once per run, with its rays and stars.
    private static Animator Banner(SceneObject hud)
    {
        var banner = Ui.Box(hud, "Best Banner", new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(1000f, 400f));
        // The alpha tracks below need this group; their empty path means the banner object itself.
        banner.Object.AddComponent<CanvasGroup>();
        var rays = Ui.Picture(Ui.Box(banner.Object, "Rays", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(760f, 760f)), null, new Color(1f, 0.92f, 0.6f, 0.55f));
        rays.Sprite = RewardArt.Rays;
        rays.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 25f;
        Ui.Picture(Ui.Box(banner.Object, "Star", new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(230f, 230f)), null, Color.White).Sprite = RewardArt.Star;
        var ribbon = RewardBanners.Ribbon(banner.Object, NEW_BEST, 820f);
        ribbon.AnchoredPosition = new Vector2(0f, -40f);
        RewardBanners.Twinkles(banner.Object, 0f, new Vector2(-380f, 120f), new Vector2(390f, 60f), new Vector2(-300f, -130f), new Vector2(330f, -150f));
        var animator = banner.Object.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        var c = new AnimatorController("Best Banner");
        c.AddTrigger("BANNER_IN");
        // Idle holds the alpha at 0, so the banner can stay active yet unseen between shows.
        var idle = c.AddState("Idle", 0.1f, loop: true).SetClip(new AnimationClip("Idle", 0.1f).AddTrack("", "alpha", K(0f, 0f)));
        // Pops past full size to 1.12, settles by 0.42 s, holds until 2.0 s, then fades while
        // shrinking and climbing 140 units. The y track starts at 420, the place given to the box
        // above, so move both together.
        var show = c.AddState("Banner In").SetClip(new AnimationClip("Banner In", 2.4f)
            .AddTrack("", "alpha", K(0f, 0f), K(0.12f, 1f), K(2.0f, 1f), K(2.4f, 0f))
            .AddTrack("", "localScale", K(0f, 0.3f), K(0.2f, 1.12f), K(0.32f, 0.96f), K(0.42f, 1f), K(2.0f, 1f), K(2.4f, 0.8f))
            .AddTrack("", "anchoredPosition.y", K(0f, 420f), K(2.0f, 420f), K(2.4f, 560f)));
        // The trigger name must match the one hashed in ScoreUIController. Only Idle has a
        // transition on it, so a banner already on show is not restarted.
        idle.AddTransition("Banner In").If("BANNER_IN");
        show.AddTransition("Idle").WithExitTime(1f);
        c.DefaultState = "Idle";
        animator.Controller = c;
        return animator;
    }

    private static void BuildFlames(ScoreUIController view)
    {
        // A canvas of its own, under the score's, so that the flames burn behind the digits.
        var flamesCanvas = Ui.Canvas("Score Flames", CanvasOrder.ScoreFlames);
        var fo = flamesCanvas.Object;
        var flames = fo.AddComponent<ScoreFlamesBehaviour>();
        var group = fo.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        fo.AddComponent<HiddenUnderPopups>();

        // Along the whole foot of the screen, whatever its width, grown and shrunk from the bottom edge.
        var flamesRect = Ui.Box(fo, "Flames", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 560f));
        // Anchors at 0 and 1 with a width of 0 make the strip as wide as the canvas. The bottom
        // pivot keeps the roots on the edge while the clip scales y: the height of 560 becomes 644
        // at 1.15 and 336 at 0.6.
        flamesRect.AnchorMin = new Vector2(0f, 0f);
        flamesRect.AnchorMax = new Vector2(1f, 0f);
        flamesRect.Pivot = new Vector2(0.5f, 0f);
        flamesRect.AnchoredPosition = Vector2.Zero;
        var image = flamesRect.Object.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Material = new Material(ScoreFlamesShader.Get(), "score flames");
        image.Material.SetColor(ScoreFlamesShader.TINT, new Color(1f, 0.5f, 0.1f));
        // Starts transparent, as the Idle clip keeps it, so the fire does not depend on the
        // animator's first update to be hidden.
        image.Alpha = 0f;

        var parent = Ui.Box(fo, "Particles", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(0f, 240f));
        parent.AnchorMin = new Vector2(0f, 0f);
        parent.AnchorMax = new Vector2(1f, 0f);
        parent.AnchoredPosition = new Vector2(0f, 120f);
        var ps1 = Embers(parent.Object);
        var ps2 = Glow(ps1.Object);
        // The glow under the sparks; both systems follow the first one's scale, the particles' rectangle.
        Drawing(parent, "Glow Drawing", ps2);
        Drawing(parent, "Embers Drawing", ps1);
        // The glow is a child of the embers, so this scale reaches both. With an emission radius
        // of 0.5 the particles start within -540..540 across and -120..120 up and down from the
        // area's middle. The zero z flattens the sphere.
        ps1.Transform.LocalScale = new Vector3(1080f, 240f, 0f);

        var step = RewardBanners.BigNumber(Ui.Box(fo, "Step", new Vector2(0.5f, 0f), new Vector2(0f, 430f), new Vector2(900f, 260f)), 200f);
        step.Color = Color.White;
        step.OutlineColor = new Color(0.6f, 0.16f, 0.05f);
        step.OutlineWidth = 8f;
        step.HorizontalOverflow = HorizontalWrapMode.Overflow;
        step.Alpha = 0f;

        var animator = fo.AddComponent<Animator>();
        var c = new AnimatorController("Score Flames");
        // The spelling matters, not the word: the two conditions below test this exact name, so
        // the three must stay the same.
        c.AddTrigger("ShowFlammes");
        // "Flames" and "Step" are the names of the boxes made above. Renaming a box without its
        // tracks would leave it transparent, since both start at alpha 0.
        var idle = c.AddState("Idle", 0.1f, loop: true).SetClip(new AnimationClip("Idle", 0.1f).AddTrack("Flames", "alpha", K(0f, 0f)).AddTrack("Step", "alpha", K(0f, 0f)));
        // The fire lasts the full 2.8 s, while the number is gone by 2.3 s, so the flames die down
        // after it. The number rises throughout, from 330 to 520.
        var show = c.AddState("Show Flames").SetClip(new AnimationClip("Show Flames", 2.8f)
            .AddTrack("Flames", "alpha", K(0f, 0f), K(0.15f, 1f), K(2.1f, 1f), K(2.8f, 0f))
            .AddTrack("Flames", "localScale.y", K(0f, 0.3f), K(0.2f, 1.15f), K(0.5f, 1f), K(2.8f, 0.6f))
            .AddTrack("Step", "alpha", K(0f, 0f), K(0.1f, 1f), K(1.8f, 1f), K(2.3f, 0f))
            .AddTrack("Step", "localScale", K(0f, 0.2f), K(0.18f, 1.25f), K(0.3f, 0.95f), K(0.4f, 1f), K(1.8f, 1f), K(2.3f, 1.3f))
            .AddTrack("Step", "anchoredPosition.y", K(0f, 330f), K(0.3f, 430f), K(2.3f, 520f)));
        idle.AddTransition("Show Flames").If("ShowFlammes");
        // A step reached while the flames still burn flares them again.
        show.AddTransition("Show Flames").If("ShowFlammes");
        show.AddTransition("Idle").WithExitTime(1f);
        c.DefaultState = "Idle";
        animator.Controller = c;

        flames.steps = Resources.Load<ScoreSteps>(ScoreSteps.RESOURCE);
        // A missing asset is logged and the build goes on with null steps, so the score and the
        // gold still appear.
        if (flames.steps is null) Log.Error($"Content: no score steps at {ScoreSteps.RESOURCE}; the run has no flames");
        flames.particlesParent = parent;
        flames.ps1 = ps1;
        flames.ps2 = ps2;
        flames.fireOneShotSound = Ui.SoundSource(fo, "Flame Burst", FLAME_BURST);
        flames.fireLoopSound = Ui.SoundSource(fo, "Flame Loop", FLAME_LOOP);
        flames.fireLoopSound.Loop = true;
        flames.scoreAnimator = animator;
        flames.scoreText = step;
        flames.flamesImage = image;
        view.flamesCanvas = flamesCanvas;
        // Through this field the view calls Init when the model is set, UpdateFlames when the
        // score changes and StopFlames on a reset.
        view.flames = flames;
    }

    // Small sparks all along the foot, rising and fading; the particles' units are the rectangle's width and height.
    private static ParticleSystem Embers(SceneObject parent)
    {
        var o = new SceneObject("Embers", parent);
        var ps = o.AddComponent<ParticleSystem>();
        // Kept out of the world's drawing because CanvasParticles puts these particles on the
        // canvas.
        ps.DrawInWorld = false;
        // Room above the steady count: 90 a second, each living at most 1.6 s, gives about 144
        // alive.
        ps.MaxParticles = 160;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.EmissionRate = 90f;
        ps.StartLifetimeMin = 0.7f;
        ps.StartLifetimeMax = 1.6f;
        ps.StartSpeedMin = 0.02f;
        ps.StartSpeedMax = 0.12f;
        ps.StartSizeMin = 0.014f;
        ps.StartSizeMax = 0.036f;
        // Positive y, so this pull lifts the sparks instead of dropping them.
        ps.Gravity = new Vector3(0f, 1.5f, 0f);
        ps.SizeOverLifeEnd = 0.4f;
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        ps.Additive = true;
        ps.RandomSeed = 17;
        return ps;
    }

    // Big soft puffs of the step's glow colour, under the sparks.
    private static ParticleSystem Glow(SceneObject parent)
    {
        var o = new SceneObject("Glow", parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.DrawInWorld = false;
        // At 28 a second and at most 1 s of life, about 28 are alive, well under this cap.
        ps.MaxParticles = 80;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.EmissionRate = 28f;
        ps.StartLifetimeMin = 0.5f;
        ps.StartLifetimeMax = 1.0f;
        ps.StartSpeedMin = 0.05f;
        ps.StartSpeedMax = 0.2f;
        ps.StartSizeMin = 0.07f;
        ps.StartSizeMax = 0.14f;
        ps.Gravity = new Vector3(0f, 1f, 0f);
        // The puffs grow as they fade, where the embers shrink: the largest goes from 0.14 to 0.14
        // * 1.6 = 0.224.
        ps.SizeOverLifeEnd = 1.6f;
        ps.ColorOverLifeStart = new Color(1f, 1f, 1f, 0.45f);
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        ps.Additive = true;
        ps.RandomSeed = 29;
        return ps;
    }

    /// <summary>
    /// Adds an element filling the area that draws one system. Later siblings lie on top, so the
    /// order of the calls decides which system covers the other.
    /// </summary>
    private static void Drawing(RectTransform area, string name, ParticleSystem system)
    {
        var drawing = Ui.Stretch(area.Object, name).Object.AddComponent<CanvasParticles>();
        drawing.system = system;
        drawing.area = area;
    }

    /// <summary>HUD in from the top on "IN", out on "OUT".</summary>
    private static AnimatorController HudController()
    {
        var c = new AnimatorController("Score HUD");
        c.AddTrigger("IN");
        c.AddTrigger("OUT");
        // No transition tests the two booleans. The animator only stores them: the view sets them,
        // reads them back in OnUpdate and blends the look itself.
        c.AddBool("BEST");
        c.AddBool("ZOOM");
        var hidden = c.AddState("Hidden", 0.1f, loop: true).SetClip(new AnimationClip("Hidden", 0.1f).AddTrack("", "alpha", K(0f, 0f)));
        // Top drops from 260 above its place to 12 below it, then settles at 0, while the alpha is
        // full from 0.2 s.
        var enter = c.AddState("In").SetClip(new AnimationClip("In", 0.35f)
            .AddTrack("", "alpha", K(0f, 0f), K(0.2f, 1f))
            .AddTrack("Top", "anchoredPosition.y", K(0f, 260f), K(0.25f, -12f), K(0.35f, 0f)));
        var shown = c.AddState("Shown", 1f, loop: true).SetClip(new AnimationClip("Shown", 1f).AddTrack("", "alpha", K(0f, 1f)).AddTrack("Top", "anchoredPosition.y", K(0f, 0f)));
        var exit = c.AddState("Out").SetClip(new AnimationClip("Out", 0.25f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.25f, 0f))
            .AddTrack("Top", "anchoredPosition.y", K(0f, 0f), K(0.25f, 200f)));
        hidden.AddTransition("In").If("IN");
        // An "OUT" during the entrance leaves at once instead of waiting for Shown; "IN" during
        // the exit turns back the same way. Hidden has no transition on "OUT", and the view's Show
        // resets that trigger before setting "IN", so an old one cannot end the new showing.
        enter.AddTransition("Out").If("OUT");
        enter.AddTransition("Shown").WithExitTime(1f);
        shown.AddTransition("Out").If("OUT");
        exit.AddTransition("In").If("IN");
        exit.AddTransition("Hidden").WithExitTime(1f);
        c.DefaultState = "Hidden";
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}

/// <summary>
/// Draws a particle system on its canvas, at this element's place in the canvas order: the particles' local x
/// and y are fractions of the area's rectangle scaled by the system's transform (so a system scaled to the
/// rectangle's size spans it), y up, from the rectangle's middle.
/// </summary>
public sealed class CanvasParticles : Component
{
    public ParticleSystem? system;
    public RectTransform? area;

    [NonSerialized] private CustomGraphic? graphic;

    protected override void OnCreate()
    {
        // Reuses a graphic already on the object, and assigning OnDraw replaces its earlier
        // handler.
        graphic = Object.GetComponent<CustomGraphic>() ?? Object.AddComponent<CustomGraphic>();
        graphic.OnDraw = Draw;
    }

    private void Draw(DrawList2D list, Rect screen, float alpha)
    {
        // The two references are assigned after the component is added, so a draw without them is
        // skipped, as is one with no particles or no opacity.
        if (system is null || area is null || system.ParticleCount == 0 || alpha <= 0f) return;
        var local = area.Rect;
        var shown = area.ScreenRect;
        // Screen pixels per local unit, taken from the width and used for both axes: 540 pixels
        // for 1080 units gives 0.5. An area without width falls back to 1.
        float px = local.Width > 0f ? shown.Width / local.Width : 1f;
        var own = system.Transform.LossyScale;
        var of = area.Transform.LossyScale;
        // Dividing by the area's scale removes what both share from the canvas, so px does not
        // apply it twice: 540 / 0.5 = 1080. A zero scale is not divided by.
        float sx = of.X != 0f ? own.X / of.X : own.X, sy = of.Y != 0f ? own.Y / of.Y : own.Y;
        // Scales first, then moves to the area's centre; y is negated because the screen's y runs
        // down. With sx 1080, sy 240 and px 0.5, the point (0.5, 0.5) lands 270 pixels right of
        // the centre and 60 above it.
        var toScreen = Matrix3x2.CreateScale(sx * px, -sy * px) * Matrix3x2.CreateTranslation(shown.Center);
        system.AddToDrawList(list, toScreen);
    }
}
