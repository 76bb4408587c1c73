using engine;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.rateme;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.rateme;

/// <summary>
/// The rate-me dialog in a real window (under a display or xvfb-run), over the main menu of a returning player.
/// POMDRIFT_RATEME_PICTURES names a folder to keep its picture in.
/// </summary>
public class RateMeWindowTests
{
    [Fact]
    public void The_dialog_is_drawn_over_the_menu_and_its_cancel_leaves_the_menu()
    {
        if (TestHost.NoDisplay()) return;
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, window: true);
        t.Boot();
        t.WaitFor<MainMenu>();
        t.RunUntil(() => t.FindButton("Settings Button") is not null, "the menu's buttons");
        t.Host.RunSeconds(0.8f);
        var screen = Screens.Get<RateMe>();
        t.Run(screen.LoadAsync());
        t.Run(screen.ExecuteAsync());
        t.Host.RunSeconds(1.2f);
        var shot = t.SaveScreenshot(Path.Combine(t.DataFolder, "rate-me.png"));
        Assert.Equal(540, TestHost.Picture(shot).w);
        if (Environment.GetEnvironmentVariable("POMDRIFT_RATEME_PICTURES") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "rate-me.png"), true);
        }
        t.Click("Remind me later");
        t.Host.RunSeconds(0.3f);
        Assert.False(screen.View!.IsShown);
        Assert.NotNull(t.FindButton("Settings Button"));
        Assert.Empty(t.Errors);
    }
}
