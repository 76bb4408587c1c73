namespace pomdrift.game.ui;

/// <summary>The game-end screen: its scene, its button templates and icons, and under its content folder the button assets and their texts.</summary>
public static class GameEndFeature
{
    public static Feature Feature => new("game/ui/gameend")
    {
        Scenes = { (GameEndScene.NAME, GameEndScene.Build) },
        Resources = GameEndScene.Register,
    };
}
