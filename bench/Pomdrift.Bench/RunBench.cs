using System.Diagnostics;
using engine;
using pomdrift.game.screen;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.bench;

/// <summary>
/// Whole runs of the game headless, as a release build plays them: from the menu's Play, the endless run steered to
/// and fro until the creature crashes, the after-run screens, Play again, for ten minutes of run after a first
/// game of warm-up, at 60 frames a second. Counted over the frames inside a run (the creature alive and playing from
/// the frame's start to its end): garbage collections and the bytes allocated per physics step and per frame; and
/// the whole session's wall time against the time it simulated; the physics step's share of a run frame's wall time
/// (from the game's run step to the end of the simulation and its contact callbacks, over the frame's whole time);
/// and, beside them, what the idle menu's frames allocate.
/// </summary>
public static class RunBench
{
    public const float RunSeconds = 600f;

    public static void Quick()
    {
        using var run = new RunDriver(seed: 20270310, developmentBuild: false).Start();
        var t = run.Game;
        var screen = run.Screen;

        // Warm-up: one whole game, the after-run screens included.
        t.PlayUntilGameEnd();
        t.Click("Play");

        long runFrames = 0, runSteps = 0, runBytes = 0, gen0 = 0, gen1 = 0, gen2 = 0, games = 0;
        double runTime = 0;
        long frameBytes = 0, frameSteps = 0;
        int c0 = 0, c1 = 0, c2 = 0;
        bool inRun = false;
        long frameStart = 0, stepStart = 0, frameStepTicks = 0, runTicks = 0, runStepTicks = 0;
        bool Running() => screen.IsRunningLevel && screen.Pomlet is { IsAlive: true, IsPlaying: true };
        using var begin = t.Host.AddHook(FramePhase.Input, () =>
        {
            inRun = Running();
            frameStart = Stopwatch.GetTimestamp();
            frameStepTicks = 0;
            frameSteps = Time.PhysicsStepCount;
            c0 = GC.CollectionCount(0);
            c1 = GC.CollectionCount(1);
            c2 = GC.CollectionCount(2);
            frameBytes = GC.GetAllocatedBytesForCurrentThread();
        }, int.MinValue, "run bench begin");
        using var stepBegin = t.Host.AddHook(FramePhase.PhysicsStep, () => stepStart = Stopwatch.GetTimestamp(), int.MinValue, "run bench step begin");
        using var stepEnd = t.Host.AddHook(FramePhase.PhysicsStep, () => frameStepTicks += Stopwatch.GetTimestamp() - stepStart, int.MaxValue, "run bench step end");
        using var finish = t.Host.AddHook(FramePhase.EndOfFrame, () =>
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
            if (!inRun || !Running()) return;
            runTicks += Stopwatch.GetTimestamp() - frameStart;
            runStepTicks += frameStepTicks;
            runFrames++;
            runSteps += Time.PhysicsStepCount - frameSteps;
            runBytes += bytes;
            runTime += Time.UnscaledDeltaTime;
            gen0 += GC.CollectionCount(0) - c0;
            gen1 += GC.CollectionCount(1) - c1;
            gen2 += GC.CollectionCount(2) - c2;
        }, int.MaxValue, "run bench end");

        // Where a run frame's time goes: from the start of each phase's hooks to the next phase's, and apart from
        // them the physics steps with the components' frame callbacks (after the pointer phase), the simulation apart.
        var phases = Enum.GetValues<FramePhase>();
        var phaseTicks = new long[phases.Length + 1];
        long lastMark = 0;
        int lastPhase = -1;
        var marks = new List<IDisposable>();
        void Mark(int index)
        {
            long now = Stopwatch.GetTimestamp();
            if (lastPhase >= 0 && inRun) phaseTicks[lastPhase] += now - lastMark;
            lastMark = now;
            lastPhase = index;
        }
        foreach (var ph in phases)
        {
            if (ph is FramePhase.Input or FramePhase.PhysicsStep) continue;
            int index = (int)ph;
            marks.Add(t.Host.AddHook(ph, () => Mark(index), int.MinValue, "run bench phase"));
        }
        marks.Add(t.Host.AddHook(FramePhase.Pointer, () => Mark(phases.Length), int.MaxValue, "run bench phase"));
        marks.Add(t.Host.AddHook(FramePhase.Input, () => { lastMark = Stopwatch.GetTimestamp(); lastPhase = (int)FramePhase.Input; }, int.MinValue + 1, "run bench phase"));

        double simulatedStart = Time.UnscaledTime;
        var wall = Stopwatch.StartNew();
        while (runTime < RunSeconds)
        {
            t.PlayUntilGameEnd();
            games++;
            if (runTime < RunSeconds) t.Click("Play");
        }
        wall.Stop();
        double simulated = Time.UnscaledTime - simulatedStart;

        // For comparison, the program's frames outside the game: the menu idling.
        t.Click("Home");
        t.WaitFor<pomdrift.mainmenu.MainMenu>();
        t.Step(300);
        var world = PhysicsWorld.Current!;
        PhysicsWorld.MeasureAllocations = true;
        world.WorldStepBytes = 0;
        long menuBytes = GC.GetAllocatedBytesForCurrentThread();
        t.Step(3000);
        menuBytes = GC.GetAllocatedBytesForCurrentThread() - menuBytes;
        PhysicsWorld.MeasureAllocations = false;

        Console.WriteLine($"run: {runTime:F0} s of run in {games} games ({runSteps} physics steps, {runFrames} frames) after a warm-up game; " +
            $"collections during the runs gen0 {gen0}, gen1 {gen1}, gen2 {gen2}; " +
            $"{(double)runBytes / Math.Max(1, runSteps):F2} bytes per physics step, {(double)runBytes / Math.Max(1, runFrames):F2} bytes per frame; " +
            $"the whole session {simulated:F0} s simulated in {wall.Elapsed.TotalSeconds:F1} s: {simulated / wall.Elapsed.TotalSeconds:F1} times real time; " +
            $"a run frame {runTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, runFrames):F0} us, a physics step {runStepTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, runSteps):F0} us, " +
            $"physics share {100.0 * runStepTicks / Math.Max(1, runTicks):F0}%; " +
            $"the idle menu's frames for comparison {menuBytes / 3000.0:F2} bytes per frame, its hops included ({world.WorldStepBytes / 3000.0:F2} of them in the physics library's own step)");
        foreach (var m in marks) m.Dispose();
        var parts = new System.Text.StringBuilder("a run frame by phase, us:");
        for (int i = 0; i <= phases.Length; i++)
        {
            if (phaseTicks[i] == 0) continue;
            long ticks = phaseTicks[i] - (i == phases.Length ? runStepTicks : 0);
            string name = i == phases.Length ? "physics steps' and frame callbacks (the simulation apart)" : phases[i].ToString();
            parts.Append($" {name} {ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, runFrames):F1};");
        }
        Console.WriteLine(parts.ToString());
        if (t.Errors.Any()) Console.WriteLine("errors: " + string.Join(" | ", t.Errors.Select(e => e.Message)));
    }
}
