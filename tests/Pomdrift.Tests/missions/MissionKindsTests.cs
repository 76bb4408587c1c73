/*
 * Checks the mission kinds as plain objects, without the service that feeds them in the game.
 * Fresh builds a mission from a code-made template, brings it to a starting progress through Step,
 * and returns it with a list of the progress values it reports from then on. The tests then call
 * the listener methods directly and compare progress, events and log lines. The last ones cover
 * levels, the reset at a new game and the way to a save record and back.
 */
using pomdrift.game.tubes;
using pomdrift.missions;
using static pomdrift.game.tubes.Tube;

namespace pomdrift.tests.missions;

public class MissionKindsTests
{
    /// <summary>
    /// The progress is earned through the mission's own listener methods, not assigned, so a
    /// mission brought up to its objective is complete in the normal way.
    /// </summary>
    private static (T mission, List<int> seen) Fresh<T>(int objective, int progress) where T : Mission, new()
    {
        var m = Templates.Make<T>("m", new[] { objective });
        m.Initialize(0);
        var seen = new List<int>();
        m.OnProgress += () => seen.Add(m.Progression);
        for (int i = 0; i < progress; i++) Step(m);
        // Drops the reports of the setup steps, so the list holds just what the test itself
        // causes.
        seen.Clear();
        return (m, seen);
    }

    /// <summary>
    /// The interface cases come first, so a mission that listens to both points and hits, such as
    /// PerfectPointMission, gains a point here and is not reset by a hit. A kind that matches no
    /// case is left at 0 without an error.
    /// </summary>
    private static void Step(Mission m)
    {
        switch (m)
        {
            case IScoreListener s: s.OnScorePoint(); break;
            case ICollectGoldListener g: g.OnCollectGold(); break;
            case HitObstaclesMission h: h.OnHit(ColliderTag.Obstacle); break;
            case HitIceMission i: i.OnHit(ColliderTag.Ice); break;
            // Nothing has no bits, so it counts whatever set of types the mission has.
            case AvoidObstacleMission a: a.OnAvoidObstacle(TubeType.Nothing); break;
        }
    }

    [Fact]
    public void A_points_mission_reaches_its_objective_and_then_never_moves_again()
    {
        using var k = new MissionsKit();
        var (m, seen) = Fresh<PointsMission>(10, 9);
        // The nine setup points have already written such lines; counting them first lets the
        // check below skip them.
        int linesBefore = k.Lines.Count(l => l.Contains("Mission Progression Updated"));
        // The first point goes from 9 to 10; the second must change nothing, raise no event and
        // write no line.
        m.OnScorePoint();
        m.OnScorePoint();
        Assert.Equal(10, m.Progression);
        Assert.True(m.IsComplete && m.IsClaimable);
        Assert.Equal(new[] { 10 }, seen);
        Assert.Equal(new[] { "[INFO] [Missions] Mission Progression Updated 10/10" },
            k.Lines.Where(l => l.Contains("Mission Progression Updated")).Skip(linesBefore));
    }

    [Fact]
    public void A_hit_sets_a_perfect_points_mission_back_to_zero_unless_it_is_complete()
    {
        using var k = new MissionsKit();
        var (m, seen) = Fresh<PerfectPointMission>(20, 7);
        m.OnHit(ColliderTag.Lava);
        Assert.Equal(0, m.Progression);
        Assert.Equal(new[] { 0 }, seen);
        // A reset writes no progress line.
        Assert.DoesNotContain(k.Lines, l => l.EndsWith("Mission Progression Updated 0/20", StringComparison.Ordinal));

        // Complete at 20 of 20: from here a hit must neither lower the progress nor raise an
        // event.
        var (done, doneSeen) = Fresh<PerfectPointMission>(20, 20);
        done.OnHit(ColliderTag.Obstacle);
        Assert.Equal(20, done.Progression);
        Assert.Empty(doneSeen);
    }

    [Theory]
    // the mission's set of types, the type of the tube passed, counted
    [InlineData(TubeType.Obstacle, TubeType.Obstacle_X, true)]
    [InlineData(TubeType.Obstacle, TubeType.Obstacle, true)]
    [InlineData(TubeType.Obstacle, TubeType.Fire, false)]
    [InlineData(TubeType.Obstacle, TubeType.Obstacle_O | TubeType.Fire, false)]
    [InlineData(TubeType.Obstacle, TubeType.Nothing, true)]
    [InlineData(TubeType.Fire | TubeType.Magma, TubeType.Magma, true)]
    [InlineData(TubeType.Fire | TubeType.Magma, TubeType.Obstacle_O, false)]
    public void An_avoided_obstacle_counts_when_its_type_has_no_bit_outside_the_missions_set(TubeType set, TubeType passed, bool counts)
    {
        using var k = new MissionsKit();
        var (m, _) = Fresh<AvoidObstacleMission>(10, 0);
        m.tubeType = set;
        // Obstacle_O together with Fire fails against Obstacle because the Fire bit lies outside
        // the set, although Obstacle_O lies inside. Nothing has no bit that could lie outside, so
        // it counts.
        m.OnAvoidObstacle(passed);
        Assert.Equal(counts ? 1 : 0, m.Progression);
    }

