using engine;
using pomdrift.rewards.gold;

namespace pomdrift.menu.environment;

/// <summary>
/// The pictures of the menu scene's backdrop, drawn once per run and kept: the sky with the sun's glow, puffy clouds,
/// two rows of rolling hills, the floor's soft light and the creature's shadow.
/// </summary>
public static class MenuEnvArt
{
    public static readonly Color SkyTop = new(0.45f, 0.62f, 0.98f);
    public static readonly Color SkyMiddle = new(0.78f, 0.72f, 0.98f);
    public static readonly Color Haze = new(1f, 0.84f, 0.87f);
    public static readonly Color FarHills = new(0.66f, 0.62f, 0.93f);
    public static readonly Color NearHills = new(0.5f, 0.84f, 0.7f);
    public static readonly Color Floor = new(1f, 0.9f, 0.86f);

    private static Texture? sky, glow, cloud, farHills, nearHills, floor, shadow;

    static MenuEnvArt() => EngineHost.RegisterReset(() => sky = glow = cloud = farHills = nearHills = floor = shadow = null);

    /// <summary>From deep blue at the top through lilac to a pink haze at the horizon.</summary>
    public static Texture Sky => sky ??= Texture("sky", 8, 256, static (u, v) =>
    {
        float t = (v + 1f) * 0.5f;
        return t > 0.45f ? PomletArt.Mix(SkyMiddle, SkyTop, PomletArt.Smooth(0.45f, 1f, t)) : PomletArt.Mix(Haze, SkyMiddle, PomletArt.Smooth(0.1f, 0.45f, t));
    });

    /// <summary>The sun's warm glow, fading out from its middle.</summary>
    public static Texture Glow => glow ??= Texture("glow", 128, 128, static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = 0.9f * PomletArt.Smooth(0.35f, 0.2f, r) + 0.45f * PomletArt.Smooth(1f, 0.3f, r);
        return new Color(1f, 0.97f, 0.86f, Math.Clamp(a, 0f, 1f));
    });

    /// <summary>A puffy cloud: round lobes on a flat bottom, white with a lilac shade underneath.</summary>
    public static Texture Cloud => cloud ??= Texture("cloud", 256, 128, static (u, v) =>
    {
        float d = MathF.Min(MathF.Min(Lobe(u, v, -0.5f, -0.2f, 0.42f), Lobe(u, v, 0.05f, 0.05f, 0.58f)), Lobe(u, v, 0.55f, -0.15f, 0.4f));
        d = MathF.Max(d, -0.55f - v);
        float a = PomletArt.Smooth(0.04f, -0.04f, d);
        if (a <= 0f) return new Color(1f, 1f, 1f, 0f);
        var c = PomletArt.Mix(new Color(0.86f, 0.82f, 0.98f), Color.White, PomletArt.Smooth(-0.5f, 0.3f, v));
        return c with { A = a * 0.95f };
    });

    public static Texture FarHillsLayer => farHills ??= Hills("far hills", FarHills, PomletArt.Mix(FarHills, Haze, 0.55f), 3.1f, 0.22f, 0.4f);

    // Its foot has the floor's far colour, so that the floor runs into it without a seam.
    public static Texture NearHillsLayer => nearHills ??= Hills("near hills", PomletArt.Mix(NearHills, Color.White, 0.12f), NearHills, 2.2f, 0.3f, 1.7f);

    /// <summary>The floor: bright under the creature, fading to the haze of the horizon.</summary>
    public static Texture FloorLight => floor ??= Texture("floor", 256, 256, static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        return PomletArt.Mix(new Color(1f, 0.95f, 0.93f), NearHills, PomletArt.Smooth(0.05f, 0.7f, r));
    });

    /// <summary>A soft dark ellipse for under the creature.</summary>
    public static Texture Shadow => shadow ??= Texture("shadow", 128, 128, static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        return new Color(0.18f, 0.06f, 0.24f, 0.85f * PomletArt.Smooth(1f, 0.15f, r));
    });

    private static float Lobe(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy) * 1.6f) - r;

    // A row of rolling hills: a wavy ridge over a body that darkens a little towards the bottom.
    private static Texture Hills(string name, Color top, Color bottom, float waves, float height, float phase) => Texture(name, 512, 128, (u, v) =>
    {
        float x = u * MathF.PI;
        float ridge = 0.35f + height * (0.55f * MathF.Sin(x * waves + phase) + 0.3f * MathF.Sin(x * waves * 2.3f + phase * 2f) + 0.15f * MathF.Sin(x * waves * 5.1f));
        float a = PomletArt.Smooth(ridge + 0.02f, ridge - 0.02f, v);
        if (a <= 0f) return new Color(1f, 1f, 1f, 0f);
        var c = PomletArt.Mix(bottom, top, PomletArt.Smooth(-0.2f, ridge, v));
        // A lighter rim along the ridge, where the sun catches it.
        c = PomletArt.Mix(c, Color.White, 0.25f * PomletArt.Smooth(ridge - 0.08f, ridge - 0.01f, v));
        return c with { A = a };
    });

    private static Texture Texture(string name, int w, int h, Func<float, float, Color> pixel) =>
        RewardArt.Make(w, h, "menu env " + name, pixel).Texture;
}
