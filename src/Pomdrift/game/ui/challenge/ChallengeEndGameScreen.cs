using engine;
using pomdrift.challenges;
using pomdrift.popupflow;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The end of a challenge run: on success the completed level shows for a while and then the prize that was
/// granted, in the gold or the skin reward popup; on failure the failed level and, when a try can be bought with a
/// rewarded advertisement, a retry button with a timer bar. The result is true when the challenge is to be played
/// again at once.
/// </summary>
/// <remarks>
/// The game screen's contract: load it with the game screen; when a challenge run ends, close it in the service
/// (<see cref="Challenges.EndChallenge"/>, which grants the prize), call <see cref="Setup"/> with the outcome, the
/// prize returned and the challenge that was played, then <c>ExecuteWithResult()</c>: true starts a new challenge
/// run, false goes on to the game-end screen. Its skin prize hides the water overlay (<see cref="WaterScreen"/>)
/// while the skin popup shows. A retry is a real try: a free one when one came due meanwhile, else one bought with
/// an advertisement watched to its end, else none.
/// </remarks>
public class ChallengeEndGameScreen : SceneBehaviourScreen<ChallengeEndGameController, bool>
{
    /// <summary>Seconds of game time the success or the plain failure shows.</summary>
    public float duration = 3f;
    /// <summary>Seconds of game time the retry button waits for a press.</summary>
    public float retryDuration = 6f;

    [NonSerialized] public bool success;
    [NonSerialized] public bool canRetry;
    [NonSerialized] public Challenge.Reward? reward;
    /// <summary>The challenge that was played, whose level the screen shows.</summary>
    [NonSerialized] public Challenge? challenge;

    public ChallengeEndGameController? View => screenBehaviour;

    /// <param name="played">
    /// the challenge the run was set up with; by default the challenge of the day, which is another one once the
    /// first challenge has been won or the day has turned during the run
    /// </param>
    public void Setup(bool success, Challenge.Reward? reward, Challenge? played = null)
    {
        this.success = success;
        this.reward = reward;
        challenge = played ?? Challenges.CurrentChallenge;
        if (!success) canRetry = Challenges.CanTryOnAds;
    }

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task<bool> ExecuteTaskWithResult()
    {
        var view = screenBehaviour;
        bool again = view is not null && await view.Execute();
        if (again) again = await TakeRetry();
        if (reward is { } prize) await ShowPrize(prize);
        return again;
    }

    /// <summary>
    /// A retry pressed: a free try that came due meanwhile needs nothing more; otherwise the try is bought with the
    /// challenges' advertisement, and when that is no longer available there is no try to take.
    /// </summary>
    private static async Task<bool> TakeRetry()
    {
        if (Challenges.CanTryChallengeFree) return true;
        if (!Challenges.CanTryOnAds || Challenges.TryChallengeAd is not { } ad) return false;
        return await Screens.Get<PopupFlow>().RewardedAdFlow(ad);
    }

    private static async Task ShowPrize(Challenge.Reward prize)
    {
        if (!prize.isSkin)
        {
            var gold = Screens.Get<GoldReward>();
            gold.PreloadSetup(prize.gold, false, false, true, 0f);
            await gold.LoadAsync();
            await gold.ExecuteWithResult();
            await gold.UnloadAsync();
            return;
        }
        var popup = Screens.Get<SkinRewardPopup>();
        popup.buttons = SkinRewardButtons.quit;
        popup.skin = prize.pomletSkin;
        await popup.LoadAsync();
        var water = Screens.Get<WaterScreen>();
        water.Pause();
        try { await popup.ExecuteWithResult(); }
        finally { water.Resume(); }
        await popup.UnloadAsync();
    }
}
