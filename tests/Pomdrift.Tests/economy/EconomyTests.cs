/*
 * Checks the economy's rules for capsule draws, lucky spins, the reward calendar, rainbow days and
 * interstitials, then the authored settings and texts. A test first creates an EconomyHost, which
 * sets the device clock and zone and starts the services; only then can it change Settings or
 * Profile and read the static Economy members. Moving the clock with SetClock and reading again
 * shows how a result changes with time. Most of the hosts take their zone from the virtual Zone
 * property, so the derived class repeats the tests under another zone.
 */
using engine;
using pomdrift.economy;
using pomdrift.skins;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.localization;

namespace pomdrift.tests.economy;

/// <summary>
/// Left open for inheritance because xUnit also runs inherited tests in a derived class. A test
/// added here therefore runs in both zones and has to hold in both, unless it passes a zone of its
/// own.
/// </summary>
public class EconomyTests
{
    /// <summary>The device's zone: UTC here, one with daylight saving in <see cref="EconomyTestsInSantiago"/>.</summary>
    protected virtual TimeZoneInfo? Zone => null;

    /// <summary>
    /// Local times at ten in the morning, so a test can step to either midnight and see whether a
    /// rule goes by the date or by elapsed hours.
    /// </summary>
    private static readonly DateTime Wednesday = new(2026, 12, 23, 10, 0, 0);
    private static readonly DateTime Sunday = new(2026, 12, 27, 10, 0, 0);

