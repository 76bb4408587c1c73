/*
 * One test drives the screens through a real Raylib window, with scripted pointer input and a
 * temporary data folder, and saves a picture at each stage. The stages share one host and one
 * profile and must run in order: the counter stays loaded under both gold popups, and menu and
 * counter are removed before the run backdrop is built. Most checks are on the screens' state and
 * results; only the coin picture is read back and its pixels counted. The two backdrop methods
 * build plain scenery for the screens to stand over.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.menu.goldcounter;
using pomdrift.profile;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.internet;
using voskador.modules.localization;

namespace pomdrift.tests.afterrun;

/// <summary>
/// The gold counter, the gold popup (gold and capsule) and the best-score popup in a real window, over stand-in
/// backdrops of a menu and of a finished run (the real menu and game screens come later). Set POMDRIFT_KEEP_SHOTS to
/// a folder to keep the pictures.
/// </summary>
public class AfterRunWindowTests
{
    /// <summary>
    /// Needs a display. On Linux without one it fails when CI is "true" or "1", so that a build
    /// server can't skip it unnoticed, and elsewhere it returns early and counts as passed.
    /// </summary>
    [Fact]
    public void The_counter_and_the_popups_look_right_in_a_window()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-afterrun-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend(540, 960, "Pomdrift rewards");
        Vector2 pointer = default;
        bool pressed = false;
        // The backend takes its input from these two locals, so a click is made by changing them
        // and stepping the host.
        backend.ScriptInput = input => { input.MousePosition = pointer; input.SetButton(0, pressed); };
        var shots = new List<string>();
        // The host is disposed at the end of this block, before the data folder is deleted below
        // it.
        using (var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
            // The offline network is in place before any service starts, so the test doesn't
            // depend on a connection.
            InternetService.Network = new pomdrift.tests.profile.GameTestHost.OfflineNetwork();
            PomdriftContent.Register();
            SceneManager.CreateScene("Rewards");
            host.RunUntilComplete(Services.InitAsync<Localization>(), 30);
            // Fixes the language, so that the pictures don't vary with the machine's own.
            Services.Get<Localization>().SetLanguage(SystemLanguage.English);
            host.RunUntilComplete(Services.InitAsync<ProfileService>(), 300);
            var profile = ProfileService.Profile!;
            profile.TriggerGoldRefresh();

            void Click(RectTransform target)
            {
                // Moving, pressing and releasing take a step each, so that the interface sees the
                // button change while the pointer is already over the target. The rectangle is
                // read at the time of the click, so the target must be laid out by then.
                pointer = target.ScreenRect.Center; host.Step();
                pressed = true; host.Step();
                pressed = false; host.Step();
            }

            void Shot(string name)
            {
                var path = Path.Combine(folder, name + ".png");
                Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(path), 10));
                // The order matters: the pixel check below picks its picture by index.
                shots.Add(path);
            }

            // The counter over the menu, half-way through counting 80 up to 380.
            var menu = MenuBackdrop();
            // Loaded here and unloaded only after both gold popups, so it is on screen in their
            // pictures as well.
            var counter = Screens.Get<GoldCounter>();
            host.RunUntilComplete(counter.LoadAsync(), 10);
            counter.Execute();
            host.RunFrames(5);
            profile.EarnGold(300, true);
            host.RunSeconds(0.45f);
            // Caught 0.45 s after the gold was earned, the text must be neither the start nor the
            // end value, which shows that the counter runs through the values between instead of
            // jumping.
            var counting = counter.View!.counter!.Value;
            Assert.NotEqual("80 G", counting);
            Assert.NotEqual("380 G", counting);
            Shot("gold-counter-mid-count");

            // The gold popup over the menu: the coins have spread, the buttons have come.
            var gold = Screens.Get<GoldReward>();
            // The setup goes before the load, and is repeated before the second load for the
            // capsule variant.
            gold.PreloadSetup(120, false, true, true, 0f);
            host.RunUntilComplete(gold.LoadAsync(), 10);
            // The task is kept and not waited for, because it ends only when a button is clicked.
            // The popup stays open for the picture meanwhile, and the OK button then ends it with
            // false.
            var doubled = gold.ExecuteWithResult();
            host.RunSeconds(1.3f);
            Assert.Equal(60, gold.View!.goldEffect!.GoldPieces.Count);
            Shot("gold-reward-coins");
            Click(gold.View.okButton!.RectTransform);
            Assert.False(host.RunUntilComplete(doubled, 10));
            // The same screen object is used again for the capsule, so its first showing is
            // unloaded completely before the next setup.
            host.RunUntilComplete(gold.UnloadAsync(), 60);

            // Its capsule variant, as the lucky spin's capsule slot shows it.
            gold.PreloadSetup(0, true, false, true, 0.2f);
            host.RunUntilComplete(gold.LoadAsync(), 10);
            var capsule = gold.ExecuteWithResult();
            host.RunSeconds(1.3f);
            Shot("gold-reward-capsule");
            // View is read again here, after the second load, and not kept from the first showing.
            Click(gold.View!.okButton!.RectTransform);
            Assert.False(host.RunUntilComplete(capsule, 10));
            host.RunUntilComplete(gold.UnloadAsync(), 60);
            // The counter and the menu go now, so that neither shows in the best-score picture.
            host.RunUntilComplete(counter.UnloadAsync(), 10);
            SceneObject.Destroy(menu);

            // The best-score popup over the end of a run.
            RunBackdrop(1480);
            var best = Screens.Get<BestScorePopup>();
            // Set before the load, and the same number as the backdrop's score, so that the popup
            // and the run behind it agree.
            best.bestScore = 1480;
            host.RunUntilComplete(best.LoadAsync(), 10);
            var shown = best.ExecuteAsync();
            host.RunSeconds(1.5f);
            Shot("best-score-over-run");
            Click(best.View!.okButton!.RectTransform);
            host.RunUntilComplete(shown, 60);
            best.Unload();
            host.RunFrames(2);

            // Index 1 is the second picture taken, gold-reward-coins. Its size must match the
            // window, since the region and the threshold below are worked out from it.
            var (w, h, coins) = Png.Decode(File.ReadAllBytes(shots[1]));
            Assert.Equal((540, 960), (w, h));
            // Gold fills the middle of the screen where the coin and the burst are.
            int goldPixels = 0;
            // The region is the middle half of the width and the second quarter of the height: 270
            // by 240 pixels, or 64800, in a 540 by 960 picture.
            for (int y = h / 4; y < h / 2; y++)
                for (int x = w / 4; x < 3 * w / 4; x++)
                {
                    // Four bytes a pixel, row after row: x 135, y 240 starts at (240 * 540 + 135)
                    // * 4 = 518940.
                    int i = (y * w + x) * 4;
                    // Strong red and green with little blue. White passes the first two tests and
                    // fails the last, so white parts of the picture don't count as gold.
                    if (coins[i] > 200 && coins[i + 1] > 140 && coins[i + 2] < 110) goldPixels++;
                }
            // 540 * 960 / 40 is 12960, so more than a fifth of the region must be gold.
            Assert.True(goldPixels > w * h / 40, $"only {goldPixels} gold pixels round the coin");
            // Copied before the folder is deleted, over files of the same name. This point is
            // reached only when the checks above held; after a failed one the pictures stay in the
            // temporary folder.
            if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var f in shots) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A stand-in for the main menu: a sky, clouds and the pomlet.</summary>
    private static SceneObject MenuBackdrop()
    {
        // The root object is returned so that the test can destroy the whole backdrop at once.
        var canvas = Ui.Canvas("Menu Backdrop", 100);
        var root = canvas.Object;
        Ui.Picture(Ui.Stretch(root, "Sky"), PomletArt.Backdrop(new Color(0.55f, 0.78f, 1f), new Color(0.98f, 0.8f, 0.9f)), Color.White);
        // Each entry is x, y and width; the height is 0.4 of the width, so the first cloud is 420
        // by 168.
        foreach (var (x, y, w) in new[] { (-300f, 520f, 420f), (320f, 300f, 380f), (-200f, -120f, 300f) })
            Ui.Picture(Ui.Box(root, "Cloud", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, w * 0.4f)), PomletArt.RoundedPanel.Texture, new Color(1f, 1f, 1f, 0.85f));
        Ui.Picture(Ui.Box(root, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(360f, 90f)), PomletArt.Shadow, Color.White);
        Ui.Picture(Ui.Box(root, "Pomlet", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(400f, 400f)), PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Happy, 384), Color.White);
        var title = Ui.Label(Ui.Box(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 180f)), "Pomdrift", 140f, Ui.Cream);
        title.Outline = true;
        title.OutlineColor = new Color(0.35f, 0.15f, 0.4f);
        title.OutlineWidth = 5f;
        return root;
    }

    /// <summary>A stand-in for the end of a run: the tube column seen from above in fog, the pomlet splatted, the score.</summary>
    private static void RunBackdrop(int score)
    {
        // Fog is a global setting, and nothing here turns it off again; this backdrop is the last
        // one the test builds.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.025f;
        RenderSettings.FogColor = new Color(0.1f, 0.14f, 0.32f);
        new SceneObject("Sun") { Transform = { Rotation = MathUtil.Euler(60f, -30f, 0f) } }.AddComponent<Light>();
        var stripes = ProceduralTextures.Stripes(64, 64, new Color(0.35f, 0.6f, 0.95f), new Color(0.25f, 0.45f, 0.85f), 8, horizontal: true);
        for (int i = 0; i < 4; i++)
        {
            var tube = new SceneObject("Tube" + i);
            // The step equals the 50 given to the mesh as its length, so the sections, at -25,
            // -75, -125 and -175, join into one column.
            tube.Transform.Position = new Vector3(0f, -25f - i * 50f, 0f);
            MeshRenderer.Attach(tube, Mesh.TubeInner(6f, 50f, 32, 8, 0.2f), Material.Lit(Color.White, stripes));
        }
        var colours = new[] { new Color(1f, 0.45f, 0.3f), new Color(0.3f, 0.85f, 0.6f), new Color(1f, 0.75f, 0.25f) };
        for (int i = 0; i < 6; i++)
        {
            var bar = new SceneObject("Obstacle" + i);
            bar.Transform.Position = new Vector3(0f, -16f - i * 11f, 0f);
            // Each bar is 11 lower and turned 55 degrees further than the one before, so that they
            // don't hide one another from above.
            bar.Transform.Rotation = MathUtil.Euler(0f, i * 55f, 0f);
            MeshRenderer.Attach(bar, Mesh.Box(new Vector3(7.5f, 0.9f, 1.6f)), Material.Lit(colours[i % colours.Length]));
        }
        for (int i = 0; i < 5; i++)
        {
            var coin = new SceneObject("Coin" + i);
            // The coins wind down a spiral of radius 2.6, 0.9 radians and 4 units apart, from -21
            // to -37.
            coin.Transform.Position = new Vector3(2.6f * MathF.Cos(i * 0.9f), -21f - i * 4f, 2.6f * MathF.Sin(i * 0.9f));
            MeshRenderer.Attach(coin, Mesh.Cylinder(0.45f, 0.12f, 20), Material.Lit(new Color(1f, 0.8f, 0.2f)));
        }
        var pomlet = new SceneObject("Pomlet");
        pomlet.Transform.Position = new Vector3(1.2f, -9f, 0.8f);
        // Flattened to 0.5 in height and widened to 1.3, which makes the sphere look splatted.
        pomlet.Transform.LocalScale = new Vector3(1.3f, 0.5f, 1.3f);
        MeshRenderer.Attach(pomlet, Mesh.Sphere(1f), Material.Lit(PomletArt.Pink));
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(-1.5f, 3f, -3f);
        cam.Transform.LookAt(new Vector3(0.5f, -30f, 0.5f));
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // The background takes the fog's colour, so the far end of the tube fades out without a
        // visible edge.
        cam.BackgroundColor = RenderSettings.FogColor;

        var canvas = Ui.Canvas("Score", 200);
        var label = Ui.Label(Ui.Box(canvas.Object, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 200f)), score.ToString(), 150f, Color.White);
        label.Outline = true;
        label.OutlineColor = new Color(0.1f, 0.1f, 0.3f);
        label.OutlineWidth = 5f;
    }
}
