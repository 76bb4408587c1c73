using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>What a surface of a tube is; each gets one shared material per palette.</summary>
public enum SurfaceRole
{
    Wall = 0,
    Trim = 1,
    Obstacle = 2,
    ObstacleEdge = 3,
    Lamp = 4,
    Rock = 5,
    Start = 6,
    // From here on the looks are the same in every level, so that a hazard reads the same everywhere.
    Ice = 10,
    Lava = 11,
    LavaCrust = 12,
    Steel = 13,
    HazardStripes = 14,
    Laser = 15,
    LaserGlow = 16,
    HotPipe = 17,
    Vent = 18,
    Coin = 19,
}

/// <summary>
/// The colours one level paints its tubes with: the wall and its seams, the trims, the plain obstacles, the lamps.
/// Hazards keep the looks of <see cref="TubeLooks"/> in every palette.
/// </summary>
public class TubePalette : DataAsset
{
    public Color wallColor = new(0.32f, 0.42f, 0.62f);
    public Color wallSeamColor = new(0.2f, 0.26f, 0.42f);
    public Color wallBandColor = new(0.42f, 0.55f, 0.78f);
    public Color trimColor = new(0.95f, 0.78f, 0.35f);
    public Color obstacleColor = new(0.98f, 0.45f, 0.55f);
    public Color obstacleEdgeColor = new(1f, 0.95f, 0.85f);
    public Color lampColor = new(0.55f, 0.95f, 1f);
    public Color rockColor = new(0.5f, 0.44f, 0.4f);
    public Color startColor = new(1f, 1f, 1f);
    /// <summary>The creature's lamp lighting the walls around it: colour, and how fast it fades with distance.</summary>
    public Color headlightColor = new(1f, 0.96f, 0.9f);
    public float headlightFalloff = 0.0035f;

    [NotSerialized] private Material?[]? materials;
    [NotSerialized] private int builtFor = -1;

    /// <summary>The shared material of a role in this palette, built on first use (per running host).</summary>
    public Material MaterialFor(SurfaceRole role)
    {
        if (materials is null || builtFor != TubeLooks.HostGeneration)
        {
            materials = new Material?[32];
            builtFor = TubeLooks.HostGeneration;
        }
        return materials[(int)role] ??= TubeLooks.Current.Build(role, this);
    }

    /// <summary>Advances the clock that the glowing surfaces pulse with.</summary>
    public void SetTime(float seconds)
    {
        if (materials is null || builtFor != TubeLooks.HostGeneration || seconds == lastTime) return;
        lastTime = seconds;
        // Only what glows pulses: the matte surfaces keep their values, and the device need not write them again.
        for (int i = 0; i < materials.Length; i++)
            if (materials[i] is { } m && !m.Shader.AllSwitchedOff(m)) m.SetFloat(TubeLooks.TIME, seconds);
    }

    [NotSerialized] private float lastTime = -1f;
}

/// <summary>
/// The looks every tube shares: the column's radius and the hazard colours (fire, lava, ice, saws, lasers, hot
/// pipes, coins), so that a hazard reads by colour at a glance in every level. Read from "game/tubes/looks".
/// </summary>
public class TubeLooks : DataAsset
{
    public const string RESOURCE = "game/tubes/looks";
    public const string SHADER = "tube";
    public const string TIME = "_Time";

    public float radius = 6f;
    public int wallSegments = 28;
    public float wallTextureMetres = 8f;
    public Color iceColor = new(0.72f, 0.92f, 1f, 0.82f);
    public Color lavaColor = new(1f, 0.42f, 0.08f);
    public Color lavaGlow = new(1f, 0.35f, 0.05f);
    public Color lavaCrustColor = new(0.22f, 0.07f, 0.05f);
    public Color steelColor = new(0.78f, 0.8f, 0.84f);
    public Color stripeYellow = new(1f, 0.8f, 0.1f);
    public Color stripeDark = new(0.12f, 0.12f, 0.14f);
    public Color laserColor = new(1f, 0.1f, 0.15f);
    public Color laserGlow = new(1f, 0.05f, 0.1f, 0.55f);
    public Color hotPipeColor = new(0.45f, 0.12f, 0.08f);
    public Color hotPipeGlow = new(1f, 0.32f, 0.1f);
    public Color ventColor = new(0.2f, 0.2f, 0.23f);
    public Color coinColor = new(1f, 0.78f, 0.2f);
    public Color coinGlow = new(0.45f, 0.3f, 0.02f);
    public Color fireInner = new(1f, 0.9f, 0.35f);
    public Color fireOuter = new(1f, 0.3f, 0.05f);

