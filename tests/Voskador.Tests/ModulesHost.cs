using engine;
using voskador.core;

namespace voskador.tests;

/// <summary>
/// A headless host for the modules' tests: fixed frames, a temporary data folder, a readable log and, unless the
/// game's content folder serves its own, a settings database of the given assets (none by default).
/// </summary>
public sealed class ModulesHost : TestHost
{
    public ModulesHost(float frameTime = 1f / 60f, bool developmentBuild = true, string? contentFolder = null, string? dataFolder = null,
        int width = 540, int height = 960, params Settings[] settings)
        : base(frameTime, "Main", contentFolder, dataFolder, developmentBuild, width, height)
    {
        DeleteDataFolder = dataFolder is null;
        if (contentFolder is null) UseSettings(settings);
    }

    public SettingsDatabase UseSettings(params Settings[] assets)
    {
        var db = DataAsset.Create<SettingsDatabase>();
        db.entries.AddRange(assets);
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
        return db;
    }

    /// <summary>The game's content folder in the source tree.</summary>
    public static string GameContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Pomdrift", "content");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("src/Pomdrift/content not found above " + AppContext.BaseDirectory);
        }
    }
}
