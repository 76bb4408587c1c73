using engine;
using engine.ui;

namespace pomdrift.game.ui;

/// <summary>The water's object template: a full-screen canvas above the run with the water image and the whoosh, inactive.</summary>
public static class WaterTemplate
{
    public const string WHOOSH = "game/ui/run/sounds/WaterWhoosh";

    public static WaterController Build()
    {
        var root = Ui.TemplateCanvas("Water", CanvasOrder.Water).Object;
        var image = Ui.Stretch(root, "Water").Object.AddComponent<RawImage>();
        // The water takes the touches it covers.
        image.RaycastTarget = true;
        image.Material = new Material(WaterShader.Get(), "water");
        var view = root.AddComponent<WaterController>();
        view.rawImage = image;
        view.sound = Ui.SoundSource(root, "Whoosh", WHOOSH);
        root.SetActive(false);
        return view;
    }
}
