using engine;
using engine.ui;
using pomdrift.rainbowday;
using pomdrift.rewards.gold;

namespace pomdrift.gatcha;

/// <summary>
/// The capsule machine's pictures, drawn once per process: the shop wall behind it, the four price plates (a coin,
/// or a gift for a free draw, on a plain or a rainbow badge), the back arrow and a soft glow.
/// </summary>
public static class GatchaArt
{
    public static readonly Color Candy = new(1f, 0.52f, 0.66f);
    public static readonly Color Cream = new(1f, 0.95f, 0.86f);
    public static readonly Color Mint = new(0.42f, 0.86f, 0.74f);
    public static readonly Color Plum = new(0.36f, 0.16f, 0.42f);

    private static Texture? wall, priceDefault, priceRainbow, priceFree, priceFreeRainbow, glow, rainbowPanel, niche, counter;
    private static Sprite? back;

    static GatchaArt() => EngineHost.RegisterReset(() =>
    {
        wall = priceDefault = priceRainbow = priceFree = priceFreeRainbow = glow = rainbowPanel = niche = counter = null;
        back = null;
    });

    /// <summary>The shop wall: warm stripes under a soft glow behind the machine, darker towards the corners.</summary>
    public static Texture Wall => wall ??= Make(256, 512, "wall", WallPixel);

    public static Texture PriceDefault => priceDefault ??= Make(256, 256, "price default", (u, v) => PricePixel(u, v, rainbow: false, free: false));
    public static Texture PriceRainbow => priceRainbow ??= Make(256, 256, "price rainbow", (u, v) => PricePixel(u, v, rainbow: true, free: false));
    public static Texture PriceFree => priceFree ??= Make(256, 256, "price free", (u, v) => PricePixel(u, v, rainbow: false, free: true));
    public static Texture PriceFreeRainbow => priceFreeRainbow ??= Make(256, 256, "price free rainbow", (u, v) => PricePixel(u, v, rainbow: true, free: true));

    /// <summary>
    /// The niche in the machine's front where the glass stands: an arch with a cream frame, dark inside, darker under
    /// the tap; transparent round it, to lay over the body.
    /// </summary>
    public static Texture Niche => niche ??= Make(128, 256, "niche", NichePixel);

    /// <summary>The shop counter's top: cream boards with soft seams, to repeat across the counter.</summary>
    public static Texture Counter
    {
        get
        {
            if (counter is not null) return counter;
            counter = Make(128, 128, "counter", CounterPixel);
            counter.Repeat = true;
            return counter;
        }
    }

