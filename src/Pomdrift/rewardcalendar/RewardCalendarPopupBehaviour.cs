using System.Globalization;
using engine;
using engine.ui;
using pomdrift.economy;
using voskador.core;
using voskador.modules.localization;
using voskmere.pomdrift.calendar;

namespace pomdrift.rewards.calendar;

/// <summary>
/// The calendar's view: one section per day of the cycle, the days already claimed covered, the day to claim lit,
/// the last day (the grand prize) always in its own look, and the button that claims, or only closes when there is
/// nothing to claim.
/// </summary>
public class RewardCalendarPopupBehaviour : ModelBehaviour<RewardCalendarPopup>
{
    public const string DAY = "DAY";
    public const string POMLET_PRIZE = "CALENDAR POMLET";
    public const string SHINY_PRIZE = "CALENDAR SHINY";

    /// <summary>What shows while the popup does; hidden between showings.</summary>
    public SceneObject? activation;
    /// <summary>The panel that pops in.</summary>
    public RectTransform? panel;
    /// <summary>The clickable button.</summary>
    public Button? shadowButton;
    /// <summary>The button's face; the first text under it carries the label.</summary>
    public Image? claimButton;
    public List<RewardCalendarSection> sections = new();
    public Color highlightedColor = Color.White;
    public Color higlightedShadowColor = Color.White;
    public UiMaterial? hightlightedMaterial;
    public Color normalColor = Color.White;
    public Color normalShadowColor = Color.White;
    public Color claimButtonMainColor = Color.White;
    public Color claimButtonShadowColor = Color.White;
    public UiMaterial? claimButtonMaterial;
    public Color okButtonMainColor = Color.White;
    public Color okButtonShadowColor = Color.White;
    public LocalizedString textClaim = new("CLAIM");
    public LocalizedString textOK = new("OK");

    /// <summary>Raised once when the player claims the day's prize, before it is handed out.</summary>
    public event Action<RewardCalendarPopupBehaviour>? OnClaimed;
    /// <summary>Raised once when the popup closes, claimed or not.</summary>
    public event Action? OnClosed;

    [ProcessWide("an empty look that nothing changes")]
    private static readonly UiMaterial NoMaterial = new();

    protected override void OnCreate()
    {
        activation?.SetActive(false);
        shadowButton?.OnClick.AddListener(Close);
    }

    protected override void OnModelSet()
    {
        var popup = model!;
        int r = popup.RewardIndex, n = sections.Count;
        bool claim = popup.CanClaim;
        var rewards = Economy.Rewards;
        for (int i = 0; i < n; i++)
        {
            var section = sections[i];
            if (section is null) continue;
            var value = i < rewards.Count ? rewards[i] : RewardCalendarValue.NoReward;
            if (section.dayText is not null) section.dayText.Value = Localization.Translation.Get(DAY, (i + 1).ToString(CultureInfo.InvariantCulture));
            section.ShowPrize(value, PrizeLine(value));
            bool last = i == n - 1;
            if (i < r) Look(section, covered: true, normalColor, null, normalShadowColor);
            else if (i == r && claim)
            {
                if (last) section.IsAvailable(true);
                else Look(section, covered: false, highlightedColor, hightlightedMaterial, higlightedShadowColor);
            }
            else if (i == r)
            {
                if (!last) Look(section, covered: true, normalColor, NoMaterial, normalShadowColor);
            }
            else if (!last) Look(section, covered: false, normalColor, null, normalShadowColor);
        }

        var label = claimButton?.GetComponentInChildren<Text>(includeInactive: true);
        var shadowImage = shadowButton?.GetComponent<Image>();
        if (claim)
        {
            if (label is not null) label.Value = textClaim.Value;
            Paint(shadowImage, claimButtonShadowColor, claimButtonMaterial);
            Paint(claimButton, claimButtonMainColor, claimButtonMaterial);
            Shade(label, claimButtonShadowColor);
        }
        else
        {
            if (label is not null) label.Value = textOK.Value;
            Paint(shadowImage, okButtonShadowColor, NoMaterial);
            Paint(claimButton, okButtonMainColor, NoMaterial);
            Shade(label, okButtonShadowColor);
        }
    }

    /// <summary>A day's prize as its card reads it: an amount of gold, a random pomlet or a random shiny.</summary>
    public static string PrizeLine(RewardCalendarValue value) => value switch
    {
        RewardCalendarValue.Pomlet => Localization.Translation[POMLET_PRIZE],
        RewardCalendarValue.Shiny => Localization.Translation[SHINY_PRIZE],
        _ => ((int)value).ToString(CultureInfo.InvariantCulture) + " G",
    };

    // A cover, a face colour with a material (none: the face keeps its material) and a lip colour.
    private static void Look(RewardCalendarSection section, bool covered, Color color, UiMaterial? material, Color shadow)
    {
        section.IsAvailable(!covered);
        if (section.image is not null)
        {
            section.image.Color = color;
            material?.ApplyTo(section.image);
        }
        if (section.shadow is not null) section.shadow.Color = shadow;
    }

    private static void Paint(Image? image, Color color, UiMaterial? material)
    {
        if (image is null) return;
        image.Color = color;
        (material ?? NoMaterial).ApplyTo(image);
    }

    private static void Shade(Text? label, Color color)
    {
        if (label is null) return;
        label.ShadowColor = color;
        label.OutlineColor = color;
    }

    /// <summary>Shows the popup; its panel pops in.</summary>
    public void Show()
    {
        activation?.SetActive(true);
        if (panel is null) return;
        Tweens.Kill(panel.Transform);
        panel.Transform.LocalScale = new System.Numerics.Vector3(0.85f);
        panel.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetLink(this);
    }

    public void Hide() => activation?.SetActive(false);

    internal void RaiseClaimed() => OnClaimed?.Invoke(this);

    internal void RaiseClosed() => OnClosed?.Invoke();

    /// <summary>The button: claims when a claim is possible, else only closes.</summary>
    public void Close() => model?.OnClose(model.CanClaim);
}
