/*
 * Runs the challenge offer shown before a game: which button it presents, how its timer bar looks,
 * and whether it ends in a taken challenge. A test first puts the service into the wanted state
 * through ChallengeKit, then Offer loads the screen, sets it up and starts it. Setup picks the
 * button from the service, so ads, the free try and the completions have to be arranged before it.
 * The result task gives true for a taken challenge and false for a timeout, a cancel or an ad not
 * watched to its end, while the button's slide-out can go on after the task has ended.
 */
using System.Numerics;
using engine;
using engine.sdk;
using engine.ui;
using pomdrift.challenges;
using pomdrift.game.ui;
using voskador.core;
using voskador.modules.localization;
using static pomdrift.game.ui.ChallengePregameScreen;

namespace pomdrift.tests.challengescreens;

public class ChallengeOfferTests
{
    /// <summary>The offer loaded, set up from the service and running.</summary>
    private static (ChallengePregameScreen offer, Task<bool> result) Offer(ChallengeKit k)
    {
        var offer = k.Loaded<ChallengePregameScreen>();
        offer.Setup();
        var result = offer.ExecuteWithResult();
        // One frame is needed so that the running screen can fill its view before a test reads it.
        k.D.Step();
        return (offer, result);
    }

    /// <summary>
    /// A fresh kit has a free try due, and it wins over an available ad, so the first two rows both
    /// give Play. The ad counts once the free try is used, and with neither the layout is the wait.
    /// </summary>
    [Theory]
    [InlineData(true, true, ButtonType.Play)]
    [InlineData(true, false, ButtonType.Play)]
    [InlineData(false, true, ButtonType.Ad)]
    [InlineData(false, false, ButtonType.Disabled)]
    public void The_button_is_a_free_try_when_one_is_due_else_a_try_for_an_ad_else_the_wait(bool freeTryDue, bool adAvailable, ButtonType expected)
    {
        using var k = new ChallengeKit();
        if (adAvailable) k.StartAds();
        if (!freeTryDue) k.UseFreeTry();
        var offer = k.Loaded<ChallengePregameScreen>();
        offer.Setup();
        Assert.Equal(expected, offer.buttonType);
        Assert.Same(k.Current, offer.challenge);
        // The kit's clock stands still, so the two remaining times can be compared exactly.
        Assert.Equal(Challenges.TimeToNextTry, (TimeSpan)offer.timeToNextTry);
        var (_, result) = (offer, offer.ExecuteWithResult());
        k.D.Step();
        var view = offer.View!;
        var shown = expected switch { ButtonType.Play => view.playButton, ButtonType.Ad => view.adButton, _ => view.disabledButton };
        Assert.Same(shown, view.activeButton);
        foreach (var b in new[] { view.playButton, view.adButton, view.disabledButton })
            Assert.Equal(ReferenceEquals(b, shown), b.root!.ActiveSelf);
        // Longer than the five seconds of the offer, so each layout, the wait included, must end
        // by itself with false.
        k.Seconds(5.5f);
        Assert.False(k.Await(result));
        Assert.Empty(k.Errors);
    }

