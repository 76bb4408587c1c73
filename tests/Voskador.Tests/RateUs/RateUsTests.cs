using engine;
using engine.sdk;
using voskador.core;
using voskador.modules.rateus;
using voskador.tests.core;

namespace voskador.tests.rateus;

public class RateUsTests
{
    [Fact]
    public void A_flow_is_prepared_once_and_launched_once()
    {
        using var t = new CoreTestHost();
        var sdk = new ReviewStandIn(new ReviewStandInOptions { QuotaEnabled = false }, SdkMode.Scripted);
        PlatformSdks.Review = sdk;
        // Nothing has been prepared yet, so this only logs a message; that message is the first of
        // the two counted at the end.
        RateUs.Request();
        t.Host.RunFrames(2);
        Assert.True(t.Logged("Review flow not initialized"));
        Assert.Empty(sdk.CallsOf("LaunchReviewFlow"));
        RateUs.Prepare();
        Assert.True(t.Host.RunUntil(() => Services.Get<RateUs>().HasPreparedFlow, 100));
        RateUs.Request();
        // The first Request has already taken the flow, so this one finds none and logs the second
        // message.
        RateUs.Request();
        t.Host.RunFrames(30);
        Assert.Single(sdk.CallsOf("LaunchReviewFlow"));
        // The list is locked while it is counted, because a message added during the enumeration
        // would break it.
        lock (t.Logs) Assert.Equal(2, t.Logs.Count(l => l.Message.Contains("Review flow not initialized")));
        Assert.True(t.Logged("[INFO] [Rate Us] Requesting review flow"));
    }

    [Fact]
    public void Within_the_store_quota_a_second_prompt_shows_nothing_and_a_launch_error_is_logged()
    {
        using var t = new CoreTestHost();
        var sdk = new ReviewStandIn(new ReviewStandInOptions { QuotaEnabled = true }, SdkMode.Scripted);
        PlatformSdks.Review = sdk;
        var rateUs = Services.Get<RateUs>();
        t.Host.RunUntilComplete(rateUs.DoPrepare(), 60);
        sdk.ScriptRating(5);
        Assert.True(t.Host.RunUntilComplete(rateUs.LaunchReview(), 60));
        Assert.Equal(ReviewAnswer.Rated, sdk.LastAnswer);
        t.Host.RunUntilComplete(rateUs.DoPrepare(), 60);
        Assert.True(t.Host.RunUntilComplete(rateUs.LaunchReview(), 60));
        Assert.Equal(ReviewAnswer.NotShown, sdk.LastAnswer);
        Assert.Single(sdk.CallsOf("PromptShown"));
        t.Host.RunUntilComplete(rateUs.DoPrepare(), 60);
        // Scripted after the prepare has succeeded, so the error strikes the launch itself.
        sdk.ScriptLaunchError(ReviewErrorCode.ErrorLaunchingFlow);
        Assert.False(t.Host.RunUntilComplete(rateUs.LaunchReview(), 60));
        Assert.True(t.Logged("Error launching review flow: ErrorLaunchingFlow"));
        // A failed launch uses up the flow as well, so a retry has to prepare again.
        Assert.False(rateUs.HasPreparedFlow);
    }

    [Fact]
    public void A_failed_prepare_is_logged_and_leaves_nothing_to_launch()
    {
        using var t = new CoreTestHost();
        var sdk = new ReviewStandIn(new ReviewStandInOptions { QuotaEnabled = false }, SdkMode.Scripted);
        PlatformSdks.Review = sdk;
        sdk.ScriptRequestError(ReviewErrorCode.ServiceUnavailable);
        RateUs.Prepare();
        t.Host.RunFrames(30);
        Assert.True(t.Logged("Error requesting review flow: ServiceUnavailable"));
        RateUs.Request();
        t.Host.RunFrames(2);
        Assert.Empty(sdk.CallsOf("LaunchReviewFlow"));
    }
}
