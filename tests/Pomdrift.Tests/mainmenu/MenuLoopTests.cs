/*
 * Plays the menu's loop in the running program: popups that come on entry, the wait for a button,
 * the screen it leads to and the way back. Tests press buttons through GameDriver and wait for a
 * screen's state or a button to appear before going on, since screens load and close over many
 * frames. Screens.Get gives a screen before it is shown, so that a test can force the wheel's
 * result or count openings in time. MenuDriving reads the save on disk, to tell what has been
 * stored from what the profile holds in memory.
 */
using engine;
using pomdrift.economy;
using pomdrift.gallery;
using pomdrift.game.screen;
using pomdrift.gatcha;
using pomdrift.luckyspin;
using pomdrift.mainmenu;
using pomdrift.menu.environment;
using pomdrift.menu.goldcounter;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.rainbowday.popup;
using pomdrift.rewards.calendar;
using pomdrift.rewards.gold;
using pomdrift.settings;
using pomdrift.testing;
using voskador.core;
using voskador.modules.notifications;

namespace pomdrift.tests.mainmenu;

/// <summary>The main menu and its loop in the running program, as a returning player meets them.</summary>
public class MenuLoopTests
{
    /// <summary>A returning player's program, booted to the menu's first wait.</summary>
    private static (GameDriver t, MainMenu menu) Boot(DateTime? now = null, bool calendarClaimed = true, bool notificationsAsked = true)
    {
        // By default the day's calendar is claimed and the notification question already asked, so
        // neither stands in the way of the buttons. A test clears one of the flags to have that
        // step happen. The caller disposes the driver.
        var t = new GameDriver(FTUEStep.Over, notificationsAsked: notificationsAsked, localNow: now, calendarClaimed: calendarClaimed);
        t.Boot();
        var menu = t.WaitFor<MainMenu>();
        return (t, menu);
    }

    /// <summary>
    /// The menu can be executing while a popup covers it, and Play cannot be found while the quit
    /// question or the calendar is up. Waiting for the button therefore waits for those to go as
    /// well, which the screen's state alone would not tell.
    /// </summary>
    private static void WaitForButtons(GameDriver t) => t.RunUntil(() => t.FindButton("Play") is not null, "the menu's buttons");