    /// <summary>
    /// The missing gold is the cost less the gold held, and not below zero: 70 of 100 leaves 30,
    /// and 250 leaves 0. Exactly 100 is enough to pay.
    /// </summary>
    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(70, 30, false)]
    [InlineData(100, 0, true)]
    [InlineData(250, 0, true)]
    public void Gold_still_missing_for_a_capsule_draw_and_paying_for_it(int gold, int missing, bool canPay)
    {
        using var h = new EconomyHost(Wednesday, Zone);
        // Fixed here so that the rows do not depend on the authored price.
        h.Settings.gatchaCost = 100;
        h.Profile.Gold = gold;
        Assert.Equal(missing, Economy.GoldToGatcha);
        var cost = Economy.GatchaCost;
        Assert.Equal("100", cost.DisplayCost);
        Assert.Equal(canPay, cost.CanPay());
        Assert.Equal(canPay, h.Game.Run(cost.Pay()));
        // A refused payment has to leave the gold as it was, while a paid one takes exactly the
        // cost: 250 becomes 150.
        Assert.Equal(canPay ? gold - 100 : gold, h.Profile.Gold);
        if (canPay) Assert.Equal(h.Profile.Gold, h.Profile.GoldDisplay);
    }

    /// <summary>
    /// Hours appear only from 3600 seconds on, and they do not roll over into days. A negative wait
    /// reads as 00:00 although the time span itself stays negative, as the first assertion shows.
    /// </summary>
    [Theory]
    // wait left before the spin, formatted text
    [InlineData(1 * 3600 + 2 * 60 + 3, "01:02:03")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3599, "59:59")]
    [InlineData(59, "00:59")]
    [InlineData(25 * 3600, "25:00:00")]
    [InlineData(-5, "00:00")]
    public void Lucky_spin_waits_are_shown_as_clocks_that_keep_hours_past_a_day(int secondsLeft, string text)
    {
        using var h = new EconomyHost(Wednesday, Zone);
        // A wait past a day needs an interval past a day: a stamp in the future counts as now.
        h.Settings.luckySpinInterval = TimeSpan.FromHours(30);
        // Works back from the wanted wait: stamp plus interval has to be now plus secondsLeft. For
        // 25 hours the stamp is 5 hours ago; with an interval of 6 hours it would lie 19 hours
        // ahead and be taken as now.
        h.Profile.LastLuckySpinRoll = Wednesday + TimeSpan.FromSeconds(secondsLeft) - (TimeSpan)h.Settings.luckySpinInterval;
        Assert.Equal(TimeSpan.FromSeconds(secondsLeft), Economy.TimeToNextLuckySpin);
        Assert.Equal(text, Economy.TimeToNextLuckSpinFormatted);
    }

    [Fact]
    public void The_lucky_spin_is_ready_only_once_its_wait_has_passed_and_shiny_powers_shorten_the_wait()
    {
        using var h = new EconomyHost(Wednesday, Zone);
        h.Settings.luckySpinInterval = TimeSpan.FromHours(6);
        h.Settings.luckySpinShortInterval = TimeSpan.FromHours(3);
        // A new profile has no wait to sit out.
        Assert.True(Economy.IsLuckySpinAvailable);
        h.Profile.LastLuckySpinRoll = Wednesday.AddHours(-6);
        // The stamp plus 6 hours is exactly now, and that is still too early; one tick later the
        // spin is ready.
        Assert.False(Economy.IsLuckySpinAvailable);
        h.SetClock(Wednesday.AddTicks(1));
        Assert.True(Economy.IsLuckySpinAvailable);

        h.Profile.LastLuckySpinRoll = Wednesday.AddHours(-2);
        // The spin was made at 08:00, so 6 hours lead to 14:00. Owning the skin changes nothing;
        // only its shiny form brings in the 3 hours, which gives 11:00, and it does so for a wait
        // already running.
        Assert.Equal(Wednesday.AddHours(4), Economy.NextLuckySpinAvailability);
        var shortWait = Services.Get<SkinsService>().Skins.First(s => s.Power == SkinPower.timeBetweenDailyRewardDown);
        h.Profile.UnlockSkin(shortWait, isShiny: false);
        Assert.Equal(Wednesday.AddHours(4), Economy.NextLuckySpinAvailability);
        h.Profile.UnlockSkin(shortWait, isShiny: true);
        Assert.Equal(Wednesday.AddHours(1), Economy.NextLuckySpinAvailability);
    }

    [Fact]
    public void The_reward_calendar_opens_again_on_the_next_local_date()
    {
        using var h = new EconomyHost(Wednesday, Zone);
        Assert.True(Economy.IsRewardCalendarAvailable);
        h.Profile.LastRewardCalendarClaim = Wednesday.Date;
        Assert.False(Economy.IsRewardCalendarAvailable);
        // Only 14 hours after the clock's earlier time, yet open: the date decides, not a full day
        // of waiting.
        h.SetClock(Wednesday.Date.AddDays(1));
        Assert.True(Economy.IsRewardCalendarAvailable);
    }

    [Fact]
    public void A_clock_moved_back_or_ahead_pays_the_calendar_once_per_later_date()
    {
        using var h = new EconomyHost(Wednesday, Zone);
        h.Profile.LastRewardCalendarClaim = Wednesday;
        h.SetClock(Wednesday.AddDays(-1));
        Assert.False(Economy.IsRewardCalendarAvailable);
        // The last tick of Tuesday, still before the date of the claim, so the calendar stays
        // closed.
        h.SetClock(Wednesday.Date.AddTicks(-1));
        Assert.False(Economy.IsRewardCalendarAvailable);

        // Claimed with the clock a day ahead, then set back: the claim counts as today's, tomorrow pays again.
        h.Profile.LastRewardCalendarClaim = Wednesday.AddDays(1);
        h.SetClock(Wednesday);
        // This read comes while the stamp is still ahead of the clock. The next one, at Thursday
        // 00:00, expects an open calendar although the stamp was set to Thursday 10:00, so the
        // claim has to have been moved back to Wednesday by then.
        Assert.False(Economy.IsRewardCalendarAvailable);
        h.SetClock(Wednesday.Date.AddDays(1));
        Assert.True(Economy.IsRewardCalendarAvailable);
    }

    [Fact]
    public void A_spin_stamped_in_the_future_counts_as_made_now()
    {
        using var h = new EconomyHost(Wednesday, Zone);
        h.Settings.luckySpinInterval = TimeSpan.FromHours(6);
        h.Profile.LastLuckySpinRoll = Wednesday.AddDays(1);
        Assert.Equal(TimeSpan.FromHours(6), Economy.TimeToNextLuckySpin);
        Assert.Equal("06:00:00", Economy.TimeToNextLuckSpinFormatted);
        // The wait runs from Wednesday 10:00 and ends at 16:00. This needs the corrected stamp to
        // be remembered: taking a future stamp as now on each read would start the 6 hours again
        // every time.
        h.SetClock(Wednesday.AddHours(6).AddTicks(1));
        Assert.True(Economy.IsLuckySpinAvailable);
    }

    /// <summary>
    /// The next day is the earliest of the listed dates and the schedule's, and today still counts
    /// as next. A listed entry keeps its time, so 12:00 is not yet a rainbow day at 10:00, while a
    /// schedule gives only its date, so noon on Sunday becomes that Sunday's midnight. February 30
    /// never comes, which leaves the listed date.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime[], string, DateTime, bool> RainbowDays => new()
    {
        // what, local now, listed days, crontab, next rainbow day, is a rainbow day
        { "unreadable schedule, Wednesday: the coming Sunday", Wednesday, new DateTime[0], "", new(2026, 12, 27), false },
        { "unreadable schedule, Sunday after its midnight: today", Sunday, new DateTime[0], "", Sunday.Date, true },
        { "Sunday noon schedule, later that Sunday", Sunday.AddHours(5), new DateTime[0], "0 12 * * 0", Sunday.Date, true },
        { "Sunday schedule, Saturday at the last minute", new(2026, 12, 26, 23, 59, 59), new DateTime[0], "0 0 * * 0", new(2026, 12, 27), false },
        { "Sunday schedule, Monday: six days on", new(2026, 12, 28, 0, 0, 0), new DateTime[0], "0 0 * * 0", new(2027, 1, 3), false },
        { "listed today at 00:00", Wednesday, new[] { Wednesday.Date }, "0 0 * * 0", Wednesday.Date, true },
        { "listed today at 12:00", Wednesday, new[] { Wednesday.Date.AddHours(12) }, "0 0 * * 0", Wednesday.Date.AddHours(12), false },
        { "listed yesterday and tomorrow", Wednesday, new[] { Wednesday.Date.AddDays(-1), Wednesday.Date.AddDays(1) }, "0 0 * * 0", Wednesday.Date.AddDays(1), false },
        { "listed after the schedule", Wednesday, new[] { new DateTime(2027, 1, 1) }, "0 0 * * 0", new(2026, 12, 27), false },
        { "schedule without any date", Wednesday, new[] { new DateTime(2027, 1, 1) }, "0 0 30 2 *", new(2027, 1, 1), false },
    };

    [Theory]
    [MemberData(nameof(RainbowDays))]
    public void Rainbow_days_come_from_the_listed_dates_and_the_schedule(string what, DateTime now, DateTime[] listed, string crontab, DateTime next, bool isRainbowDay)
    {
        using var h = new EconomyHost(now, Zone);
        h.Settings.specificDays = listed.Select(d => (DateTimeSerializable)d).ToList();
        h.Settings.crontab = crontab;
        // Compared through Assert.True so that a failure names the row and shows the day that was
        // found.
        Assert.True(next == Economy.NextRainbowDay, what + ": " + Economy.NextRainbowDay);
        Assert.Equal(isRainbowDay, Economy.IsRainbowDay);
        // The 2 is not set by this test, so a changed multiplier in the settings has to be
        // followed here.
        Assert.Equal(isRainbowDay ? 2f : 1f, Economy.ShinyDropRateMultiplier);
        // The warning has to appear for the unreadable schedules and stay away for the others,
        // including the readable one that never comes due.
        Assert.Equal(crontab.Length == 0, h.Game.Lines.Contains("[WARN]" + Economy.UNREADABLE_CRONTAB));
    }

    [Fact]
    public void A_schedule_counts_in_the_device_time_zone()
    {
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("plus9", TimeSpan.FromHours(9), "plus9", "plus9");
        // Sunday 00:30 in the device's zone is still Saturday in UTC.
        using var h = new EconomyHost(new DateTime(2026, 12, 27, 0, 30, 0), tokyo);
        h.Settings.crontab = "0 0 * * 0";
        Assert.True(Economy.IsRainbowDay);
        // From 00:30 to the next local midnight. In UTC it is Saturday 15:30, so a count in UTC
        // would not find a rainbow day at all.
        Assert.Equal(new TimeSpan(23, 30, 0), Economy.TimeToRainbowEnd);
        h.SetClock(new DateTime(2026, 12, 26, 23, 30, 0));
        Assert.False(Economy.IsRainbowDay);
        Assert.Equal(TimeSpan.FromMinutes(30), Economy.TimeToRainbowDay);
    }

    [Fact]
    public void A_sunday_whose_midnight_the_clock_skips_is_still_a_rainbow_day()
    {
        // Local 00:00 of 2026-09-06 does not exist there: the clock goes from 23:59:59 to 01:00.
        var santiago = TimeZoneInfo.FindSystemTimeZoneById("America/Santiago");
        // Checks the machine's time zone data first: if it lacks this clock change, the test stops
        // here and not at a puzzling result further down.
        Assert.True(santiago.IsInvalidTime(new DateTime(2026, 9, 6, 0, 30, 0)));
        using var h = new EconomyHost(new DateTime(2026, 9, 6, 1, 0, 0), santiago);
        h.Settings.crontab = "0 0 * * 0";
        // The day is named by its date at 00:00 although no clock there shows that time. It must
        // not slip to 01:00 or to the Sunday after.
        Assert.Equal(new DateTime(2026, 9, 6), Economy.NextRainbowDay);
        Assert.True(Economy.IsRainbowDay);
        h.SetClock(new DateTime(2026, 9, 6, 23, 59, 0));
        Assert.True(Economy.IsRainbowDay);
        h.SetClock(new DateTime(2026, 9, 5, 23, 59, 0));
        Assert.Equal(new DateTime(2026, 9, 6), Economy.NextRainbowDay);
        Assert.False(Economy.IsRainbowDay);
    }

    [Fact]
    public void A_forced_rainbow_day_holds_on_every_date()
    {
        using var h = new EconomyHost(Wednesday, Zone);
        h.Settings.crontab = "0 0 * * 0";
        // Shows that Wednesday is no rainbow day by itself, so the click alone accounts for what
        // follows.
        Assert.False(Economy.IsRainbowDay);
        var button = Assert.Single(voskador.modules.ingamedebug.DebugUI.Buttons(), b => b.Label == "Force Rainbow Day");
        button.Click();
        Assert.True(Economy.IsRainbowDay);
        // A negative wait means that the day has already begun.
        Assert.True(Economy.TimeToRainbowDay < TimeSpan.Zero);
        h.SetClock(Wednesday.AddDays(1));
        Assert.True(Economy.IsRainbowDay);
        Assert.Equal(2f, Economy.ShinyDropRateMultiplier);
    }

    /// <summary>
    /// From 24 hours on, the text counts whole days plus one: 53 hours give 2 + 1 = 3, and exactly
    /// 24 hours give 1 + 1 = 2. One second less switches to the clock form.
    /// </summary>
    [Theory]
    // local now (the next listed rainbow day is 2027-01-01 00:00), language, countdown text
    [InlineData("2026-12-29 19:00:00", SystemLanguage.English, "Rainbow day in 3 days")]
    [InlineData("2026-12-31 00:00:00", SystemLanguage.English, "Rainbow day in 2 days")]
    [InlineData("2026-12-31 00:00:01", SystemLanguage.English, "Rainbow day in 23:59:59")]
    [InlineData("2026-12-31 18:55:57", SystemLanguage.German, "Regenbogentag in 05:04:03")]
    [InlineData("2026-12-29 19:00:00", SystemLanguage.Japanese, "レインボーデーまであと3日")]
    public void The_countdown_to_the_next_rainbow_day(string now, SystemLanguage language, string text)
    {
        using var h = new EconomyHost(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), Zone);
        h.Settings.crontab = "0 0 1 1 *";
        // Listed dates would come before the first of January if they were nearer, so only the
        // schedule is left to set the day.
        h.Settings.specificDays.Clear();
        Localization.Translation.SetLanguage(language);
        Assert.Equal(text, Economy.TimeToRainbowDayFormatted);
    }

    /// <summary>
    /// The short form keeps the two largest units: 01:29:45 becomes 01:29, and below an hour
    /// 00:29:45 becomes 29:45. At midnight the full day reads 24:00 and does not wrap to 00:00.
    /// </summary>
    [Theory]
    // local time on a rainbow day, time left as a text, short form
    [InlineData(22, 30, 15, "Rainbow day ends in 01:29:45", "01:29")]
    [InlineData(23, 30, 15, "Rainbow day ends in 00:29:45", "29:45")]
    [InlineData(0, 0, 0, "Rainbow day ends in 24:00:00", "24:00")]
    public void The_time_left_of_a_rainbow_day_runs_to_its_midnight(int hour, int minute, int second, string text, string shortText)
    {
        using var h = new EconomyHost(Sunday.Date.Add(new TimeSpan(hour, minute, second)), Zone);
        h.Settings.crontab = "0 0 * * 0";
        Localization.Translation.SetLanguage(SystemLanguage.English);
        Assert.True(Economy.IsRainbowDay);
        Assert.Equal(text, Economy.TimeRemainingRainbowDayFormatted);
        Assert.Equal(shortText, Economy.TimeRemainingFormattedShort);
    }

    /// <summary>
    /// The total is checked before the session, and only the first reason is logged. With 10 games
    /// and 1 in the session neither reason applies, yet the answer is still no, without a line.
    /// </summary>
    [Theory]
    // games in total, games this session, the log line
    [InlineData(9, 5, "[INFO] [Economy] Interstitials not available: not enough games played")]
    [InlineData(10, 0, "[INFO] [Economy] Interstitials not available: not enough games played this session")]
    [InlineData(10, 1, null)]
    public void Interstitials_are_never_shown(int games, int sessionGames, string? line)
    {
        using var h = new EconomyHost(Wednesday, Zone);
        h.Profile.GamesCount = games;
        h.Profile.SessionGamesCount = sessionGames;
        // Lines logged while the host started are skipped, so only those of the check below are
        // compared.
        int before = h.Game.Lines.Count;
        Assert.False(Economy.InterstitialsAvailable);
        var lines = h.Game.Lines.Skip(before).Where(l => l.Contains("Interstitials")).ToList();
        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, lines);
    }

    [Fact]
    public void The_authored_economy_is_complete_and_its_placements_are_the_ads_services()
    {
        using var h = new EconomyHost(Wednesday, Zone);
        var s = h.Settings;
        Assert.Equal("EconomySettings", s.Name);
        // A new profile's 80 gold and the first-run spin's 20 must pay for the first-run draw.
        Assert.InRange(s.gatchaCost, 1, 100);
        Assert.All(new[] { Economy.FirstLuckyCard, Economy.SecondLuckyCard, Economy.ThirdLuckyCard, Economy.FourthLuckyCard }, v => Assert.True(v > 0));
        Assert.NotEmpty(Economy.Rewards);
        Assert.All(Economy.Rewards, r => Assert.True(Enum.IsDefined(r)));
        // InRange includes its upper bound, so one tick is taken off to make the short wait
        // strictly shorter.
        Assert.InRange((TimeSpan)s.luckySpinShortInterval, TimeSpan.FromMinutes(1), (TimeSpan)s.luckySpinInterval - TimeSpan.FromTicks(1));
        Assert.True(s.rateUpValue > 1f);
        Assert.NotEmpty(s.specificDays);
        // A listed day with a later time would begin only at that time, and its morning would not
        // count.
        Assert.All(s.specificDays, d => Assert.Equal(TimeSpan.Zero, ((DateTime)d).TimeOfDay));
        Assert.Equal("gold", Economy.Gold!.Id);
        Assert.NotNull(s.luckySpinNotification);
        // Read only to make the schedule be parsed; without it, finding no warning would prove
        // nothing.
        _ = Economy.NextRainbowDay;
        Assert.DoesNotContain("[WARN]" + Economy.UNREADABLE_CRONTAB, h.Game.Lines);

        var placements = Settings.Get<AdsSettings>().ads;
        AdUnit?[] used = { Economy.EndGameInterstitial, Economy.GatchaTryAgainAd, Economy.LuckyCardsDoubleAd, Economy.LuckyCardsGatchaAd,
            Economy.LuckyCardsEndGameAd, Economy.ReviveAd, Economy.DoubleRewardCalendarAd };
        // The same object is required, not one with equal values, so each ad used by the economy
        // has to be an entry of the ads settings.
        Assert.All(used, ad => Assert.Contains(placements, p => ReferenceEquals(p, ad)));
        Assert.Equal(used.Length, used.Select(a => a!.PlacementId).Distinct().Count());
        Assert.Empty(h.Game.Errors);
    }

    [Fact]
    public void Every_language_has_the_rainbow_texts()
    {
        using var h = new EconomyHost(Wednesday, Zone);
        var keys = new[] { h.Settings.timeToNextRainbow, h.Settings.daysToNextRainbow, h.Settings.remainingTimeRainbow };
        var languages = new HashSet<SystemLanguage>();
        foreach (var name in EconomyHost.LanguageNames)
        {
            var own = EngineJson.FromJson<LanguageFile>(Resources.LoadText("economy/localization/" + name + ".json"))!;
            // Compares in order, so a language file needs exactly these three keys in this
            // sequence.
            Assert.Equal(keys, own.translations.Select(t => t.key));
            languages.Add(own.language);
            Localization.Translation.SetLanguage(own.language);
            // Guards against a fallback: had another language been kept, the texts below would be
            // checked against the wrong one.
            Assert.Equal(own.language, Localization.Translation.CurrentLanguage);
            foreach (var t in own.translations)
            {
                Assert.Equal(t.localizedText, Localization.Translation[t.key]);
                // The placeholder takes the time or the number of days; a text without it would
                // show neither.
                Assert.Contains("{0}", t.localizedText);
            }
        }
        // The set drops duplicates, so two files that declare the same language would bring the
        // count below 14.
        Assert.Equal(14, languages.Count);
        Assert.Empty(h.Game.Errors);
    }
}

/// <summary>The economy's clock rules again in a zone with daylight saving, where local and absolute time part.</summary>
public sealed class EconomyTestsInSantiago : EconomyTests
{
    /// <summary>
    /// In December this zone is three hours behind UTC, so 10:00 on the test's Wednesday is 13:00
    /// UTC, and a rule that mixed local and absolute time would show.
    /// </summary>
    protected override TimeZoneInfo? Zone => TimeZoneInfo.FindSystemTimeZoneById("America/Santiago");
}