    private static TubeLooks? current;
    private static TubePalette? defaultPalette;
    private static int hostGeneration;
    private static readonly Dictionary<(int, int), Texture> Textures = new();

    static TubeLooks() => EngineHost.RegisterReset(() =>
    {
        current = null;
        defaultPalette = null;
        Textures.Clear();
        hostGeneration++;
    });

    internal static int HostGeneration => hostGeneration;

    /// <summary>The authored looks, or the built-in values (with an error line) when the file is missing.</summary>
    public static TubeLooks Current => current ??= Resources.Load<TubeLooks>(RESOURCE) ?? Create<TubeLooks>("looks");

    /// <summary>The palette of tubes shown by a level that names none.</summary>
    public static TubePalette DefaultPalette => defaultPalette ??= Create<TubePalette>("default");

    public static float Radius => Current.radius;

    internal Material Build(SurfaceRole role, TubePalette palette)
    {
        TubeShader.Ensure();
        var m = new Material(TubeShader.Get(), $"{palette.Name} {role}");
        m.SetColor(TubeShader.LAMP, new Color(palette.headlightColor.R, palette.headlightColor.G, palette.headlightColor.B, palette.headlightFalloff));
        switch (role)
        {
            case SurfaceRole.Wall:
                m.Color = Color.White;
                m.MainTexture = WallTexture(palette);
                m.SetTextureScale(new System.Numerics.Vector2(4f, 1f));
                Gloss(m, 0.15f, 12f, 0.1f);
                break;
            case SurfaceRole.Trim:
                m.Color = palette.trimColor;
                Gloss(m, 0.4f, 24f, 0.15f);
                m.SetColor(Material.EmissionProperty, palette.trimColor * 0.04f);
                break;
            case SurfaceRole.Obstacle:
                m.Color = palette.obstacleColor;
                Gloss(m, 0.35f, 18f, 0.35f);
                m.SetColor(Material.EmissionProperty, palette.obstacleColor * 0.08f);
                break;
            case SurfaceRole.ObstacleEdge:
                m.Color = palette.obstacleEdgeColor;
                Gloss(m, 0.4f, 20f, 0.2f);
                m.SetColor(Material.EmissionProperty, palette.obstacleEdgeColor * 0.15f);
                break;
            case SurfaceRole.Lamp:
                m.Color = palette.lampColor;
                m.SetColor(Material.EmissionProperty, palette.lampColor * 0.9f);
                Pulse(m, 0.15f, 2.5f, 0.35f);
                break;
            case SurfaceRole.Rock:
                m.Color = Color.White;
                m.MainTexture = Noise(palette.rockColor, 3);
                Gloss(m, 0.15f, 8f, 0.45f);
                m.SetColor(Material.EmissionProperty, palette.rockColor * 0.25f);
                break;
            case SurfaceRole.Start:
                m.Color = Color.White;
                m.MainTexture = Checker(palette.startColor, palette.wallSeamColor);
                m.SetTextureScale(new System.Numerics.Vector2(12f, 1f));
                m.SetColor(Material.EmissionProperty, palette.startColor * 0.15f);
                break;
            case SurfaceRole.Ice:
                m.Color = iceColor;
                m.Transparent = iceColor.A < 1f;
                Gloss(m, 1.6f, 48f, 0.9f);
                m.SetColor(Material.EmissionProperty, new Color(0.12f, 0.2f, 0.26f));
                break;
            case SurfaceRole.Lava:
                m.Color = lavaColor;
                m.MainTexture = Noise(lavaColor, 7);
                m.SetColor(Material.EmissionProperty, lavaGlow);
                Pulse(m, 0.35f, 3f, 0.8f);
                break;
            case SurfaceRole.LavaCrust:
                m.Color = lavaCrustColor;
                m.MainTexture = Noise(lavaCrustColor, 11);
                m.SetColor(Material.EmissionProperty, lavaGlow * 0.18f);
                break;
            case SurfaceRole.Steel:
                m.Color = steelColor;
                Gloss(m, 1.4f, 40f, 0.3f);
                break;
            case SurfaceRole.HazardStripes:
                m.Color = Color.White;
                m.MainTexture = Stripes(stripeYellow, stripeDark);
                Gloss(m, 0.3f, 16f, 0.1f);
                m.SetColor(Material.EmissionProperty, stripeYellow * 0.1f);
                break;
            case SurfaceRole.Laser:
                // A white-hot core inside a red glow reads as a beam, not as a red bar.
                m.Color = new Color(1f, 0.85f, 0.85f);
                m.SetColor(Material.EmissionProperty, new Color(1.2f, 0.75f, 0.75f));
                Pulse(m, 0.2f, 18f, 2f);
                break;
            case SurfaceRole.LaserGlow:
                m.Color = laserGlow;
                m.Transparent = true;
                m.DoubleSided = true;
                m.SetColor(Material.EmissionProperty, new Color(1.1f, 0.02f, 0.08f));
                Pulse(m, 0.3f, 18f, 2f);
                break;
            case SurfaceRole.HotPipe:
                m.Color = hotPipeColor;
                m.SetColor(Material.EmissionProperty, hotPipeGlow * 1.2f);
                Gloss(m, 0.6f, 20f, 0.4f);
                Pulse(m, 0.25f, 2f, 0.5f);
                break;
            case SurfaceRole.Vent:
                m.Color = ventColor;
                Gloss(m, 0.6f, 24f, 0.2f);
                break;
            case SurfaceRole.Coin:
                m.Color = coinColor;
                m.SetColor(Material.EmissionProperty, coinGlow * 1.6f);
                Gloss(m, 2.2f, 30f, 0.8f);
                break;
        }
        return m;
    }

