using engine;
using pomdrift.game.character;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.gatcha;
using pomdrift.luckyspin;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using pomdrift.testing;
using voskador.core;
using voskador.modules.notifications;

namespace pomdrift.tests.endtoend;

/// <summary>A new player's first start, played: three runs through the first-run stages of the game-end screen, the capsule machine and the menu.</summary>
public class FirstRunTests
{
    [Fact]
    public void A_new_player_plays_the_play_only_game_then_the_forced_spin_and_capsule_then_an_ordinary_game_to_the_menu()
    {
        using var d = new GameDriver(stage: null);
        var screen = Screens.Get<GameScreen>();
        screen.fixedEndlessSeed = Playing.Seed;
        var end = Screens.Get<GameEndScreen>();
        var revive = Screens.Get<pomdrift.game.revive.ReviveScreen>();
        var offers = Playing.CountRuns(revive);
        d.Boot();

        // Game 1, straight after the splash. The column has no obstacle in its first 50 m, so a game that stays
        // under 10 points ends by a crash set off at once after the first steering.
        var creature = d.WaitForStartup();
        Assert.Null(GameDriver.Running<MainMenu>());
        d.Steer();
        d.RunUntil(() => creature.IsPlaying, "the first steering");
        Assert.True(screen.score < 10f, "score " + screen.score);
        creature.Kill(DeathType.Splat);
        d.WaitForGameEnd();
        var profile = ProfileService.Profile!;
        Assert.Equal((FTUEStep.IntroDone, 1), (profile.FTUEStage, profile.GamesCount));
        d.RunUntil(() => d.FindButton("Play") is not null, "the play button");
        Assert.True(end.View!.playOnlyBlockingPanel!.ActiveSelf);
        Assert.Equal(new[] { "Play" }, d.VisibleButtons().Select(b => b.Name));
        d.Click("Play");

        // Game 2, a real crash well above 10 points: the second game moves the first run on to its spin, which must be pressed.
        d.PlayUntilGameEnd();
        Assert.True(profile.BestScore > 10);
        Assert.Equal((FTUEStep.FirstSpinAvailable, 2), (profile.FTUEStage, profile.GamesCount));
        d.RunUntil(() => end.MainButton is not null && d.FindButton(end.MainButton.Name) is not null, "the first-run spin button");
        Assert.StartsWith("FTUE_Spin_", end.MainButton!.Name);
        Assert.Equal(end.MainButton.Name, Assert.Single(d.VisibleButtons()).Name);
        int gold = profile.Gold;
        d.Click(end.MainButton.Name);
        var wheel = d.WaitFor<LuckySpin>();
        Assert.Same(wheel.Slots[SpinWheel.FTUE_SLOT], wheel.Value);
        d.Click("Spin!");
        var popup = d.WaitFor<GoldReward>(900);
        Assert.Equal(20, popup.value);
        Assert.Equal(gold + 20, profile.Gold);
        d.Click("OK");

        // Then the capsule, pressed too, which leaves the game for the machine's first-run draw.
        d.RunUntil(() => end.State == ScreenState.Executing && end.MainButton is { } m && m.Name.StartsWith("FTUE_Gatcha_", StringComparison.Ordinal)
            && d.FindButton(m.Name) is not null, "the first-run capsule button");
        Assert.True(Notifications.NotificationPermissionAskedOnce);
        d.Click(end.MainButton!.Name);
        d.WaitFor<Gatcha>();
        var skin = d.DrawCapsule("Ok");
        d.WaitFor<MainMenu>();
        Assert.Equal(FTUEStep.Over, profile.FTUEStage);
        Assert.True(profile[skin] is { IsOwned: true, IsShiny: false });
        // The menu's first visit opens on the reward calendar's first prize.
        d.WaitFor<pomdrift.rewards.calendar.RewardCalendarPopup>();
        d.Click("Claim");
        d.WaitFor<GoldReward>();
        d.Host.RunSeconds(1f);
        d.Click("OK");

        // Game 3, from the menu's Play: the ordinary game-end screen, whose Home leads back to the menu.
        d.Click("Play");
        d.PlayUntilGameEnd();
        Assert.Equal(3, profile.GamesCount);
        d.Click("Home");
        d.WaitFor<MainMenu>();
        Assert.Equal(FTUEStep.Over, d.StoredStage());
        // No revive in the first run's games; the third game's crash was offered one.
        Assert.Equal(1, offers());
        Assert.Empty(d.ErrorLines());
    }
}
