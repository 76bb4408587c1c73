using System.Diagnostics;
using System.Globalization;
using pomdrift.profile;
using voskador.modules.save;

namespace pomdrift.player;

/// <summary>
/// Kills the game again and again in the middle of its profile saves, as a crash or a pulled plug does, and starts
/// it again each time over the same data folder: what loads must be the last save that ended or the one that was
/// being written, never a fresh profile, never less gold or fewer skins.
/// </summary>
internal sealed class KillRun
{
    /// <summary>The kill lands in one of the first saves of a start, at random.</summary>
    public const int MaxSaveIndex = 6;

    /// <summary>
    /// How far into that save the kill lands, at most: a save takes 2 to 8 ms with the flushes to the disk, so that
    /// some kills land in each of its steps and some just after it.
    /// </summary>
    public const int MaxDelayMicroseconds = 6000;

    // A start that neither reaches its save nor ends in this time has hung.
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(180);

    private readonly int kills;
    private readonly int seed;
    private readonly TextWriter output;

    // How long the saves that were not cut took, from their first line to their last as this side saw them.
    private readonly List<double> saveLengths = new();

    public KillRun(int kills, int seed, TextWriter output)
    {
        this.kills = kills;
        this.seed = seed;
        this.output = output;
    }

    /// <summary>What one start of the child did and left.</summary>
    private sealed class Round
    {
        public string? Loaded;
        public bool Fresh;
        public bool Ready;
        public string? Failure;
        public readonly List<string> StartErrors = new();
        public readonly List<string> Log = new();
        // The save the kill landed in, the last one that had ended before it, and whether it ended itself.
        public bool Killed;
        public int SaveIndex;
        public string? Writing;
        public string? Before;
        public bool WritingEnded;
        public int Delay;
        public bool TemporaryLeft, MainMissing;

        public string DelayText() => Delay.ToString(CultureInfo.InvariantCulture) + " us";
    }

