using System.Numerics;
using voskador.modules.localization;
using engine;

namespace pomdrift.tests.character;

/// <summary>What the creature's window tests share: the display check, keeping pictures, reading pixels.</summary>
internal static class WindowTests
{
    public static bool NoDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            Console.WriteLine("window test not run: no display");
            return true;
        }
        return false;
    }

    /// <summary>Copies a picture into the folder named by POMDRIFT_KEEP_SHOTS, when it is set.</summary>
    public static void Keep(string path)
    {
        if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), true);
    }

    /// <summary>The picture's pixel at a point in window pixels (y up); the picture's rows go down.</summary>
    public static (int, int, int) Pixel(byte[] rgba, int w, int h, Vector2 at)
    {
        int i = ((h - 1 - (int)at.Y) * w + (int)at.X) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}

/// <summary>Puts a feature's language files (content/&lt;feature&gt;/localization) into the running localisation.</summary>
internal static class FeatureTexts
{
    public static void Merge(string feature)
    {
        var loca = Localization.Translation;
        foreach (var name in Resources.List(feature + "/localization"))
        {
            var file = Resources.Load<LanguageFile>(name);
            if (file is null) continue;
            var target = loca.CurrentLanguageFile;
            if (target is null || target.language != file.language) continue;
            foreach (var t in file.translations)
            {
                target.translations.Add(t);
                engine.ui.UiFonts.AddCharacters(t.localizedText);
            }
        }
    }
}
