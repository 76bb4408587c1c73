using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace engine;

internal sealed unsafe partial class RaylibGraphicsDevice
{
    private Rl.Font LoadFont(engine.Font font)
    {
        if (font.DeviceHandle is FontHandle h && h.Owner == this) return h.Font;
        h = new FontHandle { Owner = this };
        if (font.Path is null) h.Font = GetFontDefault();
        else if (!File.Exists(font.Path))
        {
            Log.Error($"Font file \"{font.Path}\" not found; drawing \"{font.Name}\" with the built-in font");
            h.Font = GetFontDefault();
        }
        else
        {
            h.Font = LoadFontFile(font);
            if (!IsFontValid(h.Font) || h.Font.Texture.Id == GetFontDefault().Texture.Id)
            {
                Log.Error($"Font file \"{font.Path}\" could not be read; drawing \"{font.Name}\" with the built-in font");
                h.Font = GetFontDefault();
            }
            else
            {
                h.Owned = true;
                SetTextureFilter(h.Font.Texture, TextureFilter.Bilinear);
            }
        }
        font.DeviceHandle = h;
        font.Metrics = new RaylibFontMetrics(h.Font);
        _fonts.Add(h);
        return h.Font;
    }

    /// <summary>
    /// Loads a font file at the size that gives it the Latin font's em and baseline. raylib reads only a file's
    /// first font and no collection, so a collection's first face is copied out and loaded.
    /// </summary>
    private static Rl.Font LoadFontFile(engine.Font font)
    {
        byte[] data;
        var type = Path.GetExtension(font.Path!).ToLowerInvariant();
        try
        {
            data = File.ReadAllBytes(font.Path!);
            if (FontCollection.IsCollection(data))
            {
                data = FontCollection.ExtractFace(data, null);
                type = ".otf";
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file \"{font.Path}\": {e.Message}");
            return GetFontDefault();
        }
        var (loadSize, shift) = FontLineMetrics.Match(data, font.BaseSize);
        var cps = font.Codepoints;
        var f = LoadFontFromMemory(type, data, loadSize, cps.Length > 0 ? cps : null!, cps.Length);
        if (IsFontValid(f) && f.Texture.Id != GetFontDefault().Texture.Id && loadSize != font.BaseSize)
        {
            for (int i = 0; i < f.GlyphCount; i++) f.Glyphs[i].OffsetY += shift;
            // Drawing scales by size / BaseSize: the larger glyphs then keep their larger em at every size.
            f.BaseSize = font.BaseSize;
        }
        return f;
    }

    /// <summary>Loads a font now so that its measurements are exact before the first draw.</summary>
    public void PrepareFont(engine.Font font) => LoadFont(font);

    private void DrawText(string text, engine.Font font, Vector2 topLeft, float size, float spacing, Color color, float scaleX)
    {
        if (scaleX == 0f || float.IsNaN(scaleX)) return;
        var f = LoadFont(font);
        float scale = size / f.BaseSize;
        float hgt = GetScreenHeight();
        var c = ToRl(color);
        float x = topLeft.X, y = hgt - topLeft.Y;
        // A stretched line is laid out as it stands and drawn through a sideways scale about its corner.
        bool stretched = scaleX != 1f;
        if (stretched)
        {
            // The batch applies the matrix to each vertex as it is added, so nothing needs flushing.
            Rlgl.PushMatrix();
            Rlgl.Translatef(x, y, 0f);
            Rlgl.Scalef(scaleX, 1f, 1f);
            Rlgl.Translatef(-x, -y, 0f);
        }
        try { DrawGlyphs(text, f, topLeft.X, x, y, size, scale, spacing, c); }
        finally
        {
            if (stretched) Rlgl.PopMatrix();
        }
    }

    private static void DrawGlyphs(string text, Raylib_cs.Font f, float left, float x, float y, float size, float scale, float spacing, Raylib_cs.Color c)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n') { x = left; y += size * 1.15f; continue; }
            int g = GetGlyphIndex(f, cp);
            if (cp != ' ' && cp != '\t') DrawTextCodepoint(f, cp, new Vector2(x, y), size, c);
            x += RaylibFontMetrics.Advance(f, g, cp) * scale + spacing;
        }
    }
}

/// <summary>Measures text with a loaded raylib font, glyph by glyph, without allocating.</summary>
internal sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    private readonly Rl.Font _font;

    public RaylibFontMetrics(Rl.Font font) => _font = font;

    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        float scale = size / Math.Max(1, _font.BaseSize);
        float width = 0f, line = 0f;
        int lines = 1, glyphs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f; glyphs = 0; lines++;
                continue;
            }
            int g = GetGlyphIndex(_font, cp);
            if (glyphs > 0) line += spacing;
            line += Advance(_font, g, cp) * scale;
            glyphs++;
        }
        width = MathF.Max(width, line);
        return new Vector2(width, lines == 1 ? size : size + (lines - 1) * size * 1.15f);
    }

    /// <summary>
    /// How far a glyph moves the pen. A font without advances gets its glyph's width, but combining marks
    /// (Thai vowels and tone marks, accents) have none on purpose: they sit over the previous letter.
    /// </summary>
    internal static float Advance(Rl.Font font, int glyph, int codepoint)
    {
        float adv = font.Glyphs[glyph].AdvanceX;
        if (adv != 0) return adv;
        var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark ? 0f : font.Recs[glyph].Width;
    }
}
