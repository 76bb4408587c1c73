using engine;
using engine.ui;

namespace pomdrift.rainbowday;

/// <summary>The rainbow days' pictures and colours: the pastel rainbow, and a small rainbow between two clouds.</summary>
public static class RainbowDayArt
{
    private static Sprite? badge;

    static RainbowDayArt() => EngineHost.RegisterReset(() => badge = null);

    [ProcessWide("pixels drawn from constants, the same for every host")]
    private static byte[]? badgePixels;

    /// <summary>A small rainbow between two clouds.</summary>
    public static Sprite Badge => badge ??= new Sprite(new Texture(128, 128, badgePixels ??= Draw(128), "rainbow badge"), name: "rainbow badge");

    /// <summary>The pastel rainbow, its hue going once round as <paramref name="t"/> goes from 0 to 1.</summary>
    public static Color Rainbow(float t)
    {
        t -= MathF.Floor(t);
        float h = t * 6f;
        float r = Math.Clamp(MathF.Abs(h - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h - 4f), 0f, 1f);
        return PomletArt.Mix(new Color(r, g, b), Color.White, 0.28f);
    }

    private static byte[] Draw(int size) =>
        ProceduralTextures.Build(size, size, (x, y) => BadgePixel((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f)).Pixels;

    // u, v in [-1, 1], v up.
    private static Color BadgePixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + (v + 0.3f) * (v + 0.3f));
        var c = new Color(1f, 1f, 1f, 0f);
        if (v > -0.3f && r > 0.42f && r < 0.88f)
        {
            c = Rainbow((0.88f - r) / 0.46f * 0.8f);
            c.A = PomletArt.Smooth(0.88f, 0.84f, r) * PomletArt.Smooth(0.42f, 0.46f, r);
        }
        // A cloud at each foot.
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            float cloud = MathF.Min(Circle(u - x, v + 0.38f, 0.22f), MathF.Min(Circle(u - x - 0.2f, v + 0.48f, 0.16f), Circle(u - x + 0.2f, v + 0.48f, 0.16f)));
            float a = PomletArt.Smooth(0.02f, -0.02f, cloud);
            if (a <= 0f) continue;
            var shade = PomletArt.Mix(new Color(0.86f, 0.84f, 0.96f), Color.White, PomletArt.Smooth(-0.6f, -0.25f, v));
            c = PomletArt.Mix(c, shade, a);
            c.A = MathF.Max(c.A, a);
        }
        return c;
    }

    private static float Circle(float x, float y, float radius) => MathF.Sqrt(x * x + y * y) - radius;
}
