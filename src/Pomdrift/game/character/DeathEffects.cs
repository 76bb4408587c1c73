using engine;
using pomdrift.shaders;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.sound;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.game.character;

/// <summary>The splat that ends every death: coloured goo, the death sound and a vibration.</summary>
public class SplatEffect : ModelBehaviour<PomletGameCharacter>
{
    public ParticleSystem? orangeSplat;
    public ParticleSystem? purpleSplat;
    public Sound? deathSound;
    public Haptic? deathHaptic;
    public float duration = 0.25f;

    private Func<bool, Task>? splat;
    private Action? onReset;

    protected override void OnModelSet()
    {
        orangeSplat?.Stop();
        purpleSplat?.Stop();
    }

    protected override void OnWireModel()
    {
        splat ??= Splat;
        onReset ??= ResetSplat;
        model!.splatTask = splat;
        model.OnResetAppearance += onReset;
    }

    protected override void OnUnwireModel()
    {
        if (ReferenceEquals(model!.splatTask, splat)) model.splatTask = null;
        model.OnResetAppearance -= onReset;
    }

    public async Task Splat(bool purple)
    {
        var particles = purple ? purpleSplat : orangeSplat;
        deathHaptic?.Play(0);
        deathSound?.Play();
        EffectPops.Restart(EffectPops.FindAudio(particles), null);
        EffectPops.Restart(particles);
        await Wait.Seconds(duration);
    }

    public void ResetSplat()
    {
        EffectPops.StopAndClear(orangeSplat);
        EffectPops.StopAndClear(purpleSplat);
    }
}

/// <summary>
/// The steps of a burn or a laser death share one shape: the death material on the body, the dead face, a burst
/// of particles with its sound, and the material's amount rising to 1 over a second while the step lasts.
/// </summary>
public abstract class MaterialDeathEffect : ModelBehaviour<PomletGameCharacter>
{
    public float duration = 0.5f;
    public AudioSource? audioSource;
    /// <summary>The sound played on <see cref="audioSource"/>.</summary>
    public Sound? sound;

    public const float AMOUNT_TIME = 1f;

    private Func<Task>? step;
    private Action? onReset;

    protected abstract ParticleSystem? Particles { get; }

    /// <summary>The death material's property that this step raises.</summary>
    protected abstract string Property { get; }

    protected abstract void Register(Func<Task>? task);

    protected abstract Func<Task>? Registered { get; }

    protected override void OnModelSet()
    {
        audioSource = EffectPops.FindAudio(Particles);
        Particles?.Stop();
    }

    protected override void OnWireModel()
    {
        step ??= Step;
        onReset ??= ResetStep;
        Register(step);
        model!.OnResetAppearance += onReset;
    }

    protected override void OnUnwireModel()
    {
        if (ReferenceEquals(Registered, step)) Register(null);
        model!.OnResetAppearance -= onReset;
    }

    private static readonly Func<Material, string, float> GetAmount = static (m, p) => m.GetFloat(p);
    private static readonly Action<Material, string, float> SetAmount = static (m, p, v) => m.SetFloat(p, v);

    private async Task Step()
    {
        var c = model!;
        if (c.Renderer is not null && c.DeathMaterial is not null) c.Renderer.Material = c.DeathMaterial;
        c.Face = PomletFace.Dead;
        Pop();
        if (c.DeathMaterial is { } death) _ = Tweens.To(death, Property, GetAmount, SetAmount, 1f, AMOUNT_TIME);
        await Wait.Seconds(duration);
    }

    /// <summary>The particles and their sound, cutting a previous burst short.</summary>
    public void Pop()
    {
        EffectPops.Restart(audioSource, sound);
        EffectPops.Restart(Particles);
    }

    public void ResetStep()
    {
        if (model?.DeathMaterial is { } death)
        {
            Tweens.Kill(death);
            death.SetFloat(Property, 0f);
        }
        EffectPops.StopAndClear(Particles);
    }
}

/// <summary>Lava, fire and heating pipes burn the creature: charred by "_Burn", with flames. Fire met while frozen only puffs the flames.</summary>
public class BurnEffect : MaterialDeathEffect
{
    public const string POMLET_BURN = PomletShaders.BURN;

    public ParticleSystem? fireParticles;

    private Action? onDefrost;

    protected override ParticleSystem? Particles => fireParticles;
    protected override string Property => POMLET_BURN;
    protected override void Register(Func<Task>? task) => model!.burnTask = task;
    protected override Func<Task>? Registered => model!.burnTask;

    protected override void OnWireModel()
    {
        base.OnWireModel();
        onDefrost ??= PopFireParticles;
        model!.OnDefrost += onDefrost;
    }

    protected override void OnUnwireModel()
    {
        base.OnUnwireModel();
        model!.OnDefrost -= onDefrost;
    }

    public void PopFireParticles() => Pop();
}

/// <summary>A laser cuts the creature: glowing slices by "_Laser", with sparks.</summary>
public class LaserEffect : MaterialDeathEffect
{
    public const string POMLET_LASER = PomletShaders.LASER;

    public ParticleSystem? laserParticles;

    protected override ParticleSystem? Particles => laserParticles;
    protected override string Property => POMLET_LASER;
    protected override void Register(Func<Task>? task) => model!.laserizeTask = task;
    protected override Func<Task>? Registered => model!.laserizeTask;
}
