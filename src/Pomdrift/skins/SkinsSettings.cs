/*
 * Holds the catalogue data that SkinsService reads at its start, and the numbers that tune powers
 * and draws. The fields carry the editable values and the properties give read-only access to
 * them. ValidateSkins only reports on the themes and changes nothing.
 */
using voskador.core;

namespace pomdrift.skins;

/// <summary>The catalogue's themes and the tuning values of the skin powers and the random draw.</summary>
public class SkinsSettings : Settings
{
    public List<Theme> themes = new();
    public float shinyProbability = 0.2f;
    public string defaultGalleryMaterial = "";
    public string defaultGameMaterial = "";
    public string defaultDeathMaterial = "";
    public float goldProbaUpMultiplier = 2f;
    public float earlySpeedUpMultiplier = 1.5f;
    public float earlySpeedDownMultiplier = 0.8f;
    public float earlyGameLimit = 50f;
    public float shinyRateUp = 0.1f;

    public float ShinyProbability => shinyProbability;
    public float GoldProbaUpMultiplier => goldProbaUpMultiplier;
    public float EarlySpeedUpMultiplier => earlySpeedUpMultiplier;
    public float EarlySpeedDownMultiplier => earlySpeedDownMultiplier;
    public float EarlyGameLimit => earlyGameLimit;
    public float ShinyProbaUp => shinyRateUp;

    /// <summary>Design-time check that every skin id of the themes is used once.</summary>
    public bool ValidateSkins()
    {
        // Ids are compared by exact case, as in SkinsService. There a repeated id would make
        // SkinsPerId keep the last skin while the indexer returns the first.
        var seen = new Dictionary<string, PomletSkin>(StringComparer.Ordinal);
        bool failed = false;
        foreach (var theme in themes)
        {
            if (theme is null) continue;
            foreach (var skin in theme.skins)
            {
                if (skin is null) continue;
                // The first holder of an id stays in the map, so a third use is reported against
                // the first too. The same skin listed in two themes also counts as a duplicate.
                if (seen.TryGetValue(skin.Id, out var first))
                {
                    Vosklogger.Error("Duplicate skin id " + skin.Id + " : " + first.Name + " and " + skin.Name);
                    // The loop goes on, so one run logs all the duplicates.
                    failed = true;
                }
                else seen[skin.Id] = skin;
            }
        }
        Vosklogger.Info("Skins validation " + (failed ? "failed" : "succeeded"));
        return !failed;
    }
}
