using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.character;

/// <summary>
/// The creature's object template, one per host: a root that hands the skin to skin-bound views, a look object
/// (skin and face views; scaled up by the big power) holding the soft body and the shiny sparkles. The body's
/// radius is about 1 and its face looks along +Z. Bind a clone's root to a <see cref="PomletCharacter"/>.
/// </summary>
public static class PomletTemplate
{
    public const string LOOK = "Look";
    public const string BODY = "Body";
    public const string SPARKLES = "Shiny Sparkles";

    private static SceneObject? template;
    private static Texture? sparkle;

    static PomletTemplate() => EngineHost.RegisterReset(() => { template = null; sparkle = null; });

    public static SceneObject Template => template ??= Build();

    /// <summary>A new creature bound to <paramref name="character"/>.</summary>
    public static SceneObject Create(PomletCharacter character, Transform? parent = null)
    {
        var pomlet = parent is null ? SceneObject.Instantiate(Template) : SceneObject.Instantiate(Template, parent);
        pomlet.SetModel(character);
        return pomlet;
    }

    private static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Pomlet");
        root.AddComponent<CharacterChangeSkin>();
        var look = new SceneObject(LOOK, root);
        var skin = look.AddComponent<PomletSkinBehaviour>();
        look.AddComponent<FaceEffects>();

        var body = new SceneObject(BODY, look);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Materials = new Material?[] { null, PomletFaceMaterial.Shared };
        // The body makes its meshes (and the skin view takes them) when a creature is made from the template.
        body.AddComponent<PomletBody>();
        skin.pomletRenderer = renderer;

        var sparkles = new SceneObject(SPARKLES, look);
        // Centred a little in front of the body, so that most sparkles are not hidden behind it.
        sparkles.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.55f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.Texture = Sparkle;
        // Blended rather than added, so that the gold shows on light menus as on dark tubes.
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.2f;
        ps.EmissionRate = 14f;
        ps.MaxParticles = 40;
        ps.StartLifetimeMin = 0.7f;
        ps.StartLifetimeMax = 1.3f;
        ps.StartSpeedMin = 0.05f;
        ps.StartSpeedMax = 0.2f;
        ps.StartSizeMin = 0.4f;
        ps.StartSizeMax = 0.8f;
        ps.SizeOverLifeEnd = 0f;
        ps.StartRotationMax = 0.6f;
        ps.StartColor = new ParticleColor(new Color(1f, 0.84f, 0.3f), new Color(1f, 0.97f, 0.8f));
        // The first sparkles are there as soon as the shiny look shows.
        ps.Bursts = new[] { new ParticleBurst(0f, 10) };
        sparkles.SetActive(false);
        skin.shinyParticles = sparkles;
        return root;
    }

    /// <summary>A four-pointed star with a soft glow: the shiny sparkle.</summary>
    public static Texture Sparkle => sparkle ??= ProceduralTextures.Build(64, 64, static (x, y) =>
    {
        float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        // Thin rays along the axes, a bright core and a faint halo.
        float rays = MathF.Max(MathF.Max(0f, 1f - ax * 9f) * MathF.Max(0f, 1f - ay), MathF.Max(0f, 1f - ay * 9f) * MathF.Max(0f, 1f - ax));
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float core = MathF.Max(0f, 1f - r * 3.2f);
        float halo = MathF.Max(0f, 1f - r) * 0.25f;
        float a = Math.Clamp(rays * rays + core * core + halo * halo, 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    }, "sparkle");
}
