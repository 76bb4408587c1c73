/*
 * Runs the ads-mediation SDK for the game. DoInit wires the SDK events, prepares the placements
 * and, outside the editor, passes on the privacy choices and calls SDK.Init; OnInitComplete then
 * starts one loader loop per ad kind. Each loop publishes its state to the placements and waits on
 * task completion sources, which are completed by the SDK event handlers, the show watchdogs and
 * the return from an application pause. A show is accepted only in the Available state, and its
 * end lets the loop fetch the next ad. Loops, shows and handlers share these fields without a
 * lock.
 */
using System.Globalization;
using engine;
using engine.sdk;
using voskador.core;
using voskador.modules.analytics;
using voskador.modules.regulation;

namespace voskador.modules.ads;

/// <summary>
/// Starts the ads-mediation SDK with the player's privacy choices, keeps one rewarded video and one interstitial
/// loaded through two endless loaders, and shows them by placement name.
/// </summary>
public class AdsService : Service<AdsSettings>
{
    public enum AdUnitState { Unavailable = 0, Loading = 1, Available = 2, Showing = 3 }

    /// <summary>
    /// Inside this class the name AdNetwork means this enum and hides the AdNetwork class of the
    /// namespace, which therefore needs its full name here.
    /// </summary>
    public enum AdNetwork { IronSource = 0, EngineAds = 1, Vungle = 2, AdMob = 3, Pangle = 4, MyTarget = 5 }

    public const string LOG = "Ads";

    public static IAdsSdk Sdk => PlatformSdks.Ads;

    /// <summary>
    /// Turns true only on the SDK's own report. DoInit can finish by timeout with this still false,
    /// and a late report sets it afterwards.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Created by DoInit or OnInitComplete, whichever comes first, so a report that arrives while
    /// SDK.Init is still running is not lost.
    /// </summary>
    private TaskCompletionSource? sdkInitialized;

    private AdUnitState rewardedVideoState = AdUnitState.Unavailable;
    private Action<AdUnitState>? rewardedStateHandlers;
    /// <summary>
    /// Answers the current load: true for a ready report, false for a failure. It is replaced at
    /// each new load.
    /// </summary>
    private TaskCompletionSource<bool>? waitForRewardedLoad;
    /// <summary>
    /// Completed when the held video is used up or should be checked again; the rewarded loader
    /// sleeps on it while a video is available.
    /// </summary>
    private TaskCompletionSource? waitForRewardedUnavailable;
    /// <summary>
    /// Name given to the latest show. It stays set after the show ends, so that reports can be
    /// compared with it and failures labelled.
    /// </summary>
    private string rewardedPlacementShowing = "";
    private TaskCompletionSource<bool>? waitForRewardedResult;

    private AdUnitState interstitialState = AdUnitState.Unavailable;
    private Action<AdUnitState>? interstitialStateHandlers;
    private TaskCompletionSource<bool>? waitForInterstitialLoad;
    private TaskCompletionSource? waitForInterstitialUnavailable;
    private TaskCompletionSource? waitForInterstitialEnd;

    // Loads given up after their time limit whose report may still come: such a late failure must not be
    // taken as the answer to the next load.
    private int abandonedRewardedLoads;
    private int abandonedInterstitialLoads;

    private IAdsSdk? sdk;
    /// <summary>
    /// Keeps a repeated DoInit from subscribing twice, which would handle every SDK report two
    /// times.
    /// </summary>
    private bool eventsWired;

    public AdUnitState RewardedVideoState => rewardedVideoState;
    public AdUnitState InterstitialState => interstitialState;

    public event Action<AdUnitState>? onRewardedVideoStateChange
    {
        add => rewardedStateHandlers = (Action<AdUnitState>?)Delegate.Combine(rewardedStateHandlers, value);
        remove => rewardedStateHandlers = (Action<AdUnitState>?)Delegate.Remove(rewardedStateHandlers, value);
    }

    public event Action<AdUnitState>? onInterstitialStateChange
    {
        add => interstitialStateHandlers = (Action<AdUnitState>?)Delegate.Combine(interstitialStateHandlers, value);
        remove => interstitialStateHandlers = (Action<AdUnitState>?)Delegate.Remove(interstitialStateHandlers, value);
    }

