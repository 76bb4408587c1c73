/*
 * Passes analytics reports from game code to the back ends that the settings switch on.
 * Initialising the service stores it in a static field, builds the provider list and awaits each
 * provider's own start. From then on the static send methods hand a small call to one shared loop,
 * which runs it on the providers in list order and logs a failure instead of passing it on. A
 * provider decides for itself what to do with an event kind: forward it, log it or drop it. The
 * static field is cleared through a host reset hook, after which sends do nothing until the next
 * initialisation.
 */
using engine;
using engine.sdk;
using voskador.core;

namespace voskador.modules.analytics;

/// <summary>
/// The two switches are independent: both back ends may run side by side, and with both off a send
/// walks an empty list.
/// </summary>
public class AnalyticsSettings : Settings
{
    public bool useEngineAnalytics;
    public string devEnv = "development";
    public string productionEnv = "production";
    public bool useSdkAnalytics;
    /// <summary>
    /// May be null: the SDK provider then skips the scene copy and still starts the SDK.
    /// </summary>
    [NotSerialized] public SceneObject? sdkAnalyticsTemplate;

    public bool UseEngineAnalytics => useEngineAnalytics;
    public bool UseSdkAnalytics => useSdkAnalytics;
    public SceneObject? SdkAnalyticsTemplate => sdkAnalyticsTemplate;
    /// <summary>
    /// Decided by the kind of build, not by a setting: with the defaults, a development build gives
    /// "development" and other builds give "production".
    /// </summary>
    public string Env => Application.IsDevelopmentBuild ? devEnv : productionEnv;
}

/// <summary>A named event with named values, forwarded to every provider.</summary>
public abstract class AnalyticsCustomEvent : Model
{
    public abstract string Name { get; }
    public abstract Dictionary<string, object?> Values { get; }
}

public class AnalyticsBusinessEvent : Model
{
    public string currency = "";
    public int amount;
    public string itemType = "";
    public string itemId = "";
    public string cartType = "";
    public string receipt = "";
}

public class AnalyticsAdEvent : Model
{
    /// <summary>
    /// Mapped by name in SdkAnalyticsProvider.Action, so a member added here is reported as
    /// Undefined until it gets an arm there.
    /// </summary>
    public enum EventType { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }

    public enum AdType { Interstitial = 0, RewardedVideo = 1, Banner = 2 }

    public EventType eventType;
    /// <summary>
    /// Left unset, this is Interstitial, because that member is 0, while an unset eventType is
    /// Undefined. Set both before sending.
    /// </summary>
    public AdType adType;
    public string adNetwork = "";
    public string placement = "";
}

/// <summary>One analytics back end.</summary>
public abstract class AnalyticsProvider
{
    public abstract string ProviderName { get; }
    /// <summary>
    /// Awaited by the service one provider at a time. An exception that leaves it ends the
    /// service's start before the later providers are reached, so handle start failures inside.
    /// </summary>
    public abstract Task Init(AnalyticsSettings settings);
    public abstract void DeleteUserData();
    public abstract void OptOut();
    public abstract void SendEvent(AnalyticsCustomEvent evt);
    public abstract void SendBusinessEvent(AnalyticsBusinessEvent evt);
    public abstract void TrackAdImpresions();
    public abstract void SendAdEvent(AnalyticsAdEvent evt);
}

/// <summary>The analytics facade: every send goes to each provider in order; nothing is sent before the start.</summary>
public class Analytics : Service<AnalyticsSettings>
{
    public const string LOG = "Analytics";

    internal List<AnalyticsProvider?> providers = new();

    /// <summary>
    /// Lets the static sends find the running service; null means not started, and sends are then
    /// dropped without being queued.
    /// </summary>
    private static Analytics? instance;

    /// <summary>
    /// Statics outlive a host, so the reset hook drops the old service and its providers.
    /// </summary>
    static Analytics() => EngineHost.RegisterReset(() => instance = null);

    public IReadOnlyList<AnalyticsProvider?> Providers => providers;

    protected override async Task DoInit()
    {
        Vosklogger.Info(LOG, "Initialize");
        // Building a new list keeps a repeated start from adding the same back ends twice.
        providers = new List<AnalyticsProvider?>();
        // Set before the awaits below, so an event sent while a provider is still starting already
        // goes to the listed providers.
        instance = this;
        if (settings.UseEngineAnalytics) providers.Add(new EngineAnalyticsProvider());
        if (settings.UseSdkAnalytics) providers.Add(new SdkAnalyticsProvider());
        foreach (var provider in providers)
            if (provider is not null) await provider.Init(settings);
    }

    /// <summary>
    /// The guard sits inside the loop, around a single provider: if the first one throws, a warning
    /// is logged and the second still gets the event.
    /// </summary>
    private static void Each(Action<AnalyticsProvider> send)
    {
        if (instance is null) return;
        foreach (var provider in instance.providers)
        {
            if (provider is null) continue;
            // A back end's fault must not reach the game code that reported the event.
            try { send(provider); }
            catch (Exception e)
            {
                Vosklogger.Warn(LOG, provider.ProviderName + " failed to take an event: " + e.Message);
            }
        }
    }

    public static void SendEvent(AnalyticsCustomEvent customEvent) => Each(p => p.SendEvent(customEvent));
    public static void SendBusinessEvent(AnalyticsBusinessEvent businessEvent) => Each(p => p.SendBusinessEvent(businessEvent));
    public static void SendAdEvent(AnalyticsAdEvent adEvent) => Each(p => p.SendAdEvent(adEvent));
    public static void TrackAdImpresions() => Each(p => p.TrackAdImpresions());

