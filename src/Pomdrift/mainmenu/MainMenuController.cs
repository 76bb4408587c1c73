using engine;
using engine.ui;
using pomdrift.economy;
using pomdrift.localization;
using pomdrift.popupflow;
using pomdrift.profile;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.mainmenu;

/// <summary>
/// The main menu's view: it slides the menu's buttons in, waits for one press and slides them out, and asks the
/// quit question when the device back key is pressed during the wait. The capsule button takes the day's look once
/// per visit; the lucky spin button shows only while a spin is available.
/// </summary>
public class MainMenuController : ModelBehaviour<MainMenu>
{
    public static readonly int MENU_IN = Animator.StringToHash("isIN");

    public GatchaButton? gatchaButtonController;
    /// <summary>The gallery button's mark of skins not seen yet.</summary>
    public SceneObject? galleryNewIcon;
    public Animator? menuAnimator;
    public Animator? logoAnimator;
    /// <summary>The buttons that slide in, in the order they slide.</summary>
    public List<SlideInAnimation> slideInButtons = new();
    /// <summary>Seconds before the first button slides in.</summary>
    public float slideInButtonDelay = 0.4f;
    /// <summary>Seconds between two buttons.</summary>
    public float slideInButtonInterval = 0.1f;
    public Button? playButton;
    public Button? galleryButton;
    public Button? gatchaButton;
    public Button? settingsButton;
    public Button? luckySpinButton;
    /// <summary>Holds the lucky spin button; hidden while no spin is available.</summary>
    public SceneObject? luckySpinParent;

    [NonSerialized] private TaskCompletionSource<MainMenu.Button>? tcs;
    [NonSerialized] private CancellationTokenSource? slideInCancellation;
    [NonSerialized] private long decidedFrame = -1;
    [NonSerialized] private bool asking;

    /// <summary>The running or last slide-in.</summary>
    public Task? SlideIn { get; private set; }

    protected override void OnCreate()
    {
        playButton?.OnClick.AddListener(() => OnButtonPress(MainMenu.Button.Play));
        galleryButton?.OnClick.AddListener(() => OnButtonPress(MainMenu.Button.Gallery));
        gatchaButton?.OnClick.AddListener(() => OnButtonPress(MainMenu.Button.Gatcha));
        settingsButton?.OnClick.AddListener(() => OnButtonPress(MainMenu.Button.Settings));
        luckySpinButton?.OnClick.AddListener(() => OnButtonPress(MainMenu.Button.LuckySpin));
    }

    protected override void OnModelSet()
    {
        gatchaButtonController?.Setup();
        Setup();
    }

    /// <summary>Shows the lucky spin button exactly while a spin is available.</summary>
    public void Setup() => luckySpinParent?.SetActive(ProfileService.Profile is not null && Economy.IsLuckySpinAvailable);

    /// <summary>One wait: the menu comes in, the first button pressed ends it, the menu goes out.</summary>
    public async Task<MainMenu.Button> Execute()
    {
        var back = BackButton.Push(QuitApp);
        var wait = tcs = new TaskCompletionSource<MainMenu.Button>();
        Show();
        try { return await wait.Task; }
        finally
        {
            Hide();
            BackButton.Remove(back);
        }
    }

    /// <summary>
    /// Ends the current wait with the button; a later press is ignored until the next wait begins, and so is any
    /// other press of the same frame, even when the first one's action has already started the next wait.
    /// </summary>
    public void OnButtonPress(MainMenu.Button button)
    {
        if (tcs is null || Time.FrameCount == decidedFrame) return;
        if (!tcs.TrySetResult(button)) return;
        decidedFrame = Time.FrameCount;
    }

    /// <summary>Asks whether to quit; OK ends the wait with <see cref="MainMenu.Button.QuitApp"/>. One question at a time.</summary>
    public void QuitApp() => AskToQuit().Forget();

    private async Task AskToQuit()
    {
        if (asking) return;
        asking = true;
        try
        {
            var popup = Screens.Get<PopupFlow>();
            await popup.LoadAsync();
            if (await popup.StartWithModal(Localization.Translation[LK.QUIT_GAME], true, true)) OnButtonPress(MainMenu.Button.QuitApp);
            await popup.End();
        }
        finally { asking = false; }
    }

    /// <summary>The menu comes in: the mark of new skins, the panels, then the buttons one after the other.</summary>
    public void Show()
    {
        galleryNewIcon?.SetActive(ProfileService.Profile is { NewCount: > 0 });
        menuAnimator?.SetBool(MENU_IN, true);
        logoAnimator?.SetBool(MENU_IN, true);
        SlideIn = SlideButtonsIn();
        SlideIn.Forget();
    }

    private async Task SlideButtonsIn()
    {
        slideInCancellation?.Dispose();
        var cancellation = slideInCancellation = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        var token = cancellation.Token;
        await Wait.Seconds(slideInButtonDelay, token);
        foreach (var button in slideInButtons)
        {
            if (token.IsCancellationRequested) return;
            // A button that is not shown takes no time.
            if (button is null || !button.Object.ActiveInHierarchy) continue;
            button.Animate().Forget();
            await Wait.Seconds(slideInButtonInterval, token);
        }
    }

    /// <summary>The menu goes out: the panels, and every button slides out, a slide-in under way stopping where it is.</summary>
    public void Hide()
    {
        menuAnimator?.SetBool(MENU_IN, false);
        logoAnimator?.SetBool(MENU_IN, false);
        slideInCancellation?.Cancel();
        foreach (var button in slideInButtons)
            button?.AnimateOut().Forget();
    }

    protected override void OnDestroyed()
    {
        slideInCancellation?.Cancel();
        tcs?.TrySetCanceled();
    }
}