    /// <summary>Runs the kills; 0 when nothing was lost, 1 when something was, 2 when the run could not go on.</summary>
    public int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-kill", seed.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        int lastSave = 0, beingWritten = 0, endedFirst = 0, lost = 0, fresh = 0, startErrors = 0;
        int beforeTemporary = 0, inTemporary = 0, inRotation = 0, afterRename = 0, unchanged = 0;
        Round? previous = null;
        output.WriteLine($"kill run: {kills} kills, seed {seed}, data folder {folder}");
        int status = 0, done = 0;
        try
        {
            for (int k = 0; k <= kills && status == 0; k++)
            {
                bool check = k == kills;
                int target = 1 + random.Next(MaxSaveIndex);
                int delay = random.Next(MaxDelayMicroseconds + 1);
                var round = Play(folder, unchecked(seed * 7919 + k), k, check, target, delay);
                if (previous is not null)
                {
                    if (round.StartErrors.Count > 0)
                    {
                        startErrors++;
                        output.WriteLine($"  start after kill {k}: {round.StartErrors.Count} error(s), the first: {round.StartErrors[0]}");
                    }
                    string verdict;
                    if (round.Fresh || round.Loaded is null)
                    {
                        lost++;
                        if (round.Fresh) fresh++;
                        verdict = round.Fresh ? "LOST: a fresh profile" : "LOST: no profile loaded";
                    }
                    else if (round.Loaded == previous.Writing)
                    {
                        beingWritten++;
                        if (previous.WritingEnded) endedFirst++;
                        verdict = "loaded the save being written" + (previous.WritingEnded ? " (it had ended)" : "");
                    }
                    else if (round.Loaded == previous.Before && !previous.WritingEnded)
                    {
                        lastSave++;
                        verdict = "loaded the last completed save";
                    }
                    else
                    {
                        lost++;
                        verdict = "LOST: loaded " + round.Loaded + ", expected " + (previous.WritingEnded ? "" : previous.Before + " or ") + previous.Writing;
                    }
                    // Where the kill landed, told by the files it left and by what loaded.
                    string landed;
                    if (previous.Writing == previous.Before) landed = "in a save that changed nothing";
                    else if (previous.TemporaryLeft) landed = previous.MainMissing ? "between the rotation and the rename" : "while the temporary file was written or probed";
                    else landed = round.Loaded == previous.Writing ? "after the rename" : "before the temporary file";
                    if (previous.Writing == previous.Before) unchanged++;
                    else if (previous.TemporaryLeft) { if (previous.MainMissing) inRotation++; else inTemporary++; }
                    else if (round.Loaded == previous.Writing) afterRename++;
                    else beforeTemporary++;
                    output.WriteLine($"kill {k}: save {previous.SaveIndex} + {previous.DelayText()}, {landed}: {verdict}");
                    done = k;
                    // The profile that start went on with is not the player's: what it does next tells nothing.
                    if (verdict.StartsWith("LOST", StringComparison.Ordinal)) { status = 1; break; }
                }
                if (round.Failure is not null || (!check && !round.Killed) || (check && !round.Ready))
                {
                    output.WriteLine($"the run stopped at start {k}: {round.Failure ?? (round.Ready ? "the child ended before its save " + target : "the child did not start")}");
                    foreach (var line in round.Log.TakeLast(20)) output.WriteLine("  | " + line);
                    status = 2;
                    break;
                }
                previous = round;
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        output.WriteLine(done == kills ? $"kills: {kills}" : $"kills: {done} of {kills}");
        output.WriteLine($"loaded the last completed save: {lastSave}");
        output.WriteLine($"loaded the save being written: {beingWritten} (of which it had ended before the kill landed: {endedFirst})");
        output.WriteLine($"lost: {lost} (fresh profiles: {fresh})");
        output.WriteLine($"kills before the temporary file: {beforeTemporary}, while it was written or probed: {inTemporary}, between the rotation and the rename: {inRotation}, after the rename: {afterRename}, in saves that changed nothing: {unchanged}");
        output.WriteLine($"starts after a kill with an error: {startErrors}");
        if (saveLengths.Count > 0)
        {
            saveLengths.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"saves that ended uncut: {saveLengths.Count}, {saveLengths[saveLengths.Count / 2]:0.00} ms at the median, {saveLengths[^1]:0.00} ms at most"));
        }
        return status != 0 ? status : startErrors > 0 ? 1 : 0;
    }

    private Round Play(string folder, int childSeed, int index, bool check, int target, int delayMicroseconds)
    {
        var round = new Round();
        using var child = Start(folder, childSeed, index, check);
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (round.Log) round.Log.Add(e.Data); };
        child.BeginErrorReadLine();
        using var limit = new Timer(_ => { try { child.Kill(); } catch (InvalidOperationException) { } }, null, RoundLimit, Timeout.InfiniteTimeSpan);
        string? lastEnded = null, writing = null;
        int saves = 0;
        long began = 0;
        var reader = child.StandardOutput;
        while (reader.ReadLine() is { } line)
        {
            if (!line.StartsWith(KillChild.Prefix, StringComparison.Ordinal))
            {
                lock (round.Log) round.Log.Add(line);
                continue;
            }
            var message = line[KillChild.Prefix.Length..];
            if (message.StartsWith(KillChild.Saving, StringComparison.Ordinal))
            {
                writing = message[KillChild.Saving.Length..];
                saves++;
                began = Stopwatch.GetTimestamp();
                if (!check && !round.Killed && saves == target)
                {
                    Delay(delayMicroseconds);
                    child.Kill();
                    round.Killed = true;
                    round.SaveIndex = saves;
                    round.Delay = delayMicroseconds;
                    round.Writing = writing;
                    round.Before = lastEnded;
                }
            }
            else if (message == KillChild.Saved)
            {
                lastEnded = writing;
                if (!round.Killed) lock (saveLengths) saveLengths.Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                if (round.Killed && saves == round.SaveIndex) round.WritingEnded = true;
            }
            else if (message.StartsWith(KillChild.Loaded, StringComparison.Ordinal))
                lastEnded = round.Loaded = message[KillChild.Loaded.Length..];
            else if (message == KillChild.Fresh) round.Fresh = true;
            else if (message == KillChild.Ready) round.Ready = true;
            else if (message.StartsWith(KillChild.Error, StringComparison.Ordinal))
            {
                lock (round.Log) round.Log.Add(message);
                if (!round.Ready) round.StartErrors.Add(message[KillChild.Error.Length..]);
            }
            else if (message.StartsWith(KillChild.Fail, StringComparison.Ordinal)) round.Failure = message[KillChild.Fail.Length..];
        }
        child.WaitForExit();
        if (!round.Killed && !check && round.Failure is null && child.ExitCode != 0)
            round.Failure = "the child ended with status " + child.ExitCode;
        var main = Path.Combine(folder, ProfileService.SAVE_NAME + "." + FileSaver<ProfileSave>.DEFAULT_EXTENSION);
        round.TemporaryLeft = File.Exists(main + FileSaver<ProfileSave>.TEMP_SUFFIX);
        round.MainMissing = !File.Exists(main);
        return round;
    }

    // The kill lands this long after the save's first line reached us: spun, since a sleep cannot part milliseconds.
    private static void Delay(int microseconds)
    {
        long until = Stopwatch.GetTimestamp() + microseconds * Stopwatch.Frequency / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    /// <summary>This program again, with the child switch.</summary>
    private static Process Start(string folder, int childSeed, int index, bool check)
    {
        var self = typeof(KillRun).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host);
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(self);
        foreach (var a in new[] { Program.ChildSwitch, folder, childSeed.ToString(CultureInfo.InvariantCulture), index.ToString(CultureInfo.InvariantCulture), check ? "check" : "play" })
            info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return Process.Start(info) ?? throw new InvalidOperationException("the child could not be started");
    }
}