    /// <summary>
    /// Invariant culture keeps the logs alike on all devices: 0.5 prints as "0.5", not "0,5".
    /// </summary>
    private static string Seconds(float s) => s.ToString(CultureInfo.InvariantCulture);

    private IAdsSdk SDK => sdk ??= Sdk;

    // ------------------------------------------------------------------ start-up

    protected override async Task DoInit()
    {
        Vosklogger.Info(LOG, "Initializing...");
        if (agent is not null) agent.onApplicationPause += OnApplicationPause;
        IsInitialized = false;
        // Leaves before any placement is initialized or event wired, so no loader starts and the
        // service reports both kinds as Unavailable.
        if (settings.blockPluginsInitialization)
        {
            Vosklogger.Info(LOG, "Plugins initialization blocked");
            return;
        }
        if (settings.testIntegration)
        {
            Vosklogger.Warn(LOG, "ADS SDK INTEGRATION TESTING IS ACTIVE, IT MUST BE INACTIVE IN RELEASE");
            SDK.SetMetadata("is_test_suite", "enable");
        }
        // Events are wired and placements subscribed before the SDK starts, so neither the init
        // report nor the first loader state can slip by unheard.
        WireMediationEvents();
        foreach (var ad in settings.ads) ad?.Init();

        if (AdUnit.IsEditor)
        {
            // Nothing in this branch asks the SDK to start, so the wait further down runs into its
            // timeout unless the SDK reports by itself.
            foreach (var ad in settings.ads) ad?.CheckStatus();
        }
        else
        {
            foreach (var network in settings.Networks)
            {
                if (network is null) continue;
                Vosklogger.Info(LOG, network.Network + " network: before ads SDK initialization");
                // Hooks run one at a time and all finish before SDK.Init. A failing hook is logged
                // and the next network still gets its turn.
                try { await network.BeforeMediationInit(); }
                catch (Exception e)
                {
                    Vosklogger.Warn(LOG, network.Network + " network failed before ads SDK initialization");
                    Vosklogger.Warn(e);
                }
            }
            // The consent values are sent only if the player was asked; otherwise the SDK is told
            // nothing instead of being given a made-up refusal.
            if (Regulation.WasGDPRConsentAsked) SDK.SetConsent(Regulation.IsGDPRConsentGiven);
            // The flag is the reverse of the consent: consent given sends "false", consent refused
            // sends "true".
            if (Regulation.WasCPRAConsentAsked) SDK.SetMetadata("do_not_sell", Regulation.IsCPRAConsentGiven ? "false" : "true");
            // A mixed audience is treated as child-directed. With IsChildDirected false and
            // IsMixedAudience true, both flags below are "true" and the family flag is sent as
            // well.
            var childDirected = Regulation.IsChildDirected || Regulation.IsMixedAudience ? "true" : "false";
            SDK.SetMetadata("is_child_directed", childDirected);
            SDK.SetMetadata("is_deviceid_optout", childDirected);
            if (Regulation.IsMixedAudience) SDK.SetMetadata("Google_Family_Self_Certified_SDKS", "true");
            if (DevicePlatform.IsIPhone) SDK.SetPauseGameWhileShowing(true);
            SDK.SetTrackNetworkState(true);
            // The rewarded loader calls LoadRewarded itself, so loading is switched to manual
            // before the SDK starts.
            SDK.SetManualRewardedLoading(true);
            SDK.ValidateIntegration();
            // Comes last, after consent, metadata and loading mode, so that the SDK starts with
            // all of them known.
            SDK.Init(settings.AppKey);
        }

        sdkInitialized ??= new TaskCompletionSource();
        var timeout = Wait.RealtimeSeconds(settings.waitForIinitializationTimeout);
        // The timeout only frees the caller of DoInit and does not cancel the SDK's start: a later
        // report still runs OnInitComplete and starts the loaders.
        if (await Task.WhenAny(sdkInitialized.Task, timeout) != sdkInitialized.Task)
        {
            if (HostEnded(timeout)) return;
            Vosklogger.Info(LOG, "Initialization timeout, not waiting anymore");
        }
        Analytics.TrackAdImpresions();
    }

