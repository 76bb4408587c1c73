using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.game.ui;

/// <summary>
/// The run overlays' pictures, drawn once per program: the pause glyph and its button's disc, the restart and
/// home glyphs, the steering hand, the dot of the hint's arc, the countdown's ring and the power icons.
/// </summary>
public static class RunUiArt
{
    private static readonly Dictionary<string, Sprite> made = new();

    static RunUiArt() => EngineHost.RegisterReset(made.Clear);

    public static Sprite Pause => Icon("pause", static (u, v) => MathF.Min(Box(u, v, -0.22f, 0f, 0.11f, 0.42f, 0.08f), Box(u, v, 0.22f, 0f, 0.11f, 0.42f, 0.08f)));

    /// <summary>A round arrow, nearly a full turn, its head at the top right.</summary>
    public static Sprite Restart => Icon("restart", RestartSdf);

    public static Sprite Home => Icon("home", static (u, v) => MathF.Min(
        Box(u, v, 0f, -0.2f, 0.34f, 0.28f, 0.05f),
        MathF.Max(v - 0.5f - 0.05f, MathF.Max(-(v - 0.02f), MathF.Abs(u) * 1.05f + (v - 0.5f)))) - 0.02f);

    public static Sprite Play => Icon("play", static (u, v) => MathF.Max(MathF.Abs(v) * 1.15f + (u - 0.05f) * 0.6f - 0.42f, -(u + 0.38f)) - 0.03f);

