/*
 * Drives the gallery's buy button and a gold purchase through the running game, from the focused
 * item to the reward popup and on to the gallery or a game. Each test builds a GalleryKit, which
 * owns the classic and the mint, moves the row onto an item and lets the panel settle before
 * reading it. A purchase pauses the gallery and hides its view until the popup's completion source
 * delivers a close action. Back, Quit, Retry and OpenGallery resume the gallery, while Play starts
 * a game.
 */
using pomdrift.game.screen;
using pomdrift.gallery;
using pomdrift.rewards.skin;
using pomdrift.skins.profile;
using voskador.core;
using Xunit;
using ButtonType = pomdrift.gallery.GallerySecondaryBuyButton.ButtonType;

namespace pomdrift.tests.gallery;

/// <summary>The bottom panel's buttons and a purchase for gold, through to the popup and back.</summary>
public class GalleryBuyTests
{
    // The sky costs 200; the classic has no price; the mint is owned.
    [Theory]
    [InlineData("skin.sky", 200, ButtonType.Gold, "200 G")]
    [InlineData("skin.sky", 199, ButtonType.GreyedOut, "200 G")]
    [InlineData("skin.classic", 5000, ButtonType.Disabled, null)]
    [InlineData("skin.mint", 5000, ButtonType.Disabled, null)]
    public void The_buy_button_shows_the_price_pressable_from_the_price_on_and_greyed_below_it(string id, int gold, ButtonType type, string? price)
    {
        using var k = new GalleryKit(gold: gold);
        // The kit unlocks the classic, so it is locked again to get a skin that is neither owned
        // nor priced. The mint stays owned, which gives a second reason for having no button.
        if (id == "skin.classic") GalleryKit.Profile.LockSkin(GalleryKit.Skin(id));
        var skin = GalleryKit.Skin(id);
        k.Items.PositionTo(k.Items.ThemeItems.First(i => i.skin == skin));
        // The button slides between outPos and inPos; the wait lets it arrive, since the positions
        // are compared exactly.
        k.T.Host.RunSeconds(0.4f);
        var buy = k.Buy;
        Assert.Equal(type, buy.type);
        var button = k.T.FindButton("Buy Button");
        if (price is null)
        {
            Assert.Null(button);
            Assert.Equal(buy.outPos, buy.buyButtonRT!.AnchoredPosition.X);
            return;
        }
        Assert.Equal(price, buy.textUI!.Value);
        Assert.Contains(price, k.T.VisibleTexts());
        Assert.Equal(buy.inPos, buy.buyButtonRT!.AnchoredPosition.X);
        // At 199 gold the button still slides in and shows its price, but FindButton gives null
        // for it; from 200 on it is found.
        Assert.Equal(type == ButtonType.Gold, button is not null);
        Assert.Equal(type == ButtonType.Gold ? buy.goldColor : buy.disabledColor, buy.buttonImage!.Color);
        Assert.Null(k.T.FindButton("Play"));
    }

    [Fact]
    public void A_purchase_takes_the_price_gives_the_skin_as_a_new_shiny_and_back_refreshes_the_gallery()
    {
        using var k = new GalleryKit(gold: 500);
        var sky = GalleryKit.Skin("skin.sky");
        // Seven owned of the catalogue, three of them shiny, before the purchase.
        foreach (var id in new[] { "skin.zebra", "skin.bubblegum", "skin.comet", "skin.moon", "skin.glacier" }) GalleryKit.Profile.UnlockSkin(GalleryKit.Skin(id), id is "skin.comet" or "skin.moon" or "skin.glacier");
        // The kit's classic and mint plus the five above make seven; comet, moon and glacier are
        // the three shinies.
        Assert.Equal((7, 3), (GalleryKit.Profile.OwnedCount, GalleryKit.Profile.ShinyCount));
        // The kit opened the gallery before these unlocks, so the visit is closed and started
        // again to show the new counts.
        k.T.Click("Back");
        k.Open();
        Assert.Contains("007/24", k.T.VisibleTexts());
        Assert.Contains("003", k.T.VisibleTexts());
        // Index 2 in the opening theme is the sky.
        k.Items.PositionTo(k.Item(2));
        k.T.Host.RunSeconds(0.4f);

        k.T.Click("Buy Button");
        var popup = Screens.Get<SkinRewardPopup>();
        k.T.RunUntil(() => popup.State == ScreenState.Executing, "the purchase popup");
        // 500 gold less the price of 200.
        Assert.Equal(300, GalleryKit.Profile.Gold);
        Assert.True(sky.IsOwned() && sky.IsShiny() && sky.IsNew());
        Assert.Equal(SkinRewardButtons.play | SkinRewardButtons.back, popup.buttons);
        Assert.Same(sky, popup.skin);
        // The gallery is paused rather than closed, with its view inactive, so that Back can
        // resume the same visit.
        Assert.Equal(ScreenState.Paused, k.Gallery.State);
        Assert.False(k.View.Object.ActiveSelf);

        k.T.Host.RunSeconds(1.5f);
        k.T.Click("Back");
        k.T.RunUntil(() => k.Gallery.State == ScreenState.Executing && k.View.Object.ActiveSelf, "the gallery again");
        k.T.Host.RunSeconds(0.5f);
        Assert.Same(sky, k.Gallery.FocusedSkin);
        Assert.Equal(ButtonType.Disabled, k.Buy.type);
        Assert.NotNull(k.T.FindButton("Play"));
        var texts = k.T.VisibleTexts();
        Assert.Contains("008/24", texts);
        Assert.Contains("004", texts);
        // The theme's own tally: the classic, the mint, the sky and one of the five skins unlocked
        // above.
        Assert.Contains("4/6", texts);
        Assert.Empty(k.T.Errors);
    }

