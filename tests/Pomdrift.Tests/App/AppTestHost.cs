using engine;
using engine.sdk;
using pomdrift.music;
using pomdrift.profile;
using pomdrift.standins;
using voskador.core;
using voskador.modules.regulation;
using voskador.modules.save;

namespace pomdrift.tests.App;

/// <summary>A headless host with the game's content and a fresh data folder; <see cref="Boot"/> starts the real program.</summary>
public sealed class AppTestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    private readonly Action<LogEntry> listener;

    public readonly NotificationsStandIn NotificationsSdk;
    public readonly AdsStandIn AdsSdk;

    /// <param name="storedStage">a profile saved at this first-run stage before the program starts; none for a fresh device</param>
    /// <param name="consentAnswered">the consent question was answered on an earlier start, as for a returning player</param>
    public AppTestHost(FTUEStep? storedStage = null, bool consentAnswered = true)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(1f / 60f);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, QuietLog = true, DevelopmentBuild = true });
        listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += listener;
        PomdriftContent.Register();
        // The phone SDKs answer from scripts: notifications allowed, every ad filled.
        NotificationsSdk = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = true }, SdkMode.Scripted);
        PlatformSdks.Notifications = NotificationsSdk;
        AdsSdk = new AdsStandIn(new AdsStandInOptions { FillRate = 1.0 }, SdkMode.Scripted);
        PlatformSdks.Ads = AdsSdk;
        if (consentAnswered)
        {
            var consent = Settings.Get<RegulationSettings>();
            Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, consent.gdprConsentVersion);
            Preferences.SetInt(Regulation.CPRA_CONSENT_KEY, consent.cpraConsentVersion);
            Preferences.Save();
        }
        if (storedStage is { } stage)
            Assert.True(Host.RunUntilComplete(Saver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)stage })));
    }

    private static EncryptedJsonFileSaver<ProfileSave> Saver => new() { Password = Settings.Get<ProfileSettings>().SavePassword };

    /// <summary>The profile's main save file.</summary>
    public static string SavePath => Saver.GetFilePath(ProfileService.SAVE_NAME, false);

    /// <summary>The first-run stage in the profile's save on disk, or none when there is no readable save.</summary>
    public FTUEStep? StoredStage()
    {
        var (ok, save) = Host.RunUntilComplete(Saver.Load(ProfileService.SAVE_NAME));
        return ok ? (FTUEStep)save.ftueStage : null;
    }

    /// <summary>The logger's lines so far, in order.</summary>
    public List<string> Lines => Logs.Select(l => l.Message).ToList();

    public IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public List<string> Journal => StandInJournal.Lines;

    /// <summary>Opens the first scene, whose launcher starts the application.</summary>
    public void Boot()
    {
        // The music's state as each menu or capsule-machine visit starts, in the journal beside the stand-ins' lines.
        foreach (var screen in new ScreenModel[] { Screens.Get<MainMenu>(), Screens.Get<Gatcha>() })
            screen.OnChangeState += (_, next) => { if (next == ScreenState.Executing) StandInJournal.Add("music " + Screens.Get<MusicScreen>().CurrentState); };
        SceneManager.Load(LauncherScene.NAME);
    }

    public void RunUntil(Func<bool> condition, float seconds = 60f, string? what = null) =>
        Assert.True(Host.RunUntil(condition, (int)(seconds * 60)), "timed out waiting for " + (what ?? "the condition"));

    /// <summary>Waits until the screen runs, then presses its button.</summary>
    public void Press<R>(ScreenModel<R> screen, string label)
    {
        RunUntil(() => screen.State == ScreenState.Executing, what: screen.Name + " to run");
        var view = StandInView(screen);
        var button = view.Find(label);
        Assert.NotNull(button);
        button.Press();
        RunUntil(() => screen.State == ScreenState.Unloaded, what: screen.Name + " to close");
    }

    public static StandInView StandInView(ScreenModel screen) => screen switch
    {
        MainMenu m => m.View!,
        GameScreen g => g.View!,
        Gatcha g => g.View!,
        _ => throw new ArgumentException("not a stand-in screen"),
    };

    public void Dispose()
    {
        Log.MessageLogged -= listener;
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
