/*
 * Builds the whole store-picture tool in code, in two halves: a 3D world with two cameras, a
 * backdrop and a menu creature, and a canvas with the controls. Build runs the sequence, while the
 * private helpers below it make the header, the row labels and the field boxes that the dropdowns
 * and number inputs share. The halves meet in two places: one drag asset links the screen zone to
 * the creature's turning, and a Visualizer component receives the creature, the picture camera and
 * the controls. The canvas root stays inactive until that component is fully wired, so its
 * activation has to remain the last working step.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.menu.commons;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.market;

/// <summary>
/// The store-picture tool's scene: the creature under the menu light before a soft checkerboard (what the picture
/// leaves transparent), the picture camera that sees the creature and not the board, the zone that turns the
/// creature, and a card with the skin and face lists, the two size fields and the button that takes the picture.
/// </summary>
public static class VisualizerScene
{
    public const string NAME = "Visualizer";
    /// <summary>
    /// Resource path of the stored values that Build loads into the Visualizer component.
    /// </summary>
    public const string VALUES = "market/Visualizer";

    /// <summary>The checkerboard's layer, which the picture camera leaves out.</summary>
    public const int BACKDROP_LAYER = 27;

    /// <summary>Where the picture camera stands, and its view of a square picture: the creature fills most of it.</summary>
    public const float PictureDistance = 7.5f;
    /// <summary>
    /// At 7.5 units, 26 degrees takes in 2 * 7.5 * tan(13°), about 3.46 units, against a body about
    /// 2 units across. Distance and angle set the framing together, so a change to one needs a
    /// matching change to the other.
    /// </summary>
    public const float PictureFieldOfView = 26f;

    /// <summary>
    /// These are text keys, not the words shown: they go to the localizing helpers, so a renamed
    /// key must also be renamed in the text data.
    /// </summary>
    public const string TITLE = "VISUALIZER TITLE";
    public const string SKIN = "VISUALIZER SKIN";
    public const string FACE = "VISUALIZER FACE";
    public const string WIDTH = "VISUALIZER WIDTH";
    public const string HEIGHT = "VISUALIZER HEIGHT";
    public const string SHOOT = "VISUALIZER SHOOT";
    public const string DRAG = "VISUALIZER DRAG";

    public static readonly Color Sky = new(0.36f, 0.22f, 0.52f);
    public static readonly Color CheckerLight = new(0.98f, 0.95f, 1f);
    public static readonly Color CheckerDark = new(0.88f, 0.82f, 0.97f);
    public static readonly Color Paper = new(1f, 0.97f, 0.93f);
    public static readonly Color PaperLip = new(0.8f, 0.68f, 0.86f);
    public static readonly Color Field = Color.White;
    public static readonly Color FieldEdge = new(0.78f, 0.7f, 0.9f);
    public static readonly Color ShootColor = new(0.98f, 0.45f, 0.6f);

    public static void Build(Scene scene)
    {
        var world = new SceneObject("Visualizer World");
        var cameraObject = new SceneObject("Main Camera", world);
        cameraObject.Tag = "MainCamera";
        // The creature stands at the world's origin. A level camera 0.85 below that shows it above
        // the middle of the view, clear of the panel at the bottom.
        cameraObject.Transform.LocalPosition = new Vector3(0f, -0.85f, 11.5f);
        // Half a turn about the vertical axis makes the camera look along -Z, towards the
        // creature, whose face looks along +Z.
        cameraObject.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 40f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Sky;
        PomletStage.ApplyMenuLight(cameraObject.Transform);

        var board = new SceneObject("Checkerboard", world) { Layer = BACKDROP_LAYER };
        board.Transform.LocalPosition = new Vector3(0f, -1.15f, -5f);
        board.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var checker = ProceduralTextures.Checker(256, CheckerLight, CheckerDark, 4);
        // The texture scale below runs past 1, so the texture must repeat for the board to be
        // covered.
        checker.Repeat = true;
        var boardMaterial = Material.Unlit(Color.White, checker, "visualizer checkerboard");
        // 14 / 9 is about 1.56 units per repeat across and 24 / 16 is 1.5 up, which keeps the
        // squares nearly square. Resizing the quad calls for a new scale.
        boardMaterial.SetTextureScale(new Vector2(9f, 16f));
        MeshRenderer.Attach(board, Mesh.Quad(14f, 24f), boardMaterial);

        var pictureObject = new SceneObject("Picture Camera", world);
        pictureObject.Transform.LocalPosition = new Vector3(0f, 0.05f, PictureDistance);
        pictureObject.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var picture = pictureObject.AddComponent<Camera>();
        picture.FieldOfView = PictureFieldOfView;
        picture.NearClipPlane = 1f;
        picture.FarClipPlane = PictureDistance + 10f;
        // All layers but the backdrop's. The board lies 12.5 units from this camera, inside its
        // far plane of 17.5, so only this mask keeps it out of the picture.
        picture.CullingMask = ~(1 << BACKDROP_LAYER);
        picture.ClearFlags = CameraClearFlags.SolidColor;
        // Drawn only when a picture is taken, never into the window.
        picture.Enabled = false;

        var drag = DataAsset.Create<DragControl>("visualizer drag");
        // Only the drag behaviour is asked for. The idle look-around would write the same root's
        // rotation each frame, and the lock effect would grey out skins the player does not own.
        var pomlet = PomletMenuTemplate.Create(new PomletMenuCharacter(), world.Transform, drag, PomletMenuTemplate.Behaviours.ManualRotate).Object;

        var canvas = Ui.Canvas("Visualizer UI", CanvasOrder.Visualizer);
        var root = canvas.Object;
        // Built inactive, so that the tool starts with its references in place.
        root.SetActive(false);

        var zone = new SceneObject("Drag Zone", root).AddComponent<RectTransform>();
        // Anchors with zero offsets stretch the zone over the full width and from 36% to 90% of
        // the height, whatever the screen size.
        zone.AnchorMin = new Vector2(0f, 0.36f);
        zone.AnchorMax = new Vector2(1f, 0.9f);
        zone.OffsetMin = zone.OffsetMax = Vector2.Zero;
        // An alpha of 0 leaves the creature and the board visible through the zone.
        zone.Object.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        // This must be the same asset the creature was given above, or drags here would not turn
        // it.
        zone.Object.AddComponent<DragZone>().control = drag;

        Header(root);
        // The colour repeats Sky's numbers at 85% opacity; changing Sky does not change it.
        var hint = UiKit.Localized(Ui.Box(root, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 745f), new Vector2(900f, 60f)), DRAG, 38f, new Color(0.36f, 0.22f, 0.52f, 0.85f));
        UiKit.Fit(hint, 22f);

        var panel = Ui.Box(root, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, 365f), new Vector2(1000f, 640f));
        RewardBanners.Card(panel, Paper, PaperLip, 16f);
        var p = panel.Object;
        FieldLabel(p, "Skin Label", SKIN, new Vector2(-330f, 230f), 260f);
        var skins = Drop(p, "Skins", new Vector2(120f, 230f), new Vector2(600f, 104f));
        FieldLabel(p, "Face Label", FACE, new Vector2(-330f, 100f), 260f);
        var faces = Drop(p, "Faces", new Vector2(120f, 100f), new Vector2(600f, 104f));
        FieldLabel(p, "Width Label", WIDTH, new Vector2(-365f, -30f), 190f);
        var widthInput = Input(p, "Width", new Vector2(-165f, -30f));
        FieldLabel(p, "Height Label", HEIGHT, new Vector2(85f, -30f), 190f);
        var heightInput = Input(p, "Height", new Vector2(285f, -30f));
        // Measured from the panel's centre, the fields end at -82, the button spans -100 to -240,
        // the status line -250 to -306, and the panel ends at -320. A taller row means moving
        // those below it.
        var shoot = UiKit.Button(p, "Screenshot", new Vector2(0f, -170f), new Vector2(760f, 140f), ShootColor, SHOOT);
        var status = Ui.Label(Ui.Box(p, "Status", new Vector2(0.5f, 0.5f), new Vector2(0f, -278f), new Vector2(920f, 56f)), "", 34f, new Color(0.36f, 0.22f, 0.52f));
        UiKit.Fit(status, 20f);

        var tool = root.AddComponent<Visualizer>();
        tool.skinsDrop = skins;
        tool.facesDrop = faces;
        tool.widthInput = widthInput;
        tool.heightInput = heightInput;
        tool.screenshotButton = shoot;
        tool.pomletGO = pomlet;
        tool.screenshotCamera = picture;
        tool.status = status;
        // Loaded while the root is still inactive, so the stored values are in place before the
        // tool is enabled.
        Resources.LoadInto(VALUES, tool);
        root.SetActive(true);
        _ = scene;
    }

    private static void Header(SceneObject root)
    {
        var pill = Ui.Box(root, "Header", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(760f, 130f));
        var image = Ui.Picture(pill, null, RewardBanners.RibbonColor);
        image.Sprite = RewardArt.Ribbon;
        // Sliced drawing keeps the ribbon's ends in shape when it is stretched to the pill's size.
        image.Type = ImageType.Sliced;
        var title = UiKit.Localized(Ui.Box(pill.Object, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(560f, 90f)), TITLE, 62f, Ui.Cream);
        title.Outline = true;
        title.OutlineColor = RewardBanners.TitleOutline;
        title.OutlineWidth = 4f;
        UiKit.Fit(title, 30f);
    }

    private static void FieldLabel(SceneObject parent, string name, string key, Vector2 at, float width)
    {
        var text = UiKit.Localized(Ui.Box(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(width, 80f)), key, 46f, Ui.Ink);
        UiKit.Fit(text, 24f);
    }

    // A rounded white field on a lilac edge.
    private static RectTransform FieldBox(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var box = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), at, size);
        var edge = box.Object.AddComponent<Image>();
        edge.Sprite = PomletArt.RoundedPanel;
        edge.Type = ImageType.Sliced;
        edge.Color = FieldEdge;
        // The face is 8 narrower and 10 lower than the box and sits 3 higher, so the edge shows 4
        // at each side, 2 above and 8 below, like a raised lip.
        var face = Ui.Picture(Ui.Box(box.Object, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), size - new Vector2(8f, 10f)), null, Field);
        face.Sprite = PomletArt.RoundedPanel;
        face.Type = ImageType.Sliced;
        return box;
    }

    private static Dropdown Drop(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var box = FieldBox(parent, name, at, size);
        // For a box 600 wide the caption is 480 wide and shifted 30 left, leaving 30 free on the
        // left and 90 on the right for the arrow.
        var caption = Ui.Label(Ui.Box(box.Object, "Caption", new Vector2(0.5f, 0.5f), new Vector2(-30f, 3f), new Vector2(size.X - 120f, size.Y - 20f)), "", 42f, Ui.Ink, TextAnchor.MiddleLeft);
        UiKit.Fit(caption, 24f);
        var arrow = Ui.Box(box.Object, "Arrow", new Vector2(1f, 0.5f), new Vector2(-52f, 3f), new Vector2(46f, 46f));
        arrow.RotationZ = -90f;
        Ui.Picture(arrow, null, ShootColor).Sprite = mainmenu.MenuArt.Play;
        var dropdown = box.Object.AddComponent<Dropdown>();
        // This finds the edge image that FieldBox puts on the box itself; the white face is on a
        // child object. Input relies on the same arrangement.
        dropdown.TargetGraphic = box.Object.GetComponent<Image>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 80f;
        dropdown.ItemFontSize = 40f;
        // Room for 880 / 80 = 11 items at the item height above.
        dropdown.MaxListHeight = 880f;
        dropdown.ListColor = new Color(1f, 0.97f, 0.93f);
        dropdown.ItemTextColor = Ui.Ink;
        // ShootColor's numbers at 30% opacity, as the list colour above repeats Paper's; both are
        // written out and do not follow those fields.
        dropdown.SelectedItemColor = new Color(0.98f, 0.45f, 0.6f, 0.3f);
        return dropdown;
    }

    private static InputField Input(SceneObject parent, string name, Vector2 at)
    {
        var box = FieldBox(parent, name, at, new Vector2(200f, 104f));
        var text = Ui.Label(Ui.Box(box.Object, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(170f, 84f)), "", 44f, Ui.Ink);
        var input = box.Object.AddComponent<InputField>();
        input.TargetGraphic = box.Object.GetComponent<Image>();
        input.TextComponent = text;
        input.ContentType = InputContentType.IntegerNumber;
        // Five characters make 99999 the largest size that can be typed.
        input.CharacterLimit = 5;
        input.CaretColor = Ui.Ink;
        return input;
    }
}
