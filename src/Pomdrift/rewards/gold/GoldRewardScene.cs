/*
 * Builds the gold popup's object tree in code and hands its parts to a GoldRewardPopup view, which
 * runs it from then on. Build makes both banners every time; the view later shows one of them,
 * chosen by the model's isGatcha. Each banner pairs child objects with an animator controller that
 * finds them by name. The order matters: the root stays inactive until the references and the
 * loaded values are on the view, and its activation comes last.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.modules.sound;

namespace pomdrift.rewards.gold;

/// <summary>
/// The gold popup's scene: over a dimmed screen, the gold banner (title ribbon, a big coin in turning rays, the
/// amount) or the capsule banner (the capsule and its line), the coin burst, and the buttons below. Its delays are
/// designer values from content.
/// </summary>
public static class GoldRewardScene
{
    public const string NAME = "GoldReward";
    public const string VALUES = "rewards/gold/GoldRewardPopup";
    public const string BANNER_SOUND = "rewards/gold/sounds/BannerIn";
    public const string BURST_SOUND = "rewards/gold/sounds/CoinBurst";

    /// <summary>
    /// These are lookup keys for localised text, not the words shown on screen.
    /// </summary>
    public const string YOU_EARN = "YOU EARN";
    public const string FREE_CAPSULE = "FREE CAPSULE";
    public const string FREE_CAPSULE_TEXT = "FREE CAPSULE TEXT";
    public const string DOUBLE_REWARD = "DOUBLE REWARD";
    public const string WATCH_AN_AD = "WATCH AN AD";
    public const string OK = "OK";

    /// <summary>
    /// Height of the prize in both banners. The controllers need the same number, because their
    /// idle clip writes an absolute y: the prize floats from 170 to 188 and back over 2 seconds,
    /// and would jump if it were laid out elsewhere.
    /// </summary>
    private const float PrizeY = 170f;

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Gold Reward", CanvasOrder.GoldReward);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        var activation = Ui.Stretch(root, "Popup").Object;
        RewardBanners.Backdrop(activation);

        var gold = RewardBanners.Banner(activation, "Gold Banner").Object;
        RewardBanners.Rays(gold, PrizeY, 1150f);
        RewardBanners.Twinkles(gold, PrizeY, new Vector2(-230f, 150f), new Vector2(250f, 60f), new Vector2(-170f, -170f));
        // The burst starts behind the big coin and flies under the title and the amount, which stay readable;
        // each coin is a pivot that turns, with the picture on its child.
        var effectRect = Ui.Box(gold, "Gold Effect", new Vector2(0.5f, 0.5f), new Vector2(0f, PrizeY), Vector2.Zero);
        var template = Ui.Box(effectRect.Object, "Coin Pivot", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var piece = Ui.Box(template.Object, "Coin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        Ui.Picture(piece, null, Color.White).Sprite = RewardArt.Coin;
        // Only a pattern for the coins, so it stays hidden itself.
        template.Object.SetActive(false);
        var effect = effectRect.Object.AddComponent<GoldEffect>();
        effect.GoldTemplate = template;
        effect.burstSound = Resources.Load<Sound>(BURST_SOUND);
        // Stays off until the view's BurstLater turns it on, just before Launch; the exit
        // animation turns it off again.
        effectRect.Object.SetActive(false);

        RewardBanners.Prize(gold, "Coin", RewardArt.Coin, PrizeY, 380f);
        RewardBanners.Ribbon(gold, YOU_EARN);
        var amount = Ui.Box(gold, "Amount", new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(900f, 190f));
        var amountText = RewardBanners.BigNumber(amount, 150f);
        effect.goldText = amountText;
        var goldAnimator = gold.AddComponent<Animator>();
        // "Coin" and "Amount" must equal the child names given above, as the clips address their
        // targets by name. The 3 is the number of offsets passed to Twinkles, which names its
        // children Twinkle0 to Twinkle2.
        goldAnimator.Controller = RewardBanners.Controller("Gold Banner", "Coin", PrizeY, "Amount", 3);

        var capsule = RewardBanners.Banner(activation, "Capsule Banner").Object;
        RewardBanners.Rays(capsule, PrizeY, 1150f);
        RewardBanners.Twinkles(capsule, PrizeY, new Vector2(-240f, 130f), new Vector2(240f, 170f), new Vector2(200f, -190f));
        RewardBanners.Prize(capsule, "Capsule", RewardArt.Capsule, PrizeY, 470f);
        RewardBanners.Ribbon(capsule, FREE_CAPSULE);
        var line = UiKit.Localized(Ui.Box(capsule, "Line", new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(900f, 150f)),
            FREE_CAPSULE_TEXT, 64f, Ui.Cream);
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        line.Outline = true;
        line.OutlineColor = RewardBanners.TitleOutline;
        line.OutlineWidth = 3f;
        var capsuleAnimator = capsule.AddComponent<Animator>();
        // Here "Line" takes the caption's part and pops in shortly after the prize, from 0.3 to
        // 0.55 seconds into the entrance.
        capsuleAnimator.Controller = RewardBanners.Controller("Capsule Banner", "Capsule", PrizeY, "Line", 3);

        // This position is the panel's resting place: the view records it in OnCreate, moves the
        // panel out of sight on Show, and slides it back here.
        var panel = Ui.Box(activation, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(0f, -560f), new Vector2(900f, 420f));
        var doubleButton = UiKit.Button(panel.Object, "Double", new Vector2(0f, 95f), new Vector2(720f, 180f), RewardBanners.DoubleColor, DOUBLE_REWARD, WATCH_AN_AD);
        var okButton = UiKit.Button(panel.Object, "Ok", new Vector2(0f, -115f), new Vector2(460f, 140f), RewardBanners.OkColor, OK);

        var view = root.AddComponent<GoldRewardPopup>();
        view.activationGO = activation;
        view.goldRewardGO = gold;
        view.pomletRewardGO = capsule;
        view.goldRewardAnimator = goldAnimator;
        view.pomletRewardAnimator = capsuleAnimator;
        view.goldEffect = effect;
        view.okButton = okButton;
        view.doubleButton = doubleButton;
        view.buttonPanel = panel;
        view.bannerSound = Resources.Load<Sound>(BANNER_SOUND);
        // Nothing above sets goldEffectDelay or showButtonsDelay, so without this load both would
        // be zero, and coins and buttons would not wait for the banner.
        Resources.LoadInto(VALUES, view);
        // Activation lets OnCreate run, which hooks up the buttons and skips null references
        // silently; a button assigned after this line would never react.
        root.SetActive(true);
        _ = scene;
    }
}
