/*
 * Builds the menu's object tree in code and hands its parts to MainMenuController, which runs the
 * menu from then on. Build adds the view to an inactive root, fills its fields as each piece is
 * made, loads the designer values and activates the root last. Each button hangs on a pivot inside
 * a slot: the slide component is given the pivot, while the layout code is given the slot. The
 * logo and the panel have separate animator controllers that answer to the same bool, which the
 * view sets in Show and clears in Hide.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.mainmenu;

/// <summary>
/// The main menu's scene, over the menu scene's creature: the logo at the top, the settings button in the corner,
/// and at the bottom the big Play button over a row of round buttons (the gallery, the capsule machine and, while
/// one is available, the lucky spin), each sliding in from the side. The capsule button's colours and the slides'
/// timing are designer data from content.
/// </summary>
public static class MainMenuScene
{
    public const string NAME = "MainMenu";
    /// <summary>
    /// The three content paths given to Resources.LoadInto: one for the view, one for the capsule
    /// button's look, and one shared by all the slides.
    /// </summary>
    public const string VALUES = "mainmenu/MainMenuController";
    public const string GATCHA_VALUES = "mainmenu/GatchaButton";
    public const string SLIDE_VALUES = "mainmenu/SlideInAnimation";

    /// <summary>The game's name, the same in every language.</summary>
    public const string GAME_NAME = "Pomdrift";
    public const string PLAY = "MENU PLAY";
    public const string GALLERY = "MENU GALLERY";
    public const string CAPSULE = "MENU CAPSULE";
    public const string SPIN = "MENU SPIN";

    public static readonly Color PlayColor = new(0.3f, 0.78f, 0.45f);
    public static readonly Color GalleryColor = new(0.38f, 0.6f, 1f);
    /// <summary>The capsule button's lip is this berry's shade; its face takes the day's colours.</summary>
    public static readonly Color CapsuleColor = new(0.93f, 0.33f, 0.55f);
    public static readonly Color SpinColor = new(1f, 0.66f, 0.2f);
    public static readonly Color SettingsColor = new(0.58f, 0.42f, 0.88f);
    public static readonly Color TitleOutline = new(0.42f, 0.12f, 0.38f);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Main Menu", CanvasOrder.MainMenu, arranged: true);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        var view = root.AddComponent<MainMenuController>();

        view.logoAnimator = Logo(root);

        var panel = Ui.Stretch(root, "Menu Panel").Object;
        // Starts at the alpha of the panel's "Hidden" clip, so the buttons do not show before the
        // view's first Show.
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        var panelAnimator = panel.AddComponent<Animator>();
        panelAnimator.Controller = PanelController();
        view.menuAnimator = panelAnimator;

        var settingsSlot = Slot(panel, "Settings", new Vector2(0f, 1f), new Vector2(120f, -120f), new Vector2(160f, 160f));
        view.settingsButton = RoundButton(settingsSlot.pivot, "Settings Button", new Vector2(160f, 160f), SettingsColor, MenuArt.Gear, 104f, null, out _);

        var playSlot = Slot(panel, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 590f), new Vector2(660f, 240f));
        view.playButton = UiKit.PlayButton(playSlot.pivot.Object, "Play Button", playSlot.pivot.SizeDelta, PlayColor, PLAY,
            MenuArt.Play, "Play Icon", -205f, 120f, new Vector2(50f, 8f), new Vector2(420f, 120f), 96f, outlineWidth: 5f);

        // With all three 250-wide slots the row needs 3 × 250 + 2 × 44 = 838 of its 1000 units;
        // without the lucky spin it needs 544, still centred.
        var row = Ui.Box(panel, "Buttons Row", new Vector2(0.5f, 0f), new Vector2(0f, 245f), new Vector2(1000f, 270f));
        var layout = row.Object.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 44f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The group only places the slots: they keep the size Slot gave them, and spare width is
        // not shared out between them.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;

        var gallerySlot = Slot(row.Object, "Gallery", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 250f));
        // No icon is passed, because the creature's picture is added to the returned face just
        // below, raised by 30 to leave room for the caption.
        view.galleryButton = RoundButton(gallerySlot.pivot, "Gallery Button", new Vector2(250f, 250f), GalleryColor, null, 0f, GALLERY, out var galleryFace);
        var pomlet = Ui.Box(galleryFace.Object, "Pomlets", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(150f, 150f));
        Ui.Picture(pomlet, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Happy, 160), Color.White);
        // Placed on the pivot so that it slides with the button; the view's Show decides at each
        // wait whether it is visible.
        view.galleryNewIcon = Mark(gallerySlot.pivot.Object, "New Mark").Object;

        var gatchaSlot = Slot(row.Object, "Gatcha", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 250f));
        // The icon passed here is required: GatchaLook looks it up as the button's second image.
        view.gatchaButton = RoundButton(gatchaSlot.pivot, "Gatcha Button", new Vector2(250f, 250f), CapsuleColor, RewardArt.Capsule, 170f, CAPSULE, out var gatchaFace);
        view.gatchaButtonController = GatchaLook(gatchaSlot.pivot, gatchaFace);

        var spinSlot = Slot(row.Object, "Lucky Spin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 250f));
        view.luckySpinButton = RoundButton(spinSlot.pivot, "Lucky Spin Button", new Vector2(250f, 250f), SpinColor, MenuArt.Wheel, 150f, SPIN, out _);
        // The whole slot is hidden, not just the button, so its place in the row goes too and the
        // view's slide-in loop skips it without waiting an interval.
        view.luckySpinParent = spinSlot.slot.Object;

        var arrange = panel.AddComponent<MenuLayout>();
        arrange.play = playSlot.slot;
        arrange.row = row;
        arrange.panel = panel.GetComponent<RectTransform>();
        // The tall arrangement is read back from the boxes as built (Play at (0, 590), the row at
        // 245, the logo at (0, -300)), so changing an offset above changes it here too. Keep these
        // reads after the boxes are made.
        arrange.tallPlayPosition = playSlot.slot.AnchoredPosition;
        arrange.tallRowY = row.AnchoredPosition.Y;
        arrange.logo = view.logoAnimator.GetComponent<RectTransform>();
        arrange.tallLogoPosition = arrange.logo!.AnchoredPosition;

        // List order is slide order. With the view's default timings, Play starts at 0.4 s, then
        // one button every 0.1 s up to the settings at 0.8 s, or 0.7 s when the lucky spin is
        // hidden.
        view.slideInButtons = new List<SlideInAnimation> { playSlot.slide, gallerySlot.slide, gatchaSlot.slide, spinSlot.slide, settingsSlot.slide };
        Resources.LoadInto(VALUES, view);
        // Must stay last: the view's OnCreate attaches its listeners with null checks, so a button
        // assigned after it had run would ignore presses without any error.
        root.SetActive(true);
        _ = scene;
    }

    // ---------------------------------------------------------------- logo

    private static Animator Logo(SceneObject root)
    {
        var logo = Ui.Box(root, "Logo", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 360f));
        logo.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        // LogoController's tracks find this box by the name "Pivot". They move it and not the logo
        // box, whose position is handed to the menu's layout.
        var pivot = Ui.Box(logo.Object, "Pivot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 360f));
        var glow = Ui.Picture(Ui.Box(pivot.Object, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(980f, 420f)), null, new Color(1f, 0.95f, 0.85f, 0.55f));
        glow.Sprite = RewardArt.Rays;
        var title = Ui.Label(Ui.Box(pivot.Object, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(960f, 240f)), GAME_NAME, 190f, Ui.Cream);
        title.Outline = true;
        title.OutlineColor = TitleOutline;
        title.OutlineWidth = 9f;
        title.Shadow = true;
        title.ShadowColor = new Color(0.25f, 0.05f, 0.25f, 0.45f);
        title.ShadowOffset = new Vector2(0f, -14f);
        title.BestFit = true;
        title.MinSize = 90f;
        title.MaxSize = 190f;
        // Each entry is x and y from the logo's centre, then the side of the square.
        foreach (var (x, y, s) in new[] { (-420f, 110f, 110f), (430f, -70f, 90f), (330f, 140f, 60f) })
        {
            var twinkle = Ui.Box(pivot.Object, "Twinkle", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(s, s));
            Ui.Picture(twinkle, null, Color.White).Sprite = RewardArt.Twinkle;
        }
        var animator = logo.Object.AddComponent<Animator>();
        animator.Controller = LogoController();
        return animator;
    }

    /// <summary>Hidden until "isIN"; the logo drops in with a bounce, then floats, and lifts away when cleared.</summary>
    private static AnimatorController LogoController()
    {
        var c = new AnimatorController("Menu Logo");
        // Must be the same string that MainMenuController hashes into MENU_IN, or Show and Hide
        // would not reach this controller.
        c.AddBool("isIN");
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Pivot", "anchoredPosition.y", K(0f, 320f));
        // The drop overshoots to 30 below its rest at 0.3 s, rebounds to 14 above and settles at
        // 0.52 s; the scale settles just after, at 0.55 s.
        var enter = new AnimationClip("In")
            .AddTrack("", "alpha", K(0f, 0f), K(0.15f, 1f))
            .AddTrack("Pivot", "anchoredPosition.y", K(0f, 320f), K(0.3f, -30f), K(0.42f, 14f), K(0.52f, 0f))
            .AddTrack("Pivot", "localScale", K(0f, 0.8f), K(0.3f, 1.08f), K(0.45f, 0.97f), K(0.55f, 1f));
        // The first and last keys are equal and match the end of "In", so neither entering this
        // clip nor repeating it makes the logo jump.
        var idle = new AnimationClip("Shown", 3f)
            .AddTrack("", "alpha", K(0f, 1f))
            .AddTrack("Pivot", "anchoredPosition.y", K(0f, 0f), K(1.5f, 14f), K(3f, 0f))
            .AddTrack("Pivot", "localScale", K(0f, 1f), K(1.5f, 1.025f), K(3f, 1f));
        var exit = new AnimationClip("Out", 0.25f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.25f, 0f))
            .AddTrack("Pivot", "anchoredPosition.y", K(0f, 0f), K(0.25f, 140f));
        RewardBanners.InAndOut(c, "isIN", hidden, enter, idle, exit);
        return c;
    }

    /// <summary>The panel fades in with the menu, and out once the buttons have slid away.</summary>
    private static AnimatorController PanelController()
    {
        var c = new AnimatorController("Menu Panel");
        c.AddBool("isIN");
        var hidden = new AnimationClip("Hidden", 0.1f).AddTrack("", "alpha", K(0f, 0f));
        var enter = new AnimationClip("In").AddTrack("", "alpha", K(0f, 0f), K(0.15f, 1f));
        var idle = new AnimationClip("Shown", 1f).AddTrack("", "alpha", K(0f, 1f));
        // Full alpha is held for 0.2 s so that the buttons can be seen sliding out, then drops to
        // 0 by 0.4 s.
        var exit = new AnimationClip("Out").AddTrack("", "alpha", K(0f, 1f), K(0.2f, 1f), K(0.4f, 0f));
        RewardBanners.InAndOut(c, "isIN", hidden, enter, idle, exit);
        return c;
    }

    // ---------------------------------------------------------------- buttons

    // A place in the layout and the pivot inside it that slides in from the side.
    private static (RectTransform slot, RectTransform pivot, SlideInAnimation slide) Slot(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var slot = Ui.Box(parent, name, anchor, offset, size);
        var element = slot.Object.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        // As large as its slot, which lets Build size the Play button from the pivot's SizeDelta.
        var pivot = Ui.Box(slot.Object, "Pivot", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Sits on the slot, which does not slide, so the view's ActiveInHierarchy check sees when
        // the slot is hidden.
        var slide = slot.Object.AddComponent<SlideInAnimation>();
        slide.pivot = pivot;
        Resources.LoadInto(SLIDE_VALUES, slide);
        return (slot, pivot, slide);
    }

    // A square candy button with a picture and, below it on the face, a caption.
    private static Button RoundButton(RectTransform pivot, string name, Vector2 size, Color color, Sprite? icon, float iconSize, string? caption, out Image face)
    {
        (var button, face) = UiKit.IconButton(pivot.Object, name, Vector2.Zero, size, color, icon, iconSize, caption, 16f);
        return button;
    }

    /// <summary>
    /// A "new" badge set in from the parent's top right corner. It is built visible; the view or
    /// GatchaButton switches it afterwards.
    /// </summary>
    private static RectTransform Mark(SceneObject parent, string name)
    {
        var mark = Ui.Box(parent, name, new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(84f, 84f));
        Ui.Picture(mark, null, Color.White).Sprite = MenuArt.NewMark;
        return mark;
    }

    // The capsule button's two images, its rainbow-day star and countdown, and its mark of an affordable draw.
    private static GatchaButton GatchaLook(RectTransform pivot, Image face)
    {
        var look = pivot.Object.AddComponent<GatchaButton>();
        look.gatchaButtonImage = face;
        // Found by the child name "Icon" under the button's face; if UiKit.IconButton stopped
        // making that child, Build would throw here.
        look.gatchaButtonImageSecondary = face.Object.Transform.Find("Icon")!.Object.GetComponent<Image>();
        // Only prepared here: GatchaButton.Setup applies it to both images on a rainbow day and
        // puts a plain material back on other days.
        look.GatchaButtonMaterialRainbow = new UiMaterial { effect = UiEffect.HueCycle, effectAmount = 1f, speed = 0.35f };
        var star = Ui.Box(pivot.Object, "Star", new Vector2(0f, 1f), new Vector2(22f, -22f), new Vector2(110f, 110f));
        look.star = Ui.Picture(star, null, Color.White);
        look.star.Sprite = RewardArt.Star;
        look.newIcon = Mark(pivot.Object, "New Mark").Object.GetComponent<Image>();
        var countdown = Ui.Box(pivot.Object, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(200f, 64f));
        var pill = countdown.Object.AddComponent<Image>();
        pill.Sprite = PomletArt.RoundedPanel;
        pill.Type = ImageType.Sliced;
        pill.Color = new Color(0.13f, 0.08f, 0.27f, 0.82f);
        // The pill overlaps the button's lower edge and is its sibling, not its child, so as a
        // raycast target it would catch presses meant for the button.
        pill.RaycastTarget = false;
        // Empty until GatchaButton's countdown writes the remaining time, once a second.
        look.timeText = Ui.Label(Ui.Stretch(countdown.Object, "Time"), "", 40f, Ui.Cream);
        look.countDownParent = countdown.Object;
        // The four face and icon colours are plain white until this load, so it has to come before
        // the view calls Setup on the look.
        Resources.LoadInto(GATCHA_VALUES, look);
        return look;
    }

    /// <summary>
    /// Time is in seconds from the clip's start; the value is in the unit of the track's property.
    /// </summary>
    private static Keyframe K(float time, float value) => new(time, value);
}
