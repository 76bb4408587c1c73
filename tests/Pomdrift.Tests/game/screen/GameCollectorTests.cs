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
            var mode = GameCollector.Current;
            Assert.NotEqual(GameCollector.Mode.On, mode);
            // A start-up followed by a challenge run asks twice: the second changes nothing.
            GameCollector.SwitchOff();
            Assert.Equal(mode, GameCollector.Current);
            if (mode == GameCollector.Mode.NoGCRegion) Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            GameCollector.SwitchOn();
            GameCollector.SwitchOn();
            Assert.False(GameCollector.IsOff);
            Assert.Equal(before, GCSettings.LatencyMode);

            // A budget too small for what follows: the runtime ends the region by itself, and switching on is still safe.
            GameCollector.SwitchOff(budget: 1024 * 1024);
            var garbage = new List<byte[]>();
            for (int i = 0; i < 64; i++) garbage.Add(new byte[64 * 1024]);
            GameCollector.SwitchOn();
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

            GameCollector.SwitchOff();
            Assert.True(GameCollector.IsOff);
        }
        Assert.False(GameCollector.IsOff);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
