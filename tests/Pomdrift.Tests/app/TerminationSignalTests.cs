using System.Diagnostics;
using System.Runtime.InteropServices;
using engine;
using engine.sdk;
using pomdrift.profile;
using voskador.core;
using voskador.modules.notifications;
using voskador.modules.regulation;
using voskador.modules.save;

namespace pomdrift.tests.App;

/// <summary>
/// The real program in its own process and window (under a display or xvfb-run): asked to end by a signal, as a
/// session's end or Ctrl+C does, it quits the way its close button does, saving first.
/// </summary>
public class TerminationSignalTests
{
    private const string Gold = "1357";

    // The last service of the start-up: from there on the profile is loaded and a quit saves it.
    private const string LastStartUpLine = "[CORE] Shaders started";

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const int SIGINT = 2, SIGTERM = 15;

    public static TheoryData<string, string, int> Cases => new()
    {
        // how the game is started, to whom the signal goes, the signal
        { "the built program", "the process", SIGTERM },
        { "the built program", "the process", SIGINT },
        { "dotnet run", "its process group", SIGTERM },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_signal_quits_the_game_with_its_profile_saved_and_status_0(string start, string target, int signal)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            Console.WriteLine("signal test not run: no X display");
            return;
        }
        // The program keeps its data under the system's data directory; a fresh one stands in for it.
        var home = Path.Combine(Path.GetTempPath(), "pomdrift-signal-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(home, "Pomdrift");
        try
        {
            var savePath = SeedReturningPlayer(data);
            using var game = Start(start, home);
            var lines = new List<string>();
            var started = new ManualResetEventSlim();
            void OnLine(object? _, DataReceivedEventArgs e)
            {
                if (e.Data is null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.Contains(LastStartUpLine, StringComparison.Ordinal)) started.Set();
            }
            game.OutputDataReceived += OnLine;
            game.ErrorDataReceived += OnLine;
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                Assert.True(started.Wait(TimeSpan.FromSeconds(start == "dotnet run" ? 120 : 60)), "the start-up did not end:\n" + Tail(lines));
                var before = File.GetLastWriteTimeUtc(savePath);
                int signalled;
                lock (lines) signalled = lines.Count;
                Assert.Equal(0, Kill(target == "its process group" ? -game.Id : game.Id, signal));
                Assert.True(game.WaitForExit(5000), $"still running 5 s after the signal ({target}, {signal}):\n" + Tail(lines));
                game.WaitForExit();
                Assert.True(game.ExitCode == 0, $"status {game.ExitCode}:\n" + Tail(lines));
                List<string> after;
                lock (lines) after = lines.Skip(signalled).ToList();
                Assert.Contains(after, l => l.Contains("Saving Profile... success", StringComparison.Ordinal));
                Assert.True(File.GetLastWriteTimeUtc(savePath) > before, "the profile was not written at the quit");
                Assert.Equal(Gold, StoredGold(data));
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    private static Process Start(string how, string dataHome)
    {
        var bin = AppContext.BaseDirectory;
        ProcessStartInfo info;
        if (how == "dotnet run")
        {
            // In a session of its own, so that the signal reaches its whole process group and nothing else; the
            // program as this test run built it (bin/<configuration>/<framework>).
            var project = Path.GetFullPath(Path.Combine(bin, "..", "..", "..", "..", "..", "src", "Pomdrift"));
            Assert.True(File.Exists(Path.Combine(project, "Pomdrift.csproj")), "the game's project is not at " + project);
            var configuration = new DirectoryInfo(bin).Parent!.Name;
            info = new ProcessStartInfo("setsid");
            foreach (var a in new[] { "dotnet", "run", "--no-build", "-c", configuration, "--project", project }) info.ArgumentList.Add(a);
        }
        else
        {
            info = new ProcessStartInfo("dotnet");
            info.ArgumentList.Add(Path.Combine(bin, "Pomdrift.dll"));
        }
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        return Process.Start(info)!;
    }

    /// <summary>A player who has been here before: consent answered, notifications allowed, a profile past the first run.</summary>
    private static string SeedReturningPlayer(string data)
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataFolder = data, QuietLog = true });
        PomdriftContent.Register();
        var consent = Settings.Get<RegulationSettings>();
        Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, consent.gdprConsentVersion);
        Preferences.SetInt(Regulation.CPRA_CONSENT_KEY, consent.cpraConsentVersion);
        Preferences.SetInt(Notifications.NOTIFICATION_ASKED_KEY, 1);
        Preferences.Save();
        var notifications = new NotificationsStandIn(null, SdkMode.Scripted);
        notifications.RequestPermission();
        notifications.Answer(true);
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        Assert.True(host.RunUntilComplete(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { gold = int.Parse(Gold), ftueStage = (int)FTUEStep.Over })));
        return saver.GetFilePath(ProfileService.SAVE_NAME, false);
    }

    private static string StoredGold(string data)
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataFolder = data, QuietLog = true });
        PomdriftContent.Register();
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        var (ok, save) = host.RunUntilComplete(saver.Load(ProfileService.SAVE_NAME));
        return ok ? save.gold.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unreadable";
    }

    private static string Tail(List<string> lines)
    {
        lock (lines) return string.Join("\n", lines.Skip(Math.Max(0, lines.Count - 25)));
    }
}
