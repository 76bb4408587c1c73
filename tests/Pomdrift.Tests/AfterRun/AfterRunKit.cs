using System.Numerics;
using engine;
using engine.ui;
using pomdrift.music;
using pomdrift.profile;
using pomdrift.settings;
using voskador.core;
using voskador.modules.internet;
using voskador.modules.localization;
using voskador.modules.sound;

namespace pomdrift.tests.afterrun;

/// <summary>
/// A headless host over the game's own content and registrations, with a fresh data folder, no network, pointer
/// and back-key input, and the pieces of the start-up these screens stand on (localisation, profile, music).
/// </summary>
public sealed class AfterRunKit : TestHost
{
    public AfterRunKit(string? dataFolder = null) : base(dataFolder: dataFolder)
    {
        DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
        InternetService.Network = new pomdrift.tests.profile.GameTestHost.OfflineNetwork();
        PomdriftContent.Register();
    }

    public MusicScreen Music => Screens.Get<MusicScreen>();

    public GameSettings GameSettings => Settings.Get<GameSettings>();

    public List<string> Lines { get { lock (Logs) return Logs.Select(l => l.Message).ToList(); } }

    public T Run<T>(Task<T> task, int frames = 600) => Host.RunUntilComplete(task, frames);

    public void Run(Task task, int frames = 600) => Host.RunUntilComplete(task, frames);

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Until(Func<bool> condition, float seconds = 10f, string what = "the condition") =>
        Assert.True(Host.RunUntil(condition, (int)(seconds * 60)), "timed out waiting for " + what);

    /// <summary>The localisation and the profile, as the start-up leaves them.</summary>
    public Profile StartProfile()
    {
        Run(Services.InitAsync<Localization>());
        Run(Services.InitAsync<ProfileService>());
        return ProfileService.Profile!;
    }

    /// <summary>The music screen loaded and executing, as the splash leaves it.</summary>
    public MusicScreen StartMusic()
    {
        Run(Music.LoadAsync());
        Music.Execute();
        return Music;
    }

    /// <summary>The level in decibels that the game's mixer holds for an exposed parameter.</summary>
    public static float Db(string parameter)
    {
        Assert.True(Resources.Load<AudioMixer>("sounds/mixer/GameMixer")!.GetFloat(parameter, out var db), "no mixer parameter " + parameter);
        return db;
    }

    /// <summary>A press and release of the pointer over the middle of a rectangle, a frame each.</summary>
    public void Click(RectTransform target)
    {
        Backend.SetPointer(target.ScreenRect.Center);
        Host.Step();
        Backend.SetButton(0, true);
        Host.Step();
        Backend.SetButton(0, false);
        Host.Step();
    }

    public void Click(Component target) => Click(target.GetComponent<RectTransform>()!);

    public void PressBack()
    {
        Backend.SetKey(Key.Escape, true);
        Host.Step();
        Backend.SetKey(Key.Escape, false);
        Host.Step();
    }

    /// <summary>True when a rectangle lies inside the window, so that a player sees it.</summary>
    public static bool OnScreen(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return rt.Object.ActiveInHierarchy && r.XMax > 0 && r.X < UiScreen.Width && r.YMax > 0 && r.Y < UiScreen.Height;
    }

    public static Vector2 Anchored(Component c) => c.GetComponent<RectTransform>()!.AnchoredPosition;
}
