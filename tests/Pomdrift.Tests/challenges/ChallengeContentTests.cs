/*
 * Checks the authored challenge settings as a whole: the first challenge and the rotation are put
 * in one list, which must hold eight, each with a level that no other shares, and the expected
 * modifiers among them.
 */
using pomdrift.challenges;
using pomdrift.game.level;
using pomdrift.tests.missions;
using voskador.core;

namespace pomdrift.tests.challenges;

public class ChallengeContentTests
{
    [Fact]
    public void Every_authored_challenge_plays_on_a_level_of_its_own_with_its_modifier()
    {
        using var k = new MissionsKit();
        var settings = Settings.Get<ChallengeSettings>();
        var all = new List<Challenge> { settings.firstChallenge! };
        all.AddRange(settings.challenges.Select(c => c!));
        Assert.Equal(8, all.Count);
        Assert.All(all, c => Assert.NotNull(c.Level));
        // Two challenges sharing a level would make the distinct count smaller than eight.
        Assert.Equal(all.Count, all.Select(c => c.Level).Distinct().Count());

        bool Has<T>(string id) where T : LevelMod => all.Single(c => c.id == id).Level!.mods.OfType<T>().Any();
        // Single also fails the test if the ice level carries two ice modifiers.
        var ice = all.Single(c => c.id == "challenge.ice").Level!.mods.OfType<IceMod>().Single();
        Assert.True(ice.iceRatePerFallMeter < 0, "falling must freeze, not thaw");
        Assert.Equal(2, all.Count(c => c.Level!.mods.OfType<ForceSkinPowerMod>().Any()));
        Assert.Contains(all, c => c.Level!.mods.OfType<RotateTubesMod>().Any());
        Assert.False(Has<IceMod>(settings.firstChallenge!.id));
    }
}
