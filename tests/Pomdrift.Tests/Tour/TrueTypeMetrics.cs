using System.Numerics;
using engine;
using engine.ui;
using Raylib_cs;
using Font = engine.Font;

namespace pomdrift.tests.tour;

/// <summary>
/// A font's real glyph advances read from its file without a window (the glyph data only, no texture), so that a
/// headless host lays texts out as the window does: the layout audit measures overlaps and cut-off lines with them.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    private static readonly Dictionary<(string, int), TrueTypeMetrics?> Loaded = new();
    private readonly Dictionary<int, float> advances;
    private readonly float fallback;
    private readonly int baseSize;

    private TrueTypeMetrics(Dictionary<int, float> advances, int baseSize)
    {
        this.advances = advances;
        this.baseSize = baseSize;
        fallback = advances.TryGetValue('?', out var q) ? q : baseSize * 0.5f;
    }

    /// <summary>Gives a font the metrics of its file, once per font file and set of characters; false when it has no file to read.</summary>
    public static bool Apply(Font font)
    {
        if (font.Metrics is TrueTypeMetrics || font.Path is null || !File.Exists(font.Path)) return false;
        var key = (font.Path, font.Codepoints.Length);
        if (!Loaded.TryGetValue(key, out var metrics)) Loaded[key] = metrics = Load(font);
        if (metrics is null) return false;
        font.Metrics = metrics;
        return true;
    }

    private static unsafe TrueTypeMetrics? Load(Font font)
    {
        var data = File.ReadAllBytes(font.Path!);
        if (FontCollection.IsCollection(data)) data = FontCollection.ExtractFace(data, null);
        var (loadSize, _) = FontLineMetrics.Match(data, font.BaseSize);
        var cps = font.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, loadSize, c, cps.Length, FontType.Default);
        if (glyphs is null) return null;
        var advances = new Dictionary<int, float>(cps.Length);
        for (int i = 0; i < cps.Length; i++)
        {
            var g = glyphs[i];
            float adv = g.AdvanceX;
            if (adv == 0)
            {
                var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(g.Value);
                adv = cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark ? 0f : g.Image.Width;
            }
            advances[g.Value] = adv;
        }
        Raylib.UnloadFontData(glyphs, cps.Length);
        return new TrueTypeMetrics(advances, font.BaseSize);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        float scale = size / Math.Max(1, baseSize);
        float width = 0f, line = 0f;
        int lines = 1, glyphs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n') { width = MathF.Max(width, line); line = 0f; glyphs = 0; lines++; continue; }
            if (glyphs > 0) line += spacing;
            line += (advances.TryGetValue(cp, out var a) ? a : fallback) * scale;
            glyphs++;
        }
        width = MathF.Max(width, line);
        return new Vector2(width, lines == 1 ? size : size + (lines - 1) * size * 1.15f);
    }
}
