/*
 * Covers the screen shown after a challenge run: the prize for a win, and for a loss either a
 * plain failure or a timed offer to retry. End plays a try through the service and hands its
 * outcome and reward to the screen, so the service's state is settled before the screen is set up.
 * ExecuteWithResult then gives true when the challenge is to be played again and false otherwise.
 * Ads must be started before End where a retry is expected, because Setup decides whether one can
 * be offered.
 */
using engine;
using engine.sdk;
using pomdrift.challenges;
using pomdrift.game.ui;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using pomdrift.skins.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.ads;

namespace pomdrift.tests.challengescreens;

public class ChallengeResultTests
{
    /// <summary>A challenge run ended as the game screen ends it: the try closed in the service, then the result screen set up.</summary>
    private static (ChallengeEndGameScreen result, Challenge played) End(ChallengeKit k, bool success)
    {
        // Kept in a variable because ending the try can change what Current returns; the screen
        // must get the challenge that was played.
        var played = k.Current;
        Challenges.StartChallenge(played);
        var reward = Challenges.EndChallenge(success);
        var screen = k.Loaded<ChallengeEndGameScreen>();
        screen.Setup(success, reward, played);
        return (screen, played);
    }

    /// <summary>The purple water up over the run, as the game screen leaves it at the end of a challenge run.</summary>
    private static WaterScreen Water(ChallengeKit k)
    {
        var water = k.Loaded<WaterScreen>();
        water.Setup(WaterScreen.WaterColor.purple);
        water.Execute();
        k.Seconds(0.7f);
        return water;
    }

