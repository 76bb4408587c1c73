/*
 * Simulates an ads-mediation SDK on the desktop: calls are recorded, and their answers are handed
 * to Post, which later runs the steps that change state and raise events. The expected order is
 * Init, then a load once initialization has completed, then a show, which uses up the loaded ad. A
 * show plays a queued outcome if there is one; otherwise scripted mode finishes normally and
 * interactive mode opens a panel that reports back here. IsShowing is shared by both formats, so
 * one ad runs at a time. Opened shows are counted per placement and saved, and the caps are worked
 * out from those counts.
 */
using System.Globalization;

namespace engine.sdk;

/// <summary>A frequency cap: at most <see cref="MaxShows"/> shows of a placement within a rolling window.</summary>
public sealed record AdCap(int MaxShows, TimeSpan Window);

/// <summary>
/// Fill marks the format as loaded and raises its ready event, NoFill raises the load failure, and
/// NoAnswer raises nothing at all.
/// </summary>
public enum AdLoadOutcome { Fill, NoFill, NoAnswer }

/// <summary>
/// What a scripted rewarded show reports: Finish gives opened, earned, closed; EarlyClose leaves
/// out earned; ShowFailed gives only the failure; RewardOtherPlacement earns under a different
/// placement name; NoAnswer raises no event.
/// </summary>
public enum RewardedShowOutcome { Finish, EarlyClose, ShowFailed, RewardOtherPlacement, NoAnswer }

public enum InterstitialShowOutcome { Closed, ClickedThenClosed, ShowFailed, NoAnswer }

public sealed class AdsStandInOptions
{
    /// <summary>Real seconds from <c>Init</c> to the init-complete event.</summary>
    public double InitLatency { get; set; } = 0.2;
    /// <summary>When set, init never completes (to exercise a caller's time-out).</summary>
    public bool InitNeverCompletes { get; set; }
    /// <summary>Range of real seconds a load takes when no outcome was scripted.</summary>
    public double LoadLatencyMin { get; set; } = 0.5;
    /// <summary>
    /// A maximum below the minimum counts as equal to it, giving a fixed latency.
    /// </summary>
    public double LoadLatencyMax { get; set; } = 1.5;
    /// <summary>Share of unscripted loads that fill, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>Real seconds the rewarded overlay counts down before the reward can be taken.</summary>
    public double RewardedCountdown { get; set; } = 5;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public double InterstitialSkipAfter { get; set; } = 3;
    /// <summary>Real seconds between "opened" and the end of a scripted show.</summary>
    public double ScriptedShowDuration { get; set; } = 0.1;
    /// <summary>The placement a scripted "reward for another placement" names.</summary>
    public string OtherPlacementName { get; set; } = "OtherPlacement";
    /// <summary>The cap of placements without one of their own; null caps nothing.</summary>
    public AdCap? DefaultCap { get; set; }
    /// <summary>
    /// Keys match by exact case. An entry here replaces DefaultCap for its placement, even when it
    /// is the looser of the two.
    /// </summary>
    public Dictionary<string, AdCap> PlacementCaps { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// The same seed with the same sequence of calls and options repeats the same fills and
    /// latencies.
    /// </summary>
    public int Seed { get; set; } = 1;
}

/// <summary>
/// The desktop stand-in of the ads-mediation SDK. Interactive shows draw a full-window ad over the game; scripted
/// shows play a queued outcome. Shows per placement are kept in its own state file, so caps hold across restarts.
/// </summary>
public sealed class AdsStandIn : SdkStandIn, IAdsSdk
{
    public const string NetworkName = "DesktopStandIn";
    public const string StateFileName = "sdk_ads_state.json";
    public const string JournalFileName = "sdk_ads_log.jsonl";
    public const int ErrorNoFill = 509;
    public const int ErrorNotInitialized = 508;
    public const int ErrorNoAdToShow = 520;
    public const int ErrorCapped = 524;
    public const int ErrorAlreadyShowing = 526;
    public const int ErrorScriptedShowFailure = 510;