    private static void Gloss(Material m, float strength, float shininess, float rim) =>
        m.SetVector(TubeShader.GLOSS, new System.Numerics.Vector4(strength, shininess, rim, 0f));

    private static void Pulse(Material m, float amplitude, float speed, float perMetre) =>
        m.SetVector(TubeShader.PULSE, new System.Numerics.Vector4(amplitude, speed, perMetre, 0f));

    // ---------------------------------------------------------------- textures

    private static Texture WallTexture(TubePalette p) => Cached(1, p.GetHashCode(), () =>
    {
        // Panels with seams and one bright band per tile: the walls read as moving even when the fog hides their ends.
        const int w = 64, h = 128;
        return ProceduralTextures.Build(w, h, (x, y) =>
        {
            bool seamV = x % 32 == 0 || x % 32 == 31;
            bool seamH = y % 32 == 0 || y % 32 == 31;
            bool band = y >= 56 && y < 64;
            bool bolt = (x % 32 == 4 || x % 32 == 27) && (y % 32 == 4 || y % 32 == 27);
            float grain = 0.94f + 0.06f * Hash(x * 7 + y * 131);
            var c = band ? p.wallBandColor : seamV || seamH || bolt ? p.wallSeamColor : p.wallColor;
            return new Color(c.R * grain, c.G * grain, c.B * grain, 1f);
        }, "tube wall", repeat: true);
    });

    private static Texture Noise(Color c, int seed) => Cached(2, HashCode.Combine(c.GetHashCode(), seed), () =>
        ProceduralTextures.Build(64, 64, (x, y) =>
        {
            float n = 0.75f + 0.25f * (0.6f * Hash(x / 4 * 31 + y / 4 * 977 + seed) + 0.4f * Hash(x * 13 + y * 71 + seed));
            return new Color(Math.Min(1f, c.R * n + 0.05f * n), Math.Min(1f, c.G * n), Math.Min(1f, c.B * n), 1f);
        }, "noise", repeat: true));

    private static Texture Checker(Color a, Color b) => Cached(3, HashCode.Combine(a.GetHashCode(), b.GetHashCode()), () =>
        ProceduralTextures.Build(16, 4, (x, y) => ((x / 2 + y / 2) % 2 == 0) ? a : b, "checker", repeat: true, filtered: false));

    private static Texture Stripes(Color a, Color b) => Cached(4, HashCode.Combine(a.GetHashCode(), b.GetHashCode()), () =>
        ProceduralTextures.Build(32, 32, (x, y) => ((x + y) / 8 % 2 == 0) ? a : b, "hazard stripes", repeat: true));

    private static Texture Cached(int kind, int key, Func<Texture> make)
    {
        if (!Textures.TryGetValue((kind, key), out var t)) Textures[(kind, key)] = t = make();
        return t;
    }

    /// <summary>A number in [0, 1] fixed by <paramref name="n"/>, for the grain of textures and the lumps of rocks.</summary>
    internal static float Hash(int n) => (RandomUtils.SubSeed(n, 0x7EC) & 0xFFFF) / 65535f;
}
