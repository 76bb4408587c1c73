using engine;
using pomdrift.game.ui;
using pomdrift.profile;
using pomdrift.settings;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using voskador.core;

namespace pomdrift.tests.runoverlays;

/// <summary>
/// The game test driver set up for the run's overlays on their own, before the game screen that drives them:
/// the start-up's localisation, profile, music and settings, and a scene to put things in.
/// </summary>
public sealed class RunOverlaysKit : IDisposable
{
    public readonly GameDriver D;
    public readonly Profile Profile;

    public RunOverlaysKit(FTUEStep stage = FTUEStep.Over, bool window = false)
    {
        D = AfterRun.Driver(window);
        Profile = D.StartProfile();
        Profile.FTUEStage = stage;
        D.StartMusic();
        D.Start<SettingsService>();
    }

    /// <summary>A screen of the registry, loaded.</summary>
    public S Loaded<S>() where S : ScreenModel, new()
    {
        var screen = Screens.Get<S>();
        D.Run(screen.LoadAsync());
        return screen;
    }

    public void Seconds(float seconds) => D.Host.RunSeconds(seconds);

    /// <summary>Frames until the condition holds, each of the given real seconds.</summary>
    public void Until(Func<bool> condition, string what) => D.RunUntil(condition, what);

    public void Dispose() => D.Dispose();
}
