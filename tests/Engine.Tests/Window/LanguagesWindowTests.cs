/*
 * Runs in three stages. First it reads one line per language and registers the characters with
 * UiFonts, then it opens a window, draws the lines and the probe pairs and saves a screenshot, and
 * last it decodes the file and counts pixels. The font files found at the start decide which
 * checks run: a script without a font is reported on the console and skipped. Drawing places text
 * by heights from the bottom of the window, while the picture's rows count from the top, so the
 * positions in the two stages must be changed together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using engine.ui;

namespace engine.tests.Window;

/// <summary>
/// Draws a line of every language file's texts with the font the UI picks for it, in a real window, and checks
/// the picture: every line shows ink, and where a CJK or Thai font is installed, different characters of that
/// script draw as different shapes (a font without them draws one and the same placeholder box).
/// Set POMDRIFT_KEEP_SHOTS to a folder to keep the picture.
/// </summary>
public class LanguagesWindowTests
{
    /// <summary>
    /// Row height is the distance between language lines; a probe cell is read as a square of Cell
    /// + 8 = 56 px.
    /// </summary>
    private const int Width = 1000, RowHeight = 44, TextSize = 28, Cell = 48;

    // Pairs of characters of one script that look nothing alike.
    private static readonly (string Label, FontScript Script, string A, string B)[] Probes =
    {
        ("Han", FontScript.Cjk, "语", "重"),
        ("Kana", FontScript.Cjk, "よ", "も"),
        ("Hangul", FontScript.Cjk, "환", "언"),
        ("Thai", FontScript.Thai, "ภ", "ล"),
    };

    [Fact]
    public void Every_language_draws_a_line_and_CJK_and_Thai_characters_draw_as_their_own_glyphs()
    {
        // On Linux without a display the test passes without running, but on a CI machine it
        // fails, so a missing display cannot go unnoticed there.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            Console.WriteLine("languages window test not run: no display (DISPLAY unset)");
            return;
        }
        var lines = ReadLanguageLines();
        // Files without usable translations are skipped while reading, so the count catches a
        // language that dropped out. A new language file means changing this number.
        Assert.Equal(14, lines.Count);
        // With 14 lines: 14 × 44 + 48 + 20 = 684.
        int height = lines.Count * RowHeight + Cell + 20;
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-languages-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "languages.png");
        UiFonts.ResetForTests();
        // Characters are registered before any font is picked, since a font carries the characters
        // collected for it.
        foreach (var (_, text) in lines) UiFonts.AddCharacters(text);
        foreach (var p in Probes) UiFonts.AddCharacters(p.A + p.B);
        var installed = new Dictionary<FontScript, string?>();
        foreach (var s in new[] { FontScript.Latin, FontScript.Cjk, FontScript.Thai })
        {
            // Null means no font for the script, and the checks further down look it up here.
            installed[s] = UiFonts.FindFile(s);
            Console.WriteLine($"languages window test: {s} font: {installed[s] ?? "none installed"}");
        }
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Type is LogType.Error) errors.Add(e.Message); }
        Log.MessageLogged += OnLog;
        try
        {
            using var host = new EngineHost(new RaylibBackend(Width, height, "Pomdrift languages"), new EngineOptions { DataFolder = folder, QuietLog = true });
            SceneManager.CreateScene("Languages");
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.08f, 0.08f, 0.12f);
            // Picked once, so the widths measured later come from the very fonts that drew the
            // lines.
            var fonts = lines.Select(l => UiFonts.ForText(l.Text)).ToArray();
            using var draw = host.AddHook(FramePhase.Render, () =>
            {
                var list = Renderer.DrawList;
                for (int i = 0; i < lines.Count; i++)
                    list.Text(lines[i].Text, fonts[i], new Vector2(10, height - 8 - i * RowHeight), TextSize, Color.White);
                // Here y is 58, or 626 rows from the top, 4 rows into the cells read from row 622.
                int y = height - lines.Count * RowHeight - 10;
                for (int i = 0; i < Probes.Length; i++)
                {
                    var f = UiFonts.Get(Probes[i].Script);
                    list.Text(Probes[i].A, f, new Vector2(10 + (2 * i) * Cell * 2, y), Cell - 8, Color.White);
                    list.Text(Probes[i].B, f, new Vector2(10 + (2 * i + 1) * Cell * 2, y), Cell - 8, Color.White);
                }
            }, FrameOrder.AfterCameras);
            host.RunFrames(3);
            var window = Screenshot.CaptureWindow(shot);
            Assert.True(host.RunUntilComplete(window, 2), "the window screenshot was not written");
            for (int i = 0; i < lines.Count; i++)
            {
                var script = UiFonts.ScriptOf(lines[i].Text);
                // Latin lines are checked even without an installed font, because the built-in one
                // then draws them.
                if (script != FontScript.Latin && installed[script] is null) continue;
                foreach (var ch in lines[i].Text)
                {
                    // A character the font lacks loads as an empty glyph without width; combining marks have none by design.
                    if (char.IsWhiteSpace(ch) || CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.NonSpacingMark) continue;
                    Assert.True(fonts[i].Metrics.Measure(ch.ToString(), TextSize, 0).X > 0, $"the {lines[i].Language} font ({fonts[i].Path}) lacks '{ch}'");
                }
            }
        }
        finally
        {
            // The log event is static, so the handler must come off even when a check throws.
            Log.MessageLogged -= OnLog;
            UiFonts.ResetForTests();
        }
        // Copied before the picture is examined, so it can still be looked at when one of those
        // checks fails.
        if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, "languages.png"), true);
        Assert.Empty(errors);
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((Width, height), (w, h));
        for (int i = 0; i < lines.Count; i++)
        {
            var script = UiFonts.ScriptOf(lines[i].Text);
            if (script != FontScript.Latin && installed[script] is null)
            {
                Console.WriteLine($"languages window test: no {script} font installed, so the {lines[i].Language} line was not checked");
                continue;
            }
            Assert.True(Ink(rgba, w, 0, i * RowHeight, w, RowHeight) > 200, $"the {lines[i].Language} line shows (almost) nothing");
        }
        int probeY = lines.Count * RowHeight + 6;
        for (int i = 0; i < Probes.Length; i++)
        {
            var p = Probes[i];
            if (installed[p.Script] is null)
            {
                Console.WriteLine($"languages window test: no {p.Script} font installed, so {p.Label} glyph shapes were not checked");
                continue;
            }
            // Cells start 6 px left of the glyph and lie 96 px apart, so neighbours do not
            // overlap: the first pair is read at x = 4 and x = 100.
            var a = CellPixels(rgba, w, 4 + (2 * i) * Cell * 2, probeY);
            var b = CellPixels(rgba, w, 4 + (2 * i + 1) * Cell * 2, probeY);
            Assert.True(Ink(rgba, w, 4 + (2 * i) * Cell * 2, probeY, Cell + 8, Cell + 8) > 30, $"{p.Label} \"{p.A}\" draws nothing");
            int differing = 0;
            // Only strong differences count, so faint variations at the edges do not make two
            // placeholder boxes look different.
            for (int k = 0; k < a.Length; k++) if (Math.Abs(a[k] - b[k]) > 100) differing++;
            Assert.True(differing > 30, $"{p.Label} \"{p.A}\" and \"{p.B}\" draw as the same shape: the {p.Script} font lacks them");
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Each language file's name and a line of its texts (welcome, language, quit question, gold left).</summary>
    private static List<(string Language, string Text)> ReadLanguageLines()
    {
        // Walks up from the test binaries until a parent holds the localization folder; running
        // out of parents leaves null, which the assertion reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Pomdrift", "content", "localization"))) dir = dir.Parent;
        Assert.True(dir is not null, "the game's language files were not found above the test folder");
        var lines = new List<(string, string)>();
        // Sorted, so a language keeps its row from run to run.
        foreach (var file in Directory.GetFiles(Path.Combine(dir!.FullName, "src", "Pomdrift", "content", "localization"), "*.json").Order())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (!doc.RootElement.TryGetProperty("translations", out var translations) || translations[0].ValueKind != JsonValueKind.Object) continue;
            var texts = new Dictionary<string, string>();
            foreach (var t in translations.EnumerateArray()) texts[t.GetProperty("key").GetString()!] = t.GetProperty("localizedText").GetString()!;
            // A missing key throws here and fails the test. The last text is a format string and
            // gets 25 as its number.
            var line = string.Join("   ", texts["WELCOME"], texts["LANGUAGE"], texts["QUIT GAME"], string.Format(texts["X GOLD REMAINING"], 25));
            lines.Add((Path.GetFileNameWithoutExtension(file), line));
        }
        return lines;
    }

    /// <summary>
    /// Counts bright pixels by the red byte alone, which is enough for white text on a background
    /// whose red is about 20 of 255. Columns past the right edge are left out, but rows are not
    /// checked, so the area must end within the picture's height.
    /// </summary>
    private static int Ink(byte[] rgba, int width, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w && x < width; x++)
                if (rgba[(y * width + x) * 4] > 128) n++;
        return n;
    }

    /// <summary>
    /// Red values of one probe cell, row by row, 56 × 56 = 3136 of them. Nothing is clipped: the
    /// last cell ends at column 732 and row 678, inside the 1000×684 picture.
    /// </summary>
    private static int[] CellPixels(byte[] rgba, int width, int x0, int y0)
    {
        var cell = new int[(Cell + 8) * (Cell + 8)];
        for (int y = 0; y < Cell + 8; y++)
            for (int x = 0; x < Cell + 8; x++)
                cell[y * (Cell + 8) + x] = rgba[((y0 + y) * width + x0 + x) * 4];
        return cell;
    }
}
