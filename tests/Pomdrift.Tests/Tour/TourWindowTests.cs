using engine.tests;
using pomdrift.testing;

namespace pomdrift.tests.tour;

/// <summary>
/// The screenshot tour: every screen and popup of the game in a real window, walked through the real flow as a
/// player meets it, in English and in Japanese. Runs only when POMDRIFT_TOUR names a folder, and writes the
/// pictures to its "en" and "ja" folders (docs/tour draws them again).
/// </summary>
public class TourWindowTests
{
    private static string? TourFolder => Environment.GetEnvironmentVariable("POMDRIFT_TOUR") is { Length: > 0 } f ? Path.GetFullPath(f) : null;

    private static Action<GameDriver, string> Pictures(string language)
    {
        var folder = Path.Combine(TourFolder!, language.StartsWith("ja", StringComparison.Ordinal) ? "ja" : "en");
        return (t, name) => t.SaveScreenshot(Path.Combine(folder, name + ".png"));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    public void A_first_start(string language)
    {
        if (TourFolder is null || TestHost.NoDisplay()) return;
        TourWalks.A_first_start(language, window: true, 540, 960, Pictures(language));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    public void A_returning_player(string language)
    {
        if (TourFolder is null || TestHost.NoDisplay()) return;
        TourWalks.A_returning_player(language, window: true, 540, 960, Pictures(language));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    public void A_rainbow_day(string language)
    {
        if (TourFolder is null || TestHost.NoDisplay()) return;
        TourWalks.A_rainbow_day(language, window: true, 540, 960, Pictures(language));
    }
}
