/*
 * Assembles the object tree of the best-score popup in code and returns its controller with the
 * animator, button, score text, panel and sound wired in. The banner carries the animator, while
 * the button panel sits beside it under the root because BestScorePopupController slides it
 * itself. The score text and the panel's hidden position are set later, when a model is bound.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>The best-score popup's template: a star in turning rays, the title ribbon, the score, and OK below; designer values from content.</summary>
public static class BestScoreTemplate
{
    public const string VALUES = "game/ui/BestScorePopupController";
    public const string GAIN_SOUND = "game/ui/sounds/Fanfare";
    public const string NEW_BEST_SCORE = "NEW BEST SCORE";
    public const string BEST_SCORE = "BEST SCORE";

    /// <summary>
    /// Shared by the rays, twinkles, star and animation so that they stay centred on one another.
    /// </summary>
    private const float PrizeY = 190f;

    public static BestScorePopupController Build()
    {
        var root = Ui.TemplateCanvas("BestScorePopup", CanvasOrder.BestScore).Object;
        // Lighter than the rewards' dim: the run just ended shows behind.
        RewardBanners.Backdrop(root, 0.62f);

        var banner = RewardBanners.Banner(root, "Banner").Object;
        RewardBanners.Rays(banner, PrizeY, 1200f);
        RewardBanners.Twinkles(banner, PrizeY, new Vector2(-260f, 170f), new Vector2(270f, 90f), new Vector2(-220f, -150f));
        RewardBanners.Prize(banner, "Star", RewardArt.Star, PrizeY, 470f);
        RewardBanners.Ribbon(banner, NEW_BEST_SCORE);
        var score = Ui.Box(banner, "Score", new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(900f, 300f));
        var caption = UiKit.Localized(Ui.Box(score.Object, "Caption", new Vector2(0.5f, 0.5f), new Vector2(0f, 95f), new Vector2(900f, 80f)),
            BEST_SCORE, 54f, Ui.Cream);
        caption.Outline = true;
        caption.OutlineColor = RewardBanners.TitleOutline;
        caption.OutlineWidth = 3f;
        var number = RewardBanners.BigNumber(Ui.Box(score.Object, "Number", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 200f)), 170f);
        var animator = banner.AddComponent<Animator>();
        // Star and Score repeat the object names given above; rename them together.
        animator.Controller = RewardBanners.Controller("Best Score", "Star", PrizeY, "Score", 3);

        // This is the resting place: the controller records it at the first binding, before moving
        // the panel to y -1500.
        var panel = Ui.Box(root, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(0f, -620f), new Vector2(900f, 200f));
        var ok = UiKit.Button(panel.Object, "Ok", Vector2.Zero, new Vector2(460f, 140f), RewardBanners.OkColor, GoldRewardScene.OK);

        var view = root.AddComponent<BestScorePopupController>();
        view.screenAnimator = animator;
        view.okButton = ok;
        view.scoreText = number;
        view.buttonPanel = panel;
        view.gainSound = Resources.Load<Sound>(GAIN_SOUND);
        // showButtonsDelay is not assigned here, so it stays 0 unless these values supply it.
        Resources.LoadInto(VALUES, view);
        return view;
    }
}
