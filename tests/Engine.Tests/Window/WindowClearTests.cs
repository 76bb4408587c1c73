namespace engine.tests.Window;

/// <summary>The real window (under a display or xvfb-run) is cleared once a frame, by whoever draws first on it.</summary>
public class WindowClearTests
{
    // case, the camera on the window (none, or its clear and the share of the window it covers), clears counted,
    // the colour left in the corner
    public static TheoryData<string, CameraClearFlags?, float, int, string> Cases => new()
    {
        { "a camera filling the window with a colour", CameraClearFlags.SolidColor, 1f, 1, "green" },
        { "no camera", null, 1f, 1, "black" },
        { "a camera on half the window", CameraClearFlags.SolidColor, 0.5f, 1, "black" },
        { "a camera that clears nothing", CameraClearFlags.Nothing, 1f, 1, "black" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_frame_clears_the_window_once(string name, CameraClearFlags? clear, float share, int clears, string corner)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            Console.WriteLine("window clear test not run: no display");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-clear-" + Guid.NewGuid().ToString("N"));
        try
        {
            var backend = new RaylibBackend(200, 200, "Pomdrift clear test");
            using var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true });
            SceneManager.CreateScene("Main");
            if (clear is { } flags)
            {
                var cam = new SceneObject("Camera").AddComponent<Camera>();
                cam.ClearFlags = flags;
                cam.BackgroundColor = new Color(0f, 1f, 0f);
                cam.Rect = new ViewportRect(1f - share, 1f - share, share, share);
            }
            host.RunFrames(3);
            var device = Assert.IsType<RaylibGraphicsDevice>(backend.Graphics);
            Assert.True(clears == device.WindowClears, name + ": " + device.WindowClears);
            var shot = Path.Combine(folder, "clear.png");
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 3));
            var (w, _, rgba) = Png.Decode(File.ReadAllBytes(shot));
            // The top-left pixel: inside a camera that fills the window, outside one on the upper right quarter.
            var seen = rgba[1] > 200 && rgba[0] < 50 ? "green" : rgba[0] < 20 && rgba[1] < 20 && rgba[2] < 20 ? "black" : $"{rgba[0]},{rgba[1]},{rgba[2]}";
            Assert.True(corner == seen, name + ": " + seen + " in a " + w + " wide picture");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
