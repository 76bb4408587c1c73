using engine;
using engine.ui;
using pomdrift.economy;
using pomdrift.rainbowday;
using pomdrift.rainbowday.popup;
using pomdrift.tests.gatcha;
using voskador.core;

namespace pomdrift.tests.rainbowday;

/// <summary>The rainbow-day popup and button: the texts of the day, the record of a showing, the back key, the countdown.</summary>
public class RainbowDayTests
{
    private static RainbowDayPopup Popup => Screens.Get<RainbowDayPopup>();

    private static void Show(GatchaKit k)
    {
        k.T.Run(Popup.LoadAsync());
        Popup.Execute();
        k.T.Host.RunSeconds(0.3f);
    }

    [Theory]
    [InlineData(true, "It is a rainbow day! Shiny pomlets come out of the capsule machine more often today.", "Let's go!")]
    [InlineData(false, "A rainbow day is coming soon! On rainbow days, shiny pomlets come out of the capsule machine more often.", "Can't wait!")]
    public void A_showing_has_the_texts_of_the_day_and_ends_when_its_dialog_has_shrunk_after_the_confirm(bool rainbowDay, string message, string confirm)
    {
        using var k = new GatchaKit(rainbowDay: rainbowDay);
        Show(k);
        var view = Popup.View!;
        Assert.Equal(new[] { message, confirm }, engine.tests.TestHost.VisibleTexts(view.Object));
        Assert.True(view.blockingGroup!.BlocksRaycasts);
        Assert.Equal(0.8f, view.background!.Color.A, 3);
        Assert.Equal(ScreenState.Executing, Popup.State);

        k.T.Click(confirm);
        // 0.1 s of shrinking, then the showing ends; the popup stays loaded.
        k.T.Step(3);
        Assert.Equal(ScreenState.Executing, Popup.State);
        k.T.Host.RunSeconds(0.1f);
        k.T.Step(2);
        Assert.Equal(ScreenState.Loaded, Popup.State);
        Assert.False(view.Object.ActiveSelf);
        Assert.False(view.blockingGroup.BlocksRaycasts);
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void The_record_of_a_showing_holds_for_the_rainbow_day_and_goes_on_the_next_ordinary_day()
    {
        using var k = new GatchaKit(rainbowDay: true);
        Assert.False(Popup.PopupAlreadyDisplayed);
        Assert.True(Popup.ShouldDisplayPopup);
        Show(k);
        Assert.True(Preferences.HasKey(RainbowDayPopup.ALREADY_DISPLAYED_KEY));
        Assert.Equal(0f, Preferences.GetFloat(RainbowDayPopup.ALREADY_DISPLAYED_KEY, -1f));
        Assert.False(Popup.ShouldDisplayPopup);

        // The next day is an ordinary one: no popup, and the record goes.
        k.SetClock(GatchaKit.RainbowDay.AddDays(1));
        Assert.False(Economy.IsRainbowDay);
        Assert.False(Popup.ShouldDisplayPopup);
        Assert.False(Preferences.HasKey(RainbowDayPopup.ALREADY_DISPLAYED_KEY));
        // The rainbow day after it shows the popup again.
        k.SetClock(GatchaKit.RainbowDay.AddDays(7));
        Assert.True(Economy.IsRainbowDay);
        Assert.True(Popup.ShouldDisplayPopup);
        // Every showing writes the record, on whatever day (the first one closes with the back key).
        k.SetClock(GatchaKit.OrdinaryDay);
        k.T.Tap(Key.Escape);
        k.T.Host.RunSeconds(0.3f);
        Show(k);
        Assert.True(Popup.PopupAlreadyDisplayed);
    }

    [Fact]
    public void One_back_key_press_closes_the_popup_and_nothing_under_it()
    {
        using var k = new GatchaKit();
        k.T.Run(Services.InitAsync<BackButton>());
        int below = 0;
        BackButton.Push(() => below++);
        Show(k);
        k.T.Tap(Key.Escape);
        k.T.Host.RunSeconds(0.3f);
        Assert.Equal(ScreenState.Loaded, Popup.State);
        Assert.Equal(0, below);
        // The popup gave the key back: the next press reaches what is under it.
        k.T.Tap(Key.Escape);
        Assert.Equal(1, below);
    }

    [Fact]
    public void The_button_counts_down_the_rainbow_day_then_the_next_one_and_a_tap_shows_the_popup()
    {
        using var k = new GatchaKit(rainbowDay: true);
        var canvas = Ui.Canvas("Menu", 100);
        var button = RainbowDayScene.Button(canvas.Object, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero);
        k.SetClock(GatchaKit.RainbowDay.Date.AddHours(23).AddMinutes(59).AddSeconds(58));
        k.T.Step(2);
        Assert.Equal("Rainbow day ends in 00:00:02", button.text!.Value);
        // The day ends: within a second the button counts to the next rainbow day, next Sunday.
        k.SetClock(GatchaKit.RainbowDay.Date.AddDays(1).AddSeconds(1));
        k.T.Host.RunSeconds(1.05f);
        Assert.Equal("Rainbow day in 6 days", button.text.Value);

        k.T.Click(button.button!.Object.Name);
        k.T.RunUntil(() => Popup.State == ScreenState.Executing, "the popup");
        Assert.Empty(k.T.Errors);
    }
}
