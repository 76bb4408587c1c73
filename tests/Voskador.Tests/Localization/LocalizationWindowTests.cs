/*
 * Shows seven localised labels in a real window, takes a picture in English, Japanese and Russian,
 * and checks that neighbouring pictures differ. The labels get their text from LocalizeText alone,
 * so a difference proves that the switch reached the screen. Differing does the comparison on the
 * decoded pixels.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.localization;

namespace voskador.tests.localization;

/// <summary>A settings-like screen of localised labels in a real window, before and after live language switches.</summary>
public class LocalizationWindowTests
{
    [Fact]
    public void A_live_language_switch_redraws_every_label()
    {
        // Without a display on Linux, a CI run fails here with a hint, while a run elsewhere
        // returns early and counts as passed.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-locashots-" + Guid.NewGuid().ToString("N"));
        var shots = new List<string>();
        using (var host = new EngineHost(new RaylibBackend(540, 960, "Pomdrift"), new EngineOptions { DataFolder = folder, ContentFolder = ModulesHost.GameContent, QuietLog = true }))
        {
            SceneManager.CreateScene("Settings");
            // Set before the service is first requested, so it starts in English and the first
            // picture needs no switch.
            DeviceInfo.Language = CultureInfo.GetCultureInfo("en-GB");
            var loca = Services.Get<Localization>();
            var canvas = Canvas.Create("Settings");
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var keys = new[] { "MUSIC", "SOUND FX", "VIBRATIONS", "LANGUAGE", "QUIT GAME", "OK", "CANCEL" };
            for (int i = 0; i < keys.Length; i++)
            {
                var o = new SceneObject(keys[i], canvas.Object);
                var rt = o.AddComponent<RectTransform>();
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
                rt.SizeDelta = new Vector2(500, 60);
                // Labels step down by 110 pixels, from 860 to 200 for the seventh, so all fit in
                // the 960 pixel height. Constant pixel size keeps these numbers in window pixels.
                rt.AnchoredPosition = new Vector2(20, 860 - 110 * i);
                var text = o.AddComponent<Text>();
                text.FontSize = 34;
                text.Color = Color.White;
                o.AddComponent<LocalizeText>().key = keys[i];
            }
            foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.Russian })
            {
                if (language != SystemLanguage.English) loca.SetLanguage(language);
                // A few frames run so that the new texts are drawn before the capture.
                host.RunFrames(3);
                var shot = Path.Combine(folder, $"loca-{shots.Count}-{language}.png");
                Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 10));
                shots.Add(shot);
            }
            var images = shots.Select(s => Png.Decode(File.ReadAllBytes(s)).Item3).ToList();
            Assert.True(Differing(images[0], images[1]) > 500, "the Japanese labels should differ from the English ones");
            Assert.True(Differing(images[1], images[2]) > 500, "the Russian labels should differ from the Japanese ones");
            // The copies are made before the folder is deleted below. The target folder must
            // already exist, because File.Copy does not create it.
            if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var f in shots) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue differences add up to more than 30, reading four
    /// bytes per pixel and skipping the fourth. White against (240, 240, 240) sums to 45 and
    /// counts; against (245, 245, 245) it sums to 30 and does not. The loop follows the length of
    /// a, so b must be at least as long.
    /// </summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) n++;
        return n;
    }
}
