/*
 * Tests the missions service from save file to reward: loading and repairing, drawing, skipping,
 * claiming and waiting. A test makes a MissionsKit, then replaces the authored templates or writes
 * a save, then starts the profile, the ads if it needs them, and last the missions, because the
 * service takes in templates, save and profile stage as it starts. Time moves only when a test
 * sets the kit's clock. Claims that show the gold popup are started without waiting, answered
 * through the popup, and then run to their end.
 */
using engine.sdk;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.skins;
using voskador.core;
using voskador.modules.ingamedebug;

namespace pomdrift.tests.missions;

/// <summary>
/// Not sealed, because a subclass inherits the tests and runs them again in another time zone. A
/// test added here has to hand Zone to its kit, or the second run repeats the first.
/// </summary>
public class MissionsServiceTests
{
    /// <summary>The device's zone: UTC here, one with daylight saving in <see cref="MissionsServiceTestsInSantiago"/>.</summary>
    protected virtual TimeZoneInfo? Zone => null;

    /// <summary>
    /// Call it after the kit exists and before StartMissions. The lists differ in length, and a
    /// level past the end of one uses its last objective.
    /// </summary>
    private static void ThreeTemplates(int perfectAvailability = 0)
    {
        Templates.Use(
            Templates.Make<PointsMission>("points", new[] { 50, 100, 200, 400 }),
            Templates.Make<PerfectPointMission>("perfect", new[] { 20, 40 }, scoreAvailability: perfectAvailability),
            Templates.Make<CollectGoldMission>("gold", new[] { 10, 25, 50 }));
    }

    /// <summary>
    /// The record the service itself writes when there is no current mission. Loading it leaves the
    /// levels in force and the place free for a new draw.
    /// </summary>
    private const string NoMission = "{\"id\":\"\",\"objective\":0,\"progression\":0,\"claimed\":false,\"claimDate\":0}";

