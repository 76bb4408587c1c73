/*
 * Plays the lucky cards game through the test driver, from the deal to the gold popup and its
 * doubling. Game starts the services, loads the cards and hands over the driver, which each test
 * then disposes. A test starts ExecuteWithResult without waiting for it, clicks a card and the
 * popup's buttons while the driver steps the frames, and only then runs the game's task to its
 * result. The cards are dealt at random, so expected amounts are read from luckyCards and not
 * written down.
 */
using engine;
using engine.sdk;
using engine.ui;
using pomdrift.economy;
using pomdrift.luckycards;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using pomdrift.tests.revive;
using voskador.core;

namespace pomdrift.tests.luckycards;

public class LuckyCardsTests
{
    /// <summary>
    /// Services come first, then the advertisements, then the cards' load. With ads false the ads
    /// service is never started, which leaves the doubling placement unavailable.
    /// </summary>
    private static (GameDriver driver, LuckyCards cards, Profile profile) Game(bool ads = true)
    {
        var t = RewardScreens.Driver();
        var profile = t.StartServices();
        if (ads) t.StartAds();
        var cards = Screens.Get<LuckyCards>();
        t.Run(cards.LoadAsync());
        return (t, cards, profile);
    }

    [Fact]
    public void Each_load_deals_the_four_values_shuffled_anew_and_labels_them()
    {
        var (t, cards, _) = Game(ads: false);
        using var host = t;
        var orders = new HashSet<string>();
        for (int load = 0; load < 6; load++)
        {
            // Game has already made the first load, so only the later five rounds unload and load
            // again.
            if (load > 0)
            {
                t.Run(cards.UnloadAsync());
                t.Run(cards.LoadAsync());
            }
            var gold = cards.luckyCards.Select(c => c.gold).ToList();
            // Sorting before comparing checks that each value is dealt exactly once, in whatever
            // order.
            Assert.Equal(new[] { 10, 20, 30, 50 }, gold.OrderBy(g => g));
            Assert.Equal(gold.Select(g => g + " G"), cards.View!.cardsText.Select(l => l.Value));
            orders.Add(string.Join(",", gold));
        }
        // Four values have 24 orders. If all are equally likely, six loads show fewer than three
        // different ones about once in 11,000 runs.
        Assert.True(orders.Count >= 3, "the loads dealt " + string.Join(" / ", orders));
    }

    [Fact]
    public void An_unload_before_the_pick_ends_the_game_with_no_gold_and_lets_the_back_key_go()
    {
        var (t, cards, profile) = Game();
        using var host = t;
        int before = profile.Gold;
        var game = cards.ExecuteWithResult();
        t.Step(2);
        Assert.Equal(1u, BackButton.Instance.BlockCount);
        t.Run(cards.UnloadAsync());
        t.RunUntil(() => game.IsCompleted, "the cancelled game's end");
        // The unload must end the task normally with 0; a cancelled or failed task would throw
        // here when its result is read.
        Assert.Equal(0, game.Result);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        Assert.Equal(before, profile.Gold);
        Assert.Equal(ScreenState.Unloaded, cards.State);
    }

    [Fact]
    public void A_pick_pays_exactly_its_card_turns_every_card_and_a_second_click_is_ignored()
    {
        var (t, cards, profile) = Game();
        using var host = t;
        int before = profile.Gold;
        var game = cards.ExecuteWithResult();
        t.Step(2);
        var view = cards.View!;
        // Read from the deal before the click, since the card's value changes from load to load.
        int value = cards.luckyCards[2].gold;
        t.Click(view.cards[2].RectTransform);
        Assert.All(view.cards, c => Assert.False(c.Interactable));
        // The other cards cannot be chosen any more, in the same choice or after it.
        t.Click(view.cards[0].RectTransform);
        // Pressed directly and not through the pointer, so a second choice is refused on both ways
        // in.
        view.cards[3].Press();
        Assert.Equal(2, view.Chosen);
        Assert.Equal(1u, BackButton.Instance.BlockCount);

        var reward = Screens.Get<GoldReward>();
        t.RunUntil(() => reward.State == ScreenState.Executing, "the gold popup", 400);
        Assert.True(view.Revealed);
        // The gold is already in the profile when the popup appears, before OK is clicked; the
        // same sum is checked again after OK, so the popup must not pay a second time.
        Assert.Equal(before + value, profile.Gold);
        for (int i = 0; i < 4; i++)
        {
            var picture = view.cards[i].Object.GetComponent<Image>()!;
            // The first colour is the card's face, the second both its shadow and its label's
            // outline.
            var colors = i == 2 ? view.WinColors : view.LooseColors;
            Assert.Equal(colors[0], picture.Color);
            Assert.Equal(colors[1], picture.ShadowColor);
            Assert.Equal(colors[1], view.cardsText[i].OutlineColor);
            // A turned card has its first child hidden and its second shown, and this holds for
            // the cards not chosen too.
            Assert.False(view.cards[i].Transform.GetChild(0).Object.ActiveSelf);
            Assert.True(view.cards[i].Transform.GetChild(1).Object.ActiveSelf);
            Assert.Equal(i == 2 ? LuckyCardsPopup.ChosenScale : 1f, view.cards[i].Transform.LocalScale.Y, 3);
        }
        t.Seconds(0.6f);
        Assert.Contains(value + " g", t.VisibleTexts());
        t.Click("Ok");
        Assert.Equal(value, t.Run(game));
        Assert.Equal(before + value, profile.Gold);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        Assert.False(view.activationGO!.ActiveSelf);
        Assert.Empty(t.Errors);
    }

