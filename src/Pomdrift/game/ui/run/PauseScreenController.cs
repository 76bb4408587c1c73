using engine;
using engine.ui;
using pomdrift.music;
using pomdrift.settings;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The pause screen's view: the round pause button, and the panel with its three choices and the two volume
/// buttons. The first choice to be made answers the open panel; the volumes apply at once and are saved as the
/// panel closes, whatever was chosen.
/// </summary>
public class PauseScreenController : ModelBehaviour<PauseScreen>
{
    public Button? pauseButton;
    /// <summary>The panel's animator, with the boolean "isIN"; it plays in real time, as the game time stands still.</summary>
    public Animator? bottomAnimator;
    public CanvasGroup? group;
    public Button? backToMenu;
    public Button? restart;
    public Button? play;
    public VolumeButton? musicButton;
    public VolumeButton? fxButton;

    [NonSerialized] private TaskCompletionSource<PauseScreen.Result>? pauseTCS;
    [NonSerialized] private BackButton.BackAction? backAction;
    [NonSerialized] private Action<MusicVolume>? onMusic, onFx;

    private static readonly int IN = Animator.StringToHash("isIN");

    public bool IsOpen => pauseTCS is { Task.IsCompleted: false };

    protected override void OnCreate()
    {
        pauseButton?.OnClick.AddListener(OnPause);
        backToMenu?.OnClick.AddListener(OnBackToMenu);
        restart?.OnClick.AddListener(Restart);
        play?.OnClick.AddListener(Resume);
    }

    protected override void OnModelSet()
    {
        SetPanel(false);
        var settings = Settings.Get<GameSettings>();
        if (musicButton is not null) musicButton.CurrentState = settings.MusicLevel;
        if (fxButton is not null) fxButton.CurrentState = settings.FxLevel;
        bottomAnimator?.SetBool(IN, false);
        if (pauseButton is not null) pauseButton.Transform.LocalScale = System.Numerics.Vector3.Zero;
    }

    protected override void OnWireModel()
    {
        if (musicButton is not null) musicButton.OnStateChanged += onMusic ??= ChangeMusicVolume;
        if (fxButton is not null) fxButton.OnStateChanged += onFx ??= ChangeFxVolume;
    }

    protected override void OnUnwireModel()
    {
        if (musicButton is not null && onMusic is not null) musicButton.OnStateChanged -= onMusic;
        if (fxButton is not null && onFx is not null) fxButton.OnStateChanged -= onFx;
    }

    /// <summary>Opens the panel and answers with the first choice made in it.</summary>
    public async Task<PauseScreen.Result> Execute()
    {
        backAction = BackButton.Push(Resume);
        var tcs = pauseTCS = new TaskCompletionSource<PauseScreen.Result>();
        bottomAnimator?.SetBool(IN, true);
        SetPanel(true);
        PauseScreen.Result result;
        try { result = await tcs.Task; }
        finally
        {
            // The volumes chosen in the panel persist whatever the way out.
            Services.Get<SettingsService>().Save().Forget();
            if (IsAlive)
            {
                bottomAnimator?.SetBool(IN, false);
                SetPanel(false);
            }
            BackButton.Remove(backAction);
            backAction = null;
        }
        return result;
    }

    public void OnPause() => model?.RequestPause();

    public void Resume() => pauseTCS?.TrySetResult(PauseScreen.Result.Resume);

    public void Restart() => pauseTCS?.TrySetResult(PauseScreen.Result.Restart);

    public void OnBackToMenu() => pauseTCS?.TrySetResult(PauseScreen.Result.BackToMenu);

    public void ChangeMusicVolume(MusicVolume volume) => Settings.Get<GameSettings>().MusicLevel = volume;

    public void ChangeFxVolume(MusicVolume volume) => Settings.Get<GameSettings>().FxLevel = volume;

    public void ShowPauseButton()
    {
        if (pauseButton is null) return;
        Tweens.Kill(pauseButton.Transform);
        pauseButton.Transform.TweenScale(1f, 0.2f).SetEase(Ease.OutElastic);
    }

    public void HidePauseButton()
    {
        if (pauseButton is null) return;
        Tweens.Kill(pauseButton.Transform);
        pauseButton.Transform.TweenScale(0f, 0.1f);
    }

    private void SetPanel(bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
