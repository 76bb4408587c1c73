using engine;
using pomdrift.skins.profile;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>
/// The capsule that drops into the full glass: its dome takes the colour of the skin drawn, and a shiny's shimmers
/// like a rainbow day. The glass's animator moves it; this only dresses it.
/// </summary>
public class GatchaCapsule : ModelBehaviour<Gatcha>
{
    public Material? dome;
    public Material? cup;

    protected override void OnWireModel() => model!.OnGlassFull += Dress;

    protected override void OnUnwireModel() => model!.OnGlassFull -= Dress;

    private void Dress()
    {
        if (model?.pickedSkin is not { } skin) return;
        if (dome is not null)
        {
            dome.Color = Color.Lerp(skin.Color, Color.White, 0.12f);
            dome.SetFloat(GatchaAppearance.RAINBOW, skin.IsShiny() ? 1f : 0f);
        }
        cup?.SetFloat(GatchaAppearance.RAINBOW, skin.IsShiny() ? 1f : 0f);
    }
}
