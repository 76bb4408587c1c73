using System.Diagnostics;
using System.Globalization;
using System.Net;
using engine;
using pomdrift.profile;
using voskador.core;
using voskador.modules.ingamedebug;
using voskador.modules.internet;
using voskador.modules.localization;

namespace pomdrift.bench;

/// <summary>
/// Start-up of the framework's services over the game's content on a fresh data folder, each run in a new
/// host: wall time from the host's creation to the first frame after the last service has started.
/// </summary>
public static class BootBench
{
    private sealed class Offline : INetwork
    {
        public bool IsNetworkAvailable => false;
        public Task<bool> Ping(string address, int timeoutMs) => Task.FromResult(false);
        public Task<IPAddress[]> ResolveIPv4(string host, int timeoutMs) => Task.FromException<IPAddress[]>(new IOException("offline"));
        public Task<int> UdpExchange(IPEndPoint endpoint, byte[] buffer, int timeoutMs) => Task.FromException<int>(new IOException("offline"));
        public Task<string?> HeadDate(string url, int timeoutMs) => Task.FromException<string?>(new IOException("offline"));
    }

    private static async Task StartServices()
    {
        await Services.InitAsync<Localization>();
        await Services.InitAsync<ProfileService>();
    }

    public static double Once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        var sw = Stopwatch.StartNew();
        using (var host = new EngineHost(new HeadlessBackend(null), new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            SceneManager.CreateScene("Main");
            DeviceInfo.Language = CultureInfo.GetCultureInfo("en-US");
            InternetService.Network = new Offline();
            DebugTemplates.Register();
            host.RunUntilComplete(StartServices());
            host.Step();
            sw.Stop();
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return sw.Elapsed.TotalMilliseconds;
    }

    public static void Quick()
    {
        Log.Enabled = false;
        Once();
        var runs = new List<double>();
        for (int i = 0; i < 20; i++) runs.Add(Once());
        runs.Sort();
        Log.Enabled = true;
        Console.WriteLine($"boot: {runs[runs.Count / 2]:F1} ms median, {runs[0]:F1} ms fastest over {runs.Count} fresh starts (localisation, profile with its debug buttons, first frame)");
    }
}
