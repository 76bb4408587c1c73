using engine;
using pomdrift.popupflow;
using voskador.core;
using voskador.modules.ingamedebug;

namespace pomdrift.music;

/// <summary>Which of the three tracks is heard.</summary>
public enum MusicState { Menu = 0, Game = 1, EndGame = 2 }

/// <summary>The player's volume level; <see cref="MusicController.VolumeToDb"/> gives its mixer level.</summary>
public enum MusicVolume { Muted = 0, Low = 1, Medium = 2, High = 3 }

/// <summary>
/// The game's always-running music: three looping tracks play together and the state decides, by cross-fading
/// their mixer levels, which one is heard. It also holds the in-run effects level, the advertisement mute and the
/// player's music and effects levels. Loaded during the splash and executed once; the execution never ends.
/// While loaded it is the rewarded-ad flow's mute.
/// </summary>
public class MusicScreen : TemplateBehaviourScreen<MusicController>, IPointcutAudio
{
    public event Action<MusicState>? OnStateChanged;
    public event Action<MusicVolume>? OnChangeMusicVolume;
    public event Action<MusicVolume>? OnChangeFXVolume;

    /// <summary>Loop point of the menu and end-of-run tracks, in seconds; 0 or less leaves them to their own loop.</summary>
    [Serialized] private float _menusClipsLoopTime = 0f;

    /// <summary>Loop point of the run track, in seconds; 0 or less leaves it to its own loop.</summary>
    [Serialized] private float _gameClipLoopTime = 0f;

    /// <summary>Seconds the in-run effects take to fade out at the end of a run.</summary>
    [Serialized] private float _gameFxAttenuationDuration = 1f;

    /// <summary>Seconds of a cross-fade between two tracks.</summary>
    [Serialized] private float _musicsTransitionTime = 1f;

    [NonSerialized] private TaskCompletionSource? tcs;
    [NonSerialized] private MusicState _currentState = MusicState.Menu;

    public float MenusClipLoopTime => _menusClipsLoopTime;
    public float GameClipLoopTime => _gameClipLoopTime;
    public float GameFxAttenuationDuration => _gameFxAttenuationDuration;
    public float MusicsTransitionTime => _musicsTransitionTime;
    public MusicState CurrentState => _currentState;

    /// <summary>The view on the template's clone, while loaded.</summary>
    public MusicController? Controller => Instance;

    protected override Task PostLoad()
    {
        Instance!.SetModel(this);
        PopupFlow.Pointcut = this;
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        var current = tcs = new TaskCompletionSource();
        Instance?.StartMusic();
        await current.Task;
    }

    public void SetMenuState() => SetState(MusicState.Menu);
    public void SetGameState() => SetState(MusicState.Game);
    public void SetEndGameState() => SetState(MusicState.EndGame);

    private void SetState(MusicState state)
    {
        if (_currentState == state) return;
        _currentState = state;
        OnStateChanged?.Invoke(state);
    }

    public void PauseMute() => Instance?.MuteEnvironmentForPause();
    public void PauseUnmute() => Instance?.RestoreEnvironmentAfterPause();
    public void PointcutMute() => Instance?.MuteForAd();
    public void PointcutUnmute() => Instance?.UnmuteAfterAd();

    public void SetMusicLevel(MusicVolume level) => OnChangeMusicVolume?.Invoke(level);
    public void SetFXLevel(MusicVolume level) => OnChangeFXVolume?.Invoke(level);

    /// <summary>Debug harness, never called by the game: the music alone, with a button per state in the debug overlay.</summary>
    public async Task Test()
    {
        await LoadAsync();
        var region = DebugUI.Region("Game state");
        DebugUI.Button("Menu", SetMenuState, region);
        DebugUI.Button("Game", SetGameState, region);
        DebugUI.Button("EndGame", SetEndGameState, region);
        await ExecuteAsync();
    }
}
