using System.Diagnostics;
using System.Globalization;
using System.Net;
using engine;
using pomdrift.profile;
using pomdrift.standins;
using voskador.core;
using voskador.modules.internet;
using voskador.modules.save;

namespace pomdrift.bench;

/// <summary>
/// The program's boot to the first frame of the main menu, headless, for a returning player (first run over,
/// consent and notification permission answered before) on
/// a new host each time. Frames run unthrottled at a fixed 1/60 s, so the splash's minimum time of game time
/// costs only the work of its frames: what is measured is the start of the services, the loads and the frames.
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

    public static (double total, double services, long frames) Once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        var sw = Stopwatch.StartNew();
        double servicesDone = 0;
        long frames;
        using (var host = new EngineHost(new HeadlessBackend(1f / 60f), new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            DeviceInfo.Language = CultureInfo.GetCultureInfo("en-US");
            InternetService.Network = new Offline();
            PomdriftContent.Register();
            var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
            host.RunUntilComplete(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)FTUEStep.Over }));
            // A returning player answered the consent question and the permission prompt on an earlier run.
            Preferences.SetInt(voskador.modules.regulation.Regulation.GDPR_CONSENT_KEY, 1);
            Preferences.SetInt(voskador.modules.regulation.Regulation.CPRA_CONSENT_KEY, 1);
            Preferences.SetInt(voskador.modules.notifications.Notifications.NOTIFICATION_ASKED_KEY, 1);
            sw.Restart();
            long first = Time.FrameCount;
            Vosklogger.OnMessage += line => { if (line.EndsWith("[CORE] Shaders started", StringComparison.Ordinal)) servicesDone = sw.Elapsed.TotalMilliseconds; };
            SceneManager.Load(LauncherScene.NAME);
            var menu = Screens.Get<MainMenu>();
            host.RunUntil(() => menu.State == ScreenState.Executing, 60 * 120);
            host.Step();
            sw.Stop();
            frames = Time.FrameCount - first;
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return (sw.Elapsed.TotalMilliseconds, servicesDone, frames);
    }

    public static void Quick()
    {
        Log.Enabled = false;
        // The process's first start also synthesises the music loops, which later starts in the process reuse.
        var cold = Once();
        var runs = new List<(double total, double services, long frames)>();
        for (int i = 0; i < 10; i++) runs.Add(Once());
        Log.Enabled = true;
        runs.Sort((a, b) => a.total.CompareTo(b.total));
        var median = runs[runs.Count / 2];
        Console.WriteLine($"boot: {median.total:F1} ms to the first menu frame (median of {runs.Count}, fastest {runs[0].total:F1} ms, {median.frames} frames), the start-up services done after {median.services:F1} ms");
        Console.WriteLine($"boot: the process's first start {cold.total:F1} ms, the music synthesised in it");
    }
}
