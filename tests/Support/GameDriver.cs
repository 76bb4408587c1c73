using System.Globalization;
using System.Net;
using System.Net.Sockets;
using engine;
using engine.sdk;
using engine.tests;
using pomdrift.profile;
using voskador.core;
using voskador.modules.internet;
using voskador.modules.notifications;
using voskador.modules.regulation;
using voskador.modules.save;

namespace pomdrift.testing;

/// <summary>
/// The game test driver: the real program over the game's content on a fresh data folder, headless (fast, the
/// normal case) or in a window (for pictures), set up as a device at a first-run stage and a consent state, and
/// played like a player plays it: wait for a screen, click buttons by their label through the pointer, drag,
/// read the texts on screen, step frames and physics steps. The device is offline, speaks English, lives in UTC
/// with a clock that starts at <see cref="DefaultNow"/> and runs on with the frames, and its phone SDKs answer from
/// scripts, unless told otherwise. Shared by the game's tests and the benchmarks.
/// </summary>
public sealed class GameDriver : TestHost
{
    /// <summary>The device clock's start unless told otherwise: an ordinary Wednesday morning, no rainbow day.</summary>
    public static readonly DateTime DefaultNow = new(2027, 3, 10, 10, 0, 0);

    /// <param name="stage">a profile saved at this first-run stage before the program starts; none for a fresh device</param>
    /// <param name="consentAnswered">the consent question was answered on an earlier start, as for a returning player</param>
    /// <param name="notificationsAsked">the notification permission was asked on an earlier start</param>
    /// <param name="window">a real window (under a display or xvfb-run -a) instead of the headless backend</param>
    /// <param name="scriptedSdks">the phone SDKs answer from scripts (notifications allowed, every ad filled); false keeps the stand-ins' own prompts</param>
    /// <param name="developmentBuild">false runs as a release build (its logging levels, no debug overlay)</param>
    /// <param name="frameTime">the frame's length in seconds (the test host's default unless told: 1/60 s headless, 1/30 s in a window)</param>
    /// <param name="localNow">the device clock (local time, in UTC) when the program starts; it runs on with the frames' unscaled time</param>
    /// <param name="calendarClaimed">with a stage: the reward calendar's prize of that day was claimed on an earlier start, so the menu opens without it</param>
    /// <param name="clock">the device clock (UTC), asked at every look, in place of the one that starts at <paramref name="localNow"/> and runs on with the frames</param>
    /// <param name="timeZone">the device's time zone; UTC unless told</param>
    /// <param name="ads">the scripted ads SDK's script (its latencies, fill rate, show length); every ad filled at once unless told</param>
    /// <param name="services">services started one after another at the end of the set-up, for screens tried on their own without the program's start-up</param>
    /// <param name="scene">a scene created first, for screens loaded beside it without the program's own</param>
    public GameDriver(FTUEStep? stage = null, bool consentAnswered = true, bool notificationsAsked = false, bool window = false,
        int width = 540, int height = 960, bool scriptedSdks = true, string language = "en-US", string? dataFolder = null,
        bool developmentBuild = true, float? frameTime = null, DateTime? localNow = null, bool calendarClaimed = true,
        Func<DateTime>? clock = null, TimeZoneInfo? timeZone = null, AdsStandInOptions? ads = null, IEnumerable<Func<Task>>? services = null, string? scene = null)
        : base(frameTime: frameTime, firstScene: scene, dataFolder: dataFolder, developmentBuild: developmentBuild, width: width, height: height, window: window, title: "Pomdrift")
    {
        DeleteDataFolder = dataFolder is null;
        DeviceInfo.Language = CultureInfo.GetCultureInfo(language);
        DeviceInfo.TimeZone = timeZone ?? TimeZoneInfo.Utc;
        if (clock is not null) DeviceInfo.UtcClock = clock;
        else SetClock(localNow ?? DefaultNow);
        InternetService.Network = new OfflineNetwork();
        // The driver reads what the screens show from their objects, never from the 2D list: headless, nothing is drawn.
        engine.ui.UiSystem.DrawWithoutWindow = false;
        engine.Renderer.CullWithoutWindow = false;
        PomdriftContent.Register();
        if (scriptedSdks)
        {
            PlatformSdks.Notifications = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = true }, SdkMode.Scripted);
            PlatformSdks.Ads = Ads = new AdsStandIn(ads ?? new AdsStandInOptions { FillRate = 1.0 }, SdkMode.Scripted);
        }
        if (consentAnswered)
        {
            var consent = Settings.Get<RegulationSettings>();
            Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, consent.gdprConsentVersion);
            Preferences.SetInt(Regulation.CPRA_CONSENT_KEY, consent.cpraConsentVersion);
        }
        if (notificationsAsked) Preferences.SetInt(Notifications.NOTIFICATION_ASKED_KEY, 1);
        Preferences.Save();
        var save = new ProfileSave { ftueStage = (int)(stage ?? 0), lastRewardCalendar = calendarClaimed ? DeviceInfo.UtcNow.Ticks : 0 };
        if (stage is { } s && !Run(Saver.Save(ProfileService.SAVE_NAME, save)))
            throw new DriverException("the profile at stage " + s + " could not be saved before the start");
        if (services is not null)
            foreach (var start in services) Run(start());
    }

    /// <summary>The scripted ads SDK, unless the SDKs keep their own prompts.</summary>
    public AdsStandIn? Ads { get; }

    /// <summary>Starts a service (and what it needs) and waits until it has started.</summary>
    public void Start<S>(int frames = DefaultFrames) where S : Service, new() => Run(Services.InitAsync<S>(), frames);

    /// <summary>Sets the device clock to this local time (UTC); from there it runs on with the frames' unscaled time.</summary>
    public void SetClock(DateTime localNow)
    {
        var start = DateTime.SpecifyKind(localNow, DateTimeKind.Utc);
        double at = Time.UnscaledTime;
        DeviceInfo.UtcClock = () => start.AddSeconds(Time.UnscaledTime - at);
    }

    /// <summary>Opens the first scene, whose launcher starts the application.</summary>
    public void Boot() => SceneManager.Load(LauncherScene.NAME);

    /// <summary>The running application, once booted.</summary>
    public PomdriftApplication? App => AppLauncher.App;

    /// <summary>Waits until a screen of the type runs (is executing) and returns it; fails naming it and what is showing.</summary>
    public S WaitFor<S>(int frames = DefaultFrames) where S : ScreenModel
    {
        S? found = null;
        if (!Host.RunUntil(() => (found = Running<S>()) is not null, frames))
            throw new DriverException($"timed out after {frames} frames waiting for {typeof(S).Name} to run; {Describe()}");
        return found!;
    }

    /// <summary>The running screen of the type, or null.</summary>
    public static S? Running<S>() where S : ScreenModel
    {
        foreach (var screen in Screens.Instances)
            if (screen is S s && s.State == ScreenState.Executing) return s;
        return null;
    }

    /// <summary>What a test chose to note of the flow as it went (screens started, states seen), in order.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>The first-run stage in the profile's save on disk, or none when there is no readable save.</summary>
    public FTUEStep? StoredStage()
    {
        var (ok, save) = Run(Saver.Load(ProfileService.SAVE_NAME));
        return ok ? (FTUEStep)save.ftueStage : null;
    }

    /// <summary>The profile's main save file.</summary>
    public static string SavePath => Saver.GetFilePath(ProfileService.SAVE_NAME, false);

    private static EncryptedJsonFileSaver<ProfileSave> Saver => new() { Password = Settings.Get<ProfileSettings>().SavePassword };

    /// <summary>The screens that are loaded or running, then the buttons and texts on screen.</summary>
    public override string Describe()
    {
        var screens = new List<string>();
        foreach (var screen in Screens.Instances)
            if (screen.State != ScreenState.Unloaded) screens.Add(screen.GetType().Name + " " + screen.State);
        return "screens: [" + string.Join(", ", screens) + "]; " + base.Describe();
    }

    /// <summary>A machine without network: every request fails at once, so that no test leaves the machine.</summary>
    public sealed class OfflineNetwork : INetwork
    {
        public bool IsNetworkAvailable => false;
        public Task<bool> Ping(string address, int timeoutMs) => Task.FromResult(false);
        public Task<IPAddress[]> ResolveIPv4(string host, int timeoutMs) => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.NetworkUnreachable));
        public Task<int> UdpExchange(IPEndPoint endpoint, byte[] buffer, int timeoutMs) => Task.FromException<int>(new SocketException((int)SocketError.NetworkUnreachable));
        public Task<string?> HeadDate(string url, int timeoutMs) => Task.FromException<string?>(new HttpRequestException("no network"));
    }
}
