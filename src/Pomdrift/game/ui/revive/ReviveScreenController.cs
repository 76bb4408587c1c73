using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.game.revive;

/// <summary>
/// The revive offer's view: it shows the scores and the player's pomlet inside the ring, then races the ring's
/// timer against the two buttons; whichever ends first ends the offer, and the ring's timer with it.
/// </summary>
public class ReviveScreenController : ModelBehaviour<ReviveScreen>
{
    public Text? bestScoreText;
    public Text? scoreText;

    /// <summary>The ring: a radially filled image that empties.</summary>
    public Image? timerImage;

    public Button? reviveButton;
    public Button? tapToPassButton;

    /// <summary>The ring's colour while full, half-empty and nearly empty.</summary>
    public Color ringFull = Color.Green;
    public Color ringHalf = Color.Yellow;
    public Color ringEmpty = Color.Red;

    /// <summary>What pops in when the offer starts.</summary>
    public RectTransform? panel;
    public CanvasGroup? fade;
    public PomletPortrait? portrait;

    [NonSerialized] private CancellationTokenSource? offer;

    /// <summary>Runs one offer; true when the revive button was pressed.</summary>
    public async Task<bool> Execute()
    {
        var m = model ?? throw new InvalidOperationException("the revive offer runs without its model");
        bestScoreText?.SetFormat("{0:f0}", m.BestScore);
        scoreText?.SetFormat("{0:f0}", m.Score);
        Object.SetActive(true);
        Entrance();
        var cancel = offer = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        try
        {
            var timer = Timer(cancel.Token);
            var pass = tapToPassButton is null ? Never(cancel.Token) : tapToPassButton.WaitForClick(cancel.Token);
            var revive = reviveButton is null ? Never(cancel.Token) : reviveButton.WaitForClick(cancel.Token);
            await Task.WhenAny(timer, pass, revive);
            return revive.IsCompletedSuccessfully;
        }
        finally
        {
            // The ring's timer ends with the offer: one still in its first wait would otherwise drive the next
            // offer's ring.
            if (timerImage is not null) Tweens.Kill(timerImage);
            cancel.Cancel();
            cancel.Dispose();
            offer = null;
            if (IsAlive)
            {
                if (panel is not null) Tweens.Kill(panel.Transform);
                if (reviveButton is not null) Tweens.Kill(reviveButton.Transform);
                Object.SetActive(false);
            }
        }
    }

    /// <summary>The ring's run for the offer in progress: full for the delay, then emptying in real time.</summary>
    public Task Timer() => Timer(offer?.Token ?? DestroyToken);

    private async Task Timer(CancellationToken token)
    {
        var m = model!;
        if (timerImage is not { } ring) return;
        ring.FillAmount = 1f;
        Tint(1f);
        await Wait.Seconds(m.BeforeTimerDelay, token);
        var emptying = ring.TweenFill(0f, m.TimerDuration).SetEase(Ease.Linear).SetUpdate(true).OnUpdate(() => Tint(ring.FillAmount));
        // The timer ends when the ring is empty or its tween is stopped.
        try { await emptying.AsTask(token); }
        catch (OperationCanceledException) { }
    }

    private static async Task Never(CancellationToken token) => await Task.Delay(Timeout.Infinite, token);

    private void Tint(float fill)
    {
        if (timerImage is null) return;
        timerImage.Color = fill >= 0.5f ? Color.Lerp(ringHalf, ringFull, (fill - 0.5f) * 2f) : Color.Lerp(ringEmpty, ringHalf, fill * 2f);
    }

    private void Entrance()
    {
        if (portrait is not null)
        {
            portrait.skin = ProfileService.Profile?.CurrentSkin?.Id ?? "";
            portrait.Wear();
        }
        if (fade is not null)
        {
            fade.Alpha = 0f;
            fade.TweenAlpha(1f, 0.15f);
        }
        if (panel is not null)
        {
            panel.Transform.LocalScale = new Vector3(0.7f);
            panel.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        }
        if (reviveButton is not null)
        {
            reviveButton.Transform.LocalScale = Vector3.One;
            reviveButton.Transform.TweenScale(1.06f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
