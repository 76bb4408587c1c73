/*
 * Tests the challenge service: which challenge a day offers, when a try is free, what a win pays
 * and what is saved. A test usually opens a MissionsKit, puts challenges made in code into the
 * settings with Use, starts a profile and then the service with Start. Settings, save files and
 * time zone are prepared before Start, which checks the challenges and loads the save. After that
 * the test moves the kit's clock and calls StartChallenge and EndChallenge in pairs, reading the
 * outcome from the service, the profile or the log.
 */
using engine;
using pomdrift.challenges;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.tests.missions;
using voskador.core;
using voskador.modules.ingamedebug;

namespace pomdrift.tests.challenges;

public class ChallengesTests
{
    /// <summary>
    /// Every challenge made here pays the same skin, so once one of them is won the others find it
    /// owned and pay gold, unless a test sets another skin.
    /// </summary>
    private static Challenge Make(string id, params int[] objectives)
    {
        var c = DataAsset.Create<Challenge>(id);
        c.id = id;
        c.objectives = objectives.ToList();
        c.skin = Services.Get<SkinsService>()["skin.glacier"];
        return c;
    }

    /// <summary>A first challenge and a rotation made in code, a refill of 4 hours and a base date.</summary>
    private static ChallengeSettings Use(DateTime baseDate, params string[] rotation)
    {
        // Changes the settings in place, so it has to run before the service starts. With no
        // rotation ids the rotation is an empty list, not null.
        var settings = Settings.Get<ChallengeSettings>();
        settings.firstChallenge = Make("first", 50, 100);
        settings.challenges = rotation.Select(id => (Challenge?)Make(id, 100, 200)).ToList();
        settings.refillTime = TimeSpan.FromHours(4);
        settings.challengesBaseDate = baseDate;
        return settings;
    }

    /// <summary>
    /// Drives the asynchronous start on the kit's host until it is done, so the save is loaded when
    /// this returns.
    /// </summary>
    private static Challenges Start(MissionsKit k) => k.Host.Run(Services.GetAsync<Challenges>());

    /// <summary>
    /// The two sides of the limit: four games are one too few, the fifth unlocks.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Challenges_unlock_after_five_games_with_the_first_challenge(int games, bool unlocked)
    {
        using var k = new MissionsKit();
        var settings = Use(MissionsKit.Now.Date, "a", "b");
        k.StartProfile(games: games);
        Start(k);
        Assert.Equal(unlocked, Challenges.AreChallengesUnlocked);
        Assert.Equal(unlocked, Challenges.CanTryChallengeFree);
        // While locked there is no current challenge at all, so callers must expect null.
        Assert.Same(unlocked ? settings.firstChallenge : null, Challenges.CurrentChallenge);
    }

    [Fact]
    public void A_won_first_challenge_gives_way_to_the_rotation_the_same_day_counted_in_days_from_the_base_date()
    {
        using var k = new MissionsKit();
        // The device is five hours ahead of UTC, so local midnight is 19:00 UTC.
        DeviceInfo.TimeZone = TimeZoneInfo.CreateCustomTimeZone("plus5", TimeSpan.FromHours(5), "plus5", "plus5");
        var today = new DateTime(2026, 3, 10);
        // The base date is 7 March and today the 10th: three days on, hence c3 once the first
        // challenge is won.
        var settings = Use(today.AddDays(-3), "c0", "c1", "c2", "c3", "c4");
        k.StartProfile(games: 5);
        Start(k);
        k.Clock = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal("first", Challenges.CurrentChallenge!.Id);
        Challenges.StartChallenge();
        var reward = Challenges.EndChallenge(true);
        Assert.NotNull(reward);
        Assert.Equal("c3", Challenges.CurrentChallenge!.Id);

        (DateTime utc, string id)[] days =
        {
            (new(2026, 3, 10, 18, 59, 59, DateTimeKind.Utc), "c3"),
            (new(2026, 3, 10, 19, 0, 0, DateTimeKind.Utc), "c4"),
            (new(2026, 3, 11, 19, 0, 0, DateTimeKind.Utc), "c0"),
            (new(2026, 3, 6, 19, 0, 0, DateTimeKind.Utc), "c0"),
            (new(2026, 3, 5, 19, 0, 0, DateTimeKind.Utc), "c1"),
            (new(2026, 3, 1, 19, 0, 0, DateTimeKind.Utc), "c0"),
        };
        // The index is the distance in local days from 7 March, modulo five. 18:59:59 UTC is still
        // the 10th (3, c3) and a second later the 11th (4, c4); 19:00 on the 11th is the 12th, and
        // 5 wraps to c0. Days before the base date count by their distance too: 6 March is one day
        // off and gives c1, not c4, and 2 March is five off and gives c0.
        foreach (var (utc, id) in days)
        {
            k.Clock = utc;
            Assert.Equal(id, Challenges.CurrentChallenge!.Id);
        }
        // The debug skip moves the rotation on by a day.
        k.Clock = days[0].utc;
        // Day 3 plus an offset of 1 gives index 4.
        Challenges.Instance!.challengeDaysoffset++;
        Assert.Equal("c4", Challenges.CurrentChallenge!.Id);
    }

