using engine;
using voskador.core;

namespace pomdrift.rainbowday.popup;

/// <summary>
/// The small popup that announces a rainbow day (a day on which shiny skins come out more often), or, on another day,
/// the next one. One execution is one showing; the popup records in a preference key that it has been shown.
/// </summary>
/// <remarks>The main menu shows it once per run on a rainbow day; a <see cref="RainbowDayButton"/> shows it on a tap.</remarks>
public class RainbowDayPopup : SceneBehaviourScreen<RainbowDayPopupBehaviour>
{
    public const string ALREADY_DISPLAYED_KEY = "RAINBOW_POPUP_DISPLAYED";

    /// <summary>Raised when a showing starts.</summary>
    public event Action? OnShow;

    [NonSerialized] private TaskCompletionSource<bool>? executionCompletion;

    public RainbowDayPopupBehaviour? View => screenBehaviour;

    /// <summary>The popup has been shown (the key's presence; its value, 0, is never read).</summary>
    public bool PopupAlreadyDisplayed
    {
        get => Preferences.HasKey(ALREADY_DISPLAYED_KEY);
        set
        {
            if (value) Preferences.SetFloat(ALREADY_DISPLAYED_KEY, 0f);
            else Preferences.DeleteKey(ALREADY_DISPLAYED_KEY);
        }
    }

    /// <summary>On a rainbow day, whether it has not been shown yet; on another day false, and the record goes, so that the next rainbow day shows it again.</summary>
    public bool ShouldDisplayPopup
    {
        get
        {
            if (economy.Economy.IsRainbowDay) return !PopupAlreadyDisplayed;
            PopupAlreadyDisplayed = false;
            return false;
        }
    }

    protected override Task PostLoad()
    {
        screenBehaviour?.Object.SetModel(this, isRecursive: true);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        var completion = executionCompletion = new TaskCompletionSource<bool>();
        PopupAlreadyDisplayed = true;
        OnShow?.Invoke();
        await completion.Task;
    }

    // Taken down while it shows: the showing ends with it.
    protected override Task CancelTask()
    {
        ExecutionComplete();
        return Task.CompletedTask;
    }

    /// <summary>The popup has closed.</summary>
    public void ExecutionComplete() => executionCompletion?.TrySetResult(true);

    /// <summary>Debug harness, never called by the game: a camera, the two answers, then the popup (the platform's event system is always there).</summary>
    public async Task Test()
    {
        var cam = new SceneObject("cam");
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        cam.AddComponent<AudioListenerDisabler>();
        Log.Info("RBP :: should display popup " + ShouldDisplayPopup);
        Log.Info("RBP :: popup already displayed " + PopupAlreadyDisplayed);
        await LoadAsync();
        await ExecuteAsync();
    }
}
