using System.Net;
using System.Net.Sockets;
using engine;
using voskador.modules.internet;

namespace pomdrift.tests.profile;

/// <summary>A headless host over the game's own content, with a temporary data folder and a readable log.</summary>
public sealed class GameTestHost : TestHost
{
    public GameTestHost(string? dataFolder = null) : base(dataFolder: dataFolder)
    {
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

    public string PathOf(string file) => Path.Combine(DataFolder, file);

    public T Run<T>(Task<T> task, int frames = 1000) => Host.RunUntilComplete(task, frames);

    public void Run(Task task, int frames = 1000) => Host.RunUntilComplete(task, frames);
}
