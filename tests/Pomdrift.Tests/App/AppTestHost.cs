using System.Text;
using engine;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.tests.App;

/// <summary>A headless host with the game's content and a fresh data folder; <see cref="Boot"/> starts the real program.</summary>
public sealed class AppTestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly HeadlessBackend Backend;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    private readonly Action<LogEntry> listener;

    public AppTestHost(Profile.FTUEStep? storedStage = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        if (storedStage is { } stage)
            File.WriteAllText(Path.Combine(DataFolder, ProfileService.SAVE_FILE), "{\"FTUEStage\":" + (int)stage + "}", Encoding.UTF8);
        Backend = new HeadlessBackend(1f / 60f);
        Host = new EngineHost(Backend, new EngineOptions { DataFolder = DataFolder, QuietLog = true, DevelopmentBuild = true });
        listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += listener;
        PomdriftContent.Register();
    }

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
        Log.MessageLogged -= listener;
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
