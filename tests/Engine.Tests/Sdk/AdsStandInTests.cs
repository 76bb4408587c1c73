using System.Numerics;
using engine.sdk;
using static engine.tests.Sdk.SdkTestKit;

namespace engine.tests.Sdk;

public class AdsStandInTests
{
    private static AdsStandIn Started(TestHost t, AdsStandInOptions? options = null, SdkMode mode = SdkMode.Scripted)
    {
        var ads = new AdsStandIn(options ?? new AdsStandInOptions { InitLatency = 0 }, mode);
        ads.Init("");
        t.Host.RunUntil(() => ads.IsInitialized, 100);
        Assert.True(ads.IsInitialized);
        return ads;
    }

    /// <summary>Every event, in order, as "name(placement or detail)".</summary>
    private static List<string> Listen(AdsStandIn ads)
    {
        // The list goes on filling after the return, because the handlers hold on to it. Events
        // raised before this call are missing, so whether a test listens before or after loading
        // decides if "ready" is in its list.
        var events = new List<string>();
        ads.RewardedReady += i => events.Add("ready");
        ads.RewardedLoadFailed += e => events.Add("loadFailed(" + e.Message + ")");
        ads.RewardedOpened += i => events.Add("opened");
        ads.RewardedEarned += (p, i) => events.Add("rewarded(" + p.Name + ")");
        ads.RewardedClosed += i => events.Add("closed");
        ads.RewardedShowFailed += (e, i) => events.Add("showFailed(" + e.Message + ")");
        ads.InterstitialReady += i => events.Add("iReady");
        ads.InterstitialLoadFailed += e => events.Add("iLoadFailed(" + e.Message + ")");
        ads.InterstitialOpened += i => events.Add("iOpened");
        ads.InterstitialShowSucceeded += i => events.Add("iShowSucceeded");
        ads.InterstitialClicked += i => events.Add("iClicked");
        ads.InterstitialClosed += i => events.Add("iClosed");
        ads.InterstitialShowFailed += (e, i) => events.Add("iShowFailed(" + e.Message + ")");
        ads.ImpressionReceived += i => events.Add("impression(" + i.Placement + "," + i.Network + "," + i.Revenue + ")");
        return events;
    }

    /// <summary>
    /// Scripts a fill with no delay so that neither the fill rate nor the configured latency
    /// matters, then runs frames until the ad is held. Listeners already attached receive a
    /// "ready", which tests clear before comparing a show's events.
    /// </summary>
    private static void LoadRewarded(TestHost t, AdsStandIn ads)
    {
        ads.ScriptRewardedLoad(AdLoadOutcome.Fill, 0);
        ads.LoadRewarded();
        t.Host.RunUntil(ads.IsRewardedAvailable, 10);
        Assert.True(ads.IsRewardedAvailable());
    }

    /// <summary>
    /// Each set-up call is recorded in order, repeats included, so two SetMetadata calls give two
    /// entries. With a latency of 0.2 s, init is still open after 0.18 s and done after 0.18 + 0.05
    /// = 0.23 s.
    /// </summary>
    [Fact]
    public void InitRecordsTheSetUpAndCompletesAfterItsLatencyOrNever()
    {
        using var t = new TestHost();
        var ads = new AdsStandIn(new AdsStandInOptions { InitLatency = 0.2 }, SdkMode.Scripted);
        int completed = 0;
        ads.InitCompleted += () => completed++;
        ads.SetMetadata("is_deviceid_optout", "0");
        ads.SetMetadata("do_not_sell", "false");
        ads.SetConsent(true);
        ads.SetTrackNetworkState(true);
        ads.SetManualRewardedLoading(true);
        ads.ValidateIntegration();
        ads.Init("");
        Assert.Equal("0", ads.Metadata["is_deviceid_optout"]);
        Assert.Equal(new[] { "SetMetadata", "SetMetadata", "SetConsent", "SetTrackNetworkState", "SetManualRewardedLoading", "ValidateIntegration", "Init" },
            ads.Calls.Select(c => c.Operation));
        Assert.True(ads.Consent);
        // Stays null because the test has not set it, which keeps "not set" apart from false.
        Assert.Null(ads.PauseGameWhileShowing);
        Assert.Equal("", ads.AppKey);
        t.Host.RunSeconds(0.18f);
        Assert.Equal(0, completed);
        t.Host.RunSeconds(0.05f);
        Assert.Equal(1, completed);
        Assert.True(ads.IsInitialized);
        ads.Dispose();

        var never = new AdsStandIn(new AdsStandInOptions { InitNeverCompletes = true }, SdkMode.Scripted);
        never.InitCompleted += () => completed++;
        never.Init("key");
        t.Host.RunSeconds(5);
        Assert.Equal(1, completed);
        Assert.False(never.IsInitialized);
    }

