using engine;
using engine.ui;
using pomdrift.challenges;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>
/// The offer's view: three button layouts (a free try, a try for an advertisement, the wait for the next try), of
/// which one slides in from <see cref="outPos"/> to <see cref="inPos"/>, counts down and slides out again; the
/// taken-challenge effect plays over it when the challenge is taken.
/// </summary>
public class ChallengePregameControlller : ModelBehaviour<ChallengePregameScreen>
{
    public const string BUTTON_TRIGGER_NAME = "CHALLENGE_BUTTON_CLICKED";
    public static readonly int BUTTON_TRIGGER = Animator.StringToHash(BUTTON_TRIGGER_NAME);
    public const float EFFECT_TIME = 0.5f;

    /// <summary>One layout of the button.</summary>
    [Serializable]
    public class ChallengeButton
    {
        public SceneObject? root;
        /// <summary>What the player presses; a layout without one can only time out.</summary>
        public Button? button;
        /// <summary>The challenge's name.</summary>
        public Text? subtitle;
        /// <summary>The prize, or the wait for the next try.</summary>
        public Text? reward;
        public Image? time;
        public Text? level;

        public RectTransform? Rect => root?.GetComponent<RectTransform>();
    }

    public ChallengeButton playButton = new();
    public ChallengeButton adButton = new();
    public ChallengeButton disabledButton = new();
    /// <summary>Rectangles beside the buttons whose places are a button's shown and hidden places.</summary>
    public RectTransform? inPos;
    public RectTransform? outPos;
    public float inDuration = 0.3f;
    public float outDuration = 0.2f;
    public Animator? effectAnimator;
    public Sound? showSound;
    public Sound? takenSound;

    [NonSerialized] public ChallengeButton? activeButton;

    protected override void OnModelSet()
    {
        foreach (var b in Buttons)
        {
            b.root?.SetActive(false);
            if (b.Rect is { } r && outPos is not null) r.AnchoredPosition = outPos.AnchoredPosition;
        }
    }

    private ChallengeButton[] Buttons => new[] { playButton, adButton, disabledButton };

    /// <summary>
    /// Shows the offer and waits for a press or the end of the time: true exactly when the button was pressed in
    /// time and nothing cancelled the offer (the game screen's cancel, or the view going away).
    /// </summary>
    public async Task<bool> Execute(CancellationToken token)
    {
        var screen = model;
        var challenge = screen?.challenge;
        if (screen is null || challenge is null) return false;
        using var offer = CancellationTokenSource.CreateLinkedTokenSource(token, DestroyToken);
        var loc = Localization.Translation;
        var prize = challenge.ChallengeReward;
        string prizeText = prize.isSkin ? loc[ChallengeTexts.WIN_POMLET] : loc.Get(ChallengeTexts.WIN_GOLD, prize.gold);
        switch (screen.buttonType)
        {
            case ChallengePregameScreen.ButtonType.Play:
                activeButton = playButton;
                SetupButton(challenge, challenge.ChallengeName, prizeText);
                break;
            case ChallengePregameScreen.ButtonType.Ad:
                activeButton = adButton;
                SetupButton(challenge, challenge.ChallengeName, prizeText);
                break;
            default:
                activeButton = disabledButton;
                int minutes = (int)((TimeSpan)screen.timeToNextTry).TotalMinutes + 1;
                SetupButton(challenge, challenge.ChallengeName, loc.Get(ChallengeTexts.NEXT_TRY, minutes));
                break;
        }
        double end = Time.ScaledTime + screen.duration;
        var press = activeButton.button is { } button ? button.WaitForClick(offer.Token) : Never(offer.Token);
        ShowButton(activeButton, offer.Token);
        var countdown = Countdown(end, screen.duration, offer.Token);
        var first = await Task.WhenAny(press, countdown);
        bool pressed = ReferenceEquals(first, press) && press.IsCompletedSuccessfully && !offer.IsCancellationRequested;
        offer.Cancel();
        return pressed;
    }

    private static Task Never(CancellationToken token)
    {
        var never = new TaskCompletionSource();
        token.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), never);
        return never.Task;
    }

    private async Task Countdown(double end, float duration, CancellationToken token)
    {
        while (Time.ScaledTime < end && !token.IsCancellationRequested)
        {
            UpdateTime(duration <= 0f ? 0f : MathUtil.Clamp01((float)((end - Time.ScaledTime) / duration)));
            await Wait.NextFrame(token);
        }
    }

    /// <summary>Fills the active layout: the name, the given text, a full white bar, and the level from level 2 on.</summary>
    private void SetupButton(Challenge challenge, string title, string subtitle)
    {
        var b = activeButton!;
        if (b.subtitle is not null) b.subtitle.Value = title;
        if (b.reward is not null) b.reward.Value = subtitle;
        if (b.time is not null)
        {
            b.time.Color = Color.White;
            b.time.FillAmount = 1f;
        }
        if (b.root is not null) b.root.Transform.LocalScale = System.Numerics.Vector3.One;
        if (b.level is not null)
        {
            ChallengeTexts.ShowLevel(b.level, challenge.ObjectiveLevel > 1);
            b.level.Value = ChallengeTexts.Level(challenge.ObjectiveLevel);
        }
    }

    private void ShowButton(ChallengeButton b, CancellationToken token)
    {
        if (b.root is null || b.Rect is not { } rect) return;
        b.root.SetActive(true);
        Tweens.Kill(rect);
        showSound?.Play();
        if (inPos is null) return;
        var slide = rect.TweenAnchoredPosition(inPos.AnchoredPosition, inDuration).SetEase(Ease.OutBack);
        token.Register(static s => ((Tween)s!).Kill(), slide);
    }

    /// <summary>The remaining fraction of the time on the active layout's bar.</summary>
    public void UpdateTime(float percent) => ChallengeTimerBar.Show(activeButton?.time, percent);

    /// <summary>The challenge was taken: the effect plays over the button, which then slides out.</summary>
    public async Task StartChallengeEffect()
    {
        effectAnimator?.SetTrigger(BUTTON_TRIGGER);
        takenSound?.Play();
        await Wait.Seconds(EFFECT_TIME, DestroyToken).SuppressCancellation();
        await Hide();
    }

    /// <summary>Slides the active layout out to <see cref="outPos"/> and puts it away.</summary>
    public async Task Hide()
    {
        var b = activeButton;
        if (b?.root is null || b.Rect is not { } rect || !IsAlive) return;
        Tweens.Kill(rect);
        if (outPos is not null)
        {
            var slide = rect.TweenAnchoredPosition(outPos.AnchoredPosition, outDuration).SetEase(Ease.InBack);
            // Killed on the way (a new offer, the view going away): the new owner of the button decides its place.
            if (await slide.AsTask().SuppressCancellation()) return;
        }
        if (b.root.IsAlive) b.root.SetActive(false);
    }
}
