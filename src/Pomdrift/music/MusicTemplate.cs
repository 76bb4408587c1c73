using engine;
using voskador.modules.sound;

namespace pomdrift.music;

/// <summary>The music's object template: one looping source per track, each into its mixer group, and the mixer levels.</summary>
public static class MusicTemplate
{
    public const string MENU_CLIP = "music/clips/Menu";
    public const string GAME_CLIP = "music/clips/Game";
    public const string END_GAME_CLIP = "music/clips/EndGame";
    public const string MIXER = "sounds/mixer/";

    public static MusicController Build()
    {
        var root = SceneObject.CreateTemplate("Music");
        var controller = root.AddComponent<MusicController>();
        controller._menuAudioSource = Track(root, "Menu Track", MENU_CLIP, "MenuMusic");
        controller._gameAudioSource = Track(root, "Game Track", GAME_CLIP, "GameMusic");
        controller._endGameAudioSource = Track(root, "End Game Track", END_GAME_CLIP, "EndGameMusic");
        controller._gameFxVolume = Level("GameFxLevel");
        controller._musicVolume = Level("MusicLevel");
        controller._fxVolume = Level("FxLevel");
        controller._menuMusicVolume = Level("MenuMusicLevel");
        controller._gameMusicVolume = Level("GameMusicLevel");
        controller._endGameMusicVolume = Level("EndGameMusicLevel");
        controller._userMusicVolume = Level("UserMusicLevel");
        controller._userFXVolume = Level("UserFxLevel");
        return controller;
    }

    private static AudioSource Track(SceneObject root, string name, string clip, string group)
    {
        var source = new SceneObject(name, root).AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>(clip);
        // The clips end exactly on their loop point, with the tails of their last notes folded onto their start,
        // so the source's own loop is seamless; the controller's loop points only cut clips that run longer.
        source.Loop = true;
        source.OutputGroup = Resources.Load<AudioMixerGroup>(MIXER + group);
        return source;
    }

    private static AudioMixerParameter? Level(string name) => Resources.Load<AudioMixerParameter>(MIXER + name);
}
