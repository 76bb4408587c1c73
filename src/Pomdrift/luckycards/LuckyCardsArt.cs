using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.luckycards;

/// <summary>The pattern on the cards' backs: a lattice inside a rounded frame, white so that it shows the card's colour through.</summary>
public static class LuckyCardsArt
{
    private static Sprite? back;

    static LuckyCardsArt() => EngineHost.RegisterReset(() => back = null);

    public static Sprite Back => back ??= RewardArt.Make(256, 352, "card back", BackPixel);

    private static Color BackPixel(float u, float v)
    {
        // In pixels of the 256 by 352 picture, from its middle.
        float x = u * 128f, y = v * 176f;
        // Distance inside a rounded rectangle inset from the edge.
        const float halfW = 104f, halfH = 152f, corner = 26f;
        float qx = MathF.Abs(x) - (halfW - corner), qy = MathF.Abs(y) - (halfH - corner);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
        float frame = PomletArt.Smooth(4f, 1.5f, MathF.Abs(outside + 4f));
        // A diamond lattice inside the frame, fading towards the middle where the star sits.
        float a = (x + y * 0.7f) / 26f, b = (x - y * 0.7f) / 26f;
        float line = MathF.Max(PomletArt.Smooth(0.14f, 0.04f, MathF.Abs(a - MathF.Round(a))), PomletArt.Smooth(0.14f, 0.04f, MathF.Abs(b - MathF.Round(b))));
        float inside = PomletArt.Smooth(0f, -3f, outside + 12f);
        float middle = PomletArt.Smooth(70f, 120f, MathF.Sqrt(x * x + y * y));
        float alpha = MathF.Max(frame * 0.9f, line * inside * (0.12f + 0.3f * middle));
        return new Color(1f, 1f, 1f, alpha);
    }
}
