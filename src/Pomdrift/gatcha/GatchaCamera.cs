using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>The machine's camera: off while the reward popup shows its own view, on again when the machine is reset.</summary>
public class GatchaCamera : ModelBehaviour<Gatcha>
{
    public Camera? cam;

    protected override void OnWireModel()
    {
        model!.OnOpen += Hide;
        model.OnReset += Show;
    }

    protected override void OnUnwireModel()
    {
        model!.OnOpen -= Hide;
        model.OnReset -= Show;
    }

    private void Hide() => cam?.Object.SetActive(false);

    private void Show() => cam?.Object.SetActive(true);
}