    private readonly Dictionary<string, string> _metadata = new(StringComparer.Ordinal);
    /// <summary>
    /// One entry is taken by each load that gets as far as choosing an outcome; loads refused
    /// before initialization or answered by an ad already held leave the queue untouched. A null
    /// latency means a random one.
    /// </summary>
    private readonly Queue<(AdLoadOutcome Outcome, double? Latency)> _rewardedLoads = new();
    private readonly Queue<(AdLoadOutcome Outcome, double? Latency)> _interstitialLoads = new();
    /// <summary>
    /// Taken one per accepted show, in interactive mode too, where a queued outcome replaces the
    /// panel.
    /// </summary>
    private readonly Queue<RewardedShowOutcome> _rewardedShows = new();
    private readonly Queue<InterstitialShowOutcome> _interstitialShows = new();
    private readonly Random _random;
    private readonly AdsState _state;
    /// <summary>
    /// Separate from IsInitialized, which stays false while the answer to Init is pending; this
    /// flag blocks a second Init during that time.
    /// </summary>
    private bool _initCalled;

    public AdsStandIn(AdsStandInOptions? options = null, SdkMode? mode = null) : base("Ads stand-in", mode, JournalFileName)
    {
        Options = options ?? new AdsStandInOptions();
        _random = new Random(Options.Seed);
        _state = LoadState<AdsState>(StateFileName);
        // A loaded state can hold a null list. Replacing it here is what allows the later uses of
        // shows without a null check.
        _state.shows ??= new List<PlacementShows>();
    }

    public AdsStandInOptions Options { get; }

    // ---------------------------------------------------------------- recorded set-up

    public IReadOnlyDictionary<string, string> Metadata => _metadata;
    /// <summary>
    /// Null means the game never told the SDK, which DescribeState prints as "not set"; the same
    /// holds for the three nullable settings that follow.
    /// </summary>
    public bool? Consent { get; private set; }
    public bool? PauseGameWhileShowing { get; private set; }
    public bool? TrackNetworkState { get; private set; }
    /// <summary>
    /// Kept for inspection. Whatever its value, this class starts no load by itself: after a show
    /// the caller must load again.
    /// </summary>
    public bool? ManualRewardedLoading { get; private set; }
    public bool IntegrationValidated { get; private set; }
    public string? AppKey { get; private set; }
    public bool IsInitialized { get; private set; }
    /// <summary>
    /// Set as soon as a show is accepted, before its opened event is posted, and cleared when the
    /// close, scripted failure or no-answer step runs. A second show in between is refused.
    /// </summary>
    public bool IsShowing { get; private set; }
    /// <summary>
    /// Counts requests in every mode, although only interactive mode opens a panel.
    /// </summary>
    public int TestSuiteOpenCount { get; private set; }

    /// <summary>The overlay of the ad or test suite on screen, or null.</summary>
    public SdkPanel? ActivePanel { get; private set; }

    /// <summary>
    /// A repeated key overwrites the earlier value, while the journal receives both calls.
    /// </summary>
    public void SetMetadata(string key, string value)
    {
        Record("SetMetadata", key + "=" + value, ("key", key), ("value", value));
        _metadata[key] = value;
    }

    public void SetConsent(bool consent) { Record("SetConsent", Bool(consent), ("consent", consent)); Consent = consent; }
    public void SetPauseGameWhileShowing(bool pause) { Record("SetPauseGameWhileShowing", Bool(pause), ("value", pause)); PauseGameWhileShowing = pause; }
    public void SetTrackNetworkState(bool track) { Record("SetTrackNetworkState", Bool(track), ("value", track)); TrackNetworkState = track; }
    public void SetManualRewardedLoading(bool manual) { Record("SetManualRewardedLoading", Bool(manual), ("value", manual)); ManualRewardedLoading = manual; }
    public void ValidateIntegration() { Record("ValidateIntegration"); IntegrationValidated = true; }

    private static string Bool(bool b) => b ? "true" : "false";

    // ---------------------------------------------------------------- start-up

    public event Action? InitCompleted;

    public void Init(string appKey)
    {
        Record("Init", appKey ?? "", ("appKey", appKey));
        // Repeated calls are still recorded, but the first app key and the first pending answer
        // stand.
        if (_initCalled) { Log.Warning("Ads stand-in: Init called again; ignored"); return; }
        _initCalled = true;
        AppKey = appKey ?? "";
        // IsInitialized then stays false for good, so every later load fails with
        // ErrorNotInitialized.
        if (Options.InitNeverCompletes) return;
        // The flag is set before the event is raised, so a handler can start loading from within
        // InitCompleted.
        Post(() =>
        {
            IsInitialized = true;
            Record("InitCompleted");
            Raise(InitCompleted);
        }, Options.InitLatency);
    }