    [Fact]
    public void A_win_pays_the_shiny_skin_and_once_it_is_owned_forty_gold_without_moving_the_counter()
    {
        using var k = new MissionsKit();
        var settings = Use(MissionsKit.Now.Date, "a");
        var profile = k.StartProfile(games: 5);
        Start(k);
        var glacier = settings.firstChallenge!.skin!;
        Assert.False(profile[glacier]!.IsOwned);

        Challenges.StartChallenge();
        var skin = Challenges.EndChallenge(true)!;
        Assert.Equal((true, glacier), (skin.isSkin, skin.pomletSkin));
        Assert.Equal((true, true, true), (profile[glacier]!.IsOwned, profile[glacier]!.IsShiny, profile[glacier]!.IsNew));

        // Brings the displayed gold level with the real amount, so that the check below can tell
        // the two apart after the payment.
        profile.TriggerGoldRefresh();
        int gold = profile.Gold;
        var rotation = Challenges.CurrentChallenge!;
        // The rotation's challenge pays the skin just won, which is what turns its reward into
        // gold.
        Assert.Same(glacier, rotation.skin);
        Challenges.StartChallenge();
        var paid = Challenges.EndChallenge(true)!;
        Assert.Equal((false, 40), (paid.isSkin, paid.gold));
        // The payment raises Gold by 40 but leaves GoldDisplay where it was until the next
        // refresh.
        Assert.Equal((gold + 40, gold), (profile.Gold, profile.GoldDisplay));

        Challenges.StartChallenge();
        // A lost try returns no reward and pays nothing, yet still counts as a try: two tries, one
        // completion.
        Assert.Null(Challenges.EndChallenge(false));
        Assert.Equal(gold + 40, profile.Gold);
        Assert.Equal((2, 1), (rotation.tries, rotation.completions));
    }

    [Fact]
    public void Each_win_raises_the_objective_and_the_last_one_repeats()
    {
        // The kit is needed even without a profile or the service, because Make looks up the skin
        // in SkinsService.
        using var k = new MissionsKit();
        var c = Make("c", 100, 200);
        Assert.Equal((1, 100, false), (c.ObjectiveLevel, c.Objective, c.WasCompleted));
        c.completions = 1;
        Assert.Equal((2, 200, true), (c.ObjectiveLevel, c.Objective, c.WasCompleted));
        // The level is completions plus one, here beyond the two objectives, so the last, 200,
        // stays in force.
        c.completions = 5;
        Assert.Equal(200, c.Objective);
    }