    // case, the current mission as saved (the levels are whole), what the error line of the missions says
    [Theory]
    [InlineData("objective 0", "{\"id\":\"gold\",\"objective\":0,\"progression\":0,\"claimed\":false,\"claimDate\":0}", "not above 0")]
    [InlineData("objective below 0", "{\"id\":\"gold\",\"objective\":-3,\"progression\":0,\"claimed\":false,\"claimDate\":0}", "not above 0")]
    [InlineData("objective missing", "{\"id\":\"gold\",\"progression\":0,\"claimed\":false,\"claimDate\":0}", "could not be read")]
    [InlineData("objective as text", "{\"id\":\"gold\",\"objective\":\"10\",\"progression\":0,\"claimed\":false,\"claimDate\":0}", "could not be read")]
    [InlineData("current mission missing", null, "could not be read")]
    public void A_saved_mission_that_does_not_fit_its_template_is_never_claimable_and_says_so(string what, string? current, string line)
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        // With null the property is left out altogether, which is a different case from an empty
        // record.
        k.WriteSave(Missions.SAVE_NAME, "{" + (current is null ? "" : "\"currentMission\":" + current + ",") + "\"missionsLevel\":[{\"missionId\":\"gold\",\"level\":1}]}");
        // At this stage no mission is drawn, so the null checked below shows that the saved one
        // was refused and not that another took its place.
        var profile = k.StartProfile(FTUEStep.IntroDone);
        int gold = profile.Gold;
        var missions = k.StartMissions();
        Assert.False(missions.CanClaimMission, what);
        Assert.Null(missions.CurrentMission);
        Assert.Contains(k.Errors, e => e.StartsWith("[ERROR][Missions]", StringComparison.Ordinal) && e.Contains(line, StringComparison.Ordinal));
        Assert.Equal(gold, profile.Gold);
    }

    [Fact]
    public void A_claim_stamped_in_the_future_waits_no_longer_than_the_wait_after_a_claim()
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        k.StartProfile();
        var missions = k.StartMissions();
        var m = missions.CurrentMission!;
        m.Complete();
        // The claim is stamped a day ahead, then the clock goes back. Taken literally the wait
        // would be 24 + 3 = 27 hours; it must read 3.
        k.Clock = MissionsKit.Now.AddDays(1);
        m.Claim();
        k.Clock = MissionsKit.Now;
        Assert.Equal(TimeSpan.FromHours(3), missions.TimeToNextMission);
        // The stamp as given is still 21 hours ahead. A limit applied afresh at each reading would
        // say 3 hours again, so the wait must really have been running since the clock went back.
        k.Clock = MissionsKit.Now.AddHours(3);
        Assert.True(missions.CanRenewMission);
    }

    [Fact]
    public void The_save_goes_back_to_disk_as_it_came_with_its_ticks_exact_and_ids_no_template_has_kept()
    {
        using var k = new MissionsKit(zone: Zone);
        // Comes before the service starts, so that the mission buttons checked at the end of the
        // test can be built.
        DebugTemplates.Register();
        ThreeTemplates();
        k.WriteSave(Missions.SAVE_NAME, MissionsKit.Golden("missions_2.0.golden.json"));
        // Before the first run is over no mission is drawn, so the claimed one stays as it is.
        k.StartProfile(FTUEStep.IntroDone);
        var missions = k.StartMissions();

        var current = missions.CurrentMission!;
        Assert.IsType<CollectGoldMission>(current);
        Assert.Equal(("gold", 25, 25, true, 638712345678901234L), (current.Id, current.Objective, current.Progression, current.WasClaimed, current.ClaimDate.Ticks));
        // The level of "retired" is remembered although no template carries that id.
        Assert.Equal((2, 0, 2, 4), (missions.GetLevel("points"), missions.GetLevel("perfect"), missions.GetLevel("gold"), missions.GetLevel("retired")));
        // The mission in play is its own object, so progress and claims do not write into the
        // template held by the settings.
        Assert.NotSame(Settings.Get<MissionsSettings>().missions[2], current);

        k.Run(missions.Save());
        // Compares the whole text, so a change in property order, spacing or number format fails
        // here as well as a lost value.
        Assert.Equal(MissionsKit.Golden("missions_2.0.golden.json"), k.ReadSave(Missions.SAVE_NAME));
        // The full list in order: a line about a newly drawn mission, or a second save, would
        // break it.
        Assert.Equal(new[] { "[INFO] [Missions] Init", "[INFO] [Missions] Loading", "[INFO] [Missions] Mission Progression Updated 25/25", "[INFO] [Missions] Saving" },
            k.Lines.Where(l => l.StartsWith("[INFO] [Missions]", StringComparison.Ordinal)));
        // Labels before "Missions" are skipped, but anything after the two buttons would fail the
        // comparison.
        Assert.Equal(new[] { "Missions", "Complete Mission", "Skip / Renew" },
            DebugUI.Window!.GetComponentsInChildren<DebugElement>(includeInactive: true)
                .Select(e => e switch { DebugRegion r => r.Label, DebugButton b => b.Label, _ => null }).OfType<string>().SkipWhile(l => l != "Missions"));
        Assert.Empty(k.Errors);
    }

    [Theory]
    [InlineData("{\"currentMission\":{\"id\":\"retired\",\"objective\":5,\"progression\":1,\"claimed\":false,\"claimDate\":0},\"missionsLevel\":[{\"missionId\":\"retired\",\"level\":3}]}")]
    [InlineData("{\"currentMission\":{\"id\":\"\",\"objective\":0,\"progression\":0,\"claimed\":false,\"claimDate\":0},\"missionsLevel\":[{\"missionId\":\"retired\",\"level\":3}]}")]
    public void A_saved_mission_no_template_has_loads_as_none_and_its_level_is_saved_again(string record)
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        k.WriteSave(Missions.SAVE_NAME, record);
        k.StartProfile(FTUEStep.IntroDone);
        var missions = k.StartMissions();
        Assert.Null(missions.CurrentMission);
        k.Run(missions.Save());
        // The templates' levels come first, in template order and at 0 because the save did not
        // name them; the level without a template follows with its 3 kept.
        Assert.Equal("{\"currentMission\":{\"id\":\"\",\"objective\":0,\"progression\":0,\"claimed\":false,\"claimDate\":0}," +
            "\"missionsLevel\":[{\"missionId\":\"points\",\"level\":0},{\"missionId\":\"perfect\",\"level\":0},{\"missionId\":\"gold\",\"level\":0},{\"missionId\":\"retired\",\"level\":3}]}",
            k.ReadSave(Missions.SAVE_NAME));
    }

    [Fact]
    public void An_unreadable_save_is_kept_aside_and_the_missions_start_anew()
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        // JSON cut off in the middle, as a write that was broken off would leave it.
        k.WriteSave(Missions.SAVE_NAME, "{\"currentMission\":{\"id\":");
        k.StartProfile();
        var missions = k.StartMissions();
        // Exactly one copy may appear, and its text must equal the broken save. The service then
        // saves a new mission under the normal name, so the copy is all that remains of the old
        // text.
        var copy = Assert.Single(Directory.GetFiles(k.Host.DataFolder, Missions.SAVE_NAME + ".vdr.unreadable-*"));
        Assert.Equal("{\"currentMission\":{\"id\":", File.ReadAllText(copy));
        Assert.Contains("[ERROR][Missions] The save missions_2.0 could not be read; a copy is kept as " + copy, k.Errors);
        Assert.Equal(0, missions.GetLevel("points"));
        Assert.NotNull(missions.CurrentMission);
        Assert.Contains("\"id\":\"" + missions.CurrentMission!.Id + "\"", k.ReadSave(Missions.SAVE_NAME));
    }

    [Fact]
    public void Without_a_save_the_first_mission_is_drawn_once_the_first_run_is_over_and_saved()
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        // A stage before Over: the service starts but draws nothing, and so leaves no save file.
        var profile = k.StartProfile(FTUEStep.FirstGatchaAvailable);
        var missions = k.StartMissions();
        Assert.Null(missions.CurrentMission);
        Assert.False(File.Exists(k.SavePath(Missions.SAVE_NAME)));

        profile.FTUEStage = FTUEStep.Over;
        // Draws and saves in one go; the file that was missing above now names the drawn mission.
        k.Run(missions.RenewMission());
        var drawn = missions.CurrentMission!;
        Assert.Contains(drawn.Id, new[] { "points", "perfect", "gold" });
        Assert.Equal((0, false), (drawn.Progression, drawn.WasClaimed));
        Assert.Contains("\"id\":\"" + drawn.Id + "\"", k.ReadSave(Missions.SAVE_NAME));
        // Templates.Make gives all three templates the same name key, so this sentence fits
        // whichever one is drawn; only the objective differs.
        Assert.Contains(k.Lines, l => l.StartsWith("[INFO] [Missions] New Mission is Score " + drawn.Objective + " points in one run(0)", StringComparison.Ordinal));
    }

    [Fact]
    public void Templates_that_cannot_be_played_are_left_out_with_one_error_line_each()
    {
        using var k = new MissionsKit(zone: Zone);
        // The order matters, since the error lines name list positions counted with the null entry
        // included. Of two templates with the same id the earlier stays, even when the later is of
        // another kind, and a single objective of 0 rules out a whole template.
        Templates.Use(
            null,
            Templates.Make<PointsMission>("", new[] { 5 }),
            Templates.Make<PointsMission>("points", new[] { 5 }),
            Templates.Make<CollectGoldMission>("points", new[] { 5 }),
            Templates.Make<HitIceMission>("ice", Array.Empty<int>()),
            Templates.Make<HitIceMission>("zero", new[] { 3, 0 }));
        k.StartProfile();
        var missions = k.StartMissions();
        Assert.Equal(new[] { "points" }, missions.Templates.Select(t => t.Id));
        // Position 2 is absent because it is the one playable template; it is also the only one
        // that can then be drawn.
        Assert.Equal(new[]
        {
            "[ERROR][Missions] The mission 0 (none) is missing; it is left out",
            "[ERROR][Missions] The mission 1 () has no id; it is left out",
            "[ERROR][Missions] The mission 3 (points) repeats the id of an earlier mission; it is left out",
            "[ERROR][Missions] The mission 4 (ice) has no objectives; it is left out",
            "[ERROR][Missions] The mission 5 (zero) has an objective that is not above 0; it is left out",
        }, k.Errors);
        Assert.IsType<PointsMission>(missions.CurrentMission);
    }

    [Fact]
    public void With_no_other_candidate_the_mission_in_progress_stays_and_a_claimed_one_is_drawn_again()
    {
        using var k = new MissionsKit(zone: Zone);
        // The perfect-points template needs a best score of 50: only the points template can be drawn.
        Templates.Use(
            Templates.Make<PointsMission>("points", new[] { 2, 4 }),
            Templates.Make<PerfectPointMission>("perfect", new[] { 20 }, scoreAvailability: 50));
        k.StartProfile();
        var missions = k.StartMissions();
        var first = missions.CurrentMission!;
        Assert.Equal("points", first.Id);

        // False means that nothing was drawn: the unfinished mission may not be replaced by
        // itself.
        Assert.False(missions.DoRenewMission());
        Assert.Same(first, missions.CurrentMission);
        Assert.Contains("[WARN][Missions] No mission can be drawn now; the current mission points stays", k.Lines);

        // Without this the two points would be ignored. The objective at level 0 is 2, so they
        // complete the mission.
        missions.ToggleMissionListeners(true);
        missions.OnScorePoint();
        missions.OnScorePoint();
        // The claim cannot end before its popup is closed, so it is started here, answered on the
        // next line and only then run to its end.
        var claim = missions.ClaimMission();
        AwaitPopup(k).CompleteExecution(false);
        k.Run(claim);
        // Once claimed, the same template may be drawn again. The claim raised its level from 0 to
        // 1, hence the objective of 4.
        Assert.True(missions.DoRenewMission());
        Assert.Equal(("points", 4, false), (missions.CurrentMission!.Id, missions.CurrentMission.Objective, missions.CurrentMission.WasClaimed));
    }

    [Fact]
    public void Reports_reach_the_mission_only_while_listening_and_only_for_its_kind()
    {
        using var k = new MissionsKit(zone: Zone);
        Templates.Use(Templates.Make<PerfectPointMission>("perfect", new[] { 20 }, reset: true));
        k.StartProfile();
        var missions = k.StartMissions();
        var m = missions.CurrentMission!;
        // Listening is still off, so this point is lost and not held back for later.
        missions.OnScorePoint();
        Assert.Equal(0, m.Progression);
        missions.ToggleMissionListeners(true);
        missions.OnScorePoint();
        missions.OnScorePoint();
        // The service takes these two reports, but a perfect-points mission does not listen for
        // them, so the progress stays at 2.
        missions.OnCollectGold();
        missions.OnAvoidObstacle(pomdrift.game.tubes.Tube.TubeType.Nothing);
        Assert.Equal(2, m.Progression);
        missions.OnHit(pomdrift.game.tubes.ColliderTag.Fire);
        Assert.Equal(0, m.Progression);
        // Brings the progress back to 1, so that the reset by the new game has something to clear.
        missions.OnScorePoint();
        missions.OnNewGame();
        Assert.Equal(0, m.Progression);
        missions.ToggleMissionListeners(false);
        missions.OnScorePoint();
        Assert.Equal(0, m.Progression);
    }

    [Fact]
    public void The_wait_after_a_claim_counts_down_in_hours_minutes_and_seconds_and_then_a_mission_is_drawn()
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        k.StartProfile();
        var missions = k.StartMissions();
        var settings = Settings.Get<MissionsSettings>();
        Assert.Equal(TimeSpan.FromHours(3), settings.timeBetweenMissions.TimeSpan);
        var m = missions.CurrentMission!;
        // Completed and claimed on the mission itself, which stamps the time without a popup or
        // gold.
        m.Complete();
        m.Claim();
        Assert.Equal(TimeSpan.FromHours(3), missions.TimeToNextMission);

        (TimeSpan after, string text, bool renews)[] table =
        {
            (TimeSpan.FromSeconds(1), "02:59:59", false),
            (TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1), "59:59", false),
            (TimeSpan.FromHours(3) - TimeSpan.FromSeconds(59), "00:59", false),
            (TimeSpan.FromHours(3) - TimeSpan.FromTicks(1), "00:00", false),
            (TimeSpan.FromHours(3), "00:00", true),
            (TimeSpan.FromHours(4), "00:00", true),
        };
        // After 2 h 1 s there are 59 min 59 s left and the hours are dropped from the text. One
        // tick before the end the text already says 00:00, because fractions are cut off, yet
        // renewing is still refused. Past the end the text stays at 00:00 and does not go
        // negative.
        foreach (var (after, text, renews) in table)
        {
            k.Clock = MissionsKit.Now + after;
            Assert.Equal(text, missions.TimeToNextMissionFormatted);
            Assert.Equal(renews, missions.CanRenewMission);
        }
        // A longer wait shows all its hours.
        settings.timeBetweenMissions = TimeSpan.FromHours(26);
        // 26 - 1 = 25 hours. The hours part of a TimeSpan would restart after a day and show 01.
        k.Clock = MissionsKit.Now + TimeSpan.FromHours(1);
        Assert.Equal("25:00:00", missions.TimeToNextMissionFormatted);

        k.Clock = MissionsKit.Now + TimeSpan.FromHours(26);
        k.Run(missions.RenewMission());
        Assert.NotSame(m, missions.CurrentMission);
        Assert.False(missions.CurrentMission!.WasClaimed);
    }

    [Fact]
    public void With_the_infinite_missions_power_a_claimed_mission_is_renewed_at_the_next_game()
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        var profile = k.StartProfile();
        var nebula = Services.Get<SkinsService>()["skin.nebula"]!;
        Assert.Equal(SkinPower.timeBetweenMissionsDown, nebula.Power);
        // The skin must be owned before the wait is read; owning it brings the wait to zero.
        profile.UnlockSkin(nebula, true);
        var missions = k.StartMissions();
        var m = missions.CurrentMission!;
        m.Complete();
        m.Claim();
        Assert.Equal(TimeSpan.Zero, missions.TimeToNextMission);
        // The clock has not moved since the claim, so only the skin's power can allow this
        // renewal.
        k.Run(missions.RenewMission());
        Assert.NotSame(m, missions.CurrentMission);
    }

    /// <summary>
    /// Runs frames until the popup is executing, the state in which CompleteExecution can answer
    /// it. Start the claim before calling this, and do not wait for the claim first: it ends only
    /// after the popup has been answered.
    /// </summary>
    private static GoldReward AwaitPopup(MissionsKit k)
    {
        var popup = Screens.Get<GoldReward>();
        k.Until(() => popup.State == ScreenState.Executing, "the gold popup");
        return popup;
    }

    [Fact]
    public void A_claim_with_a_watched_doubling_pays_twice_shows_the_popup_twice_and_moves_the_counter_once()
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        var profile = k.StartProfile();
        // A rewarded video has to be loaded before the claim, so that the popup can offer the
        // doubling.
        k.StartAds();
        var missions = k.StartMissions();
        var mission = missions.CurrentMission!;
        mission.Complete();
        int level = missions.GetLevel(mission.Id);
        // Brings the displayed gold up to date before the handler is added, so the list records
        // only what the claim causes.
        profile.TriggerGoldRefresh();
        int gold = profile.Gold;
        var refreshes = new List<int>();
        profile.OnGoldUpdated += refreshes.Add;

        var claim = missions.ClaimMission();
        var popup = AwaitPopup(k);
        Assert.Equal((50, true, true), (popup.value, popup.canDouble, popup.enableOk));
        // The claim is on disk, and the gold with it, before the popup shows.
        Assert.Contains("\"claimed\":true", k.ReadSave(Missions.SAVE_NAME));
        var lines = k.Lines;
        // The last line of each kind is compared: the missions are saved first, then the profile
        // with the gold.
        Assert.True(lines.LastIndexOf("[INFO] [Missions] Saving") < lines.LastIndexOf("[INFO] [Profile Service] Saving Profile..."));
        Assert.Contains("[INFO] [Profile Service] Saving Profile... success", lines);
        Assert.Equal(gold + 50, profile.Gold);

        // True asks for the doubling, which plays the ad; false, further down, just closes the
        // popup.
        popup.CompleteExecution(true);
        // The same popup object is used twice, so its state alone could still be that of the first
        // showing; the value of 100 tells the second one apart. The larger frame limit leaves room
        // for the ad.
        k.Until(() => popup.State == ScreenState.Executing && popup.value == 100, "the doubled popup", 1200);
        Assert.Equal((100, false), (popup.value, popup.canDouble));
        Assert.Equal(gold + 100, profile.Gold);
        // Both payments are already in the profile, but the counter is held back until the last
        // popup is closed.
        Assert.Empty(refreshes);
        popup.CompleteExecution(false);
        k.Run(claim);

        // The event carries the amount added, not the new total, and comes once with 50 + 50 =
        // 100.
        Assert.Equal(new[] { 100 }, refreshes);
        Assert.Equal(gold + 100, profile.GoldDisplay);
        Assert.Equal(ScreenState.Unloaded, popup.State);
        Assert.Equal(level + 1, missions.GetLevel(mission.Id));
        Assert.False(missions.CanClaimMission);
        // Nothing is left to claim, so this call must return without a popup and without paying.
        k.Run(missions.ClaimMission());
        Assert.Equal(gold + 100, profile.Gold);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, RewardedShowOutcome.EarlyClose)]
    public void A_claim_without_a_watched_doubling_pays_once(bool asksToDouble, RewardedShowOutcome? outcome)
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        var profile = k.StartProfile();
        k.StartAds();
        var missions = k.StartMissions();
        missions.CurrentMission!.Complete();
        int gold = profile.Gold;
        // In the first row no outcome is given and no ad is asked for. In the second the player
        // asks to double but closes the video early, which must pay no more than the first row
        // does.
        if (outcome is { } o) k.Ads.ScriptRewardedShow(o);
        var claim = missions.ClaimMission();
        AwaitPopup(k).CompleteExecution(asksToDouble);
        k.Run(claim);
        Assert.Equal(gold + 50, profile.Gold);
        // The displayed gold must catch up on this path too, not only after a completed doubling.
        Assert.Equal(profile.Gold, profile.GoldDisplay);
    }

    [Theory]
    // level before the skip, level after
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void A_skip_for_a_watched_ad_draws_another_mission_one_level_lower(int before, int after)
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        // All three templates get the same level, so the test holds whichever mission is drawn at
        // the start.
        k.WriteSave(Missions.SAVE_NAME, "{\"currentMission\":" + NoMission + ",\"missionsLevel\":[" + string.Join(",", new[] { "points", "perfect", "gold" }.Select(id => "{\"missionId\":\"" + id + "\",\"level\":" + before + "}")) + "]}");
        k.StartProfile();
        k.StartAds();
        var missions = k.StartMissions();
        var skipped = missions.CurrentMission!;
        Assert.Equal(before, missions.GetLevel(skipped.Id));
        Assert.True(missions.CanSkipMission);
        k.Run(missions.SkipMission());
        // A skip costs one level, 3 to 2 or 1 to 0, and level 0 stays at 0.
        Assert.Equal(after, missions.GetLevel(skipped.Id));
        // The draw leaves out the mission just skipped, so the new one must come from another
        // template.
        Assert.NotEqual(skipped.Id, missions.CurrentMission!.Id);
        Assert.Contains("\"id\":\"" + missions.CurrentMission.Id + "\"", k.ReadSave(Missions.SAVE_NAME));
    }

    [Fact]
    public void An_ad_that_is_not_watched_changes_nothing()
    {
        using var k = new MissionsKit(zone: Zone);
        ThreeTemplates();
        k.StartProfile();
        k.StartAds();
        var missions = k.StartMissions();
        var m = missions.CurrentMission!;
        // The scripted outcome is for the next show only; a show without one is watched to its
        // end, as the last renewal in this test relies on.
        k.Ads.ScriptRewardedShow(RewardedShowOutcome.EarlyClose);
        k.Run(missions.SkipMission());
        Assert.Same(m, missions.CurrentMission);

        // Forcing a renewal replaces the wait after a claim, so the mission has to be claimed
        // first.
        m.Complete();
        m.Claim();
        Assert.True(missions.CanForceRenewMission);
        k.Ads.ScriptRewardedShow(RewardedShowOutcome.ShowFailed);
        k.Run(missions.ForceRenewMission());
        Assert.Same(m, missions.CurrentMission);

        // The same call as before, now with a watched ad: it succeeds although the clock has not
        // moved.
        k.Run(missions.ForceRenewMission());
        Assert.NotSame(m, missions.CurrentMission);
        // Still 0, because the claim was made on the mission itself; the service's ClaimMission is
        // what raises the level.
        Assert.Equal(0, missions.GetLevel(m.Id));
    }
}

/// <summary>The missions' waits again in a zone with daylight saving.</summary>
public sealed class MissionsServiceTestsInSantiago : MissionsServiceTests
{
    /// <summary>
    /// The kit's clock runs in UTC in both classes, so the same waits are expected; a calculation
    /// that slipped into local time could differ here.
    /// </summary>
    protected override TimeZoneInfo? Zone => MissionsKit.Santiago;
}
