/*
 * Builds the challenge result screen as two full-size displays, success and failure, under one
 * canvas, and hands their parts to ChallengeEndGameController. That controller hides both when its
 * model is set and later activates one, and the activation is what starts the entrance animation.
 * Each display's animator reaches its children by name, so the names and counts used while
 * building must match those passed to Entrance.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>
/// The challenge result's scene, over the water that covers the run: the success display (a trophy that pops in
/// rays and stars, the "challenge complete" ribbon, the level just completed) and the failure display (a cracked
/// star, the "challenge failed" ribbon, the level that failed, and the retry offer with its timer bar).
/// </summary>
public static class ChallengeEndGameScene
{
    public const string NAME = "ChallengeResult";
    /// <summary>
    /// Centre height of the prize, glow and rays, and the point the stars burst from.
    /// </summary>
    public const float PrizeY = 230f;
    public const float RibbonY = 700f;

    public static readonly Color FailedRibbon = new(0.36f, 0.4f, 0.62f);
    public static readonly Color RetryColor = new(0.56f, 0.34f, 0.93f);

    public static void Build(Scene scene) => BuildView();

    public static ChallengeEndGameController BuildView()
    {
        var canvas = Ui.Canvas("Challenge Result", CanvasOrder.ChallengeResult);
        var root = canvas.Object;
        // Kept inactive until the fields are wired, so the view and the animators are not enabled
        // half-built.
        root.SetActive(false);
        var view = root.AddComponent<ChallengeEndGameController>();

        var success = Ui.Stretch(root, "Success").Object;
        RewardBanners.Backdrop(success, 0.45f).RaycastTarget = false;
        Glow(success, new Color(1f, 0.8f, 0.4f, 0.75f), 1500f);
        RewardBanners.Rays(success, PrizeY, 1300f);
        RewardBanners.Twinkles(success, PrizeY, new Vector2(-260f, 180f), new Vector2(280f, 100f), new Vector2(-230f, -170f));
        RewardBanners.Prize(success, "Trophy", ChallengeArt.Trophy, PrizeY, 520f);
        // The count must equal the one given to Entrance: fewer stars here leave tracks without a
        // target, and more leave stars at scale zero, unseen.
        Stars(success, 12);
        RewardBanners.Ribbon(success, ChallengeTexts.COMPLETE);
        view.successLevelText = LevelBadge(success, -170f);
        Entrance(success, "Challenge Complete", "Trophy", stars: 12, twinkles: 3);

        var failure = Ui.Stretch(root, "Failure").Object;
        RewardBanners.Backdrop(failure, 0.55f).RaycastTarget = false;
        Glow(failure, new Color(0.5f, 0.55f, 0.9f, 0.5f), 1300f);
        RewardBanners.Prize(failure, "Star", ChallengeArt.CrackedStar, PrizeY, 440f);
        var ribbon = RewardBanners.Ribbon(failure, ChallengeTexts.FAILED);
        ribbon.Object.GetComponent<Image>()!.Color = FailedRibbon;
        if (ribbon.Object.Transform.Find("Title")?.Object.GetComponent<Text>() is { } failedTitle) failedTitle.OutlineColor = PomletArt.Shade(FailedRibbon, 0.45f);
        view.failureLevelText = LevelBadge(failure, -110f);
        var retry = Ui.Box(failure, "Retry", new Vector2(0.5f, 0.5f), new Vector2(0f, -520f), new Vector2(900f, 360f));
        view.retryButton = UiKit.Button(retry.Object, "Retry Button", new Vector2(0f, 60f), new Vector2(680f, 190f), RetryColor, ChallengeTexts.RETRY, ChallengeTexts.WATCH_AN_AD);
        var barBack = Ui.Box(retry.Object, "Timer", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(620f, 44f));
        MissionScene.Sliced(Ui.Picture(barBack, null, new Color(0.12f, 0.06f, 0.25f, 0.9f)));
        var fill = Ui.Picture(Ui.Box(barBack.Object, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(604f, 30f)), MissionScene.Bar, Color.White);
        // Filled from the left, so a falling fraction shortens the bar at its right end. At 604 by
        // 30 inside 620 by 44, it leaves a border of 8 and 7.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        view.time = fill;
        // Button and bar share this box, so the controller hides the whole offer at once when no
        // retry is possible.
        view.retryRoot = retry.Object;
        Entrance(failure, "Challenge Failed", "Star", stars: 0, twinkles: 0, retry: true);

        view.successScreen = success;
        view.failureScreen = failure;
        view.successSound = Resources.Load<Sound>(ChallengePregameScene.SOUNDS + "ChallengeComplete");
        view.failureSound = Resources.Load<Sound>(ChallengePregameScene.SOUNDS + "ChallengeFailed");
        root.SetActive(true);
        return view;
    }

    private static void Glow(SceneObject parent, Color color, float size)
    {
        var glow = Ui.Box(parent, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0f, PrizeY), new Vector2(size, size));
        Ui.Picture(glow, null, color).Sprite = SkinRewardArt.Glow;
    }

    /// <summary>
    /// The text starts empty and the controller writes the level before showing the display. The
    /// badge has to stay a direct child named Level, which the entrance animates.
    /// </summary>
    private static Text LevelBadge(SceneObject parent, float y)
    {
        var badge = Ui.Box(parent, "Level", new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(300f, 110f));
        MissionScene.Sliced(Ui.Picture(badge, null, RewardArt.Berry));
        var text = Ui.Label(Ui.Box(badge.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(270f, 96f)), "", 64f, Color.White);
        text.Outline = true;
        text.OutlineColor = PomletArt.Shade(RewardArt.Berry, 0.5f);
        text.OutlineWidth = 3f;
        UiKit.Fit(text, 30f);
        return text;
    }

    private static void Stars(SceneObject parent, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var s = Ui.Box(parent, "Burst Star " + i, new Vector2(0.5f, 0.5f), new Vector2(0f, PrizeY), new Vector2(i % 2 == 0 ? 100f : 70f, i % 2 == 0 ? 100f : 70f));
            Ui.Picture(s, MissionScene.Star, i % 3 == 0 ? Color.White : RewardArt.Gold);
            s.Scale = Vector3.Zero;
        }
    }

    /// <summary>Each time a display shows: the ribbon drops in, the prize pops, stars burst out and the level badge follows.</summary>
    private static void Entrance(SceneObject display, string name, string prize, int stars, int twinkles, bool retry = false)
    {
        var c = new AnimatorController(name);
        // Key times are in seconds. The empty path addresses the display itself, whose alpha
        // belongs to the CanvasGroup added below; the prize overshoots to 1.25, dips to 0.92 and
        // settles at 1.
        var enter = new AnimationClip("In", 0.9f)
            .AddTrack("", "alpha", K(0f, 0f), K(0.12f, 1f))
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, RewardBanners.RibbonOutY), K(0.3f, RibbonY - 50f), K(0.42f, RibbonY + 20f), K(0.52f, RibbonY))
            .AddTrack(prize, "localScale", K(0f, 0f), K(0.15f, 0f), K(0.33f, 1.25f), K(0.46f, 0.92f), K(0.56f, 1f))
            .AddTrack("Level", "localScale", K(0f, 0f), K(0.4f, 0f), K(0.55f, 1.2f), K(0.68f, 1f));
        // The failure display is built without rays, so the track is added only where they exist.
        if (display.Transform.Find("Rays") is not null) enter.AddTrack("Rays", "localScale", K(0f, 0f), K(0.2f, 0f), K(0.6f, 1f));
        if (retry) enter.AddTrack("Retry", "localScale", K(0f, 0f), K(0.55f, 0f), K(0.72f, 1.12f), K(0.85f, 1f));
        for (int i = 0; i < stars; i++)
        {
            // The half step keeps the 12 stars off the axes: they start at 15 degrees and go on
            // every 30. Even ones fly 520, odd ones 400, with the vertical part squashed to 0.85,
            // so the first lands near x 502, y 344.
            float angle = (i + 0.5f) * MathF.Tau / stars;
            float reach = i % 2 == 0 ? 520f : 400f;
            float x = MathF.Cos(angle) * reach, y = PrizeY + MathF.Sin(angle) * reach * 0.85f;
            // Starts are staggered at 0.22, 0.24 and 0.26, so the latest star vanishes at 0.86,
            // inside the 0.9 clip.
            float s = 0.22f + 0.02f * (i % 3);
            string path = "Burst Star " + i;
            enter.AddTrack(path, "anchoredPosition.x", K(s, 0f), K(s + 0.45f, x));
            enter.AddTrack(path, "anchoredPosition.y", K(s, PrizeY), K(s + 0.45f, y));
            enter.AddTrack(path, "localScale", K(0f, 0f), K(s, 0.3f), K(s + 0.2f, 1.2f), K(s + 0.6f, 0f));
            enter.AddTrack(path, "localEulerAngles.z", K(s, 0f), K(s + 0.6f, i % 2 == 0 ? 220f : -180f));
        }
        // Begins and ends at PrizeY, so the bob follows the entrance and loops without a jump.
        var idle = new AnimationClip("Shown", 2f)
            .AddTrack(prize, "anchoredPosition.y", K(0f, PrizeY), K(1f, PrizeY + 16f), K(2f, PrizeY));
        for (int i = 0; i < twinkles; i++)
        {
            // Twinkles follow one another at 0.3, 0.85 and 1.4, the third gone by 1.85. A fourth
            // would run to 2.4, past the clip's end at 2.
            float at = 0.3f + 0.55f * i;
            idle.AddTrack("Twinkle" + i, "localScale", K(0f, 0f), K(at, 0f), K(at + 0.2f, 1f), K(at + 0.45f, 0f), K(2f, 0f));
        }
        c.AddState("In", 0.9f).SetClip(enter).AddTransition("Shown").WithExitTime(1f);
        c.AddState("Shown", 2f, loop: true).SetClip(idle);
        c.DefaultState = "In";
        display.AddComponent<CanvasGroup>();
        var animator = display.AddComponent<Animator>();
        // Without the restart, a display shown again could skip its entrance and resume in the
        // idle state.
        animator.RestartOnEnable = true;
        animator.Controller = c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
