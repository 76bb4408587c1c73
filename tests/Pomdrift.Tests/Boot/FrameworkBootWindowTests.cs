using System.Globalization;
using engine;
using pomdrift.profile;
using pomdrift.tests.profile;
using voskador.core;
using voskador.modules.ingamedebug;
using voskador.modules.internet;

namespace pomdrift.tests.boot;

/// <summary>
/// The same start in a real window (under a display or xvfb-run -a), then the debug overlay opened with F2 and
/// looked at. Set POMDRIFT_KEEP_SHOTS to a folder to keep the picture.
/// </summary>
public class FrameworkBootWindowTests
{
    [Fact]
    public void In_a_window_the_services_start_and_F2_shows_the_profile_buttons()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-boot-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "boot-debug-overlay.png");
        var backend = new RaylibBackend(540, 960, "Pomdrift boot");
        bool f2 = false;
        backend.ScriptInput = input => input.SetKey(Key.F2, f2);
        var logs = new List<LogEntry>();
        Action<LogEntry> listen = e => { lock (logs) logs.Add(e); };
        Log.MessageLogged += listen;
        try
        {
            using var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true, DevelopmentBuild = true });
            SceneManager.CreateScene("Main");
            new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0.35f, 0.55f, 0.8f);
            DeviceInfo.Language = CultureInfo.GetCultureInfo("en-US");
            InternetService.Network = new GameTestHost.OfflineNetwork();
            DebugTemplates.Register();
            foreach (var (_, start) in FrameworkBootTests.StartUp) host.RunUntilComplete(start());
            host.RunFrames(10);
            f2 = true;
            host.Step();
            f2 = false;
            host.RunFrames(10);
            Assert.True(DebugUI.IsOpen);
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 10));
            if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
            }
            Assert.Equal(80, ProfileService.Profile!.Gold);
            Assert.DoesNotContain(logs, l => l.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            Log.MessageLogged -= listen;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
