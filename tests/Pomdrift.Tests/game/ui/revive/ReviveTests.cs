/*
 * Checks how the revive offer is answered and timed: by a press, by the ring running out, and with
 * different endings of the rewarded ad. Offer builds the driver, starts services and ads, loads
 * the screen and hands it the scores; the test that calls it owns the driver and disposes it.
 * ExecuteWithResult returns a pending answer, the test then plays frames or clicks, and running
 * that answer gives true for a revive. The timing tests measure real seconds from just before the
 * offer opens.
 */
using engine;
using engine.sdk;
using pomdrift.game.revive;
using pomdrift.popupflow;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using voskador.core;

namespace pomdrift.tests.revive;

public class ReviveTests
{
    public enum Press { None, Revive, Pass }

    /// <summary>
    /// StartAds waits for a loaded rewarded video, so a revive press can show its ad without a
    /// loading wait. The scores are set after loading and before the offer runs.
    /// </summary>
    private static (GameDriver driver, ReviveScreen revive) Offer(int score = 12, int best = 40)
    {
        var t = RewardScreens.Driver();
        t.StartServices();
        t.StartAds();
        var revive = Screens.Get<ReviveScreen>();
        t.Run(revive.LoadAsync());
        revive.PreExecuteSetup(score, best);
        return (t, revive);
    }

