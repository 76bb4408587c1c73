using engine;
using pomdrift.challenges;
using pomdrift.economy;
using pomdrift.game.screen;
using pomdrift.gatcha;
using pomdrift.intro;
using pomdrift.mainmenu;
using pomdrift.missions;
using pomdrift.music;
using pomdrift.profile;
using pomdrift.settings;
using pomdrift.transition;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.analytics;
using voskador.modules.localization;
using voskador.modules.notifications;
using voskador.modules.performance;
using voskador.modules.regulation;

namespace pomdrift;

/// <summary>
/// The application as a screen: loading fetches the screens it drives; executing shows the splash while the
/// services start, runs the first-run sequence, then loops between the menu, the game and the capsule machine
/// until the player quits. Every change of screen happens under the loading transition's cover.
/// </summary>
public class PomdriftApplication : ScreenModel
{
    public const string TAG = "CORE";

    [NonSerialized] private bool isLoaded;
    [NonSerialized] private LoadingTransition loading = null!;
    [NonSerialized] private SplashScreen splash = null!;
    [NonSerialized] private IntroScreen intro = null!;
    [NonSerialized] private MainMenu mainMenu = null!;
    [NonSerialized] private Gatcha gatcha = null!;
    [NonSerialized] private GameScreen game = null!;
    [NonSerialized] private MusicScreen musicScreen = null!;
    [NonSerialized] private Task? quitting;

    public override bool IsLoaded => isLoaded;

    /// <summary>True once the quit path has saved and asked the engine to quit.</summary>
    public bool HasQuit => quitting is { IsCompleted: true };

    public FTUEStep FTUEStage
    {
        get => LoadedProfile.FTUEStage;
        set
        {
            LoadedProfile.FTUEStage = value;
            ProfileService.Save();
        }
    }

    private static Profile LoadedProfile =>
        ProfileService.Profile ?? throw new InvalidOperationException("the profile is not loaded: the profile service has not started");

    protected override async Task LoadTask()
    {
        engine.sdk.SdkOverlay.Style = SdkLook.Make();
        loading = Screens.Get<LoadingTransition>();
        splash = Screens.Get<SplashScreen>();
        intro = Screens.Get<IntroScreen>();
        mainMenu = Screens.Get<MainMenu>();
        mainMenu.openOnGallery = false;
        game = Screens.Get<GameScreen>();
        gatcha = Screens.Get<Gatcha>();
        musicScreen = Screens.Get<MusicScreen>();
        await Task.WhenAll(loading.LoadAsync(), splash.LoadAsync());
        isLoaded = true;
    }

    protected override async Task ExecuteTask()
    {
        await Splash();
        await FTUE();
        await MainLoop();
        await QuitAsync();
    }

    /// <summary>
    /// The one way out of the program: saves the profile, waits for the save, then asks the engine to quit.
    /// The window's close button and a failed flow come here too; a second call returns the first one's task.
    /// </summary>
    public Task QuitAsync() => quitting ??= Quit();

    private static async Task Quit()
    {
        try
        {
            if (ProfileService.Profile is not null && !await ProfileService.SaveAsync())
                Vosklogger.Error(TAG, "The profile could not be saved before quitting");
        }
        catch (Exception e) { Vosklogger.Error(TAG, "The profile could not be saved before quitting: " + e.Message); }
        // The settings screen and the pause panel save when they close; a quit while one is open would lose its changes.
        try
        {
            if (Services.TryGet<SettingsService>(out var settings) && settings.IsLoaded) await settings.Save();
        }
        catch (Exception e) { Vosklogger.Error(TAG, "The settings could not be saved before quitting: " + e.Message); }
        Vosklogger.Info(TAG, "Quit");
        Application.Quit();
    }

    private async Task Splash()
    {
        await Task.WhenAll(splash.ExecuteAsync(), SplashProcess());
        loading.Execute();
        await loading.WaitForLoadingIn;
        musicScreen.Execute();
        await splash.UnloadAsync();
    }

    /// <summary>The services, one after another; each start ends before the next begins.</summary>
    private async Task SplashProcess()
    {
        await Start<Performances>();
        await Start<Localization>();
        await Start<Regulation>();
        await Start<Analytics>();
        await Start<Notifications>();
        await Start<AdsService>();
        await Start<ProfileService>();
        await Start<Economy>();
        await Start<Challenges>();
        await Start<Missions>();
        await musicScreen.LoadAsync();
        Vosklogger.Info(TAG, nameof(MusicScreen) + " loaded");
        await Start<SettingsService>();
        await Start<shaders.Shaders>();
    }

