using pomdrift.game.character;
using pomdrift.game.level;

namespace pomdrift.challenges;

/// <summary>The creature's skin power acts during the level's run, whether or not the player owns the shiny skin.</summary>
public class ForceSkinPowerMod : LevelMod
{
    [NonSerialized] private PomletGameCharacter? forced;
    [NonSerialized] private bool wasForced;

    public override void OnLevelStart(PomletGameCharacter character)
    {
        forced = character;
        wasForced = character.forceHasPower;
        character.forceHasPower = true;
    }

    /// <summary>The creature goes back to what it was before the run, so the next run is not forced by this one.</summary>
    public override void OnLevelEnd()
    {
        if (forced is null) return;
        forced.forceHasPower = wasForced;
        forced = null;
    }
}
