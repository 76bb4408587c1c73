using System.Runtime.InteropServices;

namespace engine;

/// <summary>The persistent data folder: the user's data directory under the application's name, or a folder a test gives.</summary>
public static class PersistentData
{
    private static string? _path;

    static PersistentData() => EngineHost.RegisterReset(static () => { HasWriteFailed = false; WriteFailed = null; });

    /// <summary>True once a write to the data folder has failed this session (a read-only folder, a full disk).</summary>
    public static bool HasWriteFailed { get; private set; }

    /// <summary>Raised at the first failed write of a session, so that the player can be told once.</summary>
    public static event Action? WriteFailed;

    /// <summary>Notes a write to the data folder that failed; the caller has logged its own line.</summary>
    public static void NoteWriteFailure()
    {
        if (HasWriteFailed) return;
        HasWriteFailed = true;
        WriteFailed?.Invoke();
    }

    /// <summary>Told the path of each file or folder once it has been flushed to the disk (tests).</summary>
    [ProcessWide("a test's observer of the flushes to the disk, set and cleared by that test")]
    internal static Action<string>? SyncObserver;

    public static string Path => _path ?? throw new InvalidOperationException("no data folder: the engine host names none (give it the product's name or a folder)");

    internal static void Configure(string? folder, string? productName)
    {
        _path = folder ?? (productName is null ? null : UserFolder(productName));
        if (_path is not null) Directory.CreateDirectory(_path);
    }

    /// <summary>The application's folder in the user's data directory.</summary>
    public static string UserFolder(string productName) =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), productName);

    /// <summary>Joins a plain file name to the data folder; names that would leave the folder are refused.</summary>
    public static string File(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != System.IO.Path.GetFileName(fileName))
            throw new ArgumentException($"not a plain file name: '{fileName}'", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>Writes a file through a temporary file, so that a crash never leaves a half-written one.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            FlushToDisk(stream);
        }
        System.IO.File.Move(temp, path, overwrite: true);
        FlushFolderOf(path);
    }

    // Compared a block at a time, so that a large stray file costs no more memory than a small one.
    /// <summary>Whether two files hold the same bytes.</summary>
    public static bool SameContent(string a, string b)
    {
        using var x = System.IO.File.OpenRead(a);
        using var y = System.IO.File.OpenRead(b);
        if (x.Length != y.Length) return false;
        var bx = new byte[4096];
        var by = new byte[4096];
        int n;
        while ((n = x.Read(bx, 0, bx.Length)) > 0)
        {
            y.ReadExactly(by, 0, n);
            if (!bx.AsSpan(0, n).SequenceEqual(by.AsSpan(0, n))) return false;
        }
        return true;
    }

    /// <summary>Pushes what was written to the stream through the system's caches onto the disk.</summary>
    public static void FlushToDisk(FileStream stream)
    {
        stream.Flush(flushToDisk: true);
        SyncObserver?.Invoke(stream.Name);
    }

    /// <summary>
    /// Makes the renames and creations in a file's folder survive a power loss. Where the system cannot open a
    /// folder for that (Windows), its file system orders the rename after the data already.
    /// </summary>
    public static void FlushFolderOf(string filePath)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath));
        if (string.IsNullOrEmpty(folder) || OperatingSystem.IsWindows()) return;
        try
        {
            if (!FolderSync.Flush(folder)) return;
            SyncObserver?.Invoke(folder);
        }
        // A folder that cannot be synced costs durability only; the write itself has succeeded.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"PersistentData: the folder {folder} cannot be flushed on this system ({e.Message})");
        }
    }

    private static class FolderSync
    {
        private const int O_RDONLY = 0;

        public static bool Flush(string folder)
        {
            int fd = Open(folder, O_RDONLY);
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static extern int Fsync(int fd);
        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int fd);
    }
}
