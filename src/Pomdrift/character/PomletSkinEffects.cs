using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.character;

/// <summary>
/// The effect objects a skin can name in its "effects" list: object templates built by code on first use, placed
/// in the body's space (radius about 1). A name with no template is one error line and no effect.
/// </summary>
public static class PomletSkinEffects
{
    public const string EMBERS = "Embers";
    public const string SNOW = "Snow";
    public const string RING = "Ring";
    public const string HALO = "Halo";

    private static readonly Dictionary<string, SceneObject?> Templates = new(StringComparer.Ordinal);

    static PomletSkinEffects() => EngineHost.RegisterReset(Templates.Clear);

    public static SceneObject? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Templates.TryGetValue(name, out var template)) return template;
        template = name switch
        {
            EMBERS => Particles(name, new Color(1f, 0.45f, 0.05f), new Color(1f, 0.78f, 0.2f), rise: 0.9f, size: 0.2f, rate: 12f),
            SNOW => Particles(name, new Color(0.6f, 0.8f, 1f), new Color(0.85f, 0.95f, 1f), rise: -0.25f, size: 0.18f, rate: 10f),
            RING => Ring(name),
            HALO => Halo(name),
            _ => null,
        };
        if (template is null) Vosklogger.Error(PomletCharacter.LOG, "No skin effect \"" + name + "\"");
        Templates[name] = template;
        return template;
    }

    // Specks drifting up (or down) around the body.
    private static SceneObject Particles(string name, Color a, Color b, float rise, float size, float rate)
    {
        var root = SceneObject.CreateTemplate(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.25f;
        ps.EmissionRate = rate;
        ps.MaxParticles = 40;
        ps.StartLifetimeMin = 1.2f;
        ps.StartLifetimeMax = 2f;
        ps.StartSpeedMin = 0.02f;
        ps.StartSpeedMax = 0.1f;
        ps.StartSizeMin = size * 0.6f;
        ps.StartSizeMax = size;
        ps.SizeOverLifeEnd = 0.3f;
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        ps.StartColor = new ParticleColor(a, b);
        ps.Gravity = new Vector3(0f, rise, 0f);
        // Already busy when the creature first shows.
        ps.Bursts = new[] { new ParticleBurst(0f, 12) };
        return root;
    }

    // A tilted ring around the body, like a small planet's.
    private static SceneObject Ring(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Transform.LocalRotation = MathUtil.Euler(-18f, 0f, 16f);
        var material = Material.Lit(new Color(1f, 0.86f, 0.45f), name: "ring");
        material.SetColor(Material.EmissionProperty, new Color(0.25f, 0.18f, 0.05f));
        MeshRenderer.Attach(root, Mesh.Torus(1.55f, 0.07f, 48, 10), material);
        return root;
    }

    // A golden halo floating over the head.
    private static SceneObject Halo(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        root.Transform.LocalRotation = MathUtil.Euler(-12f, 0f, 0f);
        var material = Material.Lit(new Color(1f, 0.9f, 0.5f), name: "halo");
        material.SetColor(Material.EmissionProperty, new Color(0.55f, 0.45f, 0.15f));
        MeshRenderer.Attach(root, Mesh.Torus(0.5f, 0.06f, 40, 10), material);
        return root;
    }
}
