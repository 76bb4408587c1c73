// Stand-in for the lucky cards, until they live in luckycards: four cards face down; the one the player picks shows
// its gold, which goes into the profile. The real cards, shuffled and turned over with their doubling ad, take its place.
using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.economy;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.luckycards;

/// <summary>
/// Runs one pick at a time: ExecuteTask shows the view and waits on the picked source, which Pick
/// completes after the reveal and CancelTask completes early. The cards hold no values of their
/// own; the amount is drawn only when one is tapped.
/// </summary>
public class LuckyCards : SceneBehaviourScreen<LuckyCardsView>
{
    public const string SCENE = "LuckyCards";

    [NonSerialized] private TaskCompletionSource? picked;

    protected override Task PostLoad()
    {
        screenBehaviour?.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        StandInJournal.Add("lucky cards");
        var done = picked = new TaskCompletionSource();
        screenBehaviour?.Show();
        await done.Task;
    }

    protected override Task CancelTask()
    {
        picked?.TrySetResult();
        return Task.CompletedTask;
    }

    /// <summary>Gives a card's gold, shows it for a moment, then ends.</summary>
    public async Task Pick(int card)
    {
        // Passes only while a run is waiting. The source stays open during the one-second pause
        // below, so it is Reveal, called before that pause, that stops further taps by disabling
        // the cards.
        if (picked is not { Task.IsCompleted: false } done) return;
        int[] values = { Economy.FirstLuckyCard, Economy.SecondLuckyCard, Economy.ThirdLuckyCard, Economy.FourthLuckyCard };
        // The draw ignores the card index, which only tells Reveal where to write the amount.
        int gold = values[EngineRandom.Range(0, values.Length)];
        ProfileService.Profile?.EarnGold(gold, true);
        ProfileService.Save();
        screenBehaviour?.Reveal(card, gold);
        await Wait.Seconds(1f);
        // CancelTask may have completed the source during the pause; the Try form then does
        // nothing.
        done.TrySetResult();
    }
}

public class LuckyCardsView : ModelBehaviour<LuckyCards>
{
    public SceneObject? activation;
    public readonly List<Button> cards = new();

    protected override void OnCreate()
    {
        activation?.SetActive(false);
        for (int i = 0; i < cards.Count; i++)
        {
            // Each listener needs its own copy: a captured i would be 4 for all four cards once
            // the loop ends.
            int card = i;
            cards[i].OnClick.AddListener(() => model?.Pick(card).Forget());
        }
    }

    public void Show()
    {
        activation?.SetActive(true);
        foreach (var card in cards)
        {
            card.Interactable = true;
            if (card.Object.GetComponentInChildren<Text>() is { } label) label.Value = "?";
        }
    }

    public void Reveal(int card, int gold)
    {
        foreach (var c in cards) c.Interactable = false;
        if (cards[card].Object.GetComponentInChildren<Text>() is { } label) label.Value = "+" + gold.ToString(CultureInfo.InvariantCulture) + " G";
    }

    public static void BuildScene(Scene scene)
    {
        var canvas = Ui.Canvas("Lucky Cards", 700);
        var root = canvas.Object;
        root.SetActive(false);
        var activation = Ui.Stretch(root, "Cards").Object;
        RewardBanners.Backdrop(activation);
        var view = root.AddComponent<LuckyCardsView>();
        view.activation = activation;
        for (int i = 0; i < 4; i++)
        {
            // Indices 0 and 1 form the top row, 2 and 3 the bottom; card 2 lands at (-220, -260).
            var position = new Vector2(i % 2 == 0 ? -220f : 220f, i < 2 ? 260f : -260f);
            view.cards.Add(Ui.Button(activation, "Card" + i, "?", new Vector2(0.5f, 0.5f), position, new Vector2(360f, 460f), RewardArt.Berry));
        }
        root.SetActive(true);
        _ = scene;
    }
}
