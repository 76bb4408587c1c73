using engine;
using voskador.core;

namespace voskador.tests.modules1;

/// <summary>A headless host with fixed frames, a temporary data folder, a settings database and a readable log.</summary>
public sealed class ModulesHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    private readonly Action<LogEntry> _listener;
    private readonly bool _ownsData;

    public ModulesHost(float frameTime = 1f / 60f, bool developmentBuild = true, string? contentFolder = null, string? dataFolder = null)
    {
        _ownsData = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(frameTime);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, ContentFolder = contentFolder, QuietLog = true, DevelopmentBuild = developmentBuild });
        _listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += _listener;
        SceneManager.CreateScene("Main");
    }

    public SettingsDatabase UseSettings(params Settings[] assets)
    {
        var db = DataAsset.Create<SettingsDatabase>();
        db.entries.AddRange(assets);
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
        return db;
    }

    public IEnumerable<string> Lines => Logs.Select(l => l.Message);
    public IEnumerable<LogEntry> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception);
    public IEnumerable<LogEntry> Warnings => Logs.Where(l => l.Type == LogType.Warning);

    public void Dispose()
    {
        Log.MessageLogged -= _listener;
        Host.Dispose();
        if (_ownsData) try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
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
