/*
 * Presses the game end screen's action buttons through a driver and follows each action to its
 * end. A test prepares the profile, missions or ads, opens the screen with one chosen asset as the
 * main button, clicks it, and steps frames until a state or a result arrives. Some actions close
 * the screen with a result, while others pause it, run another flow and resume it with a new
 * choice of buttons. The result task from opening stays pending across a pause, so the tests that
 * resume must still close the screen before they can read it.
 */
using engine;
using engine.sdk;
using pomdrift.game.ui;
using pomdrift.luckycards;
using pomdrift.luckyspin;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.notifications;
using static pomdrift.tests.gameend.GameEndKit;

namespace pomdrift.tests.gameend;

/// <summary>What a press on each kind of action button does, through the driver, and a failing action.</summary>
public class GameEndActionsTests
{
    [Fact]
    public void The_capsule_button_leaves_for_the_machine_at_once()
    {
        using var t = Driver();
        t.Start().EarnGold(100, true);
        var result = t.OpenWith(Authored("Gatcha"));
        t.ClickMain();
        Assert.Equal(GameEndScreen.Result.Gatcha, t.Run(result, 2));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Runs the three mission buttons through one path: pause and hide the view, run the missions
    /// flow, resume with the view shown again, then leave by the back button.
    /// </summary>
    [Theory]
    [InlineData("ClaimMission_A")]
    [InlineData("SwitchMission")]
    [InlineData("NewMission")]
    public void A_mission_action_pauses_the_screen_runs_the_missions_flow_and_resumes_with_its_next_buttons(string button)
    {
        using var t = Driver();
        var profile = t.Start();
        t.AdsReady();
        var missions = Services.Get<Missions>();
        var before = missions.CurrentMission!;
        // Each button needs its own mission state: a claim needs a completed mission, a new
        // mission needs the old one completed and claimed, and a switch works on the mission as it
        // stands.
        if (button == "ClaimMission_A") before.Complete();
        if (button == "NewMission")
        {
            before.Complete();
            before.Claim();
        }
        var asset = Authored(button);
        // ToList takes a copy before the press. Comparing against the asset's own list object
        // later would pass even if the action had emptied it.
        var next = asset.Behaviour is MissionAction action ? action.nextButtons.ToList() : throw new InvalidOperationException();
        int gold = profile.Gold;
        var result = t.OpenWith(asset);
        Assert.Same(asset, Screen.MainButton);
        t.ClickMain();
        Assert.Equal(ScreenState.Paused, Screen.State);
        Assert.False(Screen.View!.Object.ActiveSelf);
        // Of the three flows, the claim alone puts up a popup that has to be confirmed before the
        // screen can resume.
        if (button == "ClaimMission_A") t.Click("OK");
        t.RunUntil(() => Screen.State == ScreenState.Executing, "the screen to resume", 1200);
        Assert.True(Screen.View.Object.ActiveSelf);

        // The asset keeps its own list: the same action forces the same buttons the next time.
        Assert.Equal(next, ((MissionAction)asset.Behaviour!).nextButtons);
        switch (button)
        {
            case "ClaimMission_A":
                Assert.Equal(gold + Settings.Get<MissionsSettings>().missionGoldReward, profile.Gold);
                Assert.True(before.WasClaimed);
                // The buttons after a claim come from the action's own list, and the one picked
                // from it here is a spin button.
                Assert.Contains(Screen.MainButton, next);
                Assert.StartsWith("Spin_", Screen.MainButton!.Name);
                break;
            case "SwitchMission":
                // A different object alone could be the same mission built again, so the id is
                // compared as well.
                Assert.NotSame(before, missions.CurrentMission);
                Assert.NotEqual(before.Id, missions.CurrentMission!.Id);
                break;
            default:
                Assert.True(missions.MissionInProgress);
                Assert.NotSame(before, missions.CurrentMission);
                break;
        }
        t.PressBack();
        Assert.Equal(GameEndScreen.Result.Menu, t.Run(result));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_spin_that_lands_on_the_capsule_gives_no_gold_and_leaves_for_a_free_draw()
    {
        using var t = Driver();
        var profile = t.Start();
        int gold = profile.Gold;
        var result = t.Open();
        Assert.StartsWith("Spin_", Screen.MainButton!.Name);
        var wheel = Screens.Get<LuckySpin>();
        t.ClickMain();
        // The wheel has to be executing before its value is forced and its button is clicked; 3 is
        // the value that ends in the capsule popup here.
        t.RunUntil(() => wheel.State == ScreenState.Executing, "the lucky wheel");
        wheel.ForceValue(3);
        t.Click("Spin!");
        t.RunUntil(() => Screens.Get<GoldReward>().State == ScreenState.Executing, "the capsule popup");
        // The popup is the one also used for gold, so this flag is what tells a capsule from a
        // gold prize.
        Assert.True(Screens.Get<GoldReward>().isGatcha);
        t.Click("OK");
        Assert.Equal(GameEndScreen.Result.FreeGatcha, t.Run(result));
        Assert.Equal(gold, profile.Gold);
        // The spin is stamped, so the wheel waits again; the closed screen was not resumed.
        Assert.False(pomdrift.economy.Economy.IsLuckySpinAvailable);
        Assert.Equal(ScreenState.Loaded, Screen.State);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lucky_cards_open_only_for_a_watched_ad_and_the_screen_resumes_with_a_normal_choice(bool watched)
    {
        using var t = Driver();
        t.Start();
        t.AdsReady();
        // The early close is scripted before the click, since the click is what starts the ad.
        if (!watched) ((AdsStandIn)PlatformSdks.Ads).ScriptRewardedShow(RewardedShowOutcome.EarlyClose);
        var cards = Screens.Get<LuckyCards>();
        bool cardsLoaded = false;
        // The cards end up unloaded in both cases, so their final state cannot show whether they
        // ever opened. The listener remembers a passing Loading state instead.
        cards.OnChangeState += (_, next) => cardsLoaded |= next == ScreenState.Loading;
        var result = t.OpenWith(Authored("LuckyCards"));
        Assert.Equal("LuckyCards", Screen.MainButton!.Name);
        t.ClickMain();
        if (watched)
        {
            t.RunUntil(() => cards.State == ScreenState.Executing, "the lucky cards", 1200);
            t.Click("Card 2");
            t.RunUntil(() => Screens.Get<GoldReward>().State == ScreenState.Executing, "the gold popup", 600);
            t.Click("OK");
        }
        t.RunUntil(() => Screen.State == ScreenState.Executing, "the screen to resume", 1200);
        Assert.Equal(watched, cardsLoaded);
        Assert.Equal(ScreenState.Unloaded, cards.State);
        // The main button may be null after the new choice, and this check accepts that; it only
        // rules out the same button being offered twice in a row.
        Assert.NotEqual("LuckyCards", Screen.MainButton?.Name);
        Screen.Close(GameEndScreen.Result.Menu);
        t.Run(result);
        Assert.Empty(t.Errors);
    }

    /// <summary>An action that fails: before pausing, after it, or after the screen's view is gone.</summary>
    private sealed class Failing : ClickBehaviour
    {
        public string when = "";

        public override async Task OnClick()
        {
            // The order gives three points of failure: the throw comes with the screen still
            // executing, with it paused, or with it paused and its whole view tree destroyed.
            if (when != "before pausing") await EndScreen.PauseAsync();
            if (when == "with the view gone") SceneObject.DestroyImmediate(EndScreen.View!.Object.Transform.Root.Object);
            throw new InvalidOperationException("the action broke");
        }
    }

    [Theory]
    [InlineData("before pausing")]
    [InlineData("after pausing")]
    [InlineData("with the view gone")]
    public void A_failing_action_never_leaves_the_screen_paused_it_resumes_or_closes_to_the_menu(string when)
    {
        using var t = Driver();
        t.Start();
        // Counted before the screen opens, so the open screen accounts for exactly one more back
        // action and a closed one for none.
        int actions = BackButton.Instance.Count;
        var broken = Shown("Broken", 1000, new Failing { when = when });
        var result = t.OpenWith(broken);
        t.ClickMain();
        t.Step(3);
        // Only the start of the message is compared, so text after the exception's message does
        // not matter.
        Assert.Contains(t.Errors, e => e.Message.StartsWith("[ERROR][GameEndScreen] The action Failing failed: System.InvalidOperationException: the action broke"));
        if (when == "with the view gone")
        {
            // Without a view the screen cannot be shown again, so it has to close to the menu
            // without any press and take its back action away with it.
            Assert.Equal(GameEndScreen.Result.Menu, t.Run(result));
            Assert.Equal(actions, BackButton.Instance.Count);
            return;
        }
        // The other two failures leave the result pending and the screen usable: it is executing,
        // visible, and still answers the back button.
        Assert.False(result.IsCompleted);
        Assert.Equal(ScreenState.Executing, Screen.State);
        Assert.True(Screen.View!.Object.ActiveSelf);
        Assert.Equal(actions + 1, BackButton.Instance.Count);
        t.PressBack();
        Assert.Equal(GameEndScreen.Result.Menu, t.Run(result));
        Assert.Single(t.Errors);
    }
}
