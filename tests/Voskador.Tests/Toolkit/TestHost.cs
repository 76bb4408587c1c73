/*
 * Each instance gets its own folder under a random name, so tests do not share files, and collects
 * log entries until it is disposed.
 */
using engine;

namespace voskador.tests.toolkit;

/// <summary>A headless host with a temporary data folder, fixed 1/60 s frames and a quiet log that tests can read.</summary>
public sealed class TestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogEntry> _listener;

    public TestHost(float frameTime = 1f / 60f, string? firstScene = "Main")
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(frameTime);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, QuietLog = true, DevelopmentBuild = true });
        // The lock keeps simultaneous adds from different threads from corrupting the list.
        _listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += _listener;
        if (firstScene is not null) SceneManager.CreateScene(firstScene);
    }

    public IEnumerable<LogEntry> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception);

    public void Dispose()
    {
        Log.MessageLogged -= _listener;
        Host.Dispose();
        // Comes after the host's disposal; a missing or busy folder must not fail the test.
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
