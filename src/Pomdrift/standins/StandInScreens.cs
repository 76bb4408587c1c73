// STAND-INS for the screens of later issues: the main menu (the menus and meta-game issue), the game screen
// (the falling-game issue) and the capsule machine (the after-run screens and reward machines issue). Each shows
// its name and one button per result; the issue that builds the real screen deletes its stand-in here and its
// scene in StandInScenes.
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.music;
using voskador.core;

namespace pomdrift.standins;

/// <summary>What the stand-in screens were asked to do, in order; tests read it.</summary>
public static class StandInJournal
{
    public static readonly List<string> Lines = new();

    /// <summary>
    /// Runs before the first use of Lines or Add, so the reset is registered before a line can be
    /// written. Clearing keeps the same list object, and a reader that holds it sees it emptied.
    /// </summary>
    static StandInJournal() => EngineHost.RegisterReset(Lines.Clear);

    public static void Add(string line)
    {
        Lines.Add(line);
        Vosklogger.Info(StandInService.TAG, line);
    }
}

/// <summary>The view of a stand-in screen: a title and one button per result; ends with the pressed button's result.</summary>
public class StandInView : ModelBehaviour<ScreenModel>
{
    /// <summary>
    /// Filled by the scene's Build in button order, top to bottom.
    /// </summary>
    public readonly List<(string label, int result, Button button)> choices = new();
    public Text? subtitle;

    /// <summary>
    /// Null until the first wait; each wait puts a new source here, and only the latest one can be
    /// completed by Choose.
    /// </summary>
    [NonSerialized] private TaskCompletionSource<int>? choice;

    /// <summary>
    /// The match is exact and case-sensitive. With duplicate labels the upper button wins, and an
    /// unknown label gives null.
    /// </summary>
    public Button? Find(string label)
    {
        foreach (var c in choices) if (c.label == label) return c.button;
        return null;
    }

    /// <summary>
    /// Must be called before a press can count: a press made earlier is not remembered. Let one
    /// wait end before starting another, because a new call replaces the source that Choose
    /// completes.
    /// </summary>
    public Task<int> WaitForChoice()
    {
        choice = new TaskCompletionSource<int>();
        return choice.Task;
    }

    /// <summary>
    /// The first press decides; later presses find the task already ended and change nothing.
    /// Without a wait the press is dropped.
    /// </summary>
    public void Choose(int result) => choice?.TrySetResult(result);

    /// <summary>The scene's view bound to its screen; a scene without one fails the load by name.</summary>
    public static StandInView Bind(StandInView? view, ScreenModel screen, SceneStruct scene)
    {
        if (view is null) throw new InvalidOperationException($"the scene \"{scene.sceneName}\" of {screen.DisplayName} has no {nameof(StandInView)}");
        view.SetModel(screen);
        return view;
    }

    /// <summary>
    /// Cancels a wait still open when the view goes, so the screen awaiting it ends with a
    /// cancellation instead of hanging. After a choice this has no effect.
    /// </summary>
    protected override void OnDestroyed() => choice?.TrySetCanceled();
}

public class MainMenu : SceneBehaviourScreen<StandInView, MainMenu.Result>
{
    /// <summary>
    /// The numbers must equal those given to the MENU buttons in StandInScenes.Register, since the
    /// pressed number is cast without a check.
    /// </summary>
    public enum Result { Play = 0, Gatcha = 1, FreeGatcha = 2, Quit = 3 }

    /// <summary>
    /// Set it before loading: PostLoad picks the subtitle from it once, and a later change shows
    /// only in the journal line.
    /// </summary>
    public bool openOnGallery;

    public StandInView? View => screenBehaviour;

    protected override Task PostLoad()
    {
        var view = StandInView.Bind(screenBehaviour, this, scene);
        if (view.subtitle is { } s) s.Value = openOnGallery ? "Opened on the skin gallery" : "Main menu";
        return Task.CompletedTask;
    }

    protected override async Task<Result> ExecuteTaskWithResult()
    {
        StandInJournal.Add("menu gallery=" + openOnGallery);
        // The back key leaves the game from the menu, as the quit button does.
        BackButton.Push(() => screenBehaviour?.Choose((int)Result.Quit));
        // The finally also runs when the wait is cancelled, so the back handler never outlasts
        // this menu's turn.
        try { return (Result)await screenBehaviour!.WaitForChoice(); }
        finally { BackButton.Pop(); }
    }
}

public class GameScreen : SceneBehaviourScreen<StandInView, GameScreen.LeaveGameDirection>
{
    /// <summary>
    /// Numbered like the GAME buttons, whose pressed number is cast to this type.
    /// </summary>
    public enum LeaveGameDirection { Menu = 0, Gatcha = 1, FreeGatcha = 2 }

    /// <summary>Seconds of game time after which an untouched game goes back to the menu.</summary>
    public float idleDuration = 4f;

    public StandInView? View => screenBehaviour;

