/*
 * Tests what Renderer does within a frame: when the 2D list is cleared and filled, when renderers
 * are prepared, which cameras are skipped and which lighting each view gets. Most tests install a
 * small IGraphicsDevice that records one fact per view, step the host and compare the record. The
 * screenshot and scene lighting tests run without a device. The recording devices gather entries
 * across frames, so a test that steps more than once clears or skips the earlier ones.
 */
using System.Numerics;

namespace engine.tests.Rendering;

public class RenderFrameTests
{
    /// <summary>
    /// Reads the shared draw list at the moment a view begins, which shows whether 2D commands from
    /// the last frame are still in it.
    /// </summary>
    private sealed class OrderDevice : IGraphicsDevice
    {
        public readonly List<string> Log = new();
        public int Width => 540;
        public int Height => 960;
        public void Draw2D(DrawList2D list) { }
        public void BeginView(in ViewState view, in SceneLighting lighting) => Log.Add($"camera, 2D list has {Renderer.DrawList.Count}");
    }

    [Fact]
    public void The_frame_list_is_cleared_each_frame_and_filled_after_the_cameras_then_by_overlays()
    {
        using var t = new TestHost();
        var device = new OrderDevice();
        Renderer.UseDevice(device);
        new SceneObject("cam").AddComponent<Camera>();
        var font = new Font(null, 10, Array.Empty<int>());
        // The overlay hook is added before the canvas hook, yet its text must come second in the
        // list: the phase decides the order, not the time of adding.
        using var overlay = t.Host.AddHook(FramePhase.Overlay, () => Renderer.DrawList.Text("toast", font, Vector2.Zero, 12, Color.White));
        using var canvas = t.Host.AddHook(FramePhase.Render, () => Renderer.DrawList.Rect(Vector2.Zero, Vector2.One, Color.Red), FrameOrder.AfterCameras);
        t.Host.RunFrames(3);
        // Three frames add six commands in total. Finding two shows that the list is emptied in
        // each frame.
        Assert.Equal(2, Renderer.DrawList.Count);
        Assert.Equal(DrawList2D.CommandKind.Quad, Renderer.DrawList[0].Kind);
        Assert.Equal(DrawList2D.CommandKind.Text, Renderer.DrawList[1].Kind);
        Assert.All(device.Log, l => Assert.Equal("camera, 2D list has 0", l));
        Assert.Equal(3, device.Log.Count);
    }

    /// <summary>
    /// Reports that it draws but records nothing, as the test counts the BeforeDraw calls instead.
    /// </summary>
    private sealed class DrawingDevice : IGraphicsDevice
    {
        public int Width => 540;
        public int Height => 960;
        public bool IsDrawing => true;
        public void Draw2D(DrawList2D list) { }
    }

    [Fact]
    public void A_renderer_is_readied_once_a_frame_before_the_first_camera_that_draws_it_and_never_headless()
    {
        using var t = new TestHost();
        new SceneObject("near").AddComponent<Camera>().Depth = 0;
        new SceneObject("far").AddComponent<Camera>().Depth = 1;
        var mesh = Mesh.Box();
        int seen = 0, behind = 0;
        var inView = new SceneObject("in view");
        inView.Transform.Position = new Vector3(0f, 0f, 5f);
        // BeforeDraw is the hook under test. Both cameras look at this box from the origin, and it
        // must still run once a frame.
        MeshRenderer.Attach(inView, mesh, Material.Lit(Color.White)).BeforeDraw = () => seen++;
        var outOfView = new SceneObject("behind");
        outOfView.Transform.Position = new Vector3(0f, 0f, -5f);
        MeshRenderer.Attach(outOfView, mesh, Material.Lit(Color.White)).BeforeDraw = () => behind++;
        t.Host.RunFrames(3);
        // Three frames without a device must not prepare anything.
        Assert.Equal((0, 0), (seen, behind));
        Renderer.UseDevice(new DrawingDevice());
        t.Host.RunFrames(3);
        // One call for each of the three frames with a device, and none for the box behind the
        // cameras.
        Assert.Equal((3, 0), (seen, behind));
    }

    /// <summary>
    /// The test uses just the number of entries, one for each view begun.
    /// </summary>
    private sealed class ViewCountingDevice : IGraphicsDevice
    {
        public readonly List<float> Depths = new();
        public int Width => 540;
        public int Height => 960;
        public void Draw2D(DrawList2D list) { }
        public void BeginView(in ViewState view, in SceneLighting lighting) => Depths.Add(view.ViewportY);
    }

