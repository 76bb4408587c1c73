/*
 * Builds the overlay's objects and its animation in code, with no scene asset behind them.
 * BuildView makes the canvas, puts the controller on its root, fills the card and the badge, and
 * hands the texts and the squeezing part to the controller's fields. Controller then makes the
 * state machine that moves those objects. The clips find their targets by path from the root, such
 * as "Objective Holder/Objective/Caption", so renaming or re-parenting a box means changing its
 * tracks too. At run time the controller only sets a bool and a trigger; the clips do the rest.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.game.ui;

/// <summary>
/// The challenge overlay's scene: a card that drops in with the challenge's tag, name, description and level, and
/// under it the objective badge (a target and the number). When the run starts the card lifts away and the badge
/// flies to the top right corner, where it counts down the points still needed.
/// </summary>
public static class ChallengeIngameScene
{
    public const string NAME = "ChallengeOverlay";

    /// <summary>
    /// Each name serves as the clip's name, the state's name and the target of transitions, so the
    /// three stay in step through these constants.
    /// </summary>
    public const string HIDDEN = "Hidden";
    public const string FULL = "Full";
    public const string SCORE_ONLY = "ScoreOnly";
    public const string OUT = "Out";

    /// <summary>
    /// Heights are measured from the top edge, so more negative is lower: the card drops 230 units,
    /// from -250 to -480, while it fades in.
    /// </summary>
    public const float CardY = -480f;
    public const float CardHiddenY = -250f;
    public static readonly Vector2 BadgeFull = new(0f, -770f);
    /// <summary>
    /// Offset from the top centre, not from the corner itself: the badge ends 350 units right of
    /// the middle and 330 below the top edge.
    /// </summary>
    public static readonly Vector2 BadgeCorner = new(350f, -330f);

    public static readonly Color CardColor = new(0.22f, 0.12f, 0.42f, 0.95f);
    public static readonly Color CardBorder = new(0.98f, 0.7f, 0.25f, 1f);

    /// <summary>
    /// Matches the scene-building signature: the scene passed in is not read and the view is
    /// dropped. Code that needs the view calls BuildView.
    /// </summary>
    public static void Build(Scene scene) => BuildView();

    public static ChallengeIngameController BuildView()
    {
        var canvas = Ui.Canvas("Challenge Overlay", CanvasOrder.ChallengeOverlay);
        var root = canvas.Object;
        // The root stays inactive until the view's fields and the animator are all set, so nothing
        // on it runs half wired. The last step before the return switches it on.
        root.SetActive(false);
        var view = root.AddComponent<ChallengeIngameController>();
        root.AddComponent<HiddenUnderPopups>();

        var card = Ui.Box(root, "Card", new Vector2(0.5f, 1f), new Vector2(0f, CardHiddenY), new Vector2(960f, 470f));
        // Transparent from the start, as in the Hidden clip, so the card does not show before the
        // animator first writes its alpha.
        card.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        // Layers stack in the order they are made: shadow, border, panel. The panel's inset of 8
        // on each side is what leaves the border visible as an 8-unit frame, so changing the order
        // would cover it.
        MissionScene.Layer(card.Object, "Shadow", new Color(0.02f, 0.01f, 0.08f, 0.45f), new Vector2(-4f, -18f), new Vector2(4f, -4f));
        MissionScene.Layer(card.Object, "Border", CardBorder, Vector2.Zero, Vector2.Zero);
        MissionScene.Layer(card.Object, "Panel", CardColor, new Vector2(8f, 8f), new Vector2(-8f, -8f));
        var tag = Ui.Box(card.Object, "Tag", new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(520f, 92f));
        MissionScene.Sliced(Ui.Picture(tag, null, CardBorder));
        var tagText = UiKit.Localized(Ui.Box(tag.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(480f, 80f)), ChallengeTexts.DAILY_CHALLENGE, 48f, Color.White);
        tagText.Outline = true;
        tagText.OutlineColor = PomletArt.Shade(RewardArt.DeepGold, 0.8f);
        UiKit.Fit(tagText, 26f);

        // The name, description and level start empty; the controller's Setup writes them from the
        // challenge each time the overlay is executed.
        view.challengeName = Ui.Label(Ui.Box(card.Object, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(860f, 110f)), "", 80f, RewardArt.Gold);
        view.challengeName.Outline = true;
        view.challengeName.OutlineColor = new Color(0.3f, 0.12f, 0.02f);
        view.challengeName.OutlineWidth = 4f;
        UiKit.Fit(view.challengeName, 40f);
        view.challengeDescription = Ui.Label(Ui.Box(card.Object, "Description", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(860f, 180f)), "", 46f, Ui.Cream);
        view.challengeDescription.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Fit(view.challengeDescription, 28f);
        var level = Ui.Box(card.Object, "Level", new Vector2(1f, 1f), new Vector2(-120f, -8f), new Vector2(200f, 76f));
        MissionScene.Sliced(Ui.Picture(level, null, RewardArt.Berry));
        view.challengeLevel = Ui.Label(Ui.Box(level.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(180f, 64f)), "", 44f, Color.White);
        view.challengeLevel.Outline = true;
        view.challengeLevel.OutlineColor = PomletArt.Shade(RewardArt.Berry, 0.5f);
        UiKit.Fit(view.challengeLevel, 24f);

        // The badge is a holder that the animator moves, and inside it the part that squeezes.
        var holder = Ui.Box(root, "Objective Holder", new Vector2(0.5f, 1f), BadgeFull, new Vector2(380f, 150f));
        holder.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        // Two scales multiply here. The animator writes the holder's, which rests at 0.8 in the
        // corner, while UpdateProgress resets this inner box to 1 and punches it by -0.1. With
        // both on one object, the reset and the clip would overwrite each other.
        var badge = Ui.Box(holder.Object, "Objective", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 150f));
        MissionScene.Layer(badge.Object, "Shadow", new Color(0.02f, 0.01f, 0.08f, 0.4f), new Vector2(-3f, -12f), new Vector2(3f, -3f));
        MissionScene.Layer(badge.Object, "Border", CardBorder, Vector2.Zero, Vector2.Zero);
        MissionScene.Layer(badge.Object, "Panel", CardColor, new Vector2(7f, 7f), new Vector2(-7f, -7f));
        // The target covers 30 to 134 units from the badge's left edge; the caption and the number
        // are shifted 55 right of the centre to make room for it.
        Ui.Picture(Ui.Box(badge.Object, "Target", new Vector2(0f, 0.5f), new Vector2(82f, 0f), new Vector2(104f, 104f)), MissionScene.Target, Color.White);
        var caption = Ui.Box(badge.Object, "Caption", new Vector2(0.5f, 1f), new Vector2(55f, -32f), new Vector2(240f, 44f));
        var captionText = UiKit.Localized(caption, ChallengeTexts.GOAL, 34f, new Color(0.8f, 0.72f, 1f));
        UiKit.Fit(captionText, 20f);
        view.objectiveText = Ui.Label(Ui.Box(badge.Object, "Number", new Vector2(0.5f, 0.5f), new Vector2(55f, -14f), new Vector2(250f, 100f)), "0", 84f, Color.White);
        view.objectiveText.Outline = true;
        view.objectiveText.OutlineColor = new Color(0.1f, 0.05f, 0.2f);
        view.objectiveText.OutlineWidth = 4f;
        UiKit.Fit(view.objectiveText, 44f);
        view.objectiveRoot = badge;

        // It sits on the root because the track paths are relative to the animator's object:
        // "Card" and "Objective Holder" are direct children of the root.
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        view.animator = animator;
        root.SetActive(true);
        return view;
    }

    /// <summary>
    /// Hidden until "CHALLENGE_DISPLAY", then the full display; "CHALLENGE_SHOW_SCORE_ONLY" lifts the card away and
    /// sends the badge to the corner; clearing "CHALLENGE_DISPLAY" fades everything out.
    /// </summary>
    public static AnimatorController Controller()
    {
        // The parameters are declared by name, while the controller sets them by hashes of the
        // same constants, so a rename there reaches both sides.
        var c = new AnimatorController("Challenge Overlay");
        c.AddBool(ChallengeIngameController.CHALLENGE_DISPLAY_NAME);
        c.AddTrigger(ChallengeIngameController.CHALLENGE_SCORE_ONLY_NAME);
        // A single key for each property that the other clips move. After a run the badge has been
        // left in the corner at 0.8 with its caption faded; this state puts everything back while
        // it is invisible.
        var hidden = new AnimationClip(HIDDEN, 0.1f)
            .AddTrack("Card", "alpha", K(0f, 0f))
            .AddTrack("Card", "anchoredPosition.y", K(0f, CardHiddenY))
            .AddTrack("Objective Holder", "alpha", K(0f, 0f))
            .AddTrack("Objective Holder", "anchoredPosition.x", K(0f, BadgeFull.X))
            .AddTrack("Objective Holder", "anchoredPosition.y", K(0f, BadgeFull.Y))
            .AddTrack("Objective Holder", "localScale", K(0f, 1f))
            .AddTrack("Objective Holder/Objective/Caption", "alpha", K(0f, 1f));
        // The card overshoots and settles: y goes from -250 to -510 at 0.32 s, back up to -470,
        // then rests at -480. The badge stays at scale 0 until 0.3 s, when the card is nearly
        // down, then pops to 1.15 and settles at 1. Its place is keyed too, so it holds still in
        // the centre.
        var full = new AnimationClip(FULL, 0.6f)
            .AddTrack("Card", "alpha", K(0f, 0f), K(0.15f, 1f))
            .AddTrack("Card", "anchoredPosition.y", K(0f, CardHiddenY), K(0.32f, CardY - 30f), K(0.45f, CardY + 10f), K(0.6f, CardY))
            .AddTrack("Objective Holder", "alpha", K(0f, 0f), K(0.3f, 0f), K(0.45f, 1f))
            .AddTrack("Objective Holder", "localScale", K(0f, 0f), K(0.3f, 0f), K(0.45f, 1.15f), K(0.6f, 1f))
            .AddTrack("Objective Holder", "anchoredPosition.x", K(0f, BadgeFull.X))
            .AddTrack("Objective Holder", "anchoredPosition.y", K(0f, BadgeFull.Y))
            .AddTrack("Objective Holder/Objective/Caption", "alpha", K(0f, 1f));
        // The first keys equal the last ones of the full clip, so a finished full display goes
        // over without a jump. The badge flies slightly past its corner, to (362, -316) at 0.45 s,
        // and settles at (350, -330), dipping to scale 0.7 on the way to 0.8.
        var scoreOnly = new AnimationClip(SCORE_ONLY, 0.55f)
            .AddTrack("Card", "alpha", K(0f, 1f), K(0.3f, 0f))
            .AddTrack("Card", "anchoredPosition.y", K(0f, CardY), K(0.35f, CardHiddenY))
            .AddTrack("Objective Holder", "alpha", K(0f, 1f))
            .AddTrack("Objective Holder", "anchoredPosition.x", K(0f, BadgeFull.X), K(0.45f, BadgeCorner.X + 12f), K(0.55f, BadgeCorner.X))
            .AddTrack("Objective Holder", "anchoredPosition.y", K(0f, BadgeFull.Y), K(0.45f, BadgeCorner.Y + 14f), K(0.55f, BadgeCorner.Y))
            .AddTrack("Objective Holder", "localScale", K(0f, 1f), K(0.3f, 0.7f), K(0.55f, 0.8f))
            .AddTrack("Objective Holder/Objective/Caption", "alpha", K(0f, 1f), K(0.2f, 0f));
        // Only the alphas are keyed, so one clip serves both the full and the score-only display;
        // the places are restored by the hidden clip afterwards.
        var exit = new AnimationClip(OUT, 0.3f)
            .AddTrack("Card", "alpha", K(0f, 1f), K(0.25f, 0f))
            .AddTrack("Objective Holder", "alpha", K(0f, 1f), K(0.3f, 0f));
        // Each state's length repeats its clip's length; change both together. Only Hidden loops,
        // since it is the one that waits for the next run.
        var sHidden = c.AddState(HIDDEN, 0.1f, loop: true).SetClip(hidden);
        var sFull = c.AddState(FULL, 0.6f).SetClip(full);
        var sScore = c.AddState(SCORE_ONLY, 0.55f).SetClip(scoreOnly);
        var sOut = c.AddState(OUT, 0.3f).SetClip(exit);
        // Score-only is reached only through Full. A trigger left over from an earlier run would
        // carry Full straight on, which is why ShowChallenge resets the trigger before it sets the
        // bool.
        sHidden.AddTransition(FULL).If(ChallengeIngameController.CHALLENGE_DISPLAY_NAME);
        sFull.AddTransition(SCORE_ONLY).If(ChallengeIngameController.CHALLENGE_SCORE_ONLY_NAME);
        sFull.AddTransition(OUT).IfNot(ChallengeIngameController.CHALLENGE_DISPLAY_NAME);
        sScore.AddTransition(OUT).IfNot(ChallengeIngameController.CHALLENGE_DISPLAY_NAME);
        // Exit time 1 is the end of the 0.3 s clip. If the bool is set again during the fade, the
        // fade still finishes, and Hidden then leads on to Full.
        sOut.AddTransition(HIDDEN).WithExitTime(1f);
        c.DefaultState = HIDDEN;
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
