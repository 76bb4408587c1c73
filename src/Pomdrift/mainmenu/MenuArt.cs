using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.mainmenu;

/// <summary>
/// The pictures of the menus, drawn once per run and kept: white icons with a soft drop shadow that sit on the
/// candy buttons (gear, speaker levels, vibration, globe, note, play, check), and coloured badges (the small lucky
/// wheel, the mark of something new).
/// </summary>
public static class MenuArt
{
    private static readonly Dictionary<string, Sprite> made = new(StringComparer.Ordinal);

    static MenuArt() => EngineHost.RegisterReset(made.Clear);

    public static Sprite Gear => Icon("gear", GearSdf);

    /// <summary>A speaker with 0 to 3 waves; muted, a cross instead of waves.</summary>
    public static Sprite Speaker(int waves) => Icon("speaker " + waves, (u, v) => SpeakerSdf(u, v, waves));

    public static Sprite Vibration(bool on) => Icon(on ? "vibration on" : "vibration off", (u, v) => VibrationSdf(u, v, on));

    public static Sprite Globe => Icon("globe", GlobeSdf);

    public static Sprite Note => Icon("note", NoteSdf);

    public static Sprite Play => Icon("play", static (u, v) => Triangle(u + 0.1f, v, 0.5f));

    public static Sprite Check => Icon("check", static (u, v) => MathF.Min(Segment(u, v, -0.5f, 0.02f, -0.14f, -0.36f), Segment(u, v, -0.14f, -0.36f, 0.52f, 0.42f)) - 0.11f);

    public static Sprite Back => Icon("back", static (u, v) => MathF.Min(Segment(u, v, -0.35f, 0f, 0.1f, 0.42f), MathF.Min(Segment(u, v, -0.35f, 0f, 0.1f, -0.42f), Segment(u, v, -0.3f, 0f, 0.45f, 0f))) - 0.1f);

    /// <summary>A little lucky wheel: coloured sectors in a gold rim, a red pointer on top.</summary>
    public static Sprite Wheel => Coloured("wheel", 128, WheelPixel);

    /// <summary>A red badge with an exclamation mark.</summary>
    public static Sprite NewMark => Coloured("new mark", 64, NewMarkPixel);

    private static Sprite Icon(string name, Func<float, float, float> sdf) => Coloured("icon " + name, 128, (u, v) => IconPixel(sdf, u, v));

    private static Sprite Coloured(string name, int size, Func<float, float, Color> pixel)
    {
        if (made.TryGetValue(name, out var sprite)) return sprite;
        return made[name] = RewardArt.Make(size, size, "menu " + name, pixel);
    }

    // White where the shape is, over a soft shadow dropped below it; u, v in [-1, 1], v up.
    private static Color IconPixel(Func<float, float, float> sdf, float u, float v)
    {
        const float aa = 0.025f;
        float fill = PomletArt.Smooth(aa, -aa, sdf(u, v));
        float shadow = 0.3f * PomletArt.Smooth(0.09f, -0.03f, sdf(u, v + 0.07f));
        float a = fill + shadow * (1f - fill);
        if (a <= 0f) return new Color(0f, 0f, 0f, 0f);
        float white = fill / a;
        var c = new Color(white, white, white, a);
        // A faint warm shade at the bottom of the glyph, so it does not read flat.
        float shade = 0.12f * Math.Clamp(-v, 0f, 1f) * white;
        c.R -= shade * 0.6f;
        c.G -= shade * 0.7f;
        c.B -= shade * 0.4f;
        return c;
    }

    // ---------------------------------------------------------------- shapes (signed distances: negative inside)