    /// <summary>
    /// Zero latency still means the next frame: no event is raised inside Init, LoadRewarded or
    /// ShowRewarded. A caller can therefore finish its own work after the call before any handler
    /// runs. Each call is checked once before the step and once after it.
    /// </summary>
    [Fact]
    public void AnswersComeNoEarlierThanTheNextFrameEvenWithoutLatency()
    {
        using var t = new TestHost();
        var ads = new AdsStandIn(new AdsStandInOptions { InitLatency = 0 }, SdkMode.Scripted);
        var events = Listen(ads);
        bool init = false;
        ads.InitCompleted += () => init = true;
        ads.Init("");
        Assert.False(init);
        t.Host.Step();
        Assert.True(init);
        ads.ScriptRewardedLoad(AdLoadOutcome.Fill, 0);
        ads.LoadRewarded();
        Assert.Empty(events);
        Assert.False(ads.IsRewardedAvailable());
        t.Host.Step();
        Assert.Equal(new[] { "ready" }, events);
        ads.ShowRewarded("Revive");
        Assert.Single(events);
        t.Host.Step();
        Assert.Equal("opened", events[1]);
    }

    [Fact]
    public void LoadsAnswerAfterTheirLatencyWithFillNoFillOrNothing()
    {
        using var t = new TestHost();
        var ads = Started(t);
        var events = Listen(ads);
        // Due at 0.5 s: nothing has come at 0.45 s, and the answer is there by 0.55 s.
        ads.ScriptRewardedLoad(AdLoadOutcome.Fill, 0.5);
        ads.LoadRewarded();
        t.Host.RunSeconds(0.45f);
        Assert.Empty(events);
        t.Host.RunSeconds(0.1f);
        Assert.Equal(new[] { "ready" }, events);
        Assert.True(ads.IsRewardedAvailable());

        // Two loads are started back to back, each with its own script. Twenty seconds leave ample
        // time for a late answer, so the single iLoadFailed shows that NoAnswer raises neither a
        // success nor a failure.
        ads.ScriptInterstitialLoad(AdLoadOutcome.NoFill, 0.1);
        ads.LoadInterstitial();
        ads.ScriptInterstitialLoad(AdLoadOutcome.NoAnswer);
        ads.LoadInterstitial();
        t.Host.RunSeconds(20);
        Assert.Equal(new[] { "ready", "iLoadFailed(no fill)" }, events);
        Assert.False(ads.IsInterstitialReady());

        // A held ad is reported again at once; once it is used, unscripted loads follow the fill rate.
        ads.LoadRewarded();
        t.Host.Step();
        Assert.Equal("ready", events[^1]);
        ads.ScriptRewardedShow(RewardedShowOutcome.Finish);
        // Showing takes the held ad at once; otherwise the next load would just report it again.
        // That load has no script, and a fill rate of 0 makes its failure certain.
        ads.ShowRewarded("Revive");
        ads.Options.FillRate = 0;
        ads.LoadRewarded();
        t.Host.RunSeconds(2);
        Assert.Equal("loadFailed(no fill)", events[^1]);
    }

