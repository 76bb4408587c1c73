/*
 * Builds the object tree of the skin popup once, then leaves it to the view, which switches the
 * pieces on and off. Build makes the pieces from back to front, hands the view its references and
 * activates the root last. Motion comes from keyframe clips whose tracks find children by name, so
 * a renamed object or a changed count of confetti, sparks or twinkles has to change in the
 * matching clip too. The view drives the rest: Setup hides the backdrops and calls Arrange, Show
 * activates one backdrop and sets the animators' parameters. The charge and the flash take their
 * length from the view's RAINBOW_TIME, which Show also waits for.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.menu.commons;
using pomdrift.pomlet.character;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.controls;
using voskador.modules.sound;

namespace pomdrift.rewards.skin;

/// <summary>
/// The skin reward popup's scene: over a dimmed screen, the three backdrops (a skin the player had: a calm lilac
/// glow; a new skin: warm rays and confetti; a new shiny: a rainbow vortex that charges, then bursts into rainbow
/// rays), the live creature in its picture with the zone that turns it, the rainbow's flash, and the labels and
/// buttons that slide in. The entrance's time and curves are designer values from content.
/// </summary>
public static class SkinRewardScene
{
    /// <summary>
    /// The name under which SkinRewardFeature registers Build.
    /// </summary>
    public const string NAME = "SkinReward";
    public const string VALUES = "rewards/skin/CharacterRewardRotateAnimation";
    public const string SOUNDS = "rewards/skin/sounds/";

    /// <summary>
    /// The view's Title picks one of these first three as a translation key: OWNED when the skin is
    /// not new, otherwise NEW_SHINY or NEW_POMLET. The others go to the buttons built below.
    /// </summary>
    public const string NEW_POMLET = "NEW POMLET";
    public const string NEW_SHINY = "NEW SHINY";
    public const string OWNED = "SKIN REWARD OWNED";
    public const string PLAY = "SKIN REWARD PLAY";
    public const string GALLERY = "SKIN REWARD GALLERY";
    public const string NEW_CHANCE = "NEW CHANCE";
    public const string FREE = "SKIN REWARD FREE";
    public const string WATCH_AN_AD = "WATCH AN AD";
    public const string OK = "OK";

    /// <summary>Where the creature stands, and the side of its picture.</summary>
    public const float PreviewY = 160f;
    public const float PreviewSize = 1080f;
    /// <summary>The camera's distance: room round the creature for its entrance's overshoot, a big skin and its effects.</summary>
    public const float CameraDistance = 10f;

    /// <summary>
    /// Heights of the two button rows, measured from the middle of the screen. Arrange applies them
    /// again at each Setup, so a change here moves the buttons both as built and as shown.
    /// </summary>
    public const float MainRowY = -660f;
    public const float SecondRowY = -860f;

    public static readonly Color PlayColor = new(0.25f, 0.74f, 0.42f);
    public static readonly Color GalleryColor = new(0.26f, 0.58f, 0.96f);
    public static readonly Color RetryColor = new(0.62f, 0.36f, 0.92f);
    public static readonly Color BackColor = new(0.34f, 0.24f, 0.6f);

    /// <summary>
    /// Runs as the scene's builder. The backdrops come before the creature and the rainbow overlay
    /// after it, because the bursts belong behind the creature and the flash in front of it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Skin Reward", CanvasOrder.SkinReward);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        // The view looks this group up on its own object in OnCreate. HideRoutine fades it to 0 to
        // take the whole popup away, and Setup puts it back to 1 for the next showing.
        root.AddComponent<CanvasGroup>();
        RewardBanners.Backdrop(root, 0.88f);

        // All three backdrops are built active. Setup switches them off before each entrance, and
        // Show activates the one that fits the skin.
        var classic = WorldClassic(root);
        var fresh = WorldNew(root);
        var shiny = WorldShiny(root);

        // The creature, drawn apart under the menu light into the picture; it is made inactive with the view.
        var previewBox = Ui.Box(root, "Preview", new Vector2(0.5f, 0.5f), new Vector2(0f, PreviewY), new Vector2(PreviewSize, PreviewSize));
        // One drag asset links three parts: the input zone writes to it, and the creature and its
        // entrance component are given the same one. With separate assets a finger on the zone
        // would not reach the creature.
        var drag = DataAsset.Create<DragControl>("skin reward drag");
        PomletMenuBehaviour? creature = null;
        var character = new PomletMenuCharacter();
        // The callback keeps the creature in a local variable, which is read straight after this
        // call. It therefore has to run before Add returns, or there would be no object to add the
        // entrance to.
        PomletPortrait.Add(previewBox, stage =>
        {
            creature = PomletMenuTemplate.Create(character, stage, drag);
            return creature.Object;
        }, size: 540, distance: CameraDistance);
        var creatureRoot = creature!.Object;
        var rotate = creatureRoot.AddComponent<CharacterRewardRotateAnimation>();
        rotate.control = drag;
        rotate.lookAnimation = creatureRoot.GetComponent<PomletLookAround>();
        rotate.manipulation = creatureRoot.GetComponent<PomletManualRotate>();
        // Looking around and turning by finger both start switched off, so neither moves the
        // creature from the moment it is built. The entrance component holds references to both.
        if (rotate.lookAnimation is not null) rotate.lookAnimation.Enabled = false;
        if (rotate.manipulation is not null) rotate.manipulation.Enabled = false;
        Resources.LoadInto(VALUES, rotate);

        var input = Ui.Box(root, "Input", new Vector2(0.5f, 0.5f), new Vector2(0f, PreviewY), new Vector2(PreviewSize * 0.8f, PreviewSize * 0.8f));
        // Fully transparent, it gives the zone a graphic to be touched on without hiding the
        // creature. The zone is a square of 1080 * 0.8 = 864 units, and Show activates it only 0.4
        // seconds after the entrance is triggered.
        input.Object.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        input.Object.AddComponent<DragZone>().control = drag;

        var rainbow = RainbowOverlay(root);

        var ui = Ui.Stretch(root, "UI");
        // A second group, apart from the root's, lets the labels' animator fade the labels and
        // buttons while the creature and backdrop stay visible.
        ui.Object.AddComponent<CanvasGroup>();
        var ribbon = RewardBanners.Ribbon(ui.Object, NEW_POMLET, 760f);
        var nameUI = SkinNameLabel.Build(ui.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -350f), 940f, 100f);
        nameUI.Object.Name = "Name";
        var panel = Ui.Stretch(ui.Object, "Buttons");
        // Play and Ok start on the same spot, as do the two try-again buttons. These positions are
        // provisional: Setup activates the buttons the caller asked for, and Arrange then spreads
        // them out.
        var play = UiKit.Button(panel.Object, "Play", new Vector2(0f, MainRowY), new Vector2(640f, 170f), PlayColor, PLAY);
        var quit = UiKit.Button(panel.Object, "Ok", new Vector2(0f, MainRowY), new Vector2(460f, 160f), RewardBanners.OkColor, OK);
        var gallery = UiKit.Button(panel.Object, "Gallery", new Vector2(-230f, SecondRowY), new Vector2(420f, 150f), GalleryColor, GALLERY);
        var retry = UiKit.Button(panel.Object, "Try Again", new Vector2(230f, SecondRowY), new Vector2(420f, 170f), RetryColor, NEW_CHANCE, WATCH_AN_AD);
        var retryFree = UiKit.Button(panel.Object, "Try Again Free", new Vector2(230f, SecondRowY), new Vector2(420f, 170f), RetryColor, NEW_CHANCE, FREE);
        var back = BackButtonPiece(ui.Object);
        var uiAnimator = ui.Object.AddComponent<Animator>();
        uiAnimator.Controller = UiController();

        var view = root.AddComponent<SkinRewardPopupBehaviour>();
        view.worldClassic = classic;
        view.worldNew = fresh;
        view.worldShiny = shiny;
        view.characterGO = creatureRoot;
        // Replaces the view's default character with the one the creature was built from. Setup
        // changes the skin on it and Retry plays the lock effect on it.
        view.characterModel = character;
        view.rotateAnimation = rotate;
        view.input = input.Object;
        view.nameUI = nameUI;
        view.uiAnimator = uiAnimator;
        view.rainbowAnimator = rainbow;
        view.playButton = play;
        view.quitButton = quit;
        view.galleryButton = gallery;
        view.tryAgainButton = retry;
        view.tryAgainFreeButton = retryFree;
        view.backButton = back;
        // If the ribbon has no child of this name, the title stays null and the view skips the
        // text without an error.
        view.title = ribbon.Object.Transform.Find("Title")?.Object.GetComponent<Text>();
        view.titleRibbon = ribbon.Object.GetComponent<Image>();
        view.revealSound = Resources.Load<Sound>(SOUNDS + "Reveal");
        view.newSound = Resources.Load<Sound>(SOUNDS + "NewSkin");
        view.rainbowSound = Resources.Load<Sound>(SOUNDS + "RainbowCharge");
        view.shinySound = Resources.Load<Sound>(SOUNDS + "ShinyReveal");
        // Only now may the view be created: its OnCreate adds the click listeners through null
        // checks, so a button not yet assigned would silently get none. OnModelSet later hides the
        // popup again until Show.
        root.SetActive(true);
        // The builder's signature asks for a scene, but the canvas holds everything made here, so
        // the parameter is discarded.
        _ = scene;
    }

    /// <summary>
    /// Places the buttons shown: play or close in the middle row, the gallery and the try-again buttons side by side
    /// below it (one alone is centred).
    /// </summary>
    public static void Arrange(SkinRewardPopupBehaviour view)
    {
        // Has to run after the buttons were activated or hidden, since Row leaves out the hidden
        // ones. Setup keeps that order.
        Row(MainRowY, 40f, view.playButton, view.quitButton);
        Row(SecondRowY, 40f, view.galleryButton, view.tryAgainButton, view.tryAgainFreeButton);
    }

    /// <summary>
    /// Lays the active buttons out from left to right, centred on x = 0, in the order given. Two
    /// buttons 420 wide with a gap of 40 start at -(840 + 40) / 2 = -440, which puts their middles
    /// at -230 and 230; one alone ends up at 0.
    /// </summary>
    private static void Row(float y, float gap, params Button?[] buttons)
    {
        float width = 0f;
        int count = 0;
        // Asks for the button's own active flag, because Setup runs while the popup's root is
        // still inactive and a check that included the parents would find no button at all.
        foreach (var b in buttons)
            if (b is not null && b.Object.ActiveSelf) { width += b.RectTransform.SizeDelta.X; count++; }
        // With no button in the row, the width formula would count a gap of -1, so the row is left
        // alone.
        if (count == 0) return;
        float x = -(width + gap * (count - 1)) / 2f;
        foreach (var b in buttons)
        {
            if (b is null || !b.Object.ActiveSelf) continue;
            var rt = b.RectTransform;
            rt.AnchoredPosition = new Vector2(x + rt.SizeDelta.X / 2f, y);
            x += rt.SizeDelta.X + gap;
        }
    }

    // ---------------------------------------------------------------- backdrops

    private static SceneObject WorldClassic(SceneObject root)
    {
        var world = Ui.Stretch(root, "World Classic").Object;
        Picture(world, "Glow", SkinRewardArt.Glow, new Color(0.62f, 0.5f, 1f, 0.75f), new Vector2(0f, PreviewY), 1500f);
        var rays = RewardBanners.Rays(world, PreviewY, 1400f);
        rays.Object.GetComponent<Image>()!.Color = new Color(0.8f, 0.78f, 1f, 0.45f);
        RewardBanners.Twinkles(world, PreviewY, new Vector2(-300f, 260f), new Vector2(320f, -200f));
        // The 2 is the number of twinkle positions passed just above; each needs its own track in
        // the looping clip.
        Entrance(world, "World Classic", 2, glowTo: 1f, raysTo: 1f);
        return world;
    }

    private static SceneObject WorldNew(SceneObject root)
    {
        var world = Ui.Stretch(root, "World New").Object;
        Picture(world, "Glow", SkinRewardArt.Glow, new Color(1f, 0.62f, 0.45f, 0.85f), new Vector2(0f, PreviewY), 1600f);
        RewardBanners.Rays(world, PreviewY, 1500f);
        RewardBanners.Twinkles(world, PreviewY, new Vector2(-320f, 300f), new Vector2(330f, 180f), new Vector2(-280f, -260f), new Vector2(300f, -300f));
        var palette = new[] { RewardArt.Gold, RewardArt.Berry, new Color(0.4f, 0.8f, 1f), RewardArt.Leaf, Color.White };
        // Colours repeat every five pieces, so of 18 pieces the first three colours get four each
        // and the last two get three. The count is given again to Entrance below, and both have to
        // agree for each piece to have its tracks.
        Confetti(world, 18, i => palette[i % palette.Length]);
        Entrance(world, "World New", 4, glowTo: 1f, raysTo: 1f, confetti: 18);
        return world;
    }

    private static SceneObject WorldShiny(SceneObject root)
    {
        var world = Ui.Stretch(root, "World Shiny").Object;

        // First: the charge. The screen darkens, a rainbow vortex spins up round the empty spot and sparks rush in.
        var charge = Ui.Stretch(world, "Charge").Object;
        Ui.Picture(Ui.Stretch(charge, "Dark"), null, new Color(0.04f, 0.02f, 0.12f, 0.8f));
        Picture(charge, "Nebula", SkinRewardArt.Glow, new Color(0.55f, 0.25f, 0.95f, 0.85f), new Vector2(0f, PreviewY), 1700f);
        var swirl = Picture(charge, "Swirl", SkinRewardArt.RainbowRays, new Color(1f, 1f, 1f, 0.35f), new Vector2(0f, PreviewY), 2000f);
        swirl.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 60f;
        RewardBanners.Twinkles(charge, PreviewY, new Vector2(-360f, 380f), new Vector2(380f, 250f), new Vector2(-330f, -300f), new Vector2(350f, -380f));
        var vortex = Picture(charge, "Vortex", SkinRewardArt.RainbowRing, Color.White, new Vector2(0f, PreviewY), 900f);
        vortex.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = -220f;
        var inner = Picture(charge, "Inner Vortex", SkinRewardArt.RainbowRays, new Color(1f, 1f, 1f, 0.8f), new Vector2(0f, PreviewY), 700f);
        inner.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 160f;
        Picture(charge, "Core", SkinRewardArt.Glow, new Color(1f, 1f, 1f, 0.9f), new Vector2(0f, PreviewY), 500f);
        const int sparks = 20;
        for (int i = 0; i < sparks; i++)
        {
            // Hues step by 1/20 round the colour wheel, and sizes alternate between 120 and 80.
            // Scale zero keeps the sparks out of sight until the charge clip moves them.
            var s = Picture(charge, "Spark " + i, SkinRewardArt.Spark, Color.FromHsv(i / (float)sparks, 0.45f, 1f), new Vector2(0f, PreviewY), i % 2 == 0 ? 120f : 80f);
            s.Scale = Vector3.Zero;
        }
        var chargeAnimator = charge.AddComponent<Animator>();
        // Charge and Reveal each have their own animator, and each starts from its default state
        // when its object is activated, so a second popup plays the full sequence again.
        chargeAnimator.RestartOnEnable = true;
        chargeAnimator.Controller = ChargeController(sparks);

        // Then the reveal: rainbow rays burst open behind the creature, a rainbow shock ring, rainbow confetti.
        var reveal = Ui.Stretch(world, "Reveal").Object;
        Picture(reveal, "Glow", SkinRewardArt.Glow, new Color(1f, 0.9f, 1f, 0.9f), new Vector2(0f, PreviewY), 1700f);
        var rays = Picture(reveal, "Rays", SkinRewardArt.RainbowRays, Color.White, new Vector2(0f, PreviewY), 1700f);
        rays.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 18f;
        var ring = Picture(reveal, "Ring", SkinRewardArt.RainbowRing, Color.White, new Vector2(0f, PreviewY), 600f);
        // Gives the ring an opacity of its own, which the burst clip fades to 0 while the ring
        // grows.
        ring.Object.AddComponent<CanvasGroup>();
        RewardBanners.Twinkles(reveal, PreviewY, new Vector2(-330f, 300f), new Vector2(340f, 200f), new Vector2(-300f, -250f), new Vector2(310f, -310f));
        // The 24 appears three times: as the number of pieces, as the divisor that spreads them
        // once round the colour wheel, and in the controller below. Change them together.
        Confetti(reveal, 24, i => Color.FromHsv(i / 24f, 0.6f, 1f));
        var revealAnimator = reveal.AddComponent<Animator>();
        revealAnimator.RestartOnEnable = true;
        revealAnimator.Controller = RevealController(24);
        return world;
    }

    /// <summary>
    /// A square picture placed from the middle of its parent. The name matters, since the clips
    /// find the picture by it.
    /// </summary>
    private static RectTransform Picture(SceneObject parent, string name, Sprite sprite, Color color, Vector2 at, float size)
    {
        var rt = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        Ui.Picture(rt, null, color).Sprite = sprite;
        return rt;
    }

    /// <summary>
    /// Stacks the pieces on the creature's spot at scale zero, so nothing shows until the clip from
    /// AddConfetti throws them outwards. The names have to match the paths built there.
    /// </summary>
    private static void Confetti(SceneObject parent, int count, Func<int, Color> color)
    {
        for (int i = 0; i < count; i++)
        {
            var c = Ui.Box(parent, "Confetti " + i, new Vector2(0.5f, 0.5f), new Vector2(0f, PreviewY), new Vector2(44f, 84f));
            Ui.Picture(c, null, color(i)).Sprite = SkinRewardArt.Confetti;
            c.Scale = Vector3.Zero;
        }
    }

    /// <summary>A backdrop's entrance each time it shows: the glow and the rays open, the twinkles pulse, confetti flies out.</summary>
    private static void Entrance(SceneObject world, string name, int twinkles, float glowTo, float raysTo, int confetti = 0)
    {
        var c = new AnimatorController(name);
        // The glow overshoots before it settles: with glowTo at 1 it goes from 0.2 to 1.08 and
        // back to 1. The rays wait 0.1 seconds and open without an overshoot.
        var enter = new AnimationClip("In", 0.6f)
            .AddTrack("Glow", "localScale", K(0f, 0.2f), K(0.35f, glowTo * 1.08f), K(0.6f, glowTo))
            .AddTrack("Rays", "localScale", K(0f, 0f), K(0.1f, 0f), K(0.55f, raysTo));
        AddConfetti(enter, confetti, 0.05f);
        var idle = Twinkling(new AnimationClip("Shown", 2f), twinkles);
        c.AddState("In", 0.6f).SetClip(enter).AddTransition("Shown").WithExitTime(1f);
        c.AddState("Shown", 2f, loop: true).SetClip(idle);
        c.DefaultState = "In";
        var animator = world.AddComponent<Animator>();
        animator.RestartOnEnable = true;
        animator.Controller = c;
    }

    /// <summary>
    /// Adds one pulse per twinkle to a clip of two seconds and returns the clip, so that further
    /// tracks can be chained to it.
    /// </summary>
    private static AnimationClip Twinkling(AnimationClip clip, int twinkles)
    {
        for (int i = 0; i < twinkles; i++)
        {
            // Each twinkle starts as the one before it ends. The fourth starts at 0.2 + 0.45 * 3 =
            // 1.55 and ends at 2, the clip's full length, so four is the most that fit.
            float at = 0.2f + 0.45f * i;
            clip.AddTrack("Twinkle" + i, "localScale", K(0f, 0f), K(at, 0f), K(at + 0.2f, 1f), K(at + 0.45f, 0f), K(2f, 0f));
        }
        return clip;
    }

    // Each piece flies out from the creature on its own angle, spins, falls a little and fades.
    private static void AddConfetti(AnimationClip clip, int count, float start)
    {
        for (int i = 0; i < count; i++)
        {
            // The extra 0.37 steps break up an even circle: of 18 pieces, 20 degrees apart, the
            // first four point to 0, 27.4, 54.8 and 60 degrees. The reach cycles through 430, 600
            // and 770, and the 0.8 flattens the spread in height.
            float angle = (i + 0.37f * (i % 3)) * MathF.Tau / Math.Max(1, count);
            float reach = 430f + 170f * (i % 3);
            float x = MathF.Cos(angle) * reach, y = PreviewY + MathF.Sin(angle) * reach * 0.8f;
            // Start times are staggered over four steps, up to 0.045 seconds after the given
            // start.
            float s = start + 0.015f * (i % 4);
            string path = "Confetti " + i;
            clip.AddTrack(path, "anchoredPosition.x", K(s, 0f), K(s + 0.45f, x * 0.92f), K(s + 1.3f, x));
            clip.AddTrack(path, "anchoredPosition.y", K(s, PreviewY), K(s + 0.45f, y), K(s + 1.3f, y - 240f));
            clip.AddTrack(path, "localScale", K(0f, 0f), K(s, 0.6f), K(s + 0.15f, 1.25f), K(s + 1.0f, 1f), K(s + 1.3f, 0f));
            clip.AddTrack(path, "localEulerAngles.z", K(s, 0f), K(s + 1.3f, i % 2 == 0 ? 540f : -420f));
        }
    }

    private static AnimatorController ChargeController(int sparks)
    {
        // Takes the view's waiting time as its length, so the vortex reaches full size about when
        // Show brings in the reveal.
        const float length = SkinRewardPopupBehaviour.RAINBOW_TIME;
        var clip = new AnimationClip("Charge", length)
            .AddTrack("Dark", "alpha", K(0f, 0f), K(0.25f, 1f))
            .AddTrack("Nebula", "localScale", K(0f, 0.3f), K(length, 1.1f))
            .AddTrack("Swirl", "localScale", K(0f, 1.4f), K(length, 0.6f))
            .AddTrack("Vortex", "localScale", K(0f, 0.15f), K(length * 0.7f, 0.85f), K(length, 1.15f))
            .AddTrack("Inner Vortex", "localScale", K(0f, 0f), K(length * 0.5f, 0.5f), K(length, 1.05f))
            .AddTrack("Core", "localScale", K(0f, 0f), K(length * 0.6f, 0.5f), K(length - 0.15f, 0.9f), K(length, 1.6f));
        for (int i = 0; i < sparks; i++)
        {
            float angle = i * MathF.Tau / sparks + 0.3f;
            // Sparks start 620, 760 or 900 units out, and those from further away fly longer:
            // 0.55, 0.65 or 0.75 seconds. Start times spread over seven steps up to 0.48.
            float reach = 620f + 140f * (i % 3);
            float s = 0.08f * (i % 7);
            float e = s + 0.55f + 0.1f * (i % 3);
            string path = "Spark " + i;
            // Twice in a row: sparks rush in from the edge and vanish in the core.
            for (int pass = 0; pass < 2; pass++)
            {
                float o = pass * 0.8f;
                // A flight that would end after the charge is left out. Spark 0 ends at 0.55 and
                // again at 1.35, so it gets both passes; spark 6 ends at 1.03 and would end again
                // at 1.83, past 1.65, so it gets one. The shift of 0.8 is longer than the longest
                // flight, so the passes don't overlap.
                if (e + o > length) break;
                clip.AddTrack(path, "anchoredPosition.x", K(s + o, MathF.Cos(angle) * reach), K(e + o, 0f));
                clip.AddTrack(path, "anchoredPosition.y", K(s + o, PreviewY + MathF.Sin(angle) * reach), K(e + o, PreviewY));
                clip.AddTrack(path, "localScale", K(s + o, 0f), K(s + o + 0.1f, 1.2f), K(e + o - 0.05f, 0.6f), K(e + o, 0f));
            }
        }
        var c = new AnimatorController("Shiny Charge");
        for (int i = 0; i < 4; i++)
        {
            // The four twinkles of the charge follow each other 0.35 seconds apart; the last ends
            // at 1.2 + 0.35 = 1.55, just inside the charge.
            float at = 0.15f + 0.35f * i;
            clip.AddTrack("Twinkle" + i, "localScale", K(0f, 0f), K(at, 0f), K(at + 0.15f, 1.2f), K(at + 0.35f, 0f));
        }
        c.AddState("Charge", length).SetClip(clip).AddTransition("Held").WithExitTime(1f);
        // Loops for as long as the charge stays active. It starts and ends at 1.15, the vortex's
        // last size in the charge, so the change of state and the loop show no jump.
        c.AddState("Held", 1f, loop: true).SetClip(new AnimationClip("Held", 1f)
            .AddTrack("Vortex", "localScale", K(0f, 1.15f), K(0.5f, 1.2f), K(1f, 1.15f)));
        c.DefaultState = "Charge";
        return c;
    }

    private static AnimatorController RevealController(int confetti)
    {
        var enter = new AnimationClip("Burst", 0.9f)
            .AddTrack("Glow", "localScale", K(0f, 1.6f), K(0.3f, 1.05f), K(0.9f, 1f))
            .AddTrack("Rays", "localScale", K(0f, 0.3f), K(0.35f, 1.15f), K(0.9f, 1f))
            .AddTrack("Ring", "localScale", K(0f, 0.6f), K(0.7f, 3.4f))
            .AddTrack("Ring", "alpha", K(0f, 1f), K(0.5f, 0.7f), K(0.7f, 0f));
        AddConfetti(enter, confetti, 0.02f);
        var idle = Twinkling(new AnimationClip("Shown", 2f), 4)
            .AddTrack("Ring", "alpha", K(0f, 0f))
            .AddTrack("Rays", "localScale", K(0f, 1f), K(1f, 1.06f), K(2f, 1f));
        var c = new AnimatorController("Shiny Reveal");
        c.AddState("Burst", 0.9f).SetClip(enter).AddTransition("Shown").WithExitTime(1f);
        c.AddState("Shown", 2f, loop: true).SetClip(idle);
        c.DefaultState = "Burst";
        return c;
    }

    // ---------------------------------------------------------------- the rainbow's flash

    /// <summary>
    /// Over the creature: "Rainbow" plays a halo that gathers round the creature's spot for the length of the
    /// charge; "Close" flashes white and sends the halo out. A "Close" with no rainbow playing changes nothing.
    /// </summary>
    private static Animator RainbowOverlay(SceneObject root)
    {
        var overlay = Ui.Stretch(root, "Rainbow");
        var halo = Picture(overlay.Object, "Halo", SkinRewardArt.RainbowRing, new Color(1f, 1f, 1f, 0.55f), new Vector2(0f, PreviewY), 1200f);
        halo.Object.AddComponent<CanvasGroup>();
        halo.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 90f;
        var flash = Ui.Stretch(overlay.Object, "Flash");
        // A plain white picture over the whole screen. The Idle clip holds its opacity at 0;
        // without that it would cover the popup.
        Ui.Picture(flash, null, Color.White);
        flash.Object.AddComponent<CanvasGroup>();
        var c = new AnimatorController("Rainbow");
        c.AddTrigger(SkinRewardPopupBehaviour.RAINBOW);
        c.AddTrigger(SkinRewardPopupBehaviour.CLOSE);
        var hidden = new AnimationClip("Idle", 0.1f)
            .AddTrack("Rainbow/Halo", "alpha", K(0f, 0f))
            .AddTrack("Rainbow/Flash", "alpha", K(0f, 0f));
        var gather = new AnimationClip("Rainbow", SkinRewardPopupBehaviour.RAINBOW_TIME)
            .AddTrack("Rainbow/Halo", "alpha", K(0f, 0f), K(0.4f, 0.9f))
            .AddTrack("Rainbow/Halo", "localScale", K(0f, 2.4f), K(SkinRewardPopupBehaviour.RAINBOW_TIME, 0.55f))
            .AddTrack("Rainbow/Flash", "alpha", K(0f, 0f), K(SkinRewardPopupBehaviour.RAINBOW_TIME - 0.2f, 0f), K(SkinRewardPopupBehaviour.RAINBOW_TIME, 0.35f));
        var burst = new AnimationClip("Flash", 0.5f)
            .AddTrack("Rainbow/Flash", "alpha", K(0f, 1f), K(0.08f, 0.95f), K(0.5f, 0f))
            .AddTrack("Rainbow/Halo", "alpha", K(0f, 1f), K(0.4f, 0f))
            .AddTrack("Rainbow/Halo", "localScale", K(0f, 0.55f), K(0.4f, 3f));
        var idle = c.AddState("Idle", 0.1f, loop: true).SetClip(hidden);
        idle.AddTransition("Rainbow").If(SkinRewardPopupBehaviour.RAINBOW);
        // A close asked for while nothing plays is used up here, so that it cannot flash a later rainbow early.
        var consume = idle.AddTransition("Idle").If(SkinRewardPopupBehaviour.CLOSE);
        // Idle leads back to itself here, which has to be allowed. Show sets "Close" at the start
        // of each entrance, so this transition is part of normal play.
        consume.CanTransitionToSelf = true;
        var gathering = c.AddState("Rainbow", SkinRewardPopupBehaviour.RAINBOW_TIME, loop: true).SetClip(gather);
        // There is no exit time: the state lasts until Show sets "Close", so the flash comes with
        // the reveal and not by a clock of its own.
        gathering.AddTransition("Flash").If(SkinRewardPopupBehaviour.CLOSE);
        c.AddState("Flash", 0.5f).SetClip(burst).AddTransition("Idle").WithExitTime(1f);
        c.DefaultState = "Idle";
        // The animator sits on the popup's root, so that its paths reach the overlay.
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    // ---------------------------------------------------------------- labels and buttons

    private static Button BackButtonPiece(SceneObject parent)
    {
        // Tied to the top left corner, 90 units in and 160 down. It hangs on the labels' root and
        // not on the "Buttons" panel, so it fades in with the labels but neither rises with the
        // panel nor takes part in Arrange.
        var rt = Ui.Box(parent, "Back", new Vector2(0f, 1f), new Vector2(90f, -160f), new Vector2(130f, 130f));
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
        image.Color = BackColor;
        var arrow = Ui.Box(rt.Object, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        Ui.Picture(arrow, null, Color.White).Sprite = SkinRewardArt.Arrow;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        var feedbacks = rt.Object.AddComponent<voskador.modules.uicomponents.ButtonFeedbacks>();
        feedbacks.template = Resources.Load<voskador.modules.uicomponents.ButtonFeebacksTemplate>(UiKit.BUTTON_FEEDBACKS);
        return button;
    }

    /// <summary>
    /// The labels' animator: hidden until "isIN", then the ribbon drops in, the name pops and the buttons rise; a
    /// quick exit when "isIN" is cleared.
    /// </summary>
    public static AnimatorController UiController()
    {
        var c = new AnimatorController("Skin Reward UI");
        c.AddBool(SkinRewardPopupBehaviour.IS_IN);
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, RewardBanners.RibbonOutY))
            .AddTrack("Name", "localScale", K(0f, 0f))
            .AddTrack("Buttons", "anchoredPosition.y", K(0f, -700f));
        // The parts arrive in turn: the ribbon from the start, the name after 0.25 seconds, the
        // buttons after 0.35. Each passes its resting place a little and settles back.
        var enter = new AnimationClip("In", 0.8f)
            .AddTrack("", "alpha", K(0f, 0f), K(0.15f, 1f))
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, RewardBanners.RibbonOutY), K(0.3f, 720f), K(0.4f, 790f), K(0.5f, 760f))
            .AddTrack("Name", "localScale", K(0f, 0f), K(0.25f, 0f), K(0.42f, 1.15f), K(0.55f, 1f))
            .AddTrack("Buttons", "anchoredPosition.y", K(0f, -700f), K(0.35f, -700f), K(0.62f, 25f), K(0.8f, 0f));
        var shown = new AnimationClip("Shown", 3f)
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, 760f), K(1.5f, 772f), K(3f, 760f));
        // At 0.2 seconds this is shorter than the view's HIDE_TIME of 0.25, so the labels have
        // faded before the view deactivates the popup.
        var exit = new AnimationClip("Out", 0.2f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.2f, 0f));
        var sHidden = c.AddState("Hidden", 0.1f, loop: true).SetClip(hidden);
        var sIn = c.AddState("In", 0.8f).SetClip(enter);
        var sShown = c.AddState("Shown", 3f, loop: true).SetClip(shown);
        var sOut = c.AddState("Out", 0.2f).SetClip(exit);
        sHidden.AddTransition("In").If(SkinRewardPopupBehaviour.IS_IN);
        sIn.AddTransition("Shown").WithExitTime(1f);
        // Lets a close cut the entrance short, without waiting for its 0.8 seconds to finish.
        sIn.AddTransition("Out").IfNot(SkinRewardPopupBehaviour.IS_IN);
        sShown.AddTransition("Out").IfNot(SkinRewardPopupBehaviour.IS_IN);
        sOut.AddTransition("Hidden").WithExitTime(1f);
        sOut.AddTransition("In").If(SkinRewardPopupBehaviour.IS_IN);
        c.DefaultState = "Hidden";
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
