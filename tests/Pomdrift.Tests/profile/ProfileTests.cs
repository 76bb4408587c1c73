/*
 * Exercises a Profile object by itself, without loading or saving a file: its gold, skin entries,
 * skin powers and timers. Each test opens a GameTestHost first, because the default skin and other
 * values come from Settings. NewProfile pairs a profile with a list that records the amounts
 * passed to OnGoldUpdated, and Skin builds the skins that the ownership and power tests work on.
 */
using engine;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;
using voskador.modules.internet;

namespace pomdrift.tests.profile;

public class ProfileTests
{
    private static (Profile profile, List<int> events) NewProfile()
    {
        var profile = new Profile();
        var events = new List<int>();
        // Subscribed after construction, so nothing the constructor does is in the list.
        profile.OnGoldUpdated += events.Add;
        return (profile, events);
    }

    [Fact]
    public void A_new_profile_has_80_gold_shown_as_0_and_wears_the_default_skin()
    {
        using var h = new GameTestHost();
        var (p, events) = NewProfile();
        Assert.Equal((80, 0), (p.Gold, p.GoldDisplay));
        Assert.Equal(FTUEStep.NotStarted, p.FTUEStage);
        Assert.Equal(DateTime.MinValue, p.LastLuckySpinRoll);
        var defaultSkin = Settings.Get<ProfileSettings>().DefaultSkin!;
        Assert.Same(defaultSkin, p.CurrentSkin);
        var only = Assert.Single(p.Skins);
        Assert.Equal((true, false, false), (only.IsOwned, only.IsShiny, only.IsNew));
        // The event carries the gap between real and shown gold, 80 - 0, and the refresh then
        // closes it.
        p.TriggerGoldRefresh();
        Assert.Equal(new[] { 80 }, events);
        Assert.Equal(80, p.GoldDisplay);
    }

    [Fact]
    public void Gold_refreshes_report_everything_earned_since_the_last_one()
    {
        using var h = new GameTestHost();
        var (p, events) = NewProfile();
        p.TriggerGoldRefresh();
        events.Clear();
        // With false the three gains raise no event, and the next refresh reports 3 * 5 = 15 at
        // once. EarnGold(0) below refreshes by default and reports 0.
        for (int i = 0; i < 3; i++) p.EarnGold(5, false);
        Assert.Equal(80, p.GoldDisplay);
        p.TriggerGoldRefresh();
        p.EarnGold(0);
        Assert.Equal(new[] { 15, 0 }, events);
    }

    [Theory]
    // gold before, amount, expected result, gold after, events raised
    [InlineData(95, 95, true, 0, 1)]
    [InlineData(94, 95, false, 94, 0)]
    [InlineData(50, -10, false, 50, 0)]
    public void Spending_gold(int before, int amount, bool ok, int after, int eventCount)
    {
        using var h = new GameTestHost();
        var (p, events) = NewProfile();
        // The setter raises no event, so the count covers SpendGold alone.
        p.Gold = before;
        Assert.Equal(ok, p.SpendGold(amount));
        Assert.Equal(after, p.Gold);
        Assert.Equal(eventCount, events.Count);
    }

    [Fact]
    public void Earning_refuses_negative_amounts_and_saturates()
    {
        using var h = new GameTestHost();
        var (p, _) = NewProfile();
        p.EarnGold(-5);
        Assert.Equal(80, p.Gold);
        // 80 plus int.MaxValue would wrap to a negative number in unchecked int arithmetic; the
        // gold stops at int.MaxValue instead.
        p.EarnGold(int.MaxValue);
        Assert.Equal(int.MaxValue, p.Gold);
    }

    /// <summary>
    /// The power goes into name and id, so skins of different powers get entries of their own, and
    /// the name Snone turns up in the log lines checked later.
    /// </summary>
    private static PomletSkin Skin(SkinPower power = SkinPower.none)
    {
        var s = DataAsset.Create<PomletSkin>("S" + power);
        s.id = "test." + power;
        s.power = power;
        return s;
    }

