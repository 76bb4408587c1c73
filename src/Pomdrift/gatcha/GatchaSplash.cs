using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>Droplets where the stream meets the drink, at the drink's surface, while the glass fills.</summary>
public class GatchaSplash : ModelBehaviour<Gatcha>
{
    public ParticleSystem? droplets;

    /// <summary>The drink's height in the glass when empty and when full (the splash object's local y).</summary>
    public float emptyHeight;
    public float fullHeight = 1f;

    /// <summary>Droplets per second of pouring.</summary>
    public float rate = 40f;

    [NonSerialized] private float owed;
    [NonSerialized] private Action<float>? fill;

    protected override void OnWireModel()
    {
        fill ??= Splash;
        model!.OnFillGlass += fill;
    }

    protected override void OnUnwireModel() => model!.OnFillGlass -= fill;

    private void Splash(float amount)
    {
        if (droplets is null) return;
        var p = droplets.Transform.LocalPosition;
        droplets.Transform.LocalPosition = new Vector3(p.X, emptyHeight + (fullHeight - emptyHeight) * amount, p.Z);
        owed += rate * Time.DeltaTime;
        int n = (int)owed;
        if (n <= 0) return;
        owed -= n;
        droplets.Emit(n);
    }
}
