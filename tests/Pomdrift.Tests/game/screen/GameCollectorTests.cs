/*
 * Checks the switch that holds the garbage collector back during a game. The latency mode belongs
 * to the whole process, so the first test compares it with the value read before the host existed,
 * and both tests leave the collector switched on.
 */
using System.Runtime;
using pomdrift.game.screen;

namespace pomdrift.tests.run;

public class GameCollectorTests
{
    [Fact]
    public void The_switch_is_idempotent_both_ways_and_a_host_that_stops_switches_the_collector_back_on()
    {
        var before = GCSettings.LatencyMode;
        using (var t = new TestHost())
        {
            GameCollector.SwitchOff();
            // The off mode is remembered rather than named: the test only needs it to differ from
            // On and to survive a second call.
            var mode = GameCollector.Current;
            Assert.NotEqual(GameCollector.Mode.On, mode);
            // A start-up followed by a challenge run asks twice: the second changes nothing.
            GameCollector.SwitchOff();
            Assert.Equal(mode, GameCollector.Current);
            Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
            GameCollector.SwitchOn();
            GameCollector.SwitchOn();
            Assert.False(GameCollector.IsOff);
            Assert.Equal(before, GCSettings.LatencyMode);

            // Left off deliberately, so that disposing the host is what has to switch it back.
            GameCollector.SwitchOff();
            Assert.True(GameCollector.IsOff);
        }
        Assert.False(GameCollector.IsOff);
        Assert.Equal(before, GCSettings.LatencyMode);
    }

    [Fact]
    public void Switching_the_collector_off_for_a_game_makes_no_blocking_full_collection()
    {
        using var t = new TestHost();
        // Counts generation 2 collections, the full ones; an unchanged count means the switch
        // added none.
        int before = GC.CollectionCount(2);
        GameCollector.SwitchOff();
        Assert.Equal(before, GC.CollectionCount(2));
        GameCollector.SwitchOn();
    }
}
