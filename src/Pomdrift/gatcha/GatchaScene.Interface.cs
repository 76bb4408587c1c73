/*
 * Lays out the capsule machine's screen interface in code: a see-through touch area, the back and
 * rainbow-day buttons, a tap hint and a sliding menu of six buttons that share one place.
 * BuildInterface makes the canvas and passes its object to BuildMenu, which fills the GatchaMenu
 * component and gives the panel the animator from MenuController. HoldButton and PlainButton both
 * build on Dress for lip and face, then on Fit and Outline for their texts. The components for the
 * tap, the hint, the menu and the prices sit on root, not on the canvas, and reach the interface
 * through the references set here.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.rainbowday;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.controls;
using voskador.modules.sound;
using voskador.modules.uicomponents;

namespace pomdrift.gatcha;

/// <summary>The capsule machine scene's interface: its canvas, the back and rainbow-day buttons and the menu of buttons to hold.</summary>
public static partial class GatchaScene
{
    private static void BuildInterface(SceneObject root)
    {
        var canvas = Ui.Canvas("Gatcha Interface", CanvasOrder.Gatcha, root, arranged: true);
        var ui = canvas.Object;

        // Everywhere the buttons are not, a touch works the machine.
        var zone = Ui.Stretch(ui, "Tap Zone");
        // Alpha 0 hides the image but still gives the zone a graphic to be touched. The zone is
        // made first, so the buttons added later lie above it.
        zone.Object.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        // TapZone on the canvas and GatchaFullscreenInteraction on root are linked by holding this
        // same instance; with two instances a touch would not get from one to the other.
        var tap = DataAsset.Create<TapControl>("GatchaTap");
        zone.Object.AddComponent<TapZone>().control = tap;
        root.AddComponent<GatchaFullscreenInteraction>().tap = tap;

        var back = Ui.Box(ui, "Back", new Vector2(0f, 1f), new Vector2(110f, -100f), new Vector2(150f, 150f));
        var backImage = back.Object.AddComponent<Image>();
        backImage.Sprite = PomletArt.RoundedPanel;
        backImage.Type = ImageType.Sliced;
        backImage.Color = new Color(0.16f, 0.08f, 0.3f, 0.72f);
        var backButton = back.Object.AddComponent<Button>();
        backButton.TargetGraphic = backImage;
        Ui.Picture(Ui.Box(back.Object, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f)), null, Color.White).Sprite = GatchaArt.Back;
        Feedbacks(back.Object, "sounds/feedback/BackButtonFeedbacks");
        back.Object.AddComponent<GatchaBackButton>().backButton = backButton;

        // Between the back button and the gold counter.
        var rainbowDay = RainbowDayScene.Button(ui, new Vector2(0f, 1f), new Vector2(436f, -100f), 470f);

        // The hint stands at 270 above the bottom edge and the menu comes to rest at MenuIn, 250,
        // in the same column, so the two overlap if both are shown.
        var hint = Ui.Box(ui, "Tap Hint", new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(900f, 150f));
        var hintText = UiKit.Localized(hint, TAP_TO_OPEN, 84f, Ui.Cream);
        Fit(hintText, 44f);
        hintText.Outline = true;
        hintText.OutlineColor = new Color(0.45f, 0.08f, 0.3f);
        hintText.OutlineWidth = 5f;
        hintText.Shadow = true;
        hintText.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        hintText.ShadowOffset = new Vector2(0f, -6f);
        root.AddComponent<GatchaTapHint>().hint = hint.Object;

        BuildMenu(root, ui, rainbowDay.Object);
    }

    private static void BuildMenu(SceneObject root, SceneObject ui, SceneObject rainbowDayButton)
    {
        // Starts at MenuOut, the height that the animator's Hidden state holds, so the panel is
        // out of view from the start.
        var panel = Ui.Box(ui, "Menu", new Vector2(0.5f, 0f), new Vector2(0f, MenuOut), new Vector2(900f, 300f));
        var size = new Vector2(800f, 230f);
        var orange = new Color(1f, 0.56f, 0.25f);
        // Collects the main texts of the two paid buttons, which pass a null mainKey. The free
        // buttons pass a key and no list, so the price is not written over their wording.
        var labels = new List<Text>();

        var menu = root.AddComponent<GatchaMenu>();
        var violet = new Color(0.55f, 0.36f, 0.85f);
        // The six buttons have the same size and the same centre, so they are alternatives for one
        // spot; GatchaMenu holds them by name to choose between them.
        menu.defaultButton = HoldButton(panel.Object, "Draw", size, CandyLook(orange), null, labels, tag: null);
        menu.rainbowButton = HoldButton(panel.Object, "Rainbow Draw", size, RainbowLook(violet), null, labels, tag: RAINBOW);
        menu.freeButton = HoldButton(panel.Object, "Free Draw", size, CandyLook(new Color(0.3f, 0.78f, 0.62f)), DRINK_FREE, null, tag: null);
        menu.freeRainbowButton = HoldButton(panel.Object, "Free Rainbow Draw", size, RainbowLook(violet), DRINK_FREE, null, tag: RAINBOW);
        menu.incentivedGoldButton = PlainButton(panel.Object, "Lucky Cards", size, new Color(0.36f, 0.6f, 1f), WATCH_AN_AD, interactable: true);
        menu.blockedButton = PlainButton(panel.Object, "Not Enough Gold", size, new Color(0.6f, 0.58f, 0.68f), null, interactable: false);
        menu.rainbowDayButton = rainbowDayButton;
        menu.menuAnimator = panel.Object.AddComponent<Animator>();
        menu.menuAnimator.Controller = MenuController();
        // The content path ends in the class name, so renaming GatchaMenu also changes where its
        // values are looked up.
        Resources.LoadInto(CONTENT + nameof(GatchaMenu), menu);
        root.AddComponent<GatchaPriceLabel>().labels = labels.ToArray();
    }

    private const float MenuIn = 250f;
    private const float MenuOut = -400f;

    /// <summary>The menu's animator: in with a bounce while "isIN" is set, down out of sight otherwise.</summary>
    private static AnimatorController MenuController()
    {
        var c = new AnimatorController("Gatcha Menu");
        c.AddBool("isIN");
        // The empty path aims the track at the object that carries the animator, here the panel
        // itself.
        var hidden = new AnimationClip("Hidden", 0.1f).AddTrack("", "anchoredPosition.y", K(0f, MenuOut));
        // The slide overshoots and settles: from -400 to 286 at 0.22, back to 240 at 0.32 and to
        // 250 at 0.4.
        var slideIn = new AnimationClip("In").AddTrack("", "anchoredPosition.y", K(0f, MenuOut), K(0.22f, MenuIn + 36f), K(0.32f, MenuIn - 10f), K(0.4f, MenuIn));
        var shown = new AnimationClip("Shown", 0.1f).AddTrack("", "anchoredPosition.y", K(0f, MenuIn));
        var slideOut = new AnimationClip("Out").AddTrack("", "anchoredPosition.y", K(0f, MenuIn), K(0.08f, MenuIn + 30f), K(0.3f, MenuOut));
        var sHidden = c.AddState("Hidden", 0.1f, loop: true).SetClip(hidden);
        var sIn = c.AddState("In").SetClip(slideIn);
        var sShown = c.AddState("Shown", 0.1f, loop: true).SetClip(shown);
        var sOut = c.AddState("Out").SetClip(slideOut);
        sHidden.AddTransition("In").If("isIN");
        // Clearing isIN during the slide in sends the menu out at once; the exit time below lets
        // an undisturbed slide finish first.
        sIn.AddTransition("Out").IfNot("isIN");
        sIn.AddTransition("Shown").WithExitTime(1f);
        sShown.AddTransition("Out").IfNot("isIN");
        sOut.AddTransition("In").If("isIN");
        sOut.AddTransition("Hidden").WithExitTime(1f);
        c.DefaultState = "Hidden";
        return c;
    }

    /// <summary>
    /// A big candy button to press and hold: its main line (the price, or a localised text), a smaller line under it,
    /// and an optional tag over its top edge.
    /// </summary>
    private static PushButton HoldButton(SceneObject parent, string name, Vector2 size, ButtonLook look, string? mainKey, List<Text>? priceLabels, string? tag)
    {
        var rt = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var button = rt.Object.AddComponent<PushButton>();
        var lip = look.Lip;
        var faceImage = Dress(rt, size, look);
        button.TargetGraphic = faceImage;
        // Held, the face sinks onto its lip and stays bright, rather than darkening for seconds.
        var colors = ColorBlock.Default;
        colors.Pressed = new Color(0.93f, 0.93f, 0.93f);
        button.Colors = colors;
        var faceRect = faceImage.RectTransform;
        // Dress leaves the face at (0, 8). Push and release set positions worked out from this
        // stored one, so repeated pushes do not add up to a drift.
        var up = faceRect.AnchoredPosition;
        button.OnPushed += () => faceRect.AnchoredPosition = up - new Vector2(0f, 8f);
        button.OnReleased += () => faceRect.AnchoredPosition = up;
        var main = Ui.Box(rt.Object, "Main", new Vector2(0.5f, 0.5f), new Vector2(mainKey is null ? 40f : 0f, 34f), new Vector2(size.X - 140f, 110f));
        Text mainText;
        if (mainKey is null)
        {
            // Empty until GatchaPriceLabel writes the price, for instance "150 G" for a cost of
            // 150.
            mainText = Ui.Label(main, "", 92f, Color.White);
            priceLabels?.Add(mainText);
            var coin = Ui.Box(rt.Object, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-190f, 40f), new Vector2(104f, 104f));
            Ui.Picture(coin, null, Color.White).Sprite = RewardArt.Coin;
        }
        else mainText = UiKit.Localized(main, mainKey, 80f, Color.White);
        Fit(mainText, 44f);
        Outline(mainText, lip);
        var subText = UiKit.Localized(Ui.Box(rt.Object, "Sub", new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(size.X - 100f, 60f)), LONG_PRESS, 44f, new Color(1f, 1f, 1f, 0.92f));
        Fit(subText, 26f);
        Outline(subText, lip);
        if (tag is not null) Tag(rt, size, tag);
        Feedbacks(rt.Object, UiKit.BUTTON_FEEDBACKS);
        return button;
    }

    /// <summary>A candy button whose first text is left for the code to write (the missing gold), with an optional localised line under it.</summary>
    private static Button PlainButton(SceneObject parent, string name, Vector2 size, Color color, string? subKey, bool interactable)
    {
        var rt = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var look = CandyLook(color);
        var lip = look.Lip;
        var face = Dress(rt, size, look);
        var main = Ui.Box(rt.Object, "Main", new Vector2(0.5f, 0.5f), new Vector2(0f, subKey is null ? 6f : 34f), new Vector2(size.X - 100f, 100f));
        var mainText = Ui.Label(main, "", 66f, Color.White);
        Fit(mainText, 34f);
        Outline(mainText, lip);
        if (subKey is not null)
        {
            var subText = UiKit.Localized(Ui.Box(rt.Object, "Sub", new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(size.X - 100f, 60f)), subKey, 44f, new Color(1f, 1f, 1f, 0.92f));
            Fit(subText, 26f);
            Outline(subText, lip);
        }
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Interactable = interactable;
        // A button that cannot be pressed gets no feedbacks, so it does not respond as if it
        // worked.
        if (interactable) Feedbacks(rt.Object, UiKit.BUTTON_FEEDBACKS);
        return button;
    }

    /// <summary>How a menu button looks: its face's picture and colour, and its darker lip.</summary>
    private readonly record struct ButtonLook(Sprite Face, Color FaceColor, Color Lip);

    private static ButtonLook CandyLook(Color color) => new(PomletArt.RoundedPanel, color, PomletArt.Shade(color, 0.6f));

    private static ButtonLook RainbowLook(Color lip) =>
        new(new Sprite(GatchaArt.RainbowPanel, name: "gatcha rainbow panel") { Border = new RectOffset(40f, 40f, 40f, 40f) }, Color.White, PomletArt.Shade(lip, 0.75f));

    /// <summary>The button's darker lip on its own object, and its face a little higher on top.</summary>
    private static Image Dress(RectTransform rt, Vector2 size, ButtonLook look)
    {
        var lipImage = rt.Object.AddComponent<Image>();
        lipImage.Sprite = PomletArt.RoundedPanel;
        lipImage.Type = ImageType.Sliced;
        lipImage.Color = look.Lip;
        // For a button 230 high the face is 214 high and raised by 8, so it spans -99 to 115 round
        // the centre: level with the lip at the top, with 16 of the lip showing below.
        var faceRect = Ui.Box(rt.Object, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(size.X, size.Y - 16f));
        var faceImage = faceRect.Object.AddComponent<Image>();
        faceImage.Sprite = look.Face;
        faceImage.Type = ImageType.Sliced;
        faceImage.Color = look.FaceColor;
        // Touches go to the lip image on the button's own object, which has the full size and
        // stays put while the face sinks.
        faceImage.RaycastTarget = false;
        var gloss = Ui.Picture(Ui.Box(faceRect.Object, "Gloss", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(size.X - 60f, 26f)), null, new Color(1f, 1f, 1f, 0.25f));
        gloss.Sprite = PomletArt.RoundedPanel;
        gloss.Type = ImageType.Sliced;
        return faceImage;
    }

    private static void Tag(RectTransform button, Vector2 size, string key)
    {
        // For a height of 230 the tag's centre is at 125, so its 76 units straddle the button's
        // top edge at 115.
        var tag = Ui.Box(button.Object, "Tag", new Vector2(0.5f, 0.5f), new Vector2(0f, size.Y * 0.5f + 10f), new Vector2(420f, 76f));
        var image = Ui.Picture(tag, null, Color.White);
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
        var text = UiKit.Localized(Ui.Box(tag.Object, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(390f, 60f)), key, 42f, new Color(0.55f, 0.3f, 0.85f));
        Fit(text, 24f);
    }

    /// <summary>
    /// Takes the present font size as the upper limit, so the size must be set before this call: a
    /// price made at 92 may shrink as far as 44 but does not grow.
    /// </summary>
    private static void Fit(Text text, float min)
    {
        // One line, shrunk to fit rather than wrapped.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.BestFit = true;
        text.MinSize = min;
        text.MaxSize = text.FontSize;
    }

    /// <summary>
    /// Callers pass the lip colour, itself already a shade of the face, so the outline comes out
    /// darker than both.
    /// </summary>
    private static void Outline(Text text, Color color)
    {
        text.Outline = true;
        text.OutlineColor = PomletArt.Shade(color, 0.8f);
        text.OutlineWidth = 3f;
    }

    private static void Feedbacks(SceneObject button, string template)
    {
        var feedbacks = button.AddComponent<ButtonFeedbacks>();
        feedbacks.template = Resources.Load<ButtonFeebacksTemplate>(template);
    }
}
