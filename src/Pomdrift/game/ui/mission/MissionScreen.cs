using engine;
using pomdrift.missions;
using pomdrift.profile;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.game.ui;

/// <summary>
/// The mission overlay of a run: executed at the start of each game, it shows the current mission's banner
/// while the creature idles, hides it when the run starts, and from then on shows the progress counter and,
/// once the objective is met, the completion banner. Cancelled when the run ends or a challenge starts.
/// </summary>
public class MissionScreen : SceneBehaviourScreen<MissionScreenController>
{
    [NonSerialized] private TaskCompletionSource? screenCompletion;

    public MissionScreenController? View => screenBehaviour;

    protected override async Task ExecuteTask()
    {
        var view = screenBehaviour!;
        view.SetModel(Services.Get<Missions>().CurrentMission);
        view.descriptionUI?.Show();
        screenCompletion = new TaskCompletionSource();
        try { await screenCompletion.Task; }
        finally
        {
            if (view.IsAlive) view.SetModel((Mission?)null);
        }
    }

    protected override async Task CancelTask()
    {
        screenBehaviour?.descriptionUI?.Hide();
        screenCompletion?.TrySetResult();
        await ExecutionTask;
    }

    /// <summary>The run has started: the banner slides away.</summary>
    public void OnGameStart() => screenBehaviour?.descriptionUI?.Hide();

    /// <summary>Debug harness: plays the overlay through a whole mission with a skipped-in mission.</summary>
    public static async Task Test()
    {
        await Services.InitAsync<Localization>();
        await Services.InitAsync<ProfileService>();
        var missions = await Services.GetAsync<Missions>();
        await missions.SkipMission();
        var screen = Screens.Get<MissionScreen>();
        await screen.LoadAsync();
        screen.Execute();
        await Wait.Seconds(3f);
        screen.OnGameStart();
        await Wait.Seconds(1f);
        if (missions.CurrentMission is { } mission && mission is IScoreListener scoring)
        {
            float step = 3f / Math.Max(1, mission.Objective);
            while (!mission.IsComplete)
            {
                scoring.OnScorePoint();
                await Wait.Seconds(step);
            }
        }
        await Wait.Seconds(3f);
        await screen.CancelAsync();
    }
}
