/*
 * Builds the counter's object tree in code: a canvas root, a pill under it, and the coin and
 * number inside the pill. The controller goes on the root and is handed the label it writes to,
 * then content is loaded into it by the VALUES path.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.menu.goldcounter;

/// <summary>The counter's template: a dark pill in the top right corner with a coin and the number; its designer values come from content.</summary>
public static class GoldCounterTemplate
{
    public const string VALUES = "menu/goldcounter/GoldCounterController";

    public static GoldCounterController Build()
    {
        var root = Ui.TemplateCanvas("GoldCounter", CanvasOrder.GoldCounter, arranged: true).Object;

        var pill = Ui.Box(root, "Pill", new Vector2(1f, 1f), new Vector2(-210f, -100f), new Vector2(370f, 116f));
        var back = pill.Object.AddComponent<Image>();
        back.Sprite = PomletArt.RoundedPanel;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.13f, 0.08f, 0.27f, 0.72f);
        // Neither image takes raycasts, so they do not catch taps meant for what lies beneath.
        back.RaycastTarget = false;
        // At 132 units the coin is 16 taller than the 116-unit pill, so it sticks out of it.
        var coin = Ui.Box(pill.Object, "Coin", new Vector2(0f, 0.5f), new Vector2(40f, 4f), new Vector2(132f, 132f));
        var coinImage = coin.Object.AddComponent<Image>();
        coinImage.Sprite = RewardArt.Coin;
        coinImage.RaycastTarget = false;
        var number = Ui.Box(pill.Object, "Counter", new Vector2(0.5f, 0.5f), new Vector2(38f, 0f), new Vector2(270f, 100f));
        // Placeholder until the controller's first write, which goes through even for 0 gold
        // because its last shown number starts at int.MinValue.
        var text = Ui.Label(number, "0" + GoldCounterController.CURRENCY, 62f, Ui.Cream, TextAnchor.MiddleRight);
        text.Outline = true;
        text.OutlineColor = new Color(0.35f, 0.18f, 0.02f);
        text.OutlineWidth = 3f;

        var controller = root.AddComponent<GoldCounterController>();
        controller.counter = text;
        Resources.LoadInto(VALUES, controller);
        return controller;
    }
}
