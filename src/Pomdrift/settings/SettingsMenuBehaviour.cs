/*
 * Runs one showing of the settings screen for SettingsMenu: Show copies the current settings into
 * the buttons, clicks write back to GameSettings, and Hide reports through the model's Close
 * whether anything was clicked. That call completes the task SettingsMenu awaits before it saves.
 * Back and Dismiss both end in Hide; the flags shown and isCreditShown steer them, so they must
 * change together with the tabs and the pushed back actions.
 */
using engine;
using engine.ui;
using pomdrift.music;
using voskador.core;
using Toggle = pomdrift.settings.GameSettings.Toggle;

namespace pomdrift.settings;

/// <summary>
/// The settings screen's view: a panel with the music, effects and haptics buttons and the language button, each
/// change written to the game settings at once, and a credits page. The on-screen back button and the device back
/// key take the same path: from the credits page back to the settings, from the settings out of the screen.
/// </summary>
public class SettingsMenuBehaviour : ModelBehaviour<SettingsMenu>
{
    public const string LOG = GameSettings.LOG;

    /// <summary>
    /// The name must match the bool that SettingsMenuScene.Controller adds; with another spelling
    /// the panel would never be told to appear.
    /// </summary>
    public static readonly int IS_IN = Animator.StringToHash("isIN");

    public Animator? menuAnimator;
    /// <summary>Lets touches reach the panel only while it shows.</summary>
    public CanvasGroup? panelGroup;
    public Button? backButton;
    public MultiStateButton<MusicVolume>? fxButton;
    public MultiStateButton<MusicVolume>? musicButton;
    public MultiStateButton<Toggle>? notificationButton;
    public MultiStateButton<Toggle>? hapticsButton;
    public Button? languageButton;
    public Button? gameCenterButton;
    public Button? googlePlayGamesButton;
    public Button? googlePlayGamesSignOutButton;
    public Button? achievementsButton;
    public Button? leaderboardButton;
    public Button? creditsButton;
    public SceneObject? settingsTab;
    public SceneObject? creditsTab;

    [NonSerialized] public bool isCreditShown;
    /// <summary>
    /// Set by a click, not by comparing values: stepping a level round to where it began still
    /// counts as a change.
    /// </summary>
    [NonSerialized] public bool changed;
    [NonSerialized] public bool blockExternalURIs = true;

    /// <summary>
    /// True from Show to Hide, which keeps Back and Dismiss from closing one showing twice.
    /// </summary>
    [NonSerialized] private bool shown;
    [NonSerialized] private BackButton.BackAction? settingsBack, creditsBack;
    private Action<MusicVolume>? onFx, onMusic;
    private Action<Toggle>? onNotifications, onHaptics;

    private static GameSettings Game => Settings.Get<GameSettings>();

    protected override void OnCreate()
    {
        backButton?.OnClick.AddListener(Back);
        // The platform's achievements and leaderboards do not exist on the desktop; their buttons stay hidden.
        achievementsButton?.OnClick.AddListener(() => Vosklogger.Info(LOG, "No achievements view on this platform"));
        leaderboardButton?.OnClick.AddListener(() => Vosklogger.Info(LOG, "No leaderboards view on this platform"));
        creditsButton?.OnClick.AddListener(OpenCredits);
        languageButton?.OnClick.AddListener(ChangeLanguage);
        // Several entries are null, because SettingsMenuScene builds no such buttons; the loop
        // skips those.
        foreach (var hidden in new Component?[] { creditsButton, googlePlayGamesButton, googlePlayGamesSignOutButton, gameCenterButton, achievementsButton, leaderboardButton, notificationButton })
            hidden?.Object.SetActive(false);
        SetInteractive(false);
    }

    protected override void OnWireModel()
    {
        // The delegates are kept in fields so that unwiring removes the same ones that wiring
        // added.
        onFx ??= ChangeFXLevel;
        onMusic ??= ChangeMusicLevel;
        onNotifications ??= ChangeNotifications;
        onHaptics ??= ChangeHaptics;
        if (fxButton is not null) fxButton.OnStateChanged += onFx;
        if (musicButton is not null) musicButton.OnStateChanged += onMusic;
        if (notificationButton is not null) notificationButton.OnStateChanged += onNotifications;
        if (hapticsButton is not null) hapticsButton.OnStateChanged += onHaptics;
    }

