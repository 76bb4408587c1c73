/*
 * Drives one windowed game from the menu to the game-end screen, taking pictures on the way. A
 * local Play function carries the drag frame by frame; the rest waits on a screen's state or on
 * the creature. The stages depend on their order: the pause part needs a living creature, and the
 * water and the end need a dead one, so the test kills it if the drag has not.
 */
using System.Numerics;
using engine;
using pomdrift.game.character;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.run;

/// <summary>
/// A run in a real window, played with a scripted drag from the menu's Play: the start with its hint, the run with
/// its score and gold, the pause panel, the countdown, a crash, the water and the game-end screen. Set
/// POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public class RunWindowTests
{
    [Fact]
    public void A_scripted_run_from_the_start_to_the_game_end_screen()
    {
        // On a machine without a display the test returns here and passes with nothing checked.
        if (TestHost.NoDisplay()) return;
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, window: true);
        var folder = Path.Combine(t.DataFolder, "pictures");
        string Shot(string name) => t.SaveScreenshot(Path.Combine(folder, "run-" + name + ".png"));
        var screen = Screens.Get<GameScreen>();
        screen.fixedEndlessSeed = 20270310;
        t.Boot();
        t.WaitFor<MainMenu>(90 * 60);
        t.Click("Play");
        var creature = t.WaitForStartup(90 * 60);
        t.Host.RunSeconds(1.2f);
        Shot("start-hint");
        Assert.Contains(t.VisibleTexts(), s => s.Length > 0);

        float w = t.Host.Backend.ScreenWidth, h = t.Host.Backend.ScreenHeight;
        var swing = RunDriver.Swing(0.22f, 120f);
        t.MovePointer(new Vector2(w * 0.5f, h * 0.4f));
        t.Step();
        t.SetPointerDown(true);
        int frame = 0;
        // Steps the drag until the time is up, the creature is dead or enough answers true. The
        // limit is in unscaled time, and frame lives outside, so a second call goes on with the
        // swing where the first stopped.
        void Play(float seconds, Func<bool>? enough = null)
        {
            double until = Time.UnscaledTime + seconds;
            while (Time.UnscaledTime < until && creature.IsAlive && enough?.Invoke() != true)
            {
                t.MovePointer(new Vector2(w * swing(frame++)!.Value, h * 0.4f));
                t.Step();
            }
        }
        // Until the first coin, or a while.
        int gold = ProfileService.Profile!.Gold;
        // gold was read before both calls: a coin picked up in these two seconds ends the next
        // call before its first step, otherwise that call has up to five more.
        Play(2f);
        Play(5f, () => ProfileService.Profile!.Gold > gold);
        t.Host.RunSeconds(0.15f);
        if (creature.IsAlive) Shot("mid-run");
        t.SetPointerDown(false);

        // A creature already dead by now has nothing to pause, so the run goes on to its end.
        if (creature.IsAlive)
        {
            var pause = Screens.Get<PauseScreen>();
            t.Click("Pause Button");
            t.RunUntil(() => pause.State == ScreenState.Executing, "the pause panel");
            t.Host.RunSeconds(0.6f);
            Shot("pause");
            t.Click("Resume");
            var countdown = Screens.Get<CountdownScreen>();
            t.RunUntil(() => countdown.State == ScreenState.Executing, "the countdown");
            t.Host.RunSeconds(0.4f);
            Shot("countdown");
            t.RunUntil(() => creature.IsPlaying, "the run again");
        }

        // The creature crashes into what comes.
        if (creature.IsAlive) creature.Kill(DeathType.Splat);
        t.Host.RunSeconds(0.5f);
        Shot("death");
        var water = Screens.Get<WaterScreen>();
        t.RunUntil(() => water.State == ScreenState.Executing, "the water", 90 * 60);
        t.Host.RunSeconds(0.5f);
        Shot("water");
        var end = Screens.Get<GameEndScreen>();
        var best = Screens.Get<BestScorePopup>();
        t.RunUntil(() => end.State == ScreenState.Executing || best.State == ScreenState.Executing, "the game-end screen", 90 * 60);
        // The popup comes ahead of the game-end screen, which is awaited again after OK.
        if (best.State == ScreenState.Executing)
        {
            t.Host.RunSeconds(1f);
            Shot("best-score");
            t.Click("OK");
            t.RunUntil(() => end.State == ScreenState.Executing, "the game-end screen", 90 * 60);
        }
        t.Host.RunSeconds(1.5f);
        Shot("game-end");
        Assert.NotNull(t.FindButton("Play"));
        Assert.Empty(t.Errors);
    }
}
