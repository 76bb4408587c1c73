using engine;
using pomdrift.economy;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.pomlet.skins.picker;

/// <summary>
/// Draws every random skin prize: first whether it is shiny, with a chance that skin powers and rainbow days
/// raise, then one skin uniformly among those that may come out of such a draw. The caller hands the skin
/// out; nothing here changes the profile.
/// </summary>
public static class RandomSkinPicker
{
    public const string TAG = "RANDOM SKIN PICKER";

    // The engine's global generator; tests put scripted draws in its place.
    internal static Func<float> drawValue = DefaultValue;
    internal static Func<int, int> drawIndex = DefaultIndex;

    static RandomSkinPicker() => EngineHost.RegisterReset(() =>
    {
        drawValue = DefaultValue;
        drawIndex = DefaultIndex;
    });

    private static float DefaultValue() => EngineRandom.Value;

    private static int DefaultIndex(int count) => EngineRandom.Range(0, count);

    public static (PomletSkin? skin, bool shiny) PickRandomSkin(RandomSkinOptions options)
    {
        Vosklogger.Debug(TAG, "RANDOM PARAMTERS ----------------------- ");
        Vosklogger.Debug(TAG, "no duplicates " + options.noDuplicates);
        Vosklogger.Debug(TAG, "force shiny " + options.forceShiny);
        Vosklogger.Debug(TAG, "no shiny " + options.noShiny);
        Vosklogger.Debug(TAG, "exclusions " + (options.exclusionList?.Count ?? 0));
        // The chance is drawn even when the options settle it, so every draw takes the same values.
        bool shiny = (DecideShinyness() || options.forceShiny) && !options.noShiny;
        Vosklogger.Debug(TAG, "decided shinyness is " + shiny);
        var skin = SelectRandomSkin(shiny, options);
        Vosklogger.Debug(TAG, "random skin is " + skin?.Name);
        return (skin, shiny);
    }

    /// <summary>A shiny with the catalogue's chance, plus the profile's bonus, times the rainbow-day factor.</summary>
    public static bool DecideShinyness()
    {
        float v = drawValue();
        float p = (Settings.Get<SkinsSettings>().shinyProbability + Economy.LoadedProfile.ShinyDropRateBonus) * Economy.ShinyDropRateMultiplier;
        Vosklogger.Debug(TAG, string.Format(System.Globalization.CultureInfo.InvariantCulture, "shinyness probability is {0}", p));
        return v < p;
    }

    /// <summary>One skin drawn uniformly among the candidates of such a draw; none when there is none.</summary>
    public static PomletSkin? SelectRandomSkin(bool shiny, RandomSkinOptions options)
    {
        var candidates = new List<PomletSkin>(Services.Get<SkinsService>().Skins);
        candidates.RemoveAll(s => !s.availableInGatcha);
        if (!shiny) candidates.RemoveAll(s => s.onlyShinyInGatcha);
        if (options.exclusionList is { } excluded)
            foreach (var skin in excluded) candidates.Remove(skin);
        if (options.noDuplicates)
        {
            var profile = Economy.LoadedProfile;
            // A skin owned only in its classic form can still come out as a shiny.
            candidates.RemoveAll(s => profile[s] is { } owned && (shiny ? owned.IsShiny : owned.IsOwned));
        }
        if (candidates.Count == 0) return null;
        Vosklogger.Debug(TAG, string.Format(System.Globalization.CultureInfo.InvariantCulture, "selecting random skin from {0} possibilities", candidates.Count));
        return candidates[drawIndex(candidates.Count)];
    }
}
