using engine;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.music;

/// <summary>
/// The music template's view: the three tracks and the mixer levels the music screen drives. All three tracks play
/// all the time; a state change cross-fades their levels so that one is heard. Fades run in real time, so that
/// they go on while the game time is blocked (pause, countdown, rewarded ad).
/// </summary>
public class MusicController : ModelBehaviour<MusicScreen>
{
    public const float SilentDb = -80f;
    public const float FullDb = 0f;

    public AudioSource? _menuAudioSource;
    public AudioSource? _gameAudioSource;
    public AudioSource? _endGameAudioSource;

    /// <summary>The in-run effects: muted in menus and pauses, faded out at the end of a run.</summary>
    public AudioMixerParameter? _gameFxVolume;

    /// <summary>The whole music and the whole effects, muted while an advertisement plays.</summary>
    public AudioMixerParameter? _musicVolume;
    public AudioMixerParameter? _fxVolume;

    /// <summary>The three tracks' levels, cross-faded by state.</summary>
    public AudioMixerParameter? _menuMusicVolume;
    public AudioMixerParameter? _gameMusicVolume;
    public AudioMixerParameter? _endGameMusicVolume;

    /// <summary>The player's music and effects levels.</summary>
    public AudioMixerParameter? _userMusicVolume;
    public AudioMixerParameter? _userFXVolume;

    [NonSerialized] private CancellationTokenSource? _loopCancellationToken;
    [NonSerialized] private Tween _fadeOutGameFxTween;
    [NonSerialized] private Tween _musicsFadesSequence;
    [NonSerialized] private bool looping;
    [NonSerialized] private long loopStartFrame;
    [NonSerialized] private Action<MusicState>? stateHandler;
    [NonSerialized] private Action<MusicVolume>? musicLevelHandler, fxLevelHandler;

    /// <summary>The running cross-fade, if any.</summary>
    public Tween CrossFade => _musicsFadesSequence;

    /// <summary>The running end-of-run fade of the in-run effects, if any.</summary>
    public Tween EffectsFadeOut => _fadeOutGameFxTween;

    /// <summary>True while the loop routine runs.</summary>
    public bool IsLooping => looping;

    /// <summary>The mixer level of a player's volume.</summary>
    public static float VolumeToDb(MusicVolume volume) => volume switch
    {
        MusicVolume.Muted => -80f,
        MusicVolume.Low => -20f,
        MusicVolume.Medium => -10f,
        MusicVolume.High => 0f,
        _ => throw new ArgumentOutOfRangeException(nameof(volume), volume, "not a music volume level"),
    };

    protected override void OnModelSet()
    {
        // At first only the menu track can be heard.
        Write(_gameMusicVolume, SilentDb);
        Write(_endGameMusicVolume, SilentDb);
    }

    protected override void OnWireModel()
    {
        stateHandler ??= ChangedStateTo;
        musicLevelHandler ??= SetUserMusicLevel;
        fxLevelHandler ??= SetUserFxLevel;
        model!.OnStateChanged += stateHandler;
        model.OnChangeMusicVolume += musicLevelHandler;
        model.OnChangeFXVolume += fxLevelHandler;
    }

    protected override void OnUnwireModel()
    {
        model!.OnStateChanged -= stateHandler;
        model.OnChangeMusicVolume -= musicLevelHandler;
        model.OnChangeFXVolume -= fxLevelHandler;
    }

    /// <summary>Starts the three tracks together and the loop routine.</summary>
    public void StartMusic()
    {
        // A second start replaces the routine of the first instead of running beside it.
        _loopCancellationToken?.Cancel();
        _loopCancellationToken = new CancellationTokenSource();
        _menuAudioSource?.Play();
        _gameAudioSource?.Play();
        _endGameAudioSource?.Play();
        LoopMusic();
    }

    /// <summary>
    /// Starts the loop routine: from the next frame on, once per frame, each track that has reached its loop point
    /// starts again from the beginning, until the controller is destroyed or the routine is cancelled.
    /// </summary>
    public void LoopMusic()
    {
        looping = true;
        loopStartFrame = Time.FrameCount;
    }

