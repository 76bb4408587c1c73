using voskador.core;

namespace pomdrift.character;

/// <summary>Hands the creature's skin to the skin-bound views of its object (name labels, buttons), so they follow it.</summary>
public class CharacterChangeSkin : ModelBehaviour<PomletCharacter>
{
    private Action? onSkinChanged;

    protected override void OnModelSet() => PassSkin();

    protected override void OnWireModel()
    {
        onSkinChanged ??= PassSkin;
        model!.OnSkinChanged += onSkinChanged;
    }

    protected override void OnUnwireModel()
    {
        if (onSkinChanged is not null) model!.OnSkinChanged -= onSkinChanged;
    }

    private void PassSkin()
    {
        if (model is not null) Object.SetModel(model.Skin);
    }
}