    protected override Task PostLoad()
    {
        StandInView.Bind(screenBehaviour, this, scene);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Races the first button press against the idle timer; the timer winning gives Menu, the same
    /// result as the "Menu" button.
    /// </summary>
    protected override async Task<LeaveGameDirection> ExecuteTaskWithResult()
    {
        StandInJournal.Add("game");
        Screens.Get<MusicScreen>().SetGameState();
        var view = screenBehaviour!;
        var pressed = view.WaitForChoice();
        using var idle = new CancellationTokenSource();
        var timeout = Wait.Seconds(idleDuration, idle.Token);
        var first = await Task.WhenAny(pressed, timeout);
        // Stops the timer when a button won the race, so it does not run on after the screen has
        // ended.
        idle.Cancel();
        // WhenAny itself does not throw. Awaiting the finished press reads its number, or rethrows
        // the cancellation if the view was destroyed during the wait.
        return first == pressed ? (LeaveGameDirection)await pressed : LeaveGameDirection.Menu;
    }
}

/// <summary>
/// Numbered like the GATCHA buttons; "Fail the draw" gives 3, which is how Error is reached.
/// </summary>
public enum GatchaResult { Play = 0, OpenGallery = 1, OpenMainMenu = 2, Error = 3 }

public class Gatcha : SceneBehaviourScreen<StandInView, GatchaResult>
{
    [NonSerialized] private bool isFTUE;
    [NonSerialized] private bool isFree;

    public StandInView? View => screenBehaviour;

    /// <summary>
    /// Call it before the load, because PostLoad chooses the subtitle from these flags.
    /// </summary>
    public void PreloadSetup(bool isFTUE, bool isFree)
    {
        this.isFTUE = isFTUE;
        this.isFree = isFree;
    }

    protected override Task PostLoad()
    {
        var view = StandInView.Bind(screenBehaviour, this, scene);
        // isFTUE is tested first, so with both flags true the subtitle is "Your first capsule!"
        // and isFree shows only in the journal.
        if (view.subtitle is { } s) s.Value = isFTUE ? "Your first capsule!" : isFree ? "Free draw" : "Draw for gold";
        return Task.CompletedTask;
    }

    protected override async Task<GatchaResult> ExecuteTaskWithResult()
    {
        StandInJournal.Add("gatcha ftue=" + isFTUE + " free=" + isFree);
        return (GatchaResult)await screenBehaviour!.WaitForChoice();
    }

    /// <summary>
    /// Clears the flags so that they do not leak into the next load: without a new PreloadSetup the
    /// subtitle is then "Draw for gold".
    /// </summary>
    protected override Task PostUnload()
    {
        isFTUE = false;
        isFree = false;
        return Task.CompletedTask;
    }
}

/// <summary>The stand-in screens' scenes.</summary>
public static class StandInScenes
{
    public const string MENU = "MainMenu";
    public const string GAME = "Game";
    public const string GATCHA = "Gatcha";

    /// <summary>
    /// Ties each scene name to a function that builds it; nothing is built until that function is
    /// invoked. The number beside each label is the contract with the screen's enum: in MENU,
    /// "Capsule" sends 1, which MainMenu returns as Result.Gatcha. Change both sides together.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(MENU, s => Build("Pomdrift", new Color(0.98f, 0.55f, 0.62f), new Color(0.55f, 0.35f, 0.85f), PomletArt.Face.Happy,
            ("Play", 0), ("Capsule", 1), ("Free capsule", 2), ("Quit", 3)));
        SceneManager.Register(GAME, s => Build("Game", new Color(0.25f, 0.55f, 0.95f), new Color(0.1f, 0.12f, 0.35f), PomletArt.Face.Surprised,
            ("Menu", 0), ("Capsule", 1), ("Free capsule", 2)));
        SceneManager.Register(GATCHA, s => Build("Capsule machine", new Color(1f, 0.78f, 0.35f), new Color(0.9f, 0.4f, 0.45f), PomletArt.Face.Grin,
            ("Play", 0), ("Gallery", 1), ("Menu", 2), ("Fail the draw", 3)));
    }

    private static void Build(string title, Color top, Color bottom, PomletArt.Face face, params (string label, int result)[] buttons)
    {
        var canvas = Ui.Canvas(title + " Canvas", 100);
        var root = canvas.Object;
        Ui.Picture(Ui.Stretch(root, "Backdrop"), PomletArt.Backdrop(top, bottom), Color.White);
        var view = root.AddComponent<StandInView>();

        var hero = Ui.Box(root, "Pomlet", new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(360f, 360f));
        Ui.Picture(hero, PomletArt.Blob(PomletArt.Pink, face), Color.White);
        var heading = Ui.Box(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(1000f, 180f));
        var text = Ui.Label(heading, title, 130f, Ui.Cream);
        text.Outline = true;
        text.OutlineColor = new Color(0.35f, 0.15f, 0.4f);
        text.OutlineWidth = 5f;
        var sub = Ui.Box(root, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -760f), new Vector2(1000f, 80f));
        // Left empty here; the menu and capsule screens fill it in PostLoad, while GameScreen
        // leaves it blank.
        view.subtitle = Ui.Label(sub, "", 52f, Color.White);

        var colors = new[] { new Color(0.3f, 0.78f, 0.45f), new Color(0.98f, 0.62f, 0.2f), new Color(0.35f, 0.6f, 1f), new Color(0.85f, 0.3f, 0.4f) };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, result) = buttons[i];
            // Each button sits 190 below the last, so the fourth is at -160 - 3 * 190 = -730. The
            // modulo lets a fifth button reuse the first colour rather than run past the array.
            var button = Ui.Button(root, label, label, new Vector2(0.5f, 0.5f), new Vector2(0f, -160f - i * 190f), new Vector2(640f, 150f), colors[i % colors.Length]);
            button.OnClick.AddListener(() => view.Choose(result));
            // Recorded so that StandInView.Find can return the button by its label.
            view.choices.Add((label, result, button));
        }
        var note = Ui.Box(root, "Note", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 60f));
        Ui.Label(note, "placeholder screen", 36f, new Color(1f, 1f, 1f, 0.6f));
    }
}
