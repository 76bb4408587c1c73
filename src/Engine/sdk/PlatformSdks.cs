namespace engine.sdk;

/// <summary>
/// Where the framework finds the phone SDKs. Each one is the desktop stand-in, made on first use for the running
/// host; a test or the start-up code can set its own (a scripted stand-in) before first use. All are dropped
/// (and disposed) when a host starts or stops.
/// </summary>
public static class PlatformSdks
{
    private static IAdsSdk? _ads;
    private static IAnalyticsSdk? _analytics;
    private static IOnlineServices? _online;
    private static INotificationsSdk? _notifications;
    private static IReviewSdk? _review;
    private static IVibrationSdk? _vibration;

    static PlatformSdks() => EngineHost.RegisterReset(Reset);

    public static IAdsSdk Ads { get => _ads ??= new AdsStandIn(); set => _ads = value; }
    public static IAnalyticsSdk Analytics { get => _analytics ??= new AnalyticsSdkStandIn(); set => _analytics = value; }
    public static IOnlineServices OnlineServices { get => _online ??= new OnlineServicesStandIn(); set => _online = value; }
    public static INotificationsSdk Notifications { get => _notifications ??= new NotificationsStandIn(); set => _notifications = value; }
    public static IReviewSdk Review { get => _review ??= new ReviewStandIn(); set => _review = value; }
    public static IVibrationSdk Vibration { get => _vibration ??= new VibrationStandIn(); set => _vibration = value; }

    private static void Reset()
    {
        foreach (var sdk in new object?[] { _ads, _analytics, _online, _notifications, _review, _vibration })
        {
            if (sdk is not IDisposable d) continue;
            try { d.Dispose(); } catch (Exception e) { Log.Exception(e); }
        }
        _ads = null;
        _analytics = null; _online = null; _notifications = null; _review = null; _vibration = null;
    }
}
