using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>The best-score popup's view: the gain animation with the score, the OK button sliding in, the exit.</summary>
public class BestScorePopupController : ModelBehaviour<BestScorePopup>
{
    public static readonly int GAIN_IN = Animator.StringToHash("GainIn");

    /// <summary>Where the button panel waits below the screen, relative to its place.</summary>
    public static readonly Vector2 PanelOutPosition = new(0f, -1500f);

    /// <summary>Seconds the exit plays before the execution ends.</summary>
    public const float ExitSeconds = 0.5f;

    public Animator? screenAnimator;

    /// <summary>Seconds from the entrance to the button sliding in.</summary>
    public float showButtonsDelay;

    public Button? okButton;
    public Text? scoreText;
    public RectTransform? buttonPanel;

    /// <summary>The panel's place as laid out, taken when the view is bound.</summary>
    public Vector2 buttonPanelInPos;

    /// <summary>Played as the score comes in.</summary>
    public Sound? gainSound;

    [NonSerialized] private TaskCompletionSource? tcs;
    [NonSerialized] private Tween panelTween;
    [NonSerialized] private bool inPosTaken;

    protected override void OnCreate() => okButton?.OnClick.AddListener(Quit);

    protected override void OnModelSet()
    {
        if (buttonPanel is not null)
        {
            // Taken once: binding again finds the panel already moved out of sight.
            if (!inPosTaken) buttonPanelInPos = buttonPanel.AnchoredPosition;
            inPosTaken = true;
            buttonPanel.AnchoredPosition = PanelOutPosition;
        }
        if (scoreText is not null) scoreText.Value = model!.bestScore.ToString(CultureInfo.InvariantCulture);
        okButton?.Object.SetActive(false);
    }

    /// <summary>Closes the popup (the OK button and the back key); nothing before an execution has begun, and only the first call counts.</summary>
    public void Quit() => tcs?.TrySetResult();

    public async Task Execute()
    {
        var back = BackButton.Push(Quit);
        try
        {
            var current = tcs = new TaskCompletionSource();
            panelTween.Kill();
            if (buttonPanel is not null) buttonPanel.AnchoredPosition = PanelOutPosition;
            screenAnimator?.SetBool(GAIN_IN, true);
            gainSound?.Play();
            await Wait.Seconds(showButtonsDelay, DestroyToken);
            okButton?.Object.SetActive(true);
            if (buttonPanel is not null)
            {
                panelTween = buttonPanel.TweenAnchoredPosition(buttonPanelInPos, 0.2f).SetEase(Ease.OutBack);
                await panelTween;
            }
            await current.Task;
            okButton?.Object.SetActive(false);
            screenAnimator?.SetBool(GAIN_IN, false);
            await Wait.Seconds(ExitSeconds, DestroyToken);
        }
        finally
        {
            BackButton.Remove(back);
        }
    }
}
