using engine;
using engine.ui;
using voskador.core;
using pomdrift.economy;
using voskador.modules.localization;

namespace pomdrift.gatcha;

/// <summary>
/// The buttons under the machine: one of the four price buttons to hold (paid or free, ordinary or rainbow day), or,
/// when the player lacks the gold, the lucky-cards advertisement button or the greyed one, both saying how much gold
/// is missing. The menu slides in when the machine is ready and out once the glass is full.
/// </summary>
public class GatchaMenu : ModelBehaviour<Gatcha>
{
    public static readonly int IS_IN = Animator.StringToHash("isIN");

    public Animator? menuAnimator;
    public PushButton? defaultButton;
    public PushButton? rainbowButton;
    public PushButton? freeButton;
    public PushButton? freeRainbowButton;
    public Button? blockedButton;
    public Button? incentivedGoldButton;

    /// <summary>The object carrying the rainbow-day button.</summary>
    public SceneObject? rainbowDayButton;

    /// <summary>The text of the missing gold; {0} is the amount.</summary>
    public string goldRemainingKey = "";

    protected override void OnModelSet() => ResetMenu();

    protected override void OnWireModel()
    {
        foreach (var button in PushButtons())
        {
            if (button is null) continue;
            button.OnPushed += Push;
            button.OnReleased += Release;
        }
        incentivedGoldButton?.OnClick.AddListener(PlayLuckyCards);
        model!.OnGlassFull += Hide;
        model.OnOpen += HideRainbowDayButton;
        model.OnReset += ResetMenu;
    }

    protected override void OnUnwireModel()
    {
        foreach (var button in PushButtons())
        {
            if (button is null) continue;
            button.OnPushed -= Push;
            button.OnReleased -= Release;
        }
        incentivedGoldButton?.OnClick.RemoveAllListeners();
        model!.OnGlassFull -= Hide;
        model.OnOpen -= HideRainbowDayButton;
        model.OnReset -= ResetMenu;
    }

    private PushButton?[] PushButtons() => new[] { defaultButton, rainbowButton, freeButton, freeRainbowButton };

    private void Push() => model?.PushHandle();

    private void Release() => model?.ReleaseHandle();

    private void PlayLuckyCards() => model?.PlayLuckyCards();

    private void HideRainbowDayButton() => rainbowDayButton?.SetActive(false);

    /// <summary>The same as the reset the menu follows.</summary>
    public void OnReset() => ResetMenu();

    private void ResetMenu()
    {
        SetupUI();
        Show();
    }

    private void SetupUI()
    {
        if (model is null) return;
        bool free = model.isFree;
        bool rainbow = model.IsRainbow;
        bool affordable = model.IsAffordable;
        bool adReady = Economy.LuckyCardsGatchaAd is { IsAvailable: true };
        rainbowDayButton?.SetActive(true);
        Show(freeButton, free && !rainbow);
        Show(freeRainbowButton, free && rainbow);
        Show(defaultButton, !free && !rainbow && affordable);
        Show(rainbowButton, !free && rainbow && affordable);
        Show(incentivedGoldButton, !free && !affordable && adReady);
        Show(blockedButton, !free && !affordable && !adReady);
        string missing = Localization.Translation.Get(goldRemainingKey, model.MissingGolds);
        SetFirstText(incentivedGoldButton, missing);
        SetFirstText(blockedButton, missing);
    }

    private static void Show(Component? button, bool shown) => button?.Object.SetActive(shown);

    private static void SetFirstText(Component? button, string text)
    {
        if (button?.Object.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = text;
    }

    private void Show() => menuAnimator?.SetBool(IS_IN, true);

    private void Hide() => menuAnimator?.SetBool(IS_IN, false);
}
