using pomdrift.profile;

namespace pomdrift.skins.profile;

/// <summary>What the player's profile says of the skins of a theme, read at the time of the call.</summary>
public static class ThemeProfileExtensions
{
    public static bool HasNewSkins(this Theme theme)
    {
        var profile = ProfileService.Profile;
        if (profile is null) return false;
        foreach (var skin in theme.skins)
            if (profile.GetSkinOwnership(skin) is { IsNew: true }) return true;
        return false;
    }

    public static int OwnedSkinsCount(this Theme theme)
    {
        int owned = 0;
        foreach (var skin in theme.skins)
            if (skin.IsOwned()) owned++;
        return owned;
    }

    /// <summary>Every skin of the theme is owned; a theme without skins is complete.</summary>
    public static bool IsComplete(this Theme theme) => theme.skins.Count == theme.OwnedSkinsCount();
}