    /// <summary>
    /// Pairs each scripted outcome with the full event list it must give. The impression follows
    /// the opening even when the ad is closed early, and a reward comes before the close. For
    /// RewardOtherPlacement the impression still names Revive while the reward names another
    /// placement, so a game that checks the rewarded name can be tested. NoAnswer expects no event
    /// at all.
    /// </summary>
    public static TheoryData<RewardedShowOutcome, string[]> RewardedOutcomes => new()
    {
        { RewardedShowOutcome.Finish, new[] { "opened", "impression(Revive,DesktopStandIn,0)", "rewarded(Revive)", "closed" } },
        { RewardedShowOutcome.EarlyClose, new[] { "opened", "impression(Revive,DesktopStandIn,0)", "closed" } },
        { RewardedShowOutcome.ShowFailed, new[] { "showFailed(show failed)" } },
        { RewardedShowOutcome.RewardOtherPlacement, new[] { "opened", "impression(Revive,DesktopStandIn,0)", "rewarded(OtherPlacement)", "closed" } },
        { RewardedShowOutcome.NoAnswer, Array.Empty<string>() },
    };

    /// <summary>
    /// Listening starts after the load, so "ready" is not among the expected events. The ad counts
    /// as used as soon as ShowRewarded returns, before any frame runs. In each outcome, the failed
    /// and the unanswered show included, nothing is showing at the end and the ad is gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardedOutcomes))]
    public void ScriptedRewardedShowsPlayTheirOutcome(RewardedShowOutcome outcome, string[] expected)
    {
        using var t = new TestHost();
        var ads = Started(t);
        LoadRewarded(t, ads);
        var events = Listen(ads);
        ads.ScriptRewardedShow(outcome);
        ads.ShowRewarded("Revive");
        Assert.False(ads.IsRewardedAvailable());
        t.Host.RunSeconds(3);
        Assert.Equal(expected, events);
        Assert.False(ads.IsShowing);
        Assert.False(ads.IsRewardedAvailable());
    }

    /// <summary>
    /// A show with nothing loaded does not throw: it reports its failure through an event on the
    /// next frame, and the two failures arrive in the order of the calls.
    /// </summary>
    [Fact]
    public void ShowsWithoutALoadedAdFail()
    {
        using var t = new TestHost();
        var ads = Started(t);
        var events = Listen(ads);
        ads.ShowRewarded("Revive");
        ads.ShowInterstitial("End");
        t.Host.Step();
        Assert.Equal(new[] { "showFailed(no ads to show)", "iShowFailed(no ads to show)" }, events);
    }

    /// <summary>
    /// Here the success event comes between the opening and the impression, and a click is reported
    /// before the close. As with rewarded ads, a failed show raises its failure alone and NoAnswer
    /// raises nothing.
    /// </summary>
    public static TheoryData<InterstitialShowOutcome, string[]> InterstitialOutcomes => new()
    {
        { InterstitialShowOutcome.Closed, new[] { "iOpened", "iShowSucceeded", "impression(End,DesktopStandIn,0)", "iClosed" } },
        { InterstitialShowOutcome.ClickedThenClosed, new[] { "iOpened", "iShowSucceeded", "impression(End,DesktopStandIn,0)", "iClicked", "iClosed" } },
        { InterstitialShowOutcome.ShowFailed, new[] { "iShowFailed(show failed)" } },
        { InterstitialShowOutcome.NoAnswer, Array.Empty<string>() },
    };

    /// <summary>
    /// Waits for the load before listening, so that iReady stays out of the comparison. The ad is
    /// used up whatever the outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterstitialOutcomes))]
    public void ScriptedInterstitialShowsRaiseTheirEvents(InterstitialShowOutcome outcome, string[] expected)
    {
        using var t = new TestHost();
        var ads = Started(t);
        ads.ScriptInterstitialLoad(AdLoadOutcome.Fill, 0);
        ads.LoadInterstitial();
        t.Host.RunUntil(ads.IsInterstitialReady, 10);
        var events = Listen(ads);
        ads.ScriptInterstitialShow(outcome);
        ads.ShowInterstitial("End");
        t.Host.RunSeconds(1);
        Assert.Equal(expected, events);
        Assert.False(ads.IsInterstitialReady());
    }

