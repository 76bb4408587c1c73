using engine;
using voskador.core;

namespace pomdrift.menu.commons;

/// <summary>
/// Binds a menu creature to its object: the creature draws through this renderer, every skin-bound view of the
/// object (name labels, buttons) gets the skin it wears, and the creature's own views get the creature.
/// </summary>
public class PomletMenuBehaviour : ModelBehaviour<PomletMenuCharacter>
{
    public MeshRenderer? pomletRenderer;

    protected override void OnModelSet()
    {
        model!.Renderer = pomletRenderer;
        if (model.Skin is { } skin) Object.SetModel(skin, true);
        PropagateModel();
    }
}
