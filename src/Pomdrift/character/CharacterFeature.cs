namespace pomdrift.character;

/// <summary>The creature's look: its materials and the menu light it is shown under (content/character).</summary>
public static class CharacterFeature
{
    public static Feature Feature => new("character");
}
