using engine;

namespace pomdrift.shaders;

/// <summary>
/// The creature's shaders in the platform's registry: the skin (menus and runs), the face drawn over it and the
/// death look (burnt, laser-cut). Registered with the game's content, and again on first use when a host was
/// started without it.
/// </summary>
public static class PomletShaders
{
    public const string SKIN = "pomlet.skin";
    public const string FACE = "pomlet.face";
    public const string DEATH = "pomlet.death";

    // Property names the creature's code writes.
    public const string HEIGHT_MAP = "_HeightMap";
    public const string FACE_STATE = "_FaceState";
    public const string GREY = "_Grey";
    public const string RAINBOW = "_Rainbow";
    public const string SHINE_TIME = "_ShineTime";
    public const string ICE = "_Ice";
    public const string BURN = "_Burn";
    public const string LASER = "_Laser";

    public static Shader Skin => Ensure(SKIN, PomletShaderSources.SkinFragment, PomletShaderSources.BodyVertex);
    public static Shader Face => Ensure(FACE, PomletShaderSources.FaceFragment, PomletShaderSources.FaceVertex);
    public static Shader Death => Ensure(DEATH, PomletShaderSources.DeathFragment, PomletShaderSources.BodyVertex);

    /// <summary>Puts the three shaders into the registry (again after a host reset); harmless when they are there.</summary>
    public static void Register()
    {
        _ = Skin;
        _ = Face;
        _ = Death;
    }

    private static Shader Ensure(string name, string fragment, string vertex) =>
        engine.Shaders.TryGet(name, out var s) ? s : engine.Shaders.Register(name, vertex, fragment, lit: true, switches: Switches(name));

    // The looks that switch parts of the body's shading on.
    private static string[]? Switches(string name) => name switch
    {
        SKIN => new[] { GREY, RAINBOW, ICE },
        DEATH => new[] { GREY, RAINBOW, ICE, BURN, LASER },
        _ => null,
    };
}
