using System.Collections;
using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.luckycards;

/// <summary>
/// The lucky cards' popup: the four cards pulse in turn while they wait; a click on one turns it over with its
/// glow, then the three others, in a half turn about their vertical axis that swaps their faces when edge-on.
/// </summary>
public class LuckyCardsPopup : ModelBehaviour<LuckyCards>
{
    public const float ChosenScale = 1.075f;
    public static readonly Vector2 TurnedShadowOffset = new(-12f, -12f);
    public static readonly Color GlowColor = new(1f, 1f, 0.5f, 0f);

    public SceneObject? activationGO;

    /// <summary>The cards at places 0 to 3: child 0 the back face, child 1 the front face with its value text first.</summary>
    public List<Button> cards = new();

    /// <summary>The value labels of the four cards.</summary>
    public List<Text> cardsText = new();

    /// <summary>Colours of the chosen card once turned: its picture, then its shadows and the outline of its value.</summary>
    public Color[] WinColors = { Color.Yellow, Color.Red };

    /// <summary>The same for the cards not chosen.</summary>
    public Color[] LooseColors = { Color.White, Color.Black };

    public AudioSource? CardFlip;
    public AudioSource? SlotMachineWin;

    /// <summary>The glow placed on the chosen card.</summary>
    public RectTransform? Glow;

    [NonSerialized] private Image? glowImage;
    [NonSerialized] private bool choosing;

    /// <summary>The place of the card being turned as the chosen one, or -1.</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>True once every card has turned face up.</summary>
    public bool Revealed { get; private set; }

    protected override void OnCreate()
    {
        activationGO?.SetActive(false);
        glowImage = Glow?.Object.GetComponent<Image>();
        for (int i = 0; i < cards.Count; i++)
        {
            int place = i;
            cards[i].OnClick.AddListener(() => Choose(place));
        }
    }

    protected override void OnModelSet()
    {
        if (glowImage is not null) glowImage.Color = new Color(1f, 1f, 0f, 0f);
        var dealt = model!.luckyCards;
        for (int i = 0; i < cardsText.Count && i < dealt.Count; i++)
            cardsText[i].Value = dealt[i].gold.ToString(CultureInfo.InvariantCulture) + " G";
    }

    /// <summary>Shows the cards and starts their idle pulse.</summary>
    public void Show()
    {
        activationGO?.SetActive(true);
        this.StopAllRoutines();
        if (cards.Count > 0 && Object.ActiveInHierarchy) this.StartRoutine(Idle());
    }

    public void Hide()
    {
        this.StopAllRoutines();
        activationGO?.SetActive(false);
    }

    // The cards pulse one after the other, wide then tall.
    private IEnumerator Idle()
    {
        for (int place = 0; ; place = (place + 1) % cards.Count)
        {
            var t = cards[place].Transform;
            Scale(t, 0, ChosenScale, 0.15f);
            yield return new ScaledSecondsWait(0.075f);
            Scale(t, 1, ChosenScale, 0.075f);
            yield return new ScaledSecondsWait(0.075f);
            Scale(t, 0, 1f, 0.15f);
            yield return new ScaledSecondsWait(0.075f);
            Scale(t, 1, 1f, 0.075f);
            yield return new ScaledSecondsWait(0.1f);
        }
    }

    private static void Scale(Transform t, int axis, float to, float duration) =>
        (axis == 0
            ? Tweens.To(t, static t => t.LocalScale.X, static (t, v) => t.LocalScale = t.LocalScale with { X = v }, to, duration)
            : Tweens.To(t, static t => t.LocalScale.Y, static (t, v) => t.LocalScale = t.LocalScale with { Y = v }, to, duration))
        .SetEase(Ease.InOutSine);

    // ---------------------------------------------------------------- the choice

    private void Choose(int place)
    {
        // One choice: every card is disabled at once, so a second click in the same frame is not seen either.
        if (choosing) return;
        choosing = true;
        ChooseRoutine(place).Forget();
    }

    private async Task ChooseRoutine(int place)
    {
        this.StopAllRoutines();
        foreach (var card in cards)
        {
            card.Interactable = false;
            Tweens.Kill(card.Transform);
            card.Transform.LocalScale = Vector3.One;
        }
        Chosen = place;
        var token = DestroyToken;
        Turn(place, chosen: true).Forget();
        GlowOn(place).Forget();
        CardFlip?.Play();
        await Wait.Seconds(0.5f, token);
        CardFlip?.Play();
        for (int k = 1; k < cards.Count; k++) Turn((place + k) % cards.Count, chosen: false).Forget();
        await Wait.Seconds(1.7f, token);
        Revealed = true;
        model?.CardSelected(place);
    }

    // A half turn about the vertical axis; the faces swap when the card is edge-on.
    private async Task Turn(int place, bool chosen)
    {
        var card = cards[place];
        var t = card.Transform;
        var token = DestroyToken;
        var start = t.LocalRotation;
        _ = Tweens.Virtual(0f, 180f, 0.5f, a => t.LocalRotation = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathUtil.Deg2Rad))
            .SetEase(Ease.InOutSine).SetLink(card.Object);
        _ = t.TweenScale(ChosenScale, 0.25f).SetEase(Ease.InOutSine);
        await Wait.Seconds(0.25f, token);
        if (!chosen) _ = t.TweenScale(1f, 0.25f).SetEase(Ease.InOutSine);
        if (t.ChildCount < 2) return;
        var back = t.GetChild(0).Object;
        var front = t.GetChild(1).Object;
        front.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var colors = chosen ? WinColors : LooseColors;
        if (card.Object.GetComponent<Image>() is { } picture)
        {
            picture.ShadowOffset = TurnedShadowOffset;
            if (colors.Length > 0) picture.Color = colors[0];
            if (colors.Length > 1) picture.ShadowColor = colors[1];
        }
        back.SetActive(false);
        front.SetActive(true);
        if (colors.Length > 1 && place < cardsText.Count)
        {
            var label = cardsText[place];
            label.ShadowColor = colors[1];
            label.OutlineColor = colors[1];
        }
    }

    private async Task GlowOn(int place)
    {
        if (Glow is null || glowImage is null) return;
        var token = DestroyToken;
        Glow.Transform.Position = cards[place].Transform.Position;
        await Wait.Seconds(0.15f, token);
        SlotMachineWin?.Play();
        glowImage.Color = GlowColor.WithAlpha(glowImage.Alpha);
        for (int i = 0; i < 6; i++)
        {
            _ = glowImage.TweenAlpha(i % 2 == 0 ? 1f : 0f, 0.1f).SetEase(Ease.InOutSine);
            await Wait.Seconds(0.1f, token);
        }
    }
}
