using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>
/// The view of a carousel item: it sizes the item by its distance to the centre, culls its creature beyond
/// <see cref="cullingDistance"/>, and grows the display in when the item shows and shrinks it away when it hides.
/// </summary>
public class GalleryItemBehaviour : ModelBehaviour<GalleryItem>
{
    public const float GROW = 0.3f;

    public Transform? characterParent;
    public FloatCurve scaleCurve = new();
    public float cullingDistance = 8f;
    public Transform? displayTransform;

    private Action? onShow, onHide, deactivate;

    protected override void OnModelSet()
    {
        model!.CharacterParent = characterParent;
        model.SetupCharacter();
    }

    protected override void OnWireModel()
    {
        onShow ??= Show;
        onHide ??= Hide;
        model!.OnShow += onShow;
        model.OnHide += onHide;
    }

    protected override void OnUnwireModel()
    {
        model!.OnShow -= onShow;
        model.OnHide -= onHide;
    }

    protected override void OnUpdate()
    {
        if (model is null) return;
        float distance = model.DistanceToCenter;
        Transform.LocalScale = new Vector3(scaleCurve.Count == 0 ? 1f : scaleCurve.Evaluate(distance));
        bool culled = distance > cullingDistance;
        if (culled != model.IsCulled) model.IsCulled = culled;
    }

    public void Show()
    {
        if (displayTransform is null || model is null) return;
        displayTransform.Object.SetActive(true);
        Tweens.Kill(displayTransform);
        if (model.IsPreShown) displayTransform.LocalScale = Vector3.One;
        else
        {
            displayTransform.LocalScale = Vector3.Zero;
            displayTransform.TweenScale(1f, GROW).SetLink(this);
        }
    }

    public void Hide()
    {
        if (displayTransform is null) return;
        Tweens.Kill(displayTransform);
        deactivate ??= () => displayTransform?.Object.SetActive(false);
        displayTransform.TweenScale(0f, GROW).SetLink(this).OnComplete(deactivate);
    }
}
