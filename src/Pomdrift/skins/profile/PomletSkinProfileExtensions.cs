using pomdrift.profile;

namespace pomdrift.skins.profile;

/// <summary>
/// What the player's profile says of a skin, read at the time of the call. Asking about a skin the profile does
/// not know yet gives it a blank record (not owned, not shiny, not new). Before the profile is loaded, and for
/// no skin, every answer is false.
/// </summary>
public static class PomletSkinProfileExtensions
{
    private static SkinOwnership? Record(PomletSkin? skin) => ProfileService.Profile?[skin];

    public static bool IsShiny(this PomletSkin? skin) => Record(skin)?.IsShiny ?? false;

    public static bool IsOwned(this PomletSkin? skin) => Record(skin)?.IsOwned ?? false;

    /// <summary>Not seen in the gallery yet.</summary>
    public static bool IsNew(this PomletSkin? skin) => Record(skin)?.IsNew ?? false;

    /// <summary>Clears the new mark; nothing is saved.</summary>
    public static void SetOld(this PomletSkin skin) => ProfileService.Profile?.SetSkinOld(skin);

    /// <summary>Owned as a shiny: the skin's power acts for the player.</summary>
    public static bool HasSpecialPower(this PomletSkin? skin) => Record(skin) is { IsOwned: true, IsShiny: true };
}
