/*
 * Runs the level modifiers directly against a bare creature, with no host or scene, and reads
 * their effect from the creature's freeze event or its forced power flag. Each ice test follows
 * one order: start the level, move the creature, update once, then check the single amount
 * reported. The power test goes through a level instead, which passes its start and end on to its
 * list of modifiers.
 */
using System.Numerics;
using engine;
using pomdrift.challenges;
using pomdrift.game.character;
using pomdrift.game.level;

namespace pomdrift.tests.challenges;

public class LevelModsTests
{
    private static (PomletGameCharacter creature, List<float> freezes) Creature()
    {
        var creature = new PomletGameCharacter();
        var freezes = new List<float>();
        creature.OnFreeze += freezes.Add;
        return (creature, freezes);
    }

    /// <summary>
    /// First row: 0.02 s, plus 3 m sideways, minus 4 m fallen gives -0.98. In the third row x and z
    /// combine to a distance of 5, not 7.
    /// </summary>
    [Theory]
    // moved by (x, y, z) in a step of 0.02 s with the default rates (1, 1, 1): time + sideways - fallen
    [InlineData(3f, -4f, 0f, -0.98f)]
    [InlineData(0f, 0f, 0f, 0.02f)]
    [InlineData(3f, 0f, 4f, 5.02f)]
    [InlineData(0f, 2f, 0f, 2.02f)]
    public void The_ice_modifier_freezes_by_time_sideways_distance_and_signed_height(float x, float y, float z, float amount)
    {
        var ice = new IceMod();
        var (creature, freezes) = Creature();
        ice.OnLevelStart(creature);
        creature.WorldPosition = new Vector3(x, y, z);
        ice.OnLevelUpdate(creature, 0.02f);
        Assert.Equal(amount, Assert.Single(freezes), 4);
        Assert.Equal(creature.WorldPosition, ice.lastPosition);
    }

    [Fact]
    public void A_retry_of_an_ice_level_measures_from_where_it_starts_not_where_the_last_run_ended()
    {
        // A falling creature freezes when the fall rate is negative.
        var ice = new IceMod { iceRatePerSecond = 0.01f, iceRatePerPlanarMeter = 0.02f, iceRatePerFallMeter = -0.001f };
        var (creature, freezes) = Creature();
        ice.OnLevelStart(creature);
        creature.WorldPosition = new Vector3(0f, -900f, 0f);
        ice.OnLevelUpdate(creature, 0.02f);
        ice.OnLevelEnd();

        creature.WorldPosition = Vector3.Zero;
        // The first run already reported about 0.9; clearing it lets the check below see only the
        // retry.
        freezes.Clear();
        ice.OnLevelStart(creature);
        creature.WorldPosition = new Vector3(0f, -0.5f, 0f);
        ice.OnLevelUpdate(creature, 0.02f);
        // Measured from the old end at -900, the rise of 899.5 would give about -0.8993 instead of
        // 0.0007.
        Assert.Equal(0.0002f + 0.0005f, Assert.Single(freezes), 6);
    }

    [Fact]
    public void The_forced_power_modifier_forces_the_skin_power_for_its_run_only()
    {
        var level = DataAsset.Create<Level>("forced");
        // An empty entry in the list must not stop the modifier after it from starting or ending.
        level.mods.Add(null!);
        level.mods.Add(new ForceSkinPowerMod());
        var (creature, _) = Creature();
        level.OnLevelStart(creature);
        Assert.True(creature.forceHasPower);
        level.OnLevelEnd();
        Assert.False(creature.forceHasPower);

        // A creature already forced by its challenge stays forced.
        creature.forceHasPower = true;
        level.OnLevelStart(creature);
        level.OnLevelEnd();
        Assert.True(creature.forceHasPower);
    }
}
