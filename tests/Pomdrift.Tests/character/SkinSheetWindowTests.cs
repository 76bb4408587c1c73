/*
 * Draws the skin catalogue into one window, saves a screenshot and checks the face states and a
 * few pixels. The single test starts a host and the services, then BuildStage sets up a camera
 * whose texture fills the window, and Label and Box lay captions over it in the same pixel
 * coordinates. A local function adds each creature to a list that later steps use to set and
 * compare faces. Content, localization and profile have to be ready before skins and texts are
 * read, and the faces are compared before the long run of frames.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.profile;
using pomdrift.shaders;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;
using voskador.modules.internet;
using voskador.modules.localization;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.tests.character;

/// <summary>
/// Every skin of the catalogue in a real window, theme by theme under the menu light: as the player owns it, as a
/// shiny and locked (grey, asleep), then the faces and the death looks of one skin. Set POMDRIFT_KEEP_SHOTS to a
/// folder to keep the picture (docs/skins.png is one).
/// </summary>
public class SkinSheetWindowTests
{
    private const int W = 1260, H = 1010;
    private const int Columns = 6;
    private const float Header = 46f, Band = 196f, BandTitle = 24f;

    [Fact]
    public void A_sheet_of_every_skin_shows_each_look_and_every_face()
    {
        // Without a display the test ends here and counts as passed, so a green run on such a
        // machine says nothing about the picture.
        if (TestHost.NoDisplay()) return;
        using var t = new TestHost(firstScene: "Sheet", width: W, height: H, window: true, title: "Pomlet skins");
        // Set before the services start, so that they find the offline network from the beginning.
        InternetService.Network = new GameDriver.OfflineNetwork();
        PomdriftContent.Register();
        t.Run(Services.InitAsync<Localization>());
        t.Run(Services.InitAsync<ProfileService>());
        var profile = ProfileService.Profile!;
        var catalogue = Services.Get<SkinsService>();

        var stopwatch = System.Diagnostics.Stopwatch.StartNew();
        pomdrift.shaders.Shaders.WarmUpShaders();
        var warmUp = stopwatch.Elapsed.TotalMilliseconds;

        var target = BuildStage();
        var canvas = Canvas.Create("Sheet Labels");
        // With a constant pixel size a label at a window pixel meets the creature at the same
        // world coordinates, since BuildStage makes one world unit one pixel.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var stage = Box(canvas.Object, "Picture", 0, 0, W, H).Object.AddComponent<RawImage>();
        stage.Texture = target.Texture;
        stage.RaycastTarget = false;
        Label(canvas.Object, "Pomlet skins", 20, H - Header + 6, 400, 36, 30, TextAnchor.MiddleLeft, new Color(0.25f, 0.15f, 0.4f));
        Label(canvas.Object, "owned  ·  shiny  ·  locked", W - 420, H - Header + 6, 400, 36, 22, TextAnchor.MiddleRight, new Color(0.4f, 0.3f, 0.55f));

        var creatures = new List<(PomletCharacter, SceneObject)>();
        // Calls for one skin share its profile record, and each overwrites it before ChangeSkin
        // runs. The last call decides what stays: after a catalogue cell the skin is left neither
        // owned nor shiny.
        PomletCharacter Pomlet(PomletSkin skin, Vector2 at, float radius, bool shiny, bool owned)
        {
            var record = profile[skin]!;
            record.IsOwned = owned || shiny;
            record.IsShiny = shiny;
            var c = new PomletCharacter();
            var obj = PomletTemplate.Create(c);
            obj.Transform.Position = new Vector3(at, 0f);
            obj.Transform.Rotation = FacingCamera;
            obj.Transform.LocalScale = new Vector3(radius);
            c.ChangeSkin(skin, false);
            c.Face = owned || shiny ? PomletFace.Smile : PomletFace.Sleep;
            if (!owned && !shiny) c.Material!.SetFloat(PomletShaders.GREY, 1f);
            creatures.Add((c, obj));
            return c;
        }

        float y0 = H - Header;
        for (int th = 0; th < catalogue.Themes.Count; th++)
        {
            var theme = catalogue.Themes[th];
            // Bands stack downwards from y0 = 1010 - 46 = 964, so theme 0 has its top at 964 and
            // theme 1 at 768.
            float top = y0 - th * Band;
            Label(canvas.Object, Localization.Translation[theme.ThemeName], 16, top - BandTitle, 600, BandTitle, 19, TextAnchor.MiddleLeft, Shade(theme.Color, 0.55f));
            // Skins past the sixth get no cell, which keeps the row inside the window. The search
            // for the most colourful skin below has to keep the same bound, or it could sample a
            // cell that was never drawn.
            for (int i = 0; i < theme.skins.Count && i < Columns; i++)
            {
                var skin = theme.skins[i];
                float x = i * (W / (float)Columns);
                float cellBottom = top - Band;
                // Cells are 1260 / 6 = 210 wide. The saturation check at the end repeats the
                // offsets 78, 106 and 168, 64, so moving a creature here means moving its sample
                // point too.
                Pomlet(skin, new Vector2(x + 78, cellBottom + 106), 52f, shiny: false, owned: true);
                Pomlet(skin, new Vector2(x + 168, cellBottom + 132), 30f, shiny: true, owned: true);
                Pomlet(skin, new Vector2(x + 168, cellBottom + 64), 30f, shiny: false, owned: false);
                Label(canvas.Object, Localization.Translation[SkinTexts.NameKey(skin)], x + 8, cellBottom + 22, 150, 22, 17, TextAnchor.MiddleCenter, new Color(0.2f, 0.12f, 0.3f));
                if (skin.Power != SkinPower.none)
                    Label(canvas.Object, Localization.Translation[skin.PowerKey], x + 4, cellBottom + 3, 202, 18, 13, TextAnchor.MiddleCenter, new Color(0.45f, 0.3f, 0.6f));
            }
        }

        // The faces and the death looks of the default skin, along the bottom.
        var hero = profile.CurrentSkin ?? catalogue.Skins[0];
        var looks = new (string, PomletFace, string?)[]
        {
            ("smile", PomletFace.Smile, null), ("eyes closed", PomletFace.Blink, null), ("hit", PomletFace.Hit, null),
            ("dead", PomletFace.Dead, null), ("asleep", PomletFace.Sleep, null), ("burnt", PomletFace.Dead, PomletShaders.BURN),
            ("laser cut", PomletFace.Dead, PomletShaders.LASER),
        };
        // The row begins where the last band ends. With four themes rowTop is 964 - 784 = 180 and
        // the captions stand at 16; a fifth theme would push them below the window.
        float rowTop = y0 - catalogue.Themes.Count * Band;
        for (int i = 0; i < looks.Length; i++)
        {
            // Centres of seven equal columns of 1260 / 7 = 180, so 90, 270, 450 and on, which
            // leaves room for captions 160 wide.
            float cx = (i + 0.5f) * W / looks.Length;
            var c = Pomlet(hero, new Vector2(cx, rowTop - 80), 50f, shiny: false, owned: true);
            var (name, face, death) = looks[i];
            if (death is not null)
            {
                var m = PomletMaterials.Renew(null, hero.deathMaterial, Settings.Get<SkinsSettings>().defaultDeathMaterial);
                m.SetTexture(PomletCharacter.SKIN_TEXTURE, hero.Texture);
                m.SetFloat(death, death == PomletShaders.BURN ? 0.4f : 0.55f);
                c.Renderer!.Material = m;
            }
            Label(canvas.Object, name, cx - 80, rowTop - 164, 160, 22, 17, TextAnchor.MiddleCenter, new Color(0.3f, 0.2f, 0.42f));
            // Pomlet has just appended this creature, so the last entry is the one to change from
            // its smile.
            creatures[^1].Item1.Face = face;
        }

        // Each face drawn as it was set, then held still (the blink and the hit would go back to the smile)
        // while the sparkles get going.
        var faces = new List<(PomletFace, FaceEffects)>();
        // The face is read before a frame runs, so the comparison is with the face asked for and
        // not with one that has since changed.
        foreach (var (c, obj) in creatures) faces.Add((c.Face, obj.GetComponentInChildren<FaceEffects>()!));
        t.Step();
        foreach (var (face, effects) in faces)
        {
            Assert.Equal((float)face, effects.FaceState);
            effects.Enabled = false;
        }
        t.Step(30);
        var shot = t.SaveScreenshot(Path.Combine(t.DataFolder, "skins.png"));
        Console.WriteLine($"shader warm-up {warmUp:F1} ms");

        var picture = TestHost.Picture(shot);
        // The shot has the window's size, although the stage is rendered at 2520 by 2020.
        Assert.Equal((W, H), (picture.w, picture.h));
        // A locked creature is grey; the same skin owned is not (the most colourful skin of the first theme).
        var themeSkins = catalogue.Themes[0].skins;
        int column = 0;
        // Only a strictly higher saturation moves the choice, so a tie keeps the leftmost skin.
        for (int i = 1; i < Math.Min(themeSkins.Count, Columns); i++)
            if (Saturation(themeSkins[i].color) > Saturation(themeSkins[column].color)) column = i;
        float cx0 = column * W / (float)Columns, bottom = y0 - Band;
        // Both samples lie below and left of the centre by about half the creature's scale, 28 of
        // 52 here and 14 of 30 for the locked one, so like parts are compared.
        var owned = MeanSaturation(picture, new Vector2(cx0 + 78 - 28, bottom + 106 - 24));
        var locked = MeanSaturation(picture, new Vector2(cx0 + 168 - 14, bottom + 64 - 12));
        Assert.True(owned > locked + 0.2f, $"{themeSkins[column].Name}: owned {owned} should be more colourful than locked {locked}");
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Half a turn about Y points a creature's +Z back at the camera, which stands on the -Z side.
    /// </summary>
    private static readonly Quaternion FacingCamera = MathUtil.Euler(0f, 180f, 0f);

    /// <summary>
    /// A camera far away with a narrow view, so that every creature is seen head-on as the player sees one, whose
    /// world units at depth 0 are window pixels (y up); it looks along +Z at a soft backdrop and draws at twice
    /// the window's size into a texture that the window shows smoothed down.
    /// </summary>
    private static RenderTexture BuildStage()
    {
        const float distance = 20000f;
        var cameraObject = new SceneObject("Sheet Camera");
        cameraObject.Transform.Position = new Vector3(W / 2f, H / 2f, -distance);
        var camera = cameraObject.AddComponent<Camera>();
        // The angle that fits H units at this distance: 2 * atan(505 / 20000) is about 2.89
        // degrees. It follows the distance, so changing that keeps one unit to one pixel at depth
        // 0.
        camera.FieldOfView = 2f * MathF.Atan(H / 2f / distance) * MathUtil.Rad2Deg;
        // The planes keep depths from -300 to 300 and clip the rest. A near plane close to the
        // camera would spend most of the depth precision on empty space.
        camera.NearClipPlane = distance - 300f;
        camera.FarClipPlane = distance + 300f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.95f, 0.9f, 0.96f);
        var target = new RenderTexture(W * 2, H * 2, "sheet");
        camera.TargetTexture = target;
        PomletStage.ApplyMenuLight(cameraObject.Transform);
        var backdrop = new SceneObject("Backdrop");
        // At depth 150 the backdrop stays behind the creatures at 0 and in front of the far plane
        // at 300.
        backdrop.Transform.Position = new Vector3(W / 2f, H / 2f, 150f);
        backdrop.Transform.LocalScale = new Vector3(W, H, 1f);
        MeshRenderer.Attach(backdrop, Mesh.Quad(), Material.Unlit(Color.White, PomletArt.Backdrop(new Color(1f, 0.93f, 0.9f), new Color(0.86f, 0.84f, 0.98f))));
        return target;
    }

    private static float Saturation(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        // Black would divide zero by zero, so it counts as colourless. A grey gives 0, and (1,
        // 0.5, 0.5) gives 0.5.
        return max <= 0f ? 0f : (max - min) / max;
    }

    /// <summary>
    /// Averages a patch of 5 by 5 pixels around the point, so that one odd pixel does not decide
    /// the result.
    /// </summary>
    private static float MeanSaturation((int w, int h, byte[] rgba) picture, Vector2 at)
    {
        float sum = 0f;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var (r, g, b) = TestHost.Pixel(picture, at + new Vector2(dx, dy));
                sum += Saturation(new Color(r / 255f, g / 255f, b / 255f));
            }
        return sum / 25f;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    // A box by its lower left corner and size in window pixels (y up).
    private static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h) =>
        Ui.Box(parent, name, Vector2.Zero, new Vector2(x + w / 2f, y + h / 2f), new Vector2(w, h));

    private static void Label(SceneObject parent, string text, float x, float y, float w, float h, float size, TextAnchor align, Color color) =>
        Ui.Label(Box(parent, "Label", x, y, w, h), text, size, color, align);
}