    public void OpenTestSuite()
    {
        Record("OpenTestSuite");
        TestSuiteOpenCount++;
        if (Mode != SdkMode.Interactive) return;
        // The suite is not stored in ActivePanel and does not set IsShowing, so it neither blocks
        // a show nor counts as one. Dispose finds it through the overlay's open panels.
        var panel = new AdsTestSuitePanel(this);
        panel.Open();
    }

    // ---------------------------------------------------------------- scripts

    public void ScriptRewardedLoad(AdLoadOutcome outcome, double? latency = null) => _rewardedLoads.Enqueue((outcome, latency));
    public void ScriptInterstitialLoad(AdLoadOutcome outcome, double? latency = null) => _interstitialLoads.Enqueue((outcome, latency));
    public void ScriptRewardedShow(RewardedShowOutcome outcome) => _rewardedShows.Enqueue(outcome);
    public void ScriptInterstitialShow(InterstitialShowOutcome outcome) => _interstitialShows.Enqueue(outcome);

    // ---------------------------------------------------------------- loading

    public bool RewardedLoaded { get; private set; }
    public bool InterstitialLoaded { get; private set; }

    public event Action<AdInfo>? RewardedReady;
    public event Action<AdError>? RewardedLoadFailed;
    public event Action<AdInfo>? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;

    public void LoadRewarded()
    {
        Record("LoadRewarded");
        Load(AdFormat.Rewarded, _rewardedLoads);
    }

    public void LoadInterstitial()
    {
        Record("LoadInterstitial");
        Load(AdFormat.Interstitial, _interstitialLoads);
    }

    /// <summary>
    /// Settles a load in three steps: refuse before initialization, repeat the ready event for an
    /// ad already held, or choose an outcome and a latency. Every answer goes through Post to
    /// LoadAnswered, which alone sets the loaded flags to true.
    /// </summary>
    private void Load(AdFormat format, Queue<(AdLoadOutcome Outcome, double? Latency)> script)
    {
        if (!IsInitialized)
        {
            Post(() => LoadAnswered(format, fill: false, new AdError(ErrorNotInitialized, "not initialized")));
            return;
        }
        if (format == AdFormat.Rewarded ? RewardedLoaded : InterstitialLoaded)
        {
            // An ad already held is reported ready again at once.
            Post(() => LoadAnswered(format, fill: true, null));
            return;
        }
        AdLoadOutcome outcome;
        double latency;
        // A script decides the outcome whatever the fill rate. If it names no latency, one is
        // drawn from the configured range.
        if (script.TryDequeue(out var scripted))
        {
            outcome = scripted.Outcome;
            latency = scripted.Latency ?? RandomLatency();
        }
        else
        {
            // NextDouble lies from 0 up to but not including 1, so a rate of 1 fills every time
            // and 0 never does. The outcome is drawn before the latency; swapping the two would
            // change what a given seed produces.
            outcome = _random.NextDouble() < Options.FillRate ? AdLoadOutcome.Fill : AdLoadOutcome.NoFill;
            latency = RandomLatency();
        }
        switch (outcome)
        {
            case AdLoadOutcome.Fill: Post(() => LoadAnswered(format, fill: true, null), latency); break;
            case AdLoadOutcome.NoFill: Post(() => LoadAnswered(format, fill: false, new AdError(ErrorNoFill, "no fill")), latency); break;
            // Nothing is posted and the loaded flag stays false, so a caller must have its own
            // time-out.
            case AdLoadOutcome.NoAnswer: break;
        }
    }

    private double RandomLatency()
    {
        // Negative minimums become 0. With 0.5 and 1.5, a draw of 0.25 gives 0.75 seconds.
        double min = Math.Max(0, Options.LoadLatencyMin), max = Math.Max(min, Options.LoadLatencyMax);
        return min + _random.NextDouble() * (max - min);
    }

