using engine;
using voskador.core;

namespace voskador.modules.ads;

public static class AdsConstants
{
    public const string CREATE_ADS_PROVIDER_MENU_ROOT = "voskador/Ads Provider";
}

/// <summary>The game's ads set-up: SDK keys, mediated networks, loader timings and every placement.</summary>
public class AdsSettings : Settings
{
    public bool blockPluginsInitialization;
    public float waitForIinitializationTimeout = 1;
    public bool testIntegration;
    public string? iOSAppKey;
    public string? androidAppKey;
    [Polymorphic] public List<AdNetwork?> networks = new();
    public float loadTimeout = 10;
    public float restartLoadingShow = 1;
    public float restartLoadingError = 3;
    public List<AdUnit?> ads = new();
    public AdUnit.PlacementState editorAdsStatus = AdUnit.PlacementState.NonAvailable;
    public bool editorRewardedShowFail;
    public float editorAdDuration = 3;
    [NotSerialized] public SceneObject? editorFakeAd;

    /// <summary>Real seconds a rewarded ad closed without a reward waits for a late reward report before it ends with no reward.</summary>
    public float rewardedCloseGrace = 1;

    /// <summary>Real seconds after which a show the SDK never answers ends (rewarded: with no reward).</summary>
    public float showWatchdogTimeout = 120;

    public string AppKey => DevicePlatform.Current switch
    {
        DevicePlatformKind.IPhone => iOSAppKey ?? "",
        DevicePlatformKind.Android => androidAppKey ?? "",
        _ => "",
    };

    public IEnumerable<AdNetwork?> Networks
    {
        get { foreach (var n in networks) yield return n; }
    }

    /// <summary>Gives every placement the status chosen for fake shows.</summary>
    public void UpdateEditorAdsStatus()
    {
        foreach (var ad in ads)
            if (ad is not null) ad.Status = editorAdsStatus;
    }
}
