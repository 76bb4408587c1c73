/*
 * Draws the challenge offer, the in-game overlay and the end screen in a real window and checks a
 * few pixels, positions and states. Each test returns early when there is no display, then builds
 * a ChallengeKit and lays the backdrop. Challenge and ad state is set before the screen is
 * executed, because the screen is judged by what it shows from that state. Time moves only through
 * the kit's Seconds, so each picture is taken at a chosen moment of the animation. Each test ends
 * by requiring that the kit collected no errors.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.tests;
using engine.ui;
using pomdrift.challenges;
using pomdrift.game.ui;
using voskador.core;

namespace pomdrift.tests.challengescreens;

/// <summary>
/// The challenge screens in a real window (under a display or xvfb-run), over a stand-in of the run's view; set
/// POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public class ChallengeWindowTests
{
    [Theory]
    [InlineData("play", "en-US")]
    [InlineData("ad", "en-US")]
    [InlineData("disabled", "en-US")]
    [InlineData("play", "de-DE")]
    [InlineData("disabled", "th-TH")]
    public void The_offer_is_drawn_in_its_three_kinds(string kind, string language)
    {
        if (TestHost.NoDisplay()) return;
        using var k = new ChallengeKit(window: true, language: language);
        RunBackdrop();
        k.Service.FirstChallenge!.completions = 1;
        k.Current.completions = 2;
        // The free try and the ads decide the kind: "play" still has its free try, "ad" has used
        // it but has ads running, and "disabled" has neither.
        if (kind == "ad") k.StartAds();
        if (kind != "play") k.UseFreeTry();
        var offer = k.Loaded<ChallengePregameScreen>();
        offer.Setup();
        var run = offer.ExecuteWithResult();
        k.Seconds(kind == "disabled" ? 1.2f : 2.6f);
        // English pictures carry no language tag; other languages add their first two letters, so
        // "de-DE" gives "challenge-offer-play-de.png".
        string tag = language == "en-US" ? "" : "-" + language[..2];
        var shot = TestHost.Picture(k.D.SaveScreenshot(Path.Combine(k.D.DataFolder, "challenge-offer-" + kind + tag + ".png")));
        var rect = offer.View!.activeButton!.Rect!.ScreenRect;
        // The sample lies off the centre but inside the button, as both offsets are below half its
        // size: a 200 by 100 rectangle is read 30 across and 38 down or up from its centre.
        var (r, g, b) = TestHost.Pixel(shot, rect.Center + new Vector2(rect.Width * 0.15f, rect.Height * 0.38f));
        // Wide colour bounds are used instead of exact values: strong red with little blue for
        // "play", blue as the largest channel for "ad", and red and blue less than 70 apart for
        // "disabled".
        Assert.True(kind switch { "play" => r > 200 && b < 120, "ad" => b > r && b > g, _ => Math.Abs(r - b) < 70 }, $"the {kind} button's face is {r},{g},{b}");
        // Nothing is pressed, so after these further seconds the offer has to finish by itself,
        // with false as its result.
        k.Seconds(4f);
        Assert.False(k.Await(run));
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void The_overlay_is_drawn_full_then_score_only()
    {
        if (TestHost.NoDisplay()) return;
        using var k = new ChallengeKit(window: true);
        RunBackdrop();
        k.Service.FirstChallenge!.completions = 1;
        k.Current.completions = 1;
        var overlay = k.Loaded<ChallengeIngameScreen>();
        overlay.challenge = k.Current;
        overlay.Execute();
        k.Seconds(1f);
        k.D.SaveScreenshot(Path.Combine(k.D.DataFolder, "challenge-overlay-full.png"));
        overlay.OnGameStart();
        k.Seconds(0.8f);
        // Sends 37 falling values, one per call, as play would: with an objective of 100 they run
        // from 100 down to 64.
        for (int left = k.Current.Objective; left > k.Current.Objective - 37; left--) overlay.UpdateProgress(left);
        k.Seconds(0.1f);
        k.D.SaveScreenshot(Path.Combine(k.D.DataFolder, "challenge-overlay-score.png"));
        var badge = overlay.View!.objectiveRoot!.ScreenRect;
        Assert.True(badge.Center.X > UiScreen.Width * 0.6f, $"the badge at {badge.Center} is not in the top right corner");
        k.D.Run(overlay.CancelAsync());
        Assert.Empty(k.Errors);
    }

    [Theory]
    [InlineData(true, "en-US")]
    [InlineData(false, "en-US")]
    [InlineData(false, "tr-TR")]
    public void The_result_is_drawn_as_a_success_and_as_a_failure_with_its_retry_bar(bool success, string language)
    {
        if (TestHost.NoDisplay()) return;
        using var k = new ChallengeKit(window: true, language: language);
        RunBackdrop();
        k.StartAds();
        k.Service.FirstChallenge!.completions = 1;
        k.Current.completions = 1;
        var water = k.Loaded<WaterScreen>();
        water.Setup(WaterScreen.WaterColor.purple);
        water.Execute();
        k.Seconds(0.7f);
        // Kept in a local so that the start, the end and the result screen all get the same
        // challenge, whatever Current gives after EndChallenge.
        var played = k.Current;
        Challenges.StartChallenge(played);
        var reward = Challenges.EndChallenge(success);
        var screen = k.Loaded<ChallengeEndGameScreen>();
        screen.Setup(success, reward, played);
        var run = screen.ExecuteWithResult();
        // The failure waits longer so that the retry bar is caught part way: the range below
        // rejects both a full bar that never started and an empty one.
        k.Seconds(success ? 1.2f : 2.5f);
        string tag = language == "en-US" ? "" : "-" + language[..2];
        k.D.SaveScreenshot(Path.Combine(k.D.DataFolder, (success ? "challenge-success" : "challenge-failure-retry") + tag + ".png"));
        if (!success)
        {
            Assert.True(screen.View!.retryRoot!.ActiveSelf);
            Assert.InRange(screen.View.time!.FillAmount, 0.3f, 0.8f);
        }
        Assert.Empty(k.Errors);
    }

    /// <summary>A stand-in of the run's view behind the overlays: the column's deep colours and the creature.</summary>
    internal static void RunBackdrop()
    {
        var canvas = Ui.Canvas("Run Backdrop", 0);
        Ui.Picture(Ui.Stretch(canvas.Object, "Column"), PomletArt.Backdrop(new Color(0.12f, 0.32f, 0.52f), new Color(0.05f, 0.06f, 0.2f)), Color.White);
        var pomlet = Ui.Box(canvas.Object, "Pomlet", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(260f, 260f));
        Ui.Picture(pomlet, PomletArt.Blob(PomletArt.Lilac, PomletArt.Face.Happy), Color.White);
    }
}