    private void WireMediationEvents()
    {
        if (eventsWired) return;
        eventsWired = true;
        var s = SDK;
        s.InitCompleted += OnInitComplete;
        s.RewardedReady += OnRewardedReady;
        s.RewardedLoadFailed += OnRewardedLoadFailed;
        s.RewardedOpened += OnRewardedOpened;
        s.RewardedClosed += OnRewardedClosed;
        s.RewardedShowFailed += OnRewardedShowFailed;
        s.RewardedEarned += OnRewardedEarned;
        s.InterstitialReady += OnInterstitialReady;
        s.InterstitialLoadFailed += OnInterstitialLoadFailed;
        s.InterstitialOpened += OnInterstitialOpened;
        s.InterstitialClicked += OnInterstitialClicked;
        s.InterstitialShowSucceeded += OnInterstitialShowSucceeded;
        s.InterstitialShowFailed += OnInterstitialShowFailed;
        s.InterstitialClosed += OnInterstitialClosed;
    }

    /// <summary>
    /// Each call starts another pair of endless loaders, so this relies on the SDK reporting its
    /// start once. The waiting DoInit is released last, after both loaders have been launched.
    /// </summary>
    private void OnInitComplete()
    {
        Vosklogger.Info(LOG, "Initialized");
        IsInitialized = true;
        foreach (var network in settings.Networks)
        {
            if (network is null) continue;
            Vosklogger.Info(LOG, network.Network + " network: ads SDK initialization done");
            // A failing hook must not keep the loaders from starting: no ad would load for the whole session.
            RunAfterHook(network).Forget();
        }
        if (settings.testIntegration) SDK.OpenTestSuite();
        HandleRewardedLoading().Forget();
        HandleInterstitialsLoading().Forget();
        (sdkInitialized ??= new TaskCompletionSource()).TrySetResult();
    }

    private static async Task RunAfterHook(voskador.modules.ads.AdNetwork network)
    {
        // The caller does not await this task, so a hook's exception has to be caught and logged
        // here.
        try { await network.AfterMediationInit(); }
        catch (Exception e)
        {
            Vosklogger.Warn(LOG, network.Network + " network failed after ads SDK initialization");
            Vosklogger.Warn(e);
        }
    }

    // ------------------------------------------------------------------ loaders

    private async Task HandleRewardedLoading()
    {
        // Set directly, without telling the placements; the first notification comes with Loading
        // or Available below.
        rewardedVideoState = AdUnitState.Unavailable;
        // One round normally goes Unavailable, Loading, Available, Showing, Unavailable.
        // ShowRewardedAd sets Showing; this loop sets the others.
        while (true)
        {
            try
            {
                Vosklogger.Info(LOG, "Loading rewarded video...");
                // A video already held needs no load. This also picks up one that arrived after
                // its load was given up.
                if (SDK.IsRewardedAvailable())
                {
                    Vosklogger.Info(LOG, "rewarded is already available, updating rewarded placements");
                    SetRewardedState(AdUnitState.Available);
                }
                else
                {
                    // Created before LoadRewarded, so a report raised during that call already
                    // finds its receiver.
                    var load = waitForRewardedLoad = new TaskCompletionSource<bool>();
                    SDK.LoadRewarded();
                    SetRewardedState(AdUnitState.Loading);
                    var limit = Wait.RealtimeSeconds(settings.loadTimeout);
                    if (await Task.WhenAny(load.Task, limit) != load.Task)
                    {
                        if (HostEnded(limit)) return;
                        // Remembers that one report is still owed. Say load 1 times out and load 2
                        // starts: a failure that then arrives lowers the count from 1 to 0 and
                        // load 2 keeps waiting.
                        abandonedRewardedLoads++;
                        Vosklogger.Warn(LOG, "Loading timeout, not waiting anymore, try again in " + Seconds(settings.restartLoadingError) + "s");
                        await Wait.UnscaledSeconds(settings.restartLoadingError);
                        continue;
                    }
                    // Does not block, because WhenAny has just returned this very task as
                    // completed.
                    bool success = load.Task.Result;
                    Vosklogger.Info(LOG, "Got a response \"" + (success ? "success" : "failure") + "\", updating rewarded placements");
                    if (!success)
                    {
                        SetRewardedState(AdUnitState.Unavailable);
                        await Wait.UnscaledSeconds(settings.restartLoadingError);
                        continue;
                    }
                    SetRewardedState(AdUnitState.Available);
                }
                Vosklogger.Info(LOG, "Waiting for rewarded video to be unavailable");
                // A new source for each round, completed by a reward, a failed show, a close
                // without reward, the show watchdog, or a return from pause while nothing is
                // showing.
                var used = waitForRewardedUnavailable = new TaskCompletionSource();
                await used.Task;
                Vosklogger.Info(LOG, "rewarded video now unavailable, updating rewarded placements");
                SetRewardedState(AdUnitState.Unavailable);
                // After a used video the loop waits restartLoadingShow; after a failed or
                // timed-out load it waits restartLoadingError.
                await Wait.UnscaledSeconds(settings.restartLoadingShow);
            }
            catch (Exception e)
            {
                // A cancelled wait or a stopped engine ends the loader for good. Any other
                // exception costs one pause, and then the loop begins a new round.
                if (EngineHost.Current is null || e is OperationCanceledException) return;
                Vosklogger.Warn(LOG, "An error occured during rewarded video handling, try again in " + Seconds(settings.restartLoadingError) + "s");
                Vosklogger.Warn(e);
                await PauseAfterError();
            }
        }
    }

