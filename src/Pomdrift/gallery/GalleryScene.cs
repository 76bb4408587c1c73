/*
 * Assembles the gallery in code: Build creates the objects, wires the references between them and
 * hands the main pieces to one GalleryController. Private builders each make one piece and return
 * the component or object the controller needs; content values are loaded into several components
 * as they are built. The root stays inactive until everything is connected, so the activation at
 * the end of Build has to remain its last step on the tree. One drag control and one tap control
 * are shared by the screen zone and the carousel, and the drag also goes to each pooled creature.
 * The four sliding panels share SlidePanel, which separates a panel's fixed place from the child
 * that moves.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.mainmenu;
using pomdrift.menu.commons;
using pomdrift.pomlet.character;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.gallery;

/// <summary>
/// The gallery's scene, over the menu scene seen from its gallery place: in the 3D world the carousel of creatures
/// on a candy pedestal under a warm stage light; over the whole screen the zone that drags and taps the carousel,
/// and the panels that slide in with a visit: the back button, the theme bar, the counters, the focused skin's
/// name and power, and the bottom panel with the play and buy buttons and the challenge label. The tuning of the
/// carousel, the theme bar, the buy button and the stage is designer data from content.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// Content paths for values and sounds. Most of the value paths are read with
    /// Resources.LoadInto, which fills an object that already exists, so the component must be
    /// created before its load.
    /// </summary>
    public const string ITEMS_VALUES = "gallery/GalleryItemsController";
    public const string ITEM_VALUES = "gallery/GalleryItemBehaviour";
    public const string POOL_VALUES = "gallery/GalleryCharacterPool";
    public const string INSPECT_VALUES = "gallery/GalleryCharacterToggleInspect";
    public const string THEMES_VALUES = "gallery/GalleryThemeScrolling";
    public const string BUY_VALUES = "gallery/GallerySecondaryBuyButton";
    public const string STAGE_VALUES = "gallery/GalleryStage";
    public const string FOCUS_SOUND = "gallery/sounds/Focus";
    public const string INSPECT_SOUND = "gallery/sounds/Inspect";
    public const string THEME_SOUND = "gallery/sounds/Theme";
    public const string BACK_FEEDBACKS = "sounds/feedback/BackButtonFeedbacks";

    /// <summary>
    /// PLAY and CHALLENGE are handed to the UiKit text builders; CHALLENGE goes through
    /// UiKit.Localized as a key, so changing the string here breaks its link with the translations.
    /// </summary>
    public const string PLAY = "GALLERY PLAY";
    public const string CHALLENGE = "GALLERY CHALLENGE";

    /// <summary>Over the menu scene's zone and the main menu, under the gold counter and the popups.</summary>

    public static readonly Color BackColor = new(0.58f, 0.42f, 0.88f);
    /// <summary>
    /// Shared by the counters' pills and, at alpha 0.72, by the plate behind the skin's name. The
    /// pill text's outline repeats the same red, green and blue by hand, so change both together.
    /// </summary>
    public static readonly Color PillColor = new(0.16f, 0.08f, 0.3f, 0.62f);
    /// <summary>
    /// Fills the challenge card, and a darker shade of it outlines the challenge's name, so the two
    /// follow one value.
    /// </summary>
    public static readonly Color ChallengeColor = new(0.3f, 0.62f, 1f);

    /// <summary>
    /// The carousel is built before the screen pieces, but both depend on the drag and tap
    /// controls, which is why those are created first and passed down.
    /// </summary>
    public static void Build(Scene scene)
    {
        // When content yields no stage asset, the defaults in GalleryStageSettings apply, for
        // example a row centred at (0, 3.8, 3).
        var stage = Resources.Load<GalleryStageSettings>(STAGE_VALUES) ?? new GalleryStageSettings();
        var root = new SceneObject("Gallery");
        // Built inactive, so that each component is created with its references in place.
        root.SetActive(false);
        var view = root.AddComponent<GalleryController>();

        ControlsBeforeUpdate.CreateInstance();
        ControlsUpdate.CreateInstance();
        // These instances are the only link between touch and the 3D row: the input panel's zones
        // and the items controller must hold the same two objects, or gestures on the screen never
        // reach the carousel.
        var drag = DataAsset.Create<DragControl>("Gallery Drag");
        var tap = DataAsset.Create<TapControl>("Gallery Tap");

        view.itemsController = Carousel(root, stage, drag, tap);

        var canvas = Ui.Canvas("Gallery UI", CanvasOrder.Gallery, root, arranged: true);
        var ui = canvas.Object;
        // The group sits on the canvas object itself, so it covers the input panel as well as the
        // column of panels.
        view.panelsGroup = ui.AddComponent<CanvasGroup>();
        // Created before the column so that it lies behind it, which lets the buttons in the
        // panels take their own presses first.
        view.inputPanel = InputPanel(ui, drag, tap);
        // The panels are anchored to this centred 1080 by 1920 column, not to the window, so their
        // offsets are measured from the column's edges. GalleryLayout is given the column on the
        // next line.
        var column = Ui.Box(ui, "Column", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));
        ui.AddComponent<GalleryLayout>().column = column;
        var panels = column.Object;
        view.themesUI = ThemeBar(panels);
        view.countersUI = Counters(panels);
        view.skinNameUI = NamePanel(panels);
        view.bottomUI = BottomPanel(panels);
        // Over the panels, which pass over it as they slide in.
        view.backButton = BackButtonPiece(panels);

        // Each source may be null without harm, since GallerySounds skips a missing one; it also
        // plays only while the gallery's state is Executing.
        var sounds = root.AddComponent<GallerySounds>();
        sounds.focusSound = Ui.SoundSource(root, "Focus Sound", FOCUS_SOUND);
        sounds.inspectSound = Ui.SoundSource(root, "Inspect Sound", INSPECT_SOUND);
        sounds.themeSound = Ui.SoundSource(root, "Theme Sound", THEME_SOUND);
        view.sounds = sounds;
        // Nothing above may rely on the components being active yet. A reference assigned after
        // this line could be missing when a component starts.
        root.SetActive(true);
        _ = scene;
    }

    // ---------------------------------------------------------------- carousel

    private static GalleryItemsController Carousel(SceneObject root, GalleryStageSettings stage, DragControl drag, TapControl tap)
    {
        // The pedestal, the glow and the row are all children of this object, so rowPosition moves
        // the whole stage at once and their own offsets stay relative to the row's centre.
        var place = new SceneObject("Carousel Stage", root);
        place.Transform.Position = stage.rowPosition;
        Pedestal(place, stage);
        Glow(place, stage);

        var row = new SceneObject("Carousel", place);
        var items = row.AddComponent<GalleryItemsController>();
        items.drag = drag;
        items.tap = tap;
        items.itemTemplate = ItemTemplate();

        // The pool hangs from the gallery root and not from the stage, so a creature parented to
        // it does not take on rowPosition.
        var poolObject = new SceneObject("Creature Pool", root);
        var pool = poolObject.AddComponent<GalleryCharacterPool>();
        pool.charactersParent = poolObject.Transform;
        // A loose instance, attached to no object, used just to read inspectScale from content
        // once. The load has to come before the value is read; each creature then gets the number
        // from the closure below without a load of its own.
        var inspect = new GalleryCharacterToggleInspect();
        Resources.LoadInto(INSPECT_VALUES, inspect);
        float inspectScale = inspect.inspectScale;
        // The pool is given a recipe instead of a ready object: calling it builds a creature under
        // the given parent, with the shared drag control and the inspect scale captured here.
        pool.characterTemplate = (character, parent) => Creature(character, parent, drag, inspectScale);
        Resources.LoadInto(POOL_VALUES, pool);
        items.charactersPool = pool;
        Resources.LoadInto(ITEMS_VALUES, items);
        return items;
    }

    /// <summary>
    /// Builds the nesting item, Display, Creature. Scaling or hiding Display affects the creature
    /// inside while the item's own transform, which marks its place, stays as it is.
    /// </summary>
    private static SceneObject ItemTemplate()
    {
        var template = SceneObject.CreateTemplate("Gallery Item");
        var behaviour = template.AddComponent<GalleryItemBehaviour>();
        var display = new SceneObject("Display", template);
        var parent = new SceneObject("Creature", display);
        behaviour.displayTransform = display.Transform;
        behaviour.characterParent = parent.Transform;
        // An item starts hidden twice over: Display is inactive and its scale is zero. Activating
        // it alone shows nothing until the scale grows as well.
        display.Transform.LocalScale = Vector3.Zero;
        display.SetActive(false);
        Resources.LoadInto(ITEM_VALUES, behaviour);
        return template;
    }

    // A pooled creature: the menu creature (drag to turn, look-around, lock look) with the gallery's views.
    private static PomletGalleryBehaviour Creature(PomletGalleryCharacter character, Transform? parent, DragControl drag, float inspectScale)
    {
        // The menu template brings the renderer and the turning and look-around components that
        // are looked up below; the gallery adds its own components to the same object.
        var menu = PomletMenuTemplate.Create(character, parent, drag);
        var obj = menu.Object;
        obj.Name = "Gallery Pomlet";
        var effects = obj.AddComponent<CharacterGalleryEffects>();
        effects.newAura = NewAura(obj);
        var toggle = obj.AddComponent<GalleryCharacterToggleInspect>();
        toggle.inspectScale = inspectScale;
        toggle.manipulator = obj.GetComponent<PomletManualRotate>();
        toggle.lookAnimation = obj.GetComponent<PomletLookAround>();
        // Creature and carousel listen to the same drag control, so turning starts switched off;
        // otherwise a drag along the row would also spin the creatures. The toggle keeps the
        // reference so that inspection can control it.
        if (toggle.manipulator is not null) toggle.manipulator.Enabled = false;
        var view = obj.AddComponent<PomletGalleryBehaviour>();
        view.pomletRenderer = menu.pomletRenderer;
        // Bound again, so that the gallery's views added above get the creature too.
        menu.SetModel(character);
        return view;
    }

    // Sparkles round a skin the player has not seen yet.
    private static SceneObject NewAura(SceneObject creature)
    {
        var aura = new SceneObject("New Aura", creature);
        var ps = aura.AddComponent<ParticleSystem>();
        ps.Texture = PomletTemplate.Sparkle;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.25f;
        ps.EmissionRate = 7f;
        // At 7 sparkles a second living at most 1.2 seconds, about 8 exist at once, so the cap of
        // 24 is not reached. Raising the rate or the lifetime past that product would make it
        // matter.
        ps.MaxParticles = 24;
        ps.StartLifetimeMin = 0.7f;
        ps.StartLifetimeMax = 1.2f;
        ps.StartSpeedMin = 0.1f;
        ps.StartSpeedMax = 0.35f;
        ps.StartSizeMin = 0.25f;
        ps.StartSizeMax = 0.5f;
        ps.SizeOverLifeStart = 0.3f;
        ps.SizeOverLifeEnd = 0f;
        // The positive Y makes the sparkles drift upwards instead of falling.
        ps.Gravity = new Vector3(0f, 0.6f, 0f);
        ps.StartColor = new ParticleColor(new Color(1f, 0.55f, 0.8f), new Color(1f, 0.95f, 0.6f));
        // Local space keeps the sparkles round the creature while the row slides; in world space
        // they would trail behind it.
        ps.SimulationSpace = ParticleSpace.Local;
        // Starts off; CharacterGalleryEffects holds the reference through newAura.
        aura.SetActive(false);
        return aura;
    }

    // A round candy pedestal under the focused creature; the row slides over it.
    private static void Pedestal(SceneObject place, GalleryStageSettings stage)
    {
        var pedestal = new SceneObject("Pedestal", place);
        // With the default values the pedestal's origin is at height 3.8 - 0.4 = 3.4.
        pedestal.Transform.LocalPosition = new Vector3(0f, -stage.pedestalDrop, 0f);
        var top = Material.Lit(stage.pedestalTop, null, "gallery pedestal top");
        // A small share of the part's own colour is emitted, so the pedestal keeps its tint where
        // little light falls on it.
        top.SetColor(Material.EmissionProperty, stage.pedestalTop * 0.12f);
        var side = Material.Lit(stage.pedestalSide, null, "gallery pedestal side");
        side.SetColor(Material.EmissionProperty, stage.pedestalSide * 0.15f);
        var band = Material.Lit(new Color(1f, 0.8f, 0.32f), null, "gallery pedestal band");
        band.SetColor(Material.EmissionProperty, new Color(0.2f, 0.14f, 0.04f));
        // Taking each cylinder as centred on its origin, the top spans 0 to -0.1 and the side
        // -0.09 to -0.23, so they overlap slightly and the band at -0.1 covers the seam. The side
        // and band radii are multiples of pedestalRadius, 0.424 and 0.42 at the default 0.4, so
        // the proportions hold when it is tuned.
        Part(pedestal, "Top", Mesh.Cylinder(stage.pedestalRadius, 0.1f, 40), top, new Vector3(0f, -0.05f, 0f));
        Part(pedestal, "Side", Mesh.Cylinder(stage.pedestalRadius * 1.06f, 0.14f, 40), side, new Vector3(0f, -0.16f, 0f));
        Part(pedestal, "Band", Mesh.Torus(stage.pedestalRadius * 1.05f, 0.025f, 40, 8), band, new Vector3(0f, -0.1f, 0f));
    }

    // The stage light: a warm glow behind the focused creature.
    private static void Glow(SceneObject place, GalleryStageSettings stage)
    {
        var glow = new SceneObject("Stage Light", place);
        // Negative Z is away from the viewer here: with the defaults the glow stands at Z 3 - 0.9
        // = 2.1, and a larger glowDepth pushes it further back.
        glow.Transform.LocalPosition = new Vector3(0f, 0.05f, -stage.glowDepth);
        glow.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var material = Material.Unlit(stage.glowColor, GalleryArt.Glow, "gallery stage light");
        // Needed for the alpha in glowColor and the soft picture to blend with the meadow behind;
        // without it the quad would show as a solid square.
        material.Transparent = true;
        material.DoubleSided = true;
        MeshRenderer.Attach(glow, Mesh.Quad(stage.glowSize, stage.glowSize), material);
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        MeshRenderer.Attach(obj, mesh, material);
    }

    // ---------------------------------------------------------------- screen pieces

    // The whole screen behind the panels: a drag moves the carousel (or turns an inspected creature), a tap inspects.
    private static SceneObject InputPanel(SceneObject ui, DragControl drag, TapControl tap)
    {
        var zone = Ui.Stretch(ui, "Input Panel");
        // An image with alpha 0 draws nothing visible but gives the zone a surface for pointer
        // events to land on.
        zone.Object.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        zone.Object.AddComponent<DragZone>().control = drag;
        zone.Object.AddComponent<TapZone>().control = tap;
        return zone.Object;
    }

    private static GalleryBackButton BackButtonPiece(SceneObject ui)
    {
        var slot = Ui.Box(ui, "Back Slot", new Vector2(0f, 1f), new Vector2(110f, -100f), new Vector2(160f, 160f));
        var (button, face, _) = UiKit.CandyButton(slot.Object, "Back", Vector2.Zero, new Vector2(160f, 160f), BackColor, 14f);
        Ui.Picture(Ui.Box(face.Object, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f)), null, Color.White).Sprite = MenuArt.Back;
        var back = slot.Object.AddComponent<GalleryBackButton>();
        back.backButton = button;
        back.shownObject = slot.Object;
        // The slot starts hidden and is also the object GalleryBackButton shows, so the button and
        // its arrow appear and vanish together.
        slot.Object.SetActive(false);
        return back;
    }

    private static GalleryThemesUI ThemeBar(SceneObject ui)
    {
        // The positive 420 brings this bar in from above; the panels at the bottom pass negative
        // distances.
        var panel = SlidePanel(ui, "Themes", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(1080f, 250f), 420f, out var slide, out var animator);
        var viewport = Ui.Stretch(slide.Object, "Viewport");
        var scrollRect = viewport.Object.AddComponent<ScrollRect>();
        viewport.Object.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        // In a window wider than the column the strip's tabs stop at its ends, not at the window's edge.
        viewport.Object.AddComponent<RectMask>();
        // Left empty here. GalleryThemesUI fills and sizes it when the model is set: with a 1080
        // viewport, 300 wide tabs and 24 gaps, the padding is (1080 - 300) / 2 = 390 at each end,
        // so five themes need 780 + 1500 + 96 = 2376 and the first tab's centre falls at 540, the
        // middle.
        var content = new SceneObject("Tabs", viewport.Object).AddComponent<RectTransform>();
        scrollRect.Content = content;
        scrollRect.Viewport = viewport;
        scrollRect.Horizontal = true;
        scrollRect.Vertical = false;
        // Shares the viewport object with the ScrollRect, so the drag events that start and stop
        // its snap arrive on the same object. The viewport's width also turns scroll speed into a
        // share of the bar and sets the tabs' end padding.
        var scrolling = viewport.Object.AddComponent<GalleryThemeScrolling>();
        scrolling.scrollRect = scrollRect;
        scrolling.themesPanelParent = viewport;
        Resources.LoadInto(THEMES_VALUES, scrolling);

        var themes = panel.Object.AddComponent<GalleryThemesUI>();
        themes.scrolling = scrolling;
        themes.themesParent = content;
        // The width comes from the component that lays the tabs out, so a tab's size and the step
        // between tabs cannot drift apart.
        themes.themeUITemplate = TabTemplate(themes.tabWidth);
        themes.showAnimator = animator;
        return themes;
    }

    /// <summary>
    /// Builds the model for the tabs, with its texts empty. GalleryThemesUI instantiates it once
    /// per theme and activates each copy, whose GalleryThemeUI then fills in name, count, picture
    /// and marks.
    /// </summary>
    private static GalleryThemeUI TabTemplate(float width)
    {
        var template = SceneObject.CreateTemplate("Theme Tab");
        var rt = template.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, 220f);
        // The white does not last: when a theme is set, the face takes its colour and the lip the
        // same colour at half strength.
        var (button, face, lip) = UiKit.CandyButton(template, "Tab", Vector2.Zero, new Vector2(width, 220f), Color.White, 14f);
        var tab = template.AddComponent<GalleryThemeUI>();
        tab.themeButton = button;
        tab.face = face;
        tab.lip = lip;
        var picture = Ui.Box(face.Object, "Picture", new Vector2(0f, 0.5f), new Vector2(78f, 18f), new Vector2(112f, 112f));
        tab.themeImage = Ui.Picture(picture, null, Color.White);
        var count = Ui.Label(Ui.Box(face.Object, "Count", new Vector2(1f, 0.5f), new Vector2(-80f, 18f), new Vector2(150f, 90f)), "", 58f, Color.White);
        // Only the outline and its width are chosen here; its colour is the theme's darker shade,
        // set together with the theme.
        count.Outline = true;
        count.OutlineWidth = 4f;
        tab.themeCountText = count;
        var name = Ui.Label(Ui.Box(face.Object, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(width - 30f, 60f)), "", 44f, Color.White);
        name.Outline = true;
        name.OutlineWidth = 3f;
        UiKit.Fit(name, 24f);
        tab.themeNameText = name;
        // The two marks are children of the tab, not of the button's face, and are created after
        // the button, so they lie over its corners. They take opposite corners because a theme can
        // be complete and still hold new skins; UpdateThemeDisplay switches each on its own.
        var isNew = Ui.Box(template, "New Mark", new Vector2(1f, 1f), new Vector2(-12f, -8f), new Vector2(76f, 76f));
        tab.newImage = Ui.Picture(isNew, SkinNameLabel.NewMark, Color.White);
        isNew.RotationZ = -12f;
        var complete = Ui.Box(template, "Complete Mark", new Vector2(0f, 1f), new Vector2(14f, -10f), new Vector2(70f, 70f));
        tab.completeImage = Ui.Picture(complete, GalleryArt.Check, Color.White);
        tab.completeImage.Shadow = true;
        tab.completeImage.ShadowOffset = new Vector2(0f, -4f);
        return tab;
    }

    private static GalleryUICounters Counters(SceneObject ui)
    {
        var panel = SlidePanel(ui, "Counters", new Vector2(0.5f, 1f), new Vector2(0f, -545f), new Vector2(760f, 110f), 420f, out var slide, out var animator);
        var counters = panel.Object.AddComponent<GalleryUICounters>();
        // Taken about their centres, the pills span -365 to 15 and 70 to 360, which leaves a gap
        // of 55 and fits the 760 wide panel. A wider pill needs a new position as well.
        counters.pomletsCounter = Pill(slide.Object, "Pomlets Counter", new Vector2(-175f, 0f), 380f, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Happy, 128));
        counters.shinyCounter = Pill(slide.Object, "Shiny Counter", new Vector2(215f, 0f), 290f, SkinNameLabel.RainbowMark);
        counters.showAnimator = animator;
        return counters;
    }

    /// <summary>
    /// Returns only the value's text, empty until the counters write to it. The text box is
    /// narrower than the pill and shifted right to leave room for the icon.
    /// </summary>
    private static Text Pill(SceneObject parent, string name, Vector2 position, float width, Texture icon)
    {
        var pill = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(width, 100f));
        var back = Ui.Picture(pill, null, PillColor);
        back.Sprite = PomletArt.RoundedPanel;
        // Slicing stretches the middle of the rounded picture and keeps its corners, so one sprite
        // serves pills of different widths.
        back.Type = ImageType.Sliced;
        Ui.Picture(Ui.Box(pill.Object, "Icon", new Vector2(0f, 0.5f), new Vector2(52f, 2f), new Vector2(104f, 104f)), icon, Color.White);
        var text = Ui.Label(Ui.Box(pill.Object, "Value", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(width - 110f, 90f)), "", 62f, Ui.Cream);
        text.Outline = true;
        text.OutlineColor = new Color(0.16f, 0.08f, 0.3f);
        text.OutlineWidth = 3f;
        return text;
    }

    private static GalleryNameUI NamePanel(SceneObject ui)
    {
        var panel = SlidePanel(ui, "Name Panel", new Vector2(0.5f, 0f), new Vector2(0f, 545f), new Vector2(980f, 220f), -300f, out var slide, out var animator);
        var names = panel.Object.AddComponent<GalleryNameUI>();
        // A soft plate keeps a locked skin's pale name readable over the bright meadow.
        var plate = Ui.Picture(Ui.Box(slide.Object, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 200f)), null, PillColor.WithAlpha(0.72f));
        // The plate is created before the label so that the name is drawn on top of it.
        plate.Sprite = PomletArt.RoundedPanel;
        plate.Type = ImageType.Sliced;
        var label = SkinNameLabel.Build(slide.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, 800f, 84f);
        label.Object.Name = "Name";
        label.forceShowDescription = true;
        names.nameUI = label;
        names.showAnimator = animator;
        names.plate = plate.RectTransform;
        return names;
    }

    private static GalleryBottomUI BottomPanel(SceneObject ui)
    {
        // The long distance of 600 clears the column: the panel's centre goes from 300 above its
        // bottom edge to 300 below, which carries the challenge card out too although it hangs
        // under the panel.
        var panel = SlidePanel(ui, "Bottom Panel", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(1080f, 260f), -600f, out var slide, out var animator);
        var bottom = panel.Object.AddComponent<GalleryBottomUI>();
        bottom.showAnimator = animator;

        // The play and buy buttons are centred on the same point, so they overlap whenever both
        // are active; moving one of them alone breaks the shared place.
        var playSlot = Ui.Box(slide.Object, "Play Slot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660f, 220f));
        var play = UiKit.Button(playSlot.Object, "Play", Vector2.Zero, new Vector2(640f, 200f), MainMenuScene.PlayColor, PLAY);
        Ui.Picture(Ui.Box(play.Object, "Arrow", new Vector2(0f, 0.5f), new Vector2(110f, 8f), new Vector2(96f, 96f)), null, Color.White).Sprite = MenuArt.Play;
        var playButton = playSlot.Object.AddComponent<GalleryPlayButton>();
        playButton.button = play;
        bottom.playButton = playButton;

        var buyHolder = Ui.Stretch(slide.Object, "Buy");
        var buy = buyHolder.Object.AddComponent<GallerySecondaryBuyButton>();
        var (buyButton, face, lip) = UiKit.CandyButton(buyHolder.Object, "Buy Button", Vector2.Zero, new Vector2(560f, 200f), RewardArt.Gold, 16f);
        var coin = Ui.Box(face.Object, "Coin", new Vector2(0f, 0.5f), new Vector2(100f, 2f), new Vector2(130f, 130f));
        Ui.Picture(coin, null, Color.White).Sprite = RewardArt.Coin;
        var price = Ui.Label(Ui.Box(face.Object, "Price", new Vector2(0.5f, 0.5f), new Vector2(55f, 2f), new Vector2(380f, 130f)), "", 96f, Color.White);
        price.Outline = true;
        price.OutlineWidth = 5f;
        price.Shadow = true;
        price.ShadowOffset = new Vector2(0f, -6f);
        buy.buyButton = buyButton;
        buy.buyButtonRT = buyButton.RectTransform;
        buy.textUI = price;
        // The same text as textUI, since its shadow is a property of the text and not a second
        // object.
        buy.TextShadow = price;
        // Face and lip are passed separately so that both parts of the button can be recoloured.
        buy.buttonImage = face;
        buy.buttonImageSecondary = lip;
        Resources.LoadInto(BUY_VALUES, buy);
        bottom.secondaryBuyButton = buy;

        // Under the buy button: a skin the challenge pays may have a gold price too.
        var challengeSlot = Ui.Box(slide.Object, "Challenge", new Vector2(0.5f, 0.5f), new Vector2(0f, -168f), new Vector2(700f, 104f));
        var card = Ui.Picture(Ui.Stretch(challengeSlot.Object, "Card"), null, ChallengeColor);
        card.Sprite = PomletArt.RoundedPanel;
        card.Type = ImageType.Sliced;
        Ui.Picture(Ui.Box(challengeSlot.Object, "Trophy", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(92f, 92f)), GalleryArt.Star, Color.White);
        var caption = UiKit.Localized(Ui.Box(challengeSlot.Object, "Caption", new Vector2(0.5f, 1f), new Vector2(40f, -30f), new Vector2(560f, 44f)), CHALLENGE, 34f, new Color(1f, 1f, 1f, 0.9f));
        UiKit.Fit(caption, 20f);
        var challengeName = Ui.Label(Ui.Box(challengeSlot.Object, "Challenge Name", new Vector2(0.5f, 0.5f), new Vector2(40f, -18f), new Vector2(580f, 64f)), "", 48f, Color.White);
        challengeName.Outline = true;
        // Derived from the card's colour, so the outline follows a change of ChallengeColor.
        challengeName.OutlineColor = PomletArt.Shade(ChallengeColor, 0.45f);
        challengeName.OutlineWidth = 3f;
        UiKit.Fit(challengeName, 24f);
        var challenge = challengeSlot.Object.AddComponent<GalleryChallengeButton>();
        challenge.buttonText = challengeName;
        // The challenge button belongs to the same sliding panel as play and buy, so it enters and
        // leaves with them.
        bottom.challengeButton = challenge;
        return bottom;
    }

    /// <summary>A panel that slides in from <paramref name="outY"/> (relative) with its "isIN", and fades.</summary>
    private static RectTransform SlidePanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float outY, out RectTransform slide, out Animator animator)
    {
        var panel = Ui.Box(parent, name, anchor, position, size);
        // Transparent from the start, so the panel cannot flash in its shown place before the
        // animator has applied the hidden clip.
        panel.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        // The clips move this child and never the panel, so the panel's anchored position stays
        // free for layout. Contents meant to slide must be added under it, not under the panel.
        slide = Ui.Stretch(panel.Object, "Slide");
        animator = panel.Object.AddComponent<Animator>();
        var c = new AnimatorController(name);
        // The name must equal GalleryController.IS_IN, through which the panels switch it; a
        // mismatch leaves the panel hidden.
        c.AddBool("isIN");
        // In the tracks an empty path means the animator's own object, where the CanvasGroup is,
        // and "Slide" names the child made above. Renaming that child would stop the movement.
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Slide", "anchoredPosition.y", K(0f, outY));
        // The panel overshoots and settles: for an outY of 420 it goes from 420 to -25.2, back to
        // 8.4 and then to 0 at 0.44 seconds. It is already opaque at 0.12 seconds. A negative outY
        // mirrors the motion.
        var enter = new AnimationClip("In")
            .AddTrack("", "alpha", K(0f, 0f), K(0.12f, 1f))
            .AddTrack("Slide", "anchoredPosition.y", K(0f, outY), K(0.26f, -outY * 0.06f), K(0.36f, outY * 0.02f), K(0.44f, 0f));
        var idle = new AnimationClip("Shown", 1f)
            .AddTrack("", "alpha", K(0f, 1f))
            .AddTrack("Slide", "anchoredPosition.y", K(0f, 0f));
        // Leaving covers only 60 percent of the way, 252 of 420, because the fade ends at the same
        // moment; the jump to the full distance in the hidden clip is therefore not seen.
        var exit = new AnimationClip("Out", 0.2f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.2f, 0f))
            .AddTrack("Slide", "anchoredPosition.y", K(0f, 0f), K(0.2f, outY * 0.6f));
        // Builds the states that isIN switches between; the clips are passed in the order hidden,
        // enter, shown, exit, so swapping two would play the wrong motion.
        RewardBanners.InAndOut(c, "isIN", hidden, enter, idle, exit);
        animator.Controller = c;
        return panel;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
