using System.Diagnostics;
using engine;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.bench;

/// <summary>
/// The program's boot to the first frame of the main menu, headless, for a returning player (first run over,
/// consent and notification permission answered before) on
/// a new host each time. Frames run unthrottled at a fixed 1/60 s, so the splash's minimum time of game time
/// costs only the work of its frames: what is measured is the start of the services, the loads and the frames.
/// </summary>
public static class BootBench
{
    public static (double total, double services, long frames) Once()
    {
        var sw = Stopwatch.StartNew();
        double servicesDone = 0;
        long frames;
        using (var game = new GameDriver(FTUEStep.Over, consentAnswered: true, notificationsAsked: true))
        {
            sw.Restart();
            long first = Time.FrameCount;
            Vosklogger.OnMessage += line => { if (line.EndsWith("[CORE] Shaders started", StringComparison.Ordinal)) servicesDone = sw.Elapsed.TotalMilliseconds; };
            game.Boot();
            game.WaitFor<MainMenu>(60 * 120);
            game.Step();
            sw.Stop();
            frames = Time.FrameCount - first;
        }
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
