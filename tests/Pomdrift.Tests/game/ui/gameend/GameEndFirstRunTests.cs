using engine;
using pomdrift.economy;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.gatcha;
using pomdrift.luckyspin;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.testing;
using voskador.core;
using voskador.modules.notifications;
using static pomdrift.tests.gameend.GameEndKit;

namespace pomdrift.tests.gameend;

/// <summary>The first run through the game-end screen: the play-only screen, the forced spin, the forced capsule, and a first draw that can always be made.</summary>
public class GameEndFirstRunTests
{
    [Fact]
    public void A_new_player_gets_the_play_only_screen_then_the_forced_spin_for_20_gold_then_the_forced_capsule()
    {
        using var t = Driver(stage: null);
        var profile = t.Start();
        profile.FTUEStage = FTUEStep.IntroDone;
        profile.TriggerGoldRefresh();
        Assert.Equal(80, profile.Gold);

        // Game 1, a short one: the stage stays, and the screen offers nothing but Play.
        var result = t.Open();
        Assert.True(Screen.View!.playOnlyBlockingPanel!.ActiveSelf);
        Assert.Equal(new[] { "Play" }, t.VisibleButtons().Select(b => b.Name));
        t.Click("Play");
        Assert.Equal(GameEndScreen.Result.Play, t.Run(result));

        // Game 2: the game screen moves the first run on to its spin (the games count is above 1).
        profile.FTUEStage = FTUEStep.FirstSpinAvailable;
        result = t.Open();
        var spin = Screen.MainButton!;
        Assert.StartsWith("FTUE_Spin_", spin.Name);
        Assert.Equal(spin.Name, Assert.Single(t.VisibleButtons()).Name);
        t.ClickMain();
        var wheel = Screens.Get<LuckySpin>();
        t.RunUntil(() => wheel.State == ScreenState.Executing, "the lucky wheel");
        Assert.Same(wheel.Slots[SpinWheel.FTUE_SLOT], wheel.Value);
        t.Click("Spin!");
        var popup = Screens.Get<GoldReward>();
        t.RunUntil(() => popup.State == ScreenState.Executing, "the gold popup");
        Assert.Equal((20, false), (popup.value, popup.isGatcha));
        // The gold is given first and shown afterwards: the counter catches up once the popup and the permission are done.
        Assert.Equal(100, profile.Gold);
        Assert.Equal(80, profile.GoldDisplay);
        Assert.Equal(FTUEStep.FirstGatchaAvailable, profile.FTUEStage);
        Assert.False(Notifications.NotificationPermissionAskedOnce);
        t.Click("OK");
        t.RunUntil(() => Screen.State == ScreenState.Executing, "the screen to resume");
        Assert.True(Notifications.NotificationPermissionAskedOnce);
        Assert.Equal(100, profile.GoldDisplay);
        Assert.NotEqual(DateTime.MinValue, profile.LastLuckySpinRoll);
        Assert.Equal(FTUEStep.FirstGatchaAvailable, t.StoredStage());

        // Then the capsule, which must be pressed too, and which the first-run gold now pays.
        var capsule = Screen.MainButton!;
        Assert.StartsWith("FTUE_Gatcha_", capsule.Name);
        t.Seconds(0.5f);
        Assert.Equal(capsule.Name, Assert.Single(t.VisibleButtons()).Name);
        Assert.True(Economy.GatchaCost.CanPay());
        t.ClickMain();
        Assert.Equal(GameEndScreen.Result.Gatcha, t.Run(result));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_authored_price_of_the_first_capsule_is_what_a_new_player_has_after_the_forced_spin()
    {
        using var t = Driver(stage: null);
        t.Start();
        int prize = Screens.Get<LuckySpin>().Slots[SpinWheel.FTUE_SLOT].value;
        Assert.Equal(20, prize);
        Assert.InRange(Economy.GatchaGoldCost, 1, new Profile().Gold + prize);
        // Each first-run button has a twin of the same priority, so that leaving out the last main button never leaves it out.
        foreach (var pair in new[] { ("FTUE_Spin_A", "FTUE_Spin_B"), ("FTUE_Gatcha_A", "FTUE_Gatcha_B") })
        {
            var (a, b) = (Authored(pair.Item1), Authored(pair.Item2));
            Assert.Contains(a, Screen.buttons);
            Assert.Contains(b, Screen.buttons);
            Assert.Equal((a.priority, a.availabilityCondition, true), (b.priority, b.availabilityCondition, b.isForceClickButton));
        }
        var spin = (SpinWheel)Authored("FTUE_Spin_A").Behaviour!;
        Assert.True(spin.FTUESpin);
        Assert.All(spin.nextButtons, n => Assert.StartsWith("FTUE_Gatcha_", n.Name));
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(99, true)]
    public void The_first_run_draw_is_paid_when_the_player_can_pay_and_given_when_not(int gold, bool free)
    {
        using var t = new GameDriver(FTUEStep.FirstGatchaAvailable);
        t.Boot();
        var end = t.PlayUntilGameEnd();
        t.RunUntil(() => end.MainButton is not null, "the game-end screen's buttons");
        Assert.StartsWith("FTUE_Gatcha_", end.MainButton!.Name);
        var profile = ProfileService.Profile!;
        profile.EarnGold(gold - profile.Gold, true);
        t.ClickMain();
        var machine = t.WaitFor<Gatcha>();
        Assert.Equal((true, free), (machine.isFTUE, machine.isFree));
        Assert.Equal(gold < Economy.GatchaGoldCost, t.Logged("it is drawn for free"));
        Assert.Empty(t.Errors);
    }
}
