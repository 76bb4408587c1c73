/*
 * Builds the offer's objects in code and hands them to a ChallengePregameControlller. BuildView
 * makes two empty markers for the shown and hidden places, calls Layout once for each kind of
 * button, and lets Effect make the burst with an animator of its own. The controller later picks
 * one layout, slides it between the markers, drives its timer bar and fires the burst's trigger.
 * Markers, layouts and burst share the same anchor, height and size, so an anchored position can
 * be copied from one to another and the burst lands on the shown button.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>
/// The challenge offer's scene: three layouts of one wide button in the lower part of the screen (a free try in
/// gold, a try for an advertisement in violet, the wait for the next try in slate, which cannot be pressed), each
/// with the "daily challenge" tag, a glyph, the challenge's name, the prize, the level and the timer bar; the
/// places they slide between; and the burst of the taken challenge.
/// </summary>
public static class ChallengePregameScene
{
    public const string NAME = "ChallengeOffer";
    public const string SOUNDS = "game/ui/challenge/sounds/";

    /// <summary>
    /// Height above the bottom edge, shared by the markers, the layouts and the burst, so that
    /// changing it moves them all together.
    /// </summary>
    public const float ButtonY = 440f;
    public static readonly Vector2 ButtonSize = new(960f, 300f);
    /// <summary>
    /// Larger than the button's width of 960, so the hidden place lies wholly beside the shown one,
    /// with a gap of 190 units between them.
    /// </summary>
    public const float OutX = 1150f;

    public static readonly Color PlayColor = new(1f, 0.6f, 0.16f);
    public static readonly Color AdColor = new(0.56f, 0.34f, 0.93f);
    public static readonly Color DisabledColor = new(0.42f, 0.45f, 0.6f);

    /// <summary>
    /// The scene passed in is not read and the view is dropped; BuildView is the call for code that
    /// needs the view.
    /// </summary>
    public static void Build(Scene scene) => BuildView();

    public static ChallengePregameControlller BuildView()
    {
        var canvas = Ui.Canvas("Challenge Offer", CanvasOrder.ChallengeOffer);
        var root = canvas.Object;
        // Inactive until every field of the view is filled, so that its components do not start on
        // missing references; switched on just before the return.
        root.SetActive(false);
        var view = root.AddComponent<ChallengePregameControlller>();
        // The controller reads only the anchored positions of these two: it puts each layout at
        // the out place when its model is set, and tweens to one or the other afterwards.
        view.inPos = Place(root, "In Pos", 0f);
        view.outPos = Place(root, "Out Pos", OutX);
        view.playButton = Layout(root, "Play Button", PlayColor, ChallengeArt.Play, pressable: true);
        view.adButton = Layout(root, "Ad Button", AdColor, ChallengeArt.Ad, pressable: true);
        view.disabledButton = Layout(root, "Disabled Button", DisabledColor, ChallengeArt.Clock, pressable: false);
        // Made after the three layouts, so the burst is drawn over the button that was pressed.
        view.effectAnimator = Effect(root);
        view.showSound = Resources.Load<Sound>(SOUNDS + "OfferIn");
        view.takenSound = Resources.Load<Sound>(SOUNDS + "ChallengeTaken");
        root.SetActive(true);
        return view;
    }

    /// <summary>
    /// An empty rectangle that draws nothing and takes no presses.
    /// </summary>
    private static RectTransform Place(SceneObject root, string name, float x) =>
        Ui.Box(root, name, new Vector2(0.5f, 0f), new Vector2(x, ButtonY), ButtonSize);

    /// <summary>
    /// Builds one layout at the hidden place and returns its parts. The root is left active here;
    /// the controller's OnModelSet deactivates all three, and ShowButton activates the chosen one.
    /// Without pressable, the button field stays null, and the controller's Execute can then end
    /// only by timeout or cancellation.
    /// </summary>
    private static ChallengePregameControlller.ChallengeButton Layout(SceneObject parent, string name, Color color, Sprite glyph, bool pressable)
    {
        var rt = Ui.Box(parent, name, new Vector2(0.5f, 0f), new Vector2(OutX, ButtonY), ButtonSize);
        var b = new ChallengePregameControlller.ChallengeButton { root = rt.Object };
        var shade = PomletArt.Shade(color, 0.55f);

        // A darker lip under the face, a gloss on it, and the tag riding on its top edge.
        var lip = rt.Object.AddComponent<Image>();
        MissionScene.Sliced(lip);
        lip.Color = shade;
        // The face is 16 units shorter than the root and raised by 8, so their top edges meet and
        // a 16-unit strip of the lip shows below.
        var face = Ui.Box(rt.Object, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), ButtonSize - new Vector2(0f, 16f));
        var faceImage = face.Object.AddComponent<Image>();
        MissionScene.Sliced(faceImage);
        faceImage.Color = color;
        // Presses go through to the lip on the root, which spans the full rectangle and carries
        // the Button, so the strip below the face reacts as well.
        faceImage.RaycastTarget = false;
        MissionScene.Sliced(Ui.Picture(Ui.Box(face.Object, "Gloss", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(ButtonSize.X - 50f, 26f)), null, new Color(1f, 1f, 1f, 0.22f)));

        var tag = Ui.Box(rt.Object, "Tag", new Vector2(0f, 1f), new Vector2(250f, 6f), new Vector2(440f, 76f));
        MissionScene.Sliced(Ui.Picture(tag, null, new Color(0.2f, 0.12f, 0.38f)));
        var tagText = UiKit.Localized(Ui.Box(tag.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(400f, 64f)), ChallengeTexts.DAILY_CHALLENGE, 40f, RewardArt.Gold);
        UiKit.Fit(tagText, 22f);

        var icon = Ui.Box(rt.Object, "Icon", new Vector2(0f, 0.5f), new Vector2(140f, 4f), new Vector2(190f, 190f));
        Ui.Picture(icon, null, Color.White).Sprite = ChallengeArt.Disc;
        Ui.Picture(Ui.Box(icon.Object, "Glyph", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f)), null, color).Sprite = glyph;

        // The name, the reward line and the timer bar share one column: 640 wide and 80 right of
        // the centre, which starts at 240 from the left edge, just past the icon's end at 235.
        // Move or widen them together.
        b.subtitle = Ui.Label(Ui.Box(rt.Object, "Name", new Vector2(0.5f, 0.5f), new Vector2(80f, 54f), new Vector2(640f, 90f)), "", 66f, Color.White, TextAnchor.MiddleLeft);
        b.subtitle.Outline = true;
        b.subtitle.OutlineColor = shade;
        b.subtitle.OutlineWidth = 3f;
        UiKit.Fit(b.subtitle, 34f);
        b.reward = Ui.Label(Ui.Box(rt.Object, "Reward", new Vector2(0.5f, 0.5f), new Vector2(80f, -24f), new Vector2(640f, 66f)), "", 46f, Ui.Cream, TextAnchor.MiddleLeft);
        // Ringed in the button's shade like its name: readable on the palest button.
        b.reward.Outline = true;
        b.reward.OutlineColor = shade;
        b.reward.OutlineWidth = 2f;
        UiKit.Fit(b.reward, 26f);

        var level = Ui.Box(rt.Object, "Level", new Vector2(1f, 1f), new Vector2(-110f, -2f), new Vector2(190f, 70f));
        MissionScene.Sliced(Ui.Picture(level, null, RewardArt.Berry));
        b.level = Ui.Label(Ui.Box(level.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(170f, 60f)), "", 40f, Color.White);
        b.level.Outline = true;
        b.level.OutlineColor = PomletArt.Shade(RewardArt.Berry, 0.5f);
        UiKit.Fit(b.level, 22f);

        // The fill is 12 units smaller than its back in both directions, which leaves a dark rim
        // of 6 around it.
        var barBack = Ui.Box(rt.Object, "Timer", new Vector2(0.5f, 0.5f), new Vector2(80f, -96f), new Vector2(640f, 40f));
        MissionScene.Sliced(Ui.Picture(barBack, null, PomletArt.Shade(color, 0.4f)));
        var fill = Ui.Picture(Ui.Box(barBack.Object, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(628f, 28f)), MissionScene.Bar, Color.White);
        // The controller's countdown works through FillAmount, which takes effect only on a filled
        // image. Starting from the left, the bar empties towards its left end: at 0.5, 314 of the
        // 628 units remain.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        b.time = fill;

        // The button tints the face, although the presses arrive at the lip. For the layout that
        // cannot be pressed, the lip's raycast is switched off instead, so touches pass through
        // it.
        if (pressable)
        {
            var button = rt.Object.AddComponent<Button>();
            button.TargetGraphic = faceImage;
            var feedbacks = rt.Object.AddComponent<voskador.modules.uicomponents.ButtonFeedbacks>();
            feedbacks.template = Resources.Load<voskador.modules.uicomponents.ButtonFeebacksTemplate>(UiKit.BUTTON_FEEDBACKS);
            b.button = button;
        }
        else lip.RaycastTarget = false;
        return b;
    }

    // ---------------------------------------------------------------- the taken challenge

    /// <summary>Over the button's shown place: a white flash on the button, a ring and stars bursting out.</summary>
    private static Animator Effect(SceneObject root)
    {
        // Used by the loop that makes the stars and by the one that animates them, so each "Star
        // i" path has an object to move.
        const int stars = 10;
        var effect = Ui.Box(root, "Taken Effect", new Vector2(0.5f, 0f), new Vector2(0f, ButtonY), ButtonSize);
        var flash = Ui.Stretch(effect.Object, "Flash");
        MissionScene.Sliced(Ui.Picture(flash, null, Color.White));
        flash.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        var ring = Ui.Box(effect.Object, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        Ui.Picture(ring, null, RewardArt.Gold).Sprite = rewards.skin.SkinRewardArt.RainbowRing;
        ring.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        for (int i = 0; i < stars; i++)
        {
            var s = Ui.Box(effect.Object, "Star " + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(i % 2 == 0 ? 90f : 64f, i % 2 == 0 ? 90f : 64f));
            Ui.Picture(s, MissionScene.Star, i % 3 == 0 ? Color.White : RewardArt.Gold);
            // The idle clip has no keys for the stars: they are hidden before the first burst by
            // this zero scale, and after it by the burst's last scale key, which is 0 as well.
            s.Scale = Vector3.Zero;
        }
        var c = new AnimatorController("Challenge Taken");
        c.AddTrigger(ChallengePregameControlller.BUTTON_TRIGGER_NAME);
        var idle = new AnimationClip("Idle", 0.1f).AddTrack("Flash", "alpha", K(0f, 0f)).AddTrack("Ring", "alpha", K(0f, 0f));
        // The controller waits only EFFECT_TIME, 0.5 s, before it slides the button out, so the
        // flash is over by then while the ring and the stars finish during and after the slide.
        // The ring grows from 200 to 1200 units across.
        var burst = new AnimationClip("Taken", 0.9f)
            .AddTrack("Flash", "alpha", K(0f, 0.9f), K(0.35f, 0f))
            .AddTrack("Ring", "alpha", K(0f, 1f), K(0.6f, 0f))
            .AddTrack("Ring", "localScale", K(0f, 0.5f), K(0.6f, 3f));
        for (int i = 0; i < stars; i++)
        {
            // Ten directions 36 degrees apart, with the half step putting the first at 18 degrees.
            float angle = (i + 0.5f) * MathF.Tau / stars;
            // The stars end on flat ellipses that suit the wide button, even ones reaching farther
            // out than odd ones. Star 0 gets x = 0.951 * 560, about 533, and y = 0.309 * 260,
            // about 80.
            float x = MathF.Cos(angle) * (i % 2 == 0 ? 560f : 420f), y = MathF.Sin(angle) * 260f;
            string path = "Star " + i;
            burst.AddTrack(path, "anchoredPosition.x", K(0f, 0f), K(0.5f, x * 0.9f), K(0.9f, x));
            // Nine tenths of the way is covered by 0.5 s, then the star sinks as if falling: star
            // 2, straight up, reaches 234 and ends at 260 - 60 = 200.
            burst.AddTrack(path, "anchoredPosition.y", K(0f, 0f), K(0.5f, y * 0.9f), K(0.9f, y - 60f));
            burst.AddTrack(path, "localScale", K(0f, 0.3f), K(0.15f, 1.2f), K(0.9f, 0f));
            burst.AddTrack(path, "localEulerAngles.z", K(0f, 0f), K(0.9f, i % 2 == 0 ? 200f : -160f));
        }
        c.AddState("Idle", 0.1f, loop: true).SetClip(idle);
        // The burst plays once to its end and returns to Idle by itself, so the controller has
        // nothing to reset.
        c.AddState("Taken", 0.9f).SetClip(burst).AddTransition("Idle").WithExitTime(1f);
        c.AddAnyStateTransition("Taken").If(ChallengePregameControlller.BUTTON_TRIGGER_NAME);
        c.DefaultState = "Idle";
        // On the effect's own object, since the tracks' paths "Flash", "Ring" and "Star i" are
        // relative to it.
        var animator = effect.Object.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