    [Fact]
    public void Unlocking_locking_and_removing_shinyness_follow_the_flag_table()
    {
        using var h = new GameTestHost();
        var (p, _) = NewProfile();
        var skin = Skin();
        var e = p[skin]!;
        // operation, then expected (owned, shiny, new)
        var steps = new (Action op, (bool, bool, bool) flags)[]
        {
            (() => p.UnlockSkin(skin, false), (true, false, true)),
            (() => p.UnlockSkin(skin, false), (true, false, false)),
            (() => p.UnlockSkin(skin, true), (true, true, true)),
            (() => p.UnlockSkin(skin, true), (true, true, false)),
            (() => p.UnlockSkin(skin, false), (true, true, false)),
            (() => { p.UnlockSkin(skin, true); p.RemoveShinyness(skin); }, (true, false, false)),
            (() => { p.UnlockSkin(skin, true); p.LockSkin(skin); }, (false, false, false)),
        };
        foreach (var (op, flags) in steps)
        {
            op();
            Assert.Equal(flags, (e.IsOwned, e.IsShiny, e.IsNew));
        }
        Assert.Contains("[INFO] [Profile Service] Snone is now locked ", h.Lines);
        Assert.Contains("[INFO] [Profile Service] Snone is not shiny anymore", h.Lines);
        // Null is accepted: the indexer gives null, and the unlock below must not throw.
        Assert.Null(p[null]);
        p.UnlockSkin(null, true);
    }

    [Fact]
    public void Asking_about_a_skin_registers_an_unowned_entry_that_counts_in_nothing()
    {
        using var h = new GameTestHost();
        var (p, _) = NewProfile();
        var skin = Skin();
        Assert.Same(p.GetSkinOwnership(skin), p[skin]);
        // The default skin plus the entry made by asking; the new one adds to none of the three
        // counts.
        Assert.Equal(2, p.Skins.Count());
        Assert.Equal((1, 0, 0), (p.OwnedCount, p.ShinyCount, p.NewCount));
    }

    [Fact]
    public void Profile_powers_need_an_owned_shiny_skin_whatever_is_worn()
    {
        using var h = new GameTestHost();
        var (p, _) = NewProfile();
        var gold = Skin(SkinPower.goldValueUp);
        var loot = Skin(SkinPower.ShinyLootProbaUp);
        p.UnlockSkin(gold, false);
        Assert.False(p.HasGoldX2);
        // Turns the case round, shiny but not owned, to show that neither flag is enough alone.
        p[gold]!.IsOwned = false;
        p[gold]!.IsShiny = true;
        Assert.False(p.HasGoldX2);
        p[gold]!.IsOwned = true;
        Assert.True(p.HasGoldX2);
        Assert.NotSame(gold, p.CurrentSkin);
        Assert.Equal(0f, p.ShinyDropRateBonus);
        p.UnlockSkin(loot, true);
        Assert.Equal(Settings.Get<SkinsSettings>().shinyRateUp, p.ShinyDropRateBonus);
        Assert.False(p.HasInfiniteMissions || p.HasFreeGatchaRetries || p.HasShortLuckySpinInterval);
    }

    [Fact]
    public void Reward_claims_and_spins_use_the_trusted_local_clock()
    {
        using var h = new GameTestHost();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda reads the captured variable, so changing now moves the clock for the profile.
        DeviceInfo.UtcClock = () => now;
        DeviceInfo.TimeZone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        var (p, _) = NewProfile();
        p.RewardClaimed();
        now = now.AddHours(1);
        p.RewardClaimed();
        p.SetLuckySpinRolled();
        Assert.Equal(2, p.RewardCalendarIndex);
        // The second claim is at 13:00 UTC, which is 15:00 in a zone two hours ahead.
        Assert.Equal(new DateTime(2026, 3, 1, 15, 0, 0), p.LastRewardCalendarClaim);
        Assert.Equal(InternetService.LocalNow, p.LastLuckySpinRoll);
        // The resets clear both times but leave the calendar index at 2.
        p.ResetSpin();
        p.ResetRewardCalendar();
        Assert.Equal((DateTime.MinValue, DateTime.MinValue, 2), (p.LastLuckySpinRoll, p.LastRewardCalendarClaim, p.RewardCalendarIndex));
    }
}