    /// <summary>
    /// Follows the same cycle as the rewarded loader, with its own state, completion sources and
    /// count of abandoned loads, so trouble with one ad kind does not hold up the other.
    /// </summary>
    private async Task HandleInterstitialsLoading()
    {
        while (true)
        {
            try
            {
                if (SDK.IsInterstitialReady())
                {
                    Vosklogger.Info(LOG, "Interstitial already loaded");
                    SetInterstitialState(AdUnitState.Available);
                }
                else
                {
                    Vosklogger.Info(LOG, "Loading interstitial");
                    // Must exist before LoadInterstitial is called, or a report raised inside that
                    // call would reach an old source or none.
                    var load = waitForInterstitialLoad = new TaskCompletionSource<bool>();
                    SDK.LoadInterstitial();
                    SetInterstitialState(AdUnitState.Loading);
                    var limit = Wait.Seconds(settings.loadTimeout);
                    if (await Task.WhenAny(load.Task, limit) != load.Task)
                    {
                        if (HostEnded(limit)) return;
                        abandonedInterstitialLoads++;
                        Vosklogger.Warn(LOG, "Interstitial load timeout, trying again in " + Seconds(settings.restartLoadingError) + "s");
                        // Placements are told at once that nothing is coming, and stay
                        // NonAvailable during the pause before the next try.
                        SetInterstitialState(AdUnitState.Unavailable);
                        await Wait.UnscaledSeconds(settings.restartLoadingError);
                        continue;
                    }
                    if (!load.Task.Result)
                    {
                        Vosklogger.Warn(LOG, "Interstitial failed to load, trying again in " + Seconds(settings.restartLoadingError) + "s");
                        SetInterstitialState(AdUnitState.Unavailable);
                        await Wait.UnscaledSeconds(settings.restartLoadingError);
                        continue;
                    }
                    Vosklogger.Info(LOG, "Interstitial loaded");
                    SetInterstitialState(AdUnitState.Available);
                }
                Vosklogger.Info(LOG, "Waiting for interstitial to be unavailable");
                // Released by a close, a failed show, the show watchdog, or a return from pause
                // while no interstitial is showing.
                var used = waitForInterstitialUnavailable = new TaskCompletionSource();
                await used.Task;
                Vosklogger.Info(LOG, "Interstitial now unavailable, updating interstitial placements");
                SetInterstitialState(AdUnitState.Unavailable);
                await Wait.UnscaledSeconds(settings.restartLoadingShow);
            }
            catch (Exception e)
            {
                if (EngineHost.Current is null || e is OperationCanceledException) return;
                Vosklogger.Warn(LOG, "An error occured during interstitial handling, try again in " + Seconds(settings.restartLoadingError) + "s");
                Vosklogger.Warn(e);
                await PauseAfterError();
            }
        }
    }

    // A wait cancelled because the engine stopped: the service's work is over, nothing more may run or log.
    private static bool HostEnded(Task wait) => wait.IsCanceled || EngineHost.Current is null;

