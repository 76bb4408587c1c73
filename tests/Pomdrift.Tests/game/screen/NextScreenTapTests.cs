using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.revive;
using pomdrift.game.ui;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.tests.run;

/// <summary>A tap meant for the revive offer does not land on the game-end screen that takes its place.</summary>
public class NextScreenTapTests
{
    public enum Target { MainButton, Play }

    [Theory]
    // The ring runs out as the finger comes down: the game-end screen's main button pops in under it.
    [InlineData(false, Target.MainButton)]
    // "No thanks" tapped, and a second, late tap where Play comes.
    [InlineData(true, Target.Play)]
    public void A_press_begun_as_the_game_end_screen_comes_presses_nothing_and_one_once_it_stands_does(bool pass, Target target)
    {
        using var k = new RunKit(FTUEStep.Over);
        k.Profile.BestScore = 500;
        var revive = RunKit.Get<ReviveScreen>();
        var end = RunKit.Get<GameEndScreen>();
        k.StartEndless();
        k.D.StepPhysics(50);
        k.CrashAt(12f);
        k.WaitFor(revive, "the revive offer");
        if (pass) k.D.Click("No thanks");
        else k.D.RunUntil(() => revive.State != ScreenState.Executing, "the ring to run out", 600);

        Button? Pressed() => target == Target.Play ? end.View?.playButton : end.View?.mainButton?.button;
        bool Hit(Button b) => EventSystem.FindHandler<IPointerClickHandler>(UiSystem.Events.Raycast(b.RectTransform.ScreenRect.Center)) == b.Object;
        Button? button = null;
        // The pointer follows where the button is to come, up, until a frame shows the button under it.
        k.D.RunUntil(() =>
        {
            var b = Pressed();
            if (b is null || !b.Object.ActiveInHierarchy || end.State != ScreenState.Executing) return false;
            k.D.MovePointer(b.RectTransform.ScreenRect.Center);
            if (!Hit(b)) return false;
            button = b;
            return true;
        }, "the button under the pointer", 600);
        int clicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        // The press begins the frame after the button is first seen, and lets go the next.
        k.D.Host.Step();
        k.D.SetPointerDown(true);
        k.D.Host.Step();
        k.D.SetPointerDown(false);
        k.D.Host.Step();
        Assert.Equal(0, clicks);

        // Once it has stood there a moment, a tap presses it.
        k.D.Host.RunSeconds(0.5f);
        k.D.Click(button.RectTransform);
        Assert.Equal(1, clicks);
        Assert.Empty(k.D.Errors);
    }
}
