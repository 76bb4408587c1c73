namespace pomdrift.game.screen;

/// <summary>The falling game's screen: its scene with the creature, and the screen's levels and revive values.</summary>
public static class GameScreenFeature
{
    public static Feature Feature => new("game/screen") { Scenes = { (GameScene.NAME, GameScene.Build) } };
}
