using engine;
using engine.sdk;
using engine.ui;
using pomdrift.economy;
using pomdrift.gatcha;
using pomdrift.profile;
using pomdrift.rewards.skin;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.localization;

namespace pomdrift.tests.gatcha;

/// <summary>
/// The capsule machine on its own, through the game test driver: the start-up's localisation, profile and economy,
/// a device clock on an ordinary Wednesday (or a rainbow-day Sunday), the profile's gold, and the machine loaded and
/// executed as the application's flow does it. The player's hands go through the pointer.
/// </summary>
public sealed class GatchaKit : IDisposable
{
    /// <summary>A Wednesday that is no rainbow day, and the Sunday after it, which the authored schedule makes one.</summary>
    public static readonly DateTime OrdinaryDay = new(2026, 6, 10, 10, 0, 0);
    public static readonly DateTime RainbowDay = new(2026, 6, 14, 10, 0, 0);

    public readonly GameDriver T;
    private Task<GatchaResult>? visit;

    public GatchaKit(int gold = 500, bool rainbowDay = false, bool window = false, string? dataFolder = null)
    {
        var utc = DateTime.SpecifyKind(rainbowDay ? RainbowDay : OrdinaryDay, DateTimeKind.Utc);
        T = new GameDriver(window: window, dataFolder: dataFolder, clock: () => utc, scene: "Capsule Machine Test",
            services: [Services.InitAsync<Localization>, Services.InitAsync<ProfileService>, Services.InitAsync<Economy>]);
        Profile.Gold = gold;
        Profile.TriggerGoldRefresh();
    }

    public Gatcha Machine => Screens.Get<Gatcha>();

    public Profile Profile => ProfileService.Profile!;

    public SkinRewardPopup Popup => Screens.Get<SkinRewardPopup>();

    public GatchaBehaviour View => Machine.View!;

    public T Part<T>() where T : Component => View.Object.GetComponentInChildren<T>(includeInactive: true)!;

    public static IReadOnlyList<PomletSkin> Skins => Services.Get<SkinsService>().Skins;

    public static PomletSkin Skin(string id) => Services.Get<SkinsService>()[id] ?? throw new ArgumentException("no skin " + id);

    public void SetClock(DateTime localNow)
    {
        var utc = DeviceInfo.ToUtc(DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified));
        DeviceInfo.UtcClock = () => utc;
    }

    /// <summary>Sets a rewarded placement's availability as the ads service would report it.</summary>
    public static void AdReady(RewardedAd? placement, bool ready)
    {
        Assert.NotNull(placement);
        placement!.Status = ready ? AdUnit.PlacementState.Available : AdUnit.PlacementState.NonAvailable;
    }

    /// <summary>Starts the ads service and waits until the machine's placements hold an ad.</summary>
    public void StartAds()
    {
        T.Run(Services.InitAsync<AdsService>(), 300);
        T.RunUntil(() => Economy.GatchaTryAgainAd!.IsAvailable && Economy.LuckyCardsGatchaAd!.IsAvailable, "loaded rewarded ads", 600);
    }

    public AdsStandIn AdsSdk => Assert.IsType<AdsStandIn>(PlatformSdks.Ads);

    /// <summary>Loads and executes the machine for a visit of the given kind, and waits for its menu to come in.</summary>
    public void Open(bool isFree = false, bool isFTUE = false)
    {
        Machine.PreloadSetup(isFTUE, isFree);
        T.Run(Machine.LoadAsync());
        visit = Machine.ExecuteWithResult();
        T.Host.RunSeconds(0.6f);
    }

    public Task<GatchaResult> Visit => visit ?? throw new InvalidOperationException("the machine was not opened");

    /// <summary>The visit's result, once it has ended, then the machine unloaded as the application does.</summary>
    public GatchaResult Leave()
    {
        var result = T.Run(Visit);
        T.Run(Machine.UnloadAsync());
        return result;
    }

    /// <summary>Holds the shown price button until the glass is full (or the seconds run out).</summary>
    public void Pour(string button = "Draw", float maxSeconds = 6f)
    {
        T.Press(button);
        double end = Time.UnscaledTime + maxSeconds;
        while (Machine.FillAmount < 1f && Time.UnscaledTime < end) T.Step();
        T.ReleasePointer();
    }

    /// <summary>The shown price button's name, by the visit's look.</summary>
    public string PriceButton => Machine.isFree ? Machine.IsRainbow ? "Free Rainbow Draw" : "Free Draw" : Machine.IsRainbow ? "Rainbow Draw" : "Draw";

    /// <summary>A full glass, then the tap that opens it, then the popup once its entrance has played.</summary>
    public SkinRewardPopup Draw()
    {
        Pour(PriceButton);
        Assert.True(Machine.FillAmount >= 1f, "the glass did not fill");
        TapScreen();
        T.RunUntil(() => Popup.State == ScreenState.Executing, "the skin reward popup");
        T.Host.RunSeconds(EntranceSeconds);
        return Popup;
    }

    /// <summary>Long enough for the reward popup's entrance, a new shiny's rainbow included.</summary>
    public const float EntranceSeconds = 3.5f;

    /// <summary>Where a touch lands on the machine, away from the buttons.</summary>
    public static System.Numerics.Vector2 OnTheMachine => new(UiScreen.Width * 0.3f, UiScreen.Height * 0.55f);

    /// <summary>A touch on the machine.</summary>
    public void TapScreen() => T.ClickAt(OnTheMachine);

    /// <summary>A finger held on the machine for the seconds, then lifted.</summary>
    public void HoldScreen(float seconds)
    {
        T.MovePointer(OnTheMachine);
        T.Step();
        T.SetPointerDown(true);
        T.Host.RunSeconds(seconds);
        T.ReleasePointer();
    }

    /// <summary>Scripts the picker: the shiny chance's draw and the index among the candidates.</summary>
    public static void Script(float shinyDraw, int index)
    {
        pomdrift.pomlet.skins.picker.RandomSkinPicker.drawValue = () => shinyDraw;
        pomdrift.pomlet.skins.picker.RandomSkinPicker.drawIndex = count => Math.Clamp(index, 0, count - 1);
    }

    /// <summary>Scripts the picker to draw this skin, shiny or not, from the candidates of such a draw.</summary>
    public static void ScriptSkin(PomletSkin skin, bool shiny, PomletSkin? excluded = null)
    {
        var candidates = Skins.Where(s => s.availableInGatcha && (shiny || !s.onlyShinyInGatcha)).ToList();
        if (excluded is not null) candidates.Remove(excluded);
        int index = candidates.IndexOf(skin);
        Assert.True(index >= 0, skin.Name + " is not a candidate of such a draw");
        Script(shiny ? 0f : 0.999f, index);
    }

    public void Dispose() => T.Dispose();
}
