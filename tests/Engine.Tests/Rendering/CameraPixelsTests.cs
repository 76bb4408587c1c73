/*
 * Checks that Screenshot.RenderCamera draws one camera off screen, and what it yields when there
 * is no graphics device. The first test installs ClearDevice, which remembers the colour of the
 * last view begun and fills the read-back image with it, so the returned pixels show which camera
 * state reached the device. The second test installs no device and expects a null picture and one
 * warning. Both ask for the picture first and then let the host run until it completes.
 */
namespace engine.tests.Rendering;

public class CameraPixelsTests
{
    // Draws each view's clear colour into its target, so a read-back shows what the camera was set to draw.
    private sealed class ClearDevice : IGraphicsDevice
    {
        public readonly List<(RenderTexture? target, int w, int h)> Views = new();
        public readonly List<RenderTexture> Released = new();
        private Color clear;
        public int Width => 540;
        public int Height => 960;
        public void Draw2D(DrawList2D list) { }
        public void BeginView(in ViewState view, in SceneLighting lighting)
        {
            Views.Add((view.Target, view.ViewportWidth, view.ViewportHeight));
            clear = view.ClearColor;
        }
        /// <summary>
        /// Uses the colour stored by the latest BeginView, so a view must begin before the read.
        /// The casts cut fractions off: 1 becomes 255, 0.5 would become 127.
        /// </summary>
        public Texture? ReadPixels(RenderTexture target)
        {
            var rgba = new byte[target.Width * target.Height * 4];
            for (int i = 0; i < rgba.Length; i += 4)
            {
                rgba[i] = (byte)(clear.R * 255); rgba[i + 1] = (byte)(clear.G * 255); rgba[i + 2] = (byte)(clear.B * 255); rgba[i + 3] = (byte)(clear.A * 255);
            }
            return new Texture(target.Width, target.Height, rgba, target.Name);
        }
        public void Release(RenderTexture target) => Released.Add(target);
    }

    [Fact]
    public void A_disabled_camera_draws_once_into_a_target_of_the_size_asked_and_keeps_its_transparency()
    {
        using var t = new TestHost();
        var device = new ClearDevice();
        Renderer.UseDevice(device);
        var cam = new SceneObject("shot camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(1f, 0f, 0f, 0f);
        // A disabled camera gets no view from the normal frame, so the one view counted below
        // comes from RenderCamera itself.
        cam.Enabled = false;
        var picture = Screenshot.RenderCamera(cam, 7, 3);
        var texture = t.Host.RunUntilComplete(picture, 2)!;
        Assert.Equal((7, 3), (texture.Width, texture.Height));
        // Pure red with alpha 0 must come back as it is, neither made opaque nor multiplied by its
        // alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, texture.Pixels[..4]);
        var view = Assert.Single(device.Views);
        Assert.Equal((7, 3), (view.w, view.h));
        Assert.NotNull(view.target);
        // The temporary target is given back and the camera points at the window again.
        Assert.Same(view.target, Assert.Single(device.Released));
        Assert.Null(cam.TargetTexture);
    }

    [Fact]
    public void Without_a_window_there_are_no_pixels_and_a_warning()
    {
        using var t = new TestHost();
        var cam = new SceneObject("shot camera").AddComponent<Camera>();
        var picture = Screenshot.RenderCamera(cam, 8, 8);
        Assert.Null(t.Host.RunUntilComplete(picture, 2));
        Assert.Single(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("No picture of the camera \"shot camera\""));
    }
}
