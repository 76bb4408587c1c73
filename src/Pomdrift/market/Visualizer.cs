using System.Globalization;
using engine;
using engine.ui;
using pomdrift.menu.commons;
using pomdrift.skins;
using voskador.core;
using voskador.modules.localization;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.market;

/// <summary>
/// The store-picture tool: one creature before its camera, a skin and a face picked from two lists, the picture's
/// width and height typed in, and a button that draws the creature alone into a PNG with a transparent background,
/// beside the data folder. Its scene is "Visualizer"; no screen of the game opens it.
/// </summary>
public class Visualizer : Component
{
    public const string LOG = ScreenshotFile.LOG;
    public const string SAVED = "VISUALIZER SAVED";
    public const string FAILED = "VISUALIZER FAILED";

    public Dropdown? facesDrop;
    public Dropdown? skinsDrop;
    public InputField? widthInput;
    public InputField? heightInput;
    public Button? screenshotButton;
    public SceneObject? pomletGO;
    public int width = 1080;
    public int height = 1080;
    public Camera? screenshotCamera;
    [NonSerialized] public List<PomletSkin> skins = new();
    [NonSerialized] public PomletMenuCharacter? character;

    /// <summary>Where the last picture went, or why there is none.</summary>
    public Text? status;

    [NonSerialized] private float framedFieldOfView;

    /// <summary>The set-up has run (when the component started).</summary>
    public bool IsSetUp { get; private set; }

    protected override void OnStart() => SetUp();

    private void SetUp()
    {
        // The tool may run alone, without the game's start-up: it starts the services it needs itself.
        Services.Get<Localization>();
        skins = Services.Get<SkinsService>().Skins;
        if (skins.Count == 0) Vosklogger.Error(LOG, "The skin catalogue is empty: there is no creature to take pictures of");

        if (skinsDrop is not null)
        {
            skinsDrop.ClearOptions();
            var names = new List<string>(skins.Count);
            foreach (var skin in skins) names.Add(skin.Name);
            skinsDrop.AddOptions(names);
            skinsDrop.OnValueChanged.AddListener(ChangeSkin);
        }
        if (facesDrop is not null)
        {
            facesDrop.ClearOptions();
            facesDrop.AddOptions(Enum.GetNames<PomletFace>());
            facesDrop.OnValueChanged.AddListener(ChangeFace);
        }

        character = new PomletMenuCharacter();
        if (skins.Count > 0) character.ChangeSkin(skins[0], false);
        // A new creature makes no face yet; it starts with the list's first, so that the list tells the truth.
        if (!Enum.IsDefined(character.Face)) character.Face = PomletFace.Smile;
        if (pomletGO is not null)
        {
            pomletGO.SetModel(character, isRecursive: true);
            if (character.Skin is { } worn) pomletGO.SetModel(worn, isRecursive: true);
        }
        facesDrop?.SetValueWithoutNotify((int)character.Face - 1);

        screenshotButton?.OnClick.AddListener(TakeScreenshot);

        if (widthInput is not null)
        {
            widthInput.SetValueWithoutNotify(width.ToString(CultureInfo.InvariantCulture));
            widthInput.OnValueChanged.AddListener(text => width = ParseSize(text, width));
        }
        if (heightInput is not null)
        {
            heightInput.SetValueWithoutNotify(height.ToString(CultureInfo.InvariantCulture));
            heightInput.OnValueChanged.AddListener(text => height = ParseSize(text, height));
        }
        if (screenshotCamera is not null) framedFieldOfView = screenshotCamera.FieldOfView;
        IsSetUp = true;
    }

    /// <summary>A whole number typed into a size field; any other text leaves the size as it was.</summary>
    public static int ParseSize(string text, int current) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : current;

    /// <summary>Puts the skin of the list's entry on the creature, keeping the face chosen in the face list.</summary>
    public void ChangeSkin(int index)
    {
        if (character is null || index < 0 || index >= skins.Count) return;
        var skin = skins[index];
        character.ChangeSkin(skin, false);
        pomletGO?.SetModel(skin, isRecursive: true);
        if (facesDrop is not null) character.Face = (PomletFace)(facesDrop.Value + 1);
    }

    /// <summary>The face of the list's entry (the first face is the value 1).</summary>
    public void ChangeFace(int index)
    {
        if (character is null) return;
        character.Face = (PomletFace)(index + 1);
    }

    private void TakeScreenshot() => Screenshot().Forget();

    /// <summary>
    /// Draws the picture camera alone into a <see cref="width"/> × <see cref="height"/> picture whose background is
    /// the skin's colour with alpha 0, makes its half-transparent edges solid and writes it as PNG. The path written,
    /// or null (logged) when there is no picture (no window) or no folder takes it.
    /// </summary>
    public async Task<string?> Screenshot()
    {
        if (screenshotCamera is null || character?.Skin is not { } skin)
        {
            Vosklogger.Error(LOG, "No picture: the tool has no camera or no creature");
            ShowStatus(null);
            return null;
        }
        int w = CheckedSize(width, "width"), h = CheckedSize(height, "height");
        screenshotCamera.ClearFlags = CameraClearFlags.SolidColor;
        screenshotCamera.BackgroundColor = skin.Color.WithAlpha(0f);
        screenshotCamera.FieldOfView = FitFieldOfView(framedFieldOfView, (float)w / h);
        Texture? picture;
        try { picture = await engine.Screenshot.RenderCamera(screenshotCamera, w, h); }
        finally { if (screenshotCamera.IsAlive) screenshotCamera.FieldOfView = framedFieldOfView; }
        if (picture is null)
        {
            ShowStatus(null);
            return null;
        }
        ScreenshotFile.BoostAlpha(picture.Pixels);
        var path = ScreenshotFile.Write(Png.Encode(w, h, picture.Pixels), ScreenshotFile.Name(DeviceInfo.LocalNow), ScreenshotFile.PreferredFolder(), PersistentData.Path);
        if (path is not null) Vosklogger.Info(LOG, "Picture of " + skin.Name + " (" + w + " × " + h + ") written to " + path);
        ShowStatus(path);
        return path;
    }

    private static int CheckedSize(int pixels, string side)
    {
        int clamped = ScreenshotFile.ClampSize(pixels);
        if (clamped != pixels)
            Vosklogger.Warn(LOG, "The picture's " + side + " " + pixels + " is outside " + ScreenshotFile.MinSize + " to " + ScreenshotFile.MaxSize + " pixels; taking " + clamped);
        return clamped;
    }

    /// <summary>
    /// The vertical field of view that frames a picture of <paramref name="aspect"/> (width over height) as the
    /// camera frames a square: a tall picture widens it, so that the creature keeps its sides in.
    /// </summary>
    public static float FitFieldOfView(float squareFieldOfView, float aspect)
    {
        if (aspect >= 1f || aspect <= 0f) return squareFieldOfView;
        float half = MathF.Tan(squareFieldOfView * 0.5f * MathUtil.Deg2Rad) / aspect;
        return MathF.Min(170f, 2f * MathF.Atan(half) * MathUtil.Rad2Deg);
    }

    private void ShowStatus(string? path)
    {
        if (status is null) return;
        status.Value = path is null ? Localization.Translation[FAILED] : Localization.Translation.Get(SAVED, Path.GetFileName(path));
    }
}
