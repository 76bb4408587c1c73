/*
 * Checks reward roads, whose steps unlock as a progress number reaches their cumulated prices, and
 * store products whose availability is worked out from dates. The small subclasses override the
 * inputs with plain fields, so a test sets a progress, start or duration and reads the derived
 * values straight away. Road builds a road that is ready for use, ending with Init. The product
 * tests compare exact times and get a fixed clock from TrustedClockAt, while the road tests need
 * no host.
 */
using engine;
using voskador.core;
using voskador.modules.economy;
using voskador.modules.internet;

namespace voskador.tests.economy;

public class TestRoad : RewardRoad<TestRoad, TestStep>
{
    public int progress;
    public override int RoadProgression => progress;
}

public class TestStep : RewardRoadStep<TestRoad, TestStep> { }

public class TestPeriodic : PeriodicProduct
{
    public DateTime start;
    public TimeSpan duration;
    public override string Id => "periodic";
    public override bool IsAvailable => true;
    public override Task<bool> Buy() => Task.FromResult(true);
    public override DateTime StartAvailabilityDate => start;
    public override TimeSpan Duration => duration;
}

public class TestTemporary : TemporaryProduct
{
    public DateTime start;
    public TimeSpan duration;
    public override string Id => "temporary";
    /// <summary>
    /// Follows the date window alone, so availability changes with the clock and not with a stored
    /// flag.
    /// </summary>
    public override bool IsAvailable => IsInAvailabilityPeriod;
    public override Task<bool> Buy() => Task.FromResult(true);
    public override DateTime StartAvailabilityDate => start;
    public override TimeSpan Duration => duration;
}

public class RewardRoadTests
{
    private static TestRoad Road(bool recurrent, params int[] prices)
    {
        var road = DataAsset.Create<TestRoad>();
        road.id = "road";
        foreach (var p in prices) road.steps.Add(new TestStep { stepPrice = p });
        if (recurrent)
        {
            road.hasRecurrentStep = true;
            road.recurrentStepTemplate = new TestStep { name = "again", stepPrice = 50 };
        }
        // Called last, once the steps and the recurrent template are set, so that Init sees the
        // whole road.
        road.Init();
        return road;
    }

    /// <summary>
    /// Prices of 10, 20 and 30 unlock at 10, 30 and 60, and a price that is just met counts as
    /// reached. The current value is the index of the last step reached, with -1 for none: 59 is
    /// short of 60 and gives 1. Below the first price CurrentStep is null, while GetStep answers
    /// the last step, index 2.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(9, -1, 2)]
    [InlineData(10, 0, 0)]
    [InlineData(30, 1, 1)]
    [InlineData(59, 1, 1)]
    [InlineData(100, 2, 2)]
    public void Steps_unlock_at_their_cumulated_prices(int progress, int current, int getStep)
    {
        var road = Road(false, 10, 20, 30);
        Assert.Equal(new[] { 10, 30, 60 }, road.Steps.Select(s => s.CumulatedPrice));
        Assert.Equal(60, road.RoadTotalPrice);
        Assert.Equal(new[] { "road-0", "road-1", "road-2" }, road.Steps.Select(s => s.Id));
        road.progress = progress;
        Assert.Equal(current, road.CurrentStep?.Index ?? -1);
        Assert.Equal(getStep, road.GetStep(progress).Index);
        Assert.Equal(current >= 0, road.Steps[0].Unlocked);
    }

    [Fact]
    public void Recurrent_steps_follow_the_progress_one_step_ahead()
    {
        var road = Road(true, 10, 20, 30);
        // All the fixed steps are reached at 60, so one recurrent step lies ahead, at 60 + 50 =
        // 110.
        road.progress = 60;
        var first = Assert.Single(road.RecurrentSteps);
        Assert.Equal((3, "road-3", 110, true), (first.Index, first.Id, first.CumulatedPrice, first.IsRecurrentStep));
        Assert.Same(road.Steps[2], first.PreviousStep);
        Assert.Same(first, road.Steps[2].NextStep);
        // Passing 110 adds the step after it, at 110 + 50 = 160, which makes five steps with the
        // three fixed ones.
        road.progress = 115;
        Assert.Equal(new[] { 110, 160 }, road.RecurrentSteps.Select(s => s.CumulatedPrice));
        Assert.Equal(3, road.CurrentStep!.Index);
        Assert.Equal(5, road.AllSteps.Count());
        // A progress that goes down keeps the steps already made.
        road.progress = 0;
        Assert.Equal(2, road.RecurrentSteps.Count);
    }

