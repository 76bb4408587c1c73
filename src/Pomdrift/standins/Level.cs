using pomdrift.game.character;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// Stand-in for a level of the column, until it lives in game/level: here only its modifiers, called in list
/// order with empty entries skipped.
/// </summary>
public class Level : ScriptableModel
{
    public List<LevelMod> mods = new();

    public void OnLevelStart(PomletGameCharacter creature)
    {
        for (int i = 0; i < mods.Count; i++) mods[i]?.OnLevelStart(creature);
    }

    public void OnLevelUpdate(PomletGameCharacter creature, float deltaTime)
    {
        for (int i = 0; i < mods.Count; i++) mods[i]?.OnLevelUpdate(creature, deltaTime);
    }

    public void OnLevelEnd()
    {
        for (int i = 0; i < mods.Count; i++) mods[i]?.OnLevelEnd();
    }
}
