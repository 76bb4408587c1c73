using System.Text;
using engine;
using engine.sdk;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift;

/// <summary>
/// The platform's advertisement, prompts and review dialog in the game's look (its night purple, its ribbon pink,
/// its orange buttons, rounded) and in the player's language: each English wording of a panel is the text of the
/// key "SDK " and that wording in capitals ("Reward in {0} s" is "SDK REWARD IN 0 S"), and what a rewarded
/// placement gives is the text of "AD REWARD " and its name in capitals ("revive" is "AD REWARD REVIVE").
/// A wording without its key stays English, and a placement without one says only that watching gives a reward.
/// </summary>
internal static class SdkLook
{
    public static SdkStyle Make() => new()
    {
        Backdrop = RewardBanners.Dim,
        Panel = RewardArt.Night,
        TitleBand = RewardBanners.RibbonColor,
        TitleText = Ui.Cream,
        Text = Ui.Cream,
        Button = RewardBanners.OkColor,
        QuietButton = new Color(0.36f, 0.28f, 0.52f),
        ButtonText = Color.White,
        Star = RewardArt.Gold,
        EmptyStar = new Color(0.36f, 0.28f, 0.52f),
        AdTop = new Color(0.30f, 0.16f, 0.48f),
        AdBottom = RewardArt.Night,
        Corner = 18f,
        Say = english => Translated("SDK " + KeyOf(english)) ?? english,
        RewardOf = placement => Translated("AD REWARD " + KeyOf(placement)),
    };

    /// <summary>A wording as a key: its letters and digits in capitals, anything else one space.</summary>
    internal static string KeyOf(string wording)
    {
        var key = new StringBuilder(wording.Length);
        foreach (var c in wording)
        {
            if (char.IsLetterOrDigit(c)) key.Append(char.ToUpperInvariant(c));
            else if (key.Length > 0 && key[^1] != ' ') key.Append(' ');
        }
        return key.ToString().TrimEnd();
    }

    private static string? Translated(string key)
    {
        var localization = Localization.Translation;
        return localization.IsLanguageSet && localization.CurrentLanguageFile is { } file && file.HasKey(key) ? file[key] : null;
    }
}
