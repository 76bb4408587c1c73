using engine;
using engine.ui;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>
/// The challenge result's view: the success display with the level just completed, or the failure display with
/// the level that failed and, when a try can be bought, the retry button whose timer bar empties.
/// </summary>
public class ChallengeEndGameController : ModelBehaviour<ChallengeEndGameScreen>
{
    public SceneObject? successScreen;
    public SceneObject? failureScreen;
    public Text? successLevelText;
    public Text? failureLevelText;
    public SceneObject? retryRoot;
    public Button? retryButton;
    public Image? time;
    public Sound? successSound;
    public Sound? failureSound;

    protected override void OnModelSet()
    {
        successScreen?.SetActive(false);
        failureScreen?.SetActive(false);
    }

    /// <summary>Plays the display of the outcome; true when the retry was pressed in time.</summary>
    public async Task<bool> Execute()
    {
        if (model is null) return false;
        if (model.success)
        {
            await ShowSuccess();
            return false;
        }
        return await ShowFailure();
    }

    public async Task ShowSuccess()
    {
        var screen = model!;
        int level = screen.challenge?.ObjectiveLevel ?? 1;
        if (successLevelText is not null)
        {
            // The service has counted the win already: the level just completed is the one before.
            successLevelText.Value = ChallengeTexts.Level(level - 1);
            ChallengeTexts.ShowLevel(successLevelText, level > 2);
        }
        failureScreen?.SetActive(false);
        successScreen?.SetActive(true);
        successSound?.Play();
        await Wait.Seconds(screen.duration, DestroyToken).SuppressCancellation();
        Close();
    }

    public async Task<bool> ShowFailure()
    {
        var screen = model!;
        int level = screen.challenge?.ObjectiveLevel ?? 1;
        if (failureLevelText is not null)
        {
            failureLevelText.Value = ChallengeTexts.Level(level);
            ChallengeTexts.ShowLevel(failureLevelText, level > 1);
        }
        successScreen?.SetActive(false);
        failureScreen?.SetActive(true);
        retryRoot?.SetActive(screen.canRetry);
        failureSound?.Play();
        if (!screen.canRetry || retryButton is null)
        {
            await Wait.Seconds(screen.duration, DestroyToken).SuppressCancellation();
            Close();
            return false;
        }
        double end = Time.ScaledTime + screen.retryDuration;
        using var offer = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        var click = retryButton.WaitForClick(offer.Token);
        bool pressed = false;
        // Checked once a frame, the time first: a click in the frame the time runs out comes too late.
        while (!offer.IsCancellationRequested)
        {
            double now = Time.ScaledTime;
            if (now >= end) break;
            if (click.IsCompletedSuccessfully)
            {
                pressed = true;
                break;
            }
            UpdateTime(screen.retryDuration <= 0f ? 0f : MathUtil.Clamp01((float)((end - now) / screen.retryDuration)));
            if (await Wait.NextFrame(offer.Token).SuppressCancellation()) break;
        }
        offer.Cancel();
        if (IsAlive) Close();
        return pressed;
    }

    /// <summary>The remaining fraction of the retry's time on its bar.</summary>
    public void UpdateTime(float percent) => ChallengeTimerBar.Show(time, percent);

    private void Close()
    {
        if (!IsAlive) return;
        successScreen?.SetActive(false);
        failureScreen?.SetActive(false);
        retryRoot?.SetActive(false);
    }
}
