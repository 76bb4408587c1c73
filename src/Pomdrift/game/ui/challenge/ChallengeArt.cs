using engine;
using engine.ui;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;

namespace pomdrift.game.ui;

/// <summary>
/// The pictures of the challenge screens, drawn once per process: the glyphs of the offer's three buttons (play,
/// an advertisement, a clock), the trophy of a won challenge and the cracked star of a lost one.
/// </summary>
public static class ChallengeArt
{
    public static readonly Color Gold = RewardArt.Gold;
    public static readonly Color Violet = new(0.45f, 0.28f, 0.85f);

    private static Sprite? play, ad, clock, trophy, crackedStar, disc;

    static ChallengeArt() => EngineHost.RegisterReset(() => play = ad = clock = trophy = crackedStar = disc = null);

    /// <summary>A white disc with a soft edge, to put a glyph on.</summary>
    public static Sprite Disc => disc ??= Make(128, 128, "disc", static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float shade = 1f - 0.12f * Math.Clamp(0.5f - 0.5f * v, 0f, 1f);
        return new Color(shade, shade, shade, PomletArt.Smooth(0.97f, 0.92f, r));
    });

    /// <summary>A white triangle pointing right, with rounded corners.</summary>
    public static Sprite Play => play ??= Make(128, 128, "play", static (u, v) =>
    {
        // Inside the three edges of a triangle, blurred a little at its border.
        float d = MathF.Max(MathF.Max(-(u + 0.45f), 0.894f * (u - 0.55f) + 0.447f * v * 2f), 0.894f * (u - 0.55f) - 0.447f * v * 2f);
        return new Color(1f, 1f, 1f, PomletArt.Smooth(0.04f, -0.02f, d));
    });

    /// <summary>A little screen on its foot, with a play mark: watch an advertisement.</summary>
    public static Sprite Ad => ad ??= Make(128, 128, "ad", static (u, v) =>
    {
        float sx = MathF.Max(MathF.Abs(u) - 0.62f, 0f), sy = MathF.Max(MathF.Abs(v - 0.1f) - 0.38f, 0f);
        float screen = PomletArt.Smooth(0.16f, 0.1f, MathF.Sqrt(sx * sx + sy * sy));
        float inner = PomletArt.Smooth(0.02f, -0.02f, MathF.Max(MathF.Abs(u) - 0.55f, MathF.Abs(v - 0.1f) - 0.3f));
        float foot = PomletArt.Smooth(0.04f, 0f, MathF.Max(MathF.Abs(u) - 0.3f, MathF.Abs(v + 0.62f) - 0.06f));
        float tri = MathF.Max(MathF.Max(-(u + 0.15f), 0.894f * (u - 0.25f) + 0.447f * (v - 0.1f) * 2f), 0.894f * (u - 0.25f) - 0.447f * (v - 0.1f) * 2f);
        float mark = PomletArt.Smooth(0.03f, -0.02f, tri);
        float a = MathF.Max(screen * (1f - inner) + mark * inner, foot);
        return new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f));
    });

    /// <summary>A clock face with its two hands.</summary>
    public static Sprite Clock => clock ??= Make(128, 128, "clock", static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float ring = PomletArt.Smooth(0.14f, 0.09f, MathF.Abs(r - 0.72f));
        float hour = SkinRewardArt.Segment(u, v, 0f, 0f, 0.32f, 0.18f);
        float minute = SkinRewardArt.Segment(u, v, 0f, 0f, 0f, 0.52f);
        float hands = PomletArt.Smooth(0.11f, 0.07f, MathF.Min(hour, minute));
        float dot = PomletArt.Smooth(0.14f, 0.1f, r);
        return new Color(1f, 1f, 1f, Math.Clamp(MathF.Max(MathF.Max(ring, hands), dot), 0f, 1f));
    });

    /// <summary>A gold cup with two handles on a stepped foot, lit from the upper left.</summary>
    public static Sprite Trophy => trophy ??= Make(256, 256, "trophy", static (u, v) =>
    {
        // The bowl: a half-ellipse under a straight rim.
        float bowl = v > 0.72f ? 0f : PomletArt.Smooth(1.02f, 0.98f, MathF.Sqrt(u * u / 0.36f + (v - 0.72f) * (v - 0.72f) / 0.72f));
        bowl *= PomletArt.Smooth(0.74f, 0.7f, v);
        float handleL = PomletArt.Smooth(0.08f, 0.04f, MathF.Abs(MathF.Sqrt((u + 0.55f) * (u + 0.55f) + (v - 0.4f) * (v - 0.4f)) - 0.2f)) * (u < -0.5f ? 1f : 0f);
        float handleR = PomletArt.Smooth(0.08f, 0.04f, MathF.Abs(MathF.Sqrt((u - 0.55f) * (u - 0.55f) + (v - 0.4f) * (v - 0.4f)) - 0.2f)) * (u > 0.5f ? 1f : 0f);
        float stem = PomletArt.Smooth(0.02f, 0f, MathF.Max(MathF.Abs(u) - 0.1f + 0.08f * (v + 0.2f), MathF.Abs(v + 0.35f) - 0.25f));
        float foot = PomletArt.Smooth(0.02f, 0f, MathF.Max(MathF.Abs(u) - 0.42f, MathF.Abs(v + 0.72f) - 0.12f));
        float plinth = PomletArt.Smooth(0.02f, 0f, MathF.Max(MathF.Abs(u) - 0.3f, MathF.Abs(v + 0.56f) - 0.06f));
        float a = Math.Clamp(MathF.Max(MathF.Max(MathF.Max(bowl, handleL + handleR), stem), MathF.Max(foot, plinth)), 0f, 1f);
        if (a <= 0f) return new Color(0f, 0f, 0f, 0f);
        float light = Math.Clamp(0.55f - 0.55f * u + 0.25f * v, 0f, 1f);
        var c = PomletArt.Mix(RewardArt.DeepGold, new Color(1f, 0.95f, 0.55f), light);
        // A shine down the bowl and a dark edge on the foot.
        float sx = (u + 0.28f) / 0.08f, sy = (v - 0.35f) / 0.28f;
        c = PomletArt.Mix(c, Color.White, 0.7f * PomletArt.Smooth(1f, 0.3f, MathF.Sqrt(sx * sx + sy * sy)));
        if (foot > 0.5f) c = PomletArt.Shade(c, 0.82f);
        c.A = a;
        return c;
    });

    /// <summary>A grey star split by a crack.</summary>
    public static Sprite CrackedStar => crackedStar ??= Make(256, 256, "cracked star", static (u, v) =>
    {
        // The crack zigzags down the middle; each half leans away from it a little.
        float crackX = 0.06f * MathF.Sin(v * 9f) + 0.04f * v;
        float side = u < crackX ? -1f : 1f;
        float tilt = side * 0.09f;
        float x = (u - side * 0.06f) * MathF.Cos(tilt) + (v + 0.9f) * MathF.Sin(tilt);
        float y = (v + 0.9f) * MathF.Cos(tilt) - (u - side * 0.06f) * MathF.Sin(tilt) - 0.9f;
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(x, y);
        float swing = 0.5f + 0.5f * MathF.Cos(angle * 5f);
        float edge = 0.5f + 0.42f * MathF.Pow(swing, 1.6f);
        float alpha = PomletArt.Smooth(edge + 0.02f, edge - 0.02f, r);
        alpha *= PomletArt.Smooth(0.01f, 0.035f, MathF.Abs(u - crackX));
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        float light = Math.Clamp(0.55f - 0.4f * x + 0.45f * y, 0f, 1f);
        var c = PomletArt.Mix(new Color(0.38f, 0.4f, 0.55f), new Color(0.8f, 0.82f, 0.94f), light);
        c = PomletArt.Mix(c, new Color(0.25f, 0.26f, 0.38f), PomletArt.Smooth(edge - 0.07f, edge - 0.02f, r));
        c.A = alpha;
        return c;
    });

    private static Sprite Make(int w, int h, string name, Func<float, float, Color> pixel) => RewardArt.Make(w, h, "challenge " + name, pixel);
}
