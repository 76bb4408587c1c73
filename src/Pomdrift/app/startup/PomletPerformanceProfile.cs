/*
 * Applies the display settings: it finds a refresh rate, caps the screen height, then sets the
 * resolution and the frame rate together. Apply() does the work in that order and logs each stage,
 * while Capped() holds the size arithmetic. The chosen rate serves both the display mode and the
 * target frame rate.
 */
using engine;
using voskador.core;
using voskador.modules.performance;

/// <summary>The game's profile: caps the screen height and sets the refresh and frame rates.</summary>
public class PomletPerformanceProfile : PerformanceProfile
{
    public const string LOG = "Performances";

    public int maxResolution = 1080;
    public bool useScreenRefreshRate;
    public uint targetFps = 60;
    public uint maxRefreshRate = 60;

    public override void Apply()
    {
        Vosklogger.Info(LOG, "Apply pomlet performance profile");
        var display = ScreenDisplay.Current;
        var current = display.CurrentResolution;
        int w = current.width, h = current.height;
        var rate = current.refreshRateRatio;
        Vosklogger.Debug(LOG, Format("Current resolution is {0}x{1} @ {2}Hz", w, h, rate));
        foreach (var r in display.Resolutions)
        {
            Vosklogger.Debug(LOG, Format("Available resolution: {0}x{1} @ {2}Hz", r.width, r.height, r.refreshRateRatio));
            // Starts from the current rate and keeps the highest offered, whatever the size of its
            // mode.
            if (r.refreshRateRatio.value > rate.value) rate = r.refreshRateRatio;
        }
        var (newWidth, newHeight) = Capped(w, h, maxResolution);
        if (!useScreenRefreshRate) rate = new RefreshRate(targetFps, 1);
        // The limit comes last, so it binds both choices: a 120 Hz screen or a targetFps of 120
        // ends at 60 by default.
        if (rate.value > maxRefreshRate) rate = new RefreshRate(maxRefreshRate, 1);
        Vosklogger.Info(LOG, Format("Set resolution to {0}x{1} @ {2}Hz", newWidth, newHeight, rate));
        display.SetResolution(newWidth, newHeight, FullScreenMode.FullScreenWindow, rate);
        // The cast drops fractions: 59.94 Hz gives 59.
        Application.TargetFrameRate = (int)rate.value;
    }

    /// <summary>The size with its height capped, the width scaled in single precision and truncated.</summary>
    public static (int Width, int Height) Capped(int width, int height, int maxHeight)
    {
        if (maxHeight >= height) return (width, height);
        // The cast to float avoids integer division, which would give 0 in portrait. 1440x3040
        // capped at 1080 gives 511.58, so 511x1080.
        return ((int)((float)width / height * maxHeight), maxHeight);
    }

    private static string Format(string format, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
