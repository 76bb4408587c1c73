/*
 * Checks which event ends a start-up and what state that leaves behind: active level, offer, pause
 * panel, time scale and collector. Each test builds a RunKit, which boots the game and returns
 * with the start-up under way, then brings about an event through the driver, a screen or the
 * creature. The outcome is read from RunKit's Startups list, filled from log lines, so a changed
 * log text would fail these tests as well. The last test covers a start-up that throws and so logs
 * no outcome.
 */
using engine;
using pomdrift.game.character;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.mainmenu;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.run;

/// <summary>How a game's start-up ends: the first of the steering, the challenge offer, the start-up level and a pause.</summary>
public class StartupRaceTests
{
    public enum Event { Steer, TakeChallenge, PauseRestart, PauseBackToMenu, DieIdling }

    [Theory]
    [InlineData(Event.Steer, "infiniteMode")]
    [InlineData(Event.TakeChallenge, "challenge")]
    [InlineData(Event.PauseRestart, "restart")]
    [InlineData(Event.PauseBackToMenu, "quit")]
    [InlineData(Event.DieIdling, "end")]
    public void The_first_event_of_the_start_up_decides_the_game(Event happens, string result)
    {
        // Five games played unlock the challenges, so each case starts with the offer open and any
        // of the events can still win.
        using var k = new RunKit(gamesCount: 5);
        var offer = RunKit.Get<ChallengePregameScreen>();
        k.WaitFor(offer, "the challenge offer");
        var pause = RunKit.Get<PauseScreen>();
        switch (happens)
        {
            case Event.Steer:
                k.D.Steer();
                break;
            case Event.TakeChallenge:
                k.D.Click("Play Button");
                break;
            case Event.PauseRestart or Event.PauseBackToMenu:
                pause.RequestPause();
                k.WaitFor(pause, "the pause panel");
                k.D.Click(happens == Event.PauseRestart ? "Restart" : "Back To Menu");
                break;
            case Event.DieIdling:
                k.Creature.Kill(DeathType.Splat);
                break;
        }
        k.D.RunUntil(() => k.Startups.Count > 0, "the start-up's end");
        // The first entry is the text after "Startup result : " in the log, so it must match the
        // inline string exactly.
        Assert.Equal(result, k.Startups[0]);
        // The offer is over, whatever won.
        k.D.RunUntil(() => offer.State != ScreenState.Executing, "the offer to end");

        switch (happens)
        {
            case Event.Steer:
                Assert.Same(k.Screen.infiniteMode, k.Levels.ActiveLevel);
                break;
            case Event.TakeChallenge:
                k.WaitFor(RunKit.Get<ChallengeIngameScreen>(), "the challenge overlay");
                Assert.True(k.Creature.IsInChallenge);
                break;
            case Event.PauseRestart:
                // A restart from the start-up plays the next start-up, with no game-end screen.
                k.D.RunUntil(() => k.StartupsBegun > 1 || RunKit.Get<GameEndScreen>().State == ScreenState.Executing, "the next start-up");
                // The wait above stops on either outcome, so a wrong game-end screen fails here
                // and not as a time-out.
                Assert.NotEqual(ScreenState.Executing, RunKit.Get<GameEndScreen>().State);
                break;
            case Event.PauseBackToMenu:
                k.D.WaitFor<MainMenu>();
                // The pause panel had stopped the time; going to the menu has to start it again.
                Assert.Equal(1f, Time.TimeScale);
                Assert.False(GameCollector.IsOff);
                break;
            case Event.DieIdling:
                // The creature that died idling is put back, and the collector on, before the game-end screen.
                var end = RunKit.Get<GameEndScreen>();
                k.WaitFor(end, "the game-end screen");
                Assert.True(k.Creature.IsAlive);
                Assert.Equal(0f, k.Creature.Position);
                Assert.False(GameCollector.IsOff);
                // Play starts a game that can be played.
                k.D.Click("Play");
                k.D.WaitForStartup();
                k.StartEndless();
                // Both games are on the list: the idle death first, then the steered run.
                Assert.Equal(new[] { "end", "infiniteMode" }, k.Startups);
                break;
        }
        Assert.Empty(k.D.Errors);
    }

