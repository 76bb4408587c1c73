using System.Numerics;
using pomdrift.gallery;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.rewards.skin;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;
using Xunit;

namespace pomdrift.tests.gallery;

/// <summary>
/// The gallery in a real window: opened from the menu, an inspection, another theme, the buy button gold and
/// greyed, and the popup of a purchase. The pictures go to the folder named by POMDRIFT_GALLERY_PICTURES (docs/gallery
/// draws them again), else to the test's data folder; POMDRIFT_KEEP_SHOTS keeps a copy.
/// </summary>
public class GalleryWindowTests
{
    private static string Folder(GameDriver t) =>
        Environment.GetEnvironmentVariable("POMDRIFT_GALLERY_PICTURES") is { Length: > 0 } folder ? Path.GetFullPath(folder) : Path.Combine(t.DataFolder, "pictures");

    [Fact]
    public void The_gallery_an_inspection_a_theme_switch_the_buy_button_and_a_purchase()
    {
        if (TestHost.NoDisplay()) return;
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, window: true);
        t.Boot();
        t.WaitFor<MainMenu>();
        var profile = ProfileService.Profile!;
        var catalogue = Services.Get<SkinsService>();
        foreach (var id in new[] { "skin.classic", "skin.mint", "skin.bubblegum" }) profile.UnlockSkin(catalogue[id], id == "skin.mint");
        profile.Gold = 200;
        profile.TriggerGoldRefresh();
        var folder = Folder(t);
        t.Click("Pomlets");
        var gallery = t.WaitFor<Gallery>();
        t.Host.RunSeconds(1f);
        t.SaveScreenshot(Path.Combine(folder, "gallery.png"));
        Assert.Contains("Play", t.VisibleTexts());

        // A tap inspects the focused creature.
        t.ClickAt(new Vector2(270f, 480f));
        t.Host.RunSeconds(0.6f);
        Assert.True(gallery.IsInspecting);
        // A drag turns the inspected creature.
        t.Drag(new[] { new Vector2(230f, 470f), new Vector2(330f, 440f) }, 12);
        t.Host.RunSeconds(0.1f);
        Assert.True(gallery.IsInspecting);
        t.SaveScreenshot(Path.Combine(folder, "inspect.png"));
        t.Click("Back");
        t.Host.RunSeconds(0.5f);

        // The candy theme: the bar glides to its tab and its creatures grow in.
        t.Click("1/6 Candy");
        t.Host.RunSeconds(0.8f);
        Assert.Same(Services.Get<SkinsService>().Themes[1], gallery.SelectedTheme);
        t.SaveScreenshot(Path.Combine(folder, "theme-switch.png"));

        // Its second skin costs more than the player has; then enough gold comes.
        var view = gallery.View!;
        view.itemsController!.PositionTo(view.itemsController.ThemeItems[1]);
        t.Host.RunSeconds(0.6f);
        Assert.Equal(GallerySecondaryBuyButton.ButtonType.GreyedOut, view.bottomUI!.secondaryBuyButton!.type);
        t.SaveScreenshot(Path.Combine(folder, "buy-greyed.png"));
        profile.Gold = 2000;
        profile.TriggerGoldRefresh();
        view.bottomUI.UpdatePanels(gallery.FocusedSkin);
        t.Host.RunSeconds(1.5f);
        Assert.Equal(GallerySecondaryBuyButton.ButtonType.Gold, view.bottomUI.secondaryBuyButton.type);
        t.SaveScreenshot(Path.Combine(folder, "buy-gold.png"));

        t.Click("Buy Button");
        var popup = Screens.Get<SkinRewardPopup>();
        t.RunUntil(() => popup.State == ScreenState.Executing, "the purchase popup");
        t.Host.RunSeconds(2.5f);
        t.SaveScreenshot(Path.Combine(folder, "purchase-popup.png"));
        Assert.Empty(t.Errors);
    }
}