    protected override void OnUnwireModel()
    {
        if (fxButton is not null) fxButton.OnStateChanged -= onFx;
        if (musicButton is not null) musicButton.OnStateChanged -= onMusic;
        if (notificationButton is not null) notificationButton.OnStateChanged -= onNotifications;
        if (hapticsButton is not null) hapticsButton.OnStateChanged -= onHaptics;
    }

    public void Show()
    {
        BackButton.Remove(settingsBack);
        settingsBack = BackButton.Push(Back);
        var game = Game;
        // Setting CurrentState raises no event, so filling the buttons neither writes to the
        // settings nor marks a change.
        if (fxButton is not null) fxButton.CurrentState = game.FxLevel;
        if (musicButton is not null) musicButton.CurrentState = game.MusicLevel;
        if (hapticsButton is not null) hapticsButton.CurrentState = game.HapticsEnabled;
        settingsTab?.SetActive(true);
        creditsTab?.SetActive(false);
        isCreditShown = false;
        changed = false;
        shown = true;
        SetInteractive(true);
        menuAnimator?.SetBool(IS_IN, true);
    }

    public void Back()
    {
        // A press that arrives after Hide, while the panel is still fading out, is dropped here.
        if (!shown) return;
        if (isCreditShown)
        {
            BackButton.Remove(creditsBack);
            creditsBack = null;
            settingsTab?.SetActive(true);
            creditsTab?.SetActive(false);
            isCreditShown = false;
        }
        else
        {
            BackButton.Remove(settingsBack);
            settingsBack = null;
            Hide();
        }
    }

    /// <summary>
    /// Removes no back action, so callers take theirs off first, as Back and Dismiss do. The flag
    /// and the touch lock come before Close because completing the task may run the waiting code at
    /// once.
    /// </summary>
    public void Hide()
    {
        shown = false;
        SetInteractive(false);
        menuAnimator?.SetBool(IS_IN, false);
        model?.Close(changed);
    }

    /// <summary>Closes at once, whatever page shows, taking every back action it pushed with it.</summary>
    public void Dismiss()
    {
        BackButton.Remove(creditsBack);
        BackButton.Remove(settingsBack);
        creditsBack = settingsBack = null;
        isCreditShown = false;
        // The first result stands: when SettingsMenu cancels a showing, this call reports the real
        // flag and the Close(false) that follows has no effect.
        if (shown) Hide();
    }

    public void ChangeMusicLevel(MusicVolume level)
    {
        changed = true;
        Game.MusicLevel = level;
    }

    public void ChangeFXLevel(MusicVolume level)
    {
        changed = true;
        Game.FxLevel = level;
    }

    public void ChangeHaptics(Toggle value)
    {
        changed = true;
        Game.HapticsEnabled = value;
    }

    /// <summary>The notifications switch is hidden: nothing follows from it.</summary>
    public void ChangeNotifications(Toggle value) { }

    /// <summary>
    /// The language goes to the localisation service through GameSettings; GameSettingsState has no
    /// field for it, unlike the two levels and haptics.
    /// </summary>
    public void ChangeLanguage()
    {
        var game = Game;
        var current = game.Language;
        changed = true;
        game.Language = LanguageCycle.Next(current);
    }

    public void OpenCredits()
    {
        BackButton.Remove(creditsBack);
        // Pushed while settingsBack is still in place; both run Back, and isCreditShown decides
        // which page is left.
        creditsBack = BackButton.Push(Back);
        settingsTab?.SetActive(false);
        creditsTab?.SetActive(true);
        isCreditShown = true;
    }

    /// <summary>Opens a link, at most one a second; nothing in the game calls it.</summary>
    public void OpenExternalURI(string uri) => OpenLater(uri).Forget();

    private async Task OpenLater(string uri)
    {
        if (blockExternalURIs) return;
        blockExternalURIs = true;
        Application.OpenUrl(uri);
        await Wait.RealtimeSeconds(1f);
        blockExternalURIs = false;
    }

    /// <summary>
    /// Works apart from the animator's fade: Hide clears both flags at once, while the panel still
    /// needs 0.15 seconds to disappear. Without a panel group it does nothing.
    /// </summary>
    private void SetInteractive(bool on)
    {
        if (panelGroup is null) return;
        panelGroup.Interactable = on;
        panelGroup.BlocksRaycasts = on;
    }

    /// <summary>
    /// Destroying the view during a showing must still complete the task, or SettingsMenu would
    /// wait for a result that never comes.
    /// </summary>
    protected override void OnDestroyed() => Dismiss();
}
