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

    public string Extension { get; set; } = DEFAULT_EXTENSION;
    public string BackupSuffix { get; set; } = DEFAULT_BKP_SUFFIX;

    /// <summary>Called with the name of each step of a save as it is reached; tests use it to interrupt a save.</summary>
    internal Action<SaveStep>? stepHook;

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

    /// <summary>The main or backup path of a save; an empty name stands for the record type's full name.</summary>
    public string GetFilePath(string? saveName, bool isBackup)
    {
        if (string.IsNullOrEmpty(saveName)) saveName = typeof(T).FullName ?? typeof(T).Name;
        var name = saveName + "." + Extension + (isBackup ? BackupSuffix : "");
        return PersistentData.File(name);
    }

    // The new version is written completely beside the old one before anything is moved, so a failed or
    // interrupted write leaves the last good main file (and its backup) as they were.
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
        if (File.Exists(filePath))
        {
            if (File.Exists(bkpFilePath)) File.Delete(bkpFilePath);
            File.Move(filePath, bkpFilePath);
        }
        Step(SaveStep.AfterRotation);
        File.Move(tempPath, filePath);
        return true;
    }

    private async Task<(bool ok, T data)> Load(string filePath, string bkpFilePath)
    {
        var main = await DoLoad(filePath);
        if (main.ok) return main;
        Vosklogger.Info(LOG, "NOT ABLE TO LOAD, TRYING BKP EXTENSION " + bkpFilePath);
        return await DoLoad(bkpFilePath);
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
