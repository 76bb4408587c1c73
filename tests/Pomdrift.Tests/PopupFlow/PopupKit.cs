/*
 * Sets up a headless engine host for tests of the popup flow and gives them ways to act on it. The
 * constructor starts the host, listens to the log, creates a scene, installs scripted SDKs and
 * registers a settings database holding the ads settings. A test then calls StartAds if it needs a
 * loaded video, clicks or presses back frame by frame, and looks at View, Modal and Logged.
 * Dispose undoes the listener, the host and, unless told to keep it, the folder.
 */
using System.Numerics;
using System.Reflection;
using engine;
using engine.sdk;
using engine.ui;
using pomdrift.popupflow;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.analytics;

namespace pomdrift.tests.popupflow;

/// <summary>A headless host with the overlay, a scripted ads SDK and one rewarded placement, plus pointer and key helpers.</summary>
public sealed class PopupKit : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    public readonly AdsStandIn Sdk;
    public readonly AdsSettings Ads;
    public readonly RewardedAd Revive;
    private readonly Action<LogEntry> listener;

    public PopupKit(string? dataFolder = null, bool keepFolder = false, params Settings[] more)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        this.keepFolder = keepFolder;
        Backend = new HeadlessBackend(1f / 60f, 540, 960);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, QuietLog = true, DevelopmentBuild = true });
        // Logged takes the same lock, so a message arriving from another thread cannot change the
        // list while it is searched.
        listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += listener;
        SceneManager.CreateScene("Main");
        // Equal minimum and maximum load latencies make each load take the same time, so runs are
        // repeatable.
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
        // The lambda hands out the one database built above, so each lookup sees the same entries.
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
    }

    private readonly bool keepFolder;

    public PopupFlow Flow => Screens.Get<PopupFlow>();

    public PopupFlowController? View => Flow.View;

    /// <summary>Starts the ads service and waits for a loaded rewarded video.</summary>
    public void StartAds()
    {
        Host.RunUntilComplete(Services.InitAsync<AdsService>(), 200);
        Assert.True(Host.RunUntil(() => Revive.IsAvailable, 300));
    }

    public void Click(RectTransform target) => ClickAt(target.ScreenRect.Center);

    public void ClickAt(Vector2 at)
    {
        // Move, press and release each get a frame of their own; without a step between them the
        // host would never see the button held.
        Backend.SetPointer(at);
        Host.Step();
        Backend.SetButton(0, true);
        Host.Step();
        Backend.SetButton(0, false);
        Host.Step();
    }

    public void PressBack()
    {
        Backend.SetKey(Key.Escape, true);
        Host.Step();
        Backend.SetKey(Key.Escape, false);
        Host.Step();
    }

    /// <summary>
    /// Null while there is no view, no modal parent or no child under it; otherwise only the first
    /// child is examined.
    /// </summary>
    public ModalPopup? Modal => View?.modalParent is { } p && p.Transform.ChildCount > 0 ? p.Transform.GetChild(0).Object.GetComponent<ModalPopup>() : null;

    public bool Logged(string text)
    {
        lock (Logs) return Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // MessageLogged outlives this kit, so a listener left on it would keep the kit alive and
        // go on collecting later messages.
        Log.MessageLogged -= listener;
        Host.Dispose();
        if (!keepFolder) try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }

    /// <summary>An ads SDK that forwards to the stand-in but fails to show.</summary>
    public class ThrowingShowSdk : DispatchProxy
    {
        /// <summary>
        /// Set by Wrap after creation, because DispatchProxy builds the proxy through a
        /// parameterless constructor.
        /// </summary>
        public IAdsSdk? Inner;

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method!.Name == nameof(IAdsSdk.ShowRewarded)) throw new InvalidOperationException("the SDK crashed");
            // Reflection wraps what the inner SDK throws; unwrapping it lets callers catch the
            // same exception type as without the proxy.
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
