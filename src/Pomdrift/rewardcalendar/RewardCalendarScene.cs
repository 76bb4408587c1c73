using System.Numerics;
using engine;
using engine.ui;
using pomdrift.economy;
using pomdrift.mainmenu;
using pomdrift.rewards.gold;
using voskador.core;
using voskmere.pomdrift.calendar;

namespace pomdrift.rewards.calendar;

/// <summary>
/// The reward calendar's scene: over a dimmed menu, a cream panel under the "Daily reward" ribbon with one card per
/// day of the economy's cycle, in rows of three, and the last day, the grand prize, as a wide golden card in its
/// rays; a claimed day gets a check mark over it. The claim button sits at the panel's foot. The colours and
/// materials of the looks are designer data from content.
/// </summary>
public static class RewardCalendarScene
{
    public const string NAME = "RewardCalendar";
    public const string VALUES = "rewardcalendar/RewardCalendarPopupBehaviour";

    public const string TITLE = "DAILY REWARD TITLE";
    public const string SUBTITLE = "DAILY REWARD SUBTITLE";
    public const string CLAIM = "CLAIM";

    public static readonly Color PanelColor = new(1f, 0.96f, 0.9f);
    public static readonly Color PanelShade = new(0.78f, 0.62f, 0.72f);
    public static readonly Color Ink = new(0.32f, 0.16f, 0.38f);
    public static readonly Color GrandColor = new(1f, 0.8f, 0.3f);
    public static readonly Color GrandShade = new(0.8f, 0.48f, 0.1f);

    private const float CardWidth = 262f, CardHeight = 300f, ColumnStep = 292f, RowStep = 330f, GrandHeight = 280f;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Reward Calendar", CanvasOrder.RewardCalendar);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        var view = root.AddComponent<RewardCalendarPopupBehaviour>();
        var activation = Ui.Stretch(root, "Popup").Object;
        view.activation = activation;
        RewardBanners.Backdrop(activation, 0.75f);

        int count = Math.Max(1, Settings.Get<EconomySettings>().rewards.Count);
        int rows = (count - 1 + 2) / 3;
        float gridHeight = rows * RowStep + GrandHeight + 40f;
        float panelHeight = gridHeight + 430f;
        var panel = Ui.Box(activation, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(960f, panelHeight));
        view.panel = panel;
        RewardBanners.Card(panel, PanelColor, PanelShade);
        RewardBanners.PanelRibbon(panel, TITLE, 880f);
        var subtitle = UiKit.Localized(Ui.Box(panel.Object, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(840f, 90f)), SUBTITLE, 44f, Ink);
        subtitle.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Fit(subtitle, 24f);

        float top = panelHeight / 2f - 300f;
        for (int i = 0; i < count - 1; i++)
        {
            int row = i / 3, column = i % 3;
            int inRow = Math.Min(3, count - 1 - row * 3);
            float x = (column - (inRow - 1) / 2f) * ColumnStep;
            float y = top - CardHeight / 2f - row * RowStep;
            view.sections.Add(Day(panel.Object, "Day " + (i + 1), new Vector2(x, y), new Vector2(CardWidth, CardHeight), grand: false));
        }
        float grandY = top - rows * RowStep - GrandHeight / 2f;
        view.sections.Add(Day(panel.Object, "Day " + count, new Vector2(0f, grandY), new Vector2(3 * CardWidth + 2 * (ColumnStep - CardWidth), GrandHeight), grand: true));

        var button = UiKit.Button(panel.Object, "Claim", new Vector2(0f, -panelHeight / 2f + 30f), new Vector2(480f, 160f), RewardBanners.OkColor, CLAIM);
        // The label is the view's to write (claim, or OK when there is nothing to claim), under the face where it looks for it.
        var label = button.Object.Transform.Find("Label")!.Object;
        SceneObject.DestroyImmediate(label.GetComponent<voskador.modules.localization.LocalizeText>()!);
        view.shadowButton = button;
        view.claimButton = button.Object.Transform.Find("Face")!.Object.GetComponent<Image>();
        label.Transform.SetParent(view.claimButton!.Transform, worldPositionStays: false);
        label.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        var text = label.GetComponent<Text>()!;
        text.Shadow = true;
        text.ShadowOffset = new Vector2(0f, -4f);