    /// <summary>
    /// The level shown is the one just completed: completions before the win plus one. So 1 gives
    /// "LVL 2", and a first win shows no level.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(1, true, "LVL 2")]
    public void A_won_challenge_shows_the_level_just_completed_from_the_second_level_then_the_skin_prize_with_only_its_close_button(int completionsBefore, bool levelShown, string level)
    {
        using var k = new ChallengeKit();
        // From the second level on, the challenge played is one of the rotation: the first one was won before.
        if (completionsBefore > 0) k.Service.FirstChallenge!.completions = 1;
        k.Current.completions = completionsBefore;
        // The water has to be executing before the result runs, so that the popup has something to
        // pause.
        var water = Water(k);
        var (screen, played) = End(k, success: true);
        // The level is the played challenge's, also when winning the first challenge has moved the day's on.
        Assert.Same(played, screen.challenge);
        // The first win has moved the service on to another challenge, so a screen reading the
        // current one would show the wrong level and skin.
        if (completionsBefore == 0) Assert.NotSame(played, Challenges.CurrentChallenge);
        Assert.NotNull(screen.reward);
        Assert.True(screen.reward!.isSkin);
        Assert.True(played.PomletSkin.IsShiny());
        var run = screen.ExecuteWithResult();
        k.D.Step(2);
        var view = screen.View!;
        Assert.True(view.successScreen!.ActiveSelf);
        Assert.False(view.failureScreen!.ActiveSelf);
        Assert.Equal(levelShown, view.successLevelText!.Object.ActiveSelf);
        Assert.Equal(levelShown, view.successLevelText.Transform.Parent!.Object.ActiveSelf);
        if (levelShown) Assert.Equal(level, view.successLevelText.Value);

        // After the display's time the skin popup presents the prize, with the water hidden behind it.
        var popup = k.D.WaitFor<SkinRewardPopup>(600);
        Assert.False(view.successScreen.ActiveSelf);
        Assert.Equal(SkinRewardButtons.quit, popup.buttons);
        Assert.Same(played.PomletSkin, popup.skin);
        // The water is paused rather than ended, which lets it execute again below once the popup
        // is closed.
        Assert.Equal(ScreenState.Paused, water.State);
        k.D.RunUntil(() => k.D.FindButton("Ok") is not null, "the popup's close button");
        Assert.Equal(new[] { "Ok" }, k.D.VisibleButtons().Select(b => b.Name));
        k.D.Click("Ok");
        // A win ends in false too: the result says whether to replay, not whether the run
        // succeeded.
        Assert.False(k.Await(run));
        Assert.Equal(ScreenState.Executing, water.State);
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void A_won_challenge_whose_shiny_is_owned_shows_its_gold_without_a_double_offer()
    {
        using var k = new ChallengeKit();
        // The shiny skin has to be owned before the run ends, as the reward is chosen in
        // EndChallenge.
        k.Profile.UnlockSkin(k.Current.PomletSkin, true);
        int before = k.Profile.Gold;
        var (screen, _) = End(k, success: true);
        Assert.False(screen.reward!.isSkin);
        // The gold is credited when the challenge ends, before the screen runs. The popup just
        // presents it, and adding it there again would pay twice.
        Assert.Equal(before + Challenges.GoldReward, k.Profile.Gold);
        var run = screen.ExecuteWithResult();
        var gold = k.D.WaitFor<GoldReward>(600);
        // A doubled reward is not on offer, and the Ok button is enabled.
        Assert.Equal((Challenges.GoldReward, false, false, true), (gold.value, gold.isGatcha, gold.canDouble, gold.enableOk));
        k.D.Click("Ok");
        Assert.False(k.Await(run));
        Assert.Empty(k.Errors);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(2, true, "LVL 3")]
    public void A_lost_challenge_without_an_ad_shows_the_failed_level_and_no_retry_and_ends_after_its_time(int completions, bool levelShown, string level)
    {
        using var k = new ChallengeKit();
        k.Service.FirstChallenge!.completions = 1;
        k.Current.completions = completions;
        var (screen, _) = End(k, success: false);
        // The kit was built without starting the ads, so no video can pay for a retry.
        Assert.False(screen.canRetry);
        var run = screen.ExecuteWithResult();
        k.D.Step(2);
        var view = screen.View!;
        Assert.True(view.failureScreen!.ActiveSelf);
        Assert.False(view.retryRoot!.ActiveSelf);
        Assert.Equal(levelShown, view.failureLevelText!.Object.ActiveSelf);
        Assert.Equal(levelShown, view.failureLevelText.Transform.Parent!.Object.ActiveSelf);
        if (levelShown) Assert.Equal(level, view.failureLevelText.Value);
        // The checks fall 0.2 s before the screen's duration and 0.1 s after it, so the end must
        // come from that field and not from a press.
        k.Seconds(screen.duration - 0.2f);
        Assert.False(run.IsCompleted);
        k.Seconds(0.3f);
        Assert.True(run.IsCompleted);
        Assert.False(run.Result);
        Assert.False(view.failureScreen.ActiveSelf);
    }

    [Fact]
    public void An_untouched_retry_offer_ends_after_its_time_with_the_bar_empty_and_red()
    {
        using var k = new ChallengeKit();
        k.StartAds();
        var (screen, _) = End(k, success: false);
        // The one difference from a loss without an ad is StartAds, called before End.
        Assert.True(screen.canRetry);
        var run = screen.ExecuteWithResult();
        k.D.Step(2);
        var view = screen.View!;
        Assert.True(view.retryRoot!.ActiveSelf);
        // Two frames in, the remaining share is still above 0.8, where the bar stays white.
        Assert.Equal(1f, view.time!.Color.G, 2);
        k.Seconds(screen.retryDuration * 0.5f);
        // At half time the in-sine gives 1 - cos 45 = 0.293. The colour uses 0.5 / 0.8 = 0.625,
        // and 1 - cos 56.25 = 0.444.
        Assert.InRange(view.time.FillAmount, 0.25f, 0.35f);
        // Half the time left: the in-sine of 0.5 / 0.8 on the green and blue.
        Assert.InRange(view.time.Color.G, 0.4f, 0.49f);
        k.Seconds(screen.retryDuration * 0.5f - 0.15f);
        Assert.False(run.IsCompleted);
        // About 0.15 s remain, and the curve is so flat near zero that the bar already looks empty
        // while the offer still runs.
        Assert.InRange(view.time.FillAmount, 0f, 0.01f);
        Assert.InRange(view.time.Color.G, 0f, 0.05f);
        k.Seconds(0.2f);
        Assert.True(run.IsCompleted);
        Assert.False(run.Result);
        Assert.False(view.retryRoot.ActiveSelf);
    }

    [Theory]
    [InlineData(RewardedShowOutcome.Finish, true)]
    [InlineData(RewardedShowOutcome.EarlyClose, false)]
    public void A_retry_replays_the_challenge_only_when_its_ad_is_watched(RewardedShowOutcome outcome, bool again)
    {
        using var k = new ChallengeKit();
        k.StartAds();
        var (screen, _) = End(k, success: false);
        var run = screen.ExecuteWithResult();
        // Scripted before the click, which starts the show and uses up the outcome.
        k.Ads.ScriptRewardedShow(outcome);
        k.D.Click("Retry Button");
        // The longer limit of 900 frames leaves time for the ad to be shown after the press.
        Assert.Equal(again, k.Await(run, 900));
        Assert.True(k.D.Logged("Showing rewarded video " + k.Ad.PlacementId));
    }

    [Fact]
    public void A_retry_pressed_after_the_ad_went_away_is_no_free_retry_but_one_pressed_once_a_free_try_came_due_needs_no_ad()
    {
        // Each half has its own kit, disposed before the next is made, so the log and the clock of
        // the first do not reach the second.
        using (var k = new ChallengeKit())
        {
            k.StartAds();
            var (screen, _) = End(k, success: false);
            var run = screen.ExecuteWithResult();
            k.D.RunUntil(() => k.D.FindButton("Retry Button") is not null, "the retry button");
            // The ad goes away while the retry button is already on screen. The press has to check
            // again, as trusting the earlier canRetry would give a retry for nothing.
            k.Ad.Status = AdUnit.PlacementState.NonAvailable;
            k.D.Click("Retry Button");
            Assert.False(k.Await(run));
            Assert.False(k.D.Logged("Showing rewarded video"));
        }
        using (var k = new ChallengeKit())
        {
            k.StartAds();
            var (screen, _) = End(k, success: false);
            var run = screen.ExecuteWithResult();
            k.D.RunUntil(() => k.D.FindButton("Retry Button") is not null, "the retry button");
            // Moving the clock one minute beyond the refill time makes a free try due while the
            // offer is open. The press then takes that try, although an ad is available too.
            k.Clock += (TimeSpan)Settings.Get<ChallengeSettings>().refillTime + TimeSpan.FromMinutes(1);
            Assert.True(Challenges.CanTryChallengeFree);
            k.D.Click("Retry Button");
            Assert.True(k.Await(run));
            // The absence of this log line shows that the retry came from the free try and not
            // from a video.
            Assert.False(k.D.Logged("Showing rewarded video"));
        }
    }
}