    [Fact]
    public void A_free_try_comes_back_strictly_after_the_refill_time_and_meanwhile_a_try_can_be_bought()
    {
        using var k = new MissionsKit();
        var settings = Use(MissionsKit.Now.Date, "a");
        k.StartProfile(games: 5);
        k.StartAds();
        Start(k);
        Assert.True(Challenges.CanTryChallengeFree);
        // The ad is not on offer while a free try is there.
        Assert.False(Challenges.CanTryOnAds);
        Challenges.StartChallenge();
        Challenges.EndChallenge(false);
        Assert.False(Challenges.CanTryChallengeFree);
        // The clock has not moved since the try ended, so the whole refill is still ahead.
        Assert.Equal(settings.refillTime.TimeSpan, Challenges.TimeToNextTry);
        Assert.True(Challenges.CanTryOnAds && Challenges.CanTryChallenge);
        Assert.Same(settings.challengeAd, Challenges.TryChallengeAd);

        // Exactly four hours on, the time left is already zero but the try is not yet free: one
        // more tick is needed. A zero TimeToNextTry therefore does not mean that a try is due.
        k.Clock = MissionsKit.Now + TimeSpan.FromHours(4);
        Assert.False(Challenges.CanTryChallengeFree);
        Assert.Equal(TimeSpan.Zero, Challenges.TimeToNextTry);
        k.Clock += TimeSpan.FromTicks(1);
        Assert.True(Challenges.CanTryChallengeFree);
        Assert.False(Challenges.CanTryOnAds);

        // The debug refill makes a try due at once.
        Challenges.StartChallenge();
        Challenges.EndChallenge(false);
        Assert.False(Challenges.CanTryChallengeFree);
        // The earliest date stands for no last try, so the refill counts as long over.
        Challenges.Instance!.lastTry = DateTime.MinValue;
        Assert.True(Challenges.CanTryChallengeFree);
    }

    [Theory]
    [InlineData("UTC")]
    [InlineData("America/Santiago")]
    public void The_free_try_refills_in_absolute_time_across_a_daylight_saving_change_and_a_future_stamp_counts_as_now(string zone)
    {
        using var k = new MissionsKit(zone: TimeZoneInfo.FindSystemTimeZoneById(zone));
        var settings = Use(MissionsKit.Now.Date, "a");
        k.StartProfile(games: 5);
        Start(k);
        // 2026-09-06 00:00 local does not exist in Santiago: the clock skips an hour in the middle of the refill.
        var before = new DateTime(2026, 9, 6, 2, 0, 0, DateTimeKind.Utc);
        // In Santiago this is 22:00 on 5 September, and four hours later the wall clock shows
        // 03:00, five hours on. Subtracting local times would free the try an hour early; the UTC
        // case is the plain comparison.
        k.Clock = before;
        Challenges.StartChallenge();
        Challenges.EndChallenge(false);
        k.Clock = before + settings.refillTime.TimeSpan;
        Assert.False(Challenges.CanTryChallengeFree);
        Assert.Equal(TimeSpan.Zero, Challenges.TimeToNextTry);
        k.Clock += TimeSpan.FromTicks(1);
        Assert.True(Challenges.CanTryChallengeFree);

        // A try ended with the clock a day ahead, then set back: the wait is one refill, not a day more.
        k.Clock = before.AddDays(1);
        Challenges.StartChallenge();
        Challenges.EndChallenge(false);
        // The stamp now lies a day ahead. Taken as it is, it would mean a wait of 28 hours;
        // counted as now, it leaves four.
        k.Clock = before;
        Assert.Equal(settings.refillTime.TimeSpan, Challenges.TimeToNextTry);
        // The stamp must by now have been lowered to the earlier clock for good. Were it only
        // treated as now at each reading, four hours would still be left here.
        k.Clock = before + settings.refillTime.TimeSpan + TimeSpan.FromTicks(1);
        Assert.True(Challenges.CanTryChallengeFree);
    }

    [Fact]
    public void A_run_is_credited_to_the_challenge_it_started_with_after_midnight()
    {
        using var k = new MissionsKit();
        Use(MissionsKit.Now.Date, "monday", "tuesday");
        var profile = k.StartProfile(games: 5);
        Start(k);
        // Counts the first challenge as won, so that the rotation is on offer from the start.
        Challenges.Instance!.FirstChallenge!.completions = 1;
        k.Clock = MissionsKit.Now.Date.AddHours(23).AddMinutes(59);
        var played = Challenges.CurrentChallenge!;
        Assert.Equal("monday", played.Id);
        // The service keeps the challenge given here until EndChallenge, which takes no challenge
        // and must not look up the day's again.
        Challenges.StartChallenge(played);
        k.Clock = MissionsKit.Now.Date.AddDays(1).AddMinutes(1);
        Assert.Equal("tuesday", Challenges.CurrentChallenge!.Id);
        Challenges.EndChallenge(true);
        Assert.Equal((1, 1), (played.tries, played.completions));
        // The new day's challenge gets neither the try nor the win.
        Assert.Equal((0, 0), (Challenges.CurrentChallenge!.tries, Challenges.CurrentChallenge.completions));
        Assert.True(profile[played.skin]!.IsShiny);
    }

