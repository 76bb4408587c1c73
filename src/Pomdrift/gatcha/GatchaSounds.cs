using voskador.core;
using voskador.modules.sound;

namespace pomdrift.gatcha;

/// <summary>The machine's sounds besides the pouring: the handle taken, the glass full with its capsule, the capsule opened.</summary>
public class GatchaSounds : ModelBehaviour<Gatcha>
{
    public Sound? pushSound;
    public Sound? fullSound;
    public Sound? openSound;

    protected override void OnWireModel()
    {
        model!.OnHandlePushed += Push;
        model.OnGlassFull += Full;
        model.OnOpen += Open;
    }

    protected override void OnUnwireModel()
    {
        model!.OnHandlePushed -= Push;
        model.OnGlassFull -= Full;
        model.OnOpen -= Open;
    }

    private void Push() => pushSound?.Play();

    private void Full() => fullSound?.Play();

    private void Open() => openSound?.Play();
}
