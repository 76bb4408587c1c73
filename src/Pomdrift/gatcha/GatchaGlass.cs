using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>The glass: its liquid rises with the model's fill, drains when the capsule is opened, and its animator plays the full glass, the tap and the reset.</summary>
public class GatchaGlass : ModelBehaviour<Gatcha>
{
    public const string GLASS_LEVEL = "_Level";
    public static readonly int GLASS_FULL = Animator.StringToHash("GlassFull");
    public static readonly int GLASS_TAP = Animator.StringToHash("TappedGlass");
    public static readonly int RESET_GLASS = Animator.StringToHash("TappedOk");

    public Material? glassMaterial;
    public Animator? glassAnimator;

    /// <summary>Seconds the glass takes to drain.</summary>
    public float emptyDuration;

    /// <summary>The level shown.</summary>
    public float glassLevel;

    [NonSerialized] private Action<float>? fill;
    [NonSerialized] private Tween draining;

    protected override void OnWireModel()
    {
        glassLevel = model!.FillAmount;
        fill ??= v =>
        {
            draining.Kill();
            glassLevel = v;
        };
        model.OnFillGlass += fill;
        model.OnGlassFull += GlassFull;
        model.OnEmptyGlass += EmptyGlass;
        model.OnReset += ResetGlass;
    }

    protected override void OnUnwireModel()
    {
        model!.OnFillGlass -= fill;
        model.OnGlassFull -= GlassFull;
        model.OnEmptyGlass -= EmptyGlass;
        model.OnReset -= ResetGlass;
    }

    private void GlassFull() => glassAnimator?.SetTrigger(GLASS_FULL);

    private void EmptyGlass()
    {
        draining.Kill();
        draining = Tweens.To(this, static g => g.glassLevel, static (g, v) => g.glassLevel = v, 0f, emptyDuration);
        glassAnimator?.SetTrigger(GLASS_TAP);
    }

    private void ResetGlass() => glassAnimator?.SetTrigger(RESET_GLASS);

    protected override void OnUpdate()
    {
        if (model is null) return;
        glassMaterial?.SetFloat(GLASS_LEVEL, glassLevel);
    }
}
