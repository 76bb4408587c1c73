using engine;
using engine.ui;

namespace pomdrift.rewards.gold;

/// <summary>
/// The pictures of the reward popups and the gold counter, drawn once per run and kept: the gold coin, the capsule,
/// the light rays behind a prize, a twinkle, a star and a ribbon.
/// </summary>
public static class RewardArt
{
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);
    public static readonly Color DeepGold = new(0.86f, 0.50f, 0.08f);
    public static readonly Color Night = new(0.13f, 0.08f, 0.27f);
    public static readonly Color Berry = new(0.93f, 0.30f, 0.52f);
    public static readonly Color Leaf = new(0.30f, 0.78f, 0.45f);

    private static Sprite? coin, capsule, rays, twinkle, star, ribbon;

    static RewardArt() => EngineHost.RegisterReset(() => coin = capsule = rays = twinkle = star = ribbon = null);

    /// <summary>A gold coin seen from the front: a bright face, a raised rim, an inner ring and a shine.</summary>
    public static Sprite Coin => coin ??= Make(128, 128, "coin", CoinPixel);

    /// <summary>A capsule of the capsule machine: a pink dome over a cream base, turned a little.</summary>
    public static Sprite Capsule => capsule ??= Make(256, 256, "capsule", CapsulePixel);

    /// <summary>Soft rays from the middle, fading out towards the edge; turn it slowly behind a prize.</summary>
    public static Sprite Rays => rays ??= Make(256, 256, "rays", RaysPixel);

    /// <summary>A four-pointed twinkle.</summary>
    public static Sprite Twinkle => twinkle ??= Make(64, 64, "twinkle", TwinklePixel);

    /// <summary>A plump five-pointed star with a darker edge.</summary>
    public static Sprite Star => star ??= Make(256, 256, "star", StarPixel);

    /// <summary>A banner ribbon with folded tails, white so that it can be tinted; it stretches along its middle.</summary>
    public static Sprite Ribbon => ribbon ??= Make(256, 96, "ribbon", RibbonPixel, new RectOffset(72f, 72f, 0f, 0f));

    // Drawing the pictures takes tens of milliseconds; their pixels depend on nothing but these functions, so each
    // is drawn once per process and every host makes its own texture of them.
    [ProcessWide("pixels drawn from constants, the same for every host")]
    private static readonly Dictionary<string, byte[]> Drawn = new(StringComparer.Ordinal);

    /// <summary>A picture drawn once per process from its pixel function (u, v in [-1, 1], v up), as a new sprite of this host.</summary>
    internal static Sprite Make(int w, int h, string name, Func<float, float, Color> pixel, RectOffset border = default)
    {
        byte[]? rgba;
        lock (Drawn)
        {
            if (!Drawn.TryGetValue(name, out rgba))
                Drawn[name] = rgba = ProceduralTextures.Build(w, h, (x, y) => pixel((x + 0.5f) / w * 2f - 1f, 1f - (y + 0.5f) / h * 2f)).Pixels;
        }
        return new Sprite(new Texture(w, h, rgba, "reward " + name), name: "reward " + name) { Border = border };
    }

    // Pictures are drawn with u, v in [-1, 1], v up.
    private static float Smooth(float edge0, float edge1, float x) => PomletArt.Smooth(edge0, edge1, x);

    private static Color Mix(Color a, Color b, float t) => PomletArt.Mix(a, b, t);

    private static Color Shade(Color c, float k) => PomletArt.Shade(c, k);

    private static Color CoinPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float alpha = Smooth(0.97f, 0.93f, r);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        // Light from the upper left.
        float light = Math.Clamp(0.5f - 0.35f * u + 0.45f * v, 0f, 1f);
        var face = Mix(DeepGold, new Color(1f, 0.93f, 0.45f), light);
        var rim = Mix(Shade(DeepGold, 0.8f), Gold, Math.Clamp(0.4f + 0.5f * v, 0f, 1f));
        var c = Mix(face, rim, Smooth(0.74f, 0.78f, r));
        // The inner ring and a dark outline.
        c = Mix(c, Shade(DeepGold, 0.75f), 0.8f * Smooth(0.05f, 0.015f, MathF.Abs(r - 0.62f)));
        c = Mix(c, Shade(DeepGold, 0.45f), Smooth(0.88f, 0.95f, r));
        // A raised diamond in the middle, lit like the face.
        float d = MathF.Abs(u) + MathF.Abs(v * 1.15f);
        float diamond = Smooth(0.36f, 0.33f, d);
        var gem = Mix(new Color(1f, 0.97f, 0.7f), Gold, Math.Clamp(0.5f + 0.6f * (u - v), 0f, 1f));
        c = Mix(c, gem, diamond);
        c = Mix(c, Shade(DeepGold, 0.7f), 0.7f * Smooth(0.035f, 0.01f, MathF.Abs(d - 0.345f)));
        // Shine.
        float sx = (u + 0.38f) / 0.16f, sy = (v - 0.42f) / 0.08f;
        c = Mix(c, Color.White, 0.75f * Smooth(1f, 0.3f, MathF.Sqrt(sx * sx + sy * sy)));
        c.A = alpha;
        return c;
    }

    private static Color CapsulePixel(float u, float v)
    {
        // Turned by 25 degrees; the capsule is a rounded box of half-length 0.5 and radius 0.42 along its axis.
        const float cos = 0.906f, sin = 0.423f;
        float x = u * cos - v * sin, y = u * sin + v * cos;
        float along = MathF.Max(MathF.Abs(y) - 0.4f, 0f);
        float dist = MathF.Sqrt(x * x + along * along);
        float alpha = Smooth(0.44f, 0.42f, dist);
        if (alpha <= 0f)
        {
            // A soft shadow under it.
            float sx = u / 0.7f, sy = (v + 0.86f) / 0.08f;
            return new Color(0f, 0f, 0f, 0.22f * Smooth(1f, 0.2f, MathF.Sqrt(sx * sx + sy * sy)));
        }
        float light = Math.Clamp(0.55f - 0.9f * x, 0f, 1f);
        var top = Mix(Shade(Berry, 0.7f), new Color(1f, 0.6f, 0.75f), light);
        var bottom = Mix(new Color(0.82f, 0.75f, 0.78f), new Color(1f, 0.98f, 0.95f), light);
        var c = y > 0f ? top : bottom;
        // The seam, the outline and two shines.
        c = Mix(c, Shade(Berry, 0.45f), Smooth(0.03f, 0.01f, MathF.Abs(y)) * 0.9f);
        c = Mix(c, new Color(0.35f, 0.12f, 0.25f), Smooth(0.38f, 0.42f, dist));
        float s1 = MathF.Sqrt(MathF.Pow((x + 0.2f) / 0.07f, 2f) + MathF.Pow((y - 0.45f) / 0.22f, 2f));
        c = Mix(c, Color.White, 0.8f * Smooth(1f, 0.4f, s1));
        float s2 = MathF.Sqrt(MathF.Pow((x + 0.22f) / 0.05f, 2f) + MathF.Pow((y + 0.42f) / 0.1f, 2f));
        c = Mix(c, Color.White, 0.6f * Smooth(1f, 0.4f, s2));
        c.A = alpha;
        return c;
    }

    private static Color RaysPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        // Twelve rays, each a soft wedge.
        float wedge = 0.5f + 0.5f * MathF.Cos(angle * 12f);
        float ray = Smooth(0.35f, 0.75f, wedge);
        float fade = Smooth(1f, 0.15f, r);
        float glow = 0.35f * Smooth(0.6f, 0f, r);
        return new Color(1f, 0.95f, 0.75f, Math.Clamp(ray * fade * 0.55f + glow, 0f, 1f));
    }

    private static Color TwinklePixel(float u, float v)
    {
        float au = MathF.Abs(u), av = MathF.Abs(v);
        // Four rays that taper to points, over a round glow.
        float rays = MathF.Max(Smooth(0.16f, 0.04f, av - 0.14f * (1f - au)), Smooth(0.16f, 0.04f, au - 0.14f * (1f - av)));
        rays *= Smooth(1f, 0.85f, MathF.Max(au, av));
        float r = MathF.Sqrt(u * u + v * v);
        float glow = 0.6f * Smooth(0.6f, 0f, r);
        float core = Smooth(0.22f, 0.14f, r);
        return new Color(1f, 0.98f, 0.85f, Math.Clamp(MathF.Max(MathF.Max(rays, glow), core), 0f, 1f));
    }

    private static Color StarPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(u, v);
        // A five-pointed outline with rounded points: the radius swings between the inner and the outer one.
        float swing = 0.5f + 0.5f * MathF.Cos(angle * 5f);
        float edge = 0.5f + 0.42f * MathF.Pow(swing, 1.6f);
        float alpha = Smooth(edge + 0.02f, edge - 0.02f, r);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        float light = Math.Clamp(0.55f - 0.4f * u + 0.45f * v, 0f, 1f);
        var c = Mix(DeepGold, new Color(1f, 0.95f, 0.55f), light);
        c = Mix(c, Shade(DeepGold, 0.6f), Smooth(edge - 0.09f, edge - 0.03f, r));
        float sx = (u + 0.2f) / 0.12f, sy = (v - 0.3f) / 0.07f;
        c = Mix(c, Color.White, 0.7f * Smooth(1f, 0.3f, MathF.Sqrt(sx * sx + sy * sy)));
        c.A = alpha;
        return c;
    }

    private static Color RibbonPixel(float u, float v)
    {
        // Pixel units: 256 wide, 96 high; the band is 64 high with tails notched at both ends.
        float x = (u + 1f) * 128f, y = (1f - v) * 48f;
        float band = Smooth(12f, 14f, y) * Smooth(84f, 82f, y);
        // The notch: a wedge cut into each end.
        float fromEnd = MathF.Min(x, 256f - x);
        float notch = Smooth(0f, 2f, fromEnd - 22f * (1f - MathF.Abs(y - 48f) / 36f));
        float alpha = band * notch;
        if (alpha <= 0f) return new Color(1f, 1f, 1f, 0f);
        // The folded tails are darker; the top edge catches the light.
        float tail = Smooth(52f, 46f, fromEnd);
        float shade = 1f - 0.28f * tail - 0.12f * Smooth(40f, 80f, y) + 0.1f * Smooth(24f, 14f, y);
        return new Color(shade, shade, shade, alpha);
    }
}
