using System.Diagnostics;

namespace pomdrift.tests.player;

/// <summary>
/// The game killed in the middle of its profile saves, three times, each start over the folder the last kill left:
/// every start loads the last save that ended or the one being written, with its gold and its skins.
/// </summary>
public class KillTests
{
    [Fact]
    public void Three_kills_during_saves_each_load_the_last_completed_save_or_the_one_being_written()
    {
        var bin = AppContext.BaseDirectory;
        var framework = new DirectoryInfo(bin);
        var configuration = framework.Parent!.Name;
        var player = Path.GetFullPath(Path.Combine(bin, "..", "..", "..", "..", "Pomdrift.Player", "bin", configuration, framework.Name, "Pomdrift.Player.dll"));
        Assert.True(File.Exists(player), "the player program is not built at " + player);

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { player, "kill", "3", "7" }) info.ArgumentList.Add(a);
        using var run = Process.Start(info)!;
        var errors = new List<string>();
        run.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        run.BeginErrorReadLine();
        var output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        string report;
        lock (errors) report = output + string.Join("\n", errors);

        Assert.True(run.ExitCode == 0, "status " + run.ExitCode + ":\n" + report);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("kills: 3", lines);
        Assert.Contains("lost: 0 (fresh profiles: 0)", lines);
        Assert.Contains("starts after a kill with an error: 0", lines);
        // One verdict for each kill, and each one of the two a player may meet.
        var verdicts = lines.Where(l => l.StartsWith("kill ", StringComparison.Ordinal) && !l.StartsWith("kill run", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, verdicts.Count);
        Assert.All(verdicts, v => Assert.True(v.EndsWith(": loaded the last completed save", StringComparison.Ordinal) || v.Contains(": loaded the save being written", StringComparison.Ordinal), v));
    }
}
