/*
 * Run hands the games to one HeadlessPlayer over a new temporary data folder and hooks its
 * GameEnded event, where Measure appends one sample to each of the three lists. The lists
 * therefore stay in step, with index 0 for the first game. Once the player is disposed, Summary
 * prints its counters and sets an early stretch of the samples against the last one. The samples
 * are only printed: the exit status depends on the caught failure alone.
 */
using System.Diagnostics;
using System.Globalization;
using pomdrift.testing;

namespace pomdrift.player;

/// <summary>
/// Plays many games in a row headless, as a returning player would over weeks, with the program quit and started
/// again now and then, and watches the process: managed memory after a full collection, open file handles and
/// live textures after every game. A profile that disagrees with what the player saw, an error line or a stuck
/// flow ends the soak with status 1.
/// </summary>
internal sealed class SoakRun
{
    /// <summary>
    /// The most games averaged at either end of the soak; a short soak uses fewer, as Summary works
    /// out.
    /// </summary>
    private const int Window = 100;

    private readonly int games;
    private readonly int seed;
    private readonly TextWriter output;
    private readonly List<long> memory = new();
    private readonly List<int> handles = new();
    private readonly List<int> textures = new();

    public SoakRun(int games, int seed, TextWriter output)
    {
        this.games = games;
        this.seed = seed;
        this.output = output;
    }

    /// <summary>
    /// Returns 1 for the exception types caught as a failure and 0 otherwise, also after Ctrl+C,
    /// which leaves the failure null. Other exceptions pass through once the finally block has run,
    /// and then no summary is printed.
    /// </summary>
    public int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-soak", Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        HeadlessPlayer? player = null;
        string? failure = null;
        bool stop = false;
        // Ctrl+C ends the soak after the game being played, with its summary.
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Without this the runtime would end the process on Ctrl+C, before the clean-up and
            // the summary.
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            // Any value that is not empty turns the trace on, even "0".
            player = new HeadlessPlayer(folder, seed, fresh: true, log: Environment.GetEnvironmentVariable("POMDRIFT_SOAK_TRACE") is { Length: > 0 } ? output : null);
            player.GameEnded += n =>
            {
                Measure();
                // The cancel handler runs on another thread, hence the volatile read. Throwing
                // from the event is the way out of Play, and it comes after Measure so that the
                // last game has its sample too.
                if (Volatile.Read(ref stop)) throw new OperationCanceledException("stopped by Ctrl+C after " + n + " games");
                if (n % 50 == 0)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{n} games, {clock.Elapsed.TotalSeconds:F0} s, {memory[^1] / 1024.0 / 1024.0:F1} MB managed, {handles[^1]} handles, {textures[^1]} textures"));
            };
            player.Play(games);
        }
        catch (OperationCanceledException e)
        {
            output.WriteLine(e.Message);
        }
        catch (Exception e) when (e is LedgerException or engine.tests.DriverException or InvalidOperationException)
        {
            // The game that failed is one past the count: with 41 games counted, the message names
            // game 42. If the constructor threw, player is still null and the message names game
            // 1.
            failure = e.GetType().Name + " in game " + ((player?.Stats.Games ?? 0) + 1) + ": " + e.Message;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            // The player is disposed before its data folder is deleted from under it.
            player?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Summary(player?.Stats ?? new HeadlessPlayer.Counters(), clock.Elapsed, failure);
        return failure is null ? 0 : 1;
    }

    private void Measure()
    {
        // The first collection finds the objects that have finalizers, the wait lets those run,
        // and the second collection frees what they held on to. With one collection, garbage
        // waiting for its finalizer would count as live memory.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        memory.Add(GC.GetTotalMemory(true));
        handles.Add(OpenHandles());
        textures.Add(engine.Texture.LiveCount);
    }

    /// <summary>
    /// Counts the entries of the process's descriptor folder. Where there is no /proc, the missing
    /// folder raises an IOException and the sample is -1, so the lists still keep one entry a game.
    /// </summary>
    private static int OpenHandles()
    {
        try { return Directory.GetFileSystemEntries("/proc/self/fd").Length; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    private void Summary(HeadlessPlayer.Counters s, TimeSpan time, string? failure)
    {
        var o = output;
        var c = CultureInfo.InvariantCulture;
        o.WriteLine(failure is null ? "soak: passed" : "soak: FAILED: " + failure);
        o.WriteLine(string.Create(c, $"games {s.Games} of {games}, seed {seed}, {time.TotalSeconds:F0} s ({(s.Games == 0 ? 0 : time.TotalSeconds / s.Games):F2} s a game)"));
        o.WriteLine(string.Create(c, $"error lines {s.ErrorLines}, restarts {s.Restarts}, runs {s.Runs}, revives {s.Revives}, challenge runs {s.ChallengeRuns}, challenge wins {s.ChallengeWins}"));
        o.WriteLine(string.Create(c, $"capsule draws {s.CapsuleDraws}, retries {s.CapsuleRetries}, purchases {s.Purchases}, language changes {s.LanguageChanges}, calendar claims {s.CalendarClaims}"));
        o.WriteLine(string.Create(c, $"spins {s.Spins}, card games {s.CardGames}, mission claims {s.MissionClaims}, coins touched outside a level run {s.CoinsOutsideRuns}"));
        foreach (var (id, counts) in s.Challenges)
            o.WriteLine(string.Create(c, $"challenge {id}: {counts.Tries} tries, {counts.Wins} wins"));
        // A soak that failed in its first game has no samples, and the indexing below would throw.
        if (memory.Count == 0) return;
        // The first games warm the caches up; the window after them is compared with the last one.
        int warm = Math.Min(10, memory.Count / 4);
        // 1000 samples give warm 10 and n 100, so games 11-110 are set against 901-1000. 8 samples
        // give warm 2 and n 3: games 3-5 against 6-8. A single sample gives warm 0 and n 1, and
        // both windows are that game.
        int n = Math.Min(Window, Math.Max(1, (memory.Count - warm) / 2));
        o.WriteLine(string.Create(c, $"managed memory after a full collection: games {warm + 1}-{warm + n} mean {Mean(memory, warm, n):F1} MB (max {Max(memory, warm, n):F1}), last {n} games mean {Mean(memory, memory.Count - n, n):F1} MB (max {Max(memory, memory.Count - n, n):F1})"));
        o.WriteLine(string.Create(c, $"open file handles: first {handles[0]}, after warm-up {handles[warm]}, last {handles[^1]}, most {handles.Max()}"));
        o.WriteLine(string.Create(c, $"live textures: first {textures[0]}, after warm-up {textures[warm]}, last {textures[^1]}, most {textures.Max()}"));
    }

    /// <summary>
    /// The mean in units of 1024 * 1024 bytes; count must be at least 1, which Summary's lower
    /// bound on n ensures.
    /// </summary>
    private static double Mean(List<long> values, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += values[i];
        return sum / count / 1024.0 / 1024.0;
    }

    private static double Max(List<long> values, int from, int count)
    {
        long max = 0;
        for (int i = from; i < from + count; i++) max = Math.Max(max, values[i]);
        return max / 1024.0 / 1024.0;
    }
}
