/*
 * Drives the rate-me screen through a game driver, checking when the invitation is due, what a
 * showing writes to Preferences, and how the dialog closes. Each test builds its own Kit, which
 * starts the services and records the addresses the game opens. A test then sets preferences or
 * screen fields, loads the screen before executing it, runs the host through the animation, and
 * checks the view with AssertShown. Preferences and the back-button stack carry state from step to
 * step, so stack counts are compared with one taken before the showing.
 */
using engine;
using pomdrift.rateme;
using pomdrift.testing;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.tests.rateme;

/// <summary>The rate-me invitation: its rule over the games count, the rated mark and the switch, and the dialog's ways out.</summary>
public class RateMeTests
{
    private sealed class Kit : IDisposable
    {
        public readonly GameDriver D = new();
        public readonly List<string> Opened = new();

        public Kit()
        {
            SceneManager.CreateScene("Menus");
            D.Run(Services.InitAsync<Localization>());
            D.Run(Services.InitAsync<BackButton>());
            // Addresses land in the list instead of reaching the platform, so a test can assert
            // exactly which pages were asked for.
            Application.UrlOpener = Opened.Add;
        }

        public RateMe Screen => Screens.Get<RateMe>();

        /// <summary>
        /// Loads, then executes, because the view is read from a loaded screen. The 0.3 s lets the
        /// opening animation end, so AssertShown can compare final values.
        /// </summary>
        public RateMePopup Show()
        {
            D.Run(Screen.LoadAsync());
            D.Run(Screen.ExecuteAsync());
            D.Host.RunSeconds(0.3f);
            return Screen.View!;
        }

        public void Dispose() => D.Dispose();
    }

    /// <summary>
    /// Checks the flag, dim, scale and input group together. A closed dialog must also stop
    /// blocking raycasts, or it would invisibly swallow taps meant for the menu under it.
    /// </summary>
    private static void AssertShown(RateMePopup view, bool shown)
    {
        Assert.Equal(shown, view.IsShown);
        Assert.Equal(shown ? RateMePopup.DIM_ALPHA : 0f, view.GetComponent<engine.ui.Image>()!.Color.A, 3);
        Assert.Equal(shown ? 1f : 0f, view.dialogChild!.Transform.LocalScale.X, 3);
        var group = view.GetComponent<engine.ui.CanvasGroup>()!;
        Assert.Equal(shown, group.BlocksRaycasts);
        Assert.Equal(shown, group.Interactable);
    }

    /// <summary>
    /// The rows pin an inclusive threshold: 9 games of 10 is too few, 10 is enough. An absent key
    /// behaves as zero games, so it is due only when 0 or fewer are needed.
    /// </summary>
    [Theory]
    // switched on, rated, games key (-1: absent), games needed, due
    [InlineData(false, false, 50, 10, false)]
    [InlineData(true, true, 50, 10, false)]
    [InlineData(true, false, -1, 10, false)]
    [InlineData(true, false, -1, 1, false)]
    [InlineData(true, false, -1, 0, true)]
    [InlineData(true, false, -1, -3, true)]
    [InlineData(true, false, 9, 10, false)]
    [InlineData(true, false, 10, 10, true)]
    [InlineData(true, false, 11, 10, true)]
    [InlineData(true, false, 0, 0, true)]
    public void The_invitation_is_due_when_switched_on_not_rated_and_after_enough_games(bool activated, bool rated, int games, int needed, bool due)
    {
        using var k = new Kit();
        var screen = k.Screen;
        Assert.False(screen.rateMeActivated);
        Assert.Equal(10, screen.minGamesBetweenDisplays);
        screen.rateMeActivated = activated;
        screen.minGamesBetweenDisplays = needed;
        screen.AlreadyRated = rated;
        // A negative count leaves the key unwritten, which is the only way to test the absent
        // case.
        if (games >= 0) Preferences.SetInt(RateMe.GAME_PLAYED_SINCE_LAST_PROMPT, games);
        Assert.Equal(due, screen.ShouldShow);
        // Stays false in every row, even where ShouldShow is true, such as 11 games of 10.
        Assert.False(RateMe.DisplayRateMe());
    }