    /// <summary>
    /// The fill is 1 - cos(r * 90 degrees) for a remaining share r: 0.8 gives 1 - cos 72 =
    /// 0.690983. Green and blue use the same curve on r / 0.8, held at 1 above 0.8: 0.2 becomes
    /// 0.25, and 1 - cos 22.5 = 0.076120.
    /// </summary>
    public static TheoryData<float, float, float> Bars => new()
    {
        // remaining share, fill, green and blue: white down to 80 %, then shading to red.
        { 1f, 1f, 1f },
        { 0.8f, 0.690983f, 1f },
        { 0.79f, 0.676083f, 0.980366f },
        { 0.2f, 0.048943f, 0.076120f },
        { 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_timer_bar_empties_along_an_in_sine_and_reddens_over_its_last_eighty_percent(float remaining, float fill, float greenBlue)
    {
        var (f, c) = ChallengeTimerBar.Look(remaining);
        Assert.Equal(fill, f, 4);
        Assert.Equal((1f, greenBlue, greenBlue, 1f), (c.R, MathF.Round(c.G, 4), MathF.Round(c.B, 4), c.A), new ColorTolerance());
    }

    /// <summary>
    /// Compares each channel within 0.001, since the colours come from a cosine and would rarely
    /// match to the last bit.
    /// </summary>
    private sealed class ColorTolerance : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f && MathF.Abs(a.Item4 - b.Item4) < 1e-3f;
        /// <summary>
        /// Two colours within the tolerance must share a hash code, and closeness is not
        /// transitive, so a constant is the value that keeps the contract.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Fact]
    public void A_press_after_four_seconds_takes_the_challenge_with_the_bar_red_and_almost_empty()
    {
        using var k = new ChallengeKit();
        var (offer, result) = Offer(k);
        var view = offer.View!;
        double start = Time.ScaledTime;
        k.D.RunUntil(() => Time.ScaledTime - start >= 4f, "four seconds of the offer");
        // One more frame lets the bar draw the time just reached.
        k.D.Step();
        var bar = view.playButton.time!;
        // With one second of five left the share is 0.2, for which the table gives a fill of 0.049
        // and a green of 0.076. The ranges leave room for a few frames either way.
        Assert.InRange(bar.FillAmount, 0.03f, 0.07f);
        Assert.InRange(bar.Color.G, 0.04f, 0.11f);
        Assert.Equal(1f, bar.Color.R);
        // The button sits at its shown place and carries the challenge's texts.
        Assert.Equal(view.inPos!.AnchoredPosition, view.playButton.Rect!.AnchoredPosition);
        Assert.Equal(k.Current.ChallengeName, view.playButton.subtitle!.Value);
        Assert.Equal(Localization.Translation[ChallengeTexts.WIN_POMLET], view.playButton.reward!.Value);
        k.D.Click("Play Button");
        // The result arrives while the button is still on screen, which is why the effect is
        // checked before more time runs.
        Assert.True(k.Await(result));
        // The taken effect plays, then the button slides out.
        Assert.Equal("Taken", view.effectAnimator!.CurrentState.Name);
        k.Seconds(0.9f);
        Assert.False(view.playButton.root!.ActiveSelf);
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void Untouched_the_offer_ends_after_its_five_seconds_and_the_button_slides_out()
    {
        using var k = new ChallengeKit();
        var (offer, result) = Offer(k);
        k.Seconds(4.8f);
        // The checks at 4.8 and 5.1 seconds bracket the end of the offer.
        Assert.False(result.IsCompleted);
        k.Seconds(0.3f);
        Assert.True(result.IsCompleted);
        Assert.False(result.Result);
        var root = offer.View!.playButton.root!;
        // The task has ended but the button is still there: the slide-out does not hold up the
        // caller.
        Assert.True(root.ActiveSelf);
        k.Seconds(0.3f);
        Assert.False(root.ActiveSelf);
        Assert.Equal(offer.View.outPos!.AnchoredPosition, root.GetComponent<RectTransform>()!.AnchoredPosition);
        // An offer that runs out is not counted as a try.
        Assert.Equal(0, k.Current.tries);
    }

    [Fact]
    public void The_first_drag_cancels_the_offer_it_gives_false_and_slides_out_and_a_cancel_afterwards_does_nothing()
    {
        using var k = new ChallengeKit();
        var (offer, result) = Offer(k);
        k.Seconds(1f);
        // The game screen's start-up race is over: it cancels the offer.
        k.D.Run(offer.CancelAsync());
        // Running the cancel to its end is enough to complete the result; no further frame is
        // needed.
        Assert.True(result.IsCompleted);
        Assert.False(result.Result);
        k.Seconds(0.3f);
        Assert.False(offer.View!.playButton.root!.ActiveSelf);
        // The screen is back to Loaded, not unloaded, so the second cancel meets a screen that is
        // not executing.
        Assert.Equal(ScreenState.Loaded, offer.State);
        k.D.Run(offer.CancelAsync());
        Assert.Empty(k.Errors);
    }

    [Theory]
    [InlineData(RewardedShowOutcome.Finish, true)]
    [InlineData(RewardedShowOutcome.EarlyClose, false)]
    [InlineData(RewardedShowOutcome.ShowFailed, false)]
    public void A_try_for_an_ad_is_taken_only_when_the_ad_is_watched_to_its_end(RewardedShowOutcome outcome, bool taken)
    {
        using var k = new ChallengeKit();
        k.StartAds();
        // Without this the free try would win and the Ad Button would not be the one shown.
        k.UseFreeTry();
        var (offer, result) = Offer(k);
        Assert.Equal(ButtonType.Ad, offer.buttonType);
        // The outcome has to be scripted before the click, since the click is what starts the
        // show.
        k.Ads.ScriptRewardedShow(outcome);
        k.D.Click("Ad Button");
        Assert.Equal(taken, k.Await(result, 900));
        // A failed or abandoned show may log its own "Rewarded ad" error; any other error fails
        // the test.
        Assert.DoesNotContain(k.Errors, e => !e.Contains("Rewarded ad", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_that_offers_no_try_never_takes_the_challenge_even_when_the_scene_lets_it_be_pressed()
    {
        using var k = new ChallengeKit();
        // The next free try is 59 min 30 s away: the wait reads as 60 minutes.
        k.Service.lastTry = k.Clock - (TimeSpan)Settings.Get<ChallengeSettings>().refillTime + TimeSpan.FromSeconds(59 * 60 + 30);
        var offer = k.Loaded<ChallengePregameScreen>();
        offer.Setup();
        // No ads were started and the free try is not due, so neither kind of try is left.
        Assert.Equal(ButtonType.Disabled, offer.buttonType);
        // Designer data that gives the waiting layout a button of its own.
        var disabled = offer.View!.disabledButton;
        // The click needs a Button to receive it and an image that catches the pointer, otherwise
        // the test would pass without a press ever arriving.
        disabled.button = disabled.root!.AddComponent<Button>();
        disabled.root.GetComponent<Image>()!.RaycastTarget = true;
        var result = offer.ExecuteWithResult();
        k.D.Step();
        // 59.5 minutes are rounded up, so the player is not told a shorter wait than the real one.
        Assert.Equal(Localization.Translation.Get(ChallengeTexts.NEXT_TRY, 60), disabled.reward!.Value);
        k.D.Click("Disabled Button");
        Assert.False(k.Await(result));
        Assert.Empty(k.Errors);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(2, true, "LVL 3")]
    public void The_level_shows_from_the_second_level_on(int completions, bool shown, string text)
    {
        using var k = new ChallengeKit();
        // The challenge of the day is the rotation's once the first one has been won.
        k.Service.FirstChallenge!.completions = 1;
        // This comes after the first challenge is marked as won, because that changes which
        // challenge Current returns. The level shown is completions + 1, so 2 gives "LVL 3" and 0,
        // the first level, shows nothing.
        k.Current.completions = completions;
        var (offer, result) = Offer(k);
        var level = offer.View!.playButton.level!;
        Assert.Equal(shown, level.Object.ActiveSelf);
        // Its badge goes with it: no empty badge at the first level.
        Assert.Equal(shown, level.Transform.Parent!.Object.ActiveSelf);
        if (shown) Assert.Equal(text, level.Value);
        k.Seconds(5.5f);
        Assert.False(k.Await(result));
    }
}
