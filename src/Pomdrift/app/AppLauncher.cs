using engine;
using voskador.core;

namespace pomdrift;

/// <summary>The first scene's component: starts the application when the scene wakes it.</summary>
public class AppLauncher : Component
{
    /// <summary>The running application, once started.</summary>
    public static PomdriftApplication? App { get; private set; }

    static AppLauncher() => EngineHost.RegisterReset(() => App = null);

    protected override void OnCreate() => StartApp().Forget();

    public static async Task StartApp()
    {
        // One touch at a time for the whole program.
        Input.MultiTouchEnabled = false;
        var app = Screens.Get<PomdriftApplication>();
        App = app;
        try
        {
            await app.LoadAsync();
            await app.ExecuteAsync();
        }
        catch (OperationCanceledException) when (Application.IsQuitRequested)
        {
            // The program is ending and its scenes go with it.
        }
        catch (Exception e)
        {
            // Stopping here would leave the program frozen behind the cover: log, save what can be saved, quit.
            Vosklogger.Error(PomdriftApplication.TAG, "The application flow failed: " + e);
            await app.QuitAsync();
        }
    }
}

/// <summary>The first scene of the program: its root holds the launcher; its camera clears behind every screen.</summary>
public static class LauncherScene
{
    public const string NAME = "Launcher";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("App");
        var camera = root.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.08f, 0.05f, 0.18f);
        camera.Depth = -100;
        root.AddComponent<AudioListener>();
        root.AddComponent<AudioListenerDisabler>();
        root.AddComponent<AppLauncher>();
        _ = scene;
    }
}

/// <summary>Drives the host until the program has quitted through the application's quit path.</summary>
public static class AppRunner
{
    /// <summary>Unscaled seconds the close button waits for the last save before the window goes.</summary>
    public const float CLOSE_SAVE_LIMIT = 5f;

    /// <summary>
    /// Steps frames until a quit is asked for. A quit that did not come through <see cref="PomdriftApplication.QuitAsync"/>
    /// (the window's close button, a fatal log line) runs it now and keeps the frames going until its save ends.
    /// </summary>
    public static void Run(EngineHost host, int maxFrames = int.MaxValue)
    {
        int frames = 0;
        while (!Application.IsQuitRequested && frames++ < maxFrames) host.Step();
        if (!Application.IsQuitRequested) return;
        var app = AppLauncher.App;
        if (app is null || app.HasQuit) return;
        Vosklogger.Info(PomdriftApplication.TAG, "Closing: saving first");
        var quit = app.QuitAsync();
        double end = Time.UnscaledTime + CLOSE_SAVE_LIMIT;
        while (!quit.IsCompleted && Time.UnscaledTime < end) host.Step();
        if (!quit.IsCompleted) Vosklogger.Error(PomdriftApplication.TAG, "The last save did not end in time; closing anyway");
    }
}
