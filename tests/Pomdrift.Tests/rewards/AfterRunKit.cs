using engine;
using pomdrift.music;
using pomdrift.profile;
using pomdrift.settings;
using pomdrift.testing;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.sound;

namespace pomdrift.tests.afterrun;

/// <summary>
/// The game test driver set up for screens tested on their own, before the screens that will show them exist: a
/// scene to put things in, and the pieces of the start-up these screens stand on (localisation, profile, music).
/// </summary>
public static class AfterRun
{
    public static GameDriver Driver(bool window = false)
    {
        return new GameDriver(window: window, scene: "Rewards");
    }

    public static MusicScreen Music => Screens.Get<MusicScreen>();

    public static GameSettings GameSettings => Settings.Get<GameSettings>();

    /// <summary>The localisation and the profile, as the start-up leaves them.</summary>
    public static Profile StartProfile(this GameDriver d)
    {
        d.Start<Localization>();
        d.Start<ProfileService>();
        return ProfileService.Profile!;
    }

    /// <summary>The music screen loaded and executing, as the splash leaves it.</summary>
    public static MusicScreen StartMusic(this GameDriver d)
    {
        d.Run(Music.LoadAsync());
        Music.Execute();
        return Music;
    }

    public static void Seconds(this GameDriver d, float seconds) => d.Host.RunSeconds(seconds);

    /// <summary>The device's back key, pressed for a frame.</summary>
    public static void PressBack(this GameDriver d) => d.Tap(Key.Escape);

    /// <summary>The level in decibels that the game's mixer holds for an exposed parameter.</summary>
    public static float Db(string parameter)
    {
        Assert.True(Resources.Load<AudioMixer>("sounds/mixer/GameMixer")!.GetFloat(parameter, out var db), "no mixer parameter " + parameter);
        return db;
    }
}
