/*
 * Renders a small scene with known geometry in a 270 by 480 window, saves one picture of the
 * window and one from the camera, and checks chosen pixels after the host is gone. The objects are
 * placed off centre and the textures run from red to blue, so a flipped or mirrored picture fails
 * a check. On the way it also exercises a shader that cannot compile, a mesh edited after it was
 * drawn, a render texture and a clipped 2D list. The pixel helpers count rows from the top, while
 * the 2D list counts Y from the bottom, so moving an object means working out its pixels again.
 */
using System.Numerics;

namespace engine.tests.Window;

/// <summary>Opens the real window (under a display or xvfb-run), draws a small lit scene and checks the picture.</summary>
public class WindowSmokeTests
{
    /// <summary>
    /// True only on Linux with both DISPLAY and WAYLAND_DISPLAY unset or empty; why is then filled
    /// in, and is empty otherwise.
    /// </summary>
    private static bool DisplayMissing(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        why = "no display (DISPLAY unset): run the window tests under xvfb-run -a";
        return true;
    }

    [Fact]
    public void Window_draws_a_lit_scene_with_text_and_writes_a_png()
    {
        if (DisplayMissing(out var why))
        {
            // CI runs under a virtual display, so a missing one there is a broken setup, not a skip.
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", why);
            Console.WriteLine("window smoke test not run: " + why);
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "window.png");
        var cameraShot = Path.Combine(folder, "camera.png");
        using (var host = new EngineHost(new RaylibBackend(270, 480, "Pomdrift test"), new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            SceneManager.CreateScene("Main");
            RenderSettings.Fog = true;
            RenderSettings.FogMode = FogMode.Linear;
            // Linear fog from 5 to 60 leaves the ball, 14 below the camera, about (14 - 5) / 55 =
            // 16% fogged, so its orange still passes the colour check.
            RenderSettings.FogStartDistance = 5f;
            RenderSettings.FogEndDistance = 60f;
            RenderSettings.FogColor = new Color(0.1f, 0.1f, 0.2f);
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = MathUtil.Euler(60f, 20f, 0f);
            sun.AddComponent<Light>();
            var tube = new SceneObject("Tube");
            tube.Transform.Position = new Vector3(0, -25f, 0);
            MeshRenderer.Attach(tube, Mesh.TubeInner(6f, 50f, 32, 2), Material.Lit(new Color(0.4f, 0.8f, 1f), ProceduralTextures.Stripes(64, 4, Color.White, Color.Gray)));
            var ball = new SceneObject("Ball");
            // Up and to the left of the view's centre, so that a flipped picture shows.
            ball.Transform.Position = new Vector3(-3f, -6f, 3f);
            MeshRenderer.Attach(ball, Mesh.Sphere(1.5f), Material.Lit(new Color(1f, 0.5f, 0.1f)));
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 8f, 0);
            // The camera looks straight down, so +Y is parallel to the view and cannot serve as
            // up; +Z is given instead.
            cam.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = RenderSettings.FogColor;
            var font = new Font(null, 10, Array.Empty<int>());
            // Red on top, blue below: on a quad mesh facing the camera and on a 2D rectangle, top must stay top.
            var gradient = ProceduralTextures.Gradient(4, 16, Color.Red, Color.Blue);
            var sign = new SceneObject("Sign");
            sign.Transform.Position = new Vector3(-2f, -2f, -3f);
            // The same rotation as the camera's, so the top of the quad points to the top of the
            // picture.
            sign.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            MeshRenderer.Attach(sign, Mesh.Quad(2f, 2f), Material.Unlit(Color.White, gradient));
            // A second camera fills a texture with plain green; the 2D list shows it in a clipped rectangle.
            var target = new RenderTexture(32, 32);
            var rtCam = new SceneObject("Texture camera").AddComponent<Camera>();
            rtCam.TargetTexture = target;
            // A mask of 0 selects no layer, so this camera only clears its texture to green.
            rtCam.CullingMask = 0;
            rtCam.ClearFlags = CameraClearFlags.SolidColor;
            rtCam.BackgroundColor = Color.Green;
            // Runs in each frame's render phase after the cameras, so the 2D shapes lie over the
            // scene. The hook is released at the end of the block, before the host is disposed.
            using var label = host.AddHook(FramePhase.Render, () =>
            {
                var list = Renderer.DrawList;
                list.Text("smoke", font, new Vector2(10, 470), 20, Color.White);
                list.Rect(new Vector2(10, 10), new Vector2(60, 60), Color.White, gradient);
                list.PushClip(new Vector2(200, 0), new Vector2(235, 480));
                list.Rect(new Vector2(200, 10), new Vector2(270, 80), Color.White, target.Texture);
                list.PopClip();
            }, FrameOrder.AfterCameras);

            var errors = new List<string>();
            // Subscribed before the bad shader is registered and warmed up, so that its error is
            // caught. Just one error may name "broken"; others in the list are not checked.
            Log.MessageLogged += e => { if (e.Type is LogType.Error) errors.Add(e.Message); };
            var broken = Shaders.Register("broken", ShaderSources.LitVertex, "#version 330\nvoid main() { nonsense }");
            Assert.Equal(2, Shaders.WarmUp());
            Assert.Single(errors, m => m.Contains("\"broken\""));
            Assert.False(broken.Compiled);
            host.RunFrames(30);
            // A deforming mesh updates its device buffers in place.
            var ballMesh = ball.GetComponent<MeshRenderer>()!.Mesh!;
            // Scaling about the mesh's own origin makes the ball a fifth larger but keeps its
            // centre, so the pixel checked later still lies on it. MarkChanged comes after the
            // last edit.
            for (int i = 0; i < ballMesh.VertexCount; i++) ballMesh.Vertices[i] *= 1.2f;
            ballMesh.MarkChanged();
            host.RunFrames(30);
            // Both captures are requested before any further frame runs, so the camera's picture
            // has up to three frames to finish: two spent on the window's and one more.
            var window = Screenshot.CaptureWindow(shot);
            var camera = Screenshot.CaptureCamera(cam, cameraShot, 64, 64);
            Assert.True(host.RunUntilComplete(window, 2), "the window screenshot was not written");
            Assert.True(host.RunUntilComplete(camera, 1), "the camera screenshot was not written");
            // The scene holds three meshes: tube, ball and sign. The texture camera adds none
            // because of its empty mask.
            Assert.Equal(3, Renderer.Stats.DrawCalls);
            Assert.True(font.Metrics is not EstimatedFontMetrics, "a drawn font measures with the backend's metrics");
        }
        // The pictures outlive the host and stay readable until the folder is deleted at the end.
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((270, 480), (w, h));
        Assert.True(DistinctColours(rgba) > 50, "the window picture is (nearly) one flat colour");
        // World +X is right and +Z up in this view: the ball at (-3, 3) shows up and to the left, not mirrored.
        Assert.True(IsOrange(rgba, w, 46, 151), "expected the orange ball up and to the left in the window");
        // This is the point opposite the ball through the picture's centre, (224, 329), where a
        // picture turned upside down and mirrored would show it.
        Assert.False(IsOrange(rgba, w, w - 46, h - 151), "the window picture is mirrored");
        // The sign is 10 below the camera and centred near (52, 365), about 83 pixels high, so
        // rows 340 and 390 fall in its upper and lower halves.
        Assert.True(IsRedOverBlue(rgba, w, 52, 340, 390), "the textured quad mesh is upside down");
        // The rectangle's Y of 10 to 60 from the bottom is rows 420 to 470 from the top; 425 and
        // 465 lie just inside its ends.
        Assert.True(IsRedOverBlue(rgba, w, 35, 425, 465), "the textured 2D rectangle is upside down");
        // Row 440 is about Y 40, inside the rectangle's 10 to 80. Both columns are within its X of
        // 200 to 270, but the clip ends at 235, so 210 must show green and 250 must not.
        int inside = (440 * w + 210) * 4, clipped = (440 * w + 250) * 4;
        Assert.True(rgba[inside + 1] > 200 && rgba[inside] < 50, "the render texture should show inside the clip");
        Assert.False(rgba[clipped + 1] > 200 && rgba[clipped] < 50, "the clip should hide the rest of the rectangle");
        var (cw, ch, crgba) = Png.Decode(File.ReadAllBytes(cameraShot));
        Assert.Equal((64, 64), (cw, ch));
        Assert.True(DistinctColours(crgba) > 10, "the camera picture is one flat colour");
        // In the 64 by 64 picture the ball's centre is about 12 pixels left of and above the
        // middle, 32 - 12 = 20; its opposite point is (44, 44).
        Assert.True(IsOrange(crgba, cw, 20, 20), "expected the orange ball up and to the left in the camera picture");
        Assert.False(IsOrange(crgba, cw, 44, 44), "the camera picture is flipped");
        if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
            foreach (var f in Directory.GetFiles(folder, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Needs upperY smaller than lowerY, as rows count from the top. The margin of 60 between red
    /// and blue rejects the purple middle of the gradient and greys.
    /// </summary>
    private static bool IsRedOverBlue(byte[] rgba, int width, int x, int upperY, int lowerY)
    {
        int a = (upperY * width + x) * 4, b = (lowerY * width + x) * 4;
        return rgba[a] > rgba[a + 2] + 60 && rgba[b + 2] > rgba[b] + 60;
    }

    /// <summary>
    /// Tests only red and its lead of 60 over blue, not green, so plain red passes too. The ball's
    /// own colour, about (255, 128, 26), passes; the fog background, about (26, 26, 51), fails on
    /// both counts.
    /// </summary>
    private static bool IsOrange(byte[] rgba, int width, int x, int yFromTop)
    {
        int i = (yFromTop * width + x) * 4;
        return rgba[i] > 120 && rgba[i] > rgba[i + 2] + 60;
    }

    /// <summary>
    /// Packs each pixel's red, green and blue into one int, so (255, 128, 26) becomes 16744474, and
    /// lets the set drop repeats. Alpha is ignored, and the length must be a multiple of 4.
    /// </summary>
    private static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }
}