    public static TheoryData<string, RewardedShowOutcome, int, bool> Doublings => new()
    {
        // what, ad outcome, gold added in cards' values, second popup
        { "the ad watched adds the value again and shows the doubled total", RewardedShowOutcome.Finish, 2, true },
        { "the ad closed early leaves the single value", RewardedShowOutcome.EarlyClose, 1, false },
    };

    /// <summary>
    /// With a card of 30, a finished advertisement adds 60 to the profile and one closed early
    /// leaves 30, yet the game's own result is 30 in both cases. A caller must not take that result
    /// for the whole gain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Doublings))]
    public void Doubling_goes_through_the_double_advertisement(string what, RewardedShowOutcome outcome, int times, bool second)
    {
        var (t, cards, profile) = Game();
        using var host = t;
        int before = profile.Gold;
        RewardScreens.Ads.ScriptRewardedShow(outcome);
        var game = cards.ExecuteWithResult();
        t.Step(2);
        int value = cards.luckyCards[0].gold;
        t.Click(cards.View!.cards[0].RectTransform);
        var reward = Screens.Get<GoldReward>();
        t.RunUntil(() => reward.State == ScreenState.Executing, "the gold popup", 400);
        Assert.True(reward.canDouble);
        t.Click("Double");
        if (second)
        {
            // Both popups are the same GoldReward object, so its state alone could still be that
            // of the first; the doubled value tells them apart.
            t.RunUntil(() => reward.State == ScreenState.Executing && reward.value == 2 * value, "the doubled popup", 900);
            Assert.False(reward.canDouble);
            t.Click("Ok");
        }
        Assert.Equal(value, t.Run(game, 900));
        Assert.Equal(before + times * value, profile.Gold);
        // An advertisement closed early counts as a show as well, so both cases expect one.
        Assert.Equal(1, RewardScreens.Ads.ShowsWithin(Economy.LuckyCardsDoubleAd!.placementId, TimeSpan.FromHours(1)));
        t.Seconds(0.5f);
        Assert.False(reward.IsLoaded);
        Assert.Empty(t.Errors);
        // The text only labels the case in the test's name; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void Without_a_double_advertisement_ready_the_popup_offers_no_doubling()
    {
        var (t, cards, profile) = Game(ads: false);
        using var host = t;
        Assert.False(Economy.LuckyCardsDoubleAd!.IsAvailable);
        var game = cards.ExecuteWithResult();
        t.Step(2);
        t.Click(cards.View!.cards[3].RectTransform);
        var reward = Screens.Get<GoldReward>();
        t.RunUntil(() => reward.State == ScreenState.Executing, "the gold popup", 400);
        Assert.False(reward.canDouble);
        t.Click("Ok");
        Assert.Equal(cards.luckyCards[3].gold, t.Run(game));
    }

    [Fact]
    public void The_back_key_is_held_until_the_gold_popup_has_loaded()
    {
        var (t, cards, _) = Game();
        using var host = t;
        int backs = 0;
        // A handler underneath the game counts the back presses that get past it.
        var below = BackButton.Push(() => backs++);
        var game = cards.ExecuteWithResult();
        t.PressBack();
        t.Click(cards.View!.cards[1].RectTransform);
        t.PressBack();
        // One press came before the pick and one after it, and neither reached the handler below.
        Assert.Equal(0, backs);
        var reward = Screens.Get<GoldReward>();
        t.RunUntil(() => reward.State == ScreenState.Executing, "the gold popup", 400);
        // Once the popup's buttons are in, the back key closes it as OK would.
        t.Seconds(1f);
        t.PressBack();
        Assert.Equal(cards.luckyCards[1].gold, t.Run(game));
        // The popup took the last press itself, so the handler below still has not run.
        Assert.Equal(0, backs);
        BackButton.Remove(below);
    }
}