    [Fact]
    public void A_camera_whose_whole_view_a_later_camera_clears_away_is_not_drawn()
    {
        using var t = new TestHost();
        var device = new ViewCountingDevice();
        Renderer.UseDevice(device);
        var under = new SceneObject("under").AddComponent<Camera>();
        under.Depth = -1;
        under.ClearFlags = CameraClearFlags.SolidColor;
        // The upper half of the window, from y = 0.5 to 1.
        under.Rect = new ViewportRect(0f, 0.5f, 1f, 0.5f);
        var over = new SceneObject("over").AddComponent<Camera>();
        // The under camera may be skipped when the later one clears colour over its whole
        // rectangle; an exact fit is enough. A depth-only clear keeps the colours below, and a
        // rectangle starting at 0.51 leaves the strip from 0.5 to 0.51 showing, so in those two
        // cases both views are drawn.
        var cases = new (string What, CameraClearFlags Clear, ViewportRect Rect, int Views)[]
        {
            ("a solid clear over all of it", CameraClearFlags.SolidColor, new ViewportRect(0f, 0f, 1f, 1f), 1),
            ("a sky clear just covering it", CameraClearFlags.Skybox, new ViewportRect(0f, 0.5f, 1f, 0.5f), 1),
            ("a clear of the depth only", CameraClearFlags.DepthOnly, new ViewportRect(0f, 0f, 1f, 1f), 2),
            ("a clear that leaves a strip of it", CameraClearFlags.SolidColor, new ViewportRect(0f, 0.51f, 1f, 0.49f), 2),
        };
        foreach (var (what, clear, rect, views) in cases)
        {
            over.ClearFlags = clear;
            over.Rect = rect;
            // The device is shared by the cases, so the views of the one before must go.
            device.Depths.Clear();
            t.Host.Step();
            // Uses True with a message so that a failure names the case.
            Assert.True(device.Depths.Count == views, $"{what}: {device.Depths.Count} views");
        }
    }

    /// <summary>
    /// Records the ambient colour handed over with each view, which tells whose lighting the view
    /// was drawn under.
    /// </summary>
    private sealed class LightingDevice : IGraphicsDevice
    {
        public readonly List<Color> Ambient = new();
        public int Width => 540;
        public int Height => 960;
        public void Draw2D(DrawList2D list) { }
        public void BeginView(in ViewState view, in SceneLighting lighting) => Ambient.Add(lighting.AmbientSky);
    }

    [Fact]
    public void A_camera_with_its_own_lighting_draws_under_it_and_the_others_under_the_scenes()
    {
        using var t = new TestHost();
        var device = new LightingDevice();
        Renderer.UseDevice(device);
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = Color.Red;
        var scene = new SceneObject("scene").AddComponent<Camera>();
        // Puts this camera after "apart", which keeps its default depth, so the expected order is
        // blue, then red.
        scene.Depth = 1;
        // Drawn over the other's view, which a clear would wipe out.
        scene.ClearFlags = CameraClearFlags.DepthOnly;
        var apart = new SceneObject("apart").AddComponent<Camera>();
        apart.LightingOverride = new SceneLighting { AmbientSky = Color.Blue };
        t.Host.Step();
        Assert.Equal(new[] { Color.Blue, Color.Red }, device.Ambient);
        // Null hands the camera back to the scene's lighting. Skip(2) below passes over the two
        // views of the first frame.
        apart.LightingOverride = null;
        t.Host.Step();
        Assert.Equal(new[] { Color.Red, Color.Red }, device.Ambient.Skip(2));
    }

    [Fact]
    public void Screenshots_without_a_window_report_false_with_a_warning()
    {
        using var t = new TestHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // Both pictures are asked for before the host runs a frame, and each must finish with
        // false and its own warning.
        var window = Screenshot.CaptureWindow(Path.Combine(t.DataFolder, "w.png"));
        var camera = Screenshot.CaptureCamera(cam, Path.Combine(t.DataFolder, "c.png"), 8, 8);
        Assert.False(t.Host.RunUntilComplete(window, 2));
        Assert.False(t.Host.RunUntilComplete(camera, 1));
        Assert.Equal(2, t.Logs.Count(l => l.Type == LogType.Warning && l.Message.Contains("No picture")));
        Assert.False(File.Exists(Path.Combine(t.DataFolder, "w.png")));
    }

    [Fact]
    public void Scene_lighting_follows_render_settings_and_the_sun()
    {
        using var t = new TestHost();
        // With no light in the scene the captured light colour is zero in each channel, alpha
        // included, and fog that is off reads as mode 0.
        var none = RenderSettings.Capture(Renderer.ActiveLight());
        Assert.Equal(0, none.FogMode);
        Assert.Equal(new Color(0, 0, 0, 0), none.LightColor);

        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = new Color(0.2f, 0.4f, 0.6f);
        RenderSettings.AmbientIntensity = 0.5f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        var first = new SceneObject("a").AddComponent<Light>();
        var sunObject = new SceneObject("sun");
        // The light shines straight down, so +Z is given as up because +Y would be parallel to it.
        // The direction captured below is where the object faces.
        sunObject.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var sun = sunObject.AddComponent<Light>();
        sun.Color = Color.Red;
        sun.Intensity = 2f;
        // With no sun set, the light added first is the active one.
        Assert.Same(first, Renderer.ActiveLight());
        RenderSettings.Sun = sun;
        var s = RenderSettings.Capture(Renderer.ActiveLight());
        Assert.False(s.GradientAmbient);
        // Ambient colour times its intensity: 0.2 × 0.5 = 0.1.
        Assert.Equal(0.1f, s.AmbientSky.R, 5);
        Assert.Equal(2, s.FogMode);
        // The intensity multiplies alpha as well: (1,0,0,1) × 2.
        Assert.Equal(new Color(2, 0, 0, 2), s.LightColor);
        Assert.Equal(-Vector3.UnitY, s.LightDirection, new Vec3Comparer(1e-5f));
        // The sun is still assigned but disabled, so the choice falls back to the first light.
        sun.Enabled = false;
        Assert.Same(first, Renderer.ActiveLight());
    }
}