    [Fact]
    public void The_save_comes_back_with_its_ticks_exact_and_leaves_out_challenges_no_longer_listed()
    {
        using var k = new MissionsKit();
        DebugTemplates.Register();
        // Two hours off UTC, so a stamp that went through local time would come back
        // 72,000,000,000 ticks out.
        DeviceInfo.TimeZone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        Use(MissionsKit.Now.Date, "ice", "spin", "lava");
        // Has to be on disk before Start, which is when the service reads it.
        k.WriteSave(Challenges.SAVE_NAME, MissionsKit.Golden("challenges_2.0.golden.json"));
        k.StartProfile(games: 5);
        var service = Start(k);
        Assert.Equal(new DateTime(638712345678901234L, DateTimeKind.Utc), service.lastTry);
        Assert.Equal((2, 1), (service.FirstChallenge!.tries, service.FirstChallenge.completions));
        // The pairs are tries and completions, in the order of the rotation.
        Assert.Equal(new[] { (1, 0), (3, 2), (0, 0) }, service.Rotation.Select(c => (c.tries, c.completions)));

        k.Run(service.SaveAsync());
        // The text written back has a golden of its own, since it need not equal the one that was
        // read.
        Assert.Equal(MissionsKit.Golden("challenges_2.0.resaved.golden.json"), k.ReadSave(Challenges.SAVE_NAME));
        Assert.Equal(new[] { "Init", "Loading...", "Loading... success", "Saving...", "Saving... success" },
            k.Lines.Where(l => l.StartsWith("[INFO] [Challenges] ", StringComparison.Ordinal)).Select(l => l["[INFO] [Challenges] ".Length..]));
        // Labels of regions before Challenges are skipped, but none after it: the list must end
        // with this service's buttons. Elements that are neither region nor button turn into null
        // and are dropped by OfType.
        Assert.Equal(new[] { "Challenges", "Skip challenge", "Refill Lives", "Reset level" },
            DebugUI.Window!.GetComponentsInChildren<DebugElement>(includeInactive: true)
                .Select(e => e switch { DebugRegion r => r.Label, DebugButton b => b.Label, _ => null }).OfType<string>().SkipWhile(l => l != "Challenges"));
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void The_end_of_a_try_saves_the_challenges_and_the_profile_and_a_missing_save_means_a_try_is_due()
    {
        using var k = new MissionsKit();
        Use(MissionsKit.Now.Date, "a");
        k.StartProfile(games: 5);
        var service = Start(k);
        // A missing save is logged at info level and is no error; the service starts with empty
        // counts.
        Assert.Contains("[INFO] [Challenges] Loading... failed", k.Lines);
        Assert.Equal(DateTime.MinValue, service.lastTry);
        // The start may have saved the profile already, so only the growth of this count is
        // checked.
        int profileSaves = k.Lines.Count(l => l == "[INFO] [Profile Service] Saving Profile... success");
        Challenges.StartChallenge();
        Challenges.EndChallenge(true);
        // Gives the saves, which EndChallenge does not wait for, time to reach the disk.
        k.Seconds(0.3f);
        Assert.Equal(profileSaves + 1, k.Lines.Count(l => l == "[INFO] [Profile Service] Saving Profile... success"));
        // The time is saved as a plain number of ticks, and the unplayed challenge a is written
        // with zero counts.
        Assert.Equal("{\"firstChallengeSave\":{\"id\":\"first\",\"tries\":1,\"completions\":1},\"challengeSaves\":[{\"id\":\"a\",\"tries\":0,\"completions\":0}],\"lastTryTime\":" + MissionsKit.Now.Ticks + "}",
            k.ReadSave(Challenges.SAVE_NAME));
        Assert.Contains("[INFO] [Challenges] Saving... success", k.Lines);
    }

    [Fact]
    public void An_unreadable_save_is_kept_aside_and_a_free_try_is_due()
    {
        using var k = new MissionsKit();
        Use(MissionsKit.Now.Date, "a");
        k.WriteSave(Challenges.SAVE_NAME, "not json");
        k.StartProfile(games: 5);
        var service = Start(k);
        // Single makes sure that exactly one copy is kept; its path is also part of the error line
        // checked next.
        var copy = Assert.Single(Directory.GetFiles(k.Host.DataFolder, Challenges.SAVE_NAME + ".vdr.unreadable-*"));
        Assert.Contains("[ERROR][Challenges] The save challenges_2.0 could not be read; a copy is kept as " + copy, k.Errors);
        Assert.Equal(DateTime.MinValue, service.lastTry);
        Assert.True(Challenges.CanTryChallengeFree);
    }

    [Fact]
    public void Challenges_that_cannot_be_played_are_left_out_with_one_error_line_each()
    {
        using var k = new MissionsKit();
        var settings = Use(MissionsKit.Now.Date, "a");
        settings.firstChallenge!.objectives.Clear();
        var noSkin = Make("no-skin", 10);
        noSkin.skin = null;
        // Positions in the messages count from 0 in this list. Only the entry at 2, the first a,
        // and the last one stay; of two equal ids the earlier wins.
        settings.challenges = new List<Challenge?> { null, Make("", 10), Make("a", 10), Make("a", 20), Make("empty"), noSkin };
        var profile = k.StartProfile(games: 5);
        var service = Start(k);
        // The sequence is compared as a whole, so both the order of the lines and one line per
        // fault are part of the rule: the first challenge, then the entries left out, then the
        // missing skin.
        Assert.Equal(new[]
        {
            "[ERROR][Challenges] The first challenge first has no objectives; the rotation starts at once",
            "[ERROR][Challenges] The challenge 0 (none) is missing; it is left out of the rotation",
            "[ERROR][Challenges] The challenge 1 () has no id; it is left out of the rotation",
            "[ERROR][Challenges] The challenge 3 (a) repeats the id of an earlier challenge; it is left out of the rotation",
            "[ERROR][Challenges] The challenge 4 (empty) has no objectives; it is left out of the rotation",
            "[ERROR][Challenges] The challenge no-skin has no skin; it pays gold",
        }, k.Errors);
        // Without a first challenge the rotation is on offer from the start.
        Assert.Null(service.FirstChallenge);
        Assert.Equal(new[] { "a", "no-skin" }, service.Rotation.Select(c => c.Id));
        Assert.Equal(10, settings.challenges[2]!.Objective);
        // A challenge without a skin pays its gold.
        Assert.Equal((false, 40), (noSkin.ChallengeReward.isSkin, noSkin.ChallengeReward.gold));
    }

    [Fact]
    public void An_empty_rotation_offers_nothing_once_the_first_challenge_is_won()
    {
        using var k = new MissionsKit();
        var settings = Use(MissionsKit.Now.Date);
        k.StartProfile(games: 5);
        Start(k);
        // An empty rotation is reported at the start, although the first challenge can still be
        // played.
        Assert.Contains("[ERROR][Challenges] The rotation has no challenge: none is offered once the first challenge is won", k.Errors);
        Assert.Same(settings.firstChallenge, Challenges.CurrentChallenge);
        Challenges.StartChallenge();
        Challenges.EndChallenge(true);
        Assert.Null(Challenges.CurrentChallenge);
        // With no challenge on offer and no try under way, even a win returns null instead of
        // throwing.
        Assert.Null(Challenges.EndChallenge(true));
    }

    [Fact]
    public void The_gallery_finds_the_challenge_that_pays_a_skin()
    {
        using var k = new MissionsKit();
        var settings = Use(MissionsKit.Now.Date, "a", "b");
        var skins = Services.Get<SkinsService>();
        // The links are set before the start; the rotation's challenge a keeps the glacier skin
        // from Make.
        settings.firstChallenge!.skin = skins["skin.ghost"];
        settings.challenges[1]!.skin = skins["skin.storm"];
        k.StartProfile(games: 5);
        Start(k);
        Assert.Same(settings.firstChallenge, skins["skin.ghost"]!.GetLinkedChallenge());
        Assert.Same(settings.challenges[0], skins["skin.glacier"]!.GetLinkedChallenge());
        Assert.Same(settings.challenges[1], skins["skin.storm"]!.GetLinkedChallenge());
        // None of the three challenges pays this skin.
        Assert.False(skins["skin.mint"]!.IsUnlockableByChallenge());
    }
}
