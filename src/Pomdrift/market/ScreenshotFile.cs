using System.Globalization;
using engine;
using voskador.core;

namespace pomdrift.market;

/// <summary>
/// The store pictures' files: their size limits, their transparency rule, their names after the local time, and
/// writing one without ever replacing another, in the folder above the data folder or, where that cannot be
/// written, in the data folder itself.
/// </summary>
public static class ScreenshotFile
{
    public const string LOG = "Visualizer";
    public const string PREFIX = "pomlet_screenshot";
    public const string DATE_FORMAT = "yyyy_M_dd_HH_mm_ss";
    public const string EXTENSION = ".png";

    /// <summary>The picture's sides, in pixels.</summary>
    public const int MinSize = 1;
    public const int MaxSize = 8192;

    /// <summary>Suffixed names tried before a write gives up.</summary>
    public const int MaxSuffix = 9999;

    /// <summary>The file name for a picture taken at a local time, e.g. pomlet_screenshot2026_3_05_14_07_09.png.</summary>
    public static string Name(DateTime localTime) => PREFIX + localTime.ToString(DATE_FORMAT, CultureInfo.InvariantCulture) + EXTENSION;

    /// <summary>A side brought into 1 to 8192 pixels.</summary>
    public static int ClampSize(int pixels) => Math.Clamp(pixels, MinSize, MaxSize);

    /// <summary>The folder the pictures go to first: the one that holds the data folder.</summary>
    public static string PreferredFolder() => Path.GetFullPath(Path.Combine(PersistentData.Path, ".."));

    /// <summary>
    /// Multiplies every pixel's alpha by 2.5, saturating: edges drawn half-transparent by blending become solid
    /// again, so that a pixel of alpha 0.4 or more is opaque, while the pixels nothing was drawn on keep alpha 0.
    /// </summary>
    public static void BoostAlpha(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            int a = (rgba[i] * 5 + 1) / 2;
            rgba[i] = (byte)(a > 255 ? 255 : a);
        }
    }

    /// <summary>
    /// Writes a file's bytes under <paramref name="name"/> in <paramref name="folder"/>, or, when that folder cannot
    /// be written, in <paramref name="fallbackFolder"/> (with a log line). A file of that name is never replaced: the
    /// name takes a number ("_2", "_3" ...). The path written, or null (logged) when neither folder takes it.
    /// </summary>
    public static string? Write(byte[] bytes, string name, string folder, string fallbackFolder)
    {
        try { return WriteNew(bytes, name, folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Vosklogger.Warn(LOG, "Cannot write the picture into \"" + folder + "\" (" + e.Message + "); writing it into the data folder \"" + fallbackFolder + "\"");
        }
        try { return WriteNew(bytes, name, fallbackFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Vosklogger.Error(LOG, "Cannot write the picture \"" + name + "\" into the data folder \"" + fallbackFolder + "\": " + e.Message);
            return null;
        }
    }

    // Through a temporary file, so that no half-written picture is left under the name; a name taken meanwhile moves on to the next.
    private static string WriteNew(byte[] bytes, string name, string folder)
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        var extension = Path.GetExtension(name);
        var temporary = Path.Combine(folder, "." + stem + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
        File.WriteAllBytes(temporary, bytes);
        try
        {
            for (int n = 1; n <= MaxSuffix; n++)
            {
                var path = Path.Combine(folder, n == 1 ? name : stem + "_" + n.ToString(CultureInfo.InvariantCulture) + extension);
                if (File.Exists(path) || Directory.Exists(path)) continue;
                try
                {
                    File.Move(temporary, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path)) { }
            }
            throw new IOException("every name from " + name + " to its number " + MaxSuffix + " is taken");
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
