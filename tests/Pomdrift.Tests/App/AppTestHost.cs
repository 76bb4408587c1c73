using engine;
using pomdrift.profile;
using pomdrift.standins;
using voskador.core;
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

    /// <param name="storedStage">a profile saved at this first-run stage before the program starts; none for a fresh device</param>
    public AppTestHost(FTUEStep? storedStage = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(1f / 60f);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, QuietLog = true, DevelopmentBuild = true });
        listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += listener;
        PomdriftContent.Register();
        consentAnswer = Host.AddHook(FramePhase.EndOfFrame, AnswerConsent, 0, "answer the consent question");
        if (storedStage is { } stage)
            Assert.True(Host.RunUntilComplete(Saver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)stage })));
    }

    private readonly IDisposable consentAnswer;

    /// <summary>Whether the host accepts the start-up consent question as soon as it shows (a player pressing OK).</summary>
    public bool AcceptConsent { get; set; } = true;

    private void AnswerConsent()
    {
        if (!AcceptConsent || Screens.Get<pomdrift.popupflow.PopupFlow>().View is not { } view) return;
        if (view.modalParent is { } parent && parent.Transform.ChildCount > 0
            && parent.Transform.GetChild(0).Object.GetComponent<pomdrift.popupflow.ModalPopup>() is { modalOk: { } ok } modal
            && modal.Object.ActiveInHierarchy)
            ok.Press();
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
    public void Boot() => SceneManager.Load(LauncherScene.NAME);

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
        consentAnswer.Dispose();
        Log.MessageLogged -= listener;
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
