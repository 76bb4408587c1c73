using System.Globalization;
using engine;

namespace pomdrift;

public static class Program
{
    /// <summary>
    /// Opens the window on the first scene, whose launcher runs the application. Developer options:
    /// "--data DIR" keeps the save files in DIR; "--capture DIR" writes a window picture every
    /// "--capture-every S" seconds of unscaled time (0.5 by default); "--seconds N" closes the window
    /// (through the quit path) after N seconds.
    /// </summary>
    public static int Main(string[] args)
    {
        string? data = Option(args, "--data"), capture = Option(args, "--capture");
        float? seconds = Number(args, "--seconds");
        float every = Number(args, "--capture-every") is > 0f and var e ? e : 0.5f;
        using var host = new EngineHost(new RaylibBackend(540, 960, "Pomdrift"), new EngineOptions { DataFolder = data });
        PomdriftContent.Register();
        using var capturing = capture is null ? null : Capture(host, capture, every);
        using var closing = seconds is null ? null : host.AddHook(FramePhase.EndOfFrame, () =>
        {
            if (Time.UnscaledTime >= seconds.Value) Application.Quit();
        }, 0, "close after");
        SceneManager.Load(LauncherScene.NAME);
        AppRunner.Run(host);
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static float? Number(string[] args, string name) =>
        float.TryParse(Option(args, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static IDisposable Capture(EngineHost host, string folder, float every)
    {
        Directory.CreateDirectory(folder);
        double next = every;
        return host.AddHook(FramePhase.EndOfFrame, () =>
        {
            if (Time.UnscaledTime < next) return;
            var path = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "frame-{0:000.00}.png", next));
            next += every;
            Screenshot.CaptureWindow(path).Forget();
        }, 0, "capture");
    }
}
