using System.Numerics;
using engine;
using engine.ui;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.menu.commons;

/// <summary>
/// The label of a skin: its name, lit when the player owns it, in rainbow letters with the shiny mark when it is
/// a shiny; its power, shown for a shiny (or always, with <see cref="forceShowDescription"/>), pale unless shiny,
/// in one colour for the skins the capsule machine can draw and another for the rest; and the new mark. The
/// shadows and outlines are the texts' own.
/// </summary>
public class SkinNameUI : ModelBehaviour<PomletSkin>
{
    /// <summary>Leading blanks that leave room for the shiny mark before a shiny's name.</summary>
    public const string SHINY_PREFIX = "  ";
    public static readonly Vector2 ShinyNameOffset = new(-30f, 0f);
    /// <summary>How far the power of a skin that is not a shiny is blended towards white.</summary>
    public const float PALE = 0.575f;
    /// <summary>A locked skin's name: muted, but as readable as an owned one's.</summary>
    public static readonly Color LockedName = new(0.74f, 0.68f, 0.86f, 1f);
    public const float DIM_POWER_ALPHA = 0.9f;

    public Text? pomletName;
    public Text? descriptionName;
    public bool forceShowDescription;
    /// <summary>Shadow and outline colour of a label that is not lit.</summary>
    public Color shadowLockedColor = new(0.2f, 0.15f, 0.3f, 1f);
    public Image? newIcon;
    public Image? rainbowIcon;
    /// <summary>The name's look for a shiny skin.</summary>
    public RainbowText? rainbowMat;
    public Color classicPowerColor = new(0.55f, 0.85f, 1f);
    public Color specialPowerColor = new(1f, 0.72f, 0.3f);

    private Action? onLanguageChanged;

    protected override void OnModelSet() => Setup();

    // The texts follow a change of language while the label is bound.
    protected override void OnWireModel()
    {
        onLanguageChanged ??= Refresh;
        Localization.Translation.OnLanguageChanged += onLanguageChanged;
    }

    protected override void OnUnwireModel()
    {
        if (onLanguageChanged is not null) Localization.Translation.OnLanguageChanged -= onLanguageChanged;
    }

    /// <summary>Shows the bound skin again (after its ownership changed, or when the label shows).</summary>
    public void Refresh()
    {
        if (model is not null) Setup();
    }

    /// <summary>The skin's name in the current language; its asset name when no language has it.</summary>
    public static string DisplayName(PomletSkin skin)
    {
        var text = Localization.Translation[SkinTexts.NameKey(skin)];
        return text is Localization.NO_TRANSLATION or Localization.NO_LANGUAGE or Localization.ERROR ? skin.Name : text;
    }

    public void Setup()
    {
        var skin = model;
        if (skin is null) return;
        bool shiny = skin.IsShiny(), owned = skin.IsOwned(), isNew = skin.IsNew();
        var black = new Color(0f, 0f, 0f, 1f);

        if (pomletName is not null)
        {
            string name = (shiny ? SHINY_PREFIX : "") + DisplayName(skin);
            if (rainbowMat is not null)
            {
                rainbowMat.Enabled = shiny;
                rainbowMat.Show(name);
            }
            else pomletName.Value = name;
            pomletName.RectTransform.AnchoredPosition = shiny ? ShinyNameOffset : Vector2.Zero;
            pomletName.Color = owned ? Color.White : LockedName;
            pomletName.ShadowColor = pomletName.OutlineColor = owned ? black : shadowLockedColor;
        }
        if (newIcon is not null) newIcon.Enabled = isNew;
        if (rainbowIcon is not null) rainbowIcon.Enabled = shiny;

        if (descriptionName is not null)
        {
            descriptionName.Enabled = shiny || forceShowDescription;
            // A skin without a power has no text to show.
            descriptionName.Value = skin.PowerKey.Length == 0 ? "" : Localization.Translation[skin.PowerKey];
            descriptionName.Color = PowerColor(skin.AvailableInGatcha, shiny);
            descriptionName.ShadowColor = descriptionName.OutlineColor = shiny ? black : shadowLockedColor;
        }
    }

    /// <summary>The power's colour: the capsule machine's or the special one, pale and faint unless shiny.</summary>
    public Color PowerColor(bool availableInGatcha, bool shiny)
    {
        var c = availableInGatcha ? classicPowerColor : specialPowerColor;
        if (!shiny) c = new Color(c.R + (1f - c.R) * PALE, c.G + (1f - c.G) * PALE, c.B + (1f - c.B) * PALE, c.A + (1f - c.A) * PALE);
        c.A = shiny ? 1f : DIM_POWER_ALPHA;
        return c;
    }
}
