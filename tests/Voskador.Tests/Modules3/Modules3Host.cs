using engine;
using voskador.core;

namespace voskador.tests.modules3;

/// <summary>A headless host with a temporary data folder, fixed 1/60 s frames, a settings database and a readable log.</summary>
public sealed class Modules3Host : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    private readonly Action<LogEntry> _listener;

    public Modules3Host(bool developmentBuild = true, int width = 540, int height = 960, params Settings[] settings)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(1f / 60f, width, height);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, QuietLog = true, DevelopmentBuild = developmentBuild });
        _listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += _listener;
        SceneManager.CreateScene("Main");
        var db = DataAsset.Create<SettingsDatabase>();
        db.entries.AddRange(settings);
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
    }

    public IEnumerable<LogEntry> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception);

    public IEnumerable<LogEntry> Warnings => Logs.Where(l => l.Type == LogType.Warning);

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Tap(Key key)
    {
        Backend.SetKey(key, true);
        Host.Step();
        Backend.SetKey(key, false);
        Host.Step();
    }

    public void Dispose()
    {
        Log.MessageLogged -= _listener;
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