    /// <summary>
    /// Swallows the failure of the wait only when the engine host is gone; with a host still
    /// present the exception goes on to the calling loader.
    /// </summary>
    private async Task PauseAfterError()
    {
        try { await Wait.UnscaledSeconds(settings.restartLoadingError); }
        catch (Exception) when (EngineHost.Current is null) { }
    }

    private void SetRewardedState(AdUnitState state)
    {
        // Stored before the handlers run, because placements read RewardedVideoState instead of
        // the value passed to them.
        rewardedVideoState = state;
        PropagateRewardedStatusChanged();
    }

    private void SetInterstitialState(AdUnitState state)
    {
        interstitialState = state;
        PropagateInterstitialtatusChanged();
    }

    private void PropagateRewardedStatusChanged()
    {
        var handlers = rewardedStateHandlers;
        if (handlers is null) return;
        // Calls the handlers one by one, so one that throws is logged and the rest still hear of
        // the change. The list is taken beforehand: a handler added during the round is first
        // called at the next change.
        foreach (Action<AdUnitState> h in handlers.GetInvocationList())
        {
            try { h(rewardedVideoState); }
            catch (Exception e)
            {
                Vosklogger.Warn(LOG, "An error occured during rewarded video state change propagation");
                Vosklogger.Warn(e);
            }
        }
    }

    private void PropagateInterstitialtatusChanged()
    {
        var handlers = interstitialStateHandlers;
        if (handlers is null) return;
        // Works on a list taken beforehand and guards each call, so one failing placement cannot
        // keep the others on an outdated status.
        foreach (Action<AdUnitState> h in handlers.GetInvocationList())
        {
            try { h(interstitialState); }
            catch (Exception e)
            {
                Vosklogger.Warn(LOG, "An error occured during interstitial video state change propagation");
                Vosklogger.Warn(e);
            }
        }
    }

    // ------------------------------------------------------------------ shows

    internal bool IsRewardedPlacementCapped(string placement) => SDK.IsRewardedPlacementCapped(placement);
    internal bool IsInterstitialPlacementCapped(string placement) => SDK.IsInterstitialPlacementCapped(placement);

    /// <summary>
    /// Returns true only if the SDK reports a reward for this same placement name. A video that is
    /// not Available, including one already Showing, is refused at once with false, so shows cannot
    /// overlap.
    /// </summary>
    public async Task<bool> ShowRewardedAd(string placementName)
    {
        if (rewardedVideoState != AdUnitState.Available)
        {
            Vosklogger.Warn(LOG, "Rewarded video is not available (" + rewardedVideoState + ")");
            return false;
        }
        rewardedPlacementShowing = placementName;
        // Made before the show is asked, so that no answer can come before anyone waits for it.
        var result = waitForRewardedResult = new TaskCompletionSource<bool>();
        SDK.ShowRewarded(placementName);
        // Besides informing the placements, Showing keeps OnApplicationPause from releasing the
        // loader in the middle of a show.
        SetRewardedState(AdUnitState.Showing);
        var watchdog = Wait.RealtimeSeconds(settings.showWatchdogTimeout);
        // Acts only if the show is unanswered, the engine still runs and this call is the one that
        // sets the result. An answer that slips in just before makes TrySetResult return false,
        // and that answer stands.
        if (await Task.WhenAny(result.Task, watchdog) != result.Task && !HostEnded(watchdog) && result.TrySetResult(false))
        {
            Vosklogger.Warn(LOG, "Rewarded video show did not answer within " + Seconds(settings.showWatchdogTimeout) + "s, no reward");
            // Without this the loader would keep waiting for a show that never reports its end,
            // and no further video would be loaded.
            waitForRewardedUnavailable?.TrySetResult();
        }
        return await result.Task;
    }

    /// <summary>
    /// Completes on close, on a failed show or on the watchdog, without saying which. A call while
    /// no interstitial is Available returns at once.
    /// </summary>
    public async Task ShowInterstitial(string placementName)
    {
        if (interstitialState != AdUnitState.Available)
        {
            Vosklogger.Warn(LOG, "Interstitial video is not available (" + interstitialState + ")");
            return;
        }
        var end = waitForInterstitialEnd = new TaskCompletionSource();
        SDK.ShowInterstitial(placementName);
        SetInterstitialState(AdUnitState.Showing);
        var watchdog = Wait.RealtimeSeconds(settings.showWatchdogTimeout);
        // The watchdog counts only if it completes the show itself; it then also wakes the loader,
        // which would otherwise wait for a close report.
        if (await Task.WhenAny(end.Task, watchdog) != end.Task && !HostEnded(watchdog) && end.TrySetResult())
        {
            Vosklogger.Warn(LOG, "Interstitial video show did not answer within " + Seconds(settings.showWatchdogTimeout) + "s");
            waitForInterstitialUnavailable?.TrySetResult();
        }
    }

