namespace engine.sdk;

/// <summary>What an ad was served by: the network's name, the ad kind and, for shows, the placement.</summary>
public sealed record AdInfo(string Network, AdFormat Format, string? Placement = null);

public enum AdFormat { Rewarded, Interstitial }

/// <summary>An SDK error: a code and a printable text.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => Message;
}

/// <summary>The placement a reward was earned for, with the reward it grants.</summary>
public sealed record AdPlacement(string Name, string RewardName = "reward", int RewardAmount = 1);

/// <summary>What one shown ad earned, reported to impression subscribers when the ad opens.</summary>
public sealed record AdImpression(string Placement, AdFormat Format, string Network, double Revenue);

/// <summary>
/// The ads-mediation SDK. Set-up calls are taken at once; every answer arrives through the events,
/// on the main thread and in a later frame than the call that caused it.
/// </summary>
public interface IAdsSdk
{
    // set-up
    void SetMetadata(string key, string value);
    void SetConsent(bool consent);
    /// <summary>Asks the SDK to pause the game while an ad shows (used on the iPhone platform only).</summary>
    void SetPauseGameWhileShowing(bool pause);
    void SetTrackNetworkState(bool track);
    /// <summary>True: rewarded videos load only when asked.</summary>
    void SetManualRewardedLoading(bool manual);
    void ValidateIntegration();

    // start-up and diagnostics
    void Init(string appKey);
    bool IsInitialized { get; }
    void OpenTestSuite();

    // rewarded
    void LoadRewarded();
    bool IsRewardedAvailable();
    bool IsRewardedPlacementCapped(string placement);
    void ShowRewarded(string placement);

    // interstitial
    void LoadInterstitial();
    bool IsInterstitialReady();
    bool IsInterstitialPlacementCapped(string placement);
    void ShowInterstitial(string placement);

    event Action? InitCompleted;

    event Action<AdInfo>? RewardedReady;
    event Action<AdError>? RewardedLoadFailed;
    event Action<AdInfo>? RewardedOpened;
    event Action<AdInfo>? RewardedClosed;
    event Action<AdError, AdInfo>? RewardedShowFailed;
    event Action<AdPlacement, AdInfo>? RewardedEarned;

    event Action<AdInfo>? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action<AdInfo>? InterstitialOpened;
    event Action<AdInfo>? InterstitialClicked;
    event Action<AdInfo>? InterstitialShowSucceeded;
    event Action<AdError, AdInfo>? InterstitialShowFailed;
    event Action<AdInfo>? InterstitialClosed;

    /// <summary>Raised with the impression of each ad when it opens.</summary>
    event Action<AdImpression>? ImpressionReceived;
}
