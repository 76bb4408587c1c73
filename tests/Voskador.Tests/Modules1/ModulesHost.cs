/*
 * Extends the shared test host with a settings database registered as a resource, the log as plain
 * messages and a lookup of the game's content folder.
 */
using engine;
using voskador.core;

namespace voskador.tests.modules1;

/// <summary>A headless host with fixed frames, a temporary data folder, a settings database and a readable log.</summary>
public sealed class ModulesHost : TestHost
{
    /// <summary>
    /// The data folder is marked for deletion only when the caller passed none, so a folder handed
    /// in is kept.
    /// </summary>
    public ModulesHost(float frameTime = 1f / 60f, bool developmentBuild = true, string? contentFolder = null, string? dataFolder = null)
        : base(frameTime, "Main", contentFolder, dataFolder, developmentBuild) => DeleteDataFolder = dataFolder is null;

    public SettingsDatabase UseSettings(params Settings[] assets)
    {
        var db = DataAsset.Create<SettingsDatabase>();
        db.entries.AddRange(assets);
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
        return db;
    }

    public IEnumerable<string> Lines => Logs.Select(l => l.Message);

    /// <summary>The game's content folder in the source tree.</summary>
    public static string GameContent
    {
        get
        {
            // Climbs from the folder of the test binaries towards the root and takes the first
            // ancestor that contains the content folder.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Pomdrift", "content");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("src/Pomdrift/content not found above " + AppContext.BaseDirectory);
        }
    }
}
