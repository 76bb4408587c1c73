using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.game.revive;

/// <summary>The revive offer's pictures: the timer's ring, white so that it takes its colour, and the disc inside it.</summary>
public static class ReviveArt
{
    private static Sprite? ring, disc;

    static ReviveArt() => EngineHost.RegisterReset(() => ring = disc = null);

    /// <summary>A thick ring with soft edges, lighter along its outer side.</summary>
    public static Sprite Ring => ring ??= RewardArt.Make(512, 512, "revive ring", RingPixel);

    /// <summary>A soft round disc, lighter at the top.</summary>
    public static Sprite Disc => disc ??= RewardArt.Make(256, 256, "revive disc", DiscPixel);

    private static Color RingPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float alpha = PomletArt.Smooth(0.74f, 0.755f, r) * PomletArt.Smooth(0.985f, 0.97f, r);
        float light = 0.82f + 0.18f * PomletArt.Smooth(0.8f, 0.95f, r);
        return new Color(light, light, light, alpha);
    }

    private static Color DiscPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float alpha = PomletArt.Smooth(0.985f, 0.96f, r);
        float light = 0.86f + 0.14f * v;
        return new Color(light, light, light, alpha);
    }
}
