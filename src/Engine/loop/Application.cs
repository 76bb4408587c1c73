using System.Diagnostics;
using System.Runtime.InteropServices;

namespace engine;

/// <summary>Process-level facts and requests: quitting, build kind, focus, URLs, unhandled exceptions.</summary>
public static class Application
{
    /// <summary>True in development builds (debug configuration, or forced by the host options).</summary>
    public static bool IsDevelopmentBuild { get; internal set; }
#if DEBUG
        = true;
#endif

    /// <summary>The game always runs in play mode; there is no editor.</summary>
    public static bool IsPlaying => EngineHost.Current is { IsRunning: true };

    public static bool IsEditor => false;

    public static bool IsQuitRequested { get; private set; }

    /// <summary>False while the window has lost focus or is minimised.</summary>
    public static bool IsFocused { get; private set; } = true;

    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised once when a quit is requested, before the loop stops.</summary>
    public static event Action? Quitting;

    /// <summary>Raised with true when the application is paused (focus lost, minimised) and false when it resumes.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised for an exception nobody caught: a thread's, or a task's that was never observed.</summary>
    public static event Action<Exception>? UnhandledException;

    /// <summary>Where <see cref="OpenUrl"/> sends links; tests replace it. The default starts the system's opener.</summary>
    public static Action<string> UrlOpener { get; set; } = DefaultOpenUrl;

    [ProcessWide("the operating system's signal handlers belong to the process")]
    private static PosixSignalRegistration[]? _signals;
    [ProcessWide("a termination signal ends the process, whatever host runs")]
    private static volatile bool _signalled;
    [ProcessWide("a termination signal ends the process, whatever host runs")]
    private static long _firstSignalTicks;

    /// <summary>Seconds within which a second signal is the same request (a launcher forwarding what its process group got).</summary>
    public const double SignalEchoSeconds = 2;

    /// <summary>
    /// Makes the signals that ask a program to end (SIGTERM from a session's end or a service manager, SIGINT
    /// from Ctrl+C) quit the program the way its window's close button does, at the next frame. The same signal
    /// can come twice at once (to a process group and forwarded by a launcher such as "dotnet run"); one that
    /// comes later, while the quit is still under way, ends the process at once. For the program's entry point,
    /// not for tests.
    /// </summary>
    public static void QuitOnTerminationSignals()
    {
        if (_signals is not null) return;
        _signals = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminationSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnTerminationSignal),
        };
    }

    // On a thread of the runtime's: only a flag, which the frame loop reads.
    private static void OnTerminationSignal(PosixSignalContext context)
    {
        long now = Stopwatch.GetTimestamp();
        if (_signalled && Stopwatch.GetElapsedTime(Interlocked.Read(ref _firstSignalTicks), now).TotalSeconds > SignalEchoSeconds) return;
        if (!_signalled)
        {
            Interlocked.Exchange(ref _firstSignalTicks, now);
            _signalled = true;
        }
        context.Cancel = true;
    }

    /// <summary>True once a termination signal has asked for a quit that has not been made yet (the loop makes it).</summary>
    internal static bool TakeTerminationRequest() => _signalled && !IsQuitRequested;

    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Opens a web address in the system's browser. Where nothing can open it (no opener program installed) the
    /// address is shown in the window instead, for the player to type, and one line is logged.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != "mailto"))
        {
            Log.Warning($"Refusing to open a link that is not a web address: {url}");
            return;
        }
        try { UrlOpener(uri.AbsoluteUri); }
        catch (Exception e)
        {
            Log.Warning($"No program could open {uri.AbsoluteUri} ({e.Message}); the address is shown in the window");
            engine.sdk.SdkOverlay.ShowNotice(engine.sdk.SdkOverlay.Say("Open this address in your browser:"), uri.AbsoluteUri, 8);
        }
    }

    private static void DefaultOpenUrl(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
    }

    internal static void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        try { PauseChanged?.Invoke(!focused); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void RaiseUnhandled(Exception e)
    {
        var handlers = UnhandledException;
        if (handlers is null) { Log.Exception(e); return; }
        try { handlers(e); }
        catch (Exception inner) { Log.Exception(inner); }
    }

    private static int _hooked;

    /// <summary>Connects the process-wide exception sources once per process.</summary>
    internal static void HookProcessEvents()
    {
        if (Interlocked.Exchange(ref _hooked, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            if (args.ExceptionObject is Exception e) RaiseUnhandled(e);
        };
        TaskScheduler.UnobservedTaskException += (_, args) =>
        {
            args.SetObserved();
            RaiseUnhandled(args.Exception.InnerExceptions.Count == 1 ? args.Exception.InnerExceptions[0] : args.Exception);
        };
    }

    internal static void Reset(bool developmentBuild)
    {
        IsQuitRequested = false;
        IsFocused = true;
        TargetFrameRate = 60;
        Quitting = null;
        PauseChanged = null;
        UnhandledException = null;
        UrlOpener = DefaultOpenUrl;
        IsDevelopmentBuild = developmentBuild;
    }
}
