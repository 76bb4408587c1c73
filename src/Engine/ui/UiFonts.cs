using System.Diagnostics;

namespace engine.ui;

/// <summary>Which family of system font a text needs.</summary>
public enum FontScript { Latin, Cjk, Thai }

/// <summary>
/// The default fonts of the user interface. The game adds every character it will show (its language files)
/// before the first font is made; the fonts are then created once per script, from a TTF/OTF (or a face of a
/// TTC collection) found on the system (fontconfig first, then the usual font folders). A script without a
/// font of its own uses the Latin one; without any, the backend's built-in font is used.
/// </summary>
public static class UiFonts
{
    [ProcessWide("the characters the fonts are made with, gathered from the texts of every host")]
    private static readonly SortedSet<int> Collected = new();
    private static readonly Dictionary<FontScript, Font> Fonts = new();
    [ProcessWide("the font files found on the machine")]
    private static readonly Dictionary<FontScript, string?> Files = new();
    private static bool _lateAddWarned;

    public const int DefaultBaseSize = 64;

    static UiFonts()
    {
        AddDefaults();
        // Fonts carry a backend's upload; a new host gets fresh ones (the characters and found files stay).
        EngineHost.RegisterReset(() => { Fonts.Clear(); _lateAddWarned = false; });
    }

    /// <summary>Folders searched when fontconfig does not answer; tests may replace them.</summary>
    [field: ProcessWide("the machine's font folders")]
    public static List<string> SearchFolders { get; } = new()
    {
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
    };

    /// <summary>Whether to ask fontconfig (fc-match) first.</summary>
    [field: ProcessWide("a switch of the machine's font look-up")]
    public static bool UseFontConfig { get; set; } = true;

    public static IReadOnlyCollection<int> Codepoints => Collected;

    private static void AddDefaults()
    {
        for (int c = 32; c < 127; c++) Collected.Add(c);
        foreach (var c in "…–—‘’“”«»€£¥©®™°±×÷•·¡¿\u00A0") Collected.Add(c);
    }