    [Fact]
    public void Progress_to_the_next_step_and_the_road_total()
    {
        var road = Road(false, 10, 20, 30);
        // Step 1 is reached at 30 and the next at 60, so 45 is halfway: (45 - 30) / 30 = 0.5. The
        // last step has no next one and reads 0 whatever the progress.
        Assert.Equal(0.5f, road.Steps[1].GetProgressToNext(45));
        Assert.Equal(0f, road.Steps[2].GetProgressToNext(1000));
        road.progress = 45;
        // 45 of a total of 60 is 0.75; beyond the total the value is held at 1.
        Assert.Equal(0.75f, road.RoadNormalizedProgression);
        road.progress = 500;
        Assert.Equal(1f, road.RoadNormalizedProgression);
    }

    /// <summary>
    /// The total price is 0 here, and a plain float division of 0 by 0 would give NaN. The road
    /// reads 1 from a progress of 0 upwards and 0 below it, with free steps and with no steps
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(12, 1f)]
    [InlineData(-3, 0f)]
    public void A_road_of_free_steps_reads_as_a_number(int progress, float expected)
    {
        var road = Road(false, 0, 0);
        road.progress = progress;
        Assert.Equal(expected, road.RoadNormalizedProgression);
        var empty = Road(false);
        empty.progress = progress;
        Assert.Equal(expected, empty.RoadNormalizedProgression);
    }

    [Fact]
    public void A_road_without_steps_has_no_step_to_give()
    {
        var road = Road(false);
        Assert.Null(road.CurrentStep);
        // CurrentStep can answer null, but GetStep has to return a step, so with no steps it
        // throws.
        Assert.Throws<InvalidOperationException>(() => road.GetStep(0));
    }
}

public class StoreProductTests
{
    private static ModulesHost TrustedClockAt(DateTime utc)
    {
        var t = new ModulesHost(settings: DataAsset.Create<InternetServiceSettings>());
        // In UTC, local and universal times are the same, and the clock below returns one instant
        // at each read, so times can be compared for exact equality.
        DeviceInfo.TimeZone = TimeZoneInfo.Utc;
        DeviceInfo.UtcClock = () => utc;
        return t;
    }

    [Fact]
    public void A_periodic_product_reads_its_cycle_from_the_trusted_clock()
    {
        using var t = TrustedClockAt(new DateTime(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc));
        var p = DataAsset.Create<TestPeriodic>();
        p.start = new DateTime(2026, 3, 1);
        p.duration = TimeSpan.FromDays(1);
        // Noon on the 3rd is 2.5 days after the start; rounded down that is cycle 2, counted from
        // 0, with half a day left.
        Assert.Equal(2, p.CurrentCycle);
        Assert.Equal(new DateTime(2026, 3, 3), p.CurrentCycleStart);
        Assert.Equal(new DateTime(2026, 3, 4), p.CurrentCycleEnd);
        Assert.Equal(TimeSpan.FromHours(12), p.CurrentCycleTimeLeft);

        p.start = new DateTime(2026, 3, 5);
        // The start is 1.5 cycles away, and the answer is -1, not the -2 that rounding down would
        // give.
        Assert.Equal(-1, p.CurrentCycle);
        // A zero duration would mean dividing by zero. The start is still ahead, so the answer 0
        // shows that this case is decided before the one of a product not yet started.
        p.duration = TimeSpan.Zero;
        Assert.Equal(0, p.CurrentCycle);
        p.start = DateTime.MinValue;
        p.duration = TimeSpan.FromTicks(1);
        // The number of one-tick cycles since the earliest date is far beyond an int, so the
        // result is held at the maximum instead of wrapping.
        Assert.Equal(int.MaxValue, p.CurrentCycle);
    }

    [Fact]
    public void A_temporary_product_is_open_up_to_and_including_its_end()
    {
        var now = new DateTime(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc);
        using var t = TrustedClockAt(now);
        var p = DataAsset.Create<TestTemporary>();
        p.start = new DateTime(2026, 3, 3, 10, 0, 0);
        p.duration = TimeSpan.FromHours(2);
        // 10:00 plus 2 hours is exactly now: the end belongs to the period, with zero time left.
        Assert.True(p.IsInAvailabilityPeriod);
        Assert.False(p.IsExpired);
        Assert.Equal(TimeSpan.Zero, p.AvailabilityTimeLeft);
        p.duration = TimeSpan.FromHours(1);
        Assert.False(p.IsInAvailabilityPeriod);
        Assert.True(p.IsExpired);
        // The end was at 11:00, one hour ago; the time left goes negative and is not held at zero.
        Assert.Equal(TimeSpan.FromHours(-1), p.AvailabilityTimeLeft);
        p.duration = TimeSpan.MaxValue;
        // Adding this duration to the start would overflow DateTime and throw, so the end is held
        // at the largest date.
        Assert.Equal(DateTime.MaxValue, p.EndAvailabilityDate);
    }
}
