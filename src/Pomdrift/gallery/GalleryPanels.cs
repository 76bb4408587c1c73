using System.Numerics;
using System.Globalization;
using engine;
using engine.ui;
using pomdrift.challenges;
using pomdrift.menu.commons;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>The gallery's number texts.</summary>
public static class GalleryTexts
{
    /// <summary>A theme tab's count: owned, "/", skins, in plain digits.</summary>
    public static string Count(int owned, int total) =>
        owned.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>The collection counter: owned with at least three digits, "/", the catalogue's size.</summary>
    public static string Owned(int owned, int total) =>
        owned.ToString("000", CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    public static string Shiny(int shiny) => shiny.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>A gold price: the value in plain digits followed by " G".</summary>
    public static string Price(int gold) => gold.ToString(CultureInfo.InvariantCulture) + " G";
}

/// <summary>The focused skin's name and power, under the carousel.</summary>
public class GalleryNameUI : ModelBehaviour<Gallery>
{
    public SkinNameUI? nameUI;
    public Animator? showAnimator;
    /// <summary>The plate under the label: two lines high with a power, one around the name without.</summary>
    public RectTransform? plate;
    public Vector2 plateSize = new(820f, 200f);

    private Action<PomletSkin>? onFocus;

    protected override void OnModelSet() => OnFocus(model!.FocusedSkin);

    protected override void OnWireModel()
    {
        onFocus ??= OnFocus;
        model!.OnFocusChange += onFocus;
        model.OnForceFocus += onFocus;
    }

    protected override void OnUnwireModel()
    {
        model!.OnFocusChange -= onFocus;
        model.OnForceFocus -= onFocus;
    }

    public void OnFocus(PomletSkin? skin)
    {
        if (skin is null || nameUI is null) return;
        nameUI.SetModel(skin);
        if (plate is null || nameUI.pomletName is not { } name) return;
        bool power = nameUI.descriptionName is { Enabled: true } d && d.Value.Length > 0;
        float nameHeight = name.RectTransform.SizeDelta.Y;
        plate.SizeDelta = power ? plateSize : new Vector2(plateSize.X, nameHeight + 10f);
        plate.AnchoredPosition = power ? Vector2.Zero : new Vector2(0f, (nameUI.Object.GetComponent<RectTransform>()!.SizeDelta.Y - nameHeight) * 0.5f);
    }

    public void Show()
    {
        nameUI?.Refresh();
        showAnimator?.SetBool(GalleryController.IS_IN, true);
    }

    public void Hide() => showAnimator?.SetBool(GalleryController.IS_IN, false);
}

/// <summary>The collection counters: skins owned of the catalogue, and shinies.</summary>
public class GalleryUICounters : ModelBehaviour<Profile>
{
    public Text? pomletsCounter;
    public Text? shinyCounter;
    public Animator? showAnimator;

    protected override void OnModelSet() => UpdateCounters();

    public void UpdateCounters()
    {
        if (model is null) return;
        int total = Services.Get<SkinsService>().Skins.Count;
        if (pomletsCounter is not null) pomletsCounter.Value = GalleryTexts.Owned(model.OwnedCount, total);
        if (shinyCounter is not null) shinyCounter.Value = GalleryTexts.Shiny(model.ShinyCount);
    }

    public void Show()
    {
        UpdateCounters();
        showAnimator?.SetBool(GalleryController.IS_IN, true);
    }

    public void Hide() => showAnimator?.SetBool(GalleryController.IS_IN, false);
}

/// <summary>The bottom panel: play with an owned skin, buy one for gold, or the challenge that wins it.</summary>
public class GalleryBottomUI : ModelBehaviour<Gallery>
{
    public GalleryPlayButton? playButton;
    public GallerySecondaryBuyButton? secondaryBuyButton;
    public GalleryChallengeButton? challengeButton;
    public Animator? showAnimator;

    private Action<PomletSkin>? onFocus;

    protected override void OnModelSet() => UpdatePanels(model!.FocusedSkin);

    protected override void OnWireModel()
    {
        onFocus ??= UpdatePanels;
        model!.OnFocusChange += onFocus;
        model.OnForceFocus += onFocus;
    }

    protected override void OnUnwireModel()
    {
        model!.OnFocusChange -= onFocus;
        model.OnForceFocus -= onFocus;
    }

    public void UpdatePanels(PomletSkin? skin)
    {
        if (skin is null) return;
        playButton?.SetModel(skin);
        secondaryBuyButton?.SetModel(skin);
        challengeButton?.SetModel(skin);
    }

    public void Show()
    {
        UpdatePanels(model?.FocusedSkin);
        showAnimator?.SetBool(GalleryController.IS_IN, true);
    }