    /// <summary>Adds every character of a text (its surrogate pairs as one codepoint).</summary>
    public static void AddCharacters(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        int before = Collected.Count;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 32 || cp == '\t') Collected.Add(cp);
        }
        if (Collected.Count != before && Fonts.Count > 0 && !_lateAddWarned)
        {
            _lateAddWarned = true;
            Log.Warning("UI fonts: characters were added after the fonts were created; call Reload to include them");
        }
    }

    public static void AddCharacters(IEnumerable<string?> texts)
    {
        foreach (var t in texts) AddCharacters(t);
    }

    public static void AddRange(int first, int last)
    {
        for (int c = first; c <= last; c++) Collected.Add(c);
    }

    /// <summary>The font for Latin, Cyrillic and Greek texts.</summary>
    public static Font Default => Get(FontScript.Latin);

    /// <summary>The font of a script, made on first use with the characters collected so far.</summary>
    public static Font Get(FontScript script)
    {
        if (Fonts.TryGetValue(script, out var f)) return f;
        var path = FindFile(script);
        if (path is null && script != FontScript.Latin)
        {
            path = FindFile(FontScript.Latin);
            if (path is not null) Log.Warning($"UI fonts: no usable {script} font found on this system; its characters may not show");
        }
        if (path is null) Log.Warning($"UI fonts: no {script} font found on this system; using the built-in font");
        f = new Font(path, DefaultBaseSize, Collected, "ui-" + script.ToString().ToLowerInvariant());
        Fonts[script] = f;
        return f;
    }

    /// <summary>The font that can draw a text: its first CJK or Thai character decides.</summary>
    public static Font ForText(string? text) => Get(ScriptOf(text));

    public static FontScript ScriptOf(string? text)
    {
        if (text is null) return FontScript.Latin;
        foreach (var ch in text)
        {
            if (ch >= 0x0E00 && ch <= 0x0E7F) return FontScript.Thai;
            if (ch >= 0x3000 && ch <= 0x9FFF || ch >= 0xAC00 && ch <= 0xD7AF || ch >= 0xF900 && ch <= 0xFAFF || ch >= 0xFF00 && ch <= 0xFFEF)
                return FontScript.Cjk;
        }
        return FontScript.Latin;
    }

    /// <summary>Forgets the created fonts (texts keep theirs), so the next request includes later characters.</summary>
    public static void Reload()
    {
        Fonts.Clear();
        _lateAddWarned = false;
    }

    /// <summary>
    /// The font file of a script, or null when none is usable. A face inside a collection (.ttc) is extracted
    /// once into <see cref="FontCollection.CacheFolder"/> and that file is returned; a malformed collection is
    /// logged and skipped.
    /// </summary>
    public static string? FindFile(FontScript script)
    {
        if (Files.TryGetValue(script, out var cached)) return cached;
        var (families, fileNames) = Candidates(script);
        string? found = null;
        if (UseFontConfig)
            foreach (var family in families)
                if (AskFontConfig(family) is { } file && (found = Usable(file, family)) is not null) break;
        if (found is null)
            foreach (var file in Scan(fileNames))
                if ((found = Usable(file, families[0])) is not null) break;
        Files[script] = found;
        return found;
    }

    /// <summary>Families in order of preference (asked of fontconfig), then file names to look for.</summary>
    private static (string[] Families, string[] FileNames) Candidates(FontScript script) => script switch
    {
        // Every face of the CJK collections covers Han, Kana and Hangul; the SC face is preferred for Han.
        FontScript.Cjk => (
            new[] { "Noto Sans CJK SC", "Noto Sans CJK JP", "Noto Sans CJK KR", "Noto Sans CJK TC", "Noto Sans SC" },
            new[]
            {
                "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansCJK-Regular.otf", "NotoSansCJKjp-Regular.otf",
                "NotoSansCJKkr-Regular.otf", "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf", "NotoSansCJKsc-Regular.ttf",
            }),
        // Thai texts carry Latin digits and punctuation ("!", "?", "{0}"): the tlwg fonts have them, Noto Sans
        // Thai has not, so it comes last.
        FontScript.Thai => (
            new[] { "Loma", "Garuda", "Umpush", "Waree", "Kinnari", "Norasi", "Noto Sans Thai", "Noto Sans Thai UI" },
            new[]
            {
                "Loma.ttf", "Loma.otf", "Garuda.ttf", "Garuda.otf", "Umpush.ttf", "Umpush.otf",
                "Waree.ttf", "Waree.otf", "Kinnari.ttf", "Kinnari.otf", "Norasi.ttf", "Norasi.otf",
                "NotoSansThai-Regular.ttf", "NotoSansThai-Regular.otf", "NotoSansThaiUI-Regular.ttf",
            }),
        _ => (new[] { "DejaVu Sans" }, new[] { "DejaVuSans.ttf" }),
    };

    private static bool Loadable(string path)
    {
        var ext = Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
                || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otc", StringComparison.OrdinalIgnoreCase))
               && File.Exists(path);
    }

    /// <summary>A file the backend can load: the file itself, or its face extracted from a collection.</summary>
    private static string? Usable(string path, string family)
    {
        if (!FontCollection.IsCollectionFile(path)) return path;
        try
        {
            return FontCollection.ExtractToCache(path, family);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"UI fonts: font collection \"{path}\" could not be read ({e.Message}); skipping it");
            return null;
        }
    }

    private static string? AskFontConfig(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{family}\n%{file}\n");
            start.ArgumentList.Add(family);
            using var p = Process.Start(start);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var lines = output.Split('\n');
            if (lines.Length < 2) return null;
            // fontconfig always answers with something; only take it when it is the family asked for.
            bool asked = false;
            foreach (var name in lines[0].Split(','))
                if (name.Trim().Equals(family, StringComparison.OrdinalIgnoreCase)) asked = true;
            if (!asked) return null;
            var file = lines[1].Trim();
            return Loadable(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static IEnumerable<string> Scan(string[] fileNames)
    {
        foreach (var name in fileNames)
            foreach (var folder in SearchFolders)
            {
                if (!Directory.Exists(folder)) continue;
                List<string> hits;
                try
                {
                    hits = Directory.EnumerateFiles(folder, name, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive })
                        .Where(Loadable).ToList();
                }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                foreach (var f in hits) yield return f;
            }
    }

    /// <summary>Forgets collected characters, fonts and found files (tests).</summary>
    internal static void ResetForTests()
    {
        Collected.Clear();
        AddDefaults();
        Fonts.Clear();
        Files.Clear();
        _lateAddWarned = false;
    }
}