    // ------------------------------------------------------------------ SDK events

    private static void CompleteOrWarn(TaskCompletionSource? source, string warning)
    {
        // Warns both when nobody ever waited and when the source is already completed, so a second
        // report for the same wait changes nothing but the log.
        if (source is null || !source.TrySetResult()) Vosklogger.Warn(LOG, warning);
    }

    private static void CompleteOrWarn(TaskCompletionSource<bool>? source, bool value, string warning)
    {
        if (source is null || !source.TrySetResult(value)) Vosklogger.Warn(LOG, warning);
    }

    private void OnRewardedReady(AdInfo info)
    {
        Vosklogger.Info(LOG, "Rewarded video loaded from " + info.Network);
        // A ready report settles one abandoned load too, as no failure will follow for it. With a
        // count of 1 it drops to 0, and the current load is still completed with true below.
        if (abandonedRewardedLoads > 0) abandonedRewardedLoads--;
        // A ready report always means a video is held, whichever load it answers.
        CompleteOrWarn(waitForRewardedLoad, true, "Rewarded video loaded but no one asked for it ?");
    }

    private void OnRewardedLoadFailed(AdError error)
    {
        Vosklogger.Error(LOG, "Rewarded video load failed : " + error);
        // Reports do not say which load they answer, so while abandoned loads are owed a report, a
        // failure is charged to them and not to the current load.
        if (abandonedRewardedLoads > 0)
        {
            abandonedRewardedLoads--;
            Vosklogger.Info(LOG, "Late load failure of an abandoned rewarded load ignored");
            return;
        }
        CompleteOrWarn(waitForRewardedLoad, false, "Rewarded video load failed but no one asked for it ?");
    }

    private void OnRewardedOpened(AdInfo info) => Vosklogger.Info(LOG, "Rewarded video opening from " + info.Network);

    private void OnRewardedClosed(AdInfo info)
    {
        Vosklogger.Info(LOG, "Rewarded video closing from " + info.Network);
        var result = waitForRewardedResult;
        // When the reward came first, the result is already completed and the close needs no
        // further work.
        if (result is not null && !result.Task.IsCompleted) EndClosedWithoutReward(result, info).Forget();
    }

    // A reward report may follow the close report; after a short grace the show ends with no reward.
    private async Task EndClosedWithoutReward(TaskCompletionSource<bool> result, AdInfo info)
    {
        var grace = Wait.RealtimeSeconds(settings.rewardedCloseGrace);
        await Task.WhenAny(result.Task, grace);
        // TrySetResult settles the race: a reward reported within the grace time has already
        // completed the result, so this returns without touching the loader. Otherwise the show
        // ends with false.
        if (HostEnded(grace) || !result.TrySetResult(false)) return;
        Vosklogger.Info(LOG, "Rewarded video closed without reward from " + info.Network);
        waitForRewardedUnavailable?.TrySetResult();
    }

    /// <summary>
    /// Releases the loader and ends the show with false. The event uses the remembered name,
    /// because this report carries no placement.
    /// </summary>
    private void OnRewardedShowFailed(AdError error, AdInfo info)
    {
        CompleteOrWarn(waitForRewardedUnavailable, "Rewarded video now unavailable but loader wasnt asking");
        CompleteOrWarn(waitForRewardedResult, false, "Rewarded video failed but no one asked for it ?");
        SendAdEvent(AnalyticsAdEvent.EventType.FailedShow, info.Network, rewardedPlacementShowing);
    }

