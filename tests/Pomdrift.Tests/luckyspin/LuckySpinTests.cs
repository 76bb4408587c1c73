/*
 * Checks the lucky spin wheel from its angle arithmetic up to the saved stamp that limits the
 * spins. The first tests call the wheel without loading it, since drawing or forcing a slot only
 * sets its value and angle. The later ones load it, start a spin, click the button and compare
 * where the animation stops with the slot that is paid. A slot is forced before the spin starts,
 * because the start draws one at random when none is preset. The last tests follow the stamp
 * through a restart and through a spin that never ran.
 */
using engine;
using pomdrift.economy;
using pomdrift.luckyspin;
using pomdrift.profile;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using pomdrift.tests.revive;
using voskador.core;

namespace pomdrift.tests.luckyspin;

public class LuckySpinTests
{
    /// <summary>
    /// Each of the eight sectors is 45° wide and the slots run backwards as the angle grows: slot i
    /// covers the angles above 315 − 45i up to and including 360 − 45i. So 45 still belongs to slot
    /// 7 and 45.01 to slot 6. Angles outside one turn are folded in first: 787.5 becomes 67.5, slot
    /// 6, and −45 becomes 315, slot 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(360f, 0)]
    [InlineData(45f, 7)]
    [InlineData(67.5f, 6)]
    [InlineData(202.5f, 3)]
    [InlineData(315f, 1)]
    [InlineData(359.9f, 0)]
    [InlineData(0.01f, 7)]
    [InlineData(45.01f, 6)]
    [InlineData(720f + 67.5f, 6)]
    [InlineData(-45f, 1)]
    public void The_angle_of_the_arrows_gives_the_slot_under_them(float angle, int slot) =>
        Assert.Equal(slot, LuckySpin.AngleToSlotIndex(angle, 8));

    [Fact]
    public void Random_draws_land_on_every_slot_about_one_time_in_eight()
    {
        using var t = RewardScreens.Driver();
        var wheel = Screens.Get<LuckySpin>();
        var counts = new int[8];
        const int draws = 80_000;
        for (int i = 0; i < draws; i++)
        {
            wheel.Randomize();
            // The value and the angle are set together and must name the same slot, or the wheel
            // would stop on one prize and pay another.
            Assert.Same(wheel.Slots[wheel.AngleToSlotIndex(wheel.AngleValue)], wheel.Value);
            Assert.InRange(wheel.AngleValue, 0f, 360f);
            counts[wheel.AngleToSlotIndex(wheel.AngleValue)]++;
        }
        // Five standard deviations of a binomial count of 80,000 draws at 1/8.
        foreach (var n in counts) Assert.InRange(n / (double)draws, 0.125 - 0.006, 0.125 + 0.006);
        // Adds up the draws of all slots with the same prize. One slot holds the capsule, while 20
        // gold and 40 gold fill two slots each, hence shares of 1/8 and 1/4. For a quarter the
        // standard deviation is about 0.0015, so these bounds are some four deviations wide.
        int Prize(Func<LuckySpinSlot, bool> which) => Enumerable.Range(0, 8).Where(i => which(wheel.Slots[i])).Sum(i => counts[i]);
        Assert.InRange(Prize(s => s.gatcha) / (double)draws, 0.119, 0.131);
        Assert.InRange(Prize(s => s.value == 20) / (double)draws, 0.244, 0.256);
        Assert.InRange(Prize(s => s.value == 40) / (double)draws, 0.244, 0.256);
    }

    /// <summary>
    /// The middle of slot i is at 337.5 − 45i, so slot 6 gives 67.5. Multiples of 22.5 are exact in
    /// a float, which allows comparing without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(6, false, 20, 67.5f)]
    [InlineData(3, true, 0, 202.5f)]
    [InlineData(0, false, 20, 337.5f)]
    [InlineData(7, false, 10, 22.5f)]
    public void A_forced_slot_stops_the_arrows_in_the_middle_of_its_sector(int index, bool capsule, int gold, float angle)
    {
        using var t = RewardScreens.Driver();
        var wheel = Screens.Get<LuckySpin>();
        wheel.ForceValue(index);
        Assert.Same(wheel.Slots[index], wheel.Value);
        Assert.Equal((capsule, gold), (wheel.Value!.gatcha, wheel.Value.value));
        Assert.Equal(angle, wheel.AngleValue);
        Assert.Equal(index, wheel.AngleToSlotIndex(wheel.AngleValue));
        Assert.Equal(capsule ? "Lucky spin slot : GATCHA" : $"Lucky spin slot : {gold}G", wheel.Value.ToString());
    }

