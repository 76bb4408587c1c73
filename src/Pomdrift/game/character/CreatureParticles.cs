using System.Numerics;
using engine;
using pomdrift.character;

namespace pomdrift.game.character;

/// <summary>
/// The particle bursts of the creature's effects, each on its own child object of the creature (with an audio
/// source where the effect plays its sound there). Every one is a single burst that plays only when popped.
/// </summary>
public static class CreatureParticles
{
    private static ParticleSystem Burst(SceneObject parent, string name, int count, bool withAudio)
    {
        var obj = new SceneObject(name, parent);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Loop = false;
        ps.EmissionRate = 0f;
        ps.Duration = 0.5f;
        ps.MaxParticles = count;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        ps.Shape = ParticleShape.Sphere;
        ps.SimulationSpace = ParticleSpace.World;
        if (withAudio) obj.AddComponent<AudioSource>();
        ps.Stop(clear: true);
        return ps;
    }

    /// <summary>Coloured goo thrown out all round, falling away and shrinking.</summary>
    public static ParticleSystem Splat(SceneObject parent, string name, Color a, Color b)
    {
        var ps = Burst(parent, name, 80, withAudio: false);
        ps.ShapeRadius = 0.7f;
        ps.StartLifetimeMin = 0.5f;
        ps.StartLifetimeMax = 1f;
        ps.StartSpeedMin = 4f;
        ps.StartSpeedMax = 12f;
        ps.StartSizeMin = 0.5f;
        ps.StartSizeMax = 1.4f;
        ps.SizeOverLifeEnd = 0.35f;
        ps.Gravity = new Vector3(0f, -14f, 0f);
        ps.StartColor = new ParticleColor(a, b);
        ps.ColorOverLifeEnd = new Color(0.8f, 0.7f, 0.7f, 0.85f);
        return ps;
    }

    /// <summary>Flames licking round the body and rising.</summary>
    public static ParticleSystem Flames(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Flames", 110, withAudio: true);
        ps.Duration = 1f;
        ps.EmissionRate = 110f;
        ps.Bursts = new[] { new ParticleBurst(0f, 36) };
        ps.ShapeRadius = 1f;
        ps.StartLifetimeMin = 0.35f;
        ps.StartLifetimeMax = 0.75f;
        ps.StartSpeedMin = 0.6f;
        ps.StartSpeedMax = 2.2f;
        ps.StartSizeMin = 0.8f;
        ps.StartSizeMax = 1.7f;
        ps.SizeOverLifeEnd = 0.2f;
        ps.Gravity = new Vector3(0f, 5f, 0f);
        ps.StartColor = new ParticleColor(a, b);
        ps.ColorOverLifeEnd = new Color(1f, 0.3f, 0.1f, 0f);
        ps.Additive = true;
        return ps;
    }

    /// <summary>Hot sparks sprayed from the cut.</summary>
    public static ParticleSystem Sparks(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Laser Sparks", 90, withAudio: true);
        ps.Duration = 0.6f;
        ps.EmissionRate = 80f;
        ps.Bursts = new[] { new ParticleBurst(0f, 40) };
        ps.ShapeRadius = 0.8f;
        ps.StartLifetimeMin = 0.25f;
        ps.StartLifetimeMax = 0.6f;
        ps.StartSpeedMin = 5f;
        ps.StartSpeedMax = 12f;
        ps.StartSizeMin = 0.22f;
        ps.StartSizeMax = 0.5f;
        ps.SizeOverLifeEnd = 0.1f;
        ps.Gravity = new Vector3(0f, -6f, 0f);
        ps.StartColor = new ParticleColor(a, b);
        ps.ColorOverLifeEnd = new Color(1f, 0.2f, 0.4f, 0f);
        ps.Additive = true;
        return ps;
    }

    /// <summary>Splinters of ice bursting off the body.</summary>
    public static ParticleSystem IceBurst(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Ice Burst", 30, withAudio: true);
        ps.Texture = PomletTemplate.Sparkle;
        ps.ShapeRadius = 0.9f;
        ps.StartLifetimeMin = 0.35f;
        ps.StartLifetimeMax = 0.7f;
        ps.StartSpeedMin = 2.5f;
        ps.StartSpeedMax = 6f;
        ps.StartSizeMin = 0.35f;
        ps.StartSizeMax = 0.8f;
        ps.StartRotationMax = 3.14f;
        ps.SizeOverLifeEnd = 0.2f;
        ps.StartColor = new ParticleColor(a, b);
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        return ps;
    }

    /// <summary>A small flash of dust where the creature bumped; moved to the contact point at each hit.</summary>
    public static ParticleSystem Hit(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Hit FX", 18, withAudio: false);
        ps.ShapeRadius = 0.15f;
        ps.StartLifetimeMin = 0.2f;
        ps.StartLifetimeMax = 0.4f;
        ps.StartSpeedMin = 2f;
        ps.StartSpeedMax = 5f;
        ps.StartSizeMin = 0.3f;
        ps.StartSizeMax = 0.7f;
        ps.SizeOverLifeEnd = 0.2f;
        ps.StartColor = new ParticleColor(a, b);
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        return ps;
    }

    /// <summary>Gold glitter round the body, following it.</summary>
    public static ParticleSystem Coin(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Coin Sparkle", 20, withAudio: true);
        ps.SimulationSpace = ParticleSpace.Local;
        ps.Texture = PomletTemplate.Sparkle;
        ps.ShapeRadius = 0.9f;
        ps.StartLifetimeMin = 0.35f;
        ps.StartLifetimeMax = 0.7f;
        ps.StartSpeedMin = 1.2f;
        ps.StartSpeedMax = 3f;
        ps.StartSizeMin = 0.4f;
        ps.StartSizeMax = 0.8f;
        ps.SizeOverLifeEnd = 0f;
        ps.StartColor = new ParticleColor(a, b);
        ps.Additive = true;
        return ps;
    }

    /// <summary>A puff of cloud that hides the creature while its skin changes.</summary>
    public static ParticleSystem Puff(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Skin Puff", 40, withAudio: true);
        ps.SimulationSpace = ParticleSpace.Local;
        ps.ShapeRadius = 1f;
        ps.StartLifetimeMin = 0.4f;
        ps.StartLifetimeMax = 0.8f;
        ps.StartSpeedMin = 0.8f;
        ps.StartSpeedMax = 2.4f;
        ps.StartSizeMin = 0.9f;
        ps.StartSizeMax = 1.6f;
        ps.SizeOverLifeEnd = 1.3f;
        ps.StartColor = new ParticleColor(a, b);
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        return ps;
    }
}
