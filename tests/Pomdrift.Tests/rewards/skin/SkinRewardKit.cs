using engine;
using pomdrift.profile;
using pomdrift.rewards.skin;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.tests.skinreward;

/// <summary>
/// The game test driver, not booted, set up for the skin reward popup on its own: the texts, the profile and the
/// catalogue, and a scene to load the popup beside, as the screens that open it leave things.
/// </summary>
public sealed class SkinRewardKit : IDisposable
{
    public readonly GameDriver D;

    public SkinRewardKit(bool window = false, string language = "en-US")
    {
        D = new GameDriver(window: window, language: language, scene: "Rewards",
            services: [Services.InitAsync<Localization>, Services.InitAsync<ProfileService>]);
    }

    public Profile Profile => ProfileService.Profile!;

    public PomletSkin Skin(string id) => Services.Get<SkinsService>()[id]!;

    public SkinRewardPopup Popup => Screens.Get<SkinRewardPopup>();

    /// <summary>The skin as the caller leaves it: owned before (a duplicate), or unlocked now, as a shiny or not.</summary>
    public void Give(PomletSkin skin, bool isNew, bool shiny)
    {
        if (isNew) Profile.LockSkin(skin);
        else Profile.UnlockSkin(skin, shiny);
        Profile.UnlockSkin(skin, shiny);
        if (!isNew) Profile.SetSkinOld(skin);
    }

    /// <summary>The popup loaded with a skin and buttons, and running.</summary>
    public Task<SkinRewardCloseAction> Open(PomletSkin skin, SkinRewardButtons buttons)
    {
        var popup = Popup;
        popup.skin = skin;
        popup.buttons = buttons;
        D.Run(popup.LoadAsync());
        var run = popup.ExecuteWithResult();
        D.Step();
        return run;
    }

    public void Seconds(float seconds) => D.Host.RunSeconds(seconds);

    public void PressBack() => D.Tap(Key.Escape);

    public IEnumerable<string> Errors => D.Errors.Select(e => e.Message);

    public void Dispose() => D.Dispose();
}
