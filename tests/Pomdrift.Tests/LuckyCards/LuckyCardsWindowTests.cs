using engine;
using pomdrift.luckycards;
using pomdrift.tests.afterrun;
using pomdrift.tests.revive;
using voskador.core;

namespace pomdrift.tests.luckycards;

/// <summary>
/// The lucky cards in a real window over a stand-in of the main menu: face down and pulsing, mid-turn, and all
/// revealed with the chosen card lit. Set POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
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

        t.Click("OK");
        Assert.Equal(gold, t.Run(game));
        Assert.Empty(t.Errors);
    }
}