    [Theory]
    [InlineData(ColliderTag.Obstacle, 1, 0)]
    [InlineData(ColliderTag.Ice, 0, 1)]
    [InlineData(ColliderTag.Saw, 0, 0)]
    [InlineData(ColliderTag.None, 0, 0)]
    public void Hit_missions_count_only_their_own_tag(ColliderTag tag, int obstacles, int ice)
    {
        using var k = new MissionsKit();
        var (o, _) = Fresh<HitObstaclesMission>(5, 0);
        var (i, _) = Fresh<HitIceMission>(5, 0);
        o.OnHit(tag);
        i.OnHit(tag);
        Assert.Equal((obstacles, ice), (o.Progression, i.Progression));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 20)]
    [InlineData(3, 20)]
    [InlineData(7, 20)]
    [InlineData(-1, 5)]
    public void The_objective_of_a_level_past_the_list_is_the_last_one(int level, int objective)
    {
        using var k = new MissionsKit();
        var m = Templates.Make<PointsMission>("m", new[] { 5, 10, 20 });
        // The list has levels 0 to 2. Level 3 and level 7 both give its last entry, 20, and -1
        // gives its first, 5, so an out-of-range level never throws.
        m.Initialize(level);
        Assert.Equal((objective, 0, false), (m.Objective, m.Progression, m.WasClaimed));
        Assert.Equal(DateTime.MinValue, m.ClaimDate);
    }

    [Fact]
    public void A_new_game_resets_an_unfinished_mission_only_when_it_asks_for_it()
    {
        using var k = new MissionsKit();
        var perRun = Templates.Make<CollectGoldMission>("a", new[] { 5 }, reset: true);
        var total = Templates.Make<CollectGoldMission>("b", new[] { 5 });
        var finished = Templates.Make<CollectGoldMission>("c", new[] { 2 }, reset: true);
        foreach (var m in new Mission[] { perRun, total, finished })
        {
            // Each mission collects two gold before the new game. At 2 of 5 perRun falls back to 0
            // and total keeps its 2; finished stands at 2 of 2 and keeps them although it asks for
            // resets.
            m.Initialize(0);
            ((ICollectGoldListener)m).OnCollectGold();
            ((ICollectGoldListener)m).OnCollectGold();
            m.OnNewGame();
        }
        Assert.Equal((0, 2, 2), (perRun.Progression, total.Progression, finished.Progression));
    }

    [Fact]
    public void A_mission_goes_to_its_save_and_back_with_the_claim_ticks_exact()
    {
        using var k = new MissionsKit();
        var m = Templates.Make<PointsMission>("points", new[] { 3 });
        m.Initialize(0);
        m.Complete();
        m.Claim();
        Assert.Equal(MissionsKit.Now, m.ClaimDate);
        var save = m.ToMissionSave();
        Assert.Equal(("points", 3, 3, true, MissionsKit.Now.Ticks), (save.id, save.objective, save.progression, save.claimed, save.claimDate));

        var back = Templates.Make<PointsMission>("points", new[] { 3 });
        // A double near this size can only hold multiples of 128, and this number is not one, so a
        // detour through floating point anywhere would change it.
        save.claimDate = 638712345678901234;
        back.FromMissionSave(save);
        Assert.Equal((3, 3, true, 638712345678901234L, DateTimeKind.Utc), (back.Objective, back.Progression, back.WasClaimed, back.ClaimDate.Ticks, back.ClaimDate.Kind));
        // A saved progress above its objective comes back clamped; a tick count off the calendar at its end.
        save.progression = 9;
        // More ticks than DateTime can hold; its constructor would throw on them, so loading has
        // to limit the value first.
        save.claimDate = long.MaxValue;
        var clamped = Templates.Make<PointsMission>("points", new[] { 3 });
        clamped.FromMissionSave(save);
        Assert.Equal((3, DateTime.MaxValue.Ticks), (clamped.Progression, clamped.ClaimDate.Ticks));
    }
}
