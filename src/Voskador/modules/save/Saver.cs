using System.Globalization;
using engine;
using voskador.core;

namespace voskador.modules.save;

/// <summary>The save interface every persistent record goes through.</summary>
public abstract class Saver<T> where T : class, new()
{
    public const string LOG = "SAVER";

    public abstract Task<bool> Save(T data);
    public abstract Task<bool> Save(string? saveName, T data);
    public abstract bool SaveExists();
    public abstract bool SaveExists(string? saveName);
    public abstract Task<(bool ok, T data)> Load();
    public abstract Task<(bool ok, T data)> Load(string? saveName);
    public abstract Task Delete();
    public abstract Task Delete(string? saveName);
}

/// <summary>
/// One file per save name in the persistent data folder, plus one backup generation beside it
/// (the extension with <see cref="BackupSuffix"/> appended).
/// </summary>
public abstract class FileSaver<T> : Saver<T> where T : class, new()
{
    public const string DEFAULT_EXTENSION = "vdr";
    public const string DEFAULT_BKP_SUFFIX = "o";
    public const string TEMP_SUFFIX = ".tmp";
    public const string UNREADABLE_SUFFIX = ".unreadable-";

    /// <summary>
    /// True (the default): a file must hold the record exactly as this saver writes it, every member present and of
    /// its own kind, or it counts as damaged. False reads what is there and keeps the defaults of the rest, for
    /// files of an older build.
    /// </summary>
    public bool ExactRecords { get; set; } = true;

    public string Extension { get; set; } = DEFAULT_EXTENSION;
    public string BackupSuffix { get; set; } = DEFAULT_BKP_SUFFIX;

    /// <summary>Called with the name of each step of a save as it is reached; tests use it to interrupt a save.</summary>
    internal Action<SaveStep>? stepHook;

    // How the reads of a load report: a failure is held back until it is known whether another copy read, and a
    // probe before a save is silent altogether.
    private enum ReadMode { Logged, HoldFailure, Silent }
    private ReadMode readMode;
    private Exception? heldFailure;
    private bool heldFailureTagged;

    // Main files this saver wrote or read whole, by their length and time of writing: such a file needs no second
    // read before it becomes the backup.
    private readonly Dictionary<string, (long Length, DateTime Written)> knownReadable = new(StringComparer.Ordinal);

    public override Task<bool> Save(T data) => Save(null, data);

    public override async Task<bool> Save(string? saveName, T data)
    {
        var filePath = GetFilePath(saveName, false);
        var bkpFilePath = GetFilePath(saveName, true);
        Vosklogger.Info(LOG, "SAVING TO FILE " + filePath);
        return await Save(data, filePath, bkpFilePath);
    }

    public override bool SaveExists() => SaveExists(null);

    public override bool SaveExists(string? saveName) =>
        File.Exists(GetFilePath(saveName, false)) || File.Exists(GetFilePath(saveName, true));

    public override async Task<(bool ok, T data)> Load() => await Load(null);

    public override async Task<(bool ok, T data)> Load(string? saveName)
    {
        var filePath = GetFilePath(saveName, false);
        var bkpFilePath = GetFilePath(saveName, true);
        Vosklogger.Info(LOG, "LOADING FROM FILE " + filePath);
        return await Load(filePath, bkpFilePath);
    }

    public override async Task Delete() => await Delete(null);

