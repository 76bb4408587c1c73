using engine;
using pomdrift.skins;

namespace pomdrift.gallery;

/// <summary>The gallery's drawn pictures: the theme tabs' creatures, the stage's glow and the counters' marks.</summary>
public static class GalleryArt
{
    private static Texture? glow, star, check;

    static GalleryArt() => EngineHost.RegisterReset(() => { glow = null; star = null; check = null; });

    /// <summary>A theme's picture: its own when it names one, else a creature in the colour of its first skin.</summary>
    public static Texture ThemePicture(Theme theme)
    {
        var colour = theme.skins.Count > 0 && theme.skins[0] is { } first ? first.Color : theme.Color;
        return PomletArt.Blob(colour, PomletArt.Face.Happy, 160);
    }

    /// <summary>A soft round glow, white at its heart and clear at its edge.</summary>
    public static Texture Glow => glow ??= ProceduralTextures.Build(128, 128, static (x, y) =>
    {
        float u = (x + 0.5f) / 64f - 1f, v = (y + 0.5f) / 64f - 1f;
        float r = MathF.Sqrt(u * u + v * v);
        float a = Math.Clamp(1f - r, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    }, "gallery glow");

    /// <summary>A plump five-pointed star with a gold edge: a theme owned whole, and the shinies.</summary>
    public static Texture Star => star ??= ProceduralTextures.Build(96, 96, static (x, y) =>
    {
        float u = (x + 0.5f) / 48f - 1f, v = 1f - (y + 0.5f) / 48f;
        float r = MathF.Sqrt(u * u + v * v);
        float a = MathF.Atan2(u, v);
        float edge = 0.55f + 0.38f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
        float alpha = Math.Clamp((edge - r) * 28f, 0f, 1f);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        var c = PomletArt.Mix(new Color(1f, 0.9f, 0.35f), new Color(1f, 0.62f, 0.1f), Math.Clamp(r / edge + v * 0.3f, 0f, 1f));
        c = PomletArt.Mix(c, new Color(0.75f, 0.4f, 0.05f), Math.Clamp((r - edge + 0.1f) * 12f, 0f, 1f));
        c.A = alpha;
        return c;
    }, "gallery star");

    /// <summary>A white tick on a green disc: every skin of a theme owned.</summary>
    public static Texture Check => check ??= ProceduralTextures.Build(96, 96, static (x, y) =>
    {
        float u = (x + 0.5f) / 48f - 1f, v = 1f - (y + 0.5f) / 48f;
        float r = MathF.Sqrt(u * u + v * v);
        float disc = Math.Clamp((0.92f - r) * 30f, 0f, 1f);
        if (disc <= 0f) return new Color(0f, 0f, 0f, 0f);
        var c = PomletArt.Mix(new Color(0.35f, 0.85f, 0.45f), new Color(0.16f, 0.55f, 0.28f), Math.Clamp(r * 0.8f - v * 0.3f, 0f, 1f));
        float d = MathF.Min(Segment(u, v, -0.42f, 0.02f, -0.12f, -0.3f), Segment(u, v, -0.12f, -0.3f, 0.45f, 0.35f));
        c = PomletArt.Mix(c, Color.White, Math.Clamp((0.13f - d) * 30f, 0f, 1f));
        c.A = disc;
        return c;
    }, "gallery check");

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - ax - t * dx, ey = py - ay - t * dy;
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