    public void Hide() => showAnimator?.SetBool(GalleryController.IS_IN, false);
}

/// <summary>The on-screen way back: it ends an inspection, or else the visit.</summary>
public class GalleryBackButton : ModelBehaviour<Gallery>
{
    public Button? backButton;
    /// <summary>What shows and hides with the visit; the button's own object when not set.</summary>
    public SceneObject? shownObject;

    protected override void OnCreate() => backButton?.OnClick.AddListener(Back);

    public void Back()
    {
        if (model is null) return;
        if (model.IsInspecting) model.ToggleInspect();
        else model.Close(GalleryCloseAction.Back);
    }

    public void Show() => (shownObject ?? Object).SetActive(true);
    public void Hide() => (shownObject ?? Object).SetActive(false);
}

/// <summary>Play with the focused skin, shown only for a skin the player owns.</summary>
public class GalleryPlayButton : ModelBehaviour<PomletSkin>
{
    public Button? button;

    protected override void OnCreate() => button?.OnClick.AddListener(Play);

    protected override void OnModelSet() => Setup();

    public void Setup() => Object.SetActive(model.IsOwned());

    public void Play()
    {
        if (model is not null) Screens.Get<Gallery>().StartGameWithSkin(model);
    }
}

/// <summary>For a skin the daily challenge pays and the player does not own yet: the challenge's name.</summary>
public class GalleryChallengeButton : ModelBehaviour<PomletSkin>
{
    public Text? buttonText;

    protected override void OnModelSet() => Setup();

    public void Setup()
    {
        var challenge = model?.GetLinkedChallenge();
        Object.SetActive(challenge is not null && !model.IsOwned());
        if (buttonText is not null) buttonText.Value = challenge?.ChallengeName ?? "";
    }
}

/// <summary>
/// Buy the focused skin for gold: slid out for a skin owned or without a price, pressable in gold when the player
/// can pay, greyed and not pressable below the price.
/// </summary>
public class GallerySecondaryBuyButton : ModelBehaviour<PomletSkin>
{
    public enum ButtonType { Disabled, Gold, GreyedOut }

    public const float SLIDE = 0.2f;

    public Button? buyButton;
    public RectTransform? buyButtonRT;
    public Text? textUI;
    public Text? TextShadow;
    public Image? buttonImage;
    public Image? buttonImageSecondary;
    /// <summary>Anchored x of the hidden button, out of sight; the shown one stands at <see cref="inPos"/>.</summary>
    public float outPos = -1000f;
    public float inPos = -40f;
    public Color goldColor = new(1f, 0.78f, 0.2f);
    public Color goldSecondaryColor = new(0.78f, 0.46f, 0.05f);
    public UiMaterial goldMaterial = new();
    public Color disabledColor = new(0.72f, 0.7f, 0.76f);
    public Color disabledSecondaryColor = new(0.46f, 0.44f, 0.52f);
    public UiMaterial disabledMaterial = new();
    [NonSerialized] public ButtonType type;
    [NonSerialized] public string price = "";

    protected override void OnCreate()
    {
        buyButton?.OnClick.AddListener(Buy);
        if (buyButtonRT is not null) buyButtonRT.AnchoredPosition = buyButtonRT.AnchoredPosition with { X = outPos };
    }

    protected override void OnModelSet() => Setup();

    public void Setup()
    {
        type = ButtonType.Disabled;
        ComputeType();
        if (type == ButtonType.Disabled)
        {
            Hide();
            return;
        }
        bool gold = type == ButtonType.Gold;
        var main = gold ? goldColor : disabledColor;
        var secondary = gold ? goldSecondaryColor : disabledSecondaryColor;
        var material = gold ? goldMaterial : disabledMaterial;
        if (buyButton is not null) buyButton.Interactable = gold;
        if (textUI is not null) textUI.Value = price;
        if (buttonImage is not null) buttonImage.Color = main;
        if (buttonImageSecondary is not null) buttonImageSecondary.Color = secondary;
        material.ApplyTo(buttonImage);
        material.ApplyTo(buttonImageSecondary);
        if (TextShadow is not null) TextShadow.OutlineColor = TextShadow.ShadowColor = secondary;
        Show();
    }

    public void ComputeType()
    {
        var skin = model;
        if (skin is null || skin.IsOwned() || skin.GoldValue <= 0) return;
        type = ProfileService.Profile is { } profile && profile.CanSpendGold(skin.GoldValue) ? ButtonType.Gold : ButtonType.GreyedOut;
        price = GalleryTexts.Price(skin.GoldValue);
    }

    public void Show() => Slide(inPos);
    public void Hide() => Slide(outPos);

    private void Slide(float x)
    {
        if (buyButtonRT is null) return;
        Tweens.Kill(buyButtonRT);
        buyButtonRT.TweenAnchoredPosition(buyButtonRT.AnchoredPosition with { X = x }, SLIDE).SetLink(this);
    }

    public void Buy()
    {
        if (type == ButtonType.Gold && model is not null) Screens.Get<Gallery>().BuySkinWithGold(model);
    }
}
