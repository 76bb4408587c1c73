using engine;

namespace voskador.tests;

/// <summary>
/// What the window tests share: a skip without a display (a failure in CI), and the pictures kept in the folder
/// named by POMDRIFT_KEEP_SHOTS.
/// </summary>
internal static class WindowKit
{
    public static bool NoDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
        return true;
    }

    public static void Keep(string file)
    {
        if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), true);
        }
    }

    public static (int w, int h, byte[] rgba) Picture(string file) => Png.Decode(File.ReadAllBytes(file));

    public static (byte r, byte g, byte b) Pixel((int w, int h, byte[] rgba) p, int x, int yUp)
    {
        int i = ((p.h - 1 - yUp) * p.w + x) * 4;
        return (p.rgba[i], p.rgba[i + 1], p.rgba[i + 2]);
    }
}
