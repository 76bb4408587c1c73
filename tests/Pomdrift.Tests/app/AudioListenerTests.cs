using engine;
using pomdrift.game.screen;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.App;

/// <summary>One ear: in the menu and in a run the player hears from the view they see, and no second listener is heard with it.</summary>
public class AudioListenerTests
{
    [Fact]
    public void The_menu_and_the_run_are_heard_from_the_players_view_alone()
    {
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true);
        t.Boot();
        t.WaitFor<MainMenu>(90 * 60);
        t.Step(5);
        Assert.Equal("Menu Camera", AudioListener.Active?.Object.Name);
        t.Click("Play");
        t.WaitForStartup(90 * 60);
        t.Step(5);
        Assert.Equal("Pivot", AudioListener.Active?.Object.Name);
        Assert.False(t.Logged("more than one audio listener"), string.Join("\n", t.Lines.Where(l => l.Contains("listener"))));
    }
}