        Resources.LoadInto(VALUES, view);
        root.SetActive(true);
        _ = scene;
    }

    // One day's card: its number, the prize's three pictures (one shows), the prize's line and the cover.
    private static RewardCalendarSection Day(SceneObject parent, string name, Vector2 position, Vector2 size, bool grand)
    {
        var box = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var section = box.Object.AddComponent<RewardCalendarSection>();
        section.shadow = Ui.Picture(Ui.Box(box.Object, "Lip", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), size), null, grand ? GrandShade : PanelShade);
        section.shadow.Sprite = PomletArt.RoundedPanel;
        section.shadow.Type = ImageType.Sliced;
        section.image = Ui.Picture(Ui.Stretch(box.Object, "Face"), null, grand ? GrandColor : Color.White);
        section.image.Sprite = PomletArt.RoundedPanel;
        section.image.Type = ImageType.Sliced;

        float prizeY = grand ? 10f : 8f, prizeSize = grand ? 170f : 140f;
        Vector2 prizeAt = grand ? new Vector2(-170f, prizeY) : new Vector2(0f, prizeY);
        if (grand)
        {
            // The grand prize turns in its own light.
            // Small enough to turn inside its own card, clear of the days above.
            var rays = Ui.Box(box.Object, "Rays", new Vector2(0.5f, 0.5f), prizeAt, new Vector2(250f, 250f));
            Ui.Picture(rays, null, new Color(1f, 1f, 0.9f, 0.9f)).Sprite = RewardArt.Rays;
            rays.Object.AddComponent<popupflow.RotateImage>().degreesPerSecond = 14f;
        }
        // The grand day's card is gold: its texts are written in the dark ink, plainly, like the other days'.
        section.dayText = Ui.Label(Ui.Box(box.Object, "Day", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(size.X - 30f, 60f)), "", 42f, Ink);
        section.dayText.BestFit = true;
        section.dayText.MinSize = 24f;
        section.dayText.MaxSize = 42f;
        section.goldPicture = Picture(box.Object, "Gold", RewardArt.Coin, prizeAt, prizeSize);
        section.pomletPicture = Ui.Box(box.Object, "Pomlet", new Vector2(0.5f, 0.5f), prizeAt, new Vector2(prizeSize, prizeSize)).Object;
        Ui.Picture(section.pomletPicture.GetComponent<RectTransform>()!, PomletArt.Blob(PomletArt.Sky, PomletArt.Face.Happy, 160), Color.White);
        Mystery(section.pomletPicture, prizeSize);
        section.shinyPicture = Ui.Box(box.Object, "Shiny", new Vector2(0.5f, 0.5f), prizeAt, new Vector2(prizeSize, prizeSize)).Object;
        var shiny = Ui.Picture(section.shinyPicture.GetComponent<RectTransform>()!, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Grin, 160), Color.White);
        new UiMaterial { effect = UiEffect.HueCycle, effectAmount = 1f, speed = 0.4f }.ApplyTo(shiny);
        foreach (var (x, y, s) in new[] { (-0.42f, 0.38f, 0.36f), (0.44f, 0.2f, 0.28f), (0.3f, -0.42f, 0.22f) })
            Ui.Picture(Ui.Box(section.shinyPicture, "Twinkle", new Vector2(0.5f, 0.5f), new Vector2(x, y) * prizeSize, new Vector2(s * prizeSize)), null, Color.White).Sprite = RewardArt.Twinkle;
        Mystery(section.shinyPicture, prizeSize);

        // Beside the grand prize's picture, with a clear gap between them.
        Vector2 lineAt = grand ? new Vector2(150f, prizeY - 8f) : new Vector2(0f, -size.Y / 2f + 48f);
        Vector2 lineSize = grand ? new Vector2(380f, 110f) : new Vector2(size.X - 24f, 64f);
        section.prizeText = Ui.Label(Ui.Box(box.Object, "Prize", new Vector2(0.5f, 0.5f), lineAt, lineSize), "", grand ? 60f : 44f, Ink);
        section.prizeText.BestFit = true;
        section.prizeText.MinSize = 22f;
        section.prizeText.MaxSize = section.prizeText.FontSize;

        var cover = Ui.Stretch(box.Object, "Cache");
        var dim = Ui.Picture(cover, null, new Color(0.24f, 0.12f, 0.3f, 0.55f));
        dim.Sprite = PomletArt.RoundedPanel;
        dim.Type = ImageType.Sliced;
        var disc = Ui.Picture(Ui.Box(cover.Object, "Done", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(130f, 130f)), null, RewardArt.Leaf);
        disc.Sprite = PomletArt.RoundedPanel;
        disc.Type = ImageType.Sliced;
        Ui.Picture(Ui.Box(disc.Object, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f)), null, Color.White).Sprite = MenuArt.Check;
        section.Cache = cover.Object;
        cover.Object.SetActive(false);
        return section;
    }

    private static SceneObject Picture(SceneObject parent, string name, Sprite sprite, Vector2 at, float size)
    {
        var box = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        Ui.Picture(box, null, Color.White).Sprite = sprite;
        return box.Object;
    }

    // A random pomlet: a question mark on its belly.
    private static void Mystery(SceneObject picture, float size)
    {
        var mark = Ui.Label(Ui.Box(picture, "Question", new Vector2(0.5f, 0.5f), new Vector2(size * 0.36f, size * 0.34f), new Vector2(size * 0.4f, size * 0.4f)), "?", size * 0.36f, Color.White);
        mark.Outline = true;
        mark.OutlineColor = Ink;
        mark.OutlineWidth = 3f;
    }
}
