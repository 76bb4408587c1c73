using System.Numerics;
using engine;
using pomdrift.character;

namespace pomdrift.game.character;

/// <summary>
/// The particle bursts of the creature's effects, each on its own child object of the creature (with an audio
/// source where the effect plays its sound there). Every one is a burst that plays only when popped.
/// </summary>
public static class CreatureParticles
{
    /// <summary>A burst of <paramref name="count"/> from a sphere round the object, in world space unless told.</summary>
    private static ParticleSystem Burst(SceneObject parent, string name, int count, bool withAudio, float radius,
        (float min, float max) life, (float min, float max) speed, (float min, float max) size, float sizeEnd,
        Color a, Color b, Color colorEnd)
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
        ps.ShapeRadius = radius;
        ps.StartLifetimeMin = life.min;
        ps.StartLifetimeMax = life.max;
        ps.StartSpeedMin = speed.min;
        ps.StartSpeedMax = speed.max;
        ps.StartSizeMin = size.min;
        ps.StartSizeMax = size.max;
        ps.SizeOverLifeEnd = sizeEnd;
        ps.StartColor = new ParticleColor(a, b);
        ps.ColorOverLifeEnd = colorEnd;
        if (withAudio) obj.AddComponent<AudioSource>();
        ps.Stop(clear: true);
        return ps;
    }

    /// <summary>A burst that goes on emitting for a while after its first puff.</summary>
    private static ParticleSystem Lasting(ParticleSystem ps, float duration, float rate, int first)
    {
        ps.Duration = duration;
        ps.EmissionRate = rate;
        ps.Bursts = new[] { new ParticleBurst(0f, first) };
        return ps;
    }

    private static readonly Color Fade = new(1f, 1f, 1f, 0f);

    /// <summary>Coloured goo thrown out all round, falling away and shrinking.</summary>
    public static ParticleSystem Splat(SceneObject parent, string name, Color a, Color b)
    {
        var ps = Burst(parent, name, 80, false, 0.7f, (0.5f, 1f), (4f, 12f), (0.5f, 1.4f), 0.35f, a, b, new Color(0.8f, 0.7f, 0.7f, 0.85f));
        ps.Gravity = new Vector3(0f, -14f, 0f);
        return ps;
    }

    /// <summary>Flames licking round the body and rising.</summary>
    public static ParticleSystem Flames(SceneObject parent, Color a, Color b)
    {
        var ps = Lasting(Burst(parent, "Flames", 110, true, 1f, (0.35f, 0.75f), (0.6f, 2.2f), (0.8f, 1.7f), 0.2f, a, b, new Color(1f, 0.3f, 0.1f, 0f)), 1f, 110f, 36);
        ps.Gravity = new Vector3(0f, 5f, 0f);
        ps.Additive = true;
        return ps;
    }

    /// <summary>Hot sparks sprayed from the cut.</summary>
    public static ParticleSystem Sparks(SceneObject parent, Color a, Color b)
    {
        var ps = Lasting(Burst(parent, "Laser Sparks", 90, true, 0.8f, (0.25f, 0.6f), (5f, 12f), (0.22f, 0.5f), 0.1f, a, b, new Color(1f, 0.2f, 0.4f, 0f)), 0.6f, 80f, 40);
        ps.Gravity = new Vector3(0f, -6f, 0f);
        ps.Additive = true;
        return ps;
    }

    /// <summary>Splinters of ice bursting off the body.</summary>
    public static ParticleSystem IceBurst(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Ice Burst", 30, true, 0.9f, (0.35f, 0.7f), (2.5f, 6f), (0.35f, 0.8f), 0.2f, a, b, Fade);
        ps.Texture = PomletTemplate.Sparkle;
        ps.StartRotationMax = 3.14f;
        return ps;
    }

    /// <summary>A small flash of dust where the creature bumped; moved to the contact point at each hit.</summary>
    public static ParticleSystem Hit(SceneObject parent, Color a, Color b) =>
        Burst(parent, "Hit FX", 18, false, 0.15f, (0.2f, 0.4f), (2f, 5f), (0.3f, 0.7f), 0.2f, a, b, Fade);

    /// <summary>Gold glitter round the body, following it.</summary>
    public static ParticleSystem Coin(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Coin Sparkle", 20, true, 0.9f, (0.35f, 0.7f), (1.2f, 3f), (0.4f, 0.8f), 0f, a, b, Color.White);
        ps.SimulationSpace = ParticleSpace.Local;
        ps.Texture = PomletTemplate.Sparkle;
        ps.Additive = true;
        return ps;
    }

    /// <summary>A puff of cloud that hides the creature while its skin changes.</summary>
    public static ParticleSystem Puff(SceneObject parent, Color a, Color b)
    {
        var ps = Burst(parent, "Skin Puff", 40, true, 1f, (0.4f, 0.8f), (0.8f, 2.4f), (0.9f, 1.6f), 1.3f, a, b, Fade);
        ps.SimulationSpace = ParticleSpace.Local;
        return ps;
    }
}
