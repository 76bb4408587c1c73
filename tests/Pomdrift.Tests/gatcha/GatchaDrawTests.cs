/*
 * Plays visits to the capsule machine and checks what a draw does to the gold, the skin records
 * and the reward popup. A test builds a GatchaKit with a starting gold, scripts the random draw
 * and any advertisement outcome, opens the visit, then draws and clicks as a player would. The
 * scripting has to come before the action that uses it. A draw costs 100 gold unless it is free,
 * and a retry leaves the machine free with the earlier skin still picked, to be dealt with by the
 * next draw. Waits for handleBlocked to clear mark the point where the machine can be used again.
 */
using engine;
using pomdrift.economy;
using pomdrift.gallery;
using pomdrift.gatcha;
using pomdrift.profile;
using pomdrift.rewards.skin;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;
using static pomdrift.gatcha.Gatcha;

namespace pomdrift.tests.gatcha;

/// <summary>The draw, its payment, its retries and its exits, played through the machine's buttons and the reward popup.</summary>
public class GatchaDrawTests
{
    private const string Mint = "skin.mint";
    private const string Sky = "skin.sky";
    private const string Starlight = "skin.starlight";

    public enum Before { NotOwned, Owned, Shiny }

    /// <summary>
    /// Overwrites the three flags of the skin's record, so the result does not depend on what the
    /// profile held before. Shiny also means owned, and IsNew is cleared so that a later comparison
    /// starts from a known value.
    /// </summary>
    private static void Give(Profile profile, PomletSkin skin, Before state)
    {
        var record = profile[skin]!;
        record.IsOwned = state != Before.NotOwned;
        record.IsShiny = state == Before.Shiny;
        record.IsNew = false;
    }

    /// <summary>
    /// Copies the flags into a tuple of values. A snapshot taken before a draw therefore stays as
    /// it was when the draw changes the record, and two snapshots compare by content.
    /// </summary>
    private static (bool owned, bool shiny, bool isNew) Record(Profile profile, PomletSkin skin)
    {
        var r = profile[skin]!;
        return (r.IsOwned, r.IsShiny, r.IsNew);
    }

    /// <summary>
    /// Each row pairs a starting record with a classic or shiny draw. The procedure follows from
    /// what the draw added: an owned classic drawn shiny gained only its shine, so only that is
    /// undone, while an owned skin drawn classic gained nothing, so nothing is undone.
    /// </summary>
    [Theory]
    // The skin as the player had it, the draw, what a retry must undo.
    [InlineData(Before.NotOwned, false, RetryProcedure.removeSkin)]
    [InlineData(Before.Owned, false, RetryProcedure.none)]
    [InlineData(Before.Shiny, false, RetryProcedure.none)]
    [InlineData(Before.Owned, true, RetryProcedure.removeShinyness)]
    [InlineData(Before.Shiny, true, RetryProcedure.none)]
    // A shiny of a skin not owned at all is taken back whole.
    [InlineData(Before.NotOwned, true, RetryProcedure.removeSkin)]
    public void A_retry_undoes_the_draw_before_it_and_never_gives_its_skin_again(Before before, bool shiny, RetryProcedure procedure)
    {
        using var k = new GatchaKit(gold: 300);
        var mint = GatchaKit.Skin(Mint);
        // The free-retry power: a shiny skin that gives it.
        Give(k.Profile, GatchaKit.Skin(Starlight), Before.Shiny);
        Give(k.Profile, mint, before);
        // Taken after Give and before the draw, as this is the state the retry has to bring back.
        var kept = Record(k.Profile, mint);
        GatchaKit.ScriptSkin(mint, shiny);
        k.Open();
        k.Draw();

        Assert.Same(mint, k.Machine.pickedSkin);
        Assert.Equal(procedure, k.Machine.retryProcedure);
        // One paid draw: 300 - 100 = 200. The same figure is checked after the retry to show that
        // it cost nothing.
        Assert.Equal(200, k.Profile.Gold);
        k.T.Click("Try Again Free");
        // Both conditions matter: isFree shows that the retry was granted, and the unblocked
        // handle that the machine accepts the next draw.
        k.T.RunUntil(() => k.Machine.isFree && !k.Machine.handleBlocked, "the retry's free draw");

        // The next draw takes the first skin back as the procedure says, and draws another.
        GatchaKit.Script(shiny ? 0f : 0.999f, 0);
        var popup = k.Draw();
        Assert.NotSame(mint, popup.skin);
        // Taking the skin back, or leaving a duplicate alone, gives the record as it was before the draw.
        var expected = procedure == RetryProcedure.removeShinyness ? (true, false, false) : kept;
        // For Owned drawn shiny, the record goes from (true, false, false) through a shiny one and
        // back to (true, false, false). For NotOwned it ends at (false, false, false).
        Assert.Equal(expected, Record(k.Profile, mint));
        // The retry was free, and it offers no second one.
        Assert.Equal(200, k.Profile.Gold);
        // The shiny Starlight is still owned here, so the missing retry button comes from the draw
        // being free and not from a lost power.
        Assert.Equal(SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back, popup.buttons);
        Assert.Empty(k.T.Errors);
    }