    /// <summary>
    /// Walks this instance's list directly instead of using the guarded loop, so a provider's
    /// exception would reach the caller.
    /// </summary>
    public void DeleteUserData()
    {
        Vosklogger.Info(LOG, "Deleting user data");
        foreach (var p in providers) p?.DeleteUserData();
    }

    public void OptOut()
    {
        Vosklogger.Info(LOG, "Opting out");
        foreach (var p in providers) p?.OptOut();
    }
}

/// <summary>The online-services core's analytics; only custom events are supported.</summary>
public class EngineAnalyticsProvider : AnalyticsProvider
{
    public const string LOG = "Engine Analytics";

    public override string ProviderName => LOG;

    public override async Task Init(AnalyticsSettings settings)
    {
        Vosklogger.Info(LOG, "Initialize");
        try
        {
            await PlatformSdks.OnlineServices.InitializeAsync(new OnlineServicesOptions { EnvironmentName = settings.Env });
        }
        catch (Exception e)
        {
            // Logged and not rethrown, so the service goes on to start the next provider.
            Vosklogger.Error(LOG, "Failed to initialize Engine Analytics: " + e.Message);
        }
    }

    public override void SendEvent(AnalyticsCustomEvent evt)
    {
        Vosklogger.Debug(LOG, "Send custom event " + evt.Name);
        PlatformSdks.OnlineServices.Analytics.CustomEvent(evt.Name, evt.Values);
    }

    public override void OptOut() => Vosklogger.Info(LOG, "Opting out");
    public override void DeleteUserData() => Vosklogger.Info(LOG, "Deleta user data");
    /// <summary>
    /// Event kinds without support only leave a debug line, which lets the facade send everything
    /// to each provider without asking what it can take.
    /// </summary>
    public override void SendBusinessEvent(AnalyticsBusinessEvent evt) => Vosklogger.Debug(LOG, "Business events in Engine Analytics not supported yet");
    public override void SendAdEvent(AnalyticsAdEvent evt) => Vosklogger.Debug(LOG, "Ad events in Engine Analytics not supported yet");
    public override void TrackAdImpresions() => Vosklogger.Debug(LOG, "Ad impressions tracking in Engine Analytics not supported yet");
}

/// <summary>The separate analytics SDK: business events, ad events and ad impressions.</summary>
public class SdkAnalyticsProvider : AnalyticsProvider
{
    public const string LOG = "Sdk Analytics";

    public override string ProviderName => "Analytics SDK";

    public override async Task Init(AnalyticsSettings settings)
    {
        if (settings.SdkAnalyticsTemplate is { } template)
        {
            var copy = SceneObject.Instantiate(template);
            copy.HideFlags = (HideFlags)52;
            // The copy must outlive the scene it was made in, since the start-up runs only once
            // per provider.
            copy.KeepAcrossSceneLoads();
        }
        await Wait.NextFrame();
        // On iPhone the start waits for the authorisation callback and goes ahead whatever the
        // answer. Init does not await that callback, so it can finish before the SDK has started.
        if (DevicePlatform.IsIPhone) PlatformSdks.Analytics.RequestTrackingAuthorization(_ => StartSdk());
        else StartSdk();
    }

    /// <summary>
    /// Can run from the callback, outside the awaited Init, so it has to catch its own exceptions.
    /// </summary>
    private static void StartSdk()
    {
        try { PlatformSdks.Analytics.Start(); }
        catch (Exception e) { Vosklogger.Error(LOG, "The analytics SDK failed to start: " + e.Message); }
    }

    public override void DeleteUserData() { }
    public override void OptOut() { }
    /// <summary>
    /// Custom events are dropped here; the engine provider is the one that forwards them.
    /// </summary>
    public override void SendEvent(AnalyticsCustomEvent evt) { }

    public override void SendBusinessEvent(AnalyticsBusinessEvent evt) =>
        PlatformSdks.Analytics.SendBusinessEvent(evt.currency, evt.amount, evt.itemType, evt.itemId, evt.cartType, evt.receipt);

    public override void TrackAdImpresions() => PlatformSdks.Analytics.SubscribeToImpressions(PlatformSdks.Ads);

    public override void SendAdEvent(AnalyticsAdEvent evt) =>
        PlatformSdks.Analytics.SendAdEvent(Action(evt.eventType), Type(evt.adType), evt.adNetwork, evt.placement);

    /// <summary>
    /// Matching by name keeps the two enums' numbers independent. FailedShow maps to FailedShow,
    /// and a number outside the enum, such as (EventType)9, becomes Undefined.
    /// </summary>
    internal static AnalyticsAdAction Action(AnalyticsAdEvent.EventType t) => t switch
    {
        AnalyticsAdEvent.EventType.Clicked => AnalyticsAdAction.Clicked,
        AnalyticsAdEvent.EventType.Show => AnalyticsAdAction.Show,
        AnalyticsAdEvent.EventType.FailedShow => AnalyticsAdAction.FailedShow,
        AnalyticsAdEvent.EventType.RewardReceived => AnalyticsAdAction.RewardReceived,
        AnalyticsAdEvent.EventType.Request => AnalyticsAdAction.Request,
        AnalyticsAdEvent.EventType.Loaded => AnalyticsAdAction.Loaded,
        _ => AnalyticsAdAction.Undefined,
    };

    /// <summary>
    /// The source enum has no Undefined member, so the last arm only catches numbers cast from
    /// outside its range, such as 3.
    /// </summary>
    internal static AnalyticsAdType Type(AnalyticsAdEvent.AdType t) => t switch
    {
        AnalyticsAdEvent.AdType.Interstitial => AnalyticsAdType.Interstitial,
        AnalyticsAdEvent.AdType.RewardedVideo => AnalyticsAdType.RewardedVideo,
        AnalyticsAdEvent.AdType.Banner => AnalyticsAdType.Banner,
        _ => AnalyticsAdType.Undefined,
    };
}
