using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>The price plate on the machine: the free or the paid picture, in its rainbow-day version on a rainbow day.</summary>
public class GatchaPrice : ModelBehaviour<Gatcha>
{
    public MeshRenderer? priceSpriteRenderer;
    public Texture? defaultSprite;
    public Texture? rainbowSprite;
    public Texture? freeSprite;
    public Texture? freeRainbowSprite;

    protected override void OnModelSet() => Refresh();

    protected override void OnWireModel() => model!.OnReset += Refresh;

    protected override void OnUnwireModel() => model!.OnReset -= Refresh;

    /// <summary>The picture the plate shows now.</summary>
    public Texture? Shown => priceSpriteRenderer?.Material?.MainTexture;

    private void Refresh()
    {
        if (model is null || priceSpriteRenderer?.Material is not { } material) return;
        bool rainbow = model.IsRainbow;
        material.MainTexture = model.isFree
            ? rainbow ? freeRainbowSprite : freeSprite
            : rainbow ? rainbowSprite : defaultSprite;
    }
}