    public enum Visit { FirstRun, FirstRunFree, Free, PaidWithPower, PaidWithAd, PaidNeither }

    /// <summary>
    /// The first run takes precedence over a free visit: both first-run rows expect the quit button
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(Visit.FirstRun, SkinRewardButtons.quit)]
    [InlineData(Visit.FirstRunFree, SkinRewardButtons.quit)]
    [InlineData(Visit.Free, SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back)]
    [InlineData(Visit.PaidWithPower, SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back | SkinRewardButtons.tryAgainFree)]
    [InlineData(Visit.PaidWithAd, SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back | SkinRewardButtons.tryAgainIncentived)]
    [InlineData(Visit.PaidNeither, SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back)]
    public void The_reward_popup_offers_the_buttons_of_the_visit(Visit visit, SkinRewardButtons buttons)
    {
        using var k = new GatchaKit(gold: 300);
        if (visit == Visit.PaidWithPower) Give(k.Profile, GatchaKit.Skin(Starlight), Before.Shiny);
        // The advertisement is ready in all visits but PaidNeither. PaidWithPower thus has both
        // ways to retry and must offer just the free one, and the free and first-run visits must
        // offer no retry although an advertisement is there.
        GatchaKit.AdReady(Economy.GatchaTryAgainAd, visit != Visit.PaidNeither);
        GatchaKit.Script(0.999f, 0);
        k.Open(isFree: visit is Visit.Free or Visit.FirstRunFree, isFTUE: visit is Visit.FirstRun or Visit.FirstRunFree);
        var popup = k.Draw();

        Assert.Equal(buttons, popup.buttons);
        Assert.Equal((int)buttons, (int)popup.buttons);
        // Compares the buttons on screen with the flags. The filter drops names that are not the
        // popup's, and both sides are sorted by name, so the layout order does not matter.
        Assert.Equal(buttons == SkinRewardButtons.quit ? new[] { "Ok" } : Shown(buttons), k.T.VisibleButtons().Select(b => b.Name).Where(n => n is "Ok" or "Play" or "Gallery" or "Back" or "Try Again" or "Try Again Free").OrderBy(n => n));
        Assert.Empty(k.T.Errors);
    }

    /// <summary>
    /// Gives the button names expected for a popup with the three usual exits, sorted as the caller
    /// sorts its own list. Those three are added without looking at their flags, so the quit popup
    /// is handled by the caller. PaidWithAd gives Back, Gallery, Play, Try Again.
    /// </summary>
    private static string[] Shown(SkinRewardButtons buttons)
    {
        var names = new List<string> { "Back", "Gallery", "Play" };
        if (buttons.HasFlag(SkinRewardButtons.tryAgainFree)) names.Add("Try Again Free");
        if (buttons.HasFlag(SkinRewardButtons.tryAgainIncentived)) names.Add("Try Again");
        return names.OrderBy(n => n).ToArray();
    }

    /// <summary>
    /// The rows sit on both sides of the price: 100 gold is enough, 99 is not. Below the price, the
    /// advertisement decides between the Lucky Cards button and the blocked one.
    /// </summary>
    [Theory]
    // Gold, and what the price buttons then show: the price to hold, the advertisement, or the greyed button.
    [InlineData(100, true, "Draw")]
    [InlineData(99, true, "Lucky Cards")]
    [InlineData(99, false, "Not Enough Gold")]
    [InlineData(0, false, "Not Enough Gold")]
    public void Exactly_the_price_pays_one_draw_and_one_gold_less_moves_nothing(int gold, bool adReady, string shown)
    {
        using var k = new GatchaKit(gold: gold);
        GatchaKit.AdReady(Economy.LuckyCardsGatchaAd, adReady);
        GatchaKit.Script(0.999f, 0);
        k.Open();
        var menu = k.Part<GatchaMenu>();
        var buttons = new Dictionary<string, engine.Component?>
        {
            ["Draw"] = menu.defaultButton, ["Lucky Cards"] = menu.incentivedGoldButton, ["Not Enough Gold"] = menu.blockedButton,
            ["Rainbow Draw"] = menu.rainbowButton, ["Free Draw"] = menu.freeButton, ["Free Rainbow Draw"] = menu.freeRainbowButton,
        };
        // Comparing the whole list of active buttons checks that the expected one shows and that
        // the other five are hidden.
        Assert.Equal(new[] { shown }, buttons.Where(b => b.Value!.Object.ActiveSelf).Select(b => b.Key));

        if (shown == "Draw")
        {
            k.Draw();
            // 100 - 100 = 0: a draw may take the last gold.
            Assert.Equal(0, k.Profile.Gold);
            Assert.True(k.Machine.pickedSkin.IsOwned());
            return;
        }
        // Both say how much is missing; holding the machine pours nothing.
        string missing = (100 - gold) + " gold remaining";
        // With 99 gold the text is "1 gold remaining", with 0 it is "100 gold remaining".
        Assert.Contains(missing, k.T.VisibleTexts());
        Assert.Equal(missing, (shown == "Lucky Cards" ? menu.incentivedGoldButton : menu.blockedButton)!.Object.GetComponentInChildren<engine.ui.Text>()!.Value);
        k.HoldScreen(4f);
        Assert.False(k.Machine.HandlePushed);
        // A hold time of zero after four seconds of holding shows that the press was refused from
        // the start, not begun and then dropped.
        Assert.Equal(0f, k.Part<GatchaHandle>().handleTime);
        Assert.Equal(0f, k.Machine.FillAmount);
        Assert.Equal(gold, k.Profile.Gold);
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void A_free_draw_never_touches_the_gold()
    {
        using var k = new GatchaKit(gold: 30);
        GatchaKit.Script(0.999f, 2);
        k.Open(isFree: true);
        Assert.False(k.Part<GatchaBackButton>().Object.ActiveSelf);
        var popup = k.Draw();
        // 30 gold is below the price, so the draw could not have gone through had the machine
        // asked for payment.
        Assert.Equal(30, k.Profile.Gold);
        Assert.True(popup.skin.IsOwned());
        Assert.False(popup.buttons.HasFlag(SkinRewardButtons.tryAgainFree) || popup.buttons.HasFlag(SkinRewardButtons.tryAgainIncentived));
    }

    [Fact]
    public void The_first_run_draw_is_never_shiny_shows_only_its_close_button_and_ends_the_first_run()
    {
        using var k = new GatchaKit(gold: 100);
        // The stage is set before the visit opens, and the draw itself moves it to Over: that is
        // checked below before the popup is closed with Ok.
        k.Profile.FTUEStage = FTUEStep.FirstGatchaAvailable;
        // A shiny chance that would always win.
        GatchaKit.Script(0f, 3);
        k.Open(isFTUE: true);
        var back = k.Part<GatchaBackButton>();
        Assert.False(back.Object.ActiveSelf);
        // The device back key does not leave the first-run visit.
        k.T.Tap(Key.Escape);
        Assert.False(k.Visit.IsCompleted);

        var popup = k.Draw();
        Assert.False(popup.skin.IsShiny());
        Assert.Equal(SkinRewardButtons.quit, popup.buttons);
        Assert.Equal(FTUEStep.Over, k.Profile.FTUEStage);
        // The first-run draw is a paid one when the visit is not opened as free: 100 - 100 = 0.
        Assert.Equal(0, k.Profile.Gold);
        k.T.Click("Ok");
        Assert.Equal(GatchaResult.OpenMainMenu, k.Leave());
        Assert.Empty(k.T.Errors);
    }

    public enum Leave { Ok, Back, Play, Gallery, RetryAdWatched, RetryAdClosed }

    [Theory]
    [InlineData(Leave.Back)]
    [InlineData(Leave.Play)]
    [InlineData(Leave.Gallery)]
    [InlineData(Leave.RetryAdWatched)]
    [InlineData(Leave.RetryAdClosed)]
    public void Each_way_out_of_the_reward_popup_does_what_it_says(Leave leave)
    {
        using var k = new GatchaKit(gold: 500);
        k.StartAds();
        var sky = GatchaKit.Skin(Sky);
        GatchaKit.ScriptSkin(sky, shiny: false);
        // Kept so that the Gallery case can show that looking at the new skin does not put it on,
        // unlike Play.
        var current = k.Profile.CurrentSkin;
        k.Open();
        var popup = k.Draw();
        Assert.True(popup.buttons.HasFlag(SkinRewardButtons.tryAgainIncentived));
        switch (leave)
        {
            case Leave.Back:
                k.T.Click("Back");
                k.T.RunUntil(() => !k.Machine.handleBlocked, "the reset");
                // A paid draw again, the skin kept.
                Assert.Equal((false, null), (k.Machine.isFree, k.Machine.pickedSkin));
                Assert.True(sky.IsOwned());
                Assert.False(k.Visit.IsCompleted);
                Assert.True(k.Part<GatchaBackButton>().canQuit);
                // The second click on Back is meant for the machine: the first one closed the
                // popup and reset the machine without ending the visit.
                k.T.Click("Back");
                Assert.Equal(GatchaResult.OpenMainMenu, k.Leave());
                break;
            case Leave.Play:
                k.T.Click("Play");
                Assert.Equal(GatchaResult.Play, k.Leave());
                Assert.Same(sky, k.Profile.CurrentSkin);
                break;
            case Leave.Gallery:
                k.T.Click("Gallery");
                Assert.Equal(GatchaResult.OpenGallery, k.Leave());
                Assert.Same(sky, Screens.Get<Gallery>().FocusedSkin);
                Assert.Same(current, k.Profile.CurrentSkin);
                break;
            default:
                // The outcome is scripted before the click, since the click is what starts the
                // advertisement.
                k.AdsSdk.ScriptRewardedShow(leave == Leave.RetryAdWatched ? engine.sdk.RewardedShowOutcome.Finish : engine.sdk.RewardedShowOutcome.EarlyClose);
                k.T.Click("Try Again");
                k.T.RunUntil(() => !k.Machine.handleBlocked, "the machine ready again", 1200);
                // Watched: a free retry that will take the skin back; closed early: the same as Back.
                if (leave == Leave.RetryAdWatched)
                    Assert.Equal((true, sky, RetryProcedure.removeSkin), (k.Machine.isFree, k.Machine.pickedSkin, k.Machine.retryProcedure));
                else
                    Assert.Equal((false, (PomletSkin?)null, RetryProcedure.none), (k.Machine.isFree, k.Machine.pickedSkin, k.Machine.retryProcedure));
                // Even with a retry granted the skin is still owned at this point, because it is
                // taken back by the next draw and not by the click. Both outcomes leave 500 - 100
                // = 400 gold.
                Assert.True(sky.IsOwned());
                Assert.Equal(400, k.Profile.Gold);
                break;
        }
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void The_lucky_cards_lead_on_from_a_machine_the_player_cannot_pay()
    {
        // 40 gold is 60 short of the price, so the machine shows the Lucky Cards button in place
        // of the paid draw.
        using var k = new GatchaKit(gold: 40);
        k.StartAds();
        k.Open();
        // An advertisement closed early changes nothing.
        k.AdsSdk.ScriptRewardedShow(engine.sdk.RewardedShowOutcome.EarlyClose);
        k.T.Click("Lucky Cards");
        // Time is given for the cards to open wrongly; checking at once would pass even if they
        // were about to.
        k.T.Host.RunSeconds(3f);
        Assert.Equal(ScreenState.Unloaded, Screens.Get<pomdrift.luckycards.LuckyCards>().State);
        Assert.Equal(40, k.Profile.Gold);

        k.AdsSdk.ScriptRewardedShow(engine.sdk.RewardedShowOutcome.Finish);
        k.T.Click("Lucky Cards");
        k.T.RunUntil(() => Screens.Get<pomdrift.luckycards.LuckyCards>().State == ScreenState.Executing, "the lucky cards", 1200);
        k.T.Click("Card 0");
        // The card's gold shows in the gold popup; its OK ends the cards.
        k.T.Click("Ok");
        k.T.RunUntil(() => Screens.Get<pomdrift.luckycards.LuckyCards>().State == ScreenState.Unloaded, "the cards gone");
        // The card's gold is in, and the machine has read its price again.
        Assert.InRange(k.Profile.Gold, 50, 90);
        var menu = k.Part<GatchaMenu>();
        // The range above allows a card worth 10 to 50. Even 40 + 50 = 90 stays under the price,
        // so this button must still show, now with a smaller amount missing, such as "50 gold
        // remaining" at 50 gold.
        Assert.True(menu.incentivedGoldButton!.Object.ActiveSelf);
        Assert.Equal((100 - k.Profile.Gold) + " gold remaining", menu.incentivedGoldButton.Object.GetComponentInChildren<engine.ui.Text>()!.Value);
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void Two_presses_on_the_lucky_cards_in_one_frame_play_one_game_that_pays_and_frees_the_back_key()
    {
        using var k = new GatchaKit(gold: 40);
        k.StartAds();
        k.Open();
        k.AdsSdk.ScriptRewardedShow(engine.sdk.RewardedShowOutcome.Finish);
        // A second outcome is scripted so that a second show, if the double press started one,
        // could also run to its end and be counted.
        k.AdsSdk.ScriptRewardedShow(engine.sdk.RewardedShowOutcome.Finish);
        k.T.Host.RunSeconds(0.5f);
        var button = k.T.FindButton("Lucky Cards")!;
        k.T.MovePointer(button.ScreenRect.Center);
        // The pointer is put on the button one frame ahead, so that the next step has just the two
        // taps to handle.
        k.T.Step();
        // Two quick taps between two frames.
        for (int i = 0; i < 2; i++) k.T.Backend.Click(button.ScreenRect.Center);
        k.T.Step();
        var cards = Screens.Get<pomdrift.luckycards.LuckyCards>();
        k.T.RunUntil(() => cards.State == ScreenState.Executing, "the lucky cards", 1200);
        // Two more seconds leave room for a second game to disturb the first. The cards must still
        // be executing, and the show count below must be 1.
        k.T.Host.RunSeconds(2f);
        Assert.Equal(ScreenState.Executing, cards.State);
        Assert.Equal(1, k.AdsSdk.ShowsWithin(Economy.LuckyCardsGatchaAd!.placementId, TimeSpan.FromHours(1)));
        k.T.Click("Card 0");
        k.T.Click("Ok");
        k.T.RunUntil(() => cards.State == ScreenState.Unloaded, "the cards gone");
        Assert.InRange(k.Profile.Gold, 50, 90);
        // Checked once the cards are gone: a block left over from the doubled press would keep
        // this count above zero.
        Assert.Equal(0u, voskador.core.BackButton.Instance.BlockCount);
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void A_draw_that_finds_no_skin_takes_nothing_and_the_machine_starts_over()
    {
        using var k = new GatchaKit(gold: 300);
        Give(k.Profile, GatchaKit.Skin(Starlight), Before.Shiny);
        var only = GatchaKit.Skin(Mint);
        // A pool of one skin: the retry, which excludes it, has no candidate.
        foreach (var skin in GatchaKit.Skins) skin.availableInGatcha = ReferenceEquals(skin, only);
        GatchaKit.Script(0.999f, 0);
        k.Open();
        k.Draw();
        Assert.Same(only, k.Machine.pickedSkin);
        k.T.Click("Try Again Free");
        k.T.RunUntil(() => k.Machine.isFree && !k.Machine.handleBlocked, "the retry");

        // Pour is used and not Draw, because no reward popup follows a draw that finds no skin.
        k.Pour("Free Draw");
        k.T.RunUntil(() => k.Machine.FillAmount == 0f, "the glass emptied", 300);
        k.T.Host.RunSeconds(1.5f);
        // The previous skin is not taken back, nothing is paid, the glass empties and a paid draw is ready.
        Assert.True(only.IsOwned());
        // Just the first draw was paid: 300 - 100 = 200. The failed one was a free retry.
        Assert.Equal(200, k.Profile.Gold);
        Assert.Equal(0f, k.Machine.FillAmount);
        // The machine has dropped the retry altogether: the earlier skin is no longer picked, so a
        // later draw has nothing to take back.
        Assert.Equal((false, false, (PomletSkin?)null), (k.Machine.isFree, k.Machine.handleBlocked, k.Machine.pickedSkin));
        // The failure is reported in the error list, and exactly one entry may carry this text.
        Assert.Single(k.T.Errors, e => e.Message.Contains("NO SKIN TO DRAW"));
        k.TapScreen();
        k.T.Step(10);
        // A popup still in Loaded after a tap and ten frames was not opened by the failed draw.
        Assert.Equal(ScreenState.Loaded, k.Popup.State);
        Assert.False(k.Visit.IsCompleted);
    }

    [Fact]
    public void The_back_action_is_pushed_once_per_visit_and_the_visit_pops_it()
    {
        using var k = new GatchaKit(gold: 1000);
        Give(k.Profile, GatchaKit.Skin(Starlight), Before.Shiny);
        // The stack may already hold actions from elsewhere, so the checks compare with this count
        // and not with a fixed number.
        int before = BackButton.Instance.Count;
        GatchaKit.Script(0.999f, 0);
        k.Open();
        Assert.Equal(before + 1, BackButton.Instance.Count);
        // A retry and two resets later, still one.
        k.Draw();
        k.T.Click("Try Again Free");
        k.T.RunUntil(() => k.Machine.isFree && !k.Machine.handleBlocked, "the retry");
        k.Draw();
        k.T.Click("Back");
        k.T.RunUntil(() => !k.Machine.handleBlocked, "the reset");
        k.Draw();
        k.T.Click("Back");
        k.T.RunUntil(() => !k.Machine.handleBlocked, "the reset");
        // An action pushed again by a retry or a reset would show here as before + 2 or more, and
        // would still be on the stack after the visit.
        Assert.Equal(before + 1, BackButton.Instance.Count);
        k.T.Tap(Key.Escape);
        Assert.Equal(GatchaResult.OpenMainMenu, k.Leave());
        // The count is read after Leave has seen the visit end, which is when its action must be
        // gone.
        Assert.Equal(before, BackButton.Instance.Count);
    }
}