    public override Task Delete(string? saveName)
    {
        var filePath = GetFilePath(saveName, false);
        var bkpFilePath = GetFilePath(saveName, true);
        Vosklogger.Info(LOG, "DELETING " + filePath);
        if (File.Exists(bkpFilePath)) File.Delete(bkpFilePath);
        if (File.Exists(filePath)) File.Delete(filePath);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Copies the main file and the backup of a save, those that exist, beside themselves under a name no save
    /// writes, so that the saves that follow a file that could not be read never destroy what a later build could
    /// still open. Returns the copies; with a tag, each copy is one error line of that tag, and a copy that cannot
    /// be made is one error line.
    /// </summary>
    public List<string> KeepAside(string? saveName, string? tag = null)
    {
        var kept = new List<string>();
        string stamp = DeviceInfo.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        foreach (var path in new[] { GetFilePath(saveName, false), GetFilePath(saveName, true) })
        {
            if (!File.Exists(path)) continue;
            var aside = path + UNREADABLE_SUFFIX + stamp;
            try
            {
                if (!File.Exists(aside)) File.Copy(path, aside);
                kept.Add(aside);
                if (tag is not null) Vosklogger.Error(tag, "The save " + (saveName ?? typeof(T).Name) + " could not be read; a copy is kept as " + aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Vosklogger.Error(LOG, "THE UNREADABLE FILE " + path + " COULD NOT BE KEPT ASIDE: " + e.Message);
            }
        }
        return kept;
    }

    protected abstract Task<bool> DoSave(T data, string filepath);

    protected abstract Task<(bool ok, T data)> DoLoad(string filepath);

    /// <summary>An info line of a read or write (silent while a save checks the file it is about to replace).</summary>
    protected void LogInfo(string message)
    {
        if (readMode != ReadMode.Silent) Vosklogger.Info(LOG, message);
    }

    /// <summary>
    /// Reports why a read failed: the error's text and "AN EXCEPTION OCCURED DURING LOADING", the first line under
    /// the tag when <paramref name="tagged"/>. A load holds it back while another copy may still read.
    /// </summary>
    protected void LoadFailed(Exception error, bool tagged)
    {
        if (readMode == ReadMode.Logged) { WriteLoadFailure(error, tagged); return; }
        heldFailure = error;
        heldFailureTagged = tagged;
    }

    /// <summary>
    /// Reports a write that failed in one line, without the trace of what is an expected condition (a read-only
    /// folder, a full disk); the first of a session lets the game tell the player that progress is not being saved.
    /// </summary>
    protected static void SaveFailed(Exception error)
    {
        Vosklogger.Error(LOG, "AN EXCEPTION OCCURED DURING SAVE (" + Describe(error) + ")");
        if (error is IOException or UnauthorizedAccessException) PersistentData.NoteWriteFailure();
    }

    private static void WriteLoadFailure(Exception error, bool tagged)
    {
        if (tagged) Vosklogger.Error(LOG, Describe(error));
        else Vosklogger.Error(Describe(error));
        Vosklogger.Error(LOG, "AN EXCEPTION OCCURED DURING LOADING");
    }

    /// <summary>What failed in a read or a write, without any of the file's content (see <see cref="EngineJson.Describe"/>).</summary>
    public static string Describe(Exception error) => EngineJson.Describe(error);

    /// <summary>Reads a record's text the way the saver's setting asks (see <see cref="ExactRecords"/>).</summary>
    protected T ReadRecord(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.AsSpan().Trim().SequenceEqual("null")) throw new InvalidDataException("Read file was empty");
        return (ExactRecords ? EngineJson.ExactRecord<T>(text) : EngineJson.FromJson<T>(text)) ?? throw new InvalidDataException("Read file was empty");
    }

    /// <summary>The main or backup path of a save; an empty name stands for the record type's full name.</summary>
    public string GetFilePath(string? saveName, bool isBackup)
    {
        if (string.IsNullOrEmpty(saveName)) saveName = typeof(T).FullName ?? typeof(T).Name;
        var name = saveName + "." + Extension + (isBackup ? BackupSuffix : "");
        return PersistentData.File(name);
    }

    /// <summary>
    /// Keeps a file that cannot be read beside it under a stamped name, so that later saves never destroy what
    /// a later build (or the right device) could still open; a copy aside with the same bytes is not made twice.
    /// Returns the path of the copy aside, or null when there was nothing to keep or it could not be kept.
    /// </summary>
    public static string? KeepAside(string path, bool copy)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var folder = Path.GetDirectoryName(path)!;
            foreach (var existing in Directory.GetFiles(folder, Path.GetFileName(path) + UNREADABLE_SUFFIX + "*"))
            {
                if (!PersistentData.SameContent(existing, path)) continue;
                if (!copy) File.Delete(path);
                return existing;
            }
            var aside = path + UNREADABLE_SUFFIX + DeviceInfo.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
            if (copy) File.Copy(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Vosklogger.Error(LOG, "THE UNREADABLE FILE " + path + " COULD NOT BE KEPT ASIDE: " + e.Message);
            return null;
        }
    }

