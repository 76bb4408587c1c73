/*
 * Builds the revive offer's object tree in code and wires it to a ReviveScreenController. Build
 * puts a backdrop and a panel on one canvas root, fills the panel with the scores, the layered
 * ring and two buttons, then adds the controller and hands it the parts it drives. After that the
 * controller writes the scores, empties and tints the timer, and shows or hides the root around an
 * offer.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.rewards.gold;

namespace pomdrift.game.revive;

/// <summary>
/// The revive offer's scene, over the frozen run lightly dimmed: the title ribbon, the score and the best score,
/// the ring round the player's pomlet, the revive button and the button to pass.
/// </summary>
public static class ReviveScene
{
    public const string NAME = "Revive";
    public const string VALUES = "game/ui/ReviveScreenController";
    public const string TITLE = "SECOND CHANCE";
    public const string REVIVE = "REVIVE";
    public const string WATCH_AN_AD = "WATCH AN AD";
    public const string PASS = "TAP TO PASS";
    public const string BEST_SCORE = "BEST SCORE";

    public const float RingY = -10f;
    public const float RingSize = 620f;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Revive", CanvasOrder.Revive);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        // On the root, so the controller's opening fade covers the backdrop as well as the panel.
        var fade = root.AddComponent<CanvasGroup>();
        RewardBanners.Backdrop(root, 0.55f);
        // The controller pops this panel in from 0.7 of its size; the backdrop stays outside it,
        // so the dimming does not shrink too.
        var panel = Ui.Stretch(root, "Panel");
        var ribbon = RewardBanners.Ribbon(panel.Object, TITLE);
        ribbon.AnchoredPosition = new Vector2(0f, 720f);

        var score = RewardBanners.BigNumber(Ui.Box(panel.Object, "Score", new Vector2(0.5f, 0.5f), new Vector2(0f, 505f), new Vector2(900f, 200f)), 170f);
        var bestLabel = UiKit.Localized(Ui.Box(panel.Object, "Best Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 385f), new Vector2(700f, 70f)), BEST_SCORE, 52f, Ui.Cream);
        bestLabel.Outline = true;
        bestLabel.OutlineColor = RewardBanners.TitleOutline;
        bestLabel.OutlineWidth = 3f;
        var best = Ui.Label(Ui.Box(panel.Object, "Best", new Vector2(0.5f, 0.5f), new Vector2(0f, 320f), new Vector2(700f, 80f)), "", 70f, RewardArt.Gold);
        best.Outline = true;
        best.OutlineColor = new Color(0.42f, 0.2f, 0.02f);
        best.OutlineWidth = 4f;

        var ring = Ui.Box(panel.Object, "Ring", new Vector2(0.5f, 0.5f), new Vector2(0f, RingY), new Vector2(RingSize, RingSize)).Object;
        var glow = Ui.Picture(Ui.Box(ring, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RingSize * 1.35f, RingSize * 1.35f)), null, new Color(1f, 0.95f, 0.8f, 0.5f));
        glow.Sprite = RewardArt.Rays;
        glow.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 10f;
        // The disc's soft rim, at 0.96 to 0.985 of its own radius, lands at about 0.75 to 0.77 of
        // the ring's, just under the band that fades in from 0.74 to 0.755, so no gap shows.
        Ui.Picture(Ui.Box(ring, "Disc", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RingSize * 0.78f, RingSize * 0.78f)), null, new Color(0.3f, 0.2f, 0.5f, 0.85f))
            .Sprite = ReviveArt.Disc;
        // Same sprite and box as the timer, so its dark band shows wherever the timer has emptied.
        var track = Ui.Picture(Ui.Stretch(ring, "Track"), null, new Color(0.1f, 0.06f, 0.2f, 0.75f));
        track.Sprite = ReviveArt.Ring;
        var timer = Ui.Picture(Ui.Stretch(ring, "Timer"), null, Color.White);
        timer.Sprite = ReviveArt.Ring;
        // The fill amount only shows on a filled image; the controller runs it from 1 to 0, so
        // 0.25 leaves a quarter of the ring.
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.RadialTop;
        timer.FillClockwise = true;
        timer.Shadow = true;
        timer.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        timer.ShadowOffset = new Vector2(0f, -8f);
        // No skin is chosen here: the controller sets the profile's current one and calls Wear as
        // each offer starts.
        var portrait = PomletPortrait.Add(Ui.Box(ring, "Pomlet", new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(RingSize * 0.72f, RingSize * 0.72f)),
            "", PomletCharacter.PomletFace.Dead, size: 256);

        var revive = UiKit.Button(panel.Object, "Revive", new Vector2(0f, -520f), new Vector2(720f, 210f), RewardBanners.DoubleColor, REVIVE, WATCH_AN_AD);
        var pass = PassButton(panel.Object);

        var view = root.AddComponent<ReviveScreenController>();
        view.scoreText = score;
        view.bestScoreText = best;
        view.timerImage = timer;
        view.reviveButton = revive;
        view.tapToPassButton = pass;
        view.panel = panel;
        view.fade = fade;
        view.portrait = portrait;
        // Runs before the root is activated, so the values it loads are on the view by then.
        Resources.LoadInto(VALUES, view);
        root.SetActive(true);
        _ = scene;
    }

    /// <summary>A quiet button of text alone, under the revive button.</summary>
    private static Button PassButton(SceneObject parent)
    {
        var rt = Ui.Box(parent, "Pass", new Vector2(0.5f, 0.5f), new Vector2(0f, -730f), new Vector2(620f, 120f));
        var hit = rt.Object.AddComponent<Image>();
        // Zero alpha hides the image, yet it still gives the button a 620 by 120 area to press.
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = hit;
        var label = UiKit.Localized(Ui.Stretch(rt.Object, "Label"), PASS, 54f, new Color(1f, 1f, 1f, 0.85f));
        label.Shadow = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
        label.ShadowOffset = new Vector2(0f, -4f);
        return button;
    }
}
