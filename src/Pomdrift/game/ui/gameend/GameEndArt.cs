/*
 * Draws each icon from arithmetic, with no image files. A sprite property calls Get with a name, a
 * size and a pixel function; Get returns the cached sprite or runs that function for each pixel
 * and wraps the bytes in a texture. Two caches sit behind this: sprites last until the engine host
 * resets, while the bytes outlive it, so a later host builds new sprites without drawing again.
 * The pixel functions mostly measure a signed distance to a shape, negative inside, and turn it
 * into soft coverage with Smooth, painting layers in order so that later ones cover earlier ones.
 */
using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.game.ui;

/// <summary>
/// The pictures of the game-end screen, drawn once per process: the icons of the action buttons (the wheel, the
/// cards, the mission board, the stopwatch, the rainbow; the capsule and the coin come from the rewards), the
/// fixed buttons' house, trophy and play mark, and the pieces of the call to action. Each is registered under
/// "game/ui/gameend/icons/..." so that the button assets can name it.
/// </summary>
public static class GameEndArt
{
    /// <summary>
    /// Register appends the bare icon name to this prefix, so the trailing slash has to stay.
    /// </summary>
    public const string ICONS = "game/ui/gameend/icons/";

    public static readonly Color Night = new(0.13f, 0.08f, 0.27f);

    /// <summary>
    /// Holds the current host's sprites by name. The reset callback is bound to this very instance,
    /// so it must be emptied and not replaced.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    static GameEndArt() => EngineHost.RegisterReset(Sprites.Clear);

    // Drawing takes tens of milliseconds; the pixels depend only on these functions.
    [ProcessWide("pixels drawn from constants, the same for every host")]
    private static readonly Dictionary<string, byte[]> Drawn = new(StringComparer.Ordinal);

    /// <summary>
    /// The name is the cache key in Get, so two pictures must not share one. Code that keeps a
    /// sprite across a host reset holds a different object from the one the property returns
    /// afterwards.
    /// </summary>
    public static Sprite Wheel => Get("Wheel", 192, WheelPixel);
    public static Sprite Cards => Get("Cards", 160, CardsPixel);
    public static Sprite Mission => Get("Mission", 160, MissionPixel);
    public static Sprite Stopwatch => Get("Stopwatch", 160, StopwatchPixel);
    public static Sprite Rainbow => Get("Rainbow", 160, RainbowPixel);
    public static Sprite House => Get("House", 128, HousePixel);
    public static Sprite Trophy => Get("Trophy", 128, TrophyPixel);
    public static Sprite Play => Get("Play", 128, PlayPixel);
    public static Sprite Arrow => Get("Arrow", 128, ArrowPixel);
    public static Sprite Disc => Get("Disc", 128, DiscPixel);
    public static Sprite Ring => Get("Ring", 192, RingPixel);
    public static Sprite Burst => Get("Burst", 128, BurstPixel);
    public static Sprite Glow => Get("Glow", 128, GlowPixel);

    /// <summary>The icons the button assets name, under their resource names.</summary>
    public static void Register()
    {
        // A lambda is passed and not the sprite, so evaluating this argument draws nothing, and
        // each call of the lambda goes through Get and finds the sprite of the current host.
        Resources.Register(ICONS + "Wheel", () => Wheel);
        Resources.Register(ICONS + "Cards", () => Cards);
        Resources.Register(ICONS + "Mission", () => Mission);
        Resources.Register(ICONS + "Stopwatch", () => Stopwatch);
        Resources.Register(ICONS + "Rainbow", () => Rainbow);
        Resources.Register(ICONS + "Capsule", () => RewardArt.Capsule);
        Resources.Register(ICONS + "Coin", () => RewardArt.Coin);
        Resources.Register(ICONS + "Star", () => RewardArt.Star);
    }