    /// <summary>
    /// Each pair gives one run of the test in a freshly booted program: the name that Click looks
    /// for, and the screen that must follow.
    /// </summary>
    public static TheoryData<string, Type> Ways => new()
    {
        { "Play", typeof(GameScreen) },
        { "Capsule", typeof(Gatcha) },
        { "Settings Button", typeof(SettingsMenu) },
        { "Pomlets", typeof(Gallery) },
        { "Free spin", typeof(LuckySpin) },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_menu_button_leads_to_its_screen(string button, Type next)
    {
        var (t, _) = Boot();
        using var host = t;
        Assert.Contains(ProfileService.Profile!.Gold + " G", t.VisibleTexts());
        t.Click(button);
        // The type is only known at run time, so the generic WaitFor cannot be used; the screen is
        // looked up among the live instances by its exact type.
        t.RunUntil(() => Screens.Instances.Any(s => s.GetType() == next && s.State == ScreenState.Executing), next.Name + " running");
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Both ways back must end in the same menu, still executing. The gallery also switches the
    /// environment to its own mode and turns the menu's creature off, so the test checks that Back
    /// undoes both.
    /// </summary>
    [Fact]
    public void Leaving_the_settings_or_the_gallery_with_back_comes_back_to_the_menu()
    {
        var (t, menu) = Boot();
        using var host = t;
        var env = Screens.Get<MenuEnv>();
        t.Click("Settings Button");
        t.WaitFor<SettingsMenu>();
        t.Click("OK");
        WaitForButtons(t);
        Assert.Equal(ScreenState.Executing, menu.State);

        t.Click("Pomlets");
        var gallery = t.WaitFor<Gallery>();
        Assert.Same(ProfileService.Profile!.CurrentSkin, gallery.FocusedSkin);
        // The mode and the creature are read after 0.7 seconds, not on arrival, so that the change
        // to the gallery has time to finish.
        t.Host.RunSeconds(0.7f);
        Assert.Equal(MenuEnv.Mode.Gallery, env.mode);
        Assert.False(env.View!.pomletBehaviour!.pomletRenderer!.Enabled);
        t.Click("Back");
        WaitForButtons(t);
        Assert.Equal(MenuEnv.Mode.Main, env.mode);
        Assert.True(env.View!.pomletBehaviour!.pomletRenderer!.Enabled);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Play_from_the_gallery_starts_a_game()
    {
        var (t, _) = Boot();
        using var host = t;
        // Play shows for a skin the player owns; the saved profile wears the default skin without owning it.
        ProfileService.Profile!.UnlockSkin(ProfileService.Profile.CurrentSkin, false);
        t.Click("Pomlets");
        // Both the menu and the gallery have a Play button, so the gallery must be running before
        // the click.
        t.WaitFor<Gallery>();
        t.Click("Play");
        t.WaitFor<GameScreen>();
    }

    /// <summary>
    /// Follows one prize of 30 through its stages: added to Gold and saved while the popup is still
    /// up, then shown in GoldDisplay once the popup is closed and the permission answered, and last
    /// counted up in the counter's text.
    /// </summary>
    [Fact]
    public void A_spin_on_gold_adds_the_gold_at_once_saves_and_lets_the_counter_move_only_after_the_popup_and_the_permission()
    {
        var (t, menu) = Boot(notificationsAsked: false);
        using var host = t;
        var profile = ProfileService.Profile!;
        int gold = profile.Gold;
        // The result must be forced before the wheel is spun. Value 1 gives 30 gold here, while
        // value 3 in the next test gives the capsule.
        Screens.Get<LuckySpin>().ForceValue(1);
        t.Click("Free spin");
        t.WaitFor<LuckySpin>();
        t.Click("Spin!");
        var popup = Screens.Get<GoldReward>();
        t.RunUntil(() => popup.State == ScreenState.Executing, "the gold popup", 900);
        // Gold is what the player owns and GoldDisplay what the counter is allowed to show. A
        // player with 100 has 130 and 100 at this point.
        Assert.Equal((gold + 30, gold), (profile.Gold, profile.GoldDisplay));
        Assert.Equal((30, false, false), (popup.value, popup.isGatcha, popup.canDouble));
        Assert.False(Economy.IsLuckySpinAvailable);
        // Read from disk while the popup is still open, so the prize is stored without waiting for
        // OK.
        Assert.Equal(gold + 30, t.StoredGold());
        Assert.Contains(gold + " G", t.VisibleTexts());
        t.Host.RunSeconds(1f);
        t.Click("OK");
        // The permission is asked after every spin; the counter moves once it is answered.
        t.RunUntil(() => Preferences.HasKey(Notifications.NOTIFICATION_ASKED_KEY), "the permission request");
        t.RunUntil(() => profile.GoldDisplay == gold + 30, "the counter's catch-up");
        WaitForButtons(t);
        Assert.Equal(ScreenState.Executing, menu.State);
        // No second spin today.
        Assert.Null(t.FindButton("Free spin"));
        // GoldDisplay jumps to the new amount at once, but the text runs up to it over some
        // frames, so it needs a wait of its own.
        t.RunUntil(() => Screens.Get<GoldCounter>().View!.counter!.Value == gold + 30 + " G", "the count up by 30");
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// The capsule slot shares the gold popup, with a value of 0 and isGatcha set. The player's
    /// gold must stay as it was, and OK must lead on to the capsule machine instead of back to the
    /// menu.
    /// </summary>
    [Fact]
    public void A_spin_on_the_capsule_gives_no_gold_shows_the_capsule_popup_and_opens_a_free_draw()
    {
        var (t, _) = Boot();
        using var host = t;
        var profile = ProfileService.Profile!;
        int gold = profile.Gold;
        Screens.Get<LuckySpin>().ForceValue(3);
        t.Click("Free spin");
        t.WaitFor<LuckySpin>();
        t.Click("Spin!");
        var popup = Screens.Get<GoldReward>();
        t.RunUntil(() => popup.State == ScreenState.Executing, "the capsule popup", 900);
        Assert.Equal((0, true, 0.2f), (popup.value, popup.isGatcha, popup.hideDelay));
        Assert.Equal(gold, profile.Gold);
        // The roll is stamped and saved although the capsule machine saves only later.
        Assert.NotEqual(0, t.StoredLuckySpin());
        t.Host.RunSeconds(1f);
        t.Click("OK");
        var gatcha = t.WaitFor<Gatcha>();
        // The draw is free because it was won, without being marked as isFTUE, so the two flags
        // are checked apart.
        Assert.True(gatcha.isFree);
        Assert.False(gatcha.isFTUE);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// One boot covers both answers, Cancel first because OK ends the program. Cancel must also
    /// unload the popup flow, or the second question would start from leftovers of the first.
    /// </summary>
    [Fact]
    public void The_back_key_asks_whether_to_quit_cancel_keeps_the_menu_and_ok_quits()
    {
        var (t, menu) = Boot();
        using var host = t;
        WaitForButtons(t);
        t.Tap(Key.Escape);
        t.RunUntil(() => t.FindButton("OK") is not null, "the quit question");
        Assert.Contains("Do you want to quit the game?", t.VisibleTexts());
        // The menu's buttons give way to the question and return on Cancel.
        Assert.Null(t.FindButton("Play"));
        t.Click("Cancel");
        WaitForButtons(t);
        Assert.Equal(ScreenState.Executing, menu.State);
        Assert.False(Screens.Get<PopupFlow>().IsLoaded);

        t.Tap(Key.Escape);
        // A second press while the question is coming asks nothing more.
        t.Tap(Key.Escape);
        t.RunUntil(() => t.FindButton("OK") is not null, "the quit question again");
        t.Click("OK");
        t.RunUntil(() => t.App!.HasQuit, "the quit");
        Assert.Equal(FTUEStep.Over, t.StoredStage());
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Of_two_presses_in_one_frame_the_first_wins()
    {
        var (t, menu) = Boot();
        using var host = t;
        WaitForButtons(t);
        var view = menu.View!;
        // The presses go straight to the view with no step between them, so all three fall in one
        // frame. Settings comes first, so its screen must open and the other two must be dropped.
        view.OnButtonPress(MainMenu.Button.Settings);
        view.OnButtonPress(MainMenu.Button.Play);
        view.OnButtonPress(MainMenu.Button.Gatcha);
        t.WaitFor<SettingsMenu>();
        t.Click("OK");
        WaitForButtons(t);
        // Half a second gives a press that had been kept for later the time to take effect; the
        // game screen must still be unloaded after it.
        t.Host.RunSeconds(0.5f);
        Assert.Equal(ScreenState.Executing, menu.State);
        Assert.Equal(ScreenState.Unloaded, Screens.Get<GameScreen>().State);
        // And a press comes through again at the next wait.
        view.OnButtonPress(MainMenu.Button.Play);
        t.WaitFor<GameScreen>();
    }

    /// <summary>
    /// Settings decides the first wait, and Play in the same frame must not decide the wait begun
    /// after it. One step later Gallery does, so Play was dropped, not held back.
    /// </summary>
    [Fact]
    public void A_press_in_the_frame_that_decided_the_last_wait_does_not_decide_the_next_one()
    {
        var (t, menu) = Boot();
        using var host = t;
        WaitForButtons(t);
        var view = menu.View!;
        view.OnButtonPress(MainMenu.Button.Settings);
        // A next wait begun in the same frame, as a first press whose action needs no wait would begin it.
        var next = view.Execute();
        view.OnButtonPress(MainMenu.Button.Play);
        Assert.False(next.IsCompleted);
        t.Step();
        view.OnButtonPress(MainMenu.Button.Gallery);
        // No step lies between the press and this check: a press that counts completes the wait on
        // the spot.
        Assert.True(next.IsCompleted);
        Assert.Equal(MainMenu.Button.Gallery, next.Result);
    }

    /// <summary>
    /// The calendar is claimed on the first visit, then the clock moves on a day so that it would
    /// be due again. Only the request for the gallery can then explain why it stays away.
    /// </summary>
    [Fact]
    public void A_visit_opened_on_the_gallery_shows_no_entry_popup_and_its_back_shows_the_ordinary_menu()
    {
        var (t, menu) = Boot(calendarClaimed: false);
        using var host = t;
        var calendar = Screens.Get<RewardCalendarPopup>();
        t.WaitFor<RewardCalendarPopup>();
        t.Click("Claim");
        t.RunUntil(() => Screens.Get<GoldReward>().State == ScreenState.Executing, "the gold popup");
        t.Host.RunSeconds(1f);
        t.Click("OK");
        t.Click("Play");
        t.WaitFor<GameScreen>();
        // The capsule machine asked for the gallery; the next day, the calendar would be due.
        t.SetClock(GameDriver.DefaultNow.AddDays(1));
        // Set by hand before going home, in the capsule machine's place, because the next visit
        // reads it on entry.
        menu.openOnGallery = true;
        var calendarRuns = 0;
        // Added only after the first claim, so the opening already seen is not counted and the
        // expected number is 0.
        calendar.OnChangeState += (_, next) => calendarRuns += next == ScreenState.Executing ? 1 : 0;
        t.PlayAndGoHome();
        var gallery = t.WaitFor<Gallery>();
        var env = Screens.Get<MenuEnv>();
        Assert.Equal(MenuEnv.Mode.Gallery, env.mode);
        t.Step(2);
        Assert.False(env.View!.pomletBehaviour!.pomletRenderer!.Enabled);
        t.Click("Back");
        WaitForButtons(t);
        Assert.Equal(MenuEnv.Mode.Main, env.mode);
        Assert.Equal(0, calendarRuns);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_calendar_opens_the_first_visit_of_a_day_only()
    {
        var (t, menu) = Boot(calendarClaimed: false);
        using var host = t;
        var calendar = Screens.Get<RewardCalendarPopup>();
        var runs = 0;
        // Added before the first calendar is waited for, so that opening counts: 1 for the whole
        // first day, 2 once the next day's calendar has opened.
        calendar.OnChangeState += (_, next) => runs += next == ScreenState.Executing ? 1 : 0;
        t.WaitFor<RewardCalendarPopup>();
        // The menu waits behind it.
        Assert.Null(t.FindButton("Play"));
        t.Click("Claim");
        t.RunUntil(() => Screens.Get<GoldReward>().State == ScreenState.Executing, "the gold popup");
        t.Host.RunSeconds(1f);
        t.Click("OK");
        WaitForButtons(t);
        // The index points at the next prize, counted from 0: after one claim it is 1, and the
        // next day's popup opens with that same index.
        Assert.Equal(1, ProfileService.Profile!.RewardCalendarIndex);
        t.RunUntil(() => !calendar.IsLoaded, "the calendar's unload");

        // Later the same day: no calendar.
        t.Click("Play");
        t.WaitFor<GameScreen>();
        t.PlayAndGoHome();
        t.WaitFor<MainMenu>();
        WaitForButtons(t);
        Assert.Equal(1, runs);

        // The next day, just after midnight: the next prize.
        t.SetClock(GameDriver.DefaultNow.Date.AddDays(1).AddMinutes(1));
        // The clock is changed while the menu is already up, so it takes a game and a return home
        // for a new visit to notice the day.
        t.Click("Play");
        t.WaitFor<GameScreen>();
        t.PlayAndGoHome();
        t.WaitFor<RewardCalendarPopup>();
        Assert.Equal(2, runs);
        Assert.Equal(1, calendar.RewardIndex);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Checks the order on entry, calendar first and rainbow popup second, and that the second
    /// shows once for the whole run of the program, not once a day.
    /// </summary>
    [Fact]
    public void On_a_rainbow_day_the_popup_shows_after_the_calendar_on_the_first_visit_of_the_run_only()
    {
        var (t, menu) = Boot(MainMenuViewTests.RainbowSunday, calendarClaimed: false);
        using var host = t;
        var popup = Screens.Get<RainbowDayPopup>();
        var shown = new List<string>();
        // Both handlers write to one list, so it keeps the order of the two popups as well as
        // their number.
        popup.OnChangeState += (_, next) => { if (next == ScreenState.Executing) shown.Add("rainbow"); };
        Screens.Get<RewardCalendarPopup>().OnChangeState += (_, next) => { if (next == ScreenState.Executing) shown.Add("calendar"); };
        t.WaitFor<RewardCalendarPopup>();
        Assert.False(menu.rainbowDayPopupShown);
        t.Click("Claim");
        t.RunUntil(() => Screens.Get<GoldReward>().State == ScreenState.Executing, "the gold popup");
        t.Host.RunSeconds(1f);
        t.Click("OK");
        t.RunUntil(() => popup.State == ScreenState.Executing, "the rainbow-day popup");
        Assert.True(menu.rainbowDayPopupShown);
        // The menu's loop runs under it; the back key closes the popup and nothing under it.
        Assert.Equal(ScreenState.Executing, menu.State);
        t.Host.RunSeconds(0.5f);
        // The menu is executing under the popup, and Escape there would ask whether to quit. The
        // popup flow staying unloaded shows that the key reached the popup alone.
        t.Tap(Key.Escape);
        t.RunUntil(() => menu.RainbowDayPopupTask!.IsCompleted, "the popup's close");
        Assert.False(Screens.Get<pomdrift.popupflow.PopupFlow>().IsLoaded);
        t.RunUntil(() => !popup.IsLoaded, "the popup's unload");

        // Later visits of this run, the same day or the next rainbow day, show nothing.
        foreach (var day in new[] { MainMenuViewTests.RainbowSunday, MainMenuViewTests.RainbowSunday.AddDays(7) })
        {
            // The first pass is noon of the same Sunday, the second noon a week later, again a
            // rainbow day. The clock is set before the game, so that the visit after it falls on
            // that day.
            t.SetClock(day.AddHours(2));
            WaitForButtons(t);
            t.Click("Play");
            t.WaitFor<GameScreen>();
            t.PlayAndGoHome();
            t.WaitFor<MainMenu>();
            // Only the later Sunday has a prize due, and its calendar must be claimed before the
            // buttons come back.
            if (day != MainMenuViewTests.RainbowSunday)
            {
                t.WaitFor<RewardCalendarPopup>();
                t.Click("Claim");
                t.RunUntil(() => Screens.Get<GoldReward>().State == ScreenState.Executing, "the gold popup");
                t.Host.RunSeconds(1f);
                t.Click("OK");
            }
            WaitForButtons(t);
        }
        // The second calendar comes from the later Sunday. No second rainbow follows it, although
        // that day is a rainbow day too.
        Assert.Equal(new[] { "calendar", "rainbow", "calendar" }, shown);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void After_a_skin_from_the_calendar_the_menu_shows_the_new_skin_and_takes_presses()
    {
        // Boot is not used here because the rewards must be replaced between making the driver and
        // booting it, before the calendar picks its prize.
        var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, calendarClaimed: false);
        using var host = t;
        var rewards = Settings.Get<EconomySettings>().rewards;
        // With a single entry left in the list, the first prize is bound to be a skin.
        rewards.Clear();
        rewards.Add(RewardCalendarValue.Pomlet);
        t.Boot();
        var menu = t.WaitFor<MainMenu>();
        t.WaitFor<RewardCalendarPopup>();
        t.Click("Claim");
        var popup = t.WaitFor<pomdrift.rewards.skin.SkinRewardPopup>();
        // Kept before the popup closes, since the check of ownership further down needs to know
        // which skin was given.
        var skin = popup.skin!;
        t.Host.RunSeconds(2f);
        t.Click("Ok");
        WaitForButtons(t);
        Assert.True(ProfileService.Profile![skin]!.IsOwned);
        // The gallery's mark tells of the new skin.
        Assert.True(menu.View!.galleryNewIcon!.ActiveSelf);
        t.Click("Play");
        t.WaitFor<GameScreen>();
        Assert.Empty(t.Errors);
    }
}

/// <summary>
/// Extensions on the driver that read the profile's save back from disk, for tests that check what
/// has been stored and not only what is in memory.
/// </summary>
internal static class MenuDriving
{
    /// <summary>
    /// Loads the save through a fresh saver with the profile's own password and save name, so
    /// nothing comes from the live profile. A load that does not succeed gives null, which the
    /// callers turn into -1, a value apart from a true 0.
    /// </summary>
    private static ProfileSave? Stored(GameDriver t)
    {
        var saver = new voskador.modules.save.EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        var (ok, save) = t.Run(saver.Load(ProfileService.SAVE_NAME));
        return ok ? save : null;
    }

    /// <summary>The gold in the profile's save on disk, once the save under way has been written.</summary>
    public static int StoredGold(this GameDriver t)
    {
        // Saving runs on beside the game, so the driver runs for 0.3 seconds to let a write finish
        // before the file is read.
        t.Host.RunSeconds(0.3f);
        return Stored(t)?.gold ?? -1;
    }

    /// <summary>The last lucky-spin roll in the profile's save on disk (UTC ticks; 0 for never).</summary>
    public static long StoredLuckySpin(this GameDriver t)
    {
        t.Host.RunSeconds(0.3f);
        return Stored(t)?.lastLuckySpin ?? -1;
    }
}