    private static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    private static float Segment(float u, float v, float ax, float ay, float bx, float by)
    {
        float px = u - ax, py = v - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    private static float Box(float u, float v, float cx, float cy, float hx, float hy, float round)
    {
        float qx = MathF.Abs(u - cx) - hx + round, qy = MathF.Abs(v - cy) - hy + round;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    // A rounded triangle pointing right, of circumradius r.
    private static float Triangle(float u, float v, float r)
    {
        float d = float.MinValue;
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI + i * MathF.Tau / 3f;
            d = MathF.Max(d, u * MathF.Cos(a) + v * MathF.Sin(a) - r * 0.5f);
        }
        return d - 0.06f;
    }

    private static float GearSdf(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        // Eight teeth: the rim's radius steps up where the cosine of eight times the angle is high.
        float tooth = PomletArt.Smooth(0.2f, 0.5f, MathF.Cos(angle * 8f));
        float outer = r - (0.5f + 0.17f * tooth);
        return MathF.Max(outer, 0.2f - r);
    }

    private static float SpeakerSdf(float u, float v, int waves)
    {
        float body = Box(u, v, -0.52f, 0f, 0.13f, 0.2f, 0.04f);
        // The cone widens from the body to its mouth.
        float t = Math.Clamp((u + 0.42f) / 0.34f, 0f, 1f);
        float half = 0.2f + 0.26f * t;
        float cone = MathF.Max(MathF.Max(MathF.Abs(v) - half, u - (-0.08f)), -0.42f - u);
        float d = MathF.Min(body, cone);
        if (waves <= 0)
            return MathF.Min(d, MathF.Min(Segment(u, v, 0.18f, -0.22f, 0.62f, 0.22f), Segment(u, v, 0.18f, 0.22f, 0.62f, -0.22f)) - 0.08f);
        for (int i = 0; i < waves; i++)
        {
            float radius = 0.26f + 0.22f * i;
            float px = u + 0.08f;
            float len = MathF.Sqrt(px * px + v * v);
            float arc = MathF.Abs(len - radius) - 0.065f;
            // Only the part in front of the speaker, within 50 degrees of its axis.
            float cut = (MathF.Abs(MathF.Atan2(v, px)) - 0.87f) * len;
            d = MathF.Min(d, MathF.Max(arc, cut));
        }
        return d;
    }

    private static float VibrationSdf(float u, float v, bool on)
    {
        float outer = Box(u, v, 0f, 0f, 0.27f, 0.5f, 0.1f);
        float screen = Box(u, v, 0f, 0.03f, 0.17f, 0.34f, 0.04f);
        float phone = MathF.Max(outer, -screen);
        phone = MathF.Min(phone, Circle(u, v, 0f, -0.42f, 0.04f));
        if (!on)
        {
            // A slash across, with a gap cut into the phone along it.
            float slash = Segment(u, v, -0.6f, 0.6f, 0.6f, -0.6f);
            return MathF.Min(MathF.Max(phone, -(slash - 0.13f)), slash - 0.065f);
        }
        float d = phone;
        for (int side = -1; side <= 1; side += 2)
        {
            d = MathF.Min(d, Segment(u, v, side * 0.44f, -0.22f, side * 0.44f, 0.22f) - 0.05f);
            d = MathF.Min(d, Segment(u, v, side * 0.6f, -0.12f, side * 0.6f, 0.12f) - 0.05f);
        }
        return d;
    }

    private static float GlobeSdf(float u, float v)
    {
        const float r = 0.6f, t = 0.055f;
        float len = MathF.Sqrt(u * u + v * v);
        float d = MathF.Abs(len - r) - t;
        // The meridian: a narrower ellipse through the poles.
        float m = MathF.Sqrt(u / 0.42f * (u / 0.42f) + v / r * (v / r)) * r;
        d = MathF.Min(d, MathF.Abs(m - r) - t * 0.85f);
        d = MathF.Min(d, MathF.Abs(u) - t * 0.8f);
        d = MathF.Min(d, MathF.Abs(v) - t * 0.8f);
        d = MathF.Min(d, MathF.Abs(MathF.Abs(v) - 0.32f) - t * 0.7f);
        return MathF.Max(d, len - r - t);
    }

    private static float NoteSdf(float u, float v)
    {
        // The head: a tilted ellipse.
        const float cos = 0.94f, sin = 0.34f;
        float hx = u + 0.2f, hy = v + 0.4f;
        float x = hx * cos + hy * sin, y = -hx * sin + hy * cos;
        float head = (MathF.Sqrt(x / 0.24f * (x / 0.24f) + y / 0.17f * (y / 0.17f)) - 1f) * 0.17f;
        float stem = Segment(u, v, 0.02f, -0.38f, 0.02f, 0.56f) - 0.055f;
        float flag = Segment(u, v, 0.02f, 0.56f, 0.38f, 0.22f) - 0.065f;
        return MathF.Min(head, MathF.Min(stem, flag));
    }

    // ---------------------------------------------------------------- coloured badges

    private static Color WheelPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + (v + 0.06f) * (v + 0.06f));
        float angle = MathF.Atan2(v + 0.06f, u);
        var c = new Color(0f, 0f, 0f, 0f);
        float disc = PomletArt.Smooth(0.8f, 0.77f, r);
        if (disc > 0f)
        {
            var sectors = new[] { new Color(0.96f, 0.42f, 0.55f), new Color(0.45f, 0.7f, 1f), new Color(1f, 0.72f, 0.3f), new Color(0.45f, 0.85f, 0.62f) };
            int s = (int)MathF.Floor((angle + MathF.PI) / (MathF.Tau / 8f)) % 8;
            c = sectors[s % 4];
            // Thin white spokes between the sectors, a gold rim and a hub.
            float spoke = MathF.Abs(MathF.Sin(angle * 4f)) * r;
            c = PomletArt.Mix(c, Color.White, PomletArt.Smooth(0.04f, 0.015f, spoke));
            c = PomletArt.Mix(c, RewardArt.Gold, PomletArt.Smooth(0.62f, 0.66f, r));
            c = PomletArt.Mix(c, RewardArt.DeepGold, PomletArt.Smooth(0.72f, 0.78f, r));
            c = PomletArt.Mix(c, RewardArt.Gold, PomletArt.Smooth(0.2f, 0.17f, r));
            c.A = disc;
        }
        // The pointer over the top of the rim.
        float py = v - 0.72f;
        float width = 0.16f * Math.Clamp((0.22f - py) / 0.3f, 0f, 1f);
        float pointer = PomletArt.Smooth(0.015f, -0.015f, MathF.Max(MathF.Abs(u) - width, MathF.Max(py - 0.2f, -0.08f - py)));
        return PomletArt.Mix(c, new Color(0.9f, 0.2f, 0.3f), pointer) with { A = MathF.Max(c.A, pointer) };
    }

    private static Color NewMarkPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float alpha = PomletArt.Smooth(0.95f, 0.88f, r);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        var c = PomletArt.Mix(new Color(0.8f, 0.1f, 0.2f), new Color(1f, 0.35f, 0.4f), Math.Clamp(0.5f + 0.6f * v, 0f, 1f));
        c = PomletArt.Mix(c, Color.White, PomletArt.Smooth(0.85f, 0.9f, r));
        float bar = Box(u, v, 0f, 0.18f, 0.09f, 0.34f, 0.08f);
        float dot = Circle(u, v, 0f, -0.42f, 0.1f);
        c = PomletArt.Mix(c, Color.White, PomletArt.Smooth(0.03f, -0.03f, MathF.Min(bar, dot)));
        c.A = alpha;
        return c;
    }
}
