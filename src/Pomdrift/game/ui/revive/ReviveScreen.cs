using pomdrift.economy;
using pomdrift.popupflow;
using voskador.core;

namespace pomdrift.game.revive;

/// <summary>
/// The revive offer after a death in the endless run: the run's score and the best score, a revive button, a
/// button to pass and a ring that empties. The offer ends at the first of a revive press, a pass press or the ring
/// running out (2 s full in game time, then 5 s emptying in real time, unless the screen asset says otherwise). A
/// revive press runs the revive advertisement through the popup overlay.
/// </summary>
/// <remarks>
/// The game screen loads it with the game, then for each death that may be revived (the revive advertisement is
/// available, the score reaches <c>Economy.MinScoreToRevive</c>, the first-run stage is over) calls
/// <see cref="PreExecuteSetup"/> with the floor of the run's score and the profile's best score and awaits
/// <c>ExecuteWithResult()</c>: true when the advertisement was watched to its reward (the game screen then rolls the
/// creature back and resumes the run), false otherwise (the run ends). The offer pushes no back action.
/// </remarks>
public class ReviveScreen : SceneBehaviourScreen<ReviveScreenController, bool>
{
    public const string TAG = "Revive";

    /// <summary>Seconds of game time the ring stays full before it starts to empty.</summary>
    public float beforeTimerDelay = 2f;

    /// <summary>Seconds of real time the ring takes to empty.</summary>
    public float timerDuration = 5f;

    [NonSerialized] private int bestScore;
    [NonSerialized] private int score;

    public float BeforeTimerDelay => beforeTimerDelay;
    public float TimerDuration => timerDuration;
    public int BestScore => bestScore;
    public int Score => score;

    public ReviveScreenController? View => screenBehaviour;

    /// <summary>The score and the best score the next offer shows.</summary>
    public void PreExecuteSetup(int score, int bestScore)
    {
        this.score = score;
        this.bestScore = bestScore;
    }

    protected override Task PostLoad()
    {
        LoadedScene!.SetActive(false);
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task<bool> ExecuteTaskWithResult()
    {
        var view = screenBehaviour ?? throw new InvalidOperationException("the revive offer's scene has no view");
        if (!await view.Execute()) return false;
        if (Economy.ReviveAd is not { } ad)
        {
            Vosklogger.Error(TAG, "No revive advertisement in the economy settings; the run ends");
            return false;
        }
        return await Screens.Get<PopupFlow>().RewardedAdFlow(ad);
    }
}