    [Fact]
    public void A_showing_starts_the_count_again_the_store_marks_the_game_rated_and_cancel_or_back_close_the_dialog()
    {
        using var k = new Kit();
        var screen = k.Screen;
        screen.rateMeActivated = true;
        Preferences.SetInt(RateMe.GAME_PLAYED_SINCE_LAST_PROMPT, 12);
        Assert.True(screen.ShouldShow);
        // Taken before the showing, so the later checks measure only what the dialog pushes and
        // removes.
        int below = BackButton.Instance.Count;

        var view = k.Show();
        // The showing completes at once; the dialog stays up.
        Assert.Equal(ScreenState.Loaded, screen.State);
        AssertShown(view, true);
        // The fallback of -1 tells a written zero from a missing key.
        Assert.Equal(0, Preferences.GetInt(RateMe.GAME_PLAYED_SINCE_LAST_PROMPT, -1));
        Assert.False(screen.ShouldShow);
        Assert.Equal(below + 1, BackButton.Instance.Count);
        Assert.Contains("Enjoying Pomdrift? Tell other players what you think and rate it on the store. It only takes a moment!", engine.tests.TestHost.VisibleTexts(view.Object));

        // The store: rated for good, and on the desktop there is no store page to open. The dialog stays.
        k.D.Click("Rate it now");
        k.D.Host.RunSeconds(0.3f);
        Assert.Equal(1, Preferences.GetInt(RateMe.ALREADY_RATED, -1));
        Assert.True(screen.AlreadyRated);
        Assert.Empty(k.Opened);
        Assert.True(k.D.Logged("No store page on this platform"));
        AssertShown(view, true);
        // 99 games is far past the 10 needed, so only the rated mark can still hold the invitation
        // back.
        Preferences.SetInt(RateMe.GAME_PLAYED_SINCE_LAST_PROMPT, 99);
        Assert.False(screen.ShouldShow);

        k.D.Click("Remind me later");
        k.D.Host.RunSeconds(0.3f);
        AssertShown(view, false);
        Assert.Equal(below, BackButton.Instance.Count);
        // A press on the closed dialog reaches nothing.
        Assert.Null(k.D.FindButton("Rate it now"));

        // Shown again, the back key closes it.
        k.D.Run(screen.ExecuteAsync());
        // No second load was needed: closing the dialog left the screen loaded with the same view.
        k.D.Host.RunSeconds(0.3f);
        AssertShown(view, true);
        k.D.Tap(Key.Escape);
        k.D.Host.RunSeconds(0.3f);
        AssertShown(view, false);
        Assert.Equal(below, BackButton.Instance.Count);
        Assert.Empty(k.D.Errors);
    }

    [Fact]
    public void Closing_removes_the_dialogs_own_back_action_not_the_one_on_top()
    {
        using var k = new Kit();
        int below = BackButton.Instance.Count;
        var view = k.Show();
        // Shown again while up: still one action of its own.
        k.D.Run(k.Screen.ExecuteAsync());
        Assert.Equal(below + 1, BackButton.Instance.Count);
        bool otherPressed = false;
        // This action now lies above the dialog's. If closing simply popped the top, this one
        // would be lost and the Escape press below would not set the flag.
        var other = BackButton.Push(() => otherPressed = true);
        k.D.Click("Remind me later");
        k.D.Host.RunSeconds(0.3f);
        AssertShown(view, false);
        k.D.Tap(Key.Escape);
        Assert.True(otherPressed);
        BackButton.Remove(other);
        Assert.Equal(below, BackButton.Instance.Count);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, RateMe.ANDROID_STORE_PAGE, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, RateMe.IOS_STORE_PAGE, true)]
    public void On_a_phone_the_store_opens_the_games_page_and_the_iphone_keeps_to_its_own_review(RuntimePlatform platform, string page, bool native)
    {
        using var k = new Kit();
        // Set before ShouldDisplayNative is read and the screen is loaded, since both results
        // depend on the platform.
        Platform.Current = platform;
        var screen = k.Screen;
        Assert.Equal(native, screen.ShouldDisplayNative);
        k.D.Run(screen.LoadAsync());
        k.D.Run(screen.ExecuteAsync());
        // The count restarts on both platforms, so the native route also waits for a full set of
        // games.
        Assert.Equal(0, Preferences.GetInt(RateMe.GAME_PLAYED_SINCE_LAST_PROMPT, -1));
        // The iPhone loads no dialog and binds nothing.
        Assert.Equal(native, screen.View is null);
        // Called directly because the iPhone case has no dialog button to click.
        screen.OpenStore();
        Assert.Equal(new[] { page }, k.Opened);
        Assert.True(screen.AlreadyRated);
        k.D.Run(screen.UnloadAsync());
        Assert.Empty(k.D.Errors);
    }

    [Fact]
    public void The_debug_harness_logs_the_rule_and_shows_the_dialog()
    {
        using var k = new Kit();
        k.D.Run(k.Screen.Test());
        k.D.Host.RunSeconds(0.3f);
        Assert.True(k.D.Logged("[RATE ME] Should display native False"));
        Assert.True(k.D.Logged("[RATE ME] Should should show False"));
        // The dialog shows although the logged rule is False: the harness reports the rule without
        // obeying it.
        AssertShown(k.Screen.View!, true);
    }
}
