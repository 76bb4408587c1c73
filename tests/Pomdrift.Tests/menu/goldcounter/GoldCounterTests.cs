using pomdrift.testing;
using engine;
using pomdrift.menu.goldcounter;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.tests.afterrun;

public class GoldCounterTests
{
    private static (GameDriver kit, GoldCounter counter, Profile profile) Running()
    {
        var k = AfterRun.Driver();
        var profile = k.StartProfile();
        // A new profile shows its 80 gold from the first refresh on.
        profile.TriggerGoldRefresh();
        var counter = Screens.Get<GoldCounter>();
        k.Run(counter.LoadAsync());
        Assert.False(counter.View!.Object.ActiveSelf);
        counter.Execute();
        return (k, counter, profile);
    }

    private static string Text(GoldCounter c) => c.View!.counter!.Value;

    /// <summary>The texts shown frame by frame until the count ends, with the seconds it took.</summary>
    private static (List<string> texts, float seconds) Follow(GameDriver k, GoldCounter c)
    {
        var texts = new List<string> { Text(c) };
        double start = Time.ScaledTime;
        double end = start;
        for (int i = 0; i < 600 && (i == 0 || c.View!.Count.IsActive); i++)
        {
            k.Step(1);
            if (texts[^1] != Text(c)) { texts.Add(Text(c)); end = Time.ScaledTime; }
        }
        return (texts, (float)(end - start));
    }

    [Fact]
    public void The_authored_counter_counts_about_200_gold_a_second()
    {
        var (k, c, profile) = Running();
        using var _ = k;
        Assert.Equal(200f, c.View!.refreshSpeed);
        Assert.True(c.View.Object.ActiveSelf);
        Assert.Equal("80 G", Text(c));

        var rows = new (Action change, int from, int to, float seconds)[]
        {
            (() => profile.EarnGold(30, true), 80, 110, 0.15f),
            (() => profile.SpendGold(10, true), 110, 100, 0.05f),
            (() => profile.EarnGold(400, true), 100, 500, 2f),
            // No change counts nothing.
            (() => profile.TriggerGoldRefresh(), 500, 500, 0f),
        };
        foreach (var (change, from, to, seconds) in rows)
        {
            change();
            // The count starts from the gold shown before the change.
            Assert.Equal(from + " G", Text(c));
            var (texts, took) = Follow(k, c);
            Assert.Equal(to + " G", texts[^1]);
            Assert.InRange(took, seconds - 1f / 60f - 1e-4f, seconds + 1f / 60f + 1e-4f);
            // Each step moves towards the new value, never past it.
            var numbers = texts.Select(t => int.Parse(t[..^2])).ToList();
            Assert.Equal(numbers.OrderBy(n => to >= from ? n : -n), numbers);
            if (to - from > 10) Assert.True(texts.Count > 4, "the count showed only " + string.Join(", ", texts));
        }
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void A_second_refresh_mid_count_jumps_to_the_gold_shown_before_it_then_counts_on()
    {
        var (k, c, profile) = Running();
        using var _ = k;
        profile.EarnGold(100, true);
        k.Seconds(0.2f);
        var mid = int.Parse(Text(c)[..^2]);
        Assert.InRange(mid, 81, 179);
        profile.EarnGold(20, true);
        // The first count stops: the text is the displayed gold before this refresh, then counts to the new one.
        Assert.Equal("180 G", Text(c));
        var (texts, took) = Follow(k, c);
        Assert.Equal("200 G", texts[^1]);
        Assert.InRange(took, 0.1f - 0.02f, 0.1f + 0.02f);
    }

    [Fact]
    public void Pausing_hides_and_stops_the_count_and_resuming_shows_the_final_value()
    {
        var (k, c, profile) = Running();
        using var _ = k;
        profile.EarnGold(300, true);
        k.Seconds(0.3f);
        k.Run(c.PauseAsync());
        Assert.False(c.View!.Object.ActiveSelf);
        Assert.False(c.View.Count.IsActive);
        // Gold shown while hidden appears at the next show without counting.
        profile.SpendGold(50, true);
        k.Seconds(0.5f);
        Assert.False(c.View.Count.IsActive);
        k.Run(c.ResumeAsync());
        Assert.True(c.View.Object.ActiveSelf);
        Assert.Equal("330 G", Text(c));

        // Cancelling (as unloading does) hides it and ends the execution.
        k.Run(c.UnloadAsync());
        Assert.Equal(ScreenState.Unloaded, c.State);
        Assert.True(c.ExecutionTask.IsCompletedSuccessfully);
    }
}
