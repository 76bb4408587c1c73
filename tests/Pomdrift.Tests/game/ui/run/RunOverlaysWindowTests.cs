using System.Numerics;
using engine;
using pomdrift.game.ui;
using voskador.core;

namespace pomdrift.tests.runoverlays;

/// <summary>
/// The run's overlays in a real window over a stand-in of the run's column: the pause panel, the countdown, the
/// steering hint, the water and the score with its flames. Set POMDRIFT_KEEP_SHOTS to a folder to keep the
/// pictures.
/// </summary>
public class RunOverlaysWindowTests
{
    [Fact]
    public void Each_overlay_looks_right_over_the_run()
    {
        if (TestHost.NoDisplay()) return;
        using var k = new RunOverlaysKit(window: true);
        var t = k.D;
        var folder = Path.Combine(t.DataFolder, "pictures");
        Column();
        var pause = k.Loaded<PauseScreen>();
        var countdown = k.Loaded<CountdownScreen>();
        var tuto = k.Loaded<TutoScreen>();
        var water = k.Loaded<WaterScreen>();
        var score = k.Loaded<ScoreUI>();

        // A game idles: the score at nought and the steering hint.
        k.Profile.BestScore = 118;
        score.Setup(null);
        score.Execute();
        score.Pregame();
        score.UpdateScore(0);
        tuto.Execute();
        k.Seconds(1.2f);
        t.SaveScreenshot(Path.Combine(folder, "tuto.png"));
        Assert.Contains("Drag to steer", t.VisibleTexts());

        // The run: the hint goes, the pause button comes, the score counts through its first step.
        t.Run(tuto.CancelAsync());
        score.OnGameStart();
        pause.ShowPauseButton();
        for (int s = 1; s <= 103; s++)
        {
            score.UpdateScore(s);
            t.Step(1);
        }
        k.Seconds(0.5f);
        t.SaveScreenshot(Path.Combine(folder, "score-flame.png"));
        Assert.Contains("100", t.VisibleTexts());
        Assert.Contains("Best", t.VisibleTexts());
        for (int s = 104; s <= 120; s++)
        {
            score.UpdateScore(s);
            t.Step(1);
        }
        k.Seconds(0.3f);
        t.SaveScreenshot(Path.Combine(folder, "score-new-best.png"));
        Assert.Contains("New best!", t.VisibleTexts());
        k.Seconds(3f);

        // A pause, then the countdown before play goes on, with the game time blocked.
        VoskTime.BlockGame();
        var answer = pause.ExecuteWithResult();
        k.Seconds(0.5f);
        t.SaveScreenshot(Path.Combine(folder, "pause.png"));
        t.Click("Resume");
        Assert.Equal(PauseScreen.Result.Resume, t.Run(answer));
        var counting = countdown.ExecuteAsync();
        k.Seconds(0.35f);
        t.SaveScreenshot(Path.Combine(folder, "countdown.png"));
        t.Run(counting);
        VoskTime.UnblockGame();

        // The run ends: the button goes, the score zooms over the water as it rises.
        pause.HidePauseButton();
        score.PostGame();
        water.Setup(WaterScreen.WaterColor.orange);
        water.Execute();
        k.Seconds(0.3f);
        t.SaveScreenshot(Path.Combine(folder, "water.png"));
        t.Run(water.CancelAsync());
        Assert.Empty(t.Errors);
    }

    /// <summary>A run's column seen from above the creature: lit tubes fading into the fog, bars across, coins and the pomlet.</summary>
    private static void Column()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.03f;
        RenderSettings.FogColor = new Color(0.14f, 0.1f, 0.32f);
        new SceneObject("Sun") { Transform = { Rotation = MathUtil.Euler(60f, -30f, 0f) } }.AddComponent<Light>();
        var walls = new[] { new Color(0.45f, 0.62f, 1f), new Color(0.62f, 0.5f, 1f) };
        for (int i = 0; i < 9; i++)
        {
            var tube = new SceneObject("Tube" + i);
            tube.Transform.Position = new Vector3(0f, 6f - i * 12f, 0f);
            var wall = Material.Lit(walls[i % 2]);
            // The walls glow a little, as the run's tubes do under their level's light.
            wall.SetColor(Material.EmissionProperty, walls[i % 2] * 0.45f);
            MeshRenderer.Attach(tube, Mesh.TubeInner(6f, 12f, 40, 2), wall);
            var ring = new SceneObject("Ring" + i);
            ring.Transform.Position = new Vector3(0f, 12f - 12f * i, 0f);
            MeshRenderer.Attach(ring, Mesh.Torus(5.9f, 0.22f, 48, 10), Material.Lit(new Color(1f, 0.85f, 0.95f)));
        }
        var colours = new[] { new Color(1f, 0.45f, 0.3f), new Color(0.3f, 0.85f, 0.6f), new Color(1f, 0.75f, 0.25f) };
        for (int i = 0; i < 5; i++)
        {
            var bar = new SceneObject("Obstacle" + i);
            bar.Transform.Position = new Vector3(0f, -18f - i * 13f, 0f);
            bar.Transform.Rotation = MathUtil.Euler(0f, i * 65f, 0f);
            MeshRenderer.Attach(bar, Mesh.Box(new Vector3(7.5f, 0.9f, 1.6f)), Material.Lit(colours[i % colours.Length]));
        }
        for (int i = 0; i < 5; i++)
        {
            var coin = new SceneObject("Coin" + i);
            coin.Transform.Position = new Vector3(2.6f * MathF.Cos(i * 0.9f), -24f - i * 4f, 2.6f * MathF.Sin(i * 0.9f));
            MeshRenderer.Attach(coin, Mesh.Cylinder(0.45f, 0.12f, 20), Material.Lit(new Color(1f, 0.8f, 0.2f)));
        }
        var pomlet = new SceneObject("Pomlet");
        pomlet.Transform.Position = new Vector3(0.8f, -8f, 0.6f);
        pomlet.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1.2f);
        MeshRenderer.Attach(pomlet, Mesh.Sphere(1f), Material.Lit(PomletArt.Pink));
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(-1f, 4f, -2.5f);
        cam.Transform.LookAt(new Vector3(0.4f, -30f, 0.4f));
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = RenderSettings.FogColor;
    }
}
