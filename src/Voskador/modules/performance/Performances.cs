/*
 * Chooses a performance profile and writes its values into the static QualitySettings, which keep
 * them until another profile is applied or the engine resets. At start, DoInit reads
 * ActivePerformanceProfile, which looks the stored id up in the settings' list and falls back to
 * the platform's default, and then calls Apply on the result. Assigning ActivePerformanceProfile
 * stores the id as well as applying the profile, so later lookups find that choice.
 */
using engine;
using voskador.core;

namespace voskador.modules.performance;

/// <summary>An authored set of engine performance settings, applied at start.</summary>
public abstract class PerformanceProfile : ScriptableModel
{
    public string id = "";

    public abstract void Apply();

    public void ApplyInternal() => Apply();
}

/// <summary>The quality level read by the renderer.</summary>
public static class QualitySettings
{
    static QualitySettings() => EngineHost.RegisterReset(() => { Level = 0; RenderPipeline = null; });

    public static int Level { get; private set; }

    /// <summary>The named render configuration the renderer reads, when a profile chose one.</summary>
    public static string? RenderPipeline { get; set; }

    public static void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        Level = level;
        // The flag is discarded: the level changes in the same way whether it is true or false.
        _ = applyExpensiveChanges;
    }
}

public class QualitySettingsPerformanceProfile : PerformanceProfile
{
    public int qualityLevel;

    public override void Apply() => QualitySettings.SetQualityLevel(qualityLevel, true);
}

public class RenderPipelinePerformanceProfile : PerformanceProfile
{
    public string? renderPipelineAsset;

    /// <summary>
    /// Level stays as it is, and a null asset clears a pipeline that an earlier profile chose.
    /// </summary>
    public override void Apply() => QualitySettings.RenderPipeline = renderPipelineAsset;
}

public class PerformanceSettings : Settings
{
    public PerformanceProfile? defaultProfile;
    public bool overrideAndroidDefaultProfile;
    public PerformanceProfile? androidDefaultProfile;
    public bool overrideIOSDefaultProfile;
    public PerformanceProfile? iOSDefaultProfile;
    public List<PerformanceProfile?> performanceProfiles = new();

    /// <summary>
    /// The override flag alone selects the platform's field. With overrideAndroidDefaultProfile on
    /// and androidDefaultProfile null, Android gets null rather than defaultProfile, and DoInit
    /// then applies nothing.
    /// </summary>
    public PerformanceProfile? DefaultProfile => DevicePlatform.Current switch
    {
        DevicePlatformKind.IPhone when overrideIOSDefaultProfile => iOSDefaultProfile,
        DevicePlatformKind.Android when overrideAndroidDefaultProfile => androidDefaultProfile,
        _ => defaultProfile,
    };
}

/// <summary>Picks the active profile (the stored id, else the platform default) and applies it once at start.</summary>
public class Performances : Service<PerformanceSettings>
{
    public const string LOG = "Performances";
    public const string ACTIVE_PROFILE_KEY = "ACTIVE_PERFORMANCE_PROFILE";

    private string? ActiveProfileId
    {
        get => Preferences.HasKey(ACTIVE_PROFILE_KEY) ? Preferences.GetString(ACTIVE_PROFILE_KEY) : settings.DefaultProfile?.id;
        set => Preferences.SetString(ACTIVE_PROFILE_KEY, value ?? "");
    }

    public PerformanceProfile? ActivePerformanceProfile
    {
        // The first listed profile with the id wins, so duplicate ids hide the later entries. A
        // stored id that matches no entry, such as one whose profile was removed from the list,
        // ends at the platform's default.
        get
        {
            var id = ActiveProfileId;
            foreach (var p in settings.performanceProfiles)
                if (p is not null && string.Equals(p.id, id, StringComparison.Ordinal)) return p;
            return settings.DefaultProfile;
        }
        set
        {
            if (value is null) return;
            Vosklogger.Info(LOG, "Setting active performance profile to " + value.Name);
            // Only the id is kept. A profile missing from performanceProfiles still takes effect
            // now, but the getter can't find it afterwards.
            ActiveProfileId = value.id;
            value.Apply();
        }
    }

    protected override Task DoInit()
    {
        var profile = ActivePerformanceProfile;
        // Without a profile for this platform the engine keeps its own settings; the start-up goes on.
        if (profile is null)
        {
            Vosklogger.Warn(LOG, "No default performance profile for this platform, nothing applied");
            return Task.CompletedTask;
        }
        Vosklogger.Info(LOG, "Initializing to " + profile.Name);
        // Apply is called directly, not through the setter, so a default is not stored as a choice
        // and a changed default still counts at the next start.
        profile.Apply();
        return Task.CompletedTask;
    }
}
