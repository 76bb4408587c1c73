using pomdrift.skins;

namespace pomdrift.pomlet.skins.picker;

/// <summary>What a caller asks of one random skin draw.</summary>
public class RandomSkinOptions
{
    /// <summary>Leave out skins the player already has in the drawn form.</summary>
    public bool noDuplicates;
    /// <summary>The draw is shiny whatever the chance.</summary>
    public bool forceShiny;
    /// <summary>The draw is never shiny; wins over <see cref="forceShiny"/>.</summary>
    public bool noShiny;
    /// <summary>Skins the caller rules out; each entry removes one occurrence from the candidates.</summary>
    public List<PomletSkin> exclusionList = new();
}
