/*
 * Exercises the reward calendar from opening to the end of its task: which day is lit, what a
 * claim pays, and how doubling and closing finish it. A Kit sets the clock and prizes, starts the
 * services and, unless told otherwise, the ads. Its Open returns the view while the popup's task
 * is still pending, so a test can press buttons and then run that task for the result, true after
 * a claim and false after a plain close. Gold, the calendar index and the claim stamp live in the
 * profile, so tests note them beforehand and compare the differences.
 */
using engine;
using engine.sdk;
using engine.ui;
using pomdrift.economy;
using pomdrift.profile;
using pomdrift.rewards.calendar;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using pomdrift.skins;
using pomdrift.skins.profile;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using pomdrift.tests.revive;
using voskador.core;
using static pomdrift.economy.RewardCalendarValue;

namespace pomdrift.tests.rewardcalendar;

/// <summary>The reward calendar on its own, over the start-up's services, the ads and a clock the test sets.</summary>
public class CalendarTests
{
    /// <summary>
    /// A fixed start for the clock. Claim stamps are compared by date only, so the time of day does
    /// not matter.
    /// </summary>
    private static readonly DateTime Monday = new(2027, 3, 8, 9, 30, 0);

    private sealed class Kit : IDisposable
    {
        public readonly GameDriver D;
        public readonly Profile Profile;

        public Kit(params RewardCalendarValue[] rewards) : this(true, rewards) { }

        /// <summary>
        /// Clock and prizes are set before the services start, so start-up already sees them. With
        /// no prizes given, the settings keep their own list.
        /// </summary>
        public Kit(bool ads, params RewardCalendarValue[] rewards)
        {
            D = RewardScreens.Driver();
            D.SetClock(Monday);
            if (rewards.Length > 0)
            {
                var settings = Settings.Get<EconomySettings>();
                // The shared settings object is edited in place, so the whole list is replaced
                // rather than extended.
                settings.rewards.Clear();
                settings.rewards.AddRange(rewards);
            }
            Profile = D.StartServices();
            if (ads) D.StartAds();
        }

        public RewardCalendarPopup Popup => Screens.Get<RewardCalendarPopup>();

        /// <summary>
        /// PreloadSetup must come first, as it hands over the claim flag and index the popup is
        /// built from. The task is passed out unfinished because it ends only when the popup
        /// closes; waiting here would leave no chance to press a button.
        /// </summary>
        public RewardCalendarPopupBehaviour Open(bool canClaim, int index, out Task<bool> run)
        {
            Popup.PreloadSetup(canClaim, index);
            D.Run(Popup.LoadAsync());
            run = Popup.ExecuteWithResult();
            D.Step(2);
            return Popup.View!;
        }

        /// <summary>Presses the claim button and waits for the gold popup to run.</summary>
        public GoldReward ClaimGold()
        {
            D.Click("Claim");
            var gold = Screens.Get<GoldReward>();
            D.RunUntil(() => gold.State == ScreenState.Executing, "the gold popup", 300);
            D.Host.RunSeconds(1f);
            return gold;
        }

        public void Dispose() => D.Dispose();
    }

