using engine;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// The screen holding the column of a visit to the game. It loads the column's scene and forwards to its
/// controller; every call does nothing while the scene is not loaded. It runs until it is cancelled.
/// </summary>
public class LevelsScreen : SceneBehaviourScreen<LevelsController>
{
    public const string LOG = "Levels Screen";

    [NonSerialized] private TaskCompletionSource? tcs;
    public List<Level> testLevels = new();
    public Level? rollback;
    public float speedMultiplier = 1f;

    /// <summary>The loaded column's controller, or none.</summary>
    public LevelsController? Controller => IsLoaded ? screenBehaviour : null;

    public Level? ActiveLevel => Controller?.activeLevel;

    /// <summary>What the active level shows; only asked while a level is active.</summary>
    public LevelBounds VisibleBounds
    {
        get
        {
            var c = Controller;
            if (c?.activeLevel is null) return LevelBounds.Zero;
            return c.GetController(c.activeLevel)?.GetVisibleBounds() ?? LevelBounds.Zero;
        }
    }

    public void LoadLevel(Level level) => Controller?.LoadLevel(level);

    public void SetActiveLevel(Level level) => Controller?.ChangeActiveLevel(level);

    public void ResetLevels() => Controller?.ResetLevels();

    /// <summary>Stores the creature's position and the score; the next frame streams around them.</summary>
    public void UpdatePosition(float position, float points) => Controller?.SetPosition(position, points);

    protected override async Task PostLoad()
    {
        await SceneLoader.ChangeActiveScene(LoadedScene!);
        screenBehaviour!.SetModel(this);
    }

    protected override async Task ExecuteTask()
    {
        tcs = new TaskCompletionSource();
        await tcs.Task;
    }

    protected override Task CancelTask()
    {
        tcs?.TrySetResult();
        return Task.CompletedTask;
    }

    protected override Task PreUnload()
    {
        ResetLevels();
        return Task.CompletedTask;
    }

    /// <summary>Debug: falls down the active level at its own speed for ever.</summary>
    public async Task MoveLevel()
    {
        float points = 0f, distance = 0f;
        while (IsLoaded)
        {
            var level = ActiveLevel;
            if (level is not null)
            {
                float speed = level.GetSpeed(points);
                float gained = speed * Time.DeltaTime * speedMultiplier;
                distance += gained;
                points += gained * level.metersToPoints;
                UpdatePosition(distance, points);
            }
            await Wait.NextFrame();
        }
    }

    /// <summary>Debug: runs the column alone with the test levels, switching level at each press of the space key.</summary>
    public async Task Test()
    {
        await Services.InitAsync<ProfileService>();
        var screen = Screens.Get<LevelsScreen>();
        await screen.LoadAsync();
        foreach (var level in screen.testLevels) screen.LoadLevel(level);
        if (screen.rollback is not null) screen.LoadLevel(screen.rollback);
        screen.Controller?.EnableDebugCam();
        if (screen.testLevels.Count == 0) return;
        screen.SetActiveLevel(screen.testLevels[0]);
        screen.Execute();
        screen.MoveLevel().Forget();
        for (int i = 1; i < screen.testLevels.Count; i++)
        {
            await InputUtils.WaitForKeyDown(Key.Space);
            screen.SetActiveLevel(screen.testLevels[i]);
        }
        await InputUtils.WaitForKeyDown(Key.Space);
        if (screen.rollback is not null) screen.SetActiveLevel(screen.rollback);
        await InputUtils.WaitForKeyDown(Key.Space);
        screen.SetActiveLevel(screen.testLevels[^1]);
        await InputUtils.WaitForKeyDown(Key.Space);
    }
}
