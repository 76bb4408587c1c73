/*
 * Takes the gold counter, the gold popup and the best-score popup through one long scenario in a
 * real window, checking texts, answers and the pixels of one picture on the way. A popup's values
 * are set first, then it is loaded and executed, the clock runs to the moment of the picture, OK
 * answers it and it is unloaded. MenuBackdrop and RunBackdrop build the scenery behind them, and
 * the first is destroyed before the second is built so that the pictures do not mix. The picture
 * of the coins is kept in memory and measured only at the end.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.menu.goldcounter;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.afterrun;

/// <summary>
/// The gold counter, the gold popup (gold and capsule) and the best-score popup in a real window, over stand-in
/// backdrops of a menu and of a finished run (the real menu and game screens come later). Set POMDRIFT_KEEP_SHOTS to
/// a folder to keep the pictures.
/// </summary>
public class AfterRunWindowTests
{
    [Fact]
    public void The_counter_and_the_popups_look_right_in_a_window()
    {
        // With no display the test returns here and counts as passed, having checked nothing.
        if (TestHost.NoDisplay()) return;
        using var t = AfterRun.Driver(window: true);
        var folder = Path.Combine(t.DataFolder, "pictures");
        t.StartProfile();
        var profile = ProfileService.Profile!;
        profile.TriggerGoldRefresh();

        // The counter over the menu, half-way through counting 80 up to 380.
        var menu = MenuBackdrop();
        var counter = Screens.Get<GoldCounter>();
        t.Run(counter.LoadAsync());
        counter.Execute();
        t.Step(5);
        profile.EarnGold(300, true);
        // 0.45 s has to fall inside the count: the text must have left 80 and not yet reached 380.
        // A change to the counter's speed may need another time here.
        t.Seconds(0.45f);
        var counting = counter.View!.counter!.Value;
        Assert.NotEqual("80 G", counting);
        Assert.NotEqual("380 G", counting);
        t.SaveScreenshot(Path.Combine(folder, "gold-counter-mid-count.png"));

        // The gold popup over the menu: the coins have spread, the buttons have come.
        var gold = Screens.Get<GoldReward>();
        // In order: the value, whether it is a capsule, whether doubling is offered, whether OK is
        // offered, and the hide delay in seconds.
        gold.PreloadSetup(120, false, true, true, 0f);
        t.Run(gold.LoadAsync());
        // The task stays open until the popup is answered, so it is only held here. Running it to
        // its end before the click would wait for a press that has not been made.
        var doubled = gold.ExecuteWithResult();
        t.Seconds(1.3f);
        // 120 gold still gives 60 coins, because the burst stops growing at 60.
        Assert.Equal(60, gold.View!.goldEffect!.GoldPieces.Count);
        var coins = TestHost.Picture(t.SaveScreenshot(Path.Combine(folder, "gold-reward-coins.png")));
        Assert.Contains("120 g", t.VisibleTexts());
        t.Click("OK");
        // OK answers false; true is kept for the double button.
        Assert.False(t.Run(doubled));
        t.Run(gold.UnloadAsync());

        // Its capsule variant, as the lucky spin's capsule slot shows it.
        gold.PreloadSetup(0, true, false, true, 0.2f);
        t.Run(gold.LoadAsync());
        var capsule = gold.ExecuteWithResult();
        t.Seconds(1.3f);
        t.SaveScreenshot(Path.Combine(folder, "gold-reward-capsule.png"));
        Assert.Contains("Free capsule!", t.VisibleTexts());
        t.Click("OK");
        Assert.False(t.Run(capsule));
        t.Run(gold.UnloadAsync());
        t.Run(counter.UnloadAsync());
        // The menu scenery goes before the run is built, or it would still be in the scene for the
        // last picture.
        SceneObject.Destroy(menu);

        // The best-score popup over the end of a run.
        RunBackdrop(1480);
        var best = Screens.Get<BestScorePopup>();
        // The same 1480 as on the backdrop, so that popup and run agree in the picture.
        best.bestScore = 1480;
        t.Run(best.LoadAsync());
        var shown = best.ExecuteAsync();
        t.Seconds(1.5f);
        t.SaveScreenshot(Path.Combine(folder, "best-score-over-run.png"));
        Assert.Contains("New best score!", t.VisibleTexts());
        t.Click("OK");
        t.Run(shown);
        best.Unload();
        t.Step(2);

        Assert.Equal((540, 960), (coins.w, coins.h));
        // Gold fills the middle of the screen where the coin and the burst are.
        int goldPixels = 0;
        // For 540 by 960 this scans columns 135 to 404 and rows 240 to 479, which is 270 × 240 =
        // 64800 pixels.
        for (int y = coins.h / 4; y < coins.h / 2; y++)
            for (int x = coins.w / 4; x < 3 * coins.w / 4; x++)
            {
                // Four bytes per pixel, row after row: x 135, y 240 gives (240 × 540 + 135) × 4 =
                // 518940.
                int i = (y * coins.w + x) * 4;
                // Strong red and green with little blue. The white clouds and the light sky fail
                // on blue.
                if (coins.rgba[i] > 200 && coins.rgba[i + 1] > 140 && coins.rgba[i + 2] < 110) goldPixels++;
            }
        // The bound is 540 × 960 / 40 = 12960 pixels, a fifth of the area scanned.
        Assert.True(goldPixels > coins.w * coins.h / 40, $"only {goldPixels} gold pixels round the coin");
        Assert.Empty(t.Errors);
    }

    /// <summary>A stand-in for the main menu: a sky, clouds and the pomlet.</summary>
    internal static SceneObject MenuBackdrop()
    {
        var canvas = Ui.Canvas("Menu Backdrop", 100);
        var root = canvas.Object;
        Ui.Picture(Ui.Stretch(root, "Sky"), PomletArt.Backdrop(new Color(0.55f, 0.78f, 1f), new Color(0.98f, 0.8f, 0.9f)), Color.White);
        // Each entry is a centre and a width; the height is 0.4 of the width, so the first cloud
        // is 420 by 168.
        foreach (var (x, y, w) in new[] { (-300f, 520f, 420f), (320f, 300f, 380f), (-200f, -120f, 300f) })
            Ui.Picture(Ui.Box(root, "Cloud", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, w * 0.4f)), PomletArt.RoundedPanel.Texture, new Color(1f, 1f, 1f, 0.85f));
        Ui.Picture(Ui.Box(root, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(360f, 90f)), PomletArt.Shadow, Color.White);
        Ui.Picture(Ui.Box(root, "Pomlet", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(400f, 400f)), PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Happy, 384), Color.White);
        var title = Ui.Label(Ui.Box(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 180f)), "Pomdrift", 140f, Ui.Cream);
        title.Outline = true;
        title.OutlineColor = new Color(0.35f, 0.15f, 0.4f);
        title.OutlineWidth = 5f;
        // The root is handed back so that the caller can destroy the whole backdrop with one call.
        return root;
    }

    /// <summary>A stand-in for the end of a run: the tube column seen from above in fog, the pomlet splatted, the score.</summary>
    internal static void RunBackdrop(int score)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.025f;
        RenderSettings.FogColor = new Color(0.1f, 0.14f, 0.32f);
        new SceneObject("Sun") { Transform = { Rotation = MathUtil.Euler(60f, -30f, 0f) } }.AddComponent<Light>();
        var stripes = ProceduralTextures.Stripes(64, 64, new Color(0.35f, 0.6f, 0.95f), new Color(0.25f, 0.45f, 0.85f), 8, horizontal: true);
        // The centres lie at -25, -75, -125 and -175. The spacing equals the 50 passed as the mesh
        // length, so the pieces join into one shaft without gaps.
        for (int i = 0; i < 4; i++)
        {
            var tube = new SceneObject("Tube" + i);
            tube.Transform.Position = new Vector3(0f, -25f - i * 50f, 0f);
            MeshRenderer.Attach(tube, Mesh.TubeInner(6f, 50f, 32, 8, 0.2f), Material.Lit(Color.White, stripes));
        }
        var colours = new[] { new Color(1f, 0.45f, 0.3f), new Color(0.3f, 0.85f, 0.6f), new Color(1f, 0.75f, 0.25f) };
        // Six bars from -16 down to -71, each turned 55 degrees further than the last; the three
        // colours repeat from the fourth bar on.
        for (int i = 0; i < 6; i++)
        {
            var bar = new SceneObject("Obstacle" + i);
            bar.Transform.Position = new Vector3(0f, -16f - i * 11f, 0f);
            bar.Transform.Rotation = MathUtil.Euler(0f, i * 55f, 0f);
            MeshRenderer.Attach(bar, Mesh.Box(new Vector3(7.5f, 0.9f, 1.6f)), Material.Lit(colours[i % colours.Length]));
        }
        // A spiral: each coin is 0.9 radians (about 52 degrees) further round a circle of radius
        // 2.6 and 4 units lower, from -21 to -37.
        for (int i = 0; i < 5; i++)
        {
            var coin = new SceneObject("Coin" + i);
            coin.Transform.Position = new Vector3(2.6f * MathF.Cos(i * 0.9f), -21f - i * 4f, 2.6f * MathF.Sin(i * 0.9f));
            MeshRenderer.Attach(coin, Mesh.Cylinder(0.45f, 0.12f, 20), Material.Lit(new Color(1f, 0.8f, 0.2f)));
        }
        var pomlet = new SceneObject("Pomlet");
        pomlet.Transform.Position = new Vector3(1.2f, -9f, 0.8f);
        // Half as high and 1.3 times as wide, which turns the sphere into a splat.
        pomlet.Transform.LocalScale = new Vector3(1.3f, 0.5f, 1.3f);
        MeshRenderer.Attach(pomlet, Mesh.Sphere(1f), Material.Lit(PomletArt.Pink));
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(-1.5f, 3f, -3f);
        cam.Transform.LookAt(new Vector3(0.5f, -30f, 0.5f));
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // Clearing to the fog's own colour lets the far end of the shaft fade out without a
        // visible edge.
        cam.BackgroundColor = RenderSettings.FogColor;

        var canvas = Ui.Canvas("Score", 200);
        var label = Ui.Label(Ui.Box(canvas.Object, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 200f)), score.ToString(), 150f, Color.White);
        label.Outline = true;
        label.OutlineColor = new Color(0.1f, 0.1f, 0.3f);
        label.OutlineWidth = 5f;
    }
}
