namespace pomdrift.skins;

/// <summary>Localisation keys of a skin's own texts.</summary>
public static class SkinTexts
{
    /// <summary>The key of the skin's display name: "SKIN " and its asset name in capitals ("SKIN CLASSIC").</summary>
    public static string NameKey(PomletSkin skin) => "SKIN " + skin.Name.ToUpperInvariant();
}
