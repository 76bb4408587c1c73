using pomdrift.game.character;
using pomdrift.game.tubes;

namespace pomdrift.game.level;

/// <summary>
/// A modifier a level carries (stored by reference in its list, several kinds together). The level, the tube
/// pool and the run loop call its hooks; each does nothing here.
/// </summary>
public abstract class LevelMod
{
    public virtual void OnLevelStart(PomletGameCharacter creature) { }

    /// <summary>A freshly made tube instance, after it is cloned and before it is bound to its tube copy.</summary>
    public virtual void OnInstantiateTube(TubeBehaviour tube) { }

    /// <summary>Once per physics step of a run on this level.</summary>
    public virtual void OnLevelUpdate(PomletGameCharacter creature, float deltaTime) { }

    public virtual void OnLevelEnd() { }
}