    /// <summary>
    /// The cap is two shows per hour, counted on the pinned clock. The shows fall at minutes 0 and
    /// 10, and the clock then stands at 20, so both are inside the window and Revive is capped.
    /// Bonus has no cap entry and stays free.
    /// </summary>
    [Fact]
    public void CappingCountsShowsPerPlacementAndSurvivesARestart()
    {
        using var t = new TestHost();
        var advance = PinClock(out _);
        var options = new AdsStandInOptions { InitLatency = 0 };
        options.PlacementCaps["Revive"] = new AdCap(2, TimeSpan.FromHours(1));
        var ads = Started(t, options);
        for (int i = 0; i < 2; i++)
        {
            Assert.False(ads.IsRewardedPlacementCapped("Revive"));
            LoadRewarded(t, ads);
            ads.ShowRewarded("Revive");
            t.Host.RunSeconds(1);
            advance(TimeSpan.FromMinutes(10));
        }
        Assert.True(ads.IsRewardedPlacementCapped("Revive"));
        Assert.False(ads.IsRewardedPlacementCapped("Bonus"));
        ads.Dispose();

        var restarted = Started(t, options);
        var events = Listen(restarted);
        Assert.True(restarted.IsRewardedPlacementCapped("Revive"));
        Assert.True(restarted.IsInterstitialPlacementCapped("Revive"));
        LoadRewarded(t, restarted);
        events.Clear();
        restarted.ShowRewarded("Revive");
        t.Host.Step();
        Assert.Equal(new[] { "showFailed(placement Revive is capped)" }, events);
        // The refused show leaves the ad loaded; the first show leaves the window 41 minutes later.
        Assert.True(restarted.IsRewardedAvailable());
        // The clock moves from minute 20 to 61. The show at minute 0 is now older than an hour and
        // the one at minute 10 is 51 minutes old, which leaves one show against a cap of two.
        advance(TimeSpan.FromMinutes(41));
        Assert.False(restarted.IsRewardedPlacementCapped("Revive"));
    }

    [Fact]
    public void AnUnreadableStateFileIsSetAsideAndTheStandInStartsAfresh()
    {
        using var t = new TestHost();
        File.WriteAllText(PersistentData.File(AdsStandIn.StateFileName), "{ not json");
        var ads = new AdsStandIn(mode: SdkMode.Scripted);
        Assert.False(ads.IsCapped("Revive"));
        Assert.True(File.Exists(PersistentData.File(AdsStandIn.StateFileName + ".unreadable")));
        Assert.Contains(t.Logs, l => l.Type == LogType.Error && l.Message.Contains("could not be read"));
    }

