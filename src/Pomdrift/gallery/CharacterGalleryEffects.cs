/*
 * Shows the aura while the model's skin is new, checking again when the model is set, its skin
 * changes or an inspection ends; the arrow changes only through its two public methods.
 */
using pomdrift.skins.profile;
using voskador.core;
using engine;

namespace pomdrift.gallery;

/// <summary>The sparkles round a creature whose skin the player has not seen yet; an inspection hides them.</summary>
public class CharacterGalleryEffects : ModelBehaviour<PomletGalleryCharacter>
{
    public SceneObject? newAura;
    public SceneObject? selectedArrow;

    private Action? refresh, hide;

    protected override void OnModelSet() => Refresh();

    protected override void OnWireModel()
    {
        // Created on the first wiring and reused, so unwiring removes the same delegates that were
        // added.
        refresh ??= Refresh;
        hide ??= HideAura;
        model!.OnSkinChanged += refresh;
        model.OnEndInspect += refresh;
        model.OnBeginInspect += hide;
    }

    protected override void OnUnwireModel()
    {
        model!.OnSkinChanged -= refresh;
        model.OnEndInspect -= refresh;
        model.OnBeginInspect -= hide;
    }

    private void Refresh()
    {
        if (newAura is null || model is null) return;
        // IsNew is read only here, so a skin marked seen changes the aura at the next refresh.
        newAura.SetActive(model.Skin.IsNew());
    }

    private void HideAura() => newAura?.SetActive(false);

    public void EnableArrow() => selectedArrow?.SetActive(true);
    public void DisableArrow() => selectedArrow?.SetActive(false);
}
