using System.Numerics;
using engine;
using pomdrift.skins;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.sound;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.game.character;

/// <summary>
/// A harmless hit: a vibration, a short camera shake, the hit face, a burst of particles where the creature
/// touched, the impact and the creature's own sounds; a moment later the skin-bound views below it follow the
/// creature's skin again.
/// </summary>
public class CollisionEffect : ModelBehaviour<PomletGameCharacter>
{
    public const float REBIND_DELAY = 0.25f;

    public ParticleSystem? hitFx;
    public Sound? hitSound;
    public Sound? hitPomletSound;
    public Haptic? haptic;

    private Action<Vector3>? onHit;
    private Action? onReset;
    // Each hit starts its own wait: game times at which the skin is bound again.
    private readonly List<float> rebinds = new(4);
    private readonly List<ModelBehaviour> views = new();

    protected override void OnWireModel()
    {
        onHit ??= OnHit;
        onReset ??= ResetEffect;
        model!.OnCollisionHit += onHit;
        model.OnResetAppearance += onReset;
    }

    protected override void OnUnwireModel()
    {
        model!.OnCollisionHit -= onHit;
        model.OnResetAppearance -= onReset;
    }

    public void OnHit(Vector3 point)
    {
        var c = model!;
        haptic?.Play(0);
        c.Camera?.HitShake();
        c.Face = PomletFace.Hit;
        if (hitFx is not null) hitFx.Transform.Position = point;
        hitSound?.Play();
        hitPomletSound?.Play();
        EffectPops.Restart(hitFx);
        rebinds.Add(Time.TimeSinceStart + REBIND_DELAY);
    }

    public void ResetEffect() => EffectPops.StopAndClear(hitFx);

    protected override void OnUpdate()
    {
        if (rebinds.Count == 0 || model is null) return;
        float now = Time.TimeSinceStart;
        for (int i = rebinds.Count - 1; i >= 0; i--)
        {
            if (now < rebinds[i]) continue;
            rebinds.RemoveAt(i);
            if (model.Skin is { } skin) Object.SetModel(skin, views);
        }
    }

    protected override void OnDisable() => rebinds.Clear();
}

/// <summary>A collected coin: a sparkle and its chime.</summary>
public class CoinEffect : ModelBehaviour<PomletGameCharacter>
{
    public ParticleSystem? coinParticles;
    public AudioSource? audioSource;
    public Sound? coinSound;

    private Action? onCoin, onReset;

    protected override void OnModelSet()
    {
        audioSource = EffectPops.FindAudio(coinParticles);
        coinParticles?.Stop();
    }

    protected override void OnWireModel()
    {
        onCoin ??= Pop;
        onReset ??= ResetEffect;
        model!.OnCollectCoin += onCoin;
        model.OnResetAppearance += onReset;
    }

    protected override void OnUnwireModel()
    {
        model!.OnCollectCoin -= onCoin;
        model.OnResetAppearance -= onReset;
    }

    public void Pop()
    {
        EffectPops.Restart(audioSource, coinSound);
        EffectPops.Restart(coinParticles);
    }

    public void ResetEffect()
    {
        audioSource?.Stop();
        EffectPops.StopAndClear(coinParticles);
    }
}

/// <summary>
/// A skin change hidden by a puff: the puff starts, and the new skin is put on a moment later, behind it. The only
/// way a change asked with the effect reaches the creature.
/// </summary>
public class ChangeSkinEffect : ModelBehaviour<PomletGameCharacter>
{
    public const float CHANGE_DELAY = 0.25f;

    public ParticleSystem? changeSkinParticle;
    public AudioSource? audioSource;
    public Sound? puffSound;

    private Action<PomletSkin?, bool>? onChange;
    private Action? onReset;
    private readonly List<(float due, PomletSkin? skin, bool forcePower)> pending = new(2);

    protected override void OnModelSet()
    {
        if (changeSkinParticle is not null) audioSource = EffectPops.FindAudio(changeSkinParticle);
        changeSkinParticle?.Stop();
    }

    protected override void OnWireModel()
    {
        onChange ??= OnChangeSkin;
        onReset ??= ResetEffect;
        model!.OnChangeSkinEffect += onChange;
        model.OnResetAppearance += onReset;
    }

    protected override void OnUnwireModel()
    {
        model!.OnChangeSkinEffect -= onChange;
        model.OnResetAppearance -= onReset;
    }

    public void OnChangeSkin(PomletSkin? newSkin, bool forcePower)
    {
        EffectPops.Restart(audioSource, puffSound);
        EffectPops.Restart(changeSkinParticle);
        pending.Add((Time.TimeSinceStart + CHANGE_DELAY, newSkin, forcePower));
    }

    public void ResetEffect() => EffectPops.StopAndClear(changeSkinParticle);

    protected override void OnUpdate()
    {
        if (pending.Count == 0 || model is null) return;
        float now = Time.TimeSinceStart;
        for (int i = 0; i < pending.Count;)
        {
            var (due, skin, force) = pending[i];
            if (now < due) { i++; continue; }
            pending.RemoveAt(i);
            model.ChangeSkin(skin, force);
        }
    }
}

/// <summary>
/// The creature's shadow: a projector 2.5 units above the creature and 2.5 units nearer the column's axis, looking
/// at it, so the shadow falls outwards onto the wall the creature is nearest to. Shown while the creature is alive
/// or dying.
/// </summary>
public class ShadowFx : ModelBehaviour<PomletGameCharacter>
{
    public Transform? pomlet;
    public ShadowProjector? projector;
    public float yOffset = 2.5f;
    public float radialOffset = 2.5f;
    public Vector3 shadowDirection;

    protected override void OnUpdate() => Follow();

    /// <summary>Places the projector for the creature's position now.</summary>
    public void Follow()
    {
        bool shown = model is { State: PomletState.Alive or PomletState.Dying };
        if (projector is not null && projector.Enabled != shown) projector.Enabled = shown;
        if (pomlet is null) return;
        var p = pomlet.Position;
        shadowDirection = new Vector3(p.X, 0f, p.Z);
        float length = shadowDirection.Length();
        var inward = length < 1e-5f ? Vector3.Zero : shadowDirection / length * radialOffset;
        Transform.Position = p + new Vector3(0f, yOffset, 0f) - inward;
        var forward = p - Transform.Position;
        if (forward.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }
}
