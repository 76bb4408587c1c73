using engine;
using engine.ui;
using pomdrift.shaders;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.game.character;

/// <summary>
/// Shows the creature's ice: the frost on its skin, the frosted screen, a looping ice sound as loud as the level,
/// and a burst of ice with a crack on each ice hit.
/// </summary>
public class IceEffect : ModelBehaviour<PomletGameCharacter>
{
    public const string POMLET_ICE = PomletShaders.ICE;
    public const string SCREEN_ICE = FrostShader.ICE_EFFECT;

    public AudioSource? IceLoopAudio;
    public ParticleSystem? iceParticles;
    public RawImage? vignetting;
    public Ease screenIceEase = Ease.OutCubic;
    public Ease pomletIceEase = Ease.OutCubic;
    public Material? vignettingMaterial;
    public AudioSource? particleAudio;
    /// <summary>The crack of an ice hit, played on the particles' audio source.</summary>
    public Sound? crackSound;
    /// <summary>The ice loop, played on <see cref="IceLoopAudio"/> while bound.</summary>
    public Sound? loopSound;

    private Action<float>? onUpdateIce;
    private Action? onFreezeHit, onReset;

    protected override void OnModelSet()
    {
        if (vignetting is not null)
        {
            // One instance for this overlay's life: binding again keeps it.
            var source = vignetting.Material;
            if (source is not null && !ReferenceEquals(source, vignettingMaterial))
            {
                if (vignettingMaterial is null) vignettingMaterial = new Material(source);
                else vignettingMaterial.CopyFrom(source);
                vignetting.Material = vignettingMaterial;
            }
        }
        particleAudio = EffectPops.FindAudio(iceParticles);
        iceParticles?.Stop();
        UpdateIce(model!.IceLevel);
    }

    protected override void OnWireModel()
    {
        onUpdateIce ??= UpdateIce;
        onFreezeHit ??= FreezeHit;
        onReset ??= ResetIce;
        model!.OnUpdateIceEffect += onUpdateIce;
        model.OnFreezeHit += onFreezeHit;
        model.OnResetAppearance += onReset;
    }

    protected override void OnUnwireModel()
    {
        model!.OnUpdateIceEffect -= onUpdateIce;
        model.OnFreezeHit -= onFreezeHit;
        model.OnResetAppearance -= onReset;
    }

    public void UpdateIce(float level)
    {
        float pomlet = Easing.Evaluate(pomletIceEase, MathUtil.Clamp01(level));
        float screen = Easing.Evaluate(screenIceEase, MathUtil.Clamp01(level));
        model?.Material?.SetFloat(POMLET_ICE, pomlet);
        if (vignettingMaterial is not null)
        {
            vignettingMaterial.SetFloat(SCREEN_ICE, screen);
            vignettingMaterial.SetFloat(FrostShader.ASPECT, UiScreen.Height > 0 ? (float)UiScreen.Width / UiScreen.Height : 1f);
        }
        // A thawed screen draws nothing, so it costs no full-screen pass.
        if (vignetting is not null) vignetting.Enabled = screen > 0.001f;
        if (IceLoopAudio is null) return;
        // The loop starts with the first ice and then keeps running, as loud as the level.
        if (level > 0f && !IceLoopAudio.IsPlaying && IceLoopAudio.IsActiveAndEnabled)
        {
            if (loopSound is not null) loopSound.Play(IceLoopAudio);
            else IceLoopAudio.Play();
        }
        IceLoopAudio.Volume = level;
    }

    public void FreezeHit()
    {
        EffectPops.Restart(particleAudio, crackSound);
        EffectPops.Restart(iceParticles);
    }

    public void ResetIce()
    {
        UpdateIce(0f);
        EffectPops.StopAndClear(iceParticles);
    }
}
