/*
 * Shows and hides one object as the model raises its events: a full glass shows it, opening the
 * capsule or a reset hides it. One tween handle serves both the pop and the breathing that follows
 * it, so killing that handle stops whichever is running.
 */
using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>The invitation to open the capsule: it pops up with the full glass and breathes until the tap.</summary>
public class GatchaTapHint : ModelBehaviour<Gatcha>
{
    public SceneObject? hint;

    [NonSerialized] private Tween breathing;

    protected override void OnModelSet() => Hide();

    protected override void OnWireModel()
    {
        model!.OnGlassFull += Show;
        model.OnOpen += Hide;
        model.OnReset += Hide;
    }

    protected override void OnUnwireModel()
    {
        model!.OnGlassFull -= Show;
        model.OnOpen -= Hide;
        model.OnReset -= Hide;
    }

    private void Show()
    {
        if (hint is null) return;
        hint.SetActive(true);
        breathing.Kill();
        hint.Transform.LocalScale = System.Numerics.Vector3.Zero;
        // The pop waits 0.6 s and lasts 0.35 s, so breathing starts about 0.95 s after the glass
        // is full.
        breathing = hint.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(0.6f).OnComplete(Breathe);
    }

    private void Breathe()
    {
        if (hint is null) return;
        breathing = hint.Transform.TweenScale(1.08f, 0.55f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void Hide()
    {
        breathing.Kill();
        hint?.SetActive(false);
    }
}
