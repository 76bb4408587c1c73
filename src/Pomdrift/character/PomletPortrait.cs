using System.Numerics;
using engine;
using engine.ui;
using pomdrift.skins;
using voskador.core;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.character;

/// <summary>
/// A live creature in a picture of the interface: its own camera draws it apart, under the menu light, into a
/// texture that the picture's raw image shows (drawn at twice its size, for smooth edges). The creature smiles and
/// blinks, or keeps the face it was given; the picture can move, scale and fade like any other. A portrait can also
/// show a creature its caller makes, dresses and turns (a menu creature in a popup).
/// </summary>
public sealed class PomletPortrait : Component
{
    /// <summary>The layer of the portraits' creatures; other cameras meet them only by chance, far away.</summary>
    public const int LAYER = 30;

    /// <summary>Id of the skin worn; an unknown id wears the catalogue's first skin.</summary>
    public string skin = "";
    public PomletFace face = PomletFace.Smile;
    /// <summary>Side of the picture in texture pixels (twice as many are drawn).</summary>
    public int size = 256;
    /// <summary>How far the camera stands from the creature; farther leaves room round it (a bigger or turning creature).</summary>
    public float distance = 6f;

    private static int placed;

    static PomletPortrait() => EngineHost.RegisterReset(() => placed = 0);

    private bool built;
    private SceneObject? stage;
    private RenderTexture? target;
    private PomletCharacter? character;
    [NonSerialized] private Func<Transform, SceneObject>? makeCreature;

    /// <summary>The portrait's own creature; none when the caller made the creature.</summary>
    public PomletCharacter? Character => character;

    /// <summary>The creature's object on the portrait's stage.</summary>
    public SceneObject? Pomlet { get; private set; }

    /// <summary>Puts a portrait on an interface box.</summary>
    public static PomletPortrait Add(RectTransform box, string skinId, PomletFace face = PomletFace.Smile, int size = 256)
    {
        var portrait = Place(box, size);
        portrait.skin = skinId;
        portrait.face = face;
        portrait.Build();
        return portrait;
    }

    /// <summary>
    /// Puts a portrait of a creature the caller makes on an interface box: <paramref name="makeCreature"/> builds it
    /// under the stage it is given (again, should the stage be lost with its scene); the caller dresses it and keeps
    /// its model, which the portrait leaves alone.
    /// </summary>
    public static PomletPortrait Add(RectTransform box, Func<Transform, SceneObject> makeCreature, int size = 256, float distance = 6f)
    {
        var portrait = Place(box, size);
        portrait.makeCreature = makeCreature;
        portrait.distance = distance;
        portrait.Build();
        return portrait;
    }

    private static PomletPortrait Place(RectTransform box, int size)
    {
        var image = box.Object.AddComponent<RawImage>();
        image.RaycastTarget = false;
        var portrait = box.Object.AddComponent<PomletPortrait>();
        portrait.size = size;
        return portrait;
    }

    // Made once its fields are set: at once by Add, else before its first frame.
    protected override void OnStart()
    {
        if (!built) Build();
    }

    protected override void OnEnable()
    {
        // A stage lost with the scene it stood in is made again.
        if (built && (stage is null || !stage.IsAlive)) Build();
        if (stage is not null && stage.IsAlive) stage.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (stage is not null && stage.IsAlive) stage.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (stage is not null && stage.IsAlive) SceneObject.Destroy(stage);
        stage = null;
        target?.Release();
        target = null;
        character?.Destroy();
        character = null;
    }

    // A clone draws its own picture.
    protected override void OnCloned(Component source)
    {
        built = false;
        stage = null;
        target = null;
        character = null;
        Pomlet = null;
    }

    // Skin effect objects made after the stage was set up (a change of skin) join the portrait's layer.
    protected override void OnLateUpdate()
    {
        if (Pomlet is { IsAlive: true } pomlet) SetLayer(pomlet, LAYER);
    }

    private void Build()
    {
        if (Object.IsTemplate || stage is not null && stage.IsAlive) return;
        built = true;
        int side = Math.Clamp(size, 16, 1024) * 2;
        target ??= new RenderTexture(side, side, "pomlet portrait");
        // Each portrait gets a corner of the world of its own.
        var origin = new Vector3(100000f + 50f * placed++, -100000f, 0f);
        stage = new SceneObject("Pomlet Portrait Stage");
        stage.Transform.Position = origin;
        var cameraObject = new SceneObject("Camera", stage);
        cameraObject.Layer = LAYER;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.05f, distance);
        cameraObject.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 24f;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = distance + 14f;
        camera.CullingMask = 1 << LAYER;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // A transparent dark surround: the soft edge of the body then reads as its outline.
        camera.BackgroundColor = new Color(0.2f, 0.1f, 0.25f, 0f);
        camera.TargetTexture = target;
        camera.LightingOverride = PomletStage.MenuLighting(cameraObject.Transform);

        if (makeCreature is not null) Pomlet = makeCreature(stage.Transform);
        else Pomlet = PomletTemplate.Create(character ??= new PomletCharacter(), stage.Transform);
        SetLayer(Pomlet, LAYER);
        Wear();
        if (GetComponent<RawImage>() is { } image) image.Texture = target.Texture;
    }

    /// <summary>Puts on the skin and the face of the fields (again after they changed).</summary>
    public void Wear()
    {
        if (character is null) return;
        var catalogue = Services.Get<SkinsService>();
        var worn = catalogue[skin];
        if (worn is null)
        {
            if (skin.Length > 0) Vosklogger.Warn(LOG, "A portrait asks for the unknown skin \"" + skin + "\"; it wears the first one");
            worn = catalogue.Skins.Count > 0 ? catalogue.Skins[0] : null;
            if (worn is null) Vosklogger.Warn(LOG, "A portrait with no skin to wear: the catalogue is empty");
        }
        if (!ReferenceEquals(worn, character.Skin)) character.ChangeSkin(worn, false);
        character.Face = face;
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        if (obj.Layer != layer) obj.Layer = layer;
        for (int i = 0; i < obj.Transform.ChildCount; i++) SetLayer(obj.Transform.GetChild(i).Object, layer);
    }
}
