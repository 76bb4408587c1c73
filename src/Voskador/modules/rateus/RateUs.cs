using engine;
using engine.sdk;
using voskador.core;

namespace voskador.modules.rateus;

/// <summary>The store's in-app review: <see cref="Prepare"/> asks for a review flow ahead of time, <see cref="Request"/> launches it once.</summary>
public class RateUs : Service
{
    public const string LOG = "Rate Us";

    private IReviewSdk? reviewManager;
    private ReviewInfo? reviewInfo;

    internal bool HasPreparedFlow => reviewInfo is not null;

    protected override Task DoInit()
    {
        reviewManager = PlatformSdks.Review;
        return Task.CompletedTask;
    }

    public static void Prepare() => Services.GetService<RateUs>().DoPrepare().Forget();

    public static void Request() => Services.GetService<RateUs>().LaunchReview().Forget();

    private IReviewSdk Manager => reviewManager ??= PlatformSdks.Review;

    internal async Task DoPrepare()
    {
        Vosklogger.Info(LOG, "Preparing review flow");
        var result = await Manager.RequestReviewFlow();
        if (result.Error != ReviewErrorCode.NoError || result.Info is null)
        {
            Vosklogger.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error requesting review flow: {0}", result.Error));
            reviewInfo = null;
            return;
        }
        reviewInfo = result.Info;
    }

    internal async Task<bool> LaunchReview()
    {
        Vosklogger.Info(LOG, "Requesting review flow");
        if (reviewInfo is null)
        {
            Vosklogger.Error("Review flow not initialized");
            return false;
        }
        var info = reviewInfo;
        // A flow is used once; cleared before the launch so that a second request made meanwhile does not reuse it.
        reviewInfo = null;
        var error = await Manager.LaunchReviewFlow(info);
        if (error != ReviewErrorCode.NoError)
        {
            Vosklogger.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error launching review flow: {0}", error));
            return false;
        }
        return true;
    }
}
