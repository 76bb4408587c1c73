using engine;
using pomdrift.economy;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.ads;

namespace pomdrift.luckycards;

/// <summary>
/// The lucky cards, a reward game a rewarded advertisement unlocks: four face-down cards each hide an amount of
/// gold, the player picks one, all four turn over, and the chosen card's gold goes into the profile at once. The
/// gold popup then offers to double it with a second advertisement. The execution yields the card's gold, before
/// any doubling.
/// </summary>
/// <remarks>
/// The capsule machine (when gold is short) and the game end's lucky-cards button open it after their
/// advertisement: load, execute, unload. The cards are dealt and shuffled at each load. The back key is held from
/// the start until the gold popup has loaded, so the player cannot leave before choosing; a cancel (an unload
/// during the game) ends the execution with no gold and lets the key go.
/// </remarks>
public class LuckyCards : SceneBehaviourScreen<LuckyCardsPopup, int>
{
    public const int CARDS_COUNT = 4;
    public const string TAG = "LUCKY CARS";

    /// <summary>The cards of this load, in their shuffled order: card i is the one shown at place i.</summary>
    [NonSerialized] public List<LuckyCard> luckyCards = new();

    [NonSerialized] private TaskCompletionSource<int>? executionCompletion;

    public LuckyCardsPopup? View => screenBehaviour;

    protected override Task PostLoad()
    {
        Deal();
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    private void Deal()
    {
        luckyCards = new List<LuckyCard>
        {
            new(Economy.FirstLuckyCard), new(Economy.SecondLuckyCard), new(Economy.ThirdLuckyCard), new(Economy.FourthLuckyCard),
        };
        luckyCards.Shuffle();
    }

    protected override async Task<int> ExecuteTaskWithResult()
    {
        var view = screenBehaviour ?? throw new InvalidOperationException("the lucky cards' scene has no popup");
        BackButton.Block();
        bool blocked = true;
        try
        {
            var completion = executionCompletion = new TaskCompletionSource<int>();
            view.Show();
            int result;
            try { result = await completion.Task; }
            catch (OperationCanceledException)
            {
                // Cancelled before a pick: no card, no gold.
                view.Hide();
                return 0;
            }
            var profile = ProfileService.Profile ?? throw new InvalidOperationException("the profile is not loaded");
            profile.EarnGold(result, true);
            ProfileService.Save();

            var doubleAd = Economy.LuckyCardsDoubleAd;
            var reward = Screens.Get<GoldReward>();
            reward.PreloadSetup(result, false, doubleAd is { IsAvailable: true }, true, 0f);
            await reward.LoadAsync();
            BackButton.Unblock();
            blocked = false;
            if (await reward.ExecuteWithResult())
            {
                bool watched = doubleAd is not null && await Screens.Get<PopupFlow>().RewardedAdFlow(doubleAd);
                await reward.UnloadAsync();
                if (watched)
                {
                    profile.EarnGold(result, true);
                    ProfileService.Save();
                    reward.PreloadSetup(2 * result, false, false, true, 0f);
                    await reward.LoadAsync();
                    await reward.ExecuteWithResult();
                }
            }
            reward.Unload();
            view.Hide();
            return result;
        }
        finally
        {
            // Whatever ended the game, the back key is not left blocked.
            if (blocked) BackButton.Unblock();
            executionCompletion = null;
        }
    }

    /// <summary>Ends a game not yet picked with no gold; the back key is let go.</summary>
    protected override Task CancelTask()
    {
        executionCompletion?.TrySetCanceled();
        return Task.CompletedTask;
    }

    /// <summary>Ends the game with the gold of the card at this place; called once the cards have turned.</summary>
    public void CardSelected(int cardIndex)
    {
        if (cardIndex < 0 || cardIndex >= luckyCards.Count)
        {
            Vosklogger.Error(TAG, $"No card {cardIndex} among the {luckyCards.Count} dealt");
            return;
        }
        executionCompletion?.TrySetResult(luckyCards[cardIndex].gold);
    }

    /// <summary>Debug harness, never called by the game: one game of lucky cards, its gold written to the log.</summary>
    public static async Task Test()
    {
        await Services.InitAsync<AdsService>();
        await Services.InitAsync<ProfileService>();
        await Services.InitAsync<Economy>();
        var cards = Screens.Get<LuckyCards>();
        await cards.LoadAsync();
        int gold = await cards.ExecuteWithResult();
        Vosklogger.Debug(TAG, "Won " + gold + " G");
    }
}
