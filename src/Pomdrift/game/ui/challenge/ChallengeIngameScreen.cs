using engine;
using pomdrift.challenges;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The overlay of a challenge run: the challenge's name, description, level and objective while the creature waits
/// in the start-up level, then only the points still needed, which pulse at each change.
/// </summary>
/// <remarks>
/// The game screen's contract: load it with the game screen; at the start of each challenge game set
/// <see cref="challenge"/> and <c>Execute()</c> it without waiting; call <see cref="OnGameStart"/> when the run
/// starts and <see cref="UpdateProgress"/> with the points still needed whenever they change (repeating a value
/// costs nothing); <c>Cancel()</c> it when the challenge run ends, which hides it.
/// </remarks>
public class ChallengeIngameScreen : SceneBehaviourScreen<ChallengeIngameController>
{
    [NonSerialized] public Challenge? challenge;
    [NonSerialized] public TaskCompletionSource? waitForCancel;

    public ChallengeIngameController? View => screenBehaviour;

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        var done = waitForCancel = new TaskCompletionSource();
        screenBehaviour?.Setup();
        screenBehaviour?.ShowChallenge();
        await done.Task;
        if (screenBehaviour is { IsAlive: true } view) view.Hide();
    }

    protected override async Task CancelTask()
    {
        waitForCancel?.TrySetResult();
        await ExecutionTask.SuppressCancellation();
    }

    /// <summary>The run started: only the points still needed stay on screen.</summary>
    public void OnGameStart() => screenBehaviour?.ShowScoreOnly();

    /// <summary>Shows the points still needed.</summary>
    public void UpdateProgress(int progress) => screenBehaviour?.UpdateProgress(progress);

    /// <summary>
    /// Debug harness, never called by the game: the overlay over the challenge of the day; after the space key,
    /// the score-only display counting down to 0, a step every 0.5 s.
    /// </summary>
    public static async Task Test()
    {
        var overlay = Screens.Get<ChallengeIngameScreen>();
        await overlay.LoadAsync();
        overlay.challenge = Challenges.CurrentChallenge;
        overlay.Execute();
        await InputUtils.WaitForKeyDown(Key.Space);
        overlay.OnGameStart();
        for (int left = overlay.challenge?.Objective ?? 0; left >= 0; left--)
        {
            overlay.UpdateProgress(left);
            await Wait.Seconds(0.5f);
        }
        await overlay.CancelAsync();
    }
}
