using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// The level tester's scene: a tester streaming one level under its start point, a camera that looks down the
/// column as the player does (or, with C, at a cut-open side view), and a line of text naming what is shown.
/// </summary>
public static class LevelTesterScene
{
    public const string NAME = "LevelTester";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Level Tester");
        var tester = root.AddComponent<LevelTester>();
        var startPoint = new SceneObject("Start", root);
        tester.start = startPoint.Transform;
        var pool = new SceneObject("Pool", root);
        tester.pool = pool.AddComponent<TubesPool>();
        var coins = root.AddComponent<CoinsPool>();
        var idleCoins = new SceneObject("Coins", root);
        coins.coinsParent = idleCoins.Transform;
        coins.poolSize = LevelScenes.COINS_PER_LEVEL;
        coins.coinTemplate = LevelScenes.CoinTemplate();

        var cameraObject = new SceneObject("Tester Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.FieldOfView = 62f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 400f;

        var canvas = Ui.Canvas("Tester Canvas", CanvasOrder.LevelTester);
        var line = Ui.Box(canvas.Object, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1040f, 90f));
        var caption = Ui.Label(line, "", 38f, Ui.Cream);
        caption.Outline = true;
        caption.OutlineColor = new Color(0.1f, 0.05f, 0.15f);
        caption.OutlineWidth = 3f;

        var view = root.AddComponent<LevelTesterView>();
        view.tester = tester;
        view.cameraTransform = cameraObject.Transform;
        view.camera = camera;
        view.caption = caption;
    }
}

/// <summary>
/// Drives the tester in the window: scrolling down the column (mouse wheel, arrow keys, or on its own), the level
/// before or after (page keys), a new seed (R), and the view from above or from the side (C).
/// </summary>
public class LevelTesterView : Component
{
    public LevelTester? tester;
    public Transform? cameraTransform;
    public Camera? camera;
    public Text? caption;
    /// <summary>Metres per second of the automatic scroll; 0 to scroll only by hand.</summary>
    public float autoScroll = 30f;
    /// <summary>Height of the camera above the shown position, as the game's camera follows the creature.</summary>
    public float cameraHeight = 14f;
    public bool sideView;
    public int seed = 1;
    /// <summary>Off while a strip places the camera itself.</summary>
    public bool enabledCameraPlacement = true;

    private readonly List<string> levels = new();
    private int levelIndex = -1;
    private string shownCaption = "";

    public string? LevelName => levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    /// <summary>Shows a level with a seed from the top of the column.</summary>
    public void Show(string levelName, int seed)
    {
        if (levels.Count == 0) levels.AddRange(LevelScenes.AuthoredLevels());
        levelIndex = levels.IndexOf(levelName.Contains('/') ? levelName : LevelScenes.LEVELS_FOLDER + "/" + levelName);
        var level = LevelScenes.Load(levelName);
        if (tester is null || level is null)
        {
            Vosklogger.Error(Level.LOG, $"The level tester has no level \"{levelName}\" to show");
            return;
        }
        this.seed = seed;
        level.seed = seed;
        tester.level = level;
        tester.position = 0f;
        tester.SetupLevel();
        var lighting = level.envSettings;
        lighting?.Apply();
        if (camera is not null) camera.BackgroundColor = lighting is { fog: true } ? lighting.fogColor : new Color(0.05f, 0.05f, 0.08f);
    }

    protected override void OnUpdate()
    {
        if (tester is null) return;
        if (Input.GetKeyDown(Key.PageDown) || Input.GetKeyDown(Key.Right)) Step(+1);
        if (Input.GetKeyDown(Key.PageUp) || Input.GetKeyDown(Key.Left)) Step(-1);
        if (Input.GetKeyDown(Key.R) && LevelName is { } name) Show(name, seed + 1);
        if (Input.GetKeyDown(Key.C)) sideView = !sideView;
        if (Input.GetKeyDown(Key.Space)) autoScroll = autoScroll == 0f ? 30f : 0f;
        float move = autoScroll * Time.DeltaTime - Input.MouseScrollDelta.Y * 8f;
        if (Input.GetKey(Key.Down)) move += 60f * Time.DeltaTime;
        if (Input.GetKey(Key.Up)) move -= 60f * Time.DeltaTime;
        tester.position = MathF.Max(0f, tester.position + move);
        RefreshCaption();
    }

    protected override void OnLateUpdate()
    {
        if (enabledCameraPlacement) PlaceCamera();
    }

    public void PlaceCamera()
    {
        if (tester is null || cameraTransform is null) return;
        float depth = tester.position;
        if (sideView)
        {
            cameraTransform.Position = new Vector3(0f, -depth + 8f, -26f);
            cameraTransform.Rotation = MathUtil.LookRotation(new Vector3(0f, -depth - 6f, 0f) - cameraTransform.Position, Vector3.UnitY);
        }
        else
        {
            cameraTransform.Position = new Vector3(0f, -depth + cameraHeight, 0f);
            cameraTransform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        }
    }

    private void Step(int by)
    {
        if (levels.Count == 0) levels.AddRange(LevelScenes.AuthoredLevels());
        if (levels.Count == 0) return;
        levelIndex = ((levelIndex < 0 ? 0 : levelIndex) + by + levels.Count) % levels.Count;
        Show(levels[levelIndex], seed);
    }

    private void RefreshCaption()
    {
        if (caption is null || tester?.level is not { } level) return;
        var here = level.GetFromHistory(tester.position);
        var text = $"{level.Name}  seed {seed}  {(int)tester.position} m  {here?.template.id}";
        if (text == shownCaption) return;
        shownCaption = text;
        caption.Value = text;
    }
}