    /// <summary>
    /// The index counts claims without end and wraps over the prizes: 9 % 7 = 2, so sections 0 and
    /// 1 are covered and section 2 is lit. Labels count from one, hence "Day 3".
    /// </summary>
    [Fact]
    public void Seven_prizes_and_nine_claimed_light_day_two_and_cover_the_days_before_it()
    {
        using var k = new Kit();
        var view = k.Open(canClaim: true, index: 9, out _);
        Assert.Equal(2, k.Popup.RewardIndex);
        Assert.Equal(7, view.sections.Count);
        var covered = view.sections.Select(s => s.Cache!.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, false, false, false, false, false }, covered);
        Assert.Equal(view.highlightedColor, view.sections[2].image!.Color);
        Assert.Equal(view.higlightedShadowColor, view.sections[2].shadow!.Color);
        Assert.Equal(view.hightlightedMaterial!.effect, view.sections[2].image!.Effect);
        // Section 6 is left out because the last day has its own colours, checked in another test.
        foreach (int i in new[] { 0, 1, 3, 4, 5 })
        {
            Assert.Equal(view.normalColor, view.sections[i].image!.Color);
            Assert.Equal(view.normalShadowColor, view.sections[i].shadow!.Color);
        }
        Assert.Equal(new[] { "Day 3", "40 G", "Day 4", "Pomlet", "Day 7", "Shiny pomlet" },
            new[] { view.sections[2].dayText!.Value, view.sections[2].prizeText!.Value, view.sections[3].dayText!.Value, view.sections[3].prizeText!.Value,
                view.sections[6].dayText!.Value, view.sections[6].prizeText!.Value });
        Assert.Contains("Claim", k.D.VisibleTexts());
        Assert.Equal(view.claimButtonMainColor, view.claimButton!.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_button_pressed_twice_claims_once_and_tells_its_listeners_once(bool canClaim)
    {
        // Seven equal prizes make the expected gain 40 whichever day is claimed.
        using var k = new Kit(g40, g40, g40, g40, g40, g40, g40);
        var view = k.Open(canClaim, 2, out var run);
        var events = new List<string>();
        view.OnClaimed += v => events.Add(ReferenceEquals(v, view) ? "claimed" : "claimed by another view");
        view.OnClosed += () => events.Add("closed");
        int gold = k.Profile.Gold, index = k.Profile.RewardCalendarIndex;
        // Two taps between two frames on the one button.
        var button = k.D.FindButton(canClaim ? "Claim" : "OK")!;
        k.D.Host.RunSeconds(0.5f);
        k.D.MovePointer(button.ScreenRect.Center);
        k.D.Step();
        // Both clicks are queued before the next frame, so the second arrives before the popup can
        // visibly react. Without a guard it would add a second event or pay twice.
        for (int i = 0; i < 2; i++) k.D.Backend.Click(button.ScreenRect.Center);
        k.D.Step();
        // After a claim only "claimed" has fired; "closed" follows once the gold popup is
        // dismissed.
        Assert.Equal(canClaim ? new[] { "claimed" } : new[] { "closed" }, events);
        if (canClaim)
        {
            var popup = Screens.Get<GoldReward>();
            k.D.RunUntil(() => popup.State == ScreenState.Executing, "the gold popup", 300);
            k.D.Host.RunSeconds(1f);
            k.D.Click("OK");
        }
        Assert.Equal(canClaim, k.D.Run(run));
        Assert.Equal(canClaim ? new[] { "claimed", "closed" } : new[] { "closed" }, events);
        Assert.Equal(gold + (canClaim ? 40 : 0), k.Profile.Gold);
        Assert.Equal(index + (canClaim ? 1 : 0), k.Profile.RewardCalendarIndex);
    }

    /// <summary>
    /// Indexes 6 and 13 both wrap to the last day (13 % 7 = 6), which must keep its look with or
    /// without a claim. Index 3 without a claim is an ordinary day that ends up covered and unlit.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(6, false)]
    [InlineData(13, true)]
    [InlineData(3, false)]
    public void The_last_day_keeps_its_own_look_and_the_day_of_a_set_up_without_claim_is_covered(int index, bool canClaim)
    {
        using var k = new Kit();
        var view = k.Open(canClaim, index, out var run);
        var last = view.sections[^1];
        Assert.Equal(SceneColors.GrandFace, last.image!.Color);
        Assert.Equal(SceneColors.GrandLip, last.shadow!.Color);
        Assert.Equal(UiEffect.None, last.image.Effect);
        Assert.False(last.Cache!.ActiveSelf);
        int day = index % 7;
        // The last day is excluded here because its face, lip, effect and cover were already
        // checked above.
        if (day < 6)
        {
            Assert.Equal(!canClaim, view.sections[day].Cache!.ActiveSelf);
            Assert.Equal(canClaim ? view.highlightedColor : view.normalColor, view.sections[day].image!.Color);
        }
        // Without a claim the button says OK and only closes.
        Assert.Contains(canClaim ? "Claim" : "OK", k.D.VisibleTexts());
        if (canClaim) return;
        int gold = k.Profile.Gold, claimed = k.Profile.RewardCalendarIndex;
        k.D.Click("OK");
        Assert.False(k.D.Run(run));
        Assert.Equal((gold, claimed), (k.Profile.Gold, k.Profile.RewardCalendarIndex));
        // The stamp is still the default date, so closing with OK does not use up the day's claim.
        Assert.Equal(DateTime.MinValue, k.Profile.LastRewardCalendarClaim);
    }

    [Fact]
    public void A_gold_day_gives_its_gold_advances_and_stamps_and_a_watched_double_gives_it_again()
    {
        // With three prizes, index 4 wraps to 4 % 3 = 1, the 40 gold day.
        using var k = new Kit(g20, g40, g60);
        // Brings the displayed gold level with the real gold, so the later lag between the two can
        // be measured from one number.
        k.Profile.TriggerGoldRefresh();
        int before = k.Profile.Gold;
        // The popup's index picks the prize, but the claim advances the profile's own index, so
        // both are set to 4 to end at 5.
        k.Profile.RewardCalendarIndex = 4;
        k.Open(canClaim: true, index: 4, out var run);
        var gold = k.ClaimGold();
        Assert.Equal(before + 40, k.Profile.Gold);
        // The counter's gold catches up only once the popups are over.
        Assert.Equal(before, k.Profile.GoldDisplay);
        Assert.Equal(5, k.Profile.RewardCalendarIndex);
        Assert.Equal(Monday.Date, k.Profile.LastRewardCalendarClaim.Date);
        Assert.Contains("40 g", k.D.VisibleTexts());
        Assert.Contains(k.D.Lines, l => l == "[INFO] [REWAD CALENDAR] CLAIM : g40");

        // The outcome must be scripted before the click that starts the advertisement.
        RewardScreens.Ads.ScriptRewardedShow(RewardedShowOutcome.Finish);
        k.D.Click("Double reward Watch an ad");
        // The same GoldReward screen is used again and may still be executing from the first
        // showing, so the value of 80 is what tells the second showing apart.
        k.D.RunUntil(() => gold.State == ScreenState.Executing && gold.value == 80, "the doubled popup", 900);
        k.D.Host.RunSeconds(1f);
        Assert.Contains("80 g", k.D.VisibleTexts());
        Assert.False(gold.canDouble);
        // The doubled popup reads 80, but only another 40 is added: 40 + 40, not 40 + 80.
        Assert.Equal(before + 80, k.Profile.Gold);
        k.D.Click("OK");
        Assert.True(k.D.Run(run));
        Assert.Equal(before + 80, k.Profile.GoldDisplay);
        // Doubling repeats the prize, not the claim, so the calendar does not advance a second
        // time.
        Assert.Equal(5, k.Profile.RewardCalendarIndex);
        Assert.Empty(k.D.Errors);
    }

    /// <summary>
    /// Whether the advertisement is closed early or fails to show, the prize already paid stays and
    /// nothing is added.
    /// </summary>
    [Theory]
    [InlineData(RewardedShowOutcome.EarlyClose)]
    [InlineData(RewardedShowOutcome.ShowFailed)]
    public void A_double_not_watched_leaves_the_single_prize(RewardedShowOutcome outcome)
    {
        using var k = new Kit(g30);
        k.Profile.TriggerGoldRefresh();
        int before = k.Profile.Gold;
        k.Open(canClaim: true, index: 0, out var run);
        k.ClaimGold();
        RewardScreens.Ads.ScriptRewardedShow(outcome);
        k.D.Click("Double reward Watch an ad");
        // No OK press is needed: the failed double itself lets the calendar finish, still with
        // true because the prize was claimed.
        Assert.True(k.D.Run(run, 900));
        Assert.Equal(before + 30, k.Profile.Gold);
        Assert.Equal(before + 30, k.Profile.GoldDisplay);
    }

    [Fact]
    public void Without_a_double_advertisement_the_gold_popup_offers_none()
    {
        // Ads are never started here, which leaves the double-reward placement unavailable.
        using var k = new Kit(ads: false, g20);
        Assert.False(Economy.DoubleRewardCalendarAd!.IsAvailable);
        k.Open(canClaim: true, index: 0, out _);
        var gold = k.ClaimGold();
        Assert.False(gold.canDouble);
        Assert.Null(k.D.FindButton("Double reward Watch an ad"));
    }

    /// <summary>
    /// An empty day takes the same path as a gold day with a value of 0, so it shows the gold
    /// popup, advances the index and returns true.
    /// </summary>
    [Fact]
    public void A_day_without_a_prize_still_counts_and_shows_nothing_gained()
    {
        using var k = new Kit(NoReward, g20);
        int before = k.Profile.Gold;
        k.Open(canClaim: true, index: 0, out var run);
        k.ClaimGold();
        Assert.Contains("0 g", k.D.VisibleTexts());
        Assert.Equal(before, k.Profile.Gold);
        Assert.Equal(1, k.Profile.RewardCalendarIndex);
        k.D.Click("OK");
        Assert.True(k.D.Run(run));
    }

    /// <summary>
    /// How much of the skin pool the player owns before the claim: none, each skin in plain form,
    /// or each as shiny. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Left { Nothing, AllOwned, AllShiny }

    /// <summary>
    /// Owning each skin in plain form exhausts a Pomlet day but not a Shiny day, which can still
    /// turn an owned skin shiny. Only when all are shiny does a Shiny day fall back to gold.
    /// </summary>
    [Theory]
    [InlineData(Pomlet, Left.Nothing, false)]
    [InlineData(Shiny, Left.Nothing, true)]
    [InlineData(Shiny, Left.AllOwned, true)]
    [InlineData(Pomlet, Left.AllOwned, false)]
    [InlineData(Shiny, Left.AllShiny, false)]
    public void A_skin_day_gives_a_skin_not_had_yet_or_a_hundred_gold_when_none_is_left(RewardCalendarValue prize, Left owned, bool shinyDrawn)
    {
        using var k = new Kit(prize);
        // Only skins available in the gatcha can be drawn, so this list serves both to fill the
        // collection and to check the result.
        var pool = Services.Get<SkinsService>().Skins.Where(s => s.availableInGatcha).ToList();
        foreach (var skin in pool)
            if (owned != Left.Nothing) k.Profile.UnlockSkin(skin, owned == Left.AllShiny);
        bool noneLeft = prize == Pomlet ? owned != Left.Nothing : owned == Left.AllShiny;
        // Counted after the unlocks above, so any difference comes from the claim alone.
        int before = k.Profile.Gold, shinies = k.Profile.ShinyCount, skins = k.Profile.OwnedCount;
        k.Open(canClaim: true, index: 0, out var run);
        k.D.Click("Claim");
        if (noneLeft)
        {
            var gold = Screens.Get<GoldReward>();
            k.D.RunUntil(() => gold.State == ScreenState.Executing, "the gold popup", 300);
            Assert.Equal(100, gold.value);
            Assert.Equal(before + 100, k.Profile.Gold);
            // The gold stands in place of a skin, so neither the shiny count nor the owned count
            // may move.
            Assert.Equal((shinies, skins), (k.Profile.ShinyCount, k.Profile.OwnedCount));
        }
        else
        {
            var popup = Screens.Get<SkinRewardPopup>();
            k.D.RunUntil(() => popup.State == ScreenState.Executing, "the skin popup", 300);
            // The calendar steps aside for the skin popup, which offers only to close.
            Assert.False(k.Popup.View!.activation!.ActiveSelf);
            Assert.Equal(SkinRewardButtons.quit, popup.buttons);
            var skin = popup.skin!;
            Assert.Contains(skin, pool);
            Assert.True(skin.IsOwned());
            Assert.Equal(shinyDrawn, skin.IsShiny());
            Assert.True(skin.IsNew());
            // A skin prize pays no gold on top.
            Assert.Equal(before, k.Profile.Gold);
        }
        // The day advances and is stamped whichever form the prize took.
        Assert.Equal(1, k.Profile.RewardCalendarIndex);
        Assert.Equal(Monday.Date, k.Profile.LastRewardCalendarClaim.Date);
        k.D.Host.RunSeconds(2f);
        // The two popups label their closing button differently, and the click looks it up by that
        // exact text.
        k.D.Click(noneLeft ? "OK" : "Ok");
        Assert.True(k.D.Run(run));
        Assert.Empty(k.D.Errors);
    }

    /// <summary>The grand prize's colours as the scene sets them, which no binding changes.</summary>
    private static class SceneColors
    {
        public static Color GrandFace => RewardCalendarScene.GrandColor;
        public static Color GrandLip => RewardCalendarScene.GrandShade;
    }
}