    /// <summary>
    /// On a hit only the name counts: size and pixel are ignored. Drawn is filled under its lock;
    /// Sprites is read and written outside it.
    /// </summary>
    private static Sprite Get(string name, int size, Func<float, float, Color> pixel)
    {
        if (Sprites.TryGetValue(name, out var sprite)) return sprite;
        byte[]? rgba;
        lock (Drawn)
        {
            // Samples lie at pixel centres, and v is flipped because row 0 is the top. With size
            // 128, pixel (0, 0) gives u = 0.5 / 128 * 2 - 1 = -0.996 and v = 0.996.
            if (!Drawn.TryGetValue(name, out rgba))
                Drawn[name] = rgba = ProceduralTextures.Build(size, size, (x, y) => pixel((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f)).Pixels;
        }
        sprite = new Sprite(new Texture(size, size, rgba, "game end " + name), name: "game end " + name);
        Sprites[name] = sprite;
        return sprite;
    }

    // Pictures are drawn with u, v in [-1, 1], v up.
    private static float Smooth(float a, float b, float x) => PomletArt.Smooth(a, b, x);

    private static Color Mix(Color a, Color b, float t) => PomletArt.Mix(a, b, t);

    private static Color Shade(Color c, float k) => PomletArt.Shade(c, k);

    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Distance to a rounded box of half sizes (hx, hy) and corner radius r; negative inside.</summary>
    private static float Box(float x, float y, float hx, float hy, float r)
    {
        // For half sizes 0.36 and 0.5 with r = 0.1, the centre gives qx = -0.26 and qy = -0.4, so
        // the result is -0.26 - 0.1 = -0.36, the distance to the nearest side. The sharp corner
        // gives sqrt(0.02) - 0.1 = 0.04, outside the rounding. Keep r no larger than the smaller
        // half size.
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>
    /// Turns the sample point clockwise, so a shape measured in the returned coordinates appears
    /// turned counter-clockwise by the given degrees.
    /// </summary>
    private static (float x, float y) Turn(float u, float v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return (u * c + v * s, -u * s + v * c);
    }

    private static Color WheelPixel(float u, float v)
    {
        float r = Length(u, v);
        // The pointer at the top, over the rim.
        float py = v - 0.8f;
        // The half-width shrinks from 0.16 at v = 0.8 to 0 at v = 1; the other two factors fade
        // the triangle's bottom and top.
        float pointer = Smooth(0.02f, -0.02f, MathF.Abs(u) - 0.16f * (1f - py / 0.2f)) * Smooth(-0.02f, 0.02f, py) * Smooth(0.22f, 0.18f, py);
        var c = Clear;
        float alpha = Smooth(0.92f, 0.89f, r);
        if (alpha > 0f)
        {
            var sectors = new[] { new Color(1f, 0.42f, 0.6f), new Color(1f, 0.82f, 0.3f), new Color(0.38f, 0.85f, 0.66f), new Color(0.45f, 0.68f, 1f) };
            float angle = MathF.Atan2(v, u) + MathF.PI;
            // Eight sectors of 45 degrees. The angle can reach a full turn, which would give
            // sector 8, and % 8 folds that back to 0.
            int sector = (int)(angle / (MathF.PI / 4f)) % 8;
            c = sectors[sector % 4];
            // Lines between the sectors.
            float within = angle % (MathF.PI / 4f);
            // Multiplying the angle to the nearest border by r gives an arc length, so the lines
            // keep the same width from hub to rim.
            c = Mix(c, Color.White, Smooth(0.05f, 0.02f, MathF.Min(within, MathF.PI / 4f - within) * r));
            c = Mix(c, Shade(c, 0.85f), Smooth(0.2f, 0.75f, r) * 0.4f);
            // The gold rim with its bulbs, and the hub.
            var gold = Mix(RewardArt.DeepGold, RewardArt.Gold, Math.Clamp(0.5f + 0.5f * v, 0f, 1f));
            c = Mix(c, gold, Smooth(0.72f, 0.75f, r));
            // Twelve bulbs, one in the middle of each 30-degree step. The next line scales the
            // angle by 0.82, the radius they sit on, so that both parts of the length are in the
            // same unit and the bulbs come out round.
            float bulbAngle = angle % (MathF.PI / 6f) - MathF.PI / 12f;
            float bulb = Length(bulbAngle * 0.82f, r - 0.82f);
            c = Mix(c, new Color(1f, 0.98f, 0.85f), Smooth(0.05f, 0.03f, bulb));
            c = Mix(c, Shade(RewardArt.DeepGold, 0.5f), Smooth(0.86f, 0.9f, r));
            c = Mix(c, gold, Smooth(0.2f, 0.17f, r));
            c = Mix(c, Color.White, 0.8f * Smooth(0.07f, 0.03f, Length(u + 0.05f, v - 0.06f)));
            // Coverage is written after the last blend, replacing whatever alpha the blends left.
            c.A = alpha;
        }
        if (pointer > 0f)
        {
            var red = Mix(new Color(0.85f, 0.15f, 0.3f), new Color(1f, 0.4f, 0.5f), Math.Clamp(0.5f - u * 3f, 0f, 1f));
            // Where the wheel is transparent the blend starts from red with zero alpha. Starting
            // from Clear, which is black, would darken the pointer's soft edge.
            c = Mix(c.A > 0f ? c : red with { A = 0f }, red, pointer);
            c.A = MathF.Max(alpha, pointer);
        }
        return c;
    }

    private static Color Card(float x, float y, Color face, bool front)
    {
        float d = Box(x, y, 0.36f, 0.5f, 0.1f);
        float alpha = Smooth(0.02f, -0.02f, d);
        if (alpha <= 0f) return Clear;
        Color c;
        if (front)
        {
            c = face;
            // A star in the middle.
            float r = Length(x, y);
            float a = MathF.Atan2(x, y);
            // The angle is measured from straight up, so one of the five points faces up. The edge
            // lies at radius 0.22 on a point and 0.12 between two points.
            float edge = 0.12f + 0.1f * MathF.Pow(0.5f + 0.5f * MathF.Cos(a * 5f), 1.5f);
            c = Mix(c, Mix(RewardArt.DeepGold, RewardArt.Gold, Math.Clamp(0.5f + y * 2f, 0f, 1f)), Smooth(edge + 0.015f, edge - 0.015f, r));
        }
        else
        {
            c = face;
            // The remainder of a negative number is negative in C#, hence the + 1 and second % 1:
            // -0.3 becomes 0.7, so the pattern repeats evenly across the card's centre.
            float diamonds = MathF.Abs(((x + y) * 6f % 1f + 1f) % 1f - 0.5f) + MathF.Abs(((x - y) * 6f % 1f + 1f) % 1f - 0.5f);
            c = Mix(c, Shade(face, 1.3f), Smooth(0.32f, 0.28f, diamonds) * Smooth(-0.04f, -0.08f, d) * 0.6f);
        }
        // The product of a rising and a falling ramp leaves a thin white line just inside the
        // edge; the next line darkens the outermost 0.03.
        c = Mix(c, Color.White, Smooth(-0.06f, -0.035f, d) * Smooth(0f, -0.03f, d));
        c = Mix(c, Shade(face, 0.45f), Smooth(-0.03f, 0f, d));
        c.A = alpha;
        return c;
    }

    private static Color CardsPixel(float u, float v)
    {
        var (bx, by) = Turn(u + 0.2f, v + 0.02f, -14f);
        var back = Card(bx, by, new Color(0.55f, 0.35f, 0.95f), front: false);
        var (fx, fy) = Turn(u - 0.2f, v + 0.06f, 12f);
        var front = Card(fx, fy, new Color(1f, 0.97f, 0.9f), front: true);
        if (front.A <= 0f) return back;
        // The front card is laid over the back one. Where there is no back card, the blend starts
        // from the front's own colour, so its edge does not fade through black.
        var c = Mix(back.A > 0f ? back : front with { A = 0f }, front, front.A);
        c.A = MathF.Max(back.A, front.A);
        return c;
    }

    private static Color MissionPixel(float u, float v)
    {
        float board = Box(u, v + 0.04f, 0.6f, 0.78f, 0.12f);
        float clip = Box(u, v - 0.74f, 0.26f, 0.12f, 0.06f);
        // The larger of the two coverages joins board and clip into one outline, so the clip may
        // stick out above the board.
        float alpha = MathF.Max(Smooth(0.02f, -0.02f, board), Smooth(0.02f, -0.02f, clip));
        if (alpha <= 0f) return Clear;
        var wood = new Color(0.72f, 0.45f, 0.25f);
        var c = Mix(wood, Shade(wood, 0.6f), Smooth(-0.05f, 0f, board));
        float paper = Box(u, v - 0.0f, 0.48f, 0.62f, 0.05f);
        c = Mix(c, new Color(1f, 0.98f, 0.93f), Smooth(0.01f, -0.01f, paper));
        for (int i = 0; i < 3; i++)
        {
            float row = 0.34f - i * 0.34f;
            float tick = Box(u + 0.28f, v - row, 0.09f, 0.09f, 0.03f);
            var box = Mix(new Color(0.3f, 0.78f, 0.45f), new Color(0.85f, 0.85f, 0.9f), i == 2 ? 1f : 0f);
            c = Mix(c, box, Smooth(0.01f, -0.01f, tick));
            if (i < 2)
            {
                // A tick mark: two strokes.
                float s1 = MathF.Abs((u + 0.32f) + (v - row + 0.02f)) / 1.41f;
                // The divisor is about the length of the gradient, sqrt(1 + 1.6 * 1.6) = 1.89,
                // which makes s2 a distance in picture units, as 1.41 does for s1.
                float s2 = MathF.Abs((u + 0.26f) - (v - row + 0.02f) * 1.6f) / 1.9f;
                bool inBox = tick < 0f;
                // The short left stroke fades out while the long right one fades in, between u =
                // -0.33 and -0.30, so each line shows on its own side of the bend.
                if (inBox) c = Mix(c, Color.White, MathF.Max(Smooth(0.03f, 0.015f, s1) * Smooth(-0.02f, -0.05f, u + 0.28f), Smooth(0.03f, 0.015f, s2) * Smooth(-0.05f, -0.02f, u + 0.28f)));
            }
            float line = Box(u - 0.12f, v - row, 0.24f, 0.035f, 0.03f);
            c = Mix(c, new Color(0.55f, 0.5f, 0.7f), Smooth(0.01f, -0.01f, line));
        }
        c = Mix(c, new Color(0.6f, 0.62f, 0.68f), Smooth(0.02f, -0.02f, clip));
        c.A = alpha;
        return c;
    }

    private static Color StopwatchPixel(float u, float v)
    {
        float r = Length(u, v + 0.08f);
        float knob = Box(u, v - 0.8f, 0.12f, 0.1f, 0.04f);
        float alpha = MathF.Max(Smooth(0.8f, 0.77f, r), Smooth(0.02f, -0.02f, knob));
        if (alpha <= 0f) return Clear;
        var rim = new Color(0.95f, 0.4f, 0.45f);
        var c = Mix(rim, Shade(rim, 0.6f), Smooth(0.7f, 0.79f, r));
        c = Mix(c, new Color(1f, 0.98f, 0.95f), Smooth(0.64f, 0.61f, r));
        // With u as the first argument the angle is 0 at twelve o'clock and grows clockwise.
        float angle = MathF.Atan2(u, v + 0.08f);
        // Twelve marks, and two hands.
        float mark = MathF.Abs((angle / (MathF.PI / 6f) % 1f + 1f) % 1f - 0.5f);
        c = Mix(c, new Color(0.4f, 0.35f, 0.5f), Smooth(0.1f, 0.05f, mark) * Smooth(0.45f, 0.5f, r) * Smooth(0.6f, 0.56f, r));
        c = Mix(c, Night, Smooth(0.05f, 0.03f, MathF.Abs(u)) * Smooth(-0.02f, 0.02f, v + 0.08f) * Smooth(0.5f, 0.46f, v + 0.08f));
        // Turned 60 degrees counter-clockwise, this hand points to ten o'clock; the other, drawn
        // unturned, points to twelve.
        var (hx, hy) = Turn(u, v + 0.08f, 60f);
        c = Mix(c, new Color(0.9f, 0.2f, 0.3f), Smooth(0.045f, 0.025f, MathF.Abs(hx)) * Smooth(-0.02f, 0.02f, hy) * Smooth(0.36f, 0.32f, hy));
        // Painted after both hands, so the hub covers the place where they meet.
        c = Mix(c, Night, Smooth(0.08f, 0.06f, r));
        c = Mix(c, Color.White, 0.7f * Smooth(0.12f, 0.04f, Length((u + 0.3f) / 1.6f, v - 0.3f)));
        c = Mix(c, new Color(0.6f, 0.62f, 0.68f), Smooth(0.02f, -0.02f, knob));
        c.A = alpha;
        return c;
    }

    private static Color RainbowPixel(float u, float v)
    {
        var bands = new[] { new Color(1f, 0.35f, 0.4f), new Color(1f, 0.65f, 0.25f), new Color(1f, 0.9f, 0.3f), new Color(0.4f, 0.85f, 0.5f), new Color(0.4f, 0.6f, 1f), new Color(0.65f, 0.45f, 1f) };
        float r = Length(u, v + 0.35f);
        var c = Clear;
        if (v > -0.36f && r > 0.36f && r < 0.92f)
        {
            // Bands are counted from the outside in, each 0.56 / 6 = 0.093 wide: r = 0.7 gives
            // 0.22 / 0.093 = 2.36, band 2, yellow. The clamp keeps a rounding error at the inner
            // edge within the array.
            int band = Math.Clamp((int)((0.92f - r) / (0.56f / bands.Length)), 0, bands.Length - 1);
            c = bands[band];
            c.A = Smooth(0.92f, 0.9f, r) * Smooth(0.36f, 0.38f, r) * Smooth(-0.36f, -0.33f, v);
        }
        foreach (var (cx, cy) in new[] { (-0.62f, -0.4f), (0.62f, -0.4f) })
        {
            // A cloud is the union of three circles, the outer two smaller and slightly lower.
            // Drawn after the bands, the clouds hide the feet of the arch.
            float puff = MathF.Min(MathF.Min(Length(u - cx, v - cy) - 0.22f, Length(u - cx - 0.18f, v - cy + 0.06f) - 0.16f), Length(u - cx + 0.18f, v - cy + 0.06f) - 0.16f);
            float a = Smooth(0.02f, -0.02f, puff);
            if (a <= 0f) continue;
            var white = Mix(new Color(0.85f, 0.88f, 0.98f), Color.White, Math.Clamp((v - cy) * 3f + 0.5f, 0f, 1f));
            c = Mix(c.A > 0f ? c : white with { A = 0f }, white, a);
            c.A = MathF.Max(c.A, a);
        }
        return c;
    }

    /// <summary>
    /// The shape is carried by alpha alone. The clamp matters to RingPixel, whose two terms can add
    /// up to slightly more than 1.
    /// </summary>
    private static Color White(float alpha) => new(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));

    private static Color HousePixel(float u, float v)
    {
        // The roof, a triangle with rounded eaves, and the body with a door cut out.
        float roof = MathF.Max(MathF.Abs(u) * 0.9f + (v - 0.72f), -(v - 0.05f));
        float body = Box(u, v + 0.32f, 0.52f, 0.42f, 0.06f);
        float door = Box(u, v + 0.5f, 0.14f, 0.25f, 0.1f);
        // With signed distances, the minimum joins two shapes and the maximum with a negated one
        // cuts it out. The chimney is joined after the cut, so the door cannot remove any of it.
        float shape = MathF.Max(MathF.Min(roof, body), -door);
        float chimney = Box(u - 0.42f, v - 0.48f, 0.09f, 0.2f, 0.02f);
        shape = MathF.Min(shape, chimney);
        return White(Smooth(0.03f, -0.03f, shape));
    }

    private static Color TrophyPixel(float u, float v)
    {
        // A circle of radius 0.55 flattened at v = -0.25; the next line cuts it level at v = 0.78
        // for the brim.
        float cup = MathF.Max(Length(u, v - 0.25f) - 0.55f, -(v - 0.25f) - 0.5f);
        cup = MathF.Max(cup, v - 0.78f);
        // Taking the absolute value of u mirrors one ring into two handles. The union below keeps
        // only their part beyond |u| = 0.5.
        float handles = MathF.Abs(Length(MathF.Abs(u) - 0.58f, v - 0.36f) - 0.2f) - 0.06f;
        float stem = Box(u, v + 0.4f, 0.09f, 0.2f, 0.02f);
        float foot = Box(u, v + 0.72f, 0.38f, 0.12f, 0.05f);
        float shape = MathF.Min(MathF.Min(cup, MathF.Max(handles, -(MathF.Abs(u) - 0.5f))), MathF.Min(stem, foot));
        return White(Smooth(0.03f, -0.03f, shape));
    }

    private static Color PlayPixel(float u, float v)
    {
        // A triangle pointing right with rounded corners: the distance to the three edges, less a rounding.
        float x = u + 0.12f;
        float e1 = -x - 0.5f;
        // 0.5 and 0.866 are the cosine and sine of 60 degrees, a unit normal, so this is a true
        // distance. The two slanted edges meet at x = 0.84, which is u = 0.72.
        float e2 = (0.5f * x + 0.866f * v) - 0.42f;
        float e3 = (0.5f * x - 0.866f * v) - 0.42f;
        float d = MathF.Max(e1, MathF.Max(e2, e3)) + 0.08f;
        return White(Smooth(0.03f, -0.03f, d - 0.08f));
    }

    private static Color ArrowPixel(float u, float v)
    {
        // A fat arrow pointing down, white with a dark edge so that it reads over anything.
        float head = MathF.Max((MathF.Abs(u) - (v + 0.9f) * 0.76f) * 0.8f, v + 0.1f);
        // The shaft reaches down to v = -0.12 and the head starts at -0.1, so they overlap and the
        // join shows no gap.
        float shaft = Box(u, v - 0.38f, 0.24f, 0.5f, 0.12f);
        float shape = MathF.Min(head, shaft);
        float alpha = Smooth(0.02f, -0.02f, shape);
        if (alpha <= 0f) return Clear;
        var c = Mix(Color.White, Night, Smooth(-0.08f, -0.04f, shape));
        c.A = alpha;
        return c;
    }

    private static Color DiscPixel(float u, float v) => White(Smooth(0.98f, 0.94f, Length(u, v)));

    private static Color RingPixel(float u, float v)
    {
        float r = Length(u, v);
        // A bright line at radius 0.82 that fades out over 0.12 on both sides, plus a faint wider
        // band around it.
        return White(Smooth(0.12f, 0f, MathF.Abs(r - 0.82f)) * 0.9f + 0.25f * Smooth(0.95f, 0.7f, r) * Smooth(0.5f, 0.8f, r));
    }

    private static Color BurstPixel(float u, float v)
    {
        float r = Length(u, v);
        float a = MathF.Atan2(v, u);
        // Twelve rays between radius 0.68 and 0.96; with the 0.03 of softening they still end
        // inside the picture.
        float edge = 0.82f + 0.14f * MathF.Cos(a * 12f);
        return White(Smooth(edge + 0.03f, edge - 0.03f, r));
    }

    private static Color GlowPixel(float u, float v)
    {
        float r = Length(u, v);
        // Squaring the falloff makes the light drop faster away from the centre, and it reaches
        // zero at radius 1, before the picture's corners.
        return White(MathF.Pow(Smooth(1f, 0f, r), 2f));
    }
}
