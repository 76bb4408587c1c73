namespace engine;

/// <summary>The persistent data folder: the user's data directory under "Pomdrift", or a folder a test gives.</summary>
public static class PersistentData
{
    private static string? _path;

    public static string Path
    {
        get
        {
            if (_path is null) Configure(null);
            return _path!;
        }
    }

    internal static void Configure(string? folder)
    {
        _path = folder ?? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Pomdrift");
        Directory.CreateDirectory(_path);
    }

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
            stream.Flush(flushToDisk: true);
        }
        System.IO.File.Move(temp, path, overwrite: true);
    }
}
