using System.Globalization;
using engine;
using pomdrift.missions;
using pomdrift.profile;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.localization;

namespace pomdrift.game.ui;

/// <summary>
/// The screen after a run: play again, home, the leaderboard, and up to two action buttons chosen each time from
/// the buttons designers configure (a big main one and a small secondary one beside it). An action either closes
/// the screen with a result, or pauses it, runs its own flow and resumes it with a new choice. In the first part
/// of the first run the screen offers nothing but Play.
/// </summary>
/// <remarks>
/// The game screen loads it with the other after-run screens, then after each run that reaches it:
/// <code>
/// var end = Screens.Get&lt;GameEndScreen&gt;();
/// await end.LoadAsync();                              // once per visit; binds the view, empties the forced list
/// var result = await end.ExecuteWithResult();         // Play: next game; Menu; Gatcha; FreeGatcha
/// ...
/// await end.UnloadAsync();                            // when the visit ends
/// </code>
/// The screen is the registry's one instance, so the last main button (never offered twice in a row) outlives a visit.
/// </remarks>
public class GameEndScreen : SceneBehaviourScreen<GameEndController, GameEndScreen.Result>
{
    public enum Result
    {
        Play = 0,
        Menu = 1,
        Gatcha = 2,
        FreeGatcha = 3,
    }

    public const string LOG = "GameEndScreen";

    /// <summary>The normal candidates for the main button.</summary>
    public List<GameEndButton> buttons = new();

    /// <summary>The main button chosen the previous time; never reset.</summary>
    [NonSerialized] public GameEndButton? lastButton;

    /// <summary>When not empty, the candidates of the next choice instead of <see cref="buttons"/>, used once; click actions fill it.</summary>
    [NonSerialized] public List<GameEndButton> forceButtons = new();

    [NonSerialized] private TaskCompletionSource<Result>? tcs;
    [NonSerialized] private BackButton.BackAction? backAction;
    [NonSerialized] private GameEndButton? mainButton;
    [NonSerialized] private GameEndButton? secondaryButton;

    public GameEndController? View => screenBehaviour;

    /// <summary>The main button of the current choice, or none.</summary>
    public GameEndButton? MainButton => mainButton;

    /// <summary>The secondary button of the current choice, or none.</summary>
    public GameEndButton? SecondaryButton => secondaryButton;

    private static FTUEStep Stage => ProfileService.Profile?.FTUEStage ?? FTUEStep.NotStarted;

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        forceButtons = new List<GameEndButton>();
        return Task.CompletedTask;
    }

    protected override async Task<Result> ExecuteTaskWithResult()
    {
        var view = screenBehaviour ?? throw new InvalidOperationException("the game-end scene has no " + nameof(GameEndController));
        if (Stage == FTUEStep.Over) PushBackAction();
        var completion = tcs = new TaskCompletionSource<Result>();
        try
        {
            // An earlier execution that an action closed while paused left the view inactive.
            view.Object.SetActive(true);
            SetupButtons();
            view.Show();
            var result = await completion.Task;
            if (view.IsAlive) view.Hide();
            return result;
        }
        finally
        {
            RemoveBackAction();
        }
    }

    protected override Task PauseTask()
    {
        RemoveBackAction();
        screenBehaviour?.Object.SetActive(false);
        return Task.CompletedTask;
    }

    protected override Task ResumeTask()
    {
        if (Stage == FTUEStep.Over) PushBackAction();
        SetupButtons();
        if (screenBehaviour is { } view)
        {
            view.Object.SetActive(true);
            view.Show();
        }
        return Task.CompletedTask;
    }

    /// <summary>Ends the current execution with a result; nothing when it has one already or none is running.</summary>
    public void Close(Result result) => tcs?.TrySetResult(result);

    /// <summary>
    /// After a click action failed: a paused screen resumes with a fresh choice; one that cannot resume closes to
    /// the menu, so the player is never left before an inactive screen.
    /// </summary>
    public async Task RecoverFromFailedAction()
    {
        if (State == ScreenState.Paused)
        {
            try
            {
                forceButtons = new List<GameEndButton>();
                await ResumeAsync();
            }
            catch (Exception e)
            {
                Vosklogger.Error(LOG, "The screen could not resume after a failed action: " + e.Message);
            }
        }
        bool usable = State == ScreenState.Executing && screenBehaviour is { IsAlive: true } view && view.Object.ActiveSelf;
        if (usable || tcs is not { Task.IsCompleted: false }) return;
        Vosklogger.Warn(LOG, "Closing to the menu after a failed action");
        Close(Result.Menu);
    }

    /// <summary>The choice of the main and the secondary button, handed to the view.</summary>
    public void SetupButtons()
    {
        var candidates = new List<GameEndButton>();
        if (forceButtons.Count == 0) candidates.AddRange(buttons);
        else
        {
            candidates.AddRange(forceButtons);
            forceButtons = new List<GameEndButton>();
        }
        if (lastButton is not null)
        {
            int last = candidates.FindIndex(b => ReferenceEquals(b, lastButton));
            if (last >= 0) candidates.RemoveAt(last);
        }
        var main = SelectFromList(candidates);
        lastButton = main;
        var sub = main is null ? null : SelectFromList(main.secondaryButtons);
        mainButton = main;
        secondaryButton = sub;
        screenBehaviour?.SetupButtons(main, sub);
    }

    /// <summary>
    /// One button of a list: among the available ones, those of the highest priority, and of those one drawn
    /// uniformly with the engine's random generator; none when no entry is available.
    /// </summary>
    public static GameEndButton? SelectFromList(List<GameEndButton>? list)
    {
        if (list is null) return null;
        bool debug = Vosklogger.IsDebug && Vosklogger.IsLabelEnabled(LOG, LogLevel.DEBUG);
        if (debug)
        {
            Vosklogger.Debug(LOG, "Select button from ");
            foreach (var b in list)
                if (b is not null) Vosklogger.Debug(LOG, string.Format(CultureInfo.InvariantCulture, "{0} : {1}", b.Name, b.IsAvailable));
        }
        var available = new List<GameEndButton>();
        foreach (var b in list)
            if (b is not null && b.IsAvailable) available.Add(b);
        // A stable sort: equal priorities keep their list order.
        var sorted = available.OrderByDescending(b => b.priority).ToList();
        GameEndButton? chosen = null;
        if (sorted.Count > 0)
        {
            int top = sorted[0].priority;
            var best = sorted.FindAll(b => b.priority == top);
            chosen = best[EngineRandom.Range(0, best.Count)];
        }
        if (debug) Vosklogger.Debug(LOG, "Selected button : " + (chosen?.Name ?? ""));
        return chosen;
    }

    private void PushBackAction()
    {
        RemoveBackAction();
        backAction = BackButton.Push(() => Close(Result.Menu));
    }

    private void RemoveBackAction()
    {
        BackButton.Remove(backAction);
        backAction = null;
    }

    /// <summary>Debug harness, never called by the game: the screen alone, its result written to the log.</summary>
    public static async Task TestPlay()
    {
        await Services.InitAsync<Localization>();
        await Services.InitAsync<AdsService>();
        await Services.InitAsync<ProfileService>();
        await Services.InitAsync<Missions>();
        var screen = Screens.Get<GameEndScreen>();
        await screen.LoadAsync();
        var result = await screen.ExecuteWithResult();
        await screen.UnloadAsync();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Result: {0}", result));
    }
}