    private static async Task Start<S>() where S : Service, new()
    {
        await Services.InitAsync<S>();
        Vosklogger.Info(TAG, typeof(S).Name + " started");
    }

    private async Task FTUE()
    {
        if (LoadedProfile.FTUEStage == FTUEStep.NotStarted)
        {
            await LoadUnderCover(intro);
            await loading.CancelAsync();
            await intro.ExecuteAsync();
            await Cover();
            FTUEStage = FTUEStep.IntroDone;
            await intro.UnloadAsync();
        }
        if (LoadedProfile.FTUEStage <= FTUEStep.FirstGatchaAvailable)
        {
            await Game();
            FTUEStage = FTUEStep.Over;
            gatcha.PreloadSetup(isFTUE: true, isFree: FirstDrawIsGiven());
            await Gatcha();
        }
    }

    /// <summary>
    /// The first-run draw has no way out but the draw itself: one the player cannot pay for (the authored price
    /// above the first-run gold) is given rather than left waiting.
    /// </summary>
    private static bool FirstDrawIsGiven()
    {
        if (Economy.GatchaCost.CanPay()) return false;
        Vosklogger.Warn(TAG, $"The first-run capsule costs {Economy.GatchaGoldCost} gold and the player has {LoadedProfile.Gold}: it is drawn for free");
        return true;
    }

    private async Task MainLoop()
    {
        var next = Next.Menu;
        while (next != Next.Quit)
        {
            switch (next)
            {
                case Next.Menu:
                    musicScreen.SetMenuState();
                    next = (await Menu()) switch
                    {
                        MainMenu.Result.Play => Next.Game,
                        MainMenu.Result.Gatcha => PaidDraw(),
                        MainMenu.Result.FreeGatcha => FreeDraw(),
                        _ => Next.Quit,
                    };
                    break;
                case Next.Game:
                    next = (await Game()) switch
                    {
                        GameScreen.LeaveGameDirection.Menu => Next.Menu,
                        GameScreen.LeaveGameDirection.Gatcha => PaidDraw(),
                        GameScreen.LeaveGameDirection.FreeGatcha => FreeDraw(),
                        _ => Next.Quit,
                    };
                    break;
                default:
                    musicScreen.SetMenuState();
                    var drawn = await Gatcha();
                    switch (drawn)
                    {
                        case GatchaResult.Play: next = Next.Game; break;
                        case GatchaResult.OpenGallery: mainMenu.openOnGallery = true; next = Next.Menu; break;
                        case GatchaResult.OpenMainMenu: next = Next.Menu; break;
                        case GatchaResult.Error:
                            Vosklogger.Error(TAG, "The capsule machine could not open its draw; quitting");
                            next = Next.Quit;
                            break;
                        default: next = Next.Quit; break;
                    }
                    break;
            }
        }
    }

    private enum Next { Menu, Game, Gatcha, Quit }

    private Next PaidDraw()
    {
        gatcha.PreloadSetup(isFTUE: false, isFree: false);
        return Next.Gatcha;
    }

    private Next FreeDraw()
    {
        gatcha.PreloadSetup(isFTUE: false, isFree: true);
        return Next.Gatcha;
    }

    private Task<MainMenu.Result> Menu() => Hop(mainMenu);

    private Task<GameScreen.LeaveGameDirection> Game() => Hop(game);

    private Task<GatchaResult> Gatcha() => Hop(gatcha);

    /// <summary>One visit: load under the cover, uncover, run, cover again, unload.</summary>
    private async Task<R> Hop<R>(ScreenModel<R> target)
    {
        await LoadUnderCover(target);
        await loading.CancelAsync();
        var result = await target.ExecuteWithResult();
        if (ReferenceEquals(target, mainMenu)) mainMenu.openOnGallery = false;
        await Cover();
        await target.UnloadAsync();
        return result;
    }

    /// <summary>
    /// Loads a screen; one that is not Loaded afterwards would run as its default result (Play, for most),
    /// so it stops the flow instead.
    /// </summary>
    private static async Task LoadUnderCover(ScreenModel target)
    {
        await target.LoadAsync();
        if (target.State != ScreenState.Loaded)
        {
            var message = $"The screen {target.DisplayName} is {target.State} after its load, not Loaded";
            Vosklogger.Error(TAG, message);
            throw new InvalidOperationException(message);
        }
    }

    private async Task Cover()
    {
        loading.Execute();
        await loading.WaitForLoadingIn;
    }
}
