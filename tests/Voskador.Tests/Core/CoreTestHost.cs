using engine;
using voskador.core;

namespace voskador.tests.core;

/// <summary>A headless host with a temporary data folder, fixed 1/60 s frames and a quiet log that tests can read.</summary>
public sealed class CoreTestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    private readonly Action<LogEntry> _listener;

    public CoreTestHost(float frameTime = 1f / 60f, string? firstScene = "Main", bool developmentBuild = true)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(frameTime);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, QuietLog = true, DevelopmentBuild = developmentBuild });
        _listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += _listener;
        if (firstScene is not null) SceneManager.CreateScene(firstScene);
        UseSettings();
    }

    /// <summary>Serves a settings database with these assets (before anything reads settings in this host).</summary>
    public SettingsDatabase UseSettings(params Settings[] assets)
    {
        var db = DataAsset.Create<SettingsDatabase>();
        db.entries.AddRange(assets);
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
        return db;
    }

    public IEnumerable<LogEntry> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception);

    public IEnumerable<LogEntry> Warnings => Logs.Where(l => l.Type == LogType.Warning);

    /// <summary>Holds a key down for the next frames (false releases it).</summary>
    public void Key(Key key, bool down) => Backend.SetKey(key, down);

    public void Dispose()
    {
        Log.MessageLogged -= _listener;
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
