using engine;
using pomdrift.game.character;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The score overlay of a run: the score counting up, the best score once the run nears it, the gold, the power
/// icons, a new-best banner once per run and the flames at the score steps. It also raises the profile's best
/// score as the run beats it (in memory: the game screen saves after the run). The game screen shows it by
/// executing it and hides it by cancelling it.
/// </summary>
public class ScoreUI : SceneBehaviourScreen<ScoreUIController>
{
    public const string TAG = "Score";

    /// <summary>The camera template the debug routine clones; the game never reads it.</summary>
    public CameraBehaviour? gameCam;

    [NonSerialized] public bool bestScoreBeaten;
    [NonSerialized] private TaskCompletionSource? waitForCancel;

    public PomletGameCharacter? Character { get; private set; }

    public ScoreUIController? View => screenBehaviour;

    public int Gold => ProfileService.Profile?.Gold ?? 0;

    public void Setup(PomletGameCharacter? character)
    {
        Character = character;
        if (IsLoaded) screenBehaviour!.SetCharacter(character);
    }

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        var view = screenBehaviour ?? throw new InvalidOperationException("the score overlay's scene has no view");
        var profile = ProfileService.Profile;
        // Made for each showing: a visit loads a new scene, and with it a new view.
        Action<int> setGold = view.SetGold;
        if (profile is not null) profile.OnGoldUpdated += setGold;
        var wait = waitForCancel = new TaskCompletionSource();
        try
        {
            view.Show();
            await wait.Task;
            if (view.IsAlive) view.Hide();
        }
        finally
        {
            if (profile is not null) profile.OnGoldUpdated -= setGold;
        }
    }

    protected override Task CancelTask()
    {
        waitForCancel?.TrySetResult();
        return Task.CompletedTask;
    }

    /// <summary>A game starts idling: a new run for the banner, the normal look, no flames.</summary>
    public void Pregame()
    {
        bestScoreBeaten = false;
        screenBehaviour?.ToggleScoreZoom(false);
        screenBehaviour?.ResetFlames();
    }

    public void OnGameStart() => screenBehaviour?.ToggleBestScore(false);

    /// <summary>The run is over: no flames, the score zoomed with the best score under it.</summary>
    public void PostGame()
    {
        screenBehaviour?.ResetFlames();
        screenBehaviour?.ToggleScoreZoom(true);
        screenBehaviour?.ToggleBestScore(true);
    }

    /// <summary>The whole-number score changed: the best score follows it up, then the counters show both.</summary>
    public void UpdateScore(int score)
    {
        var profile = ProfileService.Profile;
        if (profile is not null && profile.BestScore < score)
        {
            profile.BestScore = score;
            if (!bestScoreBeaten)
            {
                // A first run's best of 1 is no record worth a banner.
                if (score >= 2) screenBehaviour?.ShowBestScoreBanner();
                bestScoreBeaten = true;
            }
        }
        screenBehaviour?.SetScore(score, profile?.BestScore ?? score);
    }

    /// <summary>Debug routine: the overlay counting to 2000 with a coin every score.</summary>
    public static async Task Test()
    {
        await Services.InitAsync<ProfileService>();
        var screen = Screens.Get<ScoreUI>();
        screen.Setup(null);
        await screen.LoadAsync();
        screen.Execute();
        screen.OnGameStart();
        for (int score = 1; score <= 2000; score++)
        {
            screen.UpdateScore(score);
            ProfileService.Profile?.EarnGold(1, true);
            await Wait.Frames(3);
        }
        screen.PostGame();
        await Wait.Seconds(1f);
    }
}
