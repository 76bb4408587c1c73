using pomdrift.testing;

namespace pomdrift.tests.app.startup;

/// <summary>What a first start on a new device writes about the saves that do not exist yet.</summary>
public class FirstStartLogTests
{
    [Fact]
    public void A_first_start_tells_of_the_missing_saves_at_info_level_and_warns_of_nothing()
    {
        using var d = new GameDriver(stage: null);
        d.Boot();
        d.WaitForStartup();
        foreach (var text in new[]
                 {
                     "[INFO] [Profile Service] Loading profile... error",
                     "[INFO] [Profile Service] Migration profile from 1.2.7... error",
                 })
            Assert.Contains(text, d.Lines);
        Assert.Contains(d.Lines, l => l.StartsWith("[INFO]", StringComparison.Ordinal) && l.EndsWith("Loading settings... error", StringComparison.Ordinal));
        // Of the saves nothing is an error or a warning: none exists yet, which is no fault.
        string[] saves = { "SAVER", "Profile", "Settings", "Preferences", "DeviceInfo", "Missions", "Challenges", "Internet" };
        Assert.DoesNotContain(d.Errors.Concat(d.Warnings), e => saves.Any(s => e.Message.Contains(s, StringComparison.Ordinal)));
    }
}
