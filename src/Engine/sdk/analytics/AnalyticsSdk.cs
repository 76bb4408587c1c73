namespace engine.sdk;

/// <summary>The analytics SDK's ad actions.</summary>
public enum AnalyticsAdAction { Undefined, Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

/// <summary>The analytics SDK's ad types.</summary>
public enum AnalyticsAdType { Undefined, Interstitial, RewardedVideo, Banner }

/// <summary>The system's answer to a tracking-authorisation request.</summary>
public enum TrackingAuthorizationStatus { NotDetermined, Restricted, Denied, Authorized }

/// <summary>The separate analytics SDK: start, business and ad events, and ad impressions taken from the ads SDK.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the SDK; throws when it cannot start.</summary>
    void Start();

    bool IsStarted { get; }

    /// <summary>Asks the system for tracking authorisation (iPhone only); the answer comes in a later frame.</summary>
    void RequestTrackingAuthorization(Action<TrackingAuthorizationStatus> answer);

    void SendBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt);

    void SendAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string network, string placement);

    /// <summary>Records the impression of every ad the ads SDK opens from now on.</summary>
    void SubscribeToImpressions(IAdsSdk ads);
}

/// <summary>
/// The desktop analytics SDK: every call is recorded and appended to "analytics_sdk.jsonl" in the data folder.
/// A start failure can be injected.
/// </summary>
public sealed class AnalyticsSdkStandIn : SdkStandIn, IAnalyticsSdk
{
    public const string JournalFileName = "analytics_sdk.jsonl";

    private readonly List<IAdsSdk> _subscribed = new();

    public AnalyticsSdkStandIn(SdkMode? mode = null) : base("Analytics SDK stand-in", mode, JournalFileName) { }

    /// <summary>When set, the next <see cref="Start"/> throws with this message.</summary>
    public string? StartFailure { get; set; }

    /// <summary>The answer to tracking-authorisation requests.</summary>
    public TrackingAuthorizationStatus TrackingAnswer { get; set; } = TrackingAuthorizationStatus.Authorized;

    public bool IsStarted { get; private set; }

    public int ImpressionCount { get; private set; }

    public void Start()
    {
        Record("Start");
        if (StartFailure is { } failure)
        {
            StartFailure = null;
            Record("StartFailed", failure, ("message", failure));
            throw new InvalidOperationException(failure);
        }
        if (IsStarted) return;
        IsStarted = true;
    }

    public void RequestTrackingAuthorization(Action<TrackingAuthorizationStatus> answer)
    {
        Record("RequestTrackingAuthorization");
        var status = TrackingAnswer;
        Post(() =>
        {
            Record("TrackingAuthorization", status.ToString(), ("status", status));
            answer(status);
        });
    }

    /// <summary>The last business event as sent, receipt included (the journal keeps only the receipt's digest).</summary>
    public (string Currency, int Amount, string ItemType, string ItemId, string CartType, string Receipt)? LastBusinessEvent { get; private set; }

    public void SendBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt)
    {
        LastBusinessEvent = (currency, amount, itemType, itemId, cartType, receipt);
        // A store receipt proves a purchase; the journal is a plain file, so it holds a digest instead.
        receipt ??= "";
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(receipt)));
        Record("BusinessEvent", currency + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + itemType + "/" + itemId,
            ("currency", currency), ("amount", amount), ("itemType", itemType), ("itemId", itemId), ("cartType", cartType),
            ("receiptSha256", digest), ("receiptLength", receipt.Length));
    }

    public void SendAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string network, string placement) =>
        Record("AdEvent", action + " " + type + " " + network + " " + placement,
            ("action", action), ("adType", type), ("network", network), ("placement", placement));

    public void SubscribeToImpressions(IAdsSdk ads)
    {
        Record("SubscribeToImpressions");
        if (_subscribed.Contains(ads)) return;
        _subscribed.Add(ads);
        ads.ImpressionReceived += OnImpression;
    }

    private void OnImpression(AdImpression impression)
    {
        ImpressionCount++;
        Record("Impression", impression.Placement, ("placement", impression.Placement), ("format", impression.Format),
            ("network", impression.Network), ("revenue", impression.Revenue));
    }

    public override void Dispose()
    {
        foreach (var ads in _subscribed) ads.ImpressionReceived -= OnImpression;
        _subscribed.Clear();
        base.Dispose();
    }
}
