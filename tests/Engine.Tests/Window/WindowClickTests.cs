using System.Numerics;
using System.Runtime.InteropServices;
using engine.tests.Ui;
using engine.ui;

namespace engine.tests.Window;

/// <summary>
/// Clicks made through the X server on the real window (under a display or xvfb-run): a press and its release
/// that reach the window between two frames, as a quick click or a touchpad tap does, still click.
/// </summary>
public class WindowClickTests
{
    private static class X
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XSync(IntPtr display, bool discard);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    }

    private static IntPtr OpenDisplay(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display: run the window tests under xvfb-run -a";
            Assert.False(OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("CI") is "true" or "1", why);
            return IntPtr.Zero;
        }
        if (!NativeLibrary.TryLoad("libXtst.so.6", out _))
        {
            why = "no X test extension library (libXtst.so.6)";
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", why);
            return IntPtr.Zero;
        }
        try
        {
            var display = X.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) why = "the display could not be opened";
            return display;
        }
        catch (DllNotFoundException e)
        {
            why = "no X library (" + e.Message + ")";
            return IntPtr.Zero;
        }
    }

    [Fact]
    public void Quick_clicks_between_two_frames_reach_the_buttons()
    {
        var display = OpenDisplay(out var why);
        if (display == IntPtr.Zero)
        {
            Console.WriteLine("window click test not run: " + why);
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-click-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new RaylibBackend(300, 200, "Pomdrift click test"), new EngineOptions { DataFolder = folder, QuietLog = true });
            SceneManager.CreateScene("Main");
            var canvas = UiKit.PixelCanvas();
            var log = UiKit.ImageBox(canvas.Object, "button", 50, 50, 200, 100).Object.AddComponent<ClickLog>();
            host.RunFrames(3);
            // The window's top-left corner on the screen; the button's centre is at (150, 100) from the bottom-left.
            var corner = Raylib_cs.Raylib.GetWindowPosition();
            X.XTestFakeMotionEvent(display, -1, (int)corner.X + 150, (int)corner.Y + (200 - 100), 0);
            X.XSync(display, false);
            host.RunFrames(3);

            // Two clicks, each a press and a release delivered together, both before the next frame.
            for (int i = 0; i < 2; i++)
            {
                X.XTestFakeButtonEvent(display, 1, true, 0);
                X.XTestFakeButtonEvent(display, 1, false, 0);
            }
            X.XSync(display, false);
            Thread.Sleep(50);
            host.RunFrames(3);
            Assert.Equal(new[] { "down", "up", "click", "down", "up", "click" }, log.Lines);
        }
        finally
        {
            X.XCloseDisplay(display);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