    /// <summary>
    /// The error must be present whenever fill is false. The ad info names no placement, because a
    /// load belongs to a format and the placement comes with the show.
    /// </summary>
    private void LoadAnswered(AdFormat format, bool fill, AdError? error)
    {
        var info = new AdInfo(NetworkName, format);
        if (format == AdFormat.Rewarded)
        {
            // The flag goes up before the event, so a handler that asks IsRewardedAvailable, or
            // shows the ad at once, finds it loaded.
            if (fill) { RewardedLoaded = true; Record("RewardedReady"); Raise(RewardedReady, info); }
            else { Record("RewardedLoadFailed", error!.Message); Raise(RewardedLoadFailed, error); }
        }
        else
        {
            if (fill) { InterstitialLoaded = true; Record("InterstitialReady"); Raise(InterstitialReady, info); }
            else { Record("InterstitialLoadFailed", error!.Message); Raise(InterstitialLoadFailed, error); }
        }
    }

    /// <summary>
    /// A held ad is reported as unavailable while any ad of either format is showing. Caps are not
    /// considered here; callers ask for them separately.
    /// </summary>
    public bool IsRewardedAvailable() => RewardedLoaded && !IsShowing;
    public bool IsInterstitialReady() => InterstitialLoaded && !IsShowing;
    /// <summary>
    /// Counts are kept by placement name alone, so a rewarded and an interstitial placement of the
    /// same name share one count and one cap.
    /// </summary>
    public bool IsRewardedPlacementCapped(string placement) => IsCapped(placement);
    public bool IsInterstitialPlacementCapped(string placement) => IsCapped(placement);

    // ---------------------------------------------------------------- capping

    /// <summary>True when the placement's cap is reached within its rolling window (device clock).</summary>
    public bool IsCapped(string placement)
    {
        var cap = CapOf(placement);
        if (cap is null) return false;
        // Reaching the limit is enough: with a cap of 3, the third show in the window makes the
        // placement capped and the fourth is refused. A limit of 0 caps it from the start.
        return ShowsWithin(placement, cap.Window) >= cap.MaxShows;
    }

    /// <summary>
    /// A null placement is looked up as the empty name, since a dictionary does not accept a null
    /// key.
    /// </summary>
    private AdCap? CapOf(string placement) =>
        Options.PlacementCaps.TryGetValue(placement ?? "", out var cap) ? cap : Options.DefaultCap;

    /// <summary>Shows of a placement counted within a window ending now.</summary>
    public int ShowsWithin(string placement, TimeSpan window)
    {
        // The edge is exclusive: with a one-hour window, a show 3,599 seconds old counts and one
        // exactly 3,600 seconds old does not.
        long since = DeviceInfo.UtcNow.Ticks - window.Ticks;
        int n = 0;
        foreach (var s in _state.shows!)
        {
            if (s.placement != placement || s.utcTicks is null) continue;
            foreach (var t in s.utcTicks) if (t > since) n++;
        }
        return n;
    }

    /// <summary>
    /// Called only when an ad opens, so refused, failed and unanswered shows do not use up the cap.
    /// It adds the time, drops old entries of this placement and saves the state.
    /// </summary>
    private void CountShow(string placement)
    {
        var entry = _state.shows!.Find(s => s.placement == placement);
        if (entry is null) { entry = new PlacementShows { placement = placement }; _state.shows.Add(entry); }
        entry.utcTicks ??= new List<long>();
        long now = DeviceInfo.UtcNow.Ticks;
        entry.utcTicks.Add(now);
        // Nothing needs shows older than the longest window in use; keep a day at least.
        long keep = TimeSpan.FromDays(1).Ticks;
        // A longer cap window extends what is kept: a seven-day window on any placement keeps
        // seven days of shows, while windows under a day still keep one day.
        if (Options.DefaultCap is { } d) keep = Math.Max(keep, d.Window.Ticks);
        foreach (var c in Options.PlacementCaps.Values) keep = Math.Max(keep, c.Window.Ticks);
        // Uses the same edge as ShowsWithin, so with the windows now in use nothing is removed
        // that would still count.
        entry.utcTicks.RemoveAll(t => t <= now - keep);
        SaveState(StateFileName, _state);
    }

    // ---------------------------------------------------------------- rewarded show

    public event Action<AdInfo>? RewardedOpened;
    public event Action<AdInfo>? RewardedClosed;
    public event Action<AdError, AdInfo>? RewardedShowFailed;
    public event Action<AdPlacement, AdInfo>? RewardedEarned;
    public event Action<AdImpression>? ImpressionReceived;