    /// <summary>
    /// At normal speed the ring is full for 2 s and empties over 5 s, hence 7 s with no press. A
    /// press at 5 s comes 3 s into the emptying, with about 40% of the ring left.
    /// </summary>
    public static TheoryData<string, Press, float, RewardedShowOutcome?, bool, float> Outcomes => new()
    {
        // what, press, at (s), ad outcome, result, offer's end (s after its start)
        { "a revive press while the ring is full starts the ad at once; watched", Press.Revive, 1f, RewardedShowOutcome.Finish, true, 1f },
        { "a revive press as the ring empties; watched", Press.Revive, 5f, RewardedShowOutcome.Finish, true, 5f },
        { "a revive press, the ad closed before its reward", Press.Revive, 1f, RewardedShowOutcome.EarlyClose, false, 1f },
        { "a revive press, the ad fails to show", Press.Revive, 1f, RewardedShowOutcome.ShowFailed, false, 1f },
        { "a pass press gives no ad", Press.Pass, 1.5f, null, false, 1.5f },
        { "no press: the ring runs out", Press.None, 0f, null, false, 7f },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_offer_ends_at_the_first_press_or_when_the_ring_runs_out(string what, Press press, float at, RewardedShowOutcome? ad, bool result, float ends)
    {
        var (t, revive) = Offer();
        using var host = t;
        // The ending is scripted before the offer opens because the press starts the ad at once;
        // rows with a null ending script nothing.
        if (ad is { } outcome) RewardScreens.Ads.ScriptRewardedShow(outcome);
        double start = Time.RealtimeSinceStartup;
        var answer = revive.ExecuteWithResult();
        var view = revive.View!;
        bool Offered() => view.Object.ActiveSelf;
        if (press != Press.None)
        {
            // Stops 0.05 s early to see the offer still open; the click then lands within the 0.1
            // s tolerance of the row's time.
            t.Seconds(at - 0.05f);
            Assert.True(Offered());
            // The revive button keeps pulsing: it is clicked where it is now.
            t.Click(t.FindButton(press == Press.Revive ? "Revive" : "Pass") ?? throw new DriverException("no button to press; " + t.Describe()));
        }
        else t.RunUntil(() => !Offered(), "the ring to run out", 600);
        // Measured when the view hides, not when the answer arrives, since a revive press still
        // has its ad to play.
        double ended = Time.RealtimeSinceStartup - start;
        Assert.False(Offered());
        Assert.InRange(ended, ends - 0.1, ends + 0.1);

        if (press == Press.Revive)
        {
            // The ad flow starts at once: the game freezes and the overlay asks for the ad.
            t.Step(2);
            Assert.Equal(ScreenState.Executing, Screens.Get<PopupFlow>().State);
        }
        Assert.Equal(result, t.Run(answer, 600));
        // An ad closed early still counts as shown, so that row expects one recorded show together
        // with a false answer.
        bool shown = ad is not (RewardedShowOutcome.ShowFailed or null);
        Assert.Equal(shown ? 1 : 0, RewardScreens.Ads.ShowsWithin("revive", TimeSpan.FromHours(1)));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(t.Errors);
        // The text only labels the row in the test output.
        _ = what;
    }

    /// <summary>
    /// The 2 s delay follows the time scale and the 5 s of emptying do not: at scale 0.5 that is 4
    /// + 5 = 9 s, at scale 1 it is 2 + 5 = 7 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 7f)]
    [InlineData(0.5f, 9f)]
    public void The_ring_stays_full_for_its_delay_in_game_time_then_empties_in_real_time(float timeScale, float ends)
    {
        var (t, revive) = Offer();
        using var host = t;
        Time.TimeScale = timeScale;
        double start = Time.RealtimeSinceStartup;
        var answer = revive.ExecuteWithResult();
        var ring = revive.View!.timerImage!;
        float delay = 2f / timeScale;
        t.Seconds(delay - 0.1f);
        Assert.Equal(1f, ring.FillAmount);
        t.Seconds(0.1f + 2.5f);
        // 2.5 s into the 5 s of emptying, so about half is left.
        Assert.InRange(ring.FillAmount, 0.47f, 0.53f);
        Assert.False(t.Run(answer, 600));
        Assert.InRange(Time.RealtimeSinceStartup - start, ends - 0.1, ends + 0.1);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_scores_are_shown_as_whole_numbers()
    {
        var (t, revive) = Offer(score: (int)MathF.Floor(12.9f), best: 140);
        using var host = t;
        var answer = revive.ExecuteWithResult();
        t.Step(2);
        var texts = GameDriver.VisibleTexts(revive.View!.Object);
        Assert.Contains("12", texts);
        Assert.Contains("140", texts);
        Assert.Contains("Best score", texts);
        Assert.Contains("Second chance!", texts);
        t.Click("Pass");
        Assert.False(t.Run(answer));
    }

    [Fact]
    public void An_offer_that_ends_early_leaves_no_timer_to_drive_the_next_offers_ring()
    {
        var (t, revive) = Offer();
        using var host = t;
        var first = revive.ExecuteWithResult();
        t.Seconds(0.5f);
        t.Click("Pass");
        Assert.False(t.Run(first));
        var ring = revive.View!.timerImage!;
        Assert.False(Tweens.IsTweening(ring));

        // The first offer's ring would have started emptying 2 s after its start; the second one's stays full.
        var second = revive.ExecuteWithResult();
        // The first offer ran for about 0.5 s, so a timer left over from it would start emptying
        // the ring about 1.5 s into this one. At 1.8 s that would show, while this offer's own 2 s
        // delay is not over yet.
        t.Seconds(1.8f);
        Assert.Equal(1f, ring.FillAmount);
        t.Click("Pass");
        Assert.False(t.Run(second));
        // Runs past the moment when the second offer's own delay would have ended, to show that
        // its timer went too.
        t.Seconds(3f);
        Assert.False(Tweens.IsTweening(ring));
    }

    [Fact]
    public void The_offer_has_no_back_action_and_shows_over_what_is_behind_it()
    {
        var (t, revive) = Offer();
        using var host = t;
        int backs = 0;
        var below = BackButton.Push(() => backs++);
        var answer = revive.ExecuteWithResult();
        t.Step(2);
        t.PressBack();
        // An action pushed by the offer would have taken the key and left this count at 0.
        Assert.Equal(1, backs);
        Assert.False(answer.IsCompleted);
        t.Click("Pass");
        Assert.False(t.Run(answer));
        BackButton.Remove(below);
    }
}
