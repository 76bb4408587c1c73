/*
 * Loads five of the run's overlays through RunOverlaysKit and requires a view from each.
 */
using pomdrift.game.ui;

namespace pomdrift.tests.runoverlays;

public class RunOverlaysLoadTests
{
    [Fact]
    public void Every_overlay_loads_from_the_registry_without_errors()
    {
        using var k = new RunOverlaysKit();
        Assert.NotNull(k.Loaded<PauseScreen>().View);
        Assert.NotNull(k.Loaded<CountdownScreen>().View);
        Assert.NotNull(k.Loaded<TutoScreen>().View);
        Assert.NotNull(k.Loaded<WaterScreen>().View);
        Assert.NotNull(k.Loaded<ScoreUI>().View);
        // Lets frames pass, so errors raised after loading are caught too.
        k.Seconds(0.5f);
        Assert.Empty(k.D.Errors);
    }
}