    [Fact]
    public void ARewardedAdSpeaksInTheGamesWordsAndNeverShowsItsPlacement()
    {
        using var t = new TestHost();
        var ads = Started(t, new AdsStandInOptions { InitLatency = 0, RewardedCountdown = 3 }, SdkMode.Interactive);
        // Say puts brackets round the text it is given, so any bracketed text is known to have
        // passed through it. RewardOf answers for one placement and returns null for others, which
        // selects the general reward sentence.
        SdkOverlay.Style = new SdkStyle { Say = s => "<" + s + ">", RewardOf = p => p == "revive_placement" ? "Play on" : null };
        LoadRewarded(t, ads);
        ads.ShowRewarded("revive_placement");
        var panel = Assert.IsType<RewardedAdPanel>(ads.ActivePanel);
        // The draw list is filled by a frame, so one must run before the texts are read. Entries
        // without text are filtered out below.
        t.Host.Step();
        var drawn = Enumerable.Range(0, SdkOverlay.DefaultList.Count).Select(i => SdkOverlay.DefaultList[i].Text).Where(x => x is not null).ToList();
        Assert.Equal(("<Advertisement>", "Play on"), (panel.Title, panel.Reward));
        Assert.Contains("<Reward in 3 s>", drawn);
        Assert.Contains("<Close>", drawn);
        Assert.DoesNotContain(drawn, x => x!.Contains("revive_placement", StringComparison.Ordinal));

        // A placement the game says nothing of promises only a reward.
        t.Host.RunSeconds(4);
        // Four seconds exceed the countdown of three, so the button exists by now. It is looked up
        // by its plain words, without the brackets that Say adds.
        Click(t, panel, "Get reward");
        LoadRewarded(t, ads);
        ads.ShowRewarded("bonus");
        Assert.Equal("<Watch to the end to get your reward>", Assert.IsType<RewardedAdPanel>(ads.ActivePanel).Reward);
    }

    [Fact]
    public void AnInteractiveRewardedAdIsDrivenThroughItsButtons()
    {
        using var t = new TestHost();
        var ads = Started(t, new AdsStandInOptions { InitLatency = 0, RewardedCountdown = 5 }, SdkMode.Interactive);
        var events = Listen(ads);

        // Full watch: the reward button appears only once the countdown is over.
        LoadRewarded(t, ads);
        events.Clear();
        ads.ShowRewarded("Revive");
        // The panel is open and captures input as soon as the show is called, while the "opened"
        // event waits for the next frame.
        var panel = Assert.IsType<RewardedAdPanel>(ads.ActivePanel);
        // The placement's name is the game's own: the ad says what watching it gives, here the plain style's words.
        Assert.Equal(("Advertisement", "Watch to the end to get your reward"), (panel.Title, panel.Reward));
        Assert.True(SdkOverlay.IsCapturingInput);
        t.Host.Step();
        Assert.Equal("opened", events[0]);
        Assert.Contains(Enumerable.Range(0, SdkOverlay.DefaultList.Count), i => SdkOverlay.DefaultList[i].Text == "Reward in 5 s");
        Assert.Null(panel.FindButton("Get reward"));
        Click(t, new Vector2(270, 390)); // where "Get reward" will appear: nothing happens yet
        Assert.True(panel.IsOpen);
        t.Host.RunSeconds(5);
        Click(t, panel, "Get reward");
        Assert.False(panel.IsOpen);
        // The click closes the panel at once, but the remaining events need one more frame to
        // arrive.
        t.Host.Step();
        Assert.Equal(new[] { "opened", "impression(Revive,DesktopStandIn,0)", "rewarded(Revive)", "closed" }, events);
        Assert.False(SdkOverlay.IsCapturingInput);

        // Early close through the close button: no reward.
        LoadRewarded(t, ads);
        events.Clear();
        ads.ShowRewarded("Bonus");
        // One second into a countdown of five, so the close comes before the reward is earned. The
        // impression is reported all the same.
        t.Host.RunSeconds(1);
        Click(t, ads.ActivePanel!, "Close");
        t.Host.Step();
        Assert.Equal(new[] { "opened", "impression(Bonus,DesktopStandIn,0)", "closed" }, events);
        Assert.Null(ads.ActivePanel);
    }

    /// <summary>
    /// Escape closes the panel on the frame it goes down, yet the overlay goes on capturing while
    /// the key and the button are held. Otherwise the same press could reach the game behind the
    /// panel. Capture ends on the frame that sees both released.
    /// </summary>
    [Fact]
    public void ThePanelKeepsCapturingInputUntilTheClosingPressIsReleased()
    {
        using var t = new TestHost();
        var ads = Started(t, mode: SdkMode.Interactive);
        LoadRewarded(t, ads);
        ads.ShowRewarded("Revive");
        t.Host.Step();
        t.Backend.SetKey(Key.Escape, true);
        t.Backend.SetButton(1, true);
        t.Host.Step();
        Assert.Null(ads.ActivePanel);
        Assert.True(SdkOverlay.IsCapturingInput);
        t.Backend.SetKey(Key.Escape, false);
        t.Backend.SetButton(1, false);
        t.Host.Step();
        Assert.False(SdkOverlay.IsCapturingInput);
    }

