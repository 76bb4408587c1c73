using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.luckyspin;

/// <summary>
/// The wheel's pictures: the board with its eight sectors and gold rim, the pointer, the soft wedge of light that
/// sweeps with it and glows on the won slot, a rim bulb and the hub. Drawn once per run and kept.
/// </summary>
public static class LuckySpinArt
{
    public static readonly Color Mint = new(0.30f, 0.84f, 0.66f);
    public static readonly Color Sky = new(0.36f, 0.64f, 1f);
    public static readonly Color Berry = new(1f, 0.42f, 0.62f);
    public static readonly Color Sun = new(1f, 0.66f, 0.20f);
    public static readonly Color Lilac = new(0.66f, 0.45f, 1f);

    private static Sprite? board, pointer, wedge, bulb, hub;

    static LuckySpinArt() => EngineHost.RegisterReset(() => board = pointer = wedge = bulb = hub = null);

    /// <summary>The colour of a slot's sector: by the gold it holds, the capsule apart.</summary>
    public static Color SectorColor(LuckySpinSlot slot) => slot.gatcha ? Lilac : slot.value switch
    {
        <= 10 => Mint,
        <= 20 => Sky,
        <= 30 => Berry,
        _ => Sun,
    };

    /// <summary>The board: the wheel's sectors (slot 0 counter-clockwise from the top), white spokes and a gold rim.</summary>
    public static Sprite Board => board ??= RewardArt.Make(512, 512, "wheel board", BoardPixel(SectorPalette()));

    /// <summary>A pointer pointing up, its foot at the bottom of the picture.</summary>
    public static Sprite Pointer => pointer ??= RewardArt.Make(128, 256, "wheel pointer", PointerPixel);

    /// <summary>A soft wedge of light one sector wide, pointing up from the picture's middle.</summary>
    public static Sprite Wedge => wedge ??= RewardArt.Make(256, 256, "wheel wedge", WedgePixel);

    /// <summary>A lit bulb of the rim.</summary>
    public static Sprite Bulb => bulb ??= RewardArt.Make(48, 48, "wheel bulb", BulbPixel);

    /// <summary>The gold cap over the wheel's axis.</summary>
    public static Sprite Hub => hub ??= RewardArt.Make(128, 128, "wheel hub", HubPixel);

    private static Color[] SectorPalette()
    {
        var slots = LuckySpin.PaintedSlots();
        var colors = new Color[slots.Count];
        for (int i = 0; i < colors.Length; i++) colors[i] = SectorColor(slots[i]);
        return colors;
    }

    private static float Smooth(float a, float b, float x) => PomletArt.Smooth(a, b, x);

    private static Color Mix(Color a, Color b, float t) => PomletArt.Mix(a, b, t);

    private static Color Shade(Color c, float k) => PomletArt.Shade(c, k);

    // Degrees counter-clockwise from the top, in [0, 360).
    private static float FromTop(float u, float v)
    {
        float a = MathF.Atan2(-u, v) * (180f / MathF.PI);
        return a < 0f ? a + 360f : a;
    }

    private static Func<float, float, Color> BoardPixel(Color[] sectorColors) => (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float alpha = Smooth(0.995f, 0.975f, r);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        int count = sectorColors.Length;
        float sector = 360f / count;
        float angle = FromTop(u, v);
        int index = Math.Min(count - 1, (int)(angle / sector));
        float within = angle - index * sector;
        var body = sectorColors[index];
        // Lighter towards the hub and along the middle of each sector, darker at the rim: a shallow dish.
        float middle = 1f - MathF.Abs(within / sector - 0.5f) * 2f;
        var c = Mix(Shade(body, 0.78f), Mix(body, Color.White, 0.25f), Math.Clamp(0.85f - 0.75f * r + 0.25f * middle, 0f, 1f));
        // White spokes between the sectors, as wide at the rim as at the hub.
        float edge = MathF.Min(within, sector - within) * (MathF.PI / 180f) * r;
        c = Mix(c, new Color(1f, 0.98f, 0.92f), Smooth(0.022f, 0.010f, edge) * Smooth(0.12f, 0.2f, r));
        // The gold rim with its light from above, and a dark line on both sides of it.
        float rim = Smooth(0.835f, 0.85f, r);
        var gold = Mix(RewardArt.DeepGold, new Color(1f, 0.92f, 0.5f), Math.Clamp(0.5f + 0.45f * v - 0.2f * u, 0f, 1f));
        c = Mix(c, gold, rim);
        c = Mix(c, new Color(0.45f, 0.22f, 0.05f), Smooth(0.012f, 0.004f, MathF.Abs(r - 0.842f)));
        c = Mix(c, new Color(0.45f, 0.22f, 0.05f), Smooth(0.96f, 0.985f, r));
        c.A = alpha;
        return c;
    };

    private static Color PointerPixel(float u, float v)
    {
        // In pixels of the 128 by 256 picture, from its middle: a round foot low down and a blade up to the tip,
        // red with a white edge and a light side.
        float x = u * 64f, y = v * 128f;
        const float baseY = -50f, tipY = 122f, baseHalf = 44f, footY = -78f, footR = 46f;
        float along = Math.Clamp((y - baseY) / (tipY - baseY), 0f, 1f);
        float half = baseHalf + (3f - baseHalf) * along;
        // Distance outside the shape (negative inside), in pixels.
        float blade = y < baseY || y > tipY ? 99f : MathF.Abs(x) - half;
        float foot = MathF.Sqrt(x * x + (y - footY) * (y - footY)) - footR;
        float d = MathF.Min(blade, foot);
        float alpha = Smooth(1.2f, -0.8f, d);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        var red = new Color(0.95f, 0.22f, 0.32f);
        var c = Mix(Shade(red, 0.72f), Mix(red, Color.White, 0.18f), x < 0f ? 1f : 0.35f);
        c = Mix(c, Color.White, Smooth(-8f, -5f, d));
        c.A = alpha;
        return c;
    }

    private static Color WedgePixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = FromTop(u, v);
        float off = MathF.Min(angle, 360f - angle);
        float inside = Smooth(23f, 18f, off) * Smooth(1f, 0.86f, r) * Smooth(0.14f, 0.3f, r);
        return new Color(1f, 0.97f, 0.78f, inside);
    }

    private static Color BulbPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float core = Smooth(0.46f, 0.38f, r);
        float halo = 0.6f * Smooth(1f, 0.35f, r);
        var c = Mix(new Color(1f, 0.85f, 0.45f), Color.White, Smooth(0.4f, 0.05f, MathF.Sqrt((u + 0.15f) * (u + 0.15f) + (v - 0.15f) * (v - 0.15f))));
        c.A = MathF.Max(core, halo);
        return c;
    }

    private static Color HubPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float alpha = Smooth(0.97f, 0.92f, r);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        float light = Math.Clamp(0.5f - 0.35f * u + 0.45f * v, 0f, 1f);
        var c = Mix(RewardArt.DeepGold, new Color(1f, 0.95f, 0.55f), light);
        c = Mix(c, Shade(RewardArt.DeepGold, 0.55f), Smooth(0.8f, 0.9f, r));
        // A raised dome.
        c = Mix(c, new Color(1f, 0.98f, 0.8f), 0.6f * Smooth(0.5f, 0.1f, MathF.Sqrt((u + 0.25f) * (u + 0.25f) + (v - 0.3f) * (v - 0.3f))));
        c.A = alpha;
        return c;
    }
}
