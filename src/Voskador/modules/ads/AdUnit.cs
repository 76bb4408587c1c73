/*
 * Models the game's ad placements as assets that other code can watch and show. Init subscribes a
 * placement to the service's state changes for its ad kind, and each change runs CheckStatus,
 * which merges that state with the SDK's cap for the placement's name into Status. Show runs the
 * same check again, then either plays a fake ad in the editor or hands over to AdsService. The
 * fake ad's label is filled from the placement it is bound to.
 */
using engine;
using engine.ui;
using voskador.core;

namespace voskador.modules.ads;

/// <summary>One place of the game where an ad may show: the service's state of its kind plus the SDK's cap for its name.</summary>
public abstract class AdUnit : ScriptableModel
{
    public enum PlacementState { NonAvailable = 0, Available = 1, Capped = 2 }

    public string placementId = "";

    public event Action<PlacementState>? OnStatusChange;

    /// <summary>
    /// Kept out of the saved asset, since it only describes the running session.
    /// </summary>
    [NonSerialized] private PlacementState status = PlacementState.NonAvailable;

    /// <summary>True where placements take their status from the settings and shows are faked (no SDK).</summary>
    public static bool IsEditor => editorOverride ?? Application.IsEditor;

    /// <summary>
    /// Null means that Application.IsEditor decides; true or false forces the answer until the
    /// registered reset clears it.
    /// </summary>
    internal static bool? editorOverride;

    static AdUnit() => EngineHost.RegisterReset(() => editorOverride = null);

    public string PlacementId => placementId;

    public PlacementState Status
    {
        get => status;
        // Stores the value before raising the event, so a handler that reads Status sees the new
        // one. Setting the same value again raises nothing.
        set
        {
            if (status == value) return;
            status = value;
            OnStatusChange?.Invoke(value);
        }
    }

    public bool IsAvailable => status == PlacementState.Available;

    protected AdsService service => Services.Get<AdsService>();

    protected AdsSettings settings => Settings.Get<AdsSettings>();

    public abstract void Init();

    public abstract void CheckStatus();

    protected override void OnEnable()
    {
        base.OnEnable();
        // Writes the field rather than the property, so enabling the asset raises no
        // OnStatusChange.
        status = PlacementState.NonAvailable;
    }

    /// <summary>
    /// In the editor the configured status wins, and neither state nor cap is looked at. Elsewhere
    /// the state comes first and the cap is asked for only when an ad is loaded: Loading or Showing
    /// gives NonAvailable even for a capped placement, while Available gives Capped or Available.
    /// </summary>
    private protected void Check(string kindText, string editorFormat, AdsService.AdUnitState state, Func<string, bool> isCapped)
    {
        if (IsEditor)
        {
            Status = settings.editorAdsStatus;
            Vosklogger.Info(AdsService.LOG, string.Format(System.Globalization.CultureInfo.InvariantCulture, editorFormat, placementId, Status));
            return;
        }
        if (state != AdsService.AdUnitState.Available)
        {
            Vosklogger.Info(AdsService.LOG, kindText + placementId + " status is now : UNAVAILABLE");
            Status = PlacementState.NonAvailable;
        }
        else if (isCapped(placementId))
        {
            Vosklogger.Info(AdsService.LOG, kindText + placementId + " status is now : CAPPED");
            Status = PlacementState.Capped;
        }
        else
        {
            Vosklogger.Info(AdsService.LOG, kindText + placementId + " status is now : AVAILABLE");
            Status = PlacementState.Available;
        }
    }

    // The fake show of placements where no SDK runs: a copy of the fake ad bound to this placement for a while.
    private protected async Task FakeShow()
    {
        var s = settings;
        SceneObject? copy = null;
        if (s.editorFakeAd is { } template)
        {
            copy = SceneObject.Instantiate(template);
            copy.SetModel(this, isRecursive: true);
        }
        // The finally block removes the copy even when the wait is cancelled or fails; without it
        // the fake ad would stay on screen.
        try { await Wait.UnscaledSeconds(s.editorAdDuration); }
        finally { if (copy is not null) SceneObject.Destroy(copy); }
    }
}

/// <summary>A rewarded-video placement.</summary>
public class RewardedAd : AdUnit
{
    public override void Init()
    {
        Vosklogger.Info(AdsService.LOG, "Initializing rewarded video " + placementId);
        Status = PlacementState.NonAvailable;
        // Each call adds one more subscription, so Init is meant to run once per service instance.
        service.onRewardedVideoStateChange += OnRewaredVideoStateChange;
    }

    /// <summary>
    /// Ignores the state it is given, because CheckStatus reads the current one from the service.
    /// </summary>
    private void OnRewaredVideoStateChange(AdsService.AdUnitState _) => CheckStatus();

    public override void CheckStatus()
    {
        var s = service;
        Check("rewarded video ", "Rewarded video {0}, editor response {1}", s.RewardedVideoState, s.IsRewardedPlacementCapped);
    }

    /// <summary>True when the reward was earned.</summary>
    public async Task<bool> Show()
    {
        Vosklogger.Info(AdsService.LOG, "Showing rewarded video " + placementId);
        // A cap can change without any state change of the service, so the stored status is
        // refreshed before it is trusted for the decision below.
        CheckStatus();
        if (Status != PlacementState.Available)
        {
            Vosklogger.Warn(AdsService.LOG, "Cancel rewarded video " + placementId + ", status is " + Status);
            return false;
        }
        if (IsEditor)
        {
            await FakeShow();
            // No SDK reports a reward here, so the setting decides the outcome:
            // editorRewardedShowFail set to true returns false.
            return !settings.editorRewardedShowFail;
        }
        return await service.ShowRewardedAd(placementId);
    }
}

/// <summary>An interstitial placement.</summary>
public class InterstitialAd : AdUnit
{
    public override void Init()
    {
        Vosklogger.Info(AdsService.LOG, "Initializing interstitial video " + placementId);
        Status = PlacementState.NonAvailable;
        service.onInterstitialStateChange += OnInterstitialStateChange;
    }

    private void OnInterstitialStateChange(AdsService.AdUnitState _) => CheckStatus();

    public override void CheckStatus()
    {
        var s = service;
        Check("Interstitial video ", "Interstitial video {0}, editor response {1}", s.InterstitialState, s.IsInterstitialPlacementCapped);
    }

    /// <summary>
    /// Returns no outcome: the task completes alike for a refused, failed or finished show, so
    /// callers that need to know must look at Status beforehand.
    /// </summary>
    public async Task Show()
    {
        Vosklogger.Info(AdsService.LOG, "Showing interstitial video " + placementId);
        CheckStatus();
        if (Status != PlacementState.Available)
        {
            Vosklogger.Warn(AdsService.LOG, "Cancel interstitial video " + placementId + ", status is " + Status);
            return;
        }
        if (IsEditor)
        {
            await FakeShow();
            return;
        }
        await service.ShowInterstitial(placementId);
    }
}

/// <summary>The label of the fake ad shown where no SDK runs.</summary>
public class EditorFakeAd : ModelBehaviour<AdUnit>
{
    public Text? text;

    protected override void OnModelSet()
    {
        // Leaves the label as it is when there is no text field or no placement to describe.
        if (text is null || Model is null) return;
        string kind = Model is RewardedAd ? "REWARDED AD" : Model is InterstitialAd ? "INTERSTITIAL AD" : "UNKNOWN AD TYPE";
        text.Value = "SHOWING " + kind + "\n " + Model.PlacementId;
    }
}
