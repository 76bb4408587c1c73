using System.Globalization;
using engine;

namespace voskador.modules.performance;

/// <summary>A refresh rate as a ratio; its value in hertz is numerator over denominator.</summary>
public readonly record struct RefreshRate(uint numerator, uint denominator)
{
    public double value => denominator == 0 ? 0d : (double)numerator / denominator;

    public override string ToString() => value.ToString("0.##", CultureInfo.InvariantCulture);
}

public readonly record struct DisplayResolution(int width, int height, RefreshRate refreshRateRatio);

public enum FullScreenMode { ExclusiveFullScreen = 0, FullScreenWindow = 1, MaximizedWindow = 2, Windowed = 3 }

/// <summary>The screen's modes as the performance profiles see them.</summary>
public interface IScreenDisplay
{
    DisplayResolution CurrentResolution { get; }
    IReadOnlyList<DisplayResolution> Resolutions { get; }
    void SetResolution(int width, int height, FullScreenMode mode, RefreshRate refreshRate);
}

/// <summary>
/// The display the profiles act on. On the desktop the window keeps the size the player gave it; the chosen
/// resolution is kept as the render size a profile asked for, and the frame rate goes to the engine.
/// </summary>
public static class ScreenDisplay
{
    private static IScreenDisplay? current;

    static ScreenDisplay() => EngineHost.RegisterReset(() => current = null);

    public static IScreenDisplay Current { get => current ??= new DesktopScreenDisplay(); set => current = value; }
}

public sealed class DesktopScreenDisplay : IScreenDisplay
{
    public static readonly RefreshRate DefaultRate = new(60, 1);

    public int? RequestedWidth { get; private set; }
    public int? RequestedHeight { get; private set; }
    public FullScreenMode? RequestedMode { get; private set; }
    public RefreshRate? RequestedRate { get; private set; }

    public DisplayResolution CurrentResolution
    {
        get
        {
            var backend = EngineHost.Current?.Backend;
            return new DisplayResolution(backend?.ScreenWidth ?? 0, backend?.ScreenHeight ?? 0, DefaultRate);
        }
    }

    public IReadOnlyList<DisplayResolution> Resolutions => new[] { CurrentResolution };

    public void SetResolution(int width, int height, FullScreenMode mode, RefreshRate refreshRate)
    {
        RequestedWidth = width;
        RequestedHeight = height;
        RequestedMode = mode;
        RequestedRate = refreshRate;
    }
}