    /// <summary>
    /// The valid indices are 0 to 7, and these two lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void A_slot_that_is_not_on_the_wheel_presets_nothing(int index)
    {
        using var t = RewardScreens.Driver();
        var wheel = Screens.Get<LuckySpin>();
        wheel.ForceValue(index);
        Assert.Null(wheel.Value);
        Assert.True(t.Logged($"No slot {index} on the wheel"));
    }

    [Fact]
    public void A_forced_spin_pays_its_slot_blinks_it_holds_the_back_key_and_the_next_spin_is_drawn_again()
    {
        var (t, wheel) = LoadedWheel();
        using var host = t;
        Assert.Empty(t.Warnings);
        var animation = wheel.View!.spinAnimation!;
        wheel.ForceValue(6);
        var spin = wheel.ExecuteWithResult();
        t.Step(2);
        Assert.Equal(1u, BackButton.Instance.BlockCount);

        t.Click("Spin!");
        Assert.False(wheel.View.rollButton!.Interactable);
        var pitches = new List<float>();
        var slotsPassed = new HashSet<int>();
        float glowPeak = 0f;
        // The condition also serves as a probe: it samples the sound, the slot and the glow each
        // time it is evaluated, and it ends the wait only when the spin completes.
        t.RunUntil(() =>
        {
            pitches.Add(animation.clickSound!.Pitch);
            slotsPassed.Add(animation.HoveredSlot);
            glowPeak = MathF.Max(glowPeak, animation.slotGlow!.Alpha);
            return spin.IsCompleted;
        }, "the spin", 600);
        var slot = spin.Result;

        Assert.Same(wheel.Slots[6], slot);
        Assert.Equal(20, slot.value);
        // Five whole turns and then the middle of slot 6, 1867.5 in all.
        Assert.Equal(5 * 360f + 67.5f, animation.Rotation);
        Assert.Equal(6, animation.HoveredSlot);
        Assert.Equal(8, slotsPassed.Count);
        // The tick falls from 1.4 towards 0.9 as the wheel slows; the last slot is met three quarters in.
        var ticks = pitches.Where(p => p != 1f).Distinct().ToList();
        Assert.InRange(ticks[0], 1.39f, 1.4f);
        Assert.InRange(ticks[^1], 0.9f, 1.1f);
        // Equal to its own descending order means that the pitch never rises during the spin.
        Assert.Equal(ticks.OrderByDescending(p => p), ticks);
        // The glow sat on slot 6, lit up and ended faded out.
        Assert.Equal(6 * 45f, Degrees(animation.slotGlowPivot!.Transform.LocalRotation), 2);
        Assert.Equal(1f, glowPeak, 2);
        Assert.Equal(0f, animation.slotGlow!.Alpha, 3);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        // The value is cleared once paid, so a forced slot serves a single spin.
        Assert.Null(wheel.Value);

        // The popup hides after its delay; the next spin is drawn at random again.
        t.Seconds(0.5f);
        Assert.False(wheel.View.activationGO!.ActiveSelf);
        var next = wheel.ExecuteWithResult();
        Assert.NotNull(wheel.Value);
        Assert.Equal(wheel.AngleToSlotIndex(wheel.AngleValue), wheel.Slots.ToList().IndexOf(wheel.Value!));
        t.Click("Spin!");
        // The click must not draw again; the slot chosen when the spin began still stands.
        Assert.Same(wheel.Value, wheel.Slots[wheel.AngleToSlotIndex(wheel.AngleValue)]);
        var second = t.Run(next);
        // The rotation includes the whole turns, which the slot calculation folds away.
        Assert.Equal(wheel.AngleToSlotIndex(animation.Rotation), animation.HoveredSlot);
        Assert.Same(second, wheel.Slots[animation.HoveredSlot]);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_wheel_spins()
    {
        var (t, wheel) = LoadedWheel();
        using var host = t;
        int backs = 0;
        BackButton.Push(() => backs++);
        var spin = wheel.ExecuteWithResult();
        t.PressBack();
        t.Click("Spin!");
        t.Seconds(1f);
        t.PressBack();
        t.Run(spin);
        Assert.Equal(0, backs);
        // With the spin over, the same handler does run. This shows that it was live all along and
        // that the earlier presses were dropped, not queued.
        t.PressBack();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Turns_that_are_not_whole_are_rounded_so_the_arrows_stop_on_the_slot_paid()
    {
        var (t, wheel) = LoadedWheel();
        using var host = t;
        var animation = wheel.View!.spinAnimation!;
        animation.animationTurnsCount = 3.4f;
        // SetModel is where the turns are rounded, so it is called again after the change. Left at
        // 3.4 turns, the arrows would stop at 1224 + 202.5 = 1426.5, which folds to 346.5: slot 0
        // instead of the paid slot 3.
        animation.SetModel(wheel);
        Assert.True(t.Logged("The wheel's turns count 3.4 is not whole; it turns 3 times"));
        wheel.ForceValue(3);
        var spin = wheel.ExecuteWithResult();
        t.Click("Spin!");
        Assert.True(t.Run(spin).gatcha);
        Assert.Equal(3 * 360f + 202.5f, animation.Rotation);
        Assert.Equal(3, animation.HoveredSlot);
    }

    [Fact]
    public void A_stamped_spin_is_on_disk_at_once_so_a_restart_offers_no_second_spin()
    {
        string folder;
        // The folder is named by the test so that a second driver can open it, and the block
        // disposes the first driver before that happens.
        using (var t = RewardScreens.Driver(dataFolder: Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"))))
        {
            folder = t.DataFolder;
            t.StartServices();
            Assert.True(Economy.IsLuckySpinAvailable);
            var wheel = Screens.Get<LuckySpin>();
            t.Run(wheel.LoadAsync());
            wheel.ForceValue(3);
            var spin = wheel.SpinAndStamp();
            t.Click("Spin!");
            Assert.True(t.Run(spin)!.gatcha);
            Assert.False(Economy.IsLuckySpinAvailable);
            // The capsule's draw would save later: quit before it.
            t.Step(10);
        }
        try
        {
            // Declared inside the try, the second driver is disposed before the finally deletes
            // its folder.
            using var again = RewardScreens.Driver(dataFolder: folder);
            again.StartServices();
            Assert.False(Economy.IsLuckySpinAvailable);
            Assert.NotEqual(DateTime.MinValue, ProfileService.Profile!.LastLuckySpinRoll);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_spin_that_did_not_run_stamps_nothing()
    {
        using var t = RewardScreens.Driver();
        var profile = t.StartServices();
        var wheel = Screens.Get<LuckySpin>();
        // Not loaded: there is no wheel to spin.
        Assert.Null(t.Run(wheel.SpinAndStamp()));
        // MinValue is the mark of a profile that has never spun.
        Assert.Equal(DateTime.MinValue, profile.LastLuckySpinRoll);
    }

    /// <summary>
    /// The services are started before the load, and the caller owns the driver and must dispose
    /// it.
    /// </summary>
    private static (GameDriver driver, LuckySpin wheel) LoadedWheel()
    {
        var t = RewardScreens.Driver();
        t.StartServices();
        var wheel = Screens.Get<LuckySpin>();
        t.Run(wheel.LoadAsync());
        return (t, wheel);
    }

    /// <summary>
    /// Reads the turn about the Z axis from a quaternion, where Z and W are the sine and cosine of
    /// half the angle. Doubling the arctangent can give a negative angle, so −90 is returned as
    /// 270, which is what slot 6 expects. It holds only for a rotation about Z alone.
    /// </summary>
    private static float Degrees(System.Numerics.Quaternion q)
    {
        float d = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        return d < 0f ? d + 360f : d;
    }
}
