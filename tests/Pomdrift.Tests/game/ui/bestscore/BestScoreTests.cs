using pomdrift.testing;
using engine;
using pomdrift.game.ui;
using voskador.core;

namespace pomdrift.tests.afterrun;

public class BestScoreTests
{
    [Theory]
    [InlineData("ok")]
    [InlineData("back")]
    [InlineData("ok while sliding")]
    public void The_back_key_closes_the_popup_exactly_like_OK(string close)
    {
        using var k = AfterRun.Driver();
        k.StartProfile();
        int actions = BackButton.Instance.Count;
        var popup = Screens.Get<BestScorePopup>();
        popup.bestScore = 1234;
        k.Run(popup.LoadAsync());
        var v = popup.View!;
        // The score is the one stored before the load; a later change does not reach the text.
        popup.bestScore = 99;
        Assert.Equal("1234", v.scoreText!.Value);
        Assert.False(v.okButton!.Object.ActiveSelf);
        // Closing before the execution has begun does nothing.
        v.Quit();

        var execution = popup.ExecuteAsync();
        Assert.Equal(actions + 1, BackButton.Instance.Count);
        Assert.True(v.screenAnimator!.GetBool(BestScorePopupController.GAIN_IN));
        k.Seconds(v.showButtonsDelay - 0.05f);
        Assert.False(v.okButton.Object.ActiveSelf);
        Assert.Equal(BestScorePopupController.PanelOutPosition, v.buttonPanel!.AnchoredPosition);
        k.Seconds(close == "ok while sliding" ? 0.1f : 0.35f);
        Assert.True(v.okButton.Object.ActiveSelf);
        if (close == "back") k.PressBack();
        // A moving button is hard to hit with the pointer; its press is what counts here.
        else if (close == "ok while sliding") v.okButton.Press();
        else k.Click("OK");
        // The exit: the button goes, the animation plays out for half a second, then the back action is removed.
        k.Seconds(0.25f);
        Assert.False(execution.IsCompleted);
        Assert.False(v.okButton.Object.ActiveSelf);
        Assert.False(v.screenAnimator.GetBool(BestScorePopupController.GAIN_IN));
        Assert.Equal(v.buttonPanelInPos, v.buttonPanel.AnchoredPosition);
        // A second press during the exit changes nothing.
        k.PressBack();
        k.Run(execution, 60);
        Assert.Equal(actions, BackButton.Instance.Count);
        Assert.Equal(ScreenState.Loaded, popup.State);
        popup.Unload();
        k.Step(1);
        Assert.Equal(ScreenState.Unloaded, popup.State);
        Assert.Empty(k.Errors);
    }
}