    // The new version is written completely beside the old one and flushed to the disk before anything is
    // moved, so a failed or interrupted write leaves the last good main file (and its backup) as they were.
    // The main file becomes the backup only when it reads: a damaged one is kept aside, and the backup, which
    // may be the last good copy, stays.
    private async Task<bool> Save(T data, string filePath, string bkpFilePath)
    {
        var tempPath = filePath + TEMP_SUFFIX;
        Step(SaveStep.BeforeTemporary);
        bool written;
        try { written = await DoSave(data, tempPath); }
        catch
        {
            DeleteQuietly(tempPath);
            throw;
        }
        if (!written)
        {
            DeleteQuietly(tempPath);
            return false;
        }
        Step(SaveStep.AfterTemporary);
        // A failed move leaves the new record in the temporary file, which a load takes when nothing else reads.
        try { return await Rotated(filePath, bkpFilePath, tempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed(e);
            return false;
        }
    }

    private async Task<bool> Rotated(string filePath, string bkpFilePath, string tempPath)
    {
        if (File.Exists(filePath))
        {
            if (IsKnownReadable(filePath) || await Probe(filePath))
            {
                if (File.Exists(bkpFilePath)) File.Delete(bkpFilePath);
                File.Move(filePath, bkpFilePath);
            }
            else
            {
                // The load that met this file has reported it already.
                var aside = KeepAside(filePath, copy: false);
                Vosklogger.Warn(LOG, "THE UNREADABLE FILE " + filePath + " IS KEPT AS " + (aside ?? "IT WAS") + "; THE BACKUP STAYS");
                if (aside is null) File.Delete(filePath);
            }
        }
        Step(SaveStep.AfterRotation);
        File.Move(tempPath, filePath);
        PersistentData.FlushFolderOf(filePath);
        RememberReadable(filePath);
        return true;
    }

    private bool IsKnownReadable(string path)
    {
        if (!knownReadable.TryGetValue(path, out var known)) return false;
        var info = new FileInfo(path);
        return info.Exists && info.Length == known.Length && info.LastWriteTimeUtc == known.Written;
    }

    private void RememberReadable(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists) knownReadable[path] = (info.Length, info.LastWriteTimeUtc);
    }

    private async Task<(bool ok, T data)> Load(string filePath, string bkpFilePath)
    {
        var main = await Read(filePath, ReadMode.HoldFailure);
        if (main.ok)
        {
            RememberReadable(filePath);
            return main;
        }
        knownReadable.Remove(filePath);
        var mainFailure = (heldFailure, heldFailureTagged);
        heldFailure = null;
        Vosklogger.Info(LOG, "NOT ABLE TO LOAD, TRYING BKP EXTENSION " + bkpFilePath);
        var backup = await Read(bkpFilePath, ReadMode.HoldFailure);
        var backupFailure = (heldFailure, heldFailureTagged);
        heldFailure = null;
        if (backup.ok)
        {
            // Recovered: one line that says what was passed over, without the trace of an expected failure.
            if (mainFailure.heldFailure is { } e)
                Vosklogger.Error(LOG, "THE FILE " + filePath + " COULD NOT BE READ (" + Describe(e) + "); ITS BACKUP WAS LOADED");
            return backup;
        }
        if (mainFailure.heldFailure is { } me) WriteLoadFailure(me, mainFailure.heldFailureTagged);
        if (backupFailure.heldFailure is { } be) WriteLoadFailure(be, backupFailure.heldFailureTagged);
        // A save cut between its write and its rename leaves the newest record in the temporary file alone.
        var tempPath = filePath + TEMP_SUFFIX;
        if (File.Exists(tempPath))
        {
            var temp = await Read(tempPath, ReadMode.Silent);
            heldFailure = null;
            if (temp.ok)
            {
                Vosklogger.Warn(LOG, "USING " + tempPath + ", LEFT BY A SAVE THAT WAS CUT SHORT");
                return temp;
            }
        }
        return backup;
    }

    private async Task<(bool ok, T data)> Read(string path, ReadMode mode)
    {
        var previous = readMode;
        readMode = mode;
        try { return await DoLoad(path); }
        finally { readMode = previous; }
    }

    private async Task<bool> Probe(string path)
    {
        var (ok, _) = await Read(path, ReadMode.Silent);
        heldFailure = null;
        return ok;
    }

    private void Step(SaveStep step) => stepHook?.Invoke(step);

    private static void DeleteQuietly(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The points of a save at which a write can be cut short.</summary>
internal enum SaveStep { BeforeTemporary, AfterTemporary, AfterRotation }
