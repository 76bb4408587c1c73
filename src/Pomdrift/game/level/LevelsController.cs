using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// The column shared by the levels of one visit to the game: one streamer per loaded level, the active level,
/// the split of the column when the active level changes, and the lighting of the active level.
/// </summary>
public class LevelsController : ModelBehaviour<LevelsScreen>
{
    public LevelController? levelControllerTemplate;
    public float changeEnvDuration = 0.3f;
    public Color debugCameraColor = Color.White;
    public float position;
    public float points;
    public Dictionary<Level, LevelController> levelControllers = new();
    public LevelBounds firstBounds = new(-100f, float.PositiveInfinity);
    public LevelBounds emptyBounds = LevelBounds.Zero;
    public Level? activeLevel;

    private Transform? debugCamera;

    protected override void OnModelSet() => levelControllers = new Dictionary<Level, LevelController>();

    public LevelController? GetController(Level level) => levelControllers.GetValueOrDefault(level);

    public void LoadLevel(Level level)
    {
        Vosklogger.Info(LevelsScreen.LOG, "Load level " + level.Name);
        CreateLevelController(level);
    }

    public LevelController CreateLevelController(Level level)
    {
        if (levelControllers.TryGetValue(level, out var existing)) return existing;
        LevelLint.RefuseEmptyTubes(level, problem => Vosklogger.Error(Level.LOG, $"{level.Name} : {problem}"));
        foreach (var problem in LevelLint.Check(level))
            Vosklogger.Error(Level.LOG, $"{level.Name} : {problem}");
        level.Initialize(emptyBounds);
        if (levelControllerTemplate is null) throw new InvalidOperationException("the levels controller has no level streamer template");
        var controller = SceneObject.Instantiate(levelControllerTemplate, Transform);
        controller.Object.Name = level.Name;
        controller.Object.SetActive(true);
        controller.SetModel(level);
        levelControllers[level] = controller;
        return controller;
    }

    public void ResetLevels()
    {
        activeLevel = null;
        foreach (var level in levelControllers.Keys)
        {
            level.Reset();
            level.Initialize(emptyBounds);
        }
    }

    /// <summary>
    /// Makes a level the active one. The tubes already shown stay with the levels that made them, each narrowed to
    /// what it shows, and the new level takes the rest of the column: below them going forward, above them going
    /// backward.
    /// </summary>
    public void ChangeActiveLevel(Level level)
    {
        if (ReferenceEquals(level, activeLevel)) return;
        LoadLevel(level);
        var previous = activeLevel;
        activeLevel = level;

        if (level.envSettings is { } lighting)
        {
            if (Model is { State: ScreenState.Executing }) lighting.AnimateApply(changeEnvDuration).Forget();
            else lighting.Apply();
        }

        LevelBounds bounds;
        if (previous is null) bounds = firstBounds;
        else
        {
            // Every other level is narrowed, not only the previous one: after an early revive the start-up level
            // may still show tubes next to the endless level's, and the new level must begin beyond both.
            bool any = false;
            float min = float.PositiveInfinity, max = float.NegativeInfinity;
            foreach (var (other, controller) in levelControllers)
            {
                if (ReferenceEquals(other, level)) continue;
                var visible = controller.GetVisibleBounds();
                other.UpdateBounds(visible);
                if (visible == LevelBounds.Zero) continue;
                any = true;
                min = MathF.Min(min, visible.minPosition);
                max = MathF.Max(max, visible.maxPosition);
            }
            if (!any) min = max = 0f;
            bounds = level.direction == LevelDirection.forward
                ? new LevelBounds(max, float.PositiveInfinity)
                : new LevelBounds(float.NegativeInfinity, min);
        }
        level.UpdateBounds(bounds);
        Vosklogger.Info(LevelsScreen.LOG, $"Change active level to {level.Name} ({bounds})");
        UpdateLevels();
    }

    public void UpdateLevels()
    {
        foreach (var controller in levelControllers.Values) controller.UpdateLevel(position, points);
    }

    public void MoveBy(float value, float points)
    {
        position += value;
        this.points += points;
    }

    public void SetPosition(float position, float points)
    {
        this.position = position;
        this.points = points;
    }

    protected override void OnUpdate()
    {
        if (Model is { State: ScreenState.Executing }) UpdateLevels();
    }

    protected override void OnLateUpdate()
    {
        if (debugCamera is not null) debugCamera.Position = -Vector3.UnitY * position;
    }

    /// <summary>A camera looking straight down the column that follows the position (debug).</summary>
    public void EnableDebugCam()
    {
        var o = new SceneObject("TestCam");
        o.AddComponent<AudioListener>();
        o.AddComponent<AudioListenerDisabler>();
        var cam = o.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = debugCameraColor;
        cam.FieldOfView = 100f;
        o.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        debugCamera = o.Transform;
    }
}
