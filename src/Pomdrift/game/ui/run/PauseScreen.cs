using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The pause button of an endless run and the pause panel behind it. A tap on the button only records the
/// request (<see cref="PauseRequested"/>); the game screen serves it at its next physics step, blocks the game
/// time and runs this screen, whose result says whether play resumes, restarts or leaves for the menu.
/// </summary>
public class PauseScreen : SceneBehaviourScreen<PauseScreenController, PauseScreen.Result>
{
    public const string TAG = "Pause";

    public enum Result { Resume = 0, Restart = 1, BackToMenu = 2 }

    /// <summary>Raised by a tap on the pause button, after <see cref="PauseRequested"/> is set.</summary>
    public event Action? OnRequestPause;

    [NonSerialized] private bool pauseRequested;

    /// <summary>True from a tap on the pause button until the next run of the panel.</summary>
    public bool PauseRequested
    {
        get => pauseRequested;
        set => pauseRequested = value;
    }

    public PauseScreenController? View => screenBehaviour;

    /// <summary>Pops the pause button in, once the first-run stage is over; before that the run has no pause.</summary>
    public void ShowPauseButton()
    {
        if (profile.ProfileService.Profile is not { } p || p.FTUEStage <= profile.FTUEStep.FirstGatchaAvailable) return;
        screenBehaviour?.ShowPauseButton();
    }

    public void HidePauseButton() => screenBehaviour?.HidePauseButton();

    public void RequestPause()
    {
        pauseRequested = true;
        OnRequestPause?.Invoke();
    }

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    // Taken down while open (its run ended): the panel closes as if resumed.
    protected override Task CancelTask()
    {
        screenBehaviour?.Resume();
        return Task.CompletedTask;
    }

    protected override async Task<Result> ExecuteTaskWithResult()
    {
        pauseRequested = false;
        var view = screenBehaviour ?? throw new InvalidOperationException("the pause screen's scene has no view");
        return await view.Execute();
    }

    /// <summary>Debug routine: the button, a pause, the panel's answer in the log.</summary>
    public static async Task Test()
    {
        var screen = Screens.Get<PauseScreen>();
        await screen.LoadAsync();
        screen.ShowPauseButton();
        var requested = new TaskCompletionSource();
        void OnRequest() => requested.TrySetResult();
        screen.OnRequestPause += OnRequest;
        await requested.Task;
        screen.OnRequestPause -= OnRequest;
        var result = await screen.ExecuteWithResult();
        screen.HidePauseButton();
        await engine.Wait.Seconds(1f);
        engine.Log.Info(string.Format("Result: {0}", result));
    }
}
