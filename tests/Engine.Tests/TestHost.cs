using engine;

namespace engine.tests;

/// <summary>
/// A headless host with a temporary data folder, fixed frames and a quiet log that tests can read.
/// Shared by the test projects; each adds what its layer needs in a host of its own built on this one.
/// </summary>
public class TestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    private readonly Action<LogEntry> _listener;

    public TestHost(float frameTime = 1f / 60f, string? firstScene = "Main", string? contentFolder = null,
        string? dataFolder = null, bool developmentBuild = true, int width = 540, int height = 960)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(frameTime, width, height);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, ContentFolder = contentFolder, QuietLog = true, DevelopmentBuild = developmentBuild });
        _listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += _listener;
        if (firstScene is not null) SceneManager.CreateScene(firstScene);
    }

    /// <summary>Whether disposing deletes the data folder (true unless a host built on this one keeps it).</summary>
    protected bool DeleteDataFolder { get; init; } = true;

    public IEnumerable<LogEntry> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception);

    public IEnumerable<LogEntry> Warnings => Logs.Where(l => l.Type == LogType.Warning);

    /// <summary>Ends this host but keeps its data folder, as a program that quits and starts again would.</summary>
    public void Restart()
    {
        // A failed task nobody observed reports itself when collected; collect now, so that it reports into
        // this test's log rather than into a later test's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Log.MessageLogged -= _listener;
        Host.Dispose();
    }

    public void Dispose()
    {
        Restart();
        if (DeleteDataFolder) try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
