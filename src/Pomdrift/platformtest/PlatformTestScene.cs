/*
 * Builds a small 3D scene in code and keeps it moving, with no asset files apart from a system
 * font. Register hands Build to the scene manager under SceneName; Build sets the fog and ambient
 * light, then creates the sun, the tubes, the sphere and the camera. The sphere carries both
 * components: PlatformTestFaller moves it and the camera on each update, and PlatformTestLabel
 * draws its text from a render hook held while it is enabled. The label's font path comes from
 * SystemFonts, which may give null.
 */
using System.Diagnostics;
using System.Numerics;
using engine;

namespace pomdrift.platformtest;

/// <summary>
/// A temporary stand-in scene until the game's screens exist: a lit sphere falling down a column of striped
/// tubes in fog, a few particles and a text label drawn through the frame's 2D list.
/// </summary>
public static class PlatformTestScene
{
    public const string SceneName = "PlatformTest";
    public const float TubeRadius = 6f;
    public const float TubeLength = 50f;
    public const int TubeCount = 5;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.55f, 0.6f, 0.75f);
        RenderSettings.AmbientEquatorColor = new Color(0.4f, 0.38f, 0.45f);
        RenderSettings.AmbientGroundColor = new Color(0.25f, 0.2f, 0.2f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.08f, 0.06f, 0.16f);
        RenderSettings.FogStartDistance = 12f;
        RenderSettings.FogEndDistance = 90f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(70f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.95f, 0.85f);

        var stripes = ProceduralTextures.Stripes(256, 8, Color.White, new Color(0.55f, 0.55f, 0.6f), count: 12);
        var tubeMesh = Mesh.TubeInner(TubeRadius, TubeLength, segments: 48, rings: 4);
        var tint = new[] { new Color(0.3f, 0.75f, 0.95f), new Color(0.95f, 0.5f, 0.6f), new Color(0.55f, 0.9f, 0.5f), new Color(0.95f, 0.8f, 0.35f), new Color(0.7f, 0.55f, 0.95f) };
        for (int i = 0; i < TubeCount; i++)
        {
            var tube = new SceneObject($"Tube {i}");
            // Positions step down by one tube length: with 50 units, tube 0 sits at y = -25 and
            // tube 4 at y = -225. PlatformTestFaller computes its wrap depth from the same
            // constants.
            tube.Transform.Position = new Vector3(0f, -TubeLength * (i + 0.5f), 0f);
            // Mesh and stripe texture are shared, while each tube gets its own material for its
            // tint. The modulo repeats the tints if TubeCount outgrows them: a sixth tube would
            // take the first tint again.
            var material = Material.Lit(tint[i % tint.Length], stripes, "tube wall");
            material.SetTextureScale(new Vector2(2f, 3f));
            MeshRenderer.Attach(tube, tubeMesh, material);
        }

        var ball = new SceneObject("Sphere");
        MeshRenderer.Attach(ball, Mesh.Sphere(1f, 32, 20), Material.Lit(new Color(1f, 0.55f, 0.15f), name: "sphere"));
        var sparks = ball.AddComponent<ParticleSystem>();
        // In world space, emitted sparks stay where they were born while the sphere moves on,
        // which is what makes a trail.
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.EmissionRate = 40f;
        // 40 sparks a second living at most 0.9 s come to about 36 at once, well under this cap.
        sparks.MaxParticles = 200;
        sparks.StartLifetimeMin = 0.4f; sparks.StartLifetimeMax = 0.9f;
        sparks.StartSpeedMin = 1f; sparks.StartSpeedMax = 3f;
        sparks.StartSizeMin = 0.25f; sparks.StartSizeMax = 0.5f;
        sparks.SizeOverLifeEnd = 0.2f;
        sparks.ConeAngle = 35f;
        sparks.StartColor = new ParticleColor(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.4f, 0.1f));
        sparks.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        sparks.Additive = true;
        // The sparks trail upwards, behind the falling sphere.
        sparks.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        // Lies beyond the fog's end at 90, so geometry is fully fogged before it is clipped.
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Matching the fog colour lets distant walls fade out without a visible edge. It is read
        // here, so the fog colour must be set earlier in this method.
        camera.BackgroundColor = RenderSettings.FogColor;

        var faller = ball.AddComponent<PlatformTestFaller>();
        faller.Camera = camera.Transform;
        ball.AddComponent<PlatformTestLabel>();
        _ = scene;
    }
}

/// <summary>Drops the sphere down the column with a sideways sway, wraps at the bottom, and keeps the camera above it.</summary>
public sealed class PlatformTestFaller : Component
{
    public Transform? Camera;
    public float Speed = 12f;
    public float CameraHeight = 14f;
    private float _depth;

