using engine;
using pomdrift.challenges;
using pomdrift.popupflow;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The offer of the day's challenge while a game idles in its start-up level: one button slides in for
/// <see cref="duration"/> seconds of game time with the challenge's name, its prize (or the wait for the next try),
/// its level and a timer bar that empties. Pressing it in time takes the challenge (through a rewarded
/// advertisement when the free try is used up); the result is true when it was taken.
/// </summary>
/// <remarks>
/// The game screen's contract: load it with the game screen; before each game that has a current challenge
/// (<see cref="Challenges.CurrentChallenge"/>) call <see cref="Setup"/>, then race <c>ExecuteWithResult()</c>
/// against the first drag and the end of the start-up level; when another racer wins first, <c>Cancel()</c> it
/// (the offer slides out and gives false; a cancel after it ended does nothing). A true result starts the
/// challenge run; the offer never counts the try itself. A button that offers no try (<see cref="ButtonType.Disabled"/>)
/// never gives true.
/// </remarks>
public class ChallengePregameScreen : SceneBehaviourScreen<ChallengePregameControlller, bool>
{
    public enum ButtonType
    {
        /// <summary>A free try is due.</summary>
        Play = 0,
        /// <summary>A try can be had for a rewarded advertisement.</summary>
        Ad = 1,
        /// <summary>No try is possible now: the button shows the wait for the next one.</summary>
        Disabled = 2,
    }

    /// <summary>Seconds of game time the offer waits for a press.</summary>
    public float duration = 5f;

    [NonSerialized] public ButtonType buttonType = ButtonType.Play;
    [NonSerialized] public Challenge? challenge;
    [NonSerialized] public TimeSpanSerializable timeToNextTry;
    [NonSerialized] public CancellationTokenSource? cancellation;

    public ChallengePregameControlller? View => screenBehaviour;

    /// <summary>Takes the challenge of the day, the wait for the next free try and the kind of button from the challenges service.</summary>
    public void Setup()
    {
        challenge = Challenges.CurrentChallenge;
        timeToNextTry = Challenges.TimeToNextTry;
        buttonType = Challenges.CanTryChallengeFree ? ButtonType.Play
            : Challenges.CanTryOnAds ? ButtonType.Ad
            : ButtonType.Disabled;
    }

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task<bool> ExecuteTaskWithResult()
    {
        var view = screenBehaviour;
        if (view is null || challenge is null) return false;
        cancellation?.Dispose();
        cancellation = new CancellationTokenSource();
        bool pressed = await view.Execute(cancellation.Token);
        // A button that offers no try takes nothing, whatever the scene lets the player press.
        if (!pressed || buttonType == ButtonType.Disabled)
        {
            view.Hide().Forget();
            return false;
        }
        if (buttonType == ButtonType.Ad)
        {
            var ad = Challenges.TryChallengeAd;
            bool watched = ad is not null && await Screens.Get<PopupFlow>().RewardedAdFlow(ad);
            if (!watched)
            {
                view.Hide().Forget();
                return false;
            }
        }
        view.StartChallengeEffect().Forget();
        return true;
    }

    protected override async Task CancelTask()
    {
        cancellation?.Cancel();
        await ExecutionTask.SuppressCancellation();
    }

    /// <summary>Debug harness, never called by the game: the registered offer as it stands, for 3 s.</summary>
    public static async Task Test()
    {
        var offer = Screens.Get<ChallengePregameScreen>();
        await offer.LoadAsync();
        offer.ExecuteWithResult().Forget();
        await Wait.Seconds(3f);
        await offer.UnloadAsync();
    }
}
