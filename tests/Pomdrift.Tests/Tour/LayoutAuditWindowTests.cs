using engine.tests;
using pomdrift.testing;

namespace pomdrift.tests.tour;

/// <summary>
/// The layout audit's window part: each of the tour's walks once in a real window, in its own language and window
/// shape, every stop also checked against the drawn picture (a text's contrast with what is drawn under it).
/// </summary>
public class LayoutAuditWindowTests
{
    private static Func<GameDriver, string, (int, int, byte[])?> Pictures(string culture, string shape)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-layout-audit", culture + "-" + shape);
        return (t, name) => TestHost.Picture(t.SaveScreenshot(Path.Combine(folder, name + ".png")));
    }

    [Theory]
    [InlineData("ja-JP", "portrait", "returning")]
    [InlineData("de-DE", "square", "first")]
    [InlineData("ru-RU", "wide", "rainbow")]
    public void The_tours_screens_read_clearly_in_a_window(string culture, string shape, string walk)
    {
        if (TestHost.NoDisplay()) return;
        Action<string, bool, int, int, Action<GameDriver, string>> w = walk switch
        {
            "first" => TourWalks.A_first_start,
            "returning" => TourWalks.A_returning_player,
            _ => TourWalks.A_rainbow_day,
        };
        LayoutAuditTests.AssertNone(LayoutAuditTests.Audit(culture, shape, window: true, Pictures(culture, shape), w));
    }
}
