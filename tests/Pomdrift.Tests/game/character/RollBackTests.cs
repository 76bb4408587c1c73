/*
 * Runs a creature's roll-back routine to its end on a host without a column, then checks the path
 * of depths it took and the motion state it leaves. Both tests set a depth, run the motion reset
 * and only then ask for the roll, whose callback reports each step.
 */
using engine;
using pomdrift.game.character;

namespace pomdrift.tests.gamecharacter;

public class RollBackTests
{
    [Fact]
    public void The_roll_back_climbs_eased_in_and_out_and_ends_on_its_target_when_its_time_is_up()
    {
        using var t = new CreatureHost(column: false);
        t.C.Position = 300f;
        t.H.Run(t.C.ResetMotion());
        t.C.ChangeMotionState(MotionState.Playing);
        var depths = new List<float>();
        var roll = t.C.RollBack(200f, 2f, () => depths.Add(t.C.Position));
        // Already code-driven before the routine has run a single step: the call itself takes the
        // creature over from play.
        Assert.Equal(MotionState.CodeDriven, t.C.MotionState);
        t.H.Run(roll, 200);
        Assert.Equal(MotionState.Off, t.C.MotionState);
        Assert.Equal(200f, t.C.Position);
        // Depth counts downward and world Y upward, so depth 200 lies at Y -200.
        Assert.Equal(-200f, t.Rig.Body.Position.Y);
        // Two seconds of steps, and one more at most.
        Assert.InRange(depths.Count, 99, 102);
        for (int i = 1; i < depths.Count; i++) Assert.True(depths[i] <= depths[i - 1] + 1e-3f, $"went down at step {i}");
        // Slow at both ends, half-way at half time.
        Assert.True(300f - depths[10] < 5f, $"{300f - depths[10]} m in the first fifth of a second");
        Assert.InRange(depths[depths.Count / 2], 245f, 255f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_roll_back_without_time_ends_at_once_on_its_target(float duration)
    {
        using var t = new CreatureHost(column: false);
        t.C.Position = 120f;
        t.H.Run(t.C.ResetMotion());
        int steps = 0;
        var roll = t.C.RollBack(80f, duration, () => steps++);
        t.H.Run(roll, 5);
        // The callback still fires once, so a caller that follows the steps sees the final depth.
        Assert.Equal(1, steps);
        Assert.Equal(80f, t.C.Position);
        Assert.Equal(MotionState.Off, t.C.MotionState);
    }
}
