using engine;
using voskador.core;

namespace pomdrift.settings;

/// <summary>
/// The settings screen the main menu opens: the music and effects levels, haptics and the language, each applied at
/// once, and the settings saved when it closes. Its result tells whether anything was changed.
/// </summary>
public class SettingsMenu : SceneBehaviourScreen<SettingsMenuBehaviour, bool>
{
    [NonSerialized] private TaskCompletionSource<bool>? screenCompletion;

    public SettingsMenuBehaviour? View => screenBehaviour;

    protected override async Task PostLoad()
    {
        await Services.InitAsync<SettingsService>();
        await Wait.NextFrame();
        screenBehaviour!.SetModel(this);
    }

    protected override async Task<bool> ExecuteTaskWithResult()
    {
        var completion = screenCompletion = new TaskCompletionSource<bool>();
        screenBehaviour?.Show();
        bool changed = await completion.Task;
        Services.Get<SettingsService>().Save().Forget();
        return changed;
    }

    /// <summary>Ends the showing with whether something changed; a second call changes nothing.</summary>
    public void Close(bool changed) => screenCompletion?.TrySetResult(changed);

    // Taken down while it shows (the menu unloading): it closes as the back button would, its back actions with it.
    protected override Task CancelTask()
    {
        screenBehaviour?.Dismiss();
        Close(false);
        return Task.CompletedTask;
    }

    /// <summary>Debug harness, never called by the game: one showing, then whether it changed anything.</summary>
    public async Task Test()
    {
        await LoadAsync();
        bool changed = await ExecuteWithResult();
        Vosklogger.Info(GameSettings.LOG, "CLOSE SCREEN " + (changed ? "WITH MODIFICATIONS" : "WITHOUT MODIFICATIONS"));
    }
}
