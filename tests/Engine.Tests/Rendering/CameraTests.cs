/*
 * Tests Camera projection and culling, and how Renderer orders and filters what its cameras draw.
 * The projection tests call the camera directly and compare with numbers for a 540×960 window. The
 * drawing test installs RecordingDevice, steps one frame and compares the recorded calls as one
 * ordered list. The last test has no device and reads the culling results from the renderer and
 * the frame statistics.
 */
using System.Numerics;

namespace engine.tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Builds a camera in the current scene, so each test creates its TestHost before calling this.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, bool ortho = false)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.Rotation = rotation;
        cam.Orthographic = ortho;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_to_screen_and_back_round_trips_and_rays_hit_the_point(bool ortho)
    {
        using var t = new TestHost();
        // The camera hangs 14 units above the ground looking straight down, so up must be given as
        // +Z: the usual +Y would be parallel to the view direction.
        var cam = MakeCamera(new Vector3(1, 14, -2), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ), ortho);
        var points = new[] { new Vector3(1, 0, -2), new Vector3(3, -5, 1), new Vector3(-2, 2, -4) };
        foreach (var p in points)
        {
            // X and Y are pixels and Z is the depth in front of the camera. The way back needs
            // that depth, since a pixel alone names a whole ray.
            var s = cam.WorldToScreenPoint(p);
            Assert.Equal(p, cam.ScreenToWorldPoint(s), new Vec3Comparer(1e-3f));
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // Measuring from the ray's own origin makes the check hold for both projections,
            // wherever on its line the ray starts. It needs a direction of length one.
            var hit = ray.GetPoint(Vector3.Distance(ray.Origin, p));
            Assert.Equal(p, hit, new Vec3Comparer(2e-3f));
        }
        // Straight below the camera is the centre of the 540×960 window; y grows upwards on screen.
        var centre = cam.WorldToScreenPoint(new Vector3(1, 0, -2));
        // The point lies 14 below the camera, so Z is 14 in perspective and in orthographic
        // projection alike.
        Assert.Equal(new Vector3(270, 480, 14), centre, new Vec3Comparer(1e-3f));
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).Y > 480, "+Z is up on a camera looking down with +Z as its up");
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, -2)).X > 270, "+X is right");
    }

    [Fact]
    public void Viewport_rect_offsets_screen_points_and_visibility_culls_outside_the_frustum()
    {
        using var t = new TestHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // The right half and lower half of the window: x runs from 270 to 540 and y from 0 to 480,
        // so a point straight ahead lands at (405, 240).
        cam.Rect = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector2(405, 240), new Vector2(s.X, s.Y));
        // The second argument acts as a radius around the point. At z = 0.1 below, a radius of 0.5
        // reaches from -0.4 to 0.6, which is why that point still counts as visible.
        Assert.True(cam.IsVisible(new Vector3(0, 0, 10), 0.5f));
        Assert.False(cam.IsVisible(new Vector3(0, 0, -10), 0.5f));             // behind
        Assert.False(cam.IsVisible(new Vector3(0, 0, 2000), 0.5f));            // beyond far
        Assert.False(cam.IsVisible(new Vector3(50, 0, 10), 0.5f));             // far to the side
        Assert.True(cam.IsVisible(new Vector3(0, 0, 0.1f), 0.5f));             // straddles near
    }

    /// <summary>
    /// Writes each view, mesh and particle batch into the same list, so the order between the kinds
    /// can be compared too.
    /// </summary>
    private sealed class RecordingDevice : IGraphicsDevice
    {
        public readonly List<string> Calls = new();
        public int Width => 540;
        public int Height => 960;
        public void Draw2D(DrawList2D list) { }
        /// <summary>
        /// The red channel serves as the camera's tag: the test gives each camera a different one.
        /// </summary>
        public void BeginView(in ViewState view, in SceneLighting lighting) => Calls.Add($"view {view.ClearColor.R}");
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => Calls.Add(material.Name);
        public void DrawBillboards(ReadOnlySpan<Billboard> items, Texture? texture, bool additive) => Calls.Add($"particles {items.Length}");
    }

    [Fact]
    public void Cameras_draw_by_depth_with_texture_targets_first_and_only_their_layers()
    {
        using var t = new TestHost();
        var device = new RecordingDevice();
        Renderer.UseDevice(device);
        // The mask holds one bit per layer: 1 << 0 takes layer 0, 1 << 3 takes layer 3 and -1
        // takes every layer. The cameras share one place and direction, so differences in their
        // output come from the settings.
        Camera Cam(float depth, float tag, int mask)
        {
            var c = MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
            c.Depth = depth; c.CullingMask = mask;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Color(tag, 0, 0);
            return c;
        }
        var front = Cam(5, 0.5f, 1 << 0);
        // Over the back camera's view, which a clear of its colour would wipe out.
        front.ClearFlags = CameraClearFlags.DepthOnly;
        var back = Cam(-1, 0.25f, 1 << 3);
        // It has the highest depth of the cameras and would come last, but its texture target
        // moves it to the front of the order.
        var toTexture = Cam(10, 0.75f, -1);
        toTexture.TargetTexture = new RenderTexture(16, 16);
        // Its tag would show up as "view 1", which the expected calls do not contain.
        var disabled = Cam(0, 1f, -1);
        disabled.Enabled = false;

        var near = new SceneObject("near");
        MeshRenderer.Attach(near, Mesh.Box(1), Material.Lit(Color.White, name: "near"));
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 20);
        MeshRenderer.Attach(far, Mesh.Box(1), Material.Lit(Color.White, name: "far"));
        // Stands at the same spot as "near", so sorting by distance would put it before "far".
        // Being transparent is what moves it behind.
        var glass = new SceneObject("glass");
        var glassMat = Material.Lit(Color.White, name: "glass");
        glassMat.Transparent = true;
        MeshRenderer.Attach(glass, Mesh.Box(1), glassMat);
        var layer3 = new SceneObject("layer3") { Layer = 3 };
        MeshRenderer.Attach(layer3, Mesh.Box(1), Material.Lit(Color.White, name: "layer3"));
        var behind = new SceneObject("behind");
        // The cameras look along +Z from z = -10, so this box is 20 units behind them.
        behind.Transform.Position = new Vector3(0, 0, -30);
        var behindRenderer = MeshRenderer.Attach(behind, Mesh.Box(1), Material.Lit(Color.White, name: "behind"));
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        sparks.Emit(3);

        t.Host.Step();

        // Texture target first, then the window cameras by rising depth: -1 before 5.
        Assert.Equal(new[] { toTexture, back, front }, Renderer.CameraOrderLastFrame);
        Assert.Equal(new[]
        {
            // Opaque near to far (creation order breaks ties), then transparent, then particles.
            "view 0.75", "near", "layer3", "far", "glass", "particles 3",
            "view 0.25", "layer3",
            "view 0.5", "near", "far", "glass", "particles 3",
        }, device.Calls);
        Assert.False(behindRenderer.IsVisible);
        Assert.Equal(2, Renderer.Stats.Culled);   // behind two cameras; the layer-3 camera never considers it
        Assert.Equal(3, Renderer.Stats.Cameras);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_window_the_cameras_cull_only_when_asked(bool cull)
    {
        using var t = new TestHost();
        Renderer.CullWithoutWindow = cull;
        MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var seen = MeshRenderer.Attach(new SceneObject("seen"), Mesh.Box(1), Material.Lit(Color.White, name: "seen"));
        t.Host.Step();
        // The box is 10 units straight ahead of the camera, so whether it counts as visible
        // depends on the switch alone.
        Assert.Equal(cull, seen.IsVisible);
        Assert.Equal(cull ? 1 : 0, Renderer.Stats.Cameras);
        // Turned off, nothing counts as seen any more.
        Renderer.CullWithoutWindow = false;
        t.Host.Step();
        Assert.False(seen.IsVisible);
    }
}
