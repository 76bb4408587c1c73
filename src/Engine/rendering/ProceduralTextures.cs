namespace engine;

/// <summary>Textures drawn by code: stripes, dots, gradients, value noise, checkers, the particle dot and the missing-image placeholder.</summary>
public static class ProceduralTextures
{
    [ProcessWide("a generated picture, the same for every host")]
    private static Texture? _softDot;

    /// <summary>A round dot fading to transparent at its edge (the default particle).</summary>
    public static Texture SoftDot => _softDot ??= BuildSoftDot(32);

    /// <summary><paramref name="count"/> stripes of two colours across the width (or along the height).</summary>
    public static Texture Stripes(int width, int height, Color a, Color b, int count = 8, bool horizontal = false, float fill = 0.5f)
    {
        count = Math.Max(1, count);
        return Build(width, height, (x, y) =>
        {
            float t = horizontal ? (y + 0.5f) / height : (x + 0.5f) / width;
            float f = t * count % 1f;
            return f < fill ? a : b;
        }, "stripes", repeat: true);
    }

    /// <summary>A grid of round dots of one colour over a background; <paramref name="cells"/> dots per side.</summary>
    public static Texture Dots(int size, Color background, Color dot, int cells = 4, float radius = 0.3f)
    {
        cells = Math.Max(1, cells);
        return Build(size, size, (x, y) =>
        {
            float cx = (x + 0.5f) / size * cells % 1f - 0.5f, cy = (y + 0.5f) / size * cells % 1f - 0.5f;
            float d = MathF.Sqrt(cx * cx + cy * cy);
            // One pixel of soft edge keeps the dots round when filtered.
            float edge = cells / (float)size;
            return Color.Lerp(dot, background, MathUtil.Clamp01((d - radius) / edge + 0.5f));
        }, "dots", repeat: true);
    }

    /// <summary>From <paramref name="top"/> to <paramref name="bottom"/> (or left to right).</summary>
    public static Texture Gradient(int width, int height, Color top, Color bottom, bool horizontal = false) =>
        Build(width, height, (x, y) =>
        {
            float t = horizontal ? (x + 0.5f) / width : (y + 0.5f) / height;
            return Color.Lerp(top, bottom, t);
        }, "gradient");

    /// <summary>Smooth value noise between two colours; the same seed gives the same image. It tiles.</summary>
    public static Texture Noise(int size, Color a, Color b, int cells = 8, int seed = 1)
    {
        cells = Math.Max(1, cells);
        var rnd = new Random(seed);
        var grid = new float[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)rnd.NextDouble();
        float G(int gx, int gy) => grid[((gy % cells + cells) % cells) * cells + (gx % cells + cells) % cells];
        return Build(size, size, (x, y) =>
        {
            float fx = (x + 0.5f) / size * cells, fy = (y + 0.5f) / size * cells;
            int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
            float tx = fx - ix, ty = fy - iy;
            tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
            float top = MathUtil.LerpUnclamped(G(ix, iy), G(ix + 1, iy), tx);
            float bot = MathUtil.LerpUnclamped(G(ix, iy + 1), G(ix + 1, iy + 1), tx);
            return Color.Lerp(a, b, MathUtil.LerpUnclamped(top, bot, ty));
        }, "noise", repeat: true);
    }

    public static Texture Checker(int size, Color a, Color b, int cells = 8)
    {
        cells = Math.Max(1, cells);
        return Build(size, size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b, "checker", repeat: true, filtered: false);
    }

    /// <summary>What a missing or broken image shows.</summary>
    public static Texture Missing() => Checker(8, new Color(1, 0, 1), new Color(0.5f, 0, 0.5f), 2);

    private static Texture BuildSoftDot(int size) =>
        Build(size, size, (x, y) =>
        {
            float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathUtil.Clamp01(1f - d);
            return new Color(1, 1, 1, a * a * (3 - 2 * a));
        }, "soft dot");

    /// <summary>Fills a texture pixel by pixel (x from the left, y from the top).</summary>
    public static Texture Build(int width, int height, Func<int, int, Color> pixel, string name = "procedural", bool repeat = false, bool filtered = true)
    {
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                int o = (y * width + x) * 4;
                data[o] = ToByte(c.R); data[o + 1] = ToByte(c.G); data[o + 2] = ToByte(c.B); data[o + 3] = ToByte(c.A);
            }
        return new Texture(width, height, data, name) { Repeat = repeat, Filtered = filtered };
    }

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
