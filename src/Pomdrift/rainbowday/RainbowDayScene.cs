using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rainbowday.popup;
using pomdrift.rewards.gold;
using voskador.modules.uicomponents;

namespace pomdrift.rainbowday;

/// <summary>
/// The rainbow-day popup's scene (a dialog with the rainbow, the message and its confirm button over a dimmed
/// screen, its texts named in content) and the builder of the rainbow-day button that screens place.
/// </summary>
public static class RainbowDayScene
{
    public const string NAME = "RainbowDayPopup";
    public const string VALUES = "rainbowday/RainbowDayPopupBehaviour";

    public static readonly Color Paper = new(1f, 0.97f, 0.93f);
    public static readonly Color Pill = new(0.16f, 0.08f, 0.3f, 0.78f);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Rainbow Day Popup", CanvasOrder.RainbowDay);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place; the view hides its own object.
        root.SetActive(false);
        var popup = Ui.Stretch(root, "Popup").Object;

        var blocking = Ui.Stretch(popup, "Blocking");
        var group = blocking.Object.AddComponent<CanvasGroup>();
        var dim = Ui.Picture(Ui.Stretch(blocking.Object, "Background"), null, new Color(0f, 0f, 0f, 0f));
        dim.RaycastTarget = true;

        var dialog = Ui.Box(blocking.Object, "Dialog", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(880f, 900f));
        var paper = Ui.Picture(Ui.Box(dialog.Object, "Paper", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(880f, 780f)), null, Paper);
        paper.Sprite = PomletArt.RoundedPanel;
        paper.Type = ImageType.Sliced;
        paper.RaycastTarget = true;
        var rays = RewardBanners.Rays(dialog.Object, 300f, 720f);
        rays.Object.GetComponent<Image>()!.Color = new Color(1f, 0.92f, 0.75f, 0.9f);
        RewardBanners.Prize(dialog.Object, "Rainbow", RainbowDayArt.Badge, 300f, 430f);

        var message = Ui.Box(dialog.Object, "Message", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(760f, 300f));
        var messageText = Ui.Label(message, "", 54f, Ui.Ink);
        messageText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        messageText.BestFit = true;
        messageText.MinSize = 30f;
        messageText.MaxSize = 54f;
        messageText.LineSpacing = 1.15f;

        var ok = Ui.Button(dialog.Object, "Confirm", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(520f, 150f), new Color(0.98f, 0.5f, 0.62f));
        var okLabel = ok.Object.GetComponentInChildren<Text>(includeInactive: true)!;
        okLabel.BestFit = true;
        okLabel.MinSize = 30f;
        okLabel.MaxSize = 60f;
        okLabel.FontSize = 60f;
        // White on the light pink reads only with a darker ring.
        okLabel.Outline = true;
        okLabel.OutlineColor = PomletArt.Shade(new Color(0.98f, 0.5f, 0.62f), 0.55f);
        okLabel.OutlineWidth = 3f;
        var feedbacks = ok.Object.AddComponent<ButtonFeedbacks>();
        feedbacks.template = Resources.Load<ButtonFeebacksTemplate>(UiKit.BUTTON_FEEDBACKS);

        var view = popup.AddComponent<RainbowDayPopupBehaviour>();
        view.rainbowMessage = messageText;
        view.rainbowConfirm = okLabel;
        view.dialogChild = dialog.Object;
        view.dialogOk = ok;
        view.background = dim;
        view.blockingGroup = group;
        Resources.LoadInto(VALUES, view);
        root.SetActive(true);
        _ = scene;
    }

    /// <summary>
    /// A rainbow-day button: a dark pill with the rainbow and the countdown, <paramref name="width"/> wide, placed by its
    /// centre relative to an anchor of the parent. A tap shows the popup.
    /// </summary>
    public static RainbowDayButton Button(SceneObject parent, Vector2 anchor, Vector2 offset, float width = 600f)
    {
        var rt = Ui.Box(parent, "Rainbow Day Button", anchor, offset, new Vector2(width, 104f));
        // Inactive while it is put together, so that the button is created with its references in place.
        rt.Object.SetActive(false);
        var pill = rt.Object.AddComponent<Image>();
        pill.Sprite = PomletArt.RoundedPanel;
        pill.Type = ImageType.Sliced;
        pill.Color = Pill;
        var button = rt.Object.AddComponent<engine.ui.Button>();
        button.TargetGraphic = pill;
        var badge = Ui.Box(rt.Object, "Badge", new Vector2(0f, 0.5f), new Vector2(64f, 6f), new Vector2(120f, 120f));
        Ui.Picture(badge, null, Color.White).Sprite = RainbowDayArt.Badge;
        var label = Ui.Box(rt.Object, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(56f, 0f), new Vector2(width - 150f, 80f));
        var text = Ui.Label(label, "", 40f, Ui.Cream);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.BestFit = true;
        text.MinSize = 24f;
        text.MaxSize = 40f;
        text.Outline = true;
        text.OutlineColor = new Color(0.3f, 0.12f, 0.4f);
        text.OutlineWidth = 2f;
        var feedbacks = rt.Object.AddComponent<ButtonFeedbacks>();
        feedbacks.template = Resources.Load<ButtonFeebacksTemplate>(UiKit.BUTTON_FEEDBACKS);
        var component = rt.Object.AddComponent<RainbowDayButton>();
        component.text = text;
        component.button = button;
        rt.Object.SetActive(true);
        return component;
    }
}