    /// <summary>
    /// Checks for a refusal, takes the ad, then either plays an outcome or opens a panel. Results
    /// arrive through the rewarded events, as the method returns nothing.
    /// </summary>
    public void ShowRewarded(string placement)
    {
        placement ??= "";
        Record("ShowRewarded", placement, ("placement", placement));
        var info = new AdInfo(NetworkName, AdFormat.Rewarded, placement);
        // A refused show changes no flags, so a held ad stays loaded and an ad already running
        // goes on undisturbed.
        if (RefuseShow(placement, RewardedLoaded) is { } refusal)
        {
            Post(() => RewardedFailed(refusal, info));
            return;
        }
        // Both flags change at once rather than in the posted step, so a second call made before
        // the ad opens is refused.
        RewardedLoaded = false;
        IsShowing = true;
        bool scripted = _rewardedShows.TryDequeue(out var outcome);
        // An empty queue means a normal finish in scripted mode; in interactive mode it leaves the
        // ending to the player.
        if (!scripted && Mode == SdkMode.Scripted) { scripted = true; outcome = RewardedShowOutcome.Finish; }
        if (scripted)
        {
            PlayScriptedRewarded(placement, info, outcome);
            return;
        }
        var panel = new RewardedAdPanel(this, placement, info);
        ActivePanel = panel;
        panel.Open();
        // The panel is already open at this point; the opened event and the count follow through
        // Post.
        Post(() => RewardedOpen(placement, info));
    }

    /// <summary>
    /// The order decides which error is reported. A running show has already cleared its loaded
    /// flag, so testing IsShowing first gives "already showing" instead of "no ads".
    /// </summary>
    private AdError? RefuseShow(string placement, bool loaded)
    {
        if (IsShowing) return new AdError(ErrorAlreadyShowing, "an ad is already showing");
        if (!loaded) return new AdError(ErrorNoAdToShow, "no ads to show");
        if (IsCapped(placement)) return new AdError(ErrorCapped, "placement " + placement + " is capped");
        return null;
    }

    /// <summary>
    /// Posts the events of one outcome. The reward and the close share the same delay, so the
    /// reward is posted first and the sequence relies on Post keeping that order.
    /// </summary>
    private void PlayScriptedRewarded(string placement, AdInfo info, RewardedShowOutcome outcome)
    {
        double d = Options.ScriptedShowDuration;
        switch (outcome)
        {
            case RewardedShowOutcome.Finish:
                Post(() => RewardedOpen(placement, info));
                Post(() => RewardedReward(placement, info), d);
                Post(() => RewardedClose(info), d);
                break;
            case RewardedShowOutcome.EarlyClose:
                Post(() => RewardedOpen(placement, info));
                Post(() => RewardedClose(info), d);
                break;
            case RewardedShowOutcome.ShowFailed:
                // The ad never opens, so no show is counted, but it stays used up. IsShowing is
                // cleared here because RewardedFailed leaves it alone.
                Post(() => { IsShowing = false; RewardedFailed(new AdError(ErrorScriptedShowFailure, "show failed"), info); });
                break;
            case RewardedShowOutcome.RewardOtherPlacement:
                Post(() => RewardedOpen(placement, info));
                // Only the earned placement differs: the ad info still carries the requested one,
                // and the show was counted under it. This exercises a caller that must check which
                // placement was rewarded.
                Post(() => RewardedReward(Options.OtherPlacementName, info), d);
                Post(() => RewardedClose(info), d);
                break;
            case RewardedShowOutcome.NoAnswer:
                // The ad is taken and nothing is ever reported; the caller's own safety time-out must end the show.
                Post(() => { IsShowing = false; Record("RewardedNoAnswer", placement); });
                break;
        }
    }

    /// <summary>
    /// Counting comes first, so a handler of the opened event that asks about the cap already sees
    /// this show included.
    /// </summary>
    private void RewardedOpen(string placement, AdInfo info)
    {
        CountShow(placement);
        Record("RewardedOpened", placement);
        Raise(RewardedOpened, info);
        Impression(placement, AdFormat.Rewarded);
    }

    /// <summary>
    /// The placement is passed apart from the info because a script can reward a different one.
    /// </summary>
    private void RewardedReward(string placement, AdInfo info)
    {
        Record("RewardedEarned", placement, ("placement", placement));
        Raise(RewardedEarned, new AdPlacement(placement), info);
    }

    private void RewardedClose(AdInfo info)
    {
        // Cleared before the event, so a handler can start the next show from within
        // RewardedClosed if an ad is loaded.
        IsShowing = false;
        Record("RewardedClosed", info.Placement ?? "");
        Raise(RewardedClosed, info);
    }

