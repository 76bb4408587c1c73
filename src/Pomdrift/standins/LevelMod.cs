using pomdrift.game.character;
using pomdrift.game.tubes;

namespace pomdrift.game.level;

/// <summary>
/// Stand-in for a modifier a level carries, until it lives in game/level: the level, the tube pool and the run
/// loop call its hooks; each does nothing here.
/// </summary>
public abstract class LevelMod
{
    public virtual void OnLevelStart(PomletGameCharacter creature) { }

    public virtual void OnInstantiateTube(TubeBehaviour tube) { }

    public virtual void OnLevelUpdate(PomletGameCharacter creature, float deltaTime) { }

    public virtual void OnLevelEnd() { }
}
