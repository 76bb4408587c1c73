using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.rateme;

/// <summary>
/// The rate-me dialog: it pops in over a dimmed screen with the game's logo as soon as a <see cref="RateMe"/> is
/// bound to it. The store button leaves it open; cancel or the device back key close it. While it shows it holds a
/// back action of its own, and it removes exactly that one when it closes.
/// </summary>
public class RateMePopup : ModelBehaviour<RateMe>
{
    public const float TWEEN_SECONDS = 0.1f;
    public const float DIM_ALPHA = 0.8f;
    public const string SHOW_TRIGGER = "Show";

    /// <summary>Kept for the designers' scenes; nothing reads it.</summary>
    public bool testMode;
    public Button? storeButton;
    public Button? cancelButton;
    public SceneObject? dialogChild;
    public Animator? logoAnimator;

    [NonSerialized] private Image? background;
    [NonSerialized] private CanvasGroup? group;
    [NonSerialized] private BackButton.BackAction? backAction;

    /// <summary>The dialog is up (from <see cref="Show"/> until <see cref="Close"/>).</summary>
    public bool IsShown { get; private set; }

    protected override void OnCreate()
    {
        background = GetComponent<Image>();
        group = GetComponent<CanvasGroup>();
        if (background is not null) background.Color = new Color(0f, 0f, 0f, 0f);
        if (dialogChild is not null) dialogChild.Transform.LocalScale = Vector3.Zero;
        SetInteractive(false);
        storeButton?.OnClick.AddListener(OpenStore);
        cancelButton?.OnClick.AddListener(Close);
    }

    private void OpenStore() => model?.OpenStore();

    protected override void OnModelSet() => Show();

    public void Show()
    {
        IsShown = true;
        // Shown again while up: the one back action stays.
        backAction ??= BackButton.Push(Close);
        logoAnimator?.SetTrigger(SHOW_TRIGGER);
        dialogChild?.Transform.TweenScale(1f, TWEEN_SECONDS);
        background?.TweenColor(new Color(0f, 0f, 0f, DIM_ALPHA), TWEEN_SECONDS);
        SetInteractive(true);
    }

    public void Close()
    {
        IsShown = false;
        ReleaseBackKey();
        background?.TweenColor(new Color(0f, 0f, 0f, 0f), TWEEN_SECONDS);
        dialogChild?.Transform.TweenScale(0f, TWEEN_SECONDS);
        SetInteractive(false);
    }

    private void ReleaseBackKey()
    {
        BackButton.Remove(backAction);
        backAction = null;
    }

    private void SetInteractive(bool on)
    {
        if (group is null) return;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }

    // Taken down while it shows: the back key goes back to what lies under it.
    protected override void OnDestroyed() => ReleaseBackKey();
}
