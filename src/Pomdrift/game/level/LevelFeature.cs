namespace pomdrift.game.level;

/// <summary>
/// The column's levels: the "Levels" scene with its streamers, pools and coins, the levels screen, the level
/// tester's scene, and the authored levels, their lighting and their palettes.
/// </summary>
public static class LevelFeature
{
    public static Feature Feature => new("game/level")
    {
        Scenes =
        {
            (LevelScenes.LEVELS, LevelScenes.BuildLevels),
            (LevelTesterScene.NAME, LevelTesterScene.Build),
        },
    };
}
