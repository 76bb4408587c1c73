using engine;
using pomdrift.shaders;
using pomdrift.skins.profile;
using voskador.core;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.menu.commons;

/// <summary>
/// The look of a skin the player does not own: the creature greyed out and asleep. It follows the skin the
/// creature wears, and on the creature's lock effect the grey fades in over <see cref="FADE"/> seconds.
/// </summary>
public class SkinLockEffect : ModelBehaviour<PomletMenuCharacter>
{
    /// <summary>The skin material's grey-out property.</summary>
    public const string LOCKED = PomletShaders.GREY;
    public const float FADE = 0.7f;

    /// <summary>The grey-out property's identifier; the platform's materials address properties by their names.</summary>
    public static string POMLET_LOCKED => LOCKED;

    private Action? onSkinChanged, onLocked;

    protected override void OnModelSet() => UpdateEffects();

    protected override void OnWireModel()
    {
        onSkinChanged ??= UpdateEffects;
        onLocked ??= OnLocked;
        model!.OnSkinChanged += onSkinChanged;
        model.OnLocked += onLocked;
    }

    protected override void OnUnwireModel()
    {
        model!.OnSkinChanged -= onSkinChanged;
        model.OnLocked -= onLocked;
    }

    /// <summary>Owned: smiling and in colour; not owned: asleep and grey.</summary>
    public void UpdateEffects()
    {
        if (model?.Skin is not { } skin || model.Material is not { } material) return;
        bool owned = skin.IsOwned();
        Tweens.Kill(material);
        model.Face = owned ? PomletFace.Smile : PomletFace.Sleep;
        material.SetFloat(LOCKED, owned ? 0f : 1f);
    }

    /// <summary>The skin was given back: the grey fades in and the creature falls asleep.</summary>
    public void OnLocked() => Fade(1f, PomletFace.Sleep);

    /// <summary>The skin came back (an animation may call this): the colour returns and the creature smiles.</summary>
    public void OnUnlocked() => Fade(0f, PomletFace.Smile);

    private void Fade(float grey, PomletFace face)
    {
        if (model?.Material is { } material)
        {
            Tweens.Kill(material);
            Tweens.To(material, LOCKED, static (m, p) => m.GetFloat(p), static (m, p, v) => m.SetFloat(p, v), grey, FADE).SetLink(this);
        }
        if (model is not null) model.Face = face;
    }
}
