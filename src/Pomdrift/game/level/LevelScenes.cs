using System.Numerics;
using engine;
using pomdrift.game.tubes;

namespace pomdrift.game.level;

/// <summary>
/// The column's scenes: the "Levels" scene (the levels controller and the template of one level's streamer with its
/// tube and coin pools); and where the authored levels lie.
/// </summary>
public static class LevelScenes
{
    public const string LEVELS = "Levels";
    /// <summary>Where the authored levels lie in the content folder.</summary>
    public const string LEVELS_FOLDER = "game/level/levels";
    /// <summary>Coins one level keeps ready: more than a window of tubes ever shows.</summary>
    public const int COINS_PER_LEVEL = 24;

    /// <summary>The names of every authored level (content files of the levels folder).</summary>
    public static IReadOnlyList<string> AuthoredLevels() => Resources.List(LEVELS_FOLDER);

    public static Level? Load(string name) => Resources.Load<Level>(name.Contains('/') ? name : LEVELS_FOLDER + "/" + name);

    public static void BuildLevels(Scene scene)
    {
        var root = new SceneObject("Levels");
        var controller = root.AddComponent<LevelsController>();
        controller.levelControllerTemplate = StreamerTemplate();
    }

    /// <summary>One level's streamer: the controller with the coin pool, the shown tubes, the idle tubes, the idle coins.</summary>
    public static LevelController StreamerTemplate(int coins = COINS_PER_LEVEL)
    {
        var root = SceneObject.CreateTemplate("Level");
        var controller = root.AddComponent<LevelController>();
        var coinsPool = root.AddComponent<CoinsPool>();
        var tubes = new SceneObject("Tubes", root);
        var pool = new SceneObject("Pool", root);
        var idleCoins = new SceneObject("Coins", root);
        controller.tubesParent = tubes.Transform;
        controller.pool = pool.AddComponent<TubesPool>();
        coinsPool.coinsParent = idleCoins.Transform;
        coinsPool.poolSize = coins;
        coinsPool.coinTemplate = CoinTemplate();
        return controller;
    }

    /// <summary>A gold coin standing on its edge, turning about the column's axis.</summary>
    public static CoinBehaviour CoinTemplate()
    {
        var root = SceneObject.CreateTemplate("Coin");
        root.Layer = TubeLayers.PICKUPS;
        var coin = root.AddComponent<CoinBehaviour>();
        var visual = new SceneObject("coin visual", root);
        visual.Layer = TubeLayers.PICKUPS;
        var kit = new MeshKit();
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        kit.Cylinder(TubeBuild.Pose(Vector3.Zero, upright), 1.05f, 0.26f, 28);
        kit.Torus(TubeBuild.Pose(new Vector3(0, 0, 0.13f), upright), 0.74f, 0.09f, 28, 6);
        kit.Torus(TubeBuild.Pose(new Vector3(0, 0, -0.13f), upright), 0.74f, 0.09f, 28, 6);
        kit.Box(TubeBuild.Pose(Vector3.Zero, Quaternion.Identity), new Vector3(0.28f, 0.8f, 0.36f));
        var r = MeshRenderer.Attach(visual, kit.Build("coin"), TubeLooks.DefaultPalette.MaterialFor(SurfaceRole.Coin));
        visual.AddComponent<TubeSurface>().role = SurfaceRole.Coin;
        visual.AddComponent<CoinSpin>();
        _ = r;
        return coin;
    }
}
