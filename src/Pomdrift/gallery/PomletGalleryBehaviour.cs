using engine;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>The view of a pooled gallery creature: it draws through its renderer and follows the item that holds it.</summary>
public class PomletGalleryBehaviour : ModelBehaviour<PomletGalleryCharacter>
{
    public MeshRenderer? pomletRenderer;

    private Action<Transform?>? onUse, onRelease;

    // The menu creature's own view on the same object binds the skin views and hands the creature down; this one
    // only takes the renderer, so that the two never hand the creature to each other in turn.
    protected override void OnModelSet() => model!.Renderer = pomletRenderer;

    protected override void OnWireModel()
    {
        onUse ??= Use;
        onRelease ??= Release;
        model!.OnUse += onUse;
        model.OnRelease += onRelease;
    }

    protected override void OnUnwireModel()
    {
        model!.OnUse -= onUse;
        model.OnRelease -= onRelease;
    }

    private void Use(Transform? parent)
    {
        Transform.SetParent(parent, false);
        Object.SetActive(true);
    }

    private void Release(Transform? parent)
    {
        Transform.SetParent(parent, false);
        Object.SetActive(false);
    }
}