    /// <summary>
    /// Play is the one action left out, because it leads to a game and has its own test below.
    /// </summary>
    [Theory]
    [InlineData(SkinRewardCloseAction.Back)]
    [InlineData(SkinRewardCloseAction.Quit)]
    [InlineData(SkinRewardCloseAction.Retry)]
    [InlineData(SkinRewardCloseAction.OpenGallery)]
    public void After_a_purchase_every_way_out_of_the_popup_but_play_comes_back_to_the_gallery(SkinRewardCloseAction action)
    {
        using var k = new GalleryKit(gold: 500);
        k.Items.PositionTo(k.Item(2));
        k.T.Host.RunSeconds(0.4f);
        k.T.Click("Buy Button");
        var popup = Screens.Get<SkinRewardPopup>();
        // The completion source is awaited as well as the state, because the test sets its result
        // directly instead of clicking a button.
        k.T.RunUntil(() => popup.State == ScreenState.Executing && popup.completionSource is not null, "the purchase popup");
        popup.completionSource!.TrySetResult(action);
        k.T.RunUntil(() => k.Gallery.State == ScreenState.Executing && k.View.Object.ActiveSelf, "the gallery again");
        k.T.Host.RunSeconds(0.5f);
        Assert.NotNull(k.T.FindButton("Play"));
    }

    [Fact]
    public void A_purchase_while_inspecting_ends_the_inspection_before_its_popup()
    {
        using var k = new GalleryKit(gold: 500);
        k.Items.PositionTo(k.Item(2));
        k.T.Host.RunSeconds(0.4f);
        // Taken before the inspection starts, so the comparison at the end shows that no back
        // action of the inspection is left registered.
        int backs = voskador.core.BackButton.Instance.Count;
        k.T.ClickAt(GalleryKit.Middle);
        Assert.True(k.Gallery.IsInspecting);
        k.T.Host.RunSeconds(0.5f);
        k.T.Click("Buy Button");
        var popup = Screens.Get<SkinRewardPopup>();
        k.T.RunUntil(() => popup.State == ScreenState.Executing && popup.completionSource is not null, "the purchase popup");
        Assert.False(k.Gallery.IsInspecting);
        popup.completionSource!.TrySetResult(SkinRewardCloseAction.Back);
        k.T.RunUntil(() => k.Gallery.State == ScreenState.Executing && k.View.Object.ActiveSelf, "the gallery again");
        k.T.Host.RunSeconds(0.5f);
        // The gallery as it was before the inspection: every item, the row scrolling, the visit's own back action only.
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(k.Item(i).IsShown));
        Assert.True(k.Items.scrollingEnabled);
        Assert.Equal(backs, voskador.core.BackButton.Instance.Count);
    }

    [Fact]
    public void A_purchase_the_profile_cannot_pay_gives_nothing()
    {
        using var k = new GalleryKit(gold: 500);
        var sky = GalleryKit.Skin("skin.sky");
        // The gold went elsewhere after the button read it.
        GalleryKit.Profile.SpendGold(GalleryKit.Profile.Gold - (sky.GoldValue - 1), false);
        // Called directly, past the button, which had read 500 gold. After spending 301 only 199
        // is left, one short of the price, so the purchase has to check the balance itself and
        // leave it untouched.
        k.Gallery.BuySkinWithGold(sky);
        k.T.Host.RunSeconds(0.5f);
        Assert.False(sky.IsOwned());
        Assert.Equal(sky.GoldValue - 1, GalleryKit.Profile.Gold);
        Assert.NotEqual(ScreenState.Executing, Screens.Get<SkinRewardPopup>().State);
    }

    [Fact]
    public void Play_from_the_purchase_popup_wears_the_skin_and_starts_a_game()
    {
        using var k = new GalleryKit(gold: 500);
        var sky = GalleryKit.Skin("skin.sky");
        k.Items.PositionTo(k.Item(2));
        k.T.Host.RunSeconds(0.4f);
        k.T.Click("Buy Button");
        var popup = Screens.Get<SkinRewardPopup>();
        k.T.RunUntil(() => popup.State == ScreenState.Executing, "the purchase popup");
        k.T.Host.RunSeconds(1.5f);
        k.T.Click("Play with it");
        k.T.WaitFor<GameScreen>();
        // The popup's Play has to equip the skin as well as start the game; the purchase test
        // above does not check what is worn.
        Assert.Same(sky, GalleryKit.Profile.CurrentSkin);
    }

    [Fact]
    public void A_challenge_skin_not_owned_shows_its_challenge_and_once_owned_the_play_button()
    {
        using var k = new GalleryKit();
        var checkers = GalleryKit.Skin("skin.checkers");
        var challenge = pomdrift.challenges.ChallengeExtensions.GetLinkedChallenge(checkers);
        Assert.NotNull(challenge);
        // Index 4 in the opening theme is the checkers skin, whose challenge takes the place of a
        // Play button while it is not owned.
        k.Items.PositionTo(k.Item(4));
        k.T.Host.RunSeconds(0.4f);
        Assert.Contains(challenge!.ChallengeName, k.T.VisibleTexts());
        Assert.Null(k.T.FindButton("Play"));

        GalleryKit.Profile.UnlockSkin(checkers, false);
        // The unlock went straight to the profile, so the panel is shown again to pick up the new
        // ownership.
        k.View.bottomUI!.Show();
        k.T.Host.RunSeconds(0.4f);
        Assert.DoesNotContain(challenge.ChallengeName, k.T.VisibleTexts());
        Assert.NotNull(k.T.FindButton("Play"));
    }
}