    [Fact]
    public void Without_a_challenge_of_the_day_no_offer_shows_and_steering_starts_the_run()
    {
        using var k = new RunKit(gamesCount: 0);
        var offer = RunKit.Get<ChallengePregameScreen>();
        // Latched by the handler, since an offer that came and went would be missed by looking at
        // its state at the end.
        bool offered = false;
        offer.OnChangeState += (_, next) => offered |= next == ScreenState.Executing;
        // A second of waiting gives an offer the chance to appear before steering ends the
        // start-up.
        k.D.Host.RunSeconds(1f);
        k.StartEndless();
        Assert.False(offered);
        Assert.Equal(new[] { "infiniteMode" }, k.Startups);
    }

    [Fact]
    public void Steering_while_the_offer_is_open_ends_the_offer_and_a_late_answer_changes_nothing()
    {
        using var k = new RunKit(gamesCount: 5);
        var offer = RunKit.Get<ChallengePregameScreen>();
        k.WaitFor(offer, "the challenge offer");
        k.StartEndless();
        k.D.RunUntil(() => offer.State != ScreenState.Executing, "the offer to end");
        // The offer's button on its way out takes no tap; a press that still reaches it changes nothing.
        if (k.D.FindButton("Play Button")?.Button is { } late) late.Press();
        k.D.Host.RunSeconds(1f);
        Assert.Equal(new[] { "infiniteMode" }, k.Startups);
        Assert.False(k.Creature.IsInChallenge);
        Assert.NotEqual(ScreenState.Executing, RunKit.Get<ChallengeIngameScreen>().State);
    }

    [Fact]
    public void A_start_up_that_ends_under_its_pause_panel_closes_the_panel_and_gives_the_time_back()
    {
        using var k = new RunKit(gamesCount: 5);
        var offer = RunKit.Get<ChallengePregameScreen>();
        k.WaitFor(offer, "the challenge offer");
        var pause = RunKit.Get<PauseScreen>();
        pause.RequestPause();
        k.WaitFor(pause, "the pause panel");
        Assert.Equal(0f, Time.TimeScale);
        // The offer's Play, pressed as the panel opens over it, takes the challenge: the start-up ends.
        k.D.FindButton("Play Button")!.Button!.Press();
        k.WaitFor(RunKit.Get<ChallengeIngameScreen>(), "the challenge overlay");
        k.D.RunUntil(() => pause.State != ScreenState.Executing, "the panel to close");
        Assert.Equal(new[] { "challenge" }, k.Startups);
        k.D.RunUntil(() => !k.Screen.BlocksGameTime, "the game time given back", 30);
        k.D.Steer();
        k.D.RunUntil(() => k.Creature.IsPlaying && k.Creature.IsInChallenge, "the challenge run");
        // A time scale of 1 alone would not show the run moving, so the depth must also grow by
        // more than 1 in a second.
        float depth = k.Creature.Position;
        k.D.Host.RunSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(k.Creature.Position > depth + 1f, "the challenge run moves on");
    }

    /// <summary>
    /// Throws on each update of the level it is added to, which makes a start-up phase break
    /// midway.
    /// </summary>
    private sealed class FailingMod : pomdrift.game.level.LevelMod
    {
        public override void OnLevelUpdate(PomletGameCharacter creature, float deltaTime) => throw new InvalidOperationException("the start-up level broke");
    }

    [Fact]
    public void A_phase_that_fails_in_the_start_up_reaches_the_game_loop_with_an_error_line()
    {
        using var k = new RunKit(gamesCount: 5);
        k.WaitFor(RunKit.Get<ChallengePregameScreen>(), "the challenge offer");
        var startup = k.Screen.startupLevel!;
        // Added with the start-up already under way, so the failure comes from a running phase.
        // The finally block removes the last entry, which is this mod as long as nothing else is
        // added meanwhile.
        startup.mods.Add(new FailingMod());
        try
        {
            // The text may be in the message or in the stack trace, so both are searched.
            k.D.RunUntil(() => k.D.Errors.Any(e => (e.Message + e.StackTrace).Contains("the start-up level broke")), "the failure's error line");
            // A failure is no outcome: no result line may have been logged for it.
            Assert.Empty(k.Startups);
        }
        finally { startup.mods.RemoveAt(startup.mods.Count - 1); }
    }
}