    protected override void OnUpdate()
    {
        if (!looping) return;
        if (_loopCancellationToken is null || _loopCancellationToken.IsCancellationRequested || model is null)
        {
            looping = false;
            return;
        }
        if (Time.FrameCount <= loopStartFrame) return;
        float menusLoop = model.MenusClipLoopTime, gameLoop = model.GameClipLoopTime;
        if (Reached(_menuAudioSource, menusLoop)) Restart(_menuAudioSource!);
        if (Reached(_endGameAudioSource, menusLoop)) Restart(_endGameAudioSource!);
        // While the menus play, the unheard run track keeps to the menu tracks' loop as well.
        if (model.CurrentState == MusicState.Menu && Reached(_gameAudioSource, menusLoop) || Reached(_gameAudioSource, gameLoop))
            Restart(_gameAudioSource!);
    }

    // A loop point of 0 or less is no loop point: the track is left to loop on its own.
    private static bool Reached(AudioSource? source, float loopTime) => source is not null && loopTime > 0f && source.Time >= loopTime;

    private static void Restart(AudioSource source)
    {
        source.Stop();
        source.Play();
    }

    protected override void OnDestroyed()
    {
        _loopCancellationToken?.Cancel();
        looping = false;
    }

    public void ChangedStateTo(MusicState state)
    {
        switch (state)
        {
            case MusicState.Menu: TransitToMenu(); break;
            case MusicState.Game: TransitToGame(); break;
            case MusicState.EndGame: TransitToEndGame(); break;
        }
    }

    public void SetUserMusicLevel(MusicVolume level) => Write(_userMusicVolume, VolumeToDb(level));

    public void SetUserFxLevel(MusicVolume level) => Write(_userFXVolume, VolumeToDb(level));

    public void MuteEnvironmentForPause() => Write(_gameFxVolume, SilentDb);

    public void RestoreEnvironmentAfterPause() => Write(_gameFxVolume, FullDb);

    public void MuteForAd()
    {
        Write(_musicVolume, SilentDb);
        Write(_fxVolume, SilentDb);
    }

    public void UnmuteAfterAd()
    {
        Write(_musicVolume, FullDb);
        Write(_fxVolume, FullDb);
    }

    private void TransitToMenu()
    {
        _fadeOutGameFxTween.Kill();
        Write(_gameFxVolume, SilentDb);
        SetupMusicTransition(MusicState.Menu);
    }

    private void TransitToGame()
    {
        _fadeOutGameFxTween.Kill();
        Write(_gameFxVolume, FullDb);
        SetupMusicTransition(MusicState.Game);
    }

    private void TransitToEndGame()
    {
        _fadeOutGameFxTween.Kill();
        if (_gameFxVolume is not null)
            _fadeOutGameFxTween = Fade(_gameFxVolume, SilentDb, model?.GameFxAttenuationDuration ?? 0f);
        SetupMusicTransition(MusicState.EndGame);
    }

    /// <summary>
    /// Replaces the running cross-fade (its levels stay where they are) by one from the current levels: the
    /// state's track rises to full level with an out-quint ease, the two others fall silent with an in-quint ease.
    /// The sequence starts with the next frame.
    /// </summary>
    private void SetupMusicTransition(MusicState state)
    {
        _musicsFadesSequence.Kill();
        float duration = model?.MusicsTransitionTime ?? 0f;
        var sequence = Tweens.Sequence();
        bool first = true;
        AddFade(ref sequence, ref first, _menuMusicVolume, state == MusicState.Menu, duration);
        AddFade(ref sequence, ref first, _gameMusicVolume, state == MusicState.Game, duration);
        AddFade(ref sequence, ref first, _endGameMusicVolume, state == MusicState.EndGame, duration);
        _musicsFadesSequence = sequence.Tween.SetUpdate(true).SetLink(this);
    }

    private void AddFade(ref Sequence sequence, ref bool first, AudioMixerParameter? parameter, bool incoming, float duration)
    {
        if (parameter is null) return;
        var fade = Fade(parameter, incoming ? VolumeToDb(MusicVolume.High) : VolumeToDb(MusicVolume.Muted), duration)
            .SetEase(incoming ? Ease.OutQuint : Ease.InQuint);
        if (first) sequence.Append(fade);
        else sequence.Join(fade);
        first = false;
    }

    private Tween Fade(AudioMixerParameter parameter, float to, float duration) =>
        Tweens.To(parameter, static p => p.Value, static (p, v) => p.Value = v, to, duration).SetUpdate(true).SetLink(this);

    private static void Write(AudioMixerParameter? parameter, float db)
    {
        if (parameter is not null) parameter.Value = db;
    }
}
