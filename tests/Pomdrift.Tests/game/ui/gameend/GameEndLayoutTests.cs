using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.tests.run;
using voskador.core;

namespace pomdrift.tests.gameend;

/// <summary>The game-end screen over the end of a real run: its buttons stay clear of the score shown above them.</summary>
public class GameEndLayoutTests
{
    [Fact]
    public void A_main_and_a_secondary_button_stay_under_the_best_score_zoomed_over_the_water()
    {
        using var k = new RunKit(FTUEStep.Over, seed: 77);
        k.StartEndless();
        // A mission done: its claim and the wheel's timer make the tallest stack of buttons.
        Services.Get<Missions>().CurrentMission!.Complete();
        k.CrashAt(60f);
        var end = k.WaitForGameEnd();
        k.D.RunUntil(() => end.MainButton is not null && end.SecondaryButton is not null && end.View?.buttonsParent?.Transform.ChildCount == 2, "both buttons");
        k.D.Host.RunSeconds(2f);
        var best = Screens.Get<ScoreUI>().View!.scoreBlock!.Transform.Find("Best")!.Object.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var button in end.View!.buttonsParent!.Transform.Children)
        {
            var rect = button.Object.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.YMax <= best.Y, $"{button.Object.Name} reaches up to {rect.YMax}, the best score's bottom is at {best.Y}");
        }
    }
}
