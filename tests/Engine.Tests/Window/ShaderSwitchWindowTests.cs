using System.Numerics;

namespace engine.tests.Window;

/// <summary>A shader with switches draws a material whose switches are all off with its switched-off variant, and
/// every other material with the whole shader, in the real window (under a display or xvfb-run).</summary>
public class ShaderSwitchWindowTests
{
    // Green where the variant without the switched part draws, red where the whole shader does.
    private const string Fragment = """
        #version 330
        uniform vec4 _EmissionColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 1.0, 0.0, 1.0);
        #ifndef SWITCHED_OFF
            finalColor = vec4(1.0, 0.0, 0.0, 1.0) + _EmissionColor * 0.0;
        #endif
        }
        """;

    [Fact]
    public void Each_material_draws_with_the_variant_its_switches_ask_for()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            Console.WriteLine("shader switch window test not run: no display");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-shader-switch-" + Guid.NewGuid().ToString("N"));
        try
        {
            var backend = new RaylibBackend(200, 100, "Pomdrift shader switch test");
            using var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true });
            SceneManager.CreateScene("Main");
            var shader = Shaders.Register("switch test", ShaderSources.LitVertex, Fragment, lit: false, switches: new[] { Material.EmissionProperty });
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            cam.Orthographic = true;
            cam.OrthographicSize = 1f;
            // Left, nothing set; right, a glow: each quad covers its half of the window.
            var off = new Material(shader, "off");
            var on = new Material(shader, "on");
            on.SetColor(Material.EmissionProperty, new Color(0f, 0f, 0.2f, 0f));
            foreach (var (material, x) in new[] { (off, -1f), (on, 1f) })
            {
                var quad = new SceneObject(material.Name);
                quad.Transform.Position = new Vector3(x, 0f, 5f);
                var r = MeshRenderer.Attach(quad, Mesh.Quad(2f, 2f), material);
                r.Material!.DoubleSided = true;
            }
            Assert.Equal(Shaders.All.Count, Shaders.WarmUp());
            host.RunFrames(3);
            var shot = Path.Combine(folder, "switch.png");
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 3));
            var (w, h, rgba) = Png.Decode(File.ReadAllBytes(shot));
            string At(int px, int py)
            {
                int i = (py * w + px) * 4;
                return rgba[i] > 200 && rgba[i + 1] < 50 ? "red" : rgba[i + 1] > 200 && rgba[i] < 50 ? "green" : $"{rgba[i]},{rgba[i + 1]},{rgba[i + 2]}";
            }
            Assert.Equal(("green", "red"), (At(w / 4, h / 2), At(w * 3 / 4, h / 2)));
            // Switched on, the material that drew lean draws the whole shader from the next frame.
            off.SetColor(Material.EmissionProperty, new Color(0.5f, 0f, 0f, 1f));
            host.RunFrames(2);
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 3));
            (w, h, rgba) = Png.Decode(File.ReadAllBytes(shot));
            Assert.Equal(("red", "red"), (At(w / 4, h / 2), At(w * 3 / 4, h / 2)));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
