using engine;
using pomdrift.luckycards;
using pomdrift.rewards.gold;
using pomdrift.tests.afterrun;
using pomdrift.tests.revive;
using voskador.core;

namespace pomdrift.tests.luckycards;

/// <summary>
/// The lucky cards in a real window over a stand-in of the main menu: face down and pulsing, mid-turn, all
/// revealed with the chosen card lit, and the gold popup once the doubling advertisement was watched. Set
/// POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public class LuckyCardsWindowTests
{
    [Fact]
    public void The_cards_wait_turn_over_and_reveal_in_a_window()
    {
        if (TestHost.NoDisplay()) return;
        using var t = RewardScreens.Driver(window: true);
        var folder = Path.Combine(t.DataFolder, "pictures");
        t.StartServices();
        t.StartAds();
        AfterRunWindowTests.MenuBackdrop();
        var cards = Screens.Get<LuckyCards>();
        t.Run(cards.LoadAsync());
        var game = cards.ExecuteWithResult();
        t.Seconds(0.8f);
        t.SaveScreenshot(Path.Combine(folder, "lucky-cards-face-down.png"));
        Assert.Contains("Lucky cards", t.VisibleTexts());

        var view = cards.View!;
        t.Click(view.cards[1].RectTransform);
        t.Seconds(0.18f);
        t.SaveScreenshot(Path.Combine(folder, "lucky-cards-turning.png"));
        t.Seconds(0.95f);
        t.SaveScreenshot(Path.Combine(folder, "lucky-cards-revealed.png"));
        int gold = cards.luckyCards[1].gold;
        Assert.Contains(gold + " G", t.VisibleTexts());

        var reward = Screens.Get<GoldReward>();
        t.RunUntil(() => reward.State == ScreenState.Executing, "the gold popup", 600);
        t.Click("Double");
        t.RunUntil(() => reward.State == ScreenState.Executing && reward.value == 2 * gold, "the doubled popup", 1200);
        t.Seconds(1.3f);
        t.SaveScreenshot(Path.Combine(folder, "lucky-cards-doubled.png"));
        Assert.Contains(2 * gold + " g", t.VisibleTexts());
        t.Click("OK");
        Assert.Equal(gold, t.Run(game));
        Assert.Empty(t.Errors);
    }
}
