using engine.sdk;
using static engine.tests.Sdk.SdkTestKit;

namespace engine.tests.Sdk;

public class ReviewStandInTests
{
    [Fact]
    public void AFlowArrivesAfterItsDelayAndCanBeLaunchedOnce()
    {
        using var t = new TestHost();
        var review = new ReviewStandIn(new ReviewStandInOptions { RequestLatency = 0.2 }, SdkMode.Scripted);
        var request = review.RequestReviewFlow();
        // 0.15 s is less than the 0.2 s RequestLatency, so the request must still be pending.
        t.Host.RunSeconds(0.15f);
        Assert.False(request.IsCompleted);
        var flow = t.Host.RunUntilComplete(request, 30);
        Assert.Equal(ReviewErrorCode.NoError, flow.Error);
        Assert.NotNull(flow.Info);

        review.ScriptRating(4);
        var launch = review.LaunchReviewFlow(flow.Info!);
        Assert.False(launch.IsCompleted);
        Assert.Equal(ReviewErrorCode.NoError, t.Host.RunUntilComplete(launch, 5));
        Assert.Equal(ReviewAnswer.Rated, review.LastAnswer);
        Assert.Equal(4, review.LastStars);
        // An Info is good for one launch. This second launch with the same one is answered with an
        // error, which is why the journal below ends in LaunchReviewFlow and LaunchAnswered with
        // no PromptShown between them.
        Assert.Equal(ReviewErrorCode.InvalidReviewInfo, t.Host.RunUntilComplete(review.LaunchReviewFlow(flow.Info!), 5));

        Assert.Equal(new[] { "RequestReviewFlow", "RequestAnswered", "LaunchReviewFlow", "PromptShown", "LaunchAnswered", "LaunchReviewFlow", "LaunchAnswered" },
            ReadJournal(ReviewStandIn.JournalFileName).Select(l => l.GetProperty("op").GetString()));
    }

    [Fact]
    public void InjectedErrorsAreAnsweredInsteadOfAFlowOrAPrompt()
    {
        using var t = new TestHost();
        var review = new ReviewStandIn(mode: SdkMode.Scripted);
        review.ScriptRequestError(ReviewErrorCode.ServiceUnavailable);
        var failed = t.Host.RunUntilComplete(review.RequestReviewFlow(), 60);
        Assert.Equal(ReviewErrorCode.ServiceUnavailable, failed.Error);
        Assert.Null(failed.Info);

        // The scripted error applied to one request: this one yields an Info without any further
        // scripting.
        var flow = t.Host.RunUntilComplete(review.RequestReviewFlow(), 60).Info!;
        review.ScriptLaunchError(ReviewErrorCode.InternalError);
        Assert.Equal(ReviewErrorCode.InternalError, t.Host.RunUntilComplete(review.LaunchReviewFlow(flow), 5));
        Assert.Null(review.LastPromptUtc);
    }

    [Fact]
    public void TheQuotaSuppressesPromptsAcrossARestartUnlessSwitchedOff()
    {
        using var t = new TestHost();
        // The clock is pinned so that the test can move 29 days ahead without waiting.
        var advance = PinClock(out _);
        var review = new ReviewStandIn(mode: SdkMode.Interactive);
        var flow = t.Host.RunUntilComplete(review.RequestReviewFlow(), 60).Info!;
        var launch = review.LaunchReviewFlow(flow);
        var prompt = review.ActivePrompt!;
        Assert.Equal("Enjoying the game?", prompt.Title);
        // Submit cannot be found until a star is picked, and Click throws on a missing button, so
        // "5" has to be clicked first.
        Assert.Null(prompt.FindButton("Submit"));
        t.Host.Step();
        Click(t, prompt, "5");
        Click(t, prompt, "Submit");
        Assert.Equal(ReviewErrorCode.NoError, t.Host.RunUntilComplete(launch, 5));
        Assert.Equal(5, review.LastStars);
        review.Dispose();

        advance(TimeSpan.FromDays(29));
        review = new ReviewStandIn(mode: SdkMode.Interactive);
        flow = t.Host.RunUntilComplete(review.RequestReviewFlow(), 60).Info!;
        launch = review.LaunchReviewFlow(flow);
        // After 29 days the quota still holds. The launch reports NoError all the same, so
        // LastAnswer is what tells a suppressed prompt from one that was shown.
        Assert.Null(review.ActivePrompt);
        Assert.Equal(ReviewErrorCode.NoError, t.Host.RunUntilComplete(launch, 5));
        Assert.Equal(ReviewAnswer.NotShown, review.LastAnswer);

        review.Options.QuotaEnabled = false;
        flow = t.Host.RunUntilComplete(review.RequestReviewFlow(), 60).Info!;
        launch = review.LaunchReviewFlow(flow);
        Assert.NotNull(review.ActivePrompt);
        // Escape closes the prompt and counts as NotNow, not as an error.
        t.Backend.SetKey(Key.Escape, true);
        Assert.Equal(ReviewErrorCode.NoError, t.Host.RunUntilComplete(launch, 5));
        Assert.Equal(ReviewAnswer.NotNow, review.LastAnswer);
    }
}