    /// <summary>
    /// Does not touch IsShowing: a refusal may arrive while another ad is running, and clearing the
    /// flag would let a second ad start over it.
    /// </summary>
    private void RewardedFailed(AdError error, AdInfo info)
    {
        Record("RewardedShowFailed", error.Message, ("placement", info.Placement), ("error", error.Message));
        Raise(RewardedShowFailed, error, info);
    }

    /// <summary>The player ended the interactive rewarded ad, with or without taking the reward.</summary>
    internal void RewardedPanelClosed(RewardedAdPanel panel, bool rewarded)
    {
        // The comparison keeps a late call from an older panel from dropping the reference to a
        // newer one.
        if (ActivePanel == panel) ActivePanel = null;
        panel.Close();
        // The reward is posted before the close, matching the scripted order. The panel is gone
        // already, but IsShowing holds until the posted close runs.
        if (rewarded) Post(() => RewardedReward(panel.Placement, panel.Info));
        Post(() => RewardedClose(panel.Info));
    }

    // ---------------------------------------------------------------- interstitial show

    public event Action<AdInfo>? InterstitialOpened;
    public event Action<AdInfo>? InterstitialClicked;
    public event Action<AdInfo>? InterstitialShowSucceeded;
    public event Action<AdError, AdInfo>? InterstitialShowFailed;
    public event Action<AdInfo>? InterstitialClosed;

    /// <summary>
    /// Follows the same path as ShowRewarded: refusal, taking the ad, then a script or a panel.
    /// With an empty queue, scripted mode opens and closes the ad without a click.
    /// </summary>
    public void ShowInterstitial(string placement)
    {
        placement ??= "";
        Record("ShowInterstitial", placement, ("placement", placement));
        var info = new AdInfo(NetworkName, AdFormat.Interstitial, placement);
        if (RefuseShow(placement, InterstitialLoaded) is { } refusal)
        {
            Post(() => InterstitialFailed(refusal, info));
            return;
        }
        InterstitialLoaded = false;
        IsShowing = true;
        bool scripted = _interstitialShows.TryDequeue(out var outcome);
        if (!scripted && Mode == SdkMode.Scripted) { scripted = true; outcome = InterstitialShowOutcome.Closed; }
        if (!scripted)
        {
            var panel = new InterstitialAdPanel(this, placement, info);
            ActivePanel = panel;
            panel.Open();
            Post(() => InterstitialOpen(placement, info));
            return;
        }
        double d = Options.ScriptedShowDuration;
        switch (outcome)
        {
            case InterstitialShowOutcome.Closed:
                Post(() => InterstitialOpen(placement, info));
                Post(() => InterstitialClose(info), d);
                break;
            case InterstitialShowOutcome.ClickedThenClosed:
                Post(() => InterstitialOpen(placement, info));
                // Click and close wait equally long, so the click must be posted first to be
                // reported while the ad still counts as showing.
                Post(() => InterstitialClick(info), d);
                Post(() => InterstitialClose(info), d);
                break;
            case InterstitialShowOutcome.ShowFailed:
                // As with a rewarded failure, the flag is cleared here and not in
                // InterstitialFailed, which also serves refusals.
                Post(() => { IsShowing = false; InterstitialFailed(new AdError(ErrorScriptedShowFailure, "show failed"), info); });
                break;
            case InterstitialShowOutcome.NoAnswer:
                // No event is raised, but releasing IsShowing lets a later show be accepted after
                // the caller has given up waiting.
                Post(() => { IsShowing = false; Record("InterstitialNoAnswer", placement); });
                break;
        }
    }

    /// <summary>
    /// Reports opened, then show succeeded, then the impression, all in one step, after the show
    /// has been counted.
    /// </summary>
    private void InterstitialOpen(string placement, AdInfo info)
    {
        CountShow(placement);
        Record("InterstitialOpened", placement);
        Raise(InterstitialOpened, info);
        Record("InterstitialShowSucceeded", placement);
        Raise(InterstitialShowSucceeded, info);
        Impression(placement, AdFormat.Interstitial);
    }

    internal void InterstitialClick(AdInfo info)
    {
        Record("InterstitialClicked", info.Placement ?? "");
        Raise(InterstitialClicked, info);
    }

