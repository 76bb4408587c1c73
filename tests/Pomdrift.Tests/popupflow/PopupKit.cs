/*
 * Builds the headless setup for popup tests: scripted ads and analytics SDKs, one rewarded
 * placement and a settings database, all put in place by the constructor. A test then calls
 * StartAds if it needs a loaded video, drives the flow, and reads the open overlay through View
 * and Modal. A nested proxy makes showing a rewarded video fail while other SDK calls still reach
 * the wrapped SDK.
 */
using System.Reflection;
using engine;
using engine.sdk;
using engine.ui;
using pomdrift.popupflow;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.analytics;

namespace pomdrift.tests.popupflow;

/// <summary>A headless host with the overlay registered as the game registers it, a scripted ads SDK and one rewarded placement.</summary>
public sealed class PopupKit : TestHost
{
    public readonly AdsStandIn Sdk;
    public readonly AdsSettings Ads;
    public readonly RewardedAd Revive;

    public PopupKit(string? dataFolder = null, bool keepFolder = false, params Settings[] more) : base(dataFolder: dataFolder)
    {
        // Two kits given the same folder act as two starts of the game, so the first must keep the
        // folder for the second to read.
        DeleteDataFolder = !keepFolder;
        PomdriftContent.Register(PopupFlowFeature.Feature);
        Sdk = new AdsStandIn(new AdsStandInOptions { InitLatency = 0.1, LoadLatencyMin = 0.3, LoadLatencyMax = 0.3, ScriptedShowDuration = 0.5 }, SdkMode.Scripted);
        PlatformSdks.Ads = Sdk;
        PlatformSdks.Analytics = new AnalyticsSdkStandIn(SdkMode.Scripted);
        Ads = DataAsset.Create<AdsSettings>();
        Revive = DataAsset.Create<RewardedAd>("ReviveAd");
        Revive.placementId = "revive";
        Ads.ads.Add(Revive);
        var db = DataAsset.Create<SettingsDatabase>();
        db.entries.Add(Ads);
        db.entries.AddRange(more);
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
    }

    public PopupFlow Flow => Screens.Get<PopupFlow>();

    public PopupFlowController? View => Flow.View;

    /// <summary>Starts the ads service and waits for a loaded rewarded video.</summary>
    public void StartAds()
    {
        Run(Services.InitAsync<AdsService>(), 200);
        // A finished service start does not mean a video is ready, because the scripted load takes
        // 0.3 of its own.
        RunUntil(() => Revive.IsAvailable, "a loaded rewarded video", 300);
    }

    public void PressBack() => Tap(Key.Escape);

    /// <summary>
    /// Null while there is no view, no modal parent or no child under it; only the first child is
    /// looked at.
    /// </summary>
    public ModalPopup? Modal => View?.modalParent is { } p && p.Transform.ChildCount > 0 ? p.Transform.GetChild(0).Object.GetComponent<ModalPopup>() : null;

    /// <summary>An ads SDK that forwards to the stand-in but fails to show.</summary>
    public class ThrowingShowSdk : DispatchProxy
    {
        public IAdsSdk? Inner;

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method!.Name == nameof(IAdsSdk.ShowRewarded)) throw new InvalidOperationException("the SDK crashed");
            // Reflection wraps whatever the inner SDK throws, so the inner exception is rethrown
            // and callers can catch its real type.
            try { return method.Invoke(Inner, args); }
            catch (TargetInvocationException e) { throw e.InnerException!; }
        }

        public static IAdsSdk Wrap(IAdsSdk inner)
        {
            var proxy = Create<IAdsSdk, ThrowingShowSdk>();
            ((ThrowingShowSdk)(object)proxy).Inner = inner;
            return proxy;
        }
    }
}
