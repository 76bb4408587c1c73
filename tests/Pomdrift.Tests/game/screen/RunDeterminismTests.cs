/*
 * Plays seeded runs under a scripted drag and compares their results, so anything besides seed,
 * frames and drag that sways a run shows as a difference.
 */
using pomdrift.testing;

namespace pomdrift.tests.run;

public class RunDeterminismTests
{
    private static RunDriver.RunResult PlaySwing(int seed, int steps = 5000)
    {
        using var run = new RunDriver(seed).Start();
        return run.Play(RunDriver.Swing(), steps);
    }

    [Fact]
    public void A_seed_a_frame_schedule_and_a_drag_script_give_the_same_run_twice_and_another_seed_another()
    {
        var first = PlaySwing(1234);
        var second = PlaySwing(1234);
        Assert.Equal(first, second);
        // Two runs that ended at once would also be equal, so the run must have lasted.
        Assert.True(first.Steps > 100, first.ToString());
        Assert.NotEqual(first.PositionHash, PlaySwing(4321).PositionHash);
    }

    [Fact]
    public void Idling_in_the_empty_start_up_level_scores_the_depth_times_the_points_per_metre()
    {
        using var run = new RunDriver(1).Start();
        var result = run.Play(RunDriver.NoInput, 1500);
        var level = run.Screen.startupLevel!;
        // The most the score gains in one physics step, allowed either way between score and
        // depth.
        float step = level.maxSpeed * engine.Time.FixedDeltaTime * level.metersToPoints;
        Assert.Equal(1500, result.Steps);
        Assert.False(result.Died);
        Assert.InRange(result.Score, result.Depth * level.metersToPoints - step, result.Depth * level.metersToPoints + step);
        Assert.True(result.Score > 30f, result.ToString());
    }
}
