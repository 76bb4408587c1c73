using voskador.core;
using voskador.modules.controls;

namespace pomdrift.gatcha;

/// <summary>
/// A touch anywhere on the machine pulls the handle while the finger is down; once the glass is full, the next touch
/// opens the capsule, once.
/// </summary>
public class GatchaFullscreenInteraction : ModelBehaviour<Gatcha>
{
    public TapControl? tap;

    [NonSerialized] private Action? opening;

    protected override void OnWireModel()
    {
        if (tap is not null)
        {
            tap.OnDown += Push;
            tap.OnUp += Release;
        }
        model!.OnGlassFull += GlassFull;
    }

    protected override void OnUnwireModel()
    {
        if (tap is not null)
        {
            tap.OnDown -= Push;
            tap.OnUp -= Release;
            if (opening is not null) tap.OnDown -= opening;
        }
        model!.OnGlassFull -= GlassFull;
    }

    private void Push() => model?.PushHandle();

    private void Release() => model?.ReleaseHandle();

    private void GlassFull()
    {
        if (tap is null) return;
        opening ??= Open;
        tap.OnDown -= opening;
        tap.OnDown += opening;
    }

    private void Open()
    {
        if (tap is not null && opening is not null) tap.OnDown -= opening;
        model?.OpenPomlet();
    }
}