    private void OnRewardedEarned(AdPlacement placement, AdInfo info)
    {
        Vosklogger.Info(LOG, "Rewarded video rewarded from " + info.Network);
        CompleteOrWarn(waitForRewardedUnavailable, "Rewarded video now unavailable but loader wasnt asking");
        // Compared exactly, including case: a reward for "Shop" during a show of "shop" is logged
        // and gives the caller false. The analytics event is sent either way, with the name the
        // SDK reported.
        bool same = string.Equals(placement.Name, rewardedPlacementShowing, StringComparison.Ordinal);
        if (!same)
            Vosklogger.Warn(LOG, "Rewarded video rewarded but placement is not the same (" + placement.Name + " != " + rewardedPlacementShowing + ")");
        CompleteOrWarn(waitForRewardedResult, same, "Rewarded video rewarded but no one asked for it ?");
        SendAdEvent(AnalyticsAdEvent.EventType.RewardReceived, info.Network, placement.Name);
    }

    /// <summary>
    /// The ad type is fixed to RewardedVideo, so only the rewarded handlers can use this.
    /// </summary>
    private static void SendAdEvent(AnalyticsAdEvent.EventType type, string network, string placement) =>
        Analytics.SendAdEvent(new AnalyticsAdEvent
        {
            eventType = type,
            adType = AnalyticsAdEvent.AdType.RewardedVideo,
            adNetwork = network,
            placement = placement,
        });

    private void OnInterstitialReady(AdInfo info)
    {
        Vosklogger.Info(LOG, "Interstitial loaded from " + info.Network);
        // The late arrival of an abandoned interstitial also settles its debt, so a later genuine
        // failure is not ignored by mistake.
        if (abandonedInterstitialLoads > 0) abandonedInterstitialLoads--;
        CompleteOrWarn(waitForInterstitialLoad, true, "Interstitial loaded but no one asked for it ?");
    }

    private void OnInterstitialLoadFailed(AdError error)
    {
        Vosklogger.Error(LOG, "Interstitial video load failed : " + error);
        // Charged to the oldest debt first: the current load goes on waiting for its own answer or
        // its time limit.
        if (abandonedInterstitialLoads > 0)
        {
            abandonedInterstitialLoads--;
            Vosklogger.Info(LOG, "Late load failure of an abandoned interstitial load ignored");
            return;
        }
        CompleteOrWarn(waitForInterstitialLoad, false, "Intersititial video load failed but no one asked for it ?");
    }

    private void OnInterstitialOpened(AdInfo info) => Vosklogger.Info(LOG, "Interstitial video opening from " + info.Network);
    private void OnInterstitialClicked(AdInfo info) => Vosklogger.Info(LOG, "Interstitial video clicked from " + info.Network);
    private void OnInterstitialShowSucceeded(AdInfo info) => Vosklogger.Info(LOG, "Interstitial video will show from " + info.Network);

    /// <summary>
    /// Ends the show like a close does, so the awaiting caller goes on and the loader fetches a new
    /// interstitial after its pause.
    /// </summary>
    private void OnInterstitialShowFailed(AdError error, AdInfo info)
    {
        Vosklogger.Warn(LOG, "Interstitial video show failed : " + error);
        CompleteOrWarn(waitForInterstitialEnd, "Interstitial video show failed but no one asked for it ?");
        CompleteOrWarn(waitForInterstitialUnavailable, "Interstitial video now unavailable but loader wasnt asking ?");
    }

    /// <summary>
    /// The normal end of a show: it completes the caller's wait and then wakes the loader.
    /// </summary>
    private void OnInterstitialClosed(AdInfo info)
    {
        Vosklogger.Info(LOG, "Interstitial video closed from " + info.Network);
        CompleteOrWarn(waitForInterstitialEnd, "Interstitial video closed but no one asked for it ?");
        CompleteOrWarn(waitForInterstitialUnavailable, "Interstitial video now unavailable but loader wasnt asking ?");
    }

    /// <summary>
    /// On return to the foreground a held ad may no longer be usable, so a loader waiting on one is
    /// woken. It publishes Unavailable, pauses for restartLoadingShow and asks the SDK again; an ad
    /// still held becomes Available without a new load. A loader in the middle of a load is not
    /// disturbed, since its source is null or already completed.
    /// </summary>
    private void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (rewardedVideoState != AdUnitState.Showing) waitForRewardedUnavailable?.TrySetResult();
        if (interstitialState != AdUnitState.Showing) waitForInterstitialUnavailable?.TrySetResult();
    }
}
