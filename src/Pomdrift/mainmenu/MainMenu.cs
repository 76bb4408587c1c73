using engine;
using pomdrift.economy;
using pomdrift.gallery;
using pomdrift.luckyspin;
using pomdrift.menu.environment;
using pomdrift.menu.goldcounter;
using pomdrift.profile;
using pomdrift.rainbowday.popup;
using pomdrift.rewards.calendar;
using pomdrift.rewards.gold;
using pomdrift.settings;
using voskador.core;
using voskador.modules.notifications;

namespace pomdrift.mainmenu;

/// <summary>
/// The screen the application runs between games. Loading gathers the screens it drives (the gold counter, the 3D
/// menu scene, the settings, the skin gallery and the lucky wheel); executing may first show the reward calendar and
/// the rainbow-day popup, then loops over the menu's buttons: the gallery, the lucky spin and the settings are
/// handled inside the visit, and the loop ends when the player chooses to play, to open the capsule machine (paid,
/// or free after the wheel's capsule slot) or to quit.
/// </summary>
public class MainMenu : SceneBehaviourScreen<MainMenuController, MainMenu.Result>
{
    public const string TAG = "MainMenu";

    public enum Result { Play = 0, Gatcha = 1, FreeGatcha = 2, Quit = 3 }

    public enum Button { Play = 0, Gatcha = 1, Gallery = 2, LuckySpin = 3, Settings = 4, QuitApp = 5 }

    [NonSerialized] private MenuEnv? menuEnv;
    [NonSerialized] private Gallery? gallery;
    [NonSerialized] private SettingsMenu? settings;
    [NonSerialized] private GoldCounter? goldCounter;
    [NonSerialized] private LuckySpin? luckySpin;

    /// <summary>Set by the application before the visit when the capsule machine asked to open the gallery.</summary>
    [NonSerialized] public bool openOnGallery;

    /// <summary>The rainbow-day popup has been started in this run of the program; never cleared.</summary>
    [NonSerialized] public bool rainbowDayPopupShown;

    /// <summary>The rainbow-day popup's showing, when this run started one.</summary>
    public Task? RainbowDayPopupTask { get; private set; }

    public MainMenuController? View => screenBehaviour;

    private static Profile LoadedProfile =>
        ProfileService.Profile ?? throw new InvalidOperationException("the main menu runs without a loaded profile");

    protected override async Task PostLoad()
    {
        goldCounter = Screens.Get<GoldCounter>();
        await goldCounter.LoadAsync();
        menuEnv = Screens.Get<MenuEnv>();
        menuEnv.ChangeSkin(LoadedProfile.CurrentSkin);
        await menuEnv.LoadAsync();
        if (openOnGallery) await menuEnv.ChangeMode(MenuEnv.Mode.Gallery, false);
        settings = Screens.Get<SettingsMenu>();
        await settings.LoadAsync();
        gallery = Screens.Get<Gallery>();
        // On a visit the capsule machine asked for, the gallery already shows the skin it drew.
        if (!openOnGallery) gallery.SetFocusedSkin(LoadedProfile.CurrentSkin);
        await gallery.LoadAsync();
        screenBehaviour!.SetModel(this);
        luckySpin = Screens.Get<LuckySpin>();
        if (Economy.IsLuckySpinAvailable) await luckySpin.LoadAsync();
        Input.MultiTouchEnabled = false;
    }

    protected override async Task<Result> ExecuteTaskWithResult()
    {
        goldCounter!.Execute();
        if (openOnGallery)
        {
            await menuEnv!.ChangeMode(MenuEnv.Mode.Gallery, false);
            if (await GalleryStep() is { } fromGallery) return fromGallery;
        }
        else
        {
            await RewardCalendar();
            StartRainbowDayPopup();
        }
        while (true)
        {
            var view = screenBehaviour ?? throw new InvalidOperationException("the main menu lost its view");
            view.Setup();
            menuEnv!.ChangeMode(MenuEnv.Mode.Main, true).Forget();
            var button = await view.Execute();
            switch (button)
            {
                case Button.Play: return Result.Play;
                case Button.Gatcha: return Result.Gatcha;
                case Button.QuitApp: return Result.Quit;
                case Button.Gallery:
                    gallery!.SetFocusedSkin(LoadedProfile.CurrentSkin);
                    if (await GalleryStep() is { } fromGallery) return fromGallery;
                    break;
                case Button.LuckySpin:
                    if (await LuckySpinSteps()) return Result.FreeGatcha;
                    break;
                case Button.Settings:
                    await settings!.ExecuteAsync();
                    break;
                default: return Result.Play;
            }
        }
    }

    // The calendar when today's prize has not been claimed yet.
    private async Task RewardCalendar()
    {
        if (!Economy.IsRewardCalendarAvailable) return;
        var calendar = Screens.Get<RewardCalendarPopup>();
        calendar.PreloadSetup(Economy.IsRewardCalendarAvailable, LoadedProfile.RewardCalendarIndex);
        await calendar.LoadAsync();
        await calendar.ExecuteWithResult();
        calendar.Unload();
    }

    // At most once per run of the program, over the menu, without holding the menu up.
    private void StartRainbowDayPopup()
    {
        if (!Economy.IsRainbowDay || rainbowDayPopupShown) return;
        rainbowDayPopupShown = true;
        RainbowDayPopupTask = ShowRainbowDayPopup();
        RainbowDayPopupTask.Forget();
    }

    private static async Task ShowRainbowDayPopup()
    {
        var popup = Screens.Get<RainbowDayPopup>();
        await popup.LoadAsync();
        await popup.ExecuteAsync();
        popup.Unload();
    }

    // The gallery: Play ends the visit with a game; Back returns to the menu.
    private async Task<Result?> GalleryStep()
    {
        menuEnv!.ChangeMode(MenuEnv.Mode.Gallery, true).Forget();
        var closed = await gallery!.ExecuteWithResult();
        return closed == GalleryCloseAction.Play ? Result.Play : null;
    }

    // One spin: true for the capsule slot (a free capsule draw follows), false for gold.
    private async Task<bool> LuckySpinSteps()
    {
        var wheel = luckySpin!;
        await wheel.LoadAsync();
        // The wheel stamps the roll and saves it at once, whatever the slot.
        var slot = await wheel.SpinAndStamp();
        if (slot is null) return false;
        var popup = Screens.Get<GoldReward>();
        if (slot.gatcha) popup.PreloadSetup(0, isGatcha: true, canDouble: false, enableOk: true, hideDelay: 0.2f);
        else
        {
            LoadedProfile.EarnGold(slot.value, false);
            ProfileService.Save();
            popup.PreloadSetup(slot.value, isGatcha: false, canDouble: false, enableOk: true, hideDelay: 0f);
        }
        await popup.LoadAsync();
        await popup.ExecuteWithResult();
        popup.Unload();
        await Services.Get<Notifications>().AskForPermission();
        LoadedProfile.TriggerGoldRefresh();
        return slot.gatcha;
    }

    protected override async Task PreUnload()
    {
        var unloads = new List<Task>(5);
        foreach (ScreenModel? screen in new ScreenModel?[] { goldCounter, menuEnv, gallery, settings, luckySpin ?? Screens.Get<LuckySpin>() })
            if (screen is not null) unloads.Add(screen.UnloadAsync());
        await Task.WhenAll(unloads);
    }

    /// <summary>Debug harness, never called by the game: the profile and the settings started, then one visit.</summary>
    public async Task Test()
    {
        await Services.InitAsync<ProfileService>();
        await Services.InitAsync<SettingsService>();
        await LoadAsync();
        await ExecuteWithResult();
    }
}
