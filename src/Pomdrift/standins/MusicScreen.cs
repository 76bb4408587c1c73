using engine;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.music;

/// <summary>
/// Stand-in for the music screen, until the music lives in music/: loaded once and executed for the rest of the
/// program, it only keeps its menu and game states and plays nothing.
/// </summary>
public class MusicScreen : TemplateBehaviourScreen<MusicView>
{
    [NonSerialized] private bool menuState;

    public bool IsMenuState => menuState;

    public event Action? OnMenuState;

    public static MusicView BuildTemplate() => SceneObject.CreateTemplate("Music").AddComponent<MusicView>();

    public void SetMenuState()
    {
        StandInJournal.Add("music SetMenuState");
        if (menuState) return;
        menuState = true;
        OnMenuState?.Invoke();
    }

    public void SetGameState() => menuState = false;

    protected override async Task ExecuteTask() => await new TaskCompletionSource().Task;
}

public class MusicView : ModelBehaviour<MusicScreen> { }
