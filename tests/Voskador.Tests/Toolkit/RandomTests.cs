/*
 * Pins the random number helpers, which draw from one shared stream in EngineRandom. A seeded call
 * works in a scope of its own: the stream's state is pushed, replaced and popped again, so seeded
 * draws must not shift later unseeded ones. Tests that depend on exact unseeded values therefore
 * call InitState first. The remaining tests cover ranges, index draws, splits, weighted picks and
 * enum helpers, with their empty and out-of-range inputs.
 */
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class RandomTests
{
    // Checked against an independent implementation of the algorithm. Levels are generated from these draws: a change here changes every level. Never update these numbers
    // unless the generator is deliberately replaced.
    [Theory]
    [InlineData(0, 0.886853993f, 88, 1)]
    [InlineData(7, 0.233827725f, 23, -1)]
    [InlineData(-123456, 0.579833686f, 57, 1)]
    [InlineData(2147483647, 0.994981527f, 99, 1)]
    public void Seeded_draws_are_pinned(int seed, float value, int range100, int sign)
    {
        // Compared without tolerance. The other two results follow the same draw: 0.8868 gives 88
        // out of 100 and sign 1, while 0.2338 gives 23 and sign -1.
        Assert.Equal(value, RandomUtils.Value(seed));
        Assert.Equal(range100, RandomUtils.Range(seed, 0, 100));
        Assert.Equal(sign, RandomUtils.Sign(seed));
    }

    // Checked against an independent implementation; generated levels draw their tube, category and rotation from these.
    [Theory]
    [InlineData(0, 1, -1682763499)]
    [InlineData(0, 2, 208551461)]
    [InlineData(1234, 3, -1859020968)]
    [InlineData(-5, 1, 1842274000)]
    public void Sub_seeds_are_pinned(int seed, int stream, int expected) => Assert.Equal(expected, RandomUtils.SubSeed(seed, stream));

    [Fact]
    public void Seeded_draws_leave_the_unseeded_stream_untouched_and_nest()
    {
        EngineRandom.InitState(42);
        // The three values that seed 42 yields in a row; the rest of the test must meet them again
        // in this order, whatever seeded work happens in between.
        float a = EngineRandom.Value, b = EngineRandom.Value, c = EngineRandom.Value;

        EngineRandom.InitState(42);
        Assert.Equal(a, EngineRandom.Value);
        RandomUtils.Value(5);
        RandomUtils.Range(5, 1f, 9f);
        var list = new List<int> { 1, 2, 3, 4, 5 };
        list.Shuffle(99);
        Assert.Equal(b, EngineRandom.Value);

        // Nested scopes: each pop restores the scope around it.
        RandomUtils.PushState(1);
        float outer1 = EngineRandom.Value;
        RandomUtils.PushState(2);
        RandomUtils.PopState();
        // Read after the inner scope closed, so it must be the second draw of seed 1; the replay
        // below confirms that by drawing both values without an interruption.
        float outer2 = EngineRandom.Value;
        RandomUtils.PopState();
        Assert.Equal(c, EngineRandom.Value);
        RandomUtils.PushState(1);
        Assert.Equal(outer1, EngineRandom.Value);
        Assert.Equal(outer2, EngineRandom.Value);
        RandomUtils.PopState();
        Assert.Equal(0, RandomUtils.PushedStateCount);

        var before = EngineRandom.State;
        // The pop must neither throw nor alter the state when there is nothing to restore.
        RandomUtils.PopState(); // nothing pushed: no change
        Assert.Equal(before, EngineRandom.State);
    }

    [Fact]
    public void State_round_trips_and_a_host_start_reseeds()
    {
        var saved = EngineRandom.State;
        uint x = EngineRandom.NextUInt();
        // The saved state has to be unaffected by the draw made in between, or the same number
        // would not come back.
        EngineRandom.State = saved;
        Assert.Equal(x, EngineRandom.NextUInt());

        EngineRandom.InitState(EngineRandom.DefaultSeed);
        var fresh = EngineRandom.State;
        EngineRandom.NextUInt();
        // Constructing the host puts the generator back to its default seed, so each host starts
        // from the same stream even after earlier draws.
        using (new TestHost()) Assert.Equal(fresh, EngineRandom.State);
    }

    [Fact]
    public void Draw_shapes_and_bounds()
    {
        EngineRandom.InitState(3);
        for (int i = 0; i < 2000; i++)
        {
            float v = EngineRandom.Value;
            Assert.InRange(v, 0f, 1f);
            int r = EngineRandom.Range(-3, 4);
            // The upper bound of an integer range is exclusive, so 4 itself must not appear.
            Assert.InRange(r, -3, 3);
            Assert.True(RandomUtils.Sign() is -1f or 1f);
        }
        // An empty range returns its lower bound.
        Assert.Equal(3, RandomUtils.Range(11, 3, 3));
        Assert.Equal(RandomUtils.Range(11, 2f, 5f), RandomUtils.Range(11, 5f, 2f));
        Assert.InRange(RandomUtils.Range(11, 5f, 2f), 2f, 5f);
        Assert.Equal(int.MinValue, EngineRandom.Range(int.MinValue, int.MinValue));
        // The span between these bounds is 2^32 - 1, which does not fit in an int; a signed
        // subtraction would overflow to -1.
        Assert.InRange(EngineRandom.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Index_draws_and_random_splits()
    {
        // The first argument is the number wanted and the second the pool size. Asking for 5 out
        // of 3 yields each index once, in random order, hence the sorting.
        Assert.Equal(new[] { 0, 1, 2 }, RandomUtils.DrawIndexes(5, 3).OrderBy(i => i));
        var two = RandomUtils.DrawIndexes(2, 10).ToList();
        Assert.Equal(2, two.Distinct().Count());
        Assert.All(two, i => Assert.InRange(i, 0, 9));
        Assert.Empty(RandomUtils.DrawIndexes(0, 4));
        var bad = RandomUtils.DrawIndexes(1, -1); // nothing raised at the call
        // The sequence is lazy, so the argument check runs on the first MoveNext.
        Assert.Throws<ArgumentOutOfRangeException>(() => bad.GetEnumerator().MoveNext());

        // Three shares of at least 5 do not fit into 10, so each gets 10 / 3 = 3 and the remaining
        // 1 is not handed out.
        Assert.Equal(new[] { 3, 3, 3 }, RandomUtils.SplitRandomly(10, 3, 5));
        Assert.Empty(RandomUtils.SplitRandomly(10, 0));
        for (int i = 0; i < 50; i++)
        {
            // Stored in a list so that both assertions examine the same shares.
            var shares = RandomUtils.SplitRandomly(10, 2, 1).ToList();
            Assert.All(shares, s => Assert.True(s >= 1));
            Assert.True(shares.Sum() <= 10);
        }
    }

    [Fact]
    public void Weighted_pick_walks_in_order()
    {
        Assert.Null(RandomUtils.WeightedRandom(Array.Empty<(string, float)>()));
        // With a total weight of 0 the first entry is returned.
        Assert.Equal("a", RandomUtils.WeightedRandom(new[] { ("a", 0f), ("b", 0f) }));
        EngineRandom.InitState(8);
        int b = 0;
        for (int i = 0; i < 4000; i++)
            if (RandomUtils.WeightedRandom(new[] { ("a", 1f), ("b", 3f) }) == "b") b++;
        // Weight 3 out of 4 predicts 3000 picks of b. The standard deviation is about 27, so the
        // margin of 200 is wide, and the fixed seed makes the result repeatable.
        Assert.InRange(b, 2800, 3200);
        for (int i = 0; i < 200; i++)
            Assert.Equal("b", RandomUtils.WeightedRandom(new[] { ("a", 0f), ("b", 2f) }));
    }

    private enum Three { A, B, C }

    [Fact]
    public void Enum_utilities()
    {
        Assert.Equal(new[] { Three.A, Three.B, Three.C }, EnumUtils.GetValues<Three>());
        Assert.Equal(Three.A, EnumUtils.NextValue(Three.C));
        Assert.Equal(Three.C, EnumUtils.NextValue(Three.B));
        // A value the enum does not define leads to the first member, the same result as stepping
        // past the last one.
        Assert.Equal(Three.A, EnumUtils.NextValue((Three)17));
        Assert.Equal(Three.A, Three.C.NextValue<Three>());
        Assert.Equal(Three.A, ((Three)17).NextValue<Three>());
        var seen = new HashSet<Three>();
        for (int i = 0; i < 100; i++) seen.Add(RandomUtils.FromEnum<Three>());
        Assert.Equal(3, seen.Count);
    }
}
