using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.rewards.skin;

/// <summary>
/// The pictures of the skin reward popup, drawn once per process: a soft glow, rainbow rays and a rainbow ring,
/// a spark, a piece of confetti and the back arrow.
/// </summary>
public static class SkinRewardArt
{
    private static Sprite? glow, rainbowRays, rainbowRing, spark, confetti, arrow;

    static SkinRewardArt() => EngineHost.RegisterReset(() => glow = rainbowRays = rainbowRing = spark = confetti = arrow = null);

    /// <summary>A white glow, bright in the middle and fading to nothing at the edge; tint it.</summary>
    public static Sprite Glow => glow ??= Make(256, 256, "glow", static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = PomletArt.Smooth(1f, 0f, r);
        return new Color(1f, 1f, 1f, a * a);
    });

    /// <summary>Sixteen rays from the middle, each a colour of the rainbow, fading out towards the edge.</summary>
    public static Sprite RainbowRays => rainbowRays ??= Make(512, 512, "rainbow rays", static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        float turn = (angle / MathF.Tau + 1f) % 1f;
        float wedge = 0.5f + 0.5f * MathF.Cos(angle * 16f);
        float ray = PomletArt.Smooth(0.3f, 0.8f, wedge);
        float fade = PomletArt.Smooth(1f, 0.1f, r);
        var c = Color.FromHsv(MathF.Floor(turn * 16f + 0.5f) / 16f % 1f, 0.55f, 1f);
        c.A = Math.Clamp(ray * fade * 0.75f + 0.3f * PomletArt.Smooth(0.5f, 0f, r), 0f, 1f);
        return c;
    });

    /// <summary>A ring in the rainbow's bands, soft on both edges.</summary>
    public static Sprite RainbowRing => rainbowRing ??= Make(512, 512, "rainbow ring", static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        const float inner = 0.62f, outer = 0.96f;
        if (r < inner - 0.02f || r > outer + 0.02f) return new Color(0f, 0f, 0f, 0f);
        float band = Math.Clamp((outer - r) / (outer - inner), 0f, 1f);
        var c = Color.FromHsv(band * 0.82f, 0.7f, 1f);
        c.A = PomletArt.Smooth(inner - 0.02f, inner + 0.02f, r) * PomletArt.Smooth(outer + 0.02f, outer - 0.02f, r);
        return c;
    });

    /// <summary>A small round spark with a bright core.</summary>
    public static Sprite Spark => spark ??= Make(64, 64, "spark", static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        return new Color(1f, 1f, 1f, Math.Clamp(PomletArt.Smooth(1f, 0f, r) * 0.7f + PomletArt.Smooth(0.35f, 0.15f, r), 0f, 1f));
    });

    /// <summary>A rounded strip of paper, white so that it can be tinted.</summary>
    public static Sprite Confetti => confetti ??= Make(32, 64, "confetti", static (u, v) =>
    {
        float x = MathF.Max(MathF.Abs(u) - 0.55f, 0f), y = MathF.Max(MathF.Abs(v) - 0.75f, 0f);
        float d = MathF.Sqrt(x * x + y * y);
        float shade = 0.85f + 0.15f * (1f - MathF.Abs(u));
        return new Color(shade, shade, shade, PomletArt.Smooth(0.25f, 0.15f, d));
    });

    /// <summary>A white arrow pointing left, for the back button.</summary>
    public static Sprite Arrow => arrow ??= Make(128, 128, "arrow", static (u, v) =>
    {
        // A chevron head and a shaft, drawn as distances to three segments.
        float head1 = Segment(u, v, -0.55f, 0f, 0.02f, 0.5f);
        float head2 = Segment(u, v, -0.55f, 0f, 0.02f, -0.5f);
        float shaft = Segment(u, v, -0.5f, 0f, 0.6f, 0f);
        float d = MathF.Min(shaft, MathF.Min(head1, head2));
        return new Color(1f, 1f, 1f, PomletArt.Smooth(0.15f, 0.11f, d));
    });

    /// <summary>The distance from a point to a segment, for drawing strokes.</summary>
    internal static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - (ax + dx * t), ey = py - (ay + dy * t);
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    private static Sprite Make(int w, int h, string name, Func<float, float, Color> pixel) => RewardArt.Make(w, h, "skin " + name, pixel);
}
