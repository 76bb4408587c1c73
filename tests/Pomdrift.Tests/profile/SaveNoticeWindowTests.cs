using engine;
using pomdrift.profile;
using pomdrift.testing;

namespace pomdrift.tests.profile;

/// <summary>
/// The save notices in a real window (under a display or xvfb-run): a returning player whose device identifier
/// was damaged starts, and the ribbon says the progress could not be opened; then the one for progress not being
/// saved. POMDRIFT_NOTICE_PICTURES names a folder to keep the pictures in.
/// </summary>
public class SaveNoticeWindowTests
{
    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("ja-JP", "ja")]
    public void The_notices_hang_from_the_top_of_the_screen_over_the_game(string language, string folder)
    {
        if (TestHost.NoDisplay()) return;
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, window: true, language: language);
        File.WriteAllText(Path.Combine(t.DataFolder, DeviceInfo.IdentifierFileName), "0123456789abcdef");
        DeviceInfo.UniqueIdentifier = null!;
        // The progress stays locked away, so the game starts as for a new player, with the notice over it.
        t.Boot();
        t.RunUntil(() => SaveNotice.Showing == SaveNotice.NOT_OPENED, "the notice that the progress could not be opened");
        t.Host.RunSeconds(1f);
        var opened = t.SaveScreenshot(Path.Combine(t.DataFolder, "save-notice-not-opened.png"));
        t.Host.RunSeconds(SaveNotice.InTime + SaveNotice.HoldTime + SaveNotice.OutTime);
        Assert.Null(SaveNotice.Showing);
        SaveNotice.Show(SaveNotice.NOT_SAVED);
        t.Host.RunSeconds(1f);
        var saved = t.SaveScreenshot(Path.Combine(t.DataFolder, "save-notice-not-saved.png"));
        Assert.Equal(540, TestHost.Picture(opened).w);
        if (Environment.GetEnvironmentVariable("POMDRIFT_NOTICE_PICTURES") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(Path.Combine(keep, folder));
            File.Copy(opened, Path.Combine(keep, folder, "save-notice-not-opened.png"), true);
            File.Copy(saved, Path.Combine(keep, folder, "save-notice-not-saved.png"), true);
        }
    }
}
