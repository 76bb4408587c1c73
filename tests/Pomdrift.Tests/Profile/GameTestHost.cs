using System.Net;
using System.Net.Sockets;
using engine;
using voskador.modules.internet;

namespace pomdrift.tests.profile;

/// <summary>A headless host over the game's own content, with a temporary data folder and a readable log.</summary>
public sealed class GameTestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    private readonly Action<LogEntry> _listener;

    public GameTestHost(string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(1f / 60f);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, QuietLog = true, DevelopmentBuild = true });
        _listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += _listener;
        SceneManager.CreateScene("Main");
        DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
        // The game's content switches the connectivity watch and the trusted clock on; tests never leave the machine.
        InternetService.Network = new OfflineNetwork();
    }

    /// <summary>A machine without network: every request fails at once.</summary>
    public sealed class OfflineNetwork : INetwork
    {
        public bool IsNetworkAvailable => false;
        public Task<bool> Ping(string address, int timeoutMs) => Task.FromResult(false);
        public Task<IPAddress[]> ResolveIPv4(string host, int timeoutMs) => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.NetworkUnreachable));
        public Task<int> UdpExchange(IPEndPoint endpoint, byte[] buffer, int timeoutMs) => Task.FromException<int>(new SocketException((int)SocketError.NetworkUnreachable));
        public Task<string?> HeadDate(string url, int timeoutMs) => Task.FromException<string?>(new HttpRequestException("no network"));
    }

    public List<string> Lines { get { lock (Logs) return Logs.Select(l => l.Message).ToList(); } }

    public IEnumerable<LogEntry> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception);

    public string PathOf(string file) => Path.Combine(DataFolder, file);

    public T Run<T>(Task<T> task, int frames = 1000) => Host.RunUntilComplete(task, frames);

    public void Run(Task task, int frames = 1000) => Host.RunUntilComplete(task, frames);

    /// <summary>Ends this host but keeps its data folder, as a program that quits and starts again would.</summary>
    public void Restart()
    {
        Log.MessageLogged -= _listener;
        Host.Dispose();
    }

    public void Dispose()
    {
        Log.MessageLogged -= _listener;
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