    protected override void OnUpdate()
    {
        _depth += Speed * Time.DeltaTime;
        // 50 * 5 - 60 gives 190, reached after about 16 s at speed 12. The sphere is then near y =
        // -195 and jumps back to y = -5.
        float bottom = PlatformTestScene.TubeLength * PlatformTestScene.TubeCount - 60f;
        if (_depth > bottom) _depth = 0f;
        float t = (float)Time.ScaledTime;
        // The sway follows the clock rather than the depth, so it carries on unbroken across a
        // wrap. Its offset from the axis stays below about 3.6, inside the tube radius of 6.
        var pos = new Vector3(MathF.Sin(t * 0.9f) * 3f, -_depth - 5f, MathF.Cos(t * 0.6f) * 2f);
        Transform.Position = pos;
        if (Camera is not null)
        {
            Camera.Position = new Vector3(0f, pos.Y + CameraHeight, 0f);
            // The view points straight down, so Z serves as the up direction; Y would be parallel
            // to the view and leave the roll undefined.
            Camera.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        }
    }
}

/// <summary>A title and a frame counter in the 2D list, drawn over the cameras.</summary>
public sealed class PlatformTestLabel : Component
{
    public const string Title = "Pomdrift platform test";
    public const string Subtitle = "Épreuve · Проверка · Prüfung";
    private IDisposable? _hook;
    private Action? _draw;
    private Font? _font;
    private Font? _fallback;

    protected override void OnEnable()
    {
        // The second argument of Range is a count: these are code points 32 to 126, 160 to 255 and
        // 0x400 to 0x45F. The subtitle needs all three, so new text with other characters needs
        // its range added here. The font is kept when the component is enabled again.
        _font ??= new Font(SystemFonts.Find("DejaVuSans"), 32, Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(Enumerable.Range(0x400, 0x60)), "label");
        Renderer.Device.PrepareFont(_font);
        _draw ??= Draw;
        _hook = EngineHost.Require.AddHook(FramePhase.Render, _draw, Renderer.CanvasOrder, "PlatformTestLabel");
    }

    protected override void OnDisable()
    {
        _hook?.Dispose();
        _hook = null;
    }

    private void Draw()
    {
        var font = _font ?? (_fallback ??= new Font(null, 10, Array.Empty<int>()));
        var list = Renderer.DrawList;
        float w = Renderer.Device.Width, h = Renderer.Device.Height;
        const float size = 30f;
        var extent = font.Metrics.Measure(Title, size, 1f);
        // Y grows upwards here: the title's top edge lies 40 below the screen's top, and
        // subtracting the text height moves down.
        var topLeft = new Vector2((w - extent.X) * 0.5f, h - 40f);
        list.Rect(new Vector2(topLeft.X - 14f, topLeft.Y - extent.Y - 10f), new Vector2(topLeft.X + extent.X + 14f, topLeft.Y + 10f), new Color(0f, 0f, 0f, 0.55f));
        list.Text(Title, font, topLeft, size, Color.White, 1f);
        var sub = font.Metrics.Measure(Subtitle, 20f, 0f);
        // The panel ends 10 below the title, so an offset of 18 leaves a gap of 8 before the
        // subtitle.
        list.Text(Subtitle, font, new Vector2((w - sub.X) * 0.5f, topLeft.Y - extent.Y - 18f), 20f, new Color(1f, 0.85f, 0.5f));
    }
}

/// <summary>
/// Finds an installed TrueType font by file name: the usual font folders first, then fontconfig.
/// Temporary until the user-interface layer's font discovery is in place.
/// </summary>
public static class SystemFonts
{
    public static string? Find(string family)
    {
        var file = family + ".ttf";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] folders =
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/Library/Fonts", "/System/Library/Fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
        };
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            try
            {
                // The enumeration is lazy, so access errors surface while it is being read, inside
                // this try. Such an error ends the search of this folder only, and the next one is
                // tried.
                var hit = Directory.EnumerateFiles(folder, file, SearchOption.AllDirectories).FirstOrDefault();
                if (hit is not null) return hit;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return FromFontconfig(family);
    }

    /// <summary>
    /// Asks fc-match for the file path alone. It answers with the closest match, so the path can
    /// belong to another family than the one requested.
    /// </summary>
    private static string? FromFontconfig(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(family);
            using var p = Process.Start(start);
            if (p is null) return null;
            // Reading to the end before waiting keeps the child from blocking on a full pipe. The
            // 2 s limit below starts only once the output has closed.
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Reached, for instance, when fc-match is not installed and the process cannot start.
            Log.Warning($"No font \"{family}\" found; text uses the built-in font");
            return null;
        }
    }
}
