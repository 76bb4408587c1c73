using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;
using voskador.core;

namespace pomdrift.luckycards;

/// <summary>
/// The lucky cards' scene: over a dimmed screen, the title ribbon and its line, the glow that lands on the chosen
/// card, and the four cards in two rows, each with its patterned back and, hidden, its front with a coin and the
/// gold it hides. The canvas is seen in perspective, so that a card turning over comes near at one edge. Its
/// colours and sounds are designer values from content.
/// </summary>
public static class LuckyCardsScene
{
    public const string NAME = "LuckyCards";
    public const string VALUES = "luckycards/LuckyCardsPopup";
    public const string FLIP_SOUND = "luckycards/sounds/CardFlip";
    public const string WIN_SOUND = "luckycards/sounds/SlotMachineWin";
    public const string TITLE = "LUCKY CARDS";
    public const string PICK = "PICK A PRIZE";

    public static readonly Vector2 CardSize = new(380f, 520f);
    public static readonly Color BackColor = new(0.47f, 0.32f, 0.92f);
    public static readonly Vector2 ShadowOffset = new(12f, -12f);

    /// <summary>Where the card at a place sits: two rows of two, in reading order.</summary>
    public static Vector2 Place(int place) => new(place % 2 == 0 ? -215f : 215f, place < 2 ? 230f : -345f);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Lucky Cards", CanvasOrder.LuckyCards);
        canvas.PerspectiveDistance = 2200f;
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        var popup = Ui.Stretch(root, "Popup").Object;
        RewardBanners.Backdrop(popup, 0.82f);
        var ribbon = RewardBanners.Ribbon(popup, TITLE);
        ribbon.AnchoredPosition = new Vector2(0f, 770f);
        var pick = UiKit.Localized(Ui.Box(popup, "Pick", new Vector2(0.5f, 0.5f), new Vector2(0f, 585f), new Vector2(900f, 90f)), PICK, 60f, Ui.Cream);
        pick.Shadow = true;
        pick.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
        pick.ShadowOffset = new Vector2(0f, -5f);

        var glow = Ui.Box(popup, "Glow", new Vector2(0.5f, 0.5f), Place(0), new Vector2(900f, 900f));
        Ui.Picture(glow, null, new Color(1f, 1f, 0f, 0f)).Sprite = RewardArt.Rays;
        glow.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 40f;

        var view = root.AddComponent<LuckyCardsPopup>();
        for (int i = 0; i < LuckyCards.CARDS_COUNT; i++)
        {
            var (card, value) = Card(popup, i);
            view.cards.Add(card);
            view.cardsText.Add(value);
        }
        view.activationGO = popup;
        view.Glow = glow;
        view.CardFlip = Ui.SoundSource(popup, "Card Flip", FLIP_SOUND);
        view.SlotMachineWin = Ui.SoundSource(popup, "Win", WIN_SOUND);
        Resources.LoadInto(VALUES, view);
        root.SetActive(true);
        _ = scene;
    }

    private static (Button card, Text value) Card(SceneObject parent, int place)
    {
        var rt = Ui.Box(parent, "Card " + place, new Vector2(0.5f, 0.5f), Place(place), CardSize);
        var picture = rt.Object.AddComponent<Image>();
        picture.Sprite = PomletArt.RoundedPanel;
        picture.Type = ImageType.Sliced;
        picture.Color = BackColor;
        picture.Shadow = true;
        picture.ShadowColor = new Color(0.12f, 0.06f, 0.28f, 0.6f);
        picture.ShadowOffset = ShadowOffset;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = picture;
        // Disabled cards keep their colours: the turn shows the choice.
        button.ColorTransition = false;

        // Child 0: the back, a pattern round a star.
        var back = Ui.Stretch(rt.Object, "Back");
        Ui.Picture(back, null, new Color(1f, 1f, 1f, 0.9f)).Sprite = LuckyCardsArt.Back;
        Ui.Picture(Ui.Box(back.Object, "Star", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f)), null, Color.White).Sprite = RewardArt.Star;

        // Child 1: the front, the value first, shown once the card has turned.
        var front = Ui.Stretch(rt.Object, "Front");
        var value = Ui.Label(Ui.Box(front.Object, "Value", new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(CardSize.X - 30f, 150f)), "", 112f, Color.White);
        value.Outline = true;
        value.OutlineColor = Color.Black;
        value.OutlineWidth = 6f;
        value.Shadow = true;
        value.ShadowColor = Color.Black;
        value.ShadowOffset = new Vector2(0f, -8f);
        Ui.Picture(Ui.Box(front.Object, "Coin", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(210f, 210f)), null, Color.White).Sprite = RewardArt.Coin;
        front.Object.SetActive(false);
        return (button, value);
    }
}
