/*
 * Shows the menu in a real window, saves pictures of it and checks them by pixel colours and by
 * the places of the buttons. Each test returns at once where there is no display, so it passes
 * there without checking anything. Boot opens the window in the wanted size, and Settled must run
 * before the menu is measured or pictured, because its buttons are still moving when they first
 * appear. Count then measures how much of an area has a given colour, which is how the creature is
 * found.
 */
using System.Numerics;
using engine;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.rewards.calendar;
using pomdrift.rewards.gold;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.mainmenu;

/// <summary>
/// The main menu, its calendar, its quit question and its settings in a real window, as a returning player sees
/// them. The pictures go to the folder named by POMDRIFT_MENU_PICTURES (docs/menu draws them again), else to the
/// test's data folder; POMDRIFT_KEEP_SHOTS keeps a copy.
/// </summary>
public class MenuWindowTests
{
    /// <summary>
    /// An unset or empty variable falls back to the test's data folder; a relative path is resolved
    /// against the current directory.
    /// </summary>
    private static string Folder(GameDriver t) =>
        Environment.GetEnvironmentVariable("POMDRIFT_MENU_PICTURES") is { Length: > 0 } folder ? Path.GetFullPath(folder) : Path.Combine(t.DataFolder, "pictures");

    private static (GameDriver t, MainMenu menu) Boot(int width = 540, int height = 960, DateTime? now = null, bool calendarClaimed = true)
    {
        var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, window: true, width: width, height: height, localNow: now, calendarClaimed: calendarClaimed);
        t.Boot();
        return (t, t.WaitFor<MainMenu>());
    }

    /// <summary>Every button slid in and settled.</summary>
    private static void Settled(GameDriver t)
    {
        // A button can be found while it is still sliding, so the 0.8 seconds after that let the
        // slides finish.
        t.RunUntil(() => t.FindButton("Settings Button") is not null, "the menu's buttons");
        t.Host.RunSeconds(0.8f);
    }

    /// <summary>
    /// Edges are cut to whole pixels and the upper ones left out: from 10.6 to 13.2, columns 10, 11
    /// and 12 are read. The area has to lie inside the picture.
    /// </summary>
    private static int Count((int w, int h, byte[] rgba) p, Rect area, Func<byte, byte, byte, bool> which)
    {
        int n = 0;
        for (int y = (int)area.Y; y < (int)area.YMax; y++)
            for (int x = (int)area.X; x < (int)area.XMax; x++)
            {
                var (r, g, b) = TestHost.Pixel(p, new Vector2(x, y));
                if (which(r, g, b)) n++;
            }
        return n;
    }

    [Fact]
    public void The_calendar_the_menu_and_the_quit_question_of_an_ordinary_day()
    {
        if (TestHost.NoDisplay()) return;
        var (t, menu) = Boot(calendarClaimed: false);
        using var host = t;
        var folder = Folder(t);
        t.WaitFor<RewardCalendarPopup>();
        t.Host.RunSeconds(1f);
        var claim = t.FindButton("Claim")!.ScreenRect;
        var calendar = TestHost.Picture(t.SaveScreenshot(Path.Combine(folder, "calendar-claimable.png")));
        // The point lies 35 percent of the width to the right of the centre, inside the button,
        // whose edge is at 50, and away from the middle of its caption. Green must lead red and
        // blue by more than 40, so shading does not matter.
        var (r, g, b) = TestHost.Pixel(calendar, claim.Center + new Vector2(claim.Width * 0.35f, 0f));
        Assert.True(g > r + 40 && g > b + 40, $"expected the green claim button, found {r},{g},{b}");
        t.Click("Claim");
        t.RunUntil(() => Screens.Get<GoldReward>().State == ScreenState.Executing, "the gold popup");
        t.Host.RunSeconds(1f);
        t.Click("OK");

        Settled(t);
        var play = t.FindButton("Play")!.ScreenRect;
        var shot = TestHost.Picture(t.SaveScreenshot(Path.Combine(folder, "menu.png")));
        (r, g, b) = TestHost.Pixel(shot, play.Center + new Vector2(play.Width * 0.35f, 0f));
        Assert.True(g > r + 40 && g > b + 40, $"expected the green Play button, found {r},{g},{b}");
        // The creature (the classic yellow) sits above the Play button, in the middle, in full view.
        var above = new Rect(shot.w * 0.3f, play.YMax + 10f, shot.w * 0.4f, shot.h * 0.25f);
        // A quarter of the area must be yellow. At 540 by 960 it is 216 by 240 pixels, or 51840,
        // so more than 12960 must match.
        Assert.True(Count(shot, above, static (r, g, b) => r > 200 && g > 160 && b < 90) > above.Width * above.Height / 4, "no creature above the Play button");

        t.Tap(Key.Escape);
        t.RunUntil(() => t.FindButton("OK") is not null, "the quit question");
        t.Host.RunSeconds(0.5f);
        t.SaveScreenshot(Path.Combine(folder, "quit-question.png"));
        Assert.Contains("Do you want to quit the game?", t.VisibleTexts());
        t.Click("Cancel");

        // The calendar later the same day, had it been opened: today's prize taken, nothing to claim.
        Settled(t);
        var again = Screens.Get<RewardCalendarPopup>();
        // The menu does not open the calendar twice in a day, so the test does it by hand: set up
        // as not claimable, then load, then execute.
        again.PreloadSetup(false, ProfileService.Profile!.RewardCalendarIndex);
        t.Run(again.LoadAsync());
        // The task ends only when the popup is closed, so it is kept, not run to its end here; the
        // picture and the click on OK come first.
        var closed = again.ExecuteWithResult();
        t.Host.RunSeconds(0.6f);
        t.SaveScreenshot(Path.Combine(folder, "calendar-done.png"));
        Assert.True(again.View!.sections[0].Cache!.ActiveSelf);
        // After one claim the index is 1: section 0 is covered as taken, and section 1 as not yet
        // to be had today.
        Assert.True(again.View!.sections[1].Cache!.ActiveSelf);
        t.Click("OK");
        Assert.False(t.Run(closed));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_menu_of_a_rainbow_day_shows_its_capsule_button_in_the_rainbow()
    {
        if (TestHost.NoDisplay()) return;
        var (t, menu) = Boot(now: MainMenuViewTests.RainbowSunday);
        using var host = t;
        // The popup comes up by itself and would cover the menu, so it is pictured and closed
        // first.
        t.RunUntil(() => menu.RainbowDayPopupTask is not null, "the rainbow-day popup");
        t.Host.RunSeconds(1f);
        t.SaveScreenshot(Path.Combine(Folder(t), "rainbow-day-popup.png"));
        t.Tap(Key.Escape);
        t.RunUntil(() => menu.RainbowDayPopupTask!.IsCompleted, "the popup's close");
        Settled(t);
        t.SaveScreenshot(Path.Combine(Folder(t), "menu-rainbow-day.png"));
        var look = menu.View!.gatchaButtonController!;
        Assert.True(look.star!.Object.ActiveInHierarchy);
        Assert.Contains(look.timeText!.Value, t.VisibleTexts());
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(960, 540, "menu-wide.png")]
    [InlineData(720, 720, "menu-square.png")]
    public void In_a_wider_window_the_buttons_go_in_one_row_under_the_creature(int width, int height, string picture)
    {
        if (TestHost.NoDisplay()) return;
        var (t, menu) = Boot(width, height);
        using var host = t;
        Settled(t);
        var play = t.FindButton("Play")!.ScreenRect;
        // This button stands for the rest of the row. Its centre may differ from Play's by at most
        // 5 pixels in height, and its own height gives the caption size: 11 pixels of caption need
        // a button of at least 68.75.
        var gallery = t.FindButton("Pomlets")!.ScreenRect;
        var shot = TestHost.Picture(t.SaveScreenshot(Path.Combine(Folder(t), picture)));
        Assert.True(menu.View!.GetComponentInChildren<MenuLayout>()!.IsWide);
        Assert.InRange(play.Center.Y - gallery.Center.Y, -5f, 5f);
        // The row must end below 42 percent of the height, 226.8 pixels in a window 540 high,
        // which keeps it clear of the area from 45 percent up where the creature is looked for.
        Assert.True(play.YMax < height * 0.42f, "the row reaches up to " + play.YMax);
        // Readable: the captions are at least 11 pixels high.
        Assert.True(gallery.Height * 40f / 250f >= 11f, "captions of " + gallery.Height * 40f / 250f + " pixels");
        // At 960 by 540 this is 192 by 81 pixels, or 15552, of which more than 3888 must be
        // yellow.
        var middle = new Rect(width * 0.4f, height * 0.45f, width * 0.2f, height * 0.15f);
        Assert.True(Count(shot, middle, static (r, g, b) => r > 200 && g > 160 && b < 90) > middle.Width * middle.Height / 4, "no creature in the middle");
        Assert.Empty(t.Errors);
    }
}