    /// <summary>A round white glow, bright in the middle.</summary>
    public static Texture Glow => glow ??= Make(128, 128, "glow", static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = Smooth(1f, 0f, r);
        return new Color(1f, 1f, 1f, a * a);
    });

    /// <summary>A rounded panel in the rainbow's colours from left to right, to slice by its 40-pixel corners.</summary>
    public static Texture RainbowPanel => rainbowPanel ??= Make(256, 128, "rainbow panel", static (u, v) =>
    {
        // Pixel units: 256 by 128, corners of 40.
        float px = (u + 1f) * 128f, py = (1f - v) * 64f;
        const float r = 40f;
        float cx = Math.Clamp(px, r, 256f - r), cy = Math.Clamp(py, r, 128f - r);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
        var c = PomletArt.Mix(RainbowDayArt.Rainbow(0.02f + (u + 1f) * 0.36f), Color.White, 0.12f * Smooth(0f, 1f, v));
        c.A = Smooth(r + 0.5f, r - 1f, d);
        return c;
    });

    /// <summary>A white arrow pointing left, with a soft shadow.</summary>
    public static Sprite Back => back ??= new Sprite(Make(128, 128, "back arrow", BackPixel), name: "gatcha back arrow");

    [ProcessWide("pixels drawn from constants, the same for every host")]
    private static readonly Dictionary<string, byte[]> Drawn = new(StringComparer.Ordinal);

    // Pictures are drawn with u, v in [-1, 1], v up.
    private static Texture Make(int w, int h, string name, Func<float, float, Color> pixel)
    {
        byte[]? rgba;
        lock (Drawn)
        {
            if (!Drawn.TryGetValue(name, out rgba))
                Drawn[name] = rgba = ProceduralTextures.Build(w, h, (x, y) => pixel((x + 0.5f) / w * 2f - 1f, 1f - (y + 0.5f) / h * 2f)).Pixels;
        }
        return new Texture(w, h, rgba, "gatcha " + name);
    }

    private static float Smooth(float edge0, float edge1, float x) => PomletArt.Smooth(edge0, edge1, x);

    private static Color Mix(Color a, Color b, float t) => PomletArt.Mix(a, b, t);

    private static Color NichePixel(float u, float v)
    {
        // The arch: straight sides, a round top of the niche's half width; a distance, negative inside.
        float x = MathF.Abs(u), y = v;
        const float top = 0.55f;
        float d = y > top ? MathF.Sqrt(x * x * 1f + (y - top) * (y - top) * 4f) - 0.92f : MathF.Max(x - 0.92f, -0.98f - y);
        float alpha = Smooth(0.02f, -0.02f, d);
        if (alpha <= 0f) return new Color(1f, 1f, 1f, 0f);
        var inside = Mix(new Color(0.2f, 0.07f, 0.2f), new Color(0.5f, 0.22f, 0.42f), Smooth(0.9f, -0.9f, v));
        // The light falls in from the front: the sides are a little darker.
        inside = Mix(inside, new Color(0.14f, 0.05f, 0.14f), 0.35f * Smooth(0.4f, 0.9f, x));
        var frame = Mix(new Color(1f, 0.9f, 0.8f), Cream, Smooth(-1f, 1f, v));
        var c = Mix(inside, frame, Smooth(-0.07f, -0.04f, d));
        c.A = alpha;
        return c;
    }

    private static Color CounterPixel(float u, float v)
    {
        // Four boards across, their seams darker; a faint grain along them.
        float across = (u + 1f) * 2f;
        float seam = MathF.Abs(across - MathF.Round(across));
        var c = Mix(new Color(1f, 0.93f, 0.86f), new Color(0.98f, 0.88f, 0.8f), 0.5f + 0.5f * MathF.Sin(v * 9f + MathF.Floor(across) * 2.1f));
        c = Mix(c, new Color(0.86f, 0.7f, 0.66f), Smooth(0.04f, 0.01f, seam));
        return c;
    }

    private static Color WallPixel(float u, float v)
    {
        var top = new Color(0.55f, 0.36f, 0.66f);
        var bottom = new Color(0.98f, 0.66f, 0.72f);
        var c = Mix(bottom, top, Smooth(-1f, 1f, v));
        // Soft stripes, one light and one a little deeper.
        float stripe = 0.5f + 0.5f * MathF.Cos(u * MathF.PI * 6f);
        c = Mix(c, Mix(c, Color.White, 0.5f), 0.14f * Smooth(0.35f, 0.65f, stripe));
        // Light from the middle, where the machine stands; the corners fall off.
        float glowR = MathF.Sqrt(u * u * 0.8f + (v + 0.05f) * (v + 0.05f) * 0.45f);
        c = Mix(c, new Color(1f, 0.93f, 0.86f), 0.45f * Smooth(0.9f, 0f, glowR));
        c = Mix(c, new Color(0.2f, 0.08f, 0.28f), 0.35f * Smooth(0.7f, 1.4f, MathF.Sqrt(u * u + v * v * 0.6f)));
        // A garland of little lights hanging across the top of the wall.
        float sag = 0.6f - 0.08f * (1f - u * u);
        c = Mix(c, new Color(0.35f, 0.2f, 0.4f), 0.6f * Smooth(0.012f, 0.004f, MathF.Abs(v - sag)));
        float cell = (u + 1f) * 7f;
        // Round on the wall, which is 7 wide for 10 high: a unit of u is 0.7 of a unit of v.
        float bx = (cell - MathF.Floor(cell) - 0.5f) / 7f * 2f * 0.7f;
        float by = v - (sag - 0.035f);
        float bulb = MathF.Sqrt(bx * bx + by * by) * 3f;
        var light = RainbowDayArt.Rainbow(MathF.Floor(cell) * 0.17f);
        c = Mix(c, Mix(light, Color.White, 0.35f), 0.35f * Smooth(0.12f, 0.02f, bulb));
        c = Mix(c, Mix(light, Color.White, 0.5f), Smooth(0.028f, 0.018f, bulb));
        return c;
    }

    private static Color PricePixel(float u, float v, bool rainbow, bool free)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float alpha = Smooth(0.98f, 0.94f, r);
        if (alpha <= 0f)
        {
            float shadow = Smooth(1f, 0.9f, MathF.Sqrt(u * u + (v + 0.05f) * (v + 0.05f)));
            return new Color(0.2f, 0.05f, 0.2f, 0.3f * shadow);
        }
        float angle = MathF.Atan2(v, u) / MathF.Tau;
        // The ring: gold, or the rainbow; a darker groove inside it; the face in the middle.
        var ring = rainbow ? RainbowDayArt.Rainbow(angle + 0.1f) : Mix(RewardArt.DeepGold, RewardArt.Gold, Math.Clamp(0.5f + 0.6f * (v - u * 0.3f), 0f, 1f));
        var face = free ? Mix(new Color(0.2f, 0.66f, 0.55f), Mint, Math.Clamp(0.5f + 0.5f * v, 0f, 1f))
                        : Mix(new Color(0.78f, 0.26f, 0.46f), Candy, Math.Clamp(0.5f + 0.5f * v, 0f, 1f));
        var c = r > 0.76f ? ring : face;
        c = Mix(c, Shade(ring, 0.55f), Smooth(0.05f, 0.0f, MathF.Abs(r - 0.76f)));
        // Dots round the ring, as bulbs on a fair sign.
        float bulbs = MathF.Abs(((angle * 16f) % 1f + 1f) % 1f - 0.5f);
        float bulbR = MathF.Sqrt(bulbs * bulbs * 0.3f + (r - 0.87f) * (r - 0.87f) * 20f);
        c = Mix(c, new Color(1f, 0.98f, 0.88f), 0.9f * Smooth(0.2f, 0.1f, bulbR));
        c = free ? Gift(c, u, v) : Coin(c, u, v);
        // A shine over the upper left.
        float sx = (u + 0.35f) / 0.3f, sy = (v - 0.45f) / 0.14f;
        c = Mix(c, Color.White, 0.35f * Smooth(1f, 0.3f, MathF.Sqrt(sx * sx + sy * sy)));
        c.A = alpha;
        return c;
    }

    private static Color Coin(Color c, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.55f) return c;
        var gold = Mix(RewardArt.DeepGold, new Color(1f, 0.94f, 0.55f), Math.Clamp(0.5f + 0.8f * (v - u) * 0.6f, 0f, 1f));
        c = Mix(c, gold, Smooth(0.55f, 0.52f, r));
        c = Mix(c, Shade(RewardArt.DeepGold, 0.7f), 0.8f * Smooth(0.04f, 0.01f, MathF.Abs(r - 0.42f)));
        // A pomlet drop stamped on the coin: a round body and two eyes.
        float bx = u / 0.24f, by = (v + 0.04f) / 0.21f;
        float body = Smooth(1.05f, 0.95f, MathF.Sqrt(bx * bx + by * by));
        c = Mix(c, Shade(RewardArt.DeepGold, 0.78f), 0.8f * body);
        float eye = MathF.Min(MathF.Sqrt((u + 0.08f) * (u + 0.08f) + (v - 0.0f) * (v - 0.0f)), MathF.Sqrt((u - 0.08f) * (u - 0.08f) + v * v));
        c = Mix(c, Shade(RewardArt.DeepGold, 0.45f), Smooth(0.045f, 0.03f, eye) * body);
        return c;
    }

    private static Color Gift(Color c, float u, float v)
    {
        // A box with a ribbon cross and a bow on the lid.
        bool inBox = MathF.Abs(u) < 0.36f && v > -0.42f && v < 0.12f;
        bool inLid = MathF.Abs(u) < 0.42f && v >= 0.12f && v < 0.26f;
        var paper = new Color(1f, 0.97f, 0.9f);
        var ribbon = new Color(0.95f, 0.3f, 0.45f);
        if (inBox || inLid)
        {
            c = Mix(paper, Shade(paper, 0.85f), Smooth(0.1f, -0.4f, v));
            if (MathF.Abs(u) < 0.08f || inLid && v < 0.16f) c = ribbon;
        }
        // The bow: two loops above the lid.
        float l1 = MathF.Sqrt((u + 0.14f) * (u + 0.14f) / 0.02f + (v - 0.36f) * (v - 0.36f) / 0.008f);
        float l2 = MathF.Sqrt((u - 0.14f) * (u - 0.14f) / 0.02f + (v - 0.36f) * (v - 0.36f) / 0.008f);
        float bow = Smooth(1.05f, 0.9f, MathF.Min(l1, l2));
        c = Mix(c, ribbon, bow);
        return c;
    }

    private static Color BackPixel(float u, float v)
    {
        float d = Arrow(u, v);
        float shade = Arrow(u, v + 0.07f);
        var shadow = new Color(0.15f, 0.05f, 0.2f, 0.35f * Smooth(0.1f, 0f, shade));
        float alpha = Smooth(0.03f, -0.01f, d);
        if (alpha <= 0f) return shadow;
        var c = PomletArt.Mix(shadow, Color.White, alpha);
        c.A = MathF.Max(alpha, shadow.A);
        return c;
    }

    // A chunky arrow pointing left: a triangle head with its point at u = -0.62 and a shaft behind it; about a
    // distance, negative inside.
    private static float Arrow(float u, float v)
    {
        float head = MathF.Max(MathF.Abs(v) - 0.9f * (u + 0.62f), u + 0.02f);
        float shaft = MathF.Max(MathF.Abs(v) - 0.15f, MathF.Max(-(u + 0.1f), u - 0.6f));
        return MathF.Min(head, shaft);
    }

    private static Color Shade(Color c, float k) => PomletArt.Shade(c, k);
}
