/*
 * Drops the creature onto a tagged collider found in the endless column, then steps the host until
 * the creature reports a death or enough ice. Each case builds and disposes its own CreatureHost,
 * so no creature state passes from one to the next.
 */
using engine;
using pomdrift.game.character;
using pomdrift.game.tubes;

namespace pomdrift.tests.gamecharacter;

/// <summary>The creature in the streamed endless column: the authored obstacles' tags give each death.</summary>
public class ColumnTests
{
    [Theory]
    [InlineData(ColliderTag.Obstacle, DeathType.Splat)]
    [InlineData(ColliderTag.Saw, DeathType.Sawed)]
    [InlineData(ColliderTag.Lava, DeathType.Lava)]
    [InlineData(ColliderTag.Laser, DeathType.Laser)]
    [InlineData(ColliderTag.Fire, DeathType.Fire)]
    [InlineData(ColliderTag.Resistance, DeathType.HeatingPipe)]
    public void Falling_onto_an_obstacle_of_the_column_dies_its_death(ColliderTag tag, DeathType death)
    {
        using var t = new CreatureHost();
        var point = t.FindDrop(tag, 20f);
        Assert.True(point is not null, $"no {tag} in the first 3 km of the endless level");
        var deaths = new List<DeathType>();
        t.C.OnKill += deaths.Add;
        t.DropOnto(point!.Value);
        // At the host's default frame time of 1/60 s, 120 steps give the creature two seconds.
        // With no kill by then the list is still empty and the comparison below fails.
        for (int i = 0; i < 120 && deaths.Count == 0; i++) t.H.Step();
        Assert.Equal(new[] { death }, deaths);
        t.H.RunUntil(() => t.C.GameLost, "the game is lost", 200);
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void Ice_of_the_column_freezes_a_creature_grazing_it()
    {
        using var t = new CreatureHost();
        var point = t.FindDrop(ColliderTag.Ice, 20f);
        Assert.True(point is not null, "no ice in the first 3 km of the endless level");
        t.DropOnto(point!.Value);
        // Ice builds up over steps, so the loop stops at the first step that reaches 0.2 or after
        // 120.
        for (int i = 0; i < 120 && t.C.IceLevel < 0.2f; i++) t.H.Step();
        Assert.True(t.C.IceLevel >= 0.2f, $"ice level {t.C.IceLevel}");
        Assert.True(t.Rig.Ice.vignetting!.Enabled);
    }
}
