namespace pomdrift.game.character;

/// <summary>The creature in play: its settings, sounds and vibrations (content/game/character) and its sandbox scene.</summary>
public static class GameCharacterFeature
{
    public static Feature Feature => new("game/character")
    {
        Scenes = { (CreatureSandbox.SCENE, CreatureSandbox.Build) },
    };
}
