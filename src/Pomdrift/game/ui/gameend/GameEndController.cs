using engine;
using engine.ui;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The game-end screen's view: the fixed buttons (play again, home, leaderboard), the container of the two action
/// buttons, and the panel that, in the first part of the first run, leaves only Play to press.
/// </summary>
public class GameEndController : ModelBehaviour<GameEndScreen>
{
    public static readonly int IN = Animator.StringToHash("isIn");

    public Animator? animator;
    public RectTransform? buttonsParent;
    public SceneObject? playOnlyBlockingPanel;
    public SceneObject? playCTA;
    public Button? playButton;
    public Button? homeButton;
    public Button? leaderboardButton;
    public float firstButtonDelay = 0.1f;
    public float secondButtonDelay = 0.3f;

    [NonSerialized] public GameEndButtonBehaviour? mainButton;
    [NonSerialized] public GameEndButtonBehaviour? secondaryButton;
    [NonSerialized] private CancellationTokenSource? cancelButtons;

    /// <summary>The first part of the first run, where the screen offers nothing but Play.</summary>
    public static bool IsFTUEPlayAgainOnly => (ProfileService.Profile?.FTUEStage ?? FTUEStep.NotStarted) < FTUEStep.FirstSpinAvailable;

    protected override void OnCreate()
    {
        playButton?.OnClick.AddListener(PlayAgain);
        homeButton?.OnClick.AddListener(GoHome);
        leaderboardButton?.OnClick.AddListener(ShowLeaderboard);
    }

    protected override void OnDestroyed() => CancelButtons();

    public void PlayAgain() => model?.Close(GameEndScreen.Result.Play);

    public void GoHome() => model?.Close(GameEndScreen.Result.Menu);

    /// <summary>No leaderboard on this platform: the button is there and does nothing.</summary>
    public void ShowLeaderboard() { }

    /// <summary>Places the chosen buttons, the secondary first; in the play-only stage it only shows the panel and the call to action.</summary>
    public void SetupButtons(GameEndButton? main, GameEndButton? sub)
    {
        CancelButtons();
        bool playOnly = IsFTUEPlayAgainOnly;
        playOnlyBlockingPanel?.SetActive(playOnly);
        playCTA?.SetActive(playOnly);
        if (playOnly) return;
        if (buttonsParent is null) return;
        buttonsParent.Transform.DestroyAllChildren();
        secondaryButton = InstanciateButton(sub, isMainButton: false);
        mainButton = InstanciateButton(main, isMainButton: true);
    }

    /// <summary>One action button under the container, from the template of its slot; a forced one gets a copy of the blocking panel right before it.</summary>
    public GameEndButtonBehaviour? InstanciateButton(GameEndButton? model, bool isMainButton)
    {
        if (model is null || buttonsParent is null) return null;
        var template = isMainButton ? model.bigTemplate : model.litteTemplate;
        if (template is null)
        {
            Vosklogger.Error(GameEndScreen.LOG, $"The button {model.Name} has no {(isMainButton ? "big" : "little")} template and cannot be shown");
            return null;
        }
        if (model.isForceClickButton && playOnlyBlockingPanel is not null)
        {
            var panel = SceneObject.Instantiate(playOnlyBlockingPanel, buttonsParent.Transform);
            panel.SetActive(true);
        }
        var view = SceneObject.Instantiate(template, buttonsParent.Transform);
        // Named after its asset, so that the scene tells which button it is.
        view.Object.Name = model.Name;
        view.Object.SetActive(true);
        view.SetModel(model);
        return view;
    }

    /// <summary>Shows the screen; the main button opens a moment later and the secondary one after it.</summary>
    public void Show()
    {
        TakeInput(true);
        animator?.SetBool(IN, true);
        CancelButtons();
        cancelButtons = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        AnimateButtons(cancelButtons.Token).Forget();
    }

    public void Hide()
    {
        playOnlyBlockingPanel?.SetActive(false);
        playCTA?.SetActive(false);
        CancelButtons();
        animator?.SetBool(IN, false);
        if (mainButton is { IsAlive: true }) mainButton.AnimateOut().Forget();
        if (secondaryButton is { IsAlive: true }) secondaryButton.AnimateOut().Forget();
        // The faded-out buttons stay in place between games; the run under them takes the pointer.
        TakeInput(false);
    }

    private void TakeInput(bool on)
    {
        if (animator?.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = on;
    }

    private async Task AnimateButtons(CancellationToken token)
    {
        await Wait.Seconds(firstButtonDelay, token);
        if (mainButton is { IsAlive: true }) mainButton.AnimateIn(token).Forget();
        await Wait.Seconds(secondButtonDelay, token);
        if (secondaryButton is { IsAlive: true }) secondaryButton.AnimateIn(token).Forget();
    }

    private void CancelButtons()
    {
        if (cancelButtons is null) return;
        cancelButtons.Cancel();
        cancelButtons.Dispose();
        cancelButtons = null;
    }
}
