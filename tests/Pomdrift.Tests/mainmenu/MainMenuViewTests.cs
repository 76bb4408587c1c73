/*
 * Measures the main menu's view inside a running game: when its buttons slide in and out, and how
 * the capsule button looks for the day and the gold. Boot starts the program and hands over the
 * driver, which the test must dispose. The slide, gold and rainbow tests leave for a game and come
 * home again, so that they read a visit whose start and conditions they control. SlideStarts steps
 * the game and notes when buttons begin to move. The profile is reached through the static
 * ProfileService, so it is read only after Boot.
 */
using engine;
using engine.ui;
using pomdrift.economy;
using pomdrift.game.screen;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.mainmenu;

/// <summary>The main menu's view: its slides, and the capsule button's looks for the day and the gold.</summary>
public class MainMenuViewTests
{
    /// <summary>
    /// The driver comes back in a tuple, which a using declaration cannot hold, so the caller puts
    /// it in a variable of its own to have it disposed.
    /// </summary>
    private static (GameDriver t, MainMenu menu) Boot(DateTime? now = null)
    {
        var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, localNow: now);
        t.Boot();
        return (t, t.WaitFor<MainMenu>());
    }

    /// <summary>When, after the wait began, each slide-in button started to move, in seconds; none for a button that never did.</summary>
    private static Dictionary<string, double> SlideStarts(GameDriver t, MainMenuController view, Func<double, bool> until)
    {
        var starts = new Dictionary<string, double>();
        // Times count from this call, so a caller must come here as soon as the wait begins;
        // frames run before it would make each start look early.
        double begin = Time.ScaledTime;
        while (until(Time.ScaledTime - begin))
        {
            t.Step();
            // A start is the first frame in which a pivot has passed its outPosition by more than
            // one unit to the right, so it can lag the true start by a frame. Later frames leave
            // the noted time alone.
            foreach (var slide in view.slideInButtons)
                if (!starts.ContainsKey(slide.Object.Name) && slide.pivot!.AnchoredPosition.X > slide.outPosition + 1f)
                    starts[slide.Object.Name] = Time.ScaledTime - begin;
        }
        return starts;
    }

    /// <summary>
    /// With the wheel's button hidden, the expected starts are 0.4, 0.5, 0.6 and 0.7 seconds. A
    /// hidden button that still took its turn would widen the gap between Gatcha and Settings to
    /// 0.2 and fail the test.
    /// </summary>
    [Fact]
    public void The_buttons_slide_in_one_by_one_after_the_delay_and_a_hidden_one_takes_no_time()
    {
        var (t, menu) = Boot();
        using var host = t;
        var view = menu.View!;
        // Spun already today: the wheel's button stays hidden this visit.
        ProfileService.Profile!.SetLuckySpinRolled();
        t.Click("Play");
        t.WaitFor<GameScreen>();
        t.PlayAndGoHome();
        // The view can be null between visits, hence the pattern; the hidden wheel button shows
        // that the visit has taken in today's roll.
        t.RunUntil(() => menu.State == ScreenState.Executing && menu.View is { } v && !v.luckySpinParent!.ActiveSelf, "the next visit");
        view = menu.View!;
        // The last start is due near 0.7 seconds, so watching for 1.6 leaves about 0.9 for the
        // slides to come to rest before the positions are checked.
        var starts = SlideStarts(t, view, elapsed => elapsed < 1.6);
        Assert.Equal(new[] { "Play", "Gallery", "Gatcha", "Settings" }, starts.OrderBy(s => s.Value).Select(s => s.Key));
        // Play may start between 0.383 and 0.433 seconds, and each gap may be 0.083 to 0.117.
        double frame = 1.0 / 60;
        Assert.InRange(starts["Play"], 0.4 - frame, 0.4 + 2 * frame);
        Assert.InRange(starts["Gallery"] - starts["Play"], 0.1 - frame, 0.1 + frame);
        Assert.InRange(starts["Gatcha"] - starts["Gallery"], 0.1 - frame, 0.1 + frame);
        // The wheel's button would have come here.
        Assert.InRange(starts["Settings"] - starts["Gatcha"], 0.1 - frame, 0.1 + frame);
        Assert.All(view.slideInButtons.Where(s => s.Object.ActiveInHierarchy), s => Assert.Equal(0f, s.pivot!.AnchoredPosition.X, 2));
        // The out-back ease overshoots a little, then settles.
        Assert.True(view.slideInButtons[0].pivot!.AnchoredPosition.X < 1f);
    }

    [Fact]
    public void Hiding_during_the_slide_in_stops_the_rest_and_slides_every_button_out()
    {
        var (t, menu) = Boot();
        using var host = t;
        t.Click("Play");
        t.WaitFor<GameScreen>();
        t.PlayAndGoHome();
        t.RunUntil(() => menu.State == ScreenState.Executing, "the next visit");
        var view = menu.View!;
        // The cut at 0.55 seconds falls between Gallery's start at 0.5 and Gatcha's at 0.6, so
        // exactly two buttons are on their way when Hide comes.
        var starts = SlideStarts(t, view, elapsed => elapsed < 0.55);
        Assert.Equal(new[] { "Play", "Gallery" }, starts.OrderBy(s => s.Value).Select(s => s.Key));
        view.Hide();
        t.Host.RunSeconds(1f);
        // This takes in the buttons that never started too: they must still be out a second later,
        // which shows that the sequence did not go on after Hide.
        Assert.All(view.slideInButtons, s => Assert.Equal(s.outPosition, s.pivot!.AnchoredPosition.X, 2));
        Assert.True(view.SlideIn!.IsCompleted);
    }

    /// <summary>
    /// The cases stand one below the cost, exactly on it and well above it; holding exactly the
    /// cost counts as affordable.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(250, true)]
    public void On_an_ordinary_day_the_capsule_button_is_marked_exactly_when_a_draw_is_affordable(int aboveCost, bool marked)
    {
        var (t, menu) = Boot();
        using var host = t;
        var profile = ProfileService.Profile!;
        t.Click("Play");
        t.WaitFor<GameScreen>();
        // The gold is set once the run, which picks up coins, is over.
        t.PlayUntilGameEnd();
        // Earning the difference lands on cost plus aboveCost whatever the run brought in. With a
        // cost of 100, 30 held and aboveCost -1, it earns 69 and leaves 99. It must come before
        // Home, so that the next visit sees it.
        profile.EarnGold(Economy.GatchaGoldCost + aboveCost - profile.Gold, true);
        t.Click("Home");
        t.RunUntil(() => menu.State == ScreenState.Executing, "the next visit");
        var look = menu.View!.gatchaButtonController!;
        Assert.Equal(marked, look.newIcon!.Object.ActiveSelf);
        Assert.False(look.countDownParent!.ActiveSelf);
        Assert.False(look.star!.Object.ActiveSelf);
        Assert.Equal(UiEffect.None, look.gatchaButtonImage!.Effect);
        Assert.Equal(look.gatchaButtonColor, look.gatchaButtonImage.Color);
        Assert.Equal(look.gatchaButtonColorSecondary, look.gatchaButtonImageSecondary!.Color);
    }

    [Fact]
    public void The_capsule_button_shakes_its_picture_every_one_and_a_half_seconds_once_asked()
    {
        var (t, menu) = Boot();
        using var host = t;
        var look = menu.View!.gatchaButtonController!;
        var picture = look.gatchaButtonImageSecondary!.RectTransform;
        var rest = picture.AnchoredPosition;
        look.Shake();
        // The largest sideways offset within each tenth of a second, over two cycles.
        var swing = new List<float>();
        // Thirty entries of six frames are 180 frames, three seconds at 60 a second, or two cycles
        // of 1.5 seconds.
        for (int i = 0; i < 30; i++)
        {
            float most = 0f;
            for (int f = 0; f < 6; f++)
            {
                t.Step();
                most = MathF.Max(most, MathF.Abs(picture.AnchoredPosition.X - rest.X));
            }
            swing.Add(most);
            Assert.Equal(rest.Y, picture.AnchoredPosition.Y, 3);
        }
        // Still for a second, shaking for half a second, and again.
        for (int cycle = 0; cycle < 2; cycle++)
        {
            // A cycle is 15 entries. In the first, entries 0 to 8 must be still and one of 10 to
            // 12 must swing by more than 5; entry 9 is left out because the shake may begin at its
            // edge. The second cycle checks 15 to 23 and 25 to 27 likewise.
            Assert.All(swing.Skip(cycle * 15).Take(9), m => Assert.Equal(0f, m, 3));
            Assert.True(swing.Skip(cycle * 15 + 10).Take(3).Max() > 5f, "no shake in cycle " + cycle);
        }
    }

    /// <summary>A Sunday, a rainbow day by the economy's schedule, at ten in the morning.</summary>
    public static readonly DateTime RainbowSunday = new(2027, 3, 14, 10, 0, 0);

    [Theory]
    [InlineData(-1)]
    [InlineData(500)]
    public void On_a_rainbow_day_the_capsule_button_shows_the_countdown_and_the_star_and_never_the_mark(int aboveCost)
    {
        var (t, menu) = Boot(RainbowSunday);
        using var host = t;
        // The rest only means something on a rainbow day, so the date is checked against the
        // economy's schedule first.
        Assert.True(Economy.IsRainbowDay);
        var profile = ProfileService.Profile!;
        profile.EarnGold(Economy.GatchaGoldCost + aboveCost - profile.Gold, true);
        // The popup opens by itself on this visit and must be closed before Play is pressed; its
        // task is null until then.
        t.RunUntil(() => menu.RainbowDayPopupTask is not null, "the rainbow-day popup");
        t.Host.RunSeconds(0.5f);
        t.Tap(Key.Escape);
        t.RunUntil(() => menu.RainbowDayPopupTask!.IsCompleted, "the popup's close");
        t.Click("Play");
        t.WaitFor<GameScreen>();
        t.PlayAndGoHome();
        t.RunUntil(() => menu.State == ScreenState.Executing, "the next visit");
        t.Step(2);
        var look = menu.View!.gatchaButtonController!;
        Assert.False(look.newIcon!.Object.ActiveSelf);
        Assert.True(look.countDownParent!.ActiveSelf);
        Assert.True(look.star!.Object.ActiveSelf);
        // Fourteen hours left of the day; the countdown follows the clock.
        Assert.StartsWith("13:5", look.timeText!.Value);
        Assert.Equal(look.GatchaButtonMaterialRainbow!.effect, look.gatchaButtonImage!.Effect);
        Assert.Equal(look.GatchaButtonMaterialRainbow.effect, look.gatchaButtonImageSecondary!.Effect);
        Assert.Equal(look.gatchaButtonColorRainbow, look.gatchaButtonImage.Color);
        Assert.Equal(look.gatchaButtonColorRainbowSecondary, look.gatchaButtonImageSecondary.Color);
        // In the last hour: minutes and seconds, refreshed every second.
        t.SetClock(RainbowSunday.Date.AddDays(1).AddSeconds(-75));
        t.Host.RunSeconds(1.1f);
        Assert.Contains(look.timeText.Value, new[] { "01:14", "01:13" });
    }
}