    /// <summary>
    /// Unlike the rewarded panel, which can be closed during its countdown, this one has no Close
    /// button until the two-second delay is over. Visiting the advertiser reports a click but
    /// leaves the panel open, so Close must still be clicked.
    /// </summary>
    [Fact]
    public void AnInteractiveInterstitialReportsClicksAndClosesAfterTheSkipDelay()
    {
        using var t = new TestHost();
        var ads = Started(t, new AdsStandInOptions { InitLatency = 0, InterstitialSkipAfter = 2 }, SdkMode.Interactive);
        ads.ScriptInterstitialLoad(AdLoadOutcome.Fill, 0);
        ads.LoadInterstitial();
        t.Host.RunUntil(ads.IsInterstitialReady, 10);
        var events = Listen(ads);
        ads.ShowInterstitial("End");
        var panel = ads.ActivePanel!;
        t.Host.Step();
        Assert.Null(panel.FindButton("Close"));
        Click(t, panel, "Visit the advertiser");
        t.Host.RunSeconds(2);
        Click(t, panel, "Close");
        t.Host.Step();
        Assert.Equal(new[] { "iOpened", "iShowSucceeded", "impression(End,DesktopStandIn,0)", "iClicked", "iClosed" }, events);
    }

    /// <summary>
    /// One finished show against a cap of one per hour gives the line "1 in 60 min (cap 1) CAPPED".
    /// The show is scripted, so it ends without clicks even in interactive mode. That is why the
    /// suite is the top panel and, once Escape has closed it, none is left.
    /// </summary>
    [Fact]
    public void TheTestSuiteListsTheRecordedState()
    {
        using var t = new TestHost();
        var options = new AdsStandInOptions { InitLatency = 0 };
        options.PlacementCaps["Revive"] = new AdCap(1, TimeSpan.FromHours(1));
        var ads = Started(t, options, SdkMode.Interactive);
        ads.SetMetadata("is_child_directed", "false");
        ads.SetConsent(false);
        ads.ScriptRewardedShow(RewardedShowOutcome.Finish);
        LoadRewarded(t, ads);
        ads.ShowRewarded("Revive");
        t.Host.RunSeconds(1);
        ads.OpenTestSuite();
        var suite = Assert.IsType<AdsTestSuitePanel>(SdkOverlay.TopPanel);
        Assert.Contains(suite.Lines, l => l.StartsWith("Initialized: true"));
        Assert.Contains("  is_child_directed = false", suite.Lines);
        Assert.Contains(suite.Lines, l => l.StartsWith("Consent: false"));
        Assert.Contains(suite.Lines, l => l.StartsWith("  Revive: 1 in 60 min (cap 1) CAPPED"));
        t.Backend.SetKey(Key.Escape, true);
        t.Host.Step();
        Assert.Null(SdkOverlay.TopPanel);
    }

    [Fact]
    public void TheRegistryMakesAStandInPerHostInTheHostsMode()
    {
        IAdsSdk first;
        using (var t = new TestHost())
        {
            first = PlatformSdks.Ads;
            Assert.Same(first, PlatformSdks.Ads);
            Assert.Equal(SdkMode.Scripted, ((AdsStandIn)first).Mode);
        }
        Assert.True(((AdsStandIn)first).IsDisposed);
        using (var t = new TestHost())
        {
            var mine = new AdsStandIn(mode: SdkMode.Interactive);
            PlatformSdks.Ads = mine;
            Assert.Same(mine, PlatformSdks.Ads);
            Assert.NotSame(first, mine);
        }
    }
}
