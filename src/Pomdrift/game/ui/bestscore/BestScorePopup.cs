using engine;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The popup of a new best score, shown after an endless run that raised it and before the game-end screen: the
/// score comes in with a fanfare, then OK (or the back key) closes it.
/// </summary>
/// <remarks>
/// The game screen's call, once the run's counters are saved and only when the best score went up:
/// <code>
/// var popup = Screens.Get&lt;BestScorePopup&gt;();
/// popup.bestScore = profile.BestScore;   // before the load: the text is taken when the view is bound
/// await popup.LoadAsync();
/// await popup.ExecuteAsync();            // ends once the player closed it and its exit has played
/// popup.Unload();                        // not awaited
/// </code>
/// </remarks>
public class BestScorePopup : TemplateBehaviourScreen<BestScorePopupController>
{
    [NonSerialized] public int bestScore;

    public BestScorePopupController? View => Instance;

    public void PreloadSetup(int score) => bestScore = score;

    protected override Task PostLoad()
    {
        Instance!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override Task ExecuteTask() => Instance is { } view ? view.Execute() : Task.CompletedTask;
}