    /// <summary>A soft white disc with a lighter crown, tinted by the image's colour.</summary>
    public static Sprite Disc => Coloured("disc", 128, static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = PomletArt.Smooth(0.985f, 0.95f, r);
        float light = 0.84f + 0.16f * Math.Clamp(v + 0.3f, 0f, 1f);
        return new Color(light, light, light, a);
    });

    /// <summary>A thick white ring for the countdown.</summary>
    public static Sprite Ring => Coloured("ring", 256, static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = PomletArt.Smooth(0.8f, 0.82f, r) * PomletArt.Smooth(0.985f, 0.965f, r);
        return new Color(1f, 1f, 1f, a);
    });

    /// <summary>One soft round dot of the hint's arc.</summary>
    public static Sprite Dot => Coloured("dot", 32, static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        return new Color(1f, 1f, 1f, PomletArt.Smooth(0.95f, 0.7f, r));
    });

    /// <summary>A pointing hand seen from above, its finger up, in white with a dark edge.</summary>
    public static Sprite Hand => Coloured("hand", 192, HandPixel);

    /// <summary>A coin with a plus: more gold in the tubes.</summary>
    public static Sprite GoldMore => Coloured("gold more", 96, static (u, v) => Badge(u, v, new Color(0.3f, 0.78f, 0.45f),
        MathF.Min(Box(u, v, 0f, 0f, 0.42f, 0.1f, 0.05f), Box(u, v, 0f, 0f, 0.1f, 0.42f, 0.05f))));

    /// <summary>A badge with a times-two: each coin counts twice.</summary>
    public static Sprite GoldTwice => Coloured("gold twice", 96, static (u, v) => Badge(u, v, new Color(0.95f, 0.45f, 0.2f),
        MathF.Min(Segment(u, v, -0.34f, -0.34f, 0.34f, 0.34f), Segment(u, v, -0.34f, 0.34f, 0.34f, -0.34f)) - 0.1f));

    private static Color Badge(float u, float v, Color color, float glyph)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float disc = PomletArt.Smooth(0.97f, 0.92f, r);
        float rim = PomletArt.Smooth(0.78f, 0.82f, r) * disc;
        float white = PomletArt.Smooth(0.03f, -0.03f, glyph);
        var c = Color.Lerp(color, PomletArt.Shade(color, 0.6f), rim);
        c = Color.Lerp(c, Color.White, white);
        c.A = disc;
        return c;
    }

    private static float RestartSdf(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        // The ring, open between about 20 and 80 degrees.
        float ring = MathF.Abs(r - 0.4f) - 0.1f;
        float open = angle > 0.35f && angle < 1.35f ? 1f : -1f;
        ring = MathF.Max(ring, open * 0.5f);
        // The arrow's head at the ring's upper end, pointing along the turn.
        float hx = 0.4f * MathF.Cos(1.35f), hy = 0.4f * MathF.Sin(1.35f);
        float head = Triangle(u, v, hx - 0.24f, hy - 0.02f, hx + 0.2f, hy - 0.2f, hx + 0.14f, hy + 0.22f);
        return MathF.Min(ring, head);
    }

    private static Color HandPixel(float u, float v)
    {
        // The pointing finger up, the fist under it with the folded fingers' knuckles, the thumb along its left.
        float finger = Box(u, v, -0.12f, 0.28f, 0.12f, 0.42f, 0.12f);
        float fist = Box(u, v, 0.06f, -0.42f, 0.34f, 0.32f, 0.2f);
        float knuckles = MathF.Min(Circle(u, v, 0.1f, -0.1f, 0.11f), Circle(u, v, 0.3f, -0.14f, 0.1f));
        float thumb = Segment(u, v, -0.22f, -0.5f, -0.4f, -0.16f) - 0.11f;
        float shape = MathF.Min(MathF.Min(finger, fist), MathF.Min(knuckles, thumb));
        // The creases between the folded fingers and along the thumb, as thin ink lines inside.
        float crease = MathF.Min(MathF.Min(Segment(u, v, 0.2f, -0.18f, 0.2f, -0.34f), Segment(u, v, -0.01f, -0.16f, -0.01f, -0.3f)),
            Segment(u, v, -0.27f, -0.22f, -0.12f, -0.4f)) - 0.012f;
        float edge = PomletArt.Smooth(0.02f, -0.01f, shape);
        float inside = PomletArt.Smooth(-0.035f, -0.06f, shape) * PomletArt.Smooth(-0.012f, 0.012f, crease);
        float nail = PomletArt.Smooth(0.015f, -0.015f, Box(u, v, -0.12f, 0.56f, 0.06f, 0.08f, 0.06f));
        float shadow = 0.35f * PomletArt.Smooth(0.08f, -0.02f, MathF.Min(Box(u - 0.06f, v + 0.08f, -0.12f, 0.28f, 0.12f, 0.42f, 0.12f), Box(u - 0.06f, v + 0.08f, 0.06f, -0.42f, 0.36f, 0.34f, 0.22f)));
        float a = MathF.Max(edge, shadow);
        if (a <= 0f) return new Color(0f, 0f, 0f, 0f);
        var ink = new Color(0.3f, 0.16f, 0.36f);
        var skin = Color.Lerp(new Color(1f, 0.9f, 0.84f), Color.White, Math.Clamp(v + 0.4f, 0f, 1f));
        skin = Color.Lerp(skin, new Color(1f, 0.78f, 0.82f), nail * 0.8f);
        var c = edge > 0f ? Color.Lerp(ink, skin, inside) : new Color(0.1f, 0.05f, 0.15f);
        c.A = edge > 0f ? edge : shadow;
        return c;
    }

    private static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    private static Sprite Icon(string name, Func<float, float, float> sdf) => Coloured("icon " + name, 128, (u, v) =>
    {
        const float aa = 0.025f;
        float d = sdf(u, v);
        float fill = PomletArt.Smooth(aa, -aa, d);
        float shadow = 0.3f * PomletArt.Smooth(0.09f, -0.03f, sdf(u, v + 0.07f));
        float a = fill + shadow * (1f - fill);
        if (a <= 0f) return new Color(0f, 0f, 0f, 0f);
        float white = fill / a;
        return new Color(white, white, white, a);
    });

    private static Sprite Coloured(string name, int size, Func<float, float, Color> pixel)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var sprite)) return sprite;
            return made[name] = RewardArt.Make(size, size, "run " + name, pixel);
        }
    }

    // ---------------------------------------------------------------- shapes (signed distances: negative inside)

    private static float Box(float u, float v, float cx, float cy, float hx, float hy, float round)
    {
        float qx = MathF.Abs(u - cx) - hx + round, qy = MathF.Abs(v - cy) - hy + round;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    private static float Segment(float u, float v, float ax, float ay, float bx, float by)
    {
        float px = u - ax, py = v - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    private static float Triangle(float u, float v, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // Inside when on the same side of all three edges.
        static float Edge(float u, float v, float x0, float y0, float x1, float y1)
        {
            float ex = x1 - x0, ey = y1 - y0;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            return ((u - x0) * ey - (v - y0) * ex) / len;
        }
        float e0 = Edge(u, v, ax, ay, bx, by), e1 = Edge(u, v, bx, by, cx, cy), e2 = Edge(u, v, cx, cy, ax, ay);
        float s = Edge(cx, cy, ax, ay, bx, by) > 0f ? 1f : -1f;
        return -MathF.Min(MathF.Min(e0 * s, e1 * s), e2 * s);
    }
}
