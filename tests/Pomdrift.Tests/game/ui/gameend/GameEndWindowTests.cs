using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.localization;
using static pomdrift.tests.gameend.GameEndKit;

namespace pomdrift.tests.gameend;

/// <summary>
/// The game-end screen in a real window, over a stand-in of the finished run (the orange water that covers the
/// column after a run, and the score): the main and secondary buttons, a mission claim with its progress, the
/// first-run play-only screen and the forced spin. Set POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public class GameEndWindowTests
{
    [Fact]
    public void The_screen_looks_right_in_a_window_in_each_of_its_kinds()
    {
        if (TestHost.NoDisplay()) return;
        using var t = Driver(FTUEStep.IntroDone, window: true);
        var folder = Path.Combine(t.DataFolder, "pictures");
        var profile = t.Start();
        profile.TriggerGoldRefresh();
        var missions = Services.Get<Missions>();
        RunBackdrop(1480);

        // One execution: its choice checked, its picture taken once the buttons have opened, then Play.
        (int w, int h, byte[] rgba) Shot(string file, string main = "", string sub = "")
        {
            var shown = t.Open();
            Assert.StartsWith(main, Screen.MainButton?.Name ?? "");
            Assert.StartsWith(sub, Screen.SecondaryButton?.Name ?? "");
            t.Seconds(0.6f);
            var picture = TestHost.Picture(t.SaveScreenshot(Path.Combine(folder, file)));
            Screen.View!.PlayAgain();
            Assert.Equal(GameEndScreen.Result.Play, t.Run(shown));
            return picture;
        }

        // The first run's first games: nothing but Play.
        Shot("play-only.png");
        // The first run's spin, which must be pressed.
        profile.FTUEStage = FTUEStep.FirstSpinAvailable;
        Shot("forced-spin.png", "FTUE_Spin_");

        // After the first run, as the game screen renews the mission at its load: a mission in progress and the
        // wheel available; the wheel is the main button, the mission beside it.
        profile.FTUEStage = FTUEStep.Over;
        t.Run(missions.RenewMission());
        var main = Shot("main-and-secondary.png", "Spin_", "MissionProgress");
        // The same in two other languages and scripts, with long texts.
        Localization.Translation.SetLanguage(SystemLanguage.Russian);
        Shot("main-and-secondary-russian.png", "Spin_", "MissionProgress");
        Localization.Translation.SetLanguage(SystemLanguage.Japanese);
        Shot("main-and-secondary-japanese.png", "Spin_", "MissionProgress");
        Localization.Translation.SetLanguage(SystemLanguage.English);

        // The mission done: its claim, with the full bar.
        missions.CurrentMission!.Complete();
        Shot("mission-claim.png", "ClaimMission_", "Next");

        Assert.Equal((540, 960), (main.w, main.h));
        Assert.Empty(t.Errors);
    }

    /// <summary>A stand-in for the end of a run: the orange water over the column, rising bubbles, the score at the top.</summary>
    private static void RunBackdrop(int score)
    {
        var canvas = Ui.Canvas("Run Backdrop", 100);
        var root = canvas.Object;
        Ui.Picture(Ui.Stretch(root, "Water"), PomletArt.Backdrop(new Color(1f, 0.62f, 0.25f), new Color(0.85f, 0.3f, 0.18f)), Color.White);
        var random = new Random(5);
        for (int i = 0; i < 26; i++)
        {
            float size = 20f + (float)random.NextDouble() * 70f;
            var at = new Vector2((float)random.NextDouble() * 1000f - 500f, (float)random.NextDouble() * 1800f - 900f);
            Ui.Picture(Ui.Box(root, "Bubble", new Vector2(0.5f, 0.5f), at, new Vector2(size, size)), ProceduralTextures.SoftDot, new Color(1f, 0.95f, 0.8f, 0.35f));
        }
        var label = Ui.Label(Ui.Box(root, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(900f, 220f)), score.ToString(), 170f, Color.White);
        label.Outline = true;
        label.OutlineColor = new Color(0.45f, 0.15f, 0.05f);
        label.OutlineWidth = 6f;
    }
}