    private void InterstitialClose(AdInfo info)
    {
        IsShowing = false;
        Record("InterstitialClosed", info.Placement ?? "");
        Raise(InterstitialClosed, info);
    }

    private void InterstitialFailed(AdError error, AdInfo info)
    {
        Record("InterstitialShowFailed", error.Message, ("placement", info.Placement), ("error", error.Message));
        Raise(InterstitialShowFailed, error, info);
    }

    /// <summary>
    /// Posts the click and leaves the panel, ActivePanel and IsShowing as they are, so the ad
    /// continues.
    /// </summary>
    internal void InterstitialPanelClicked(InterstitialAdPanel panel) => Post(() => InterstitialClick(panel.Info));

    internal void InterstitialPanelClosed(InterstitialAdPanel panel)
    {
        if (ActivePanel == panel) ActivePanel = null;
        // The panel goes at once, while IsShowing stays true until the posted close runs and
        // raises the event.
        panel.Close();
        Post(() => InterstitialClose(panel.Info));
    }

    /// <summary>
    /// Called once per opened ad, at the end of the open step; revenue is reported as 0.
    /// </summary>
    private void Impression(string placement, AdFormat format)
    {
        var impression = new AdImpression(placement, format, NetworkName, 0d);
        Record("Impression", placement, ("placement", placement), ("format", format), ("network", NetworkName), ("revenue", 0d));
        Raise(ImpressionReceived, impression);
    }

    internal void TestSuiteClosed(SdkPanel panel) => panel.Close();

    /// <summary>The lines of the test-suite panel: start-up, set-up, loaded ads and placement caps.</summary>
    public List<string> DescribeState()
    {
        var lines = new List<string>
        {
            "Initialized: " + Bool(IsInitialized) + "   app key: \"" + (AppKey ?? "(not started)") + "\"",
            "Consent: " + (Consent is { } c ? Bool(c) : "not set") + "   track network: " + (TrackNetworkState is { } t ? Bool(t) : "not set")
                + "   manual rewarded: " + (ManualRewardedLoading is { } m ? Bool(m) : "not set"),
            "Integration validated: " + Bool(IntegrationValidated) + "   pause while showing: " + (PauseGameWhileShowing is { } p ? Bool(p) : "not set"),
            "Rewarded: " + (RewardedLoaded ? "loaded" : "not loaded") + "   interstitial: " + (InterstitialLoaded ? "loaded" : "not loaded")
                + (IsShowing ? "   (showing)" : ""),
            "Metadata:",
        };
        // Sorted by key so that the lines keep a stable order between refreshes.
        foreach (var (k, v) in _metadata.OrderBy(p => p.Key, StringComparer.Ordinal)) lines.Add("  " + k + " = " + v);
        lines.Add("Placements shown:");
        foreach (var s in _state.shows!)
        {
            var cap = CapOf(s.placement);
            // Without a cap there is no window to report, so one hour is used for display only.
            var window = cap?.Window ?? TimeSpan.FromHours(1);
            // For a placement named Bonus with 3 shows and a cap of 3 per hour, this gives "Bonus:
            // 3 in 60 min (cap 3) CAPPED".
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"  {s.placement}: {ShowsWithin(s.placement, window)} in {window.TotalMinutes:0} min{(cap is null ? "" : $" (cap {cap.MaxShows})")}{(IsCapped(s.placement) ? " CAPPED" : "")}"));
        }
        return lines;
    }

    public override void Dispose()
    {
        if (ActivePanel is { } panel) { panel.Close(); ActivePanel = null; }
        foreach (var p in SdkOverlay.OpenPanels.ToArray()) if (p is AdsTestSuitePanel suite && suite.Owner == this) p.Close();
        base.Dispose();
    }

    // ---------------------------------------------------------------- state file

    /// <summary>The stand-in's own state file: when each placement was shown (UTC ticks).</summary>
    internal sealed class AdsState
    {
        /// <summary>
        /// Holds one entry per placement name, added by CountShow at its first opened show.
        /// </summary>
        public List<PlacementShows>? shows = new();
    }

    internal sealed class PlacementShows
    {
        public string placement = "";
        /// <summary>
        /// Show times in the order they were added. Null is tolerated: ShowsWithin skips such an
        /// entry and CountShow gives it a new list.
        /// </summary>
        public List<long>? utcTicks = new();
    }
}
