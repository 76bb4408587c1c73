using System.Numerics;
using engine;

namespace engine.tests;

/// <summary>
/// A host with a temporary data folder, fixed frames and a quiet log that tests can read: headless (the normal
/// case), or in a real window for pictures. Its scripted pointer and keys work the same in both; the pointer,
/// the frames and the look at the user interface are in the other parts of this class.
/// Shared by the test projects and the benchmarks; each adds what its layer needs in a host of its own built on this one.
/// </summary>
public partial class TestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly string DataFolder;
    public readonly List<LogEntry> Logs = new();
    private readonly Action<LogEntry> _listener;
    private readonly HeadlessBackend? _headless;

    /// <param name="frameTime">the frame's length in seconds: 1/60 s headless, 1/30 s in a window (each frame of a window is drawn, and drawing is what a window test waits on) unless told</param>
    /// <param name="window">a real window (under a display or xvfb-run -a) instead of the headless backend; its frames last <paramref name="frameTime"/> too, however long the machine takes to draw them</param>
    public TestHost(float? frameTime = null, string? firstScene = "Main", string? contentFolder = null,
        string? dataFolder = null, bool developmentBuild = true, int width = 540, int height = 960, bool window = false, string title = "Pomdrift test")
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        IBackend backend;
        if (window)
        {
            Window = new RaylibBackend(width, height, title) { FixedFrameTime = frameTime ?? 1f / 30f };
            Window.ScriptInput = ApplyScriptedInput;
            backend = Window;
        }
        else backend = _headless = new HeadlessBackend(frameTime ?? 1f / 60f, width, height);
        Host = new EngineHost(backend, new EngineOptions { ProductName = "Pomdrift", DataFolder = DataFolder, ContentFolder = contentFolder, QuietLog = true, DevelopmentBuild = developmentBuild });
        _listener = e => { lock (Logs) Logs.Add(e); };
        Log.MessageLogged += _listener;
        if (firstScene is not null) SceneManager.CreateScene(firstScene);
    }

    /// <summary>The headless backend, for tests that script it directly; a window host has none.</summary>
    public HeadlessBackend Backend => _headless ?? throw new InvalidOperationException("a window host has no headless backend: script its input through the host");

    /// <summary>The window, in a window host.</summary>
    public RaylibBackend? Window { get; }

    /// <summary>Whether disposing deletes the data folder (true unless a host built on this one keeps it).</summary>
    protected bool DeleteDataFolder { get; init; } = true;

    public IEnumerable<LogEntry> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception);

    public IEnumerable<LogEntry> Warnings => Logs.Where(l => l.Type == LogType.Warning);

    /// <summary>The log's lines so far, in order.</summary>
    public List<string> Lines { get { lock (Logs) return Logs.Select(l => l.Message).ToList(); } }

    /// <summary>Whether a logged line contains the text.</summary>
    public bool Logged(string text)
    {
        lock (Logs) return Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// True when there is no display to open a window on (the window tests then return early); in CI, where the
    /// window tests run under xvfb-run, a missing display is a failure instead.
    /// </summary>
    public static bool NoDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (Environment.GetEnvironmentVariable("CI") is "true" or "1")
            throw new InvalidOperationException("no display: run the window tests under xvfb-run -a");
        return true;
    }

    // ---------------------------------------------------------------- scripted input

    private Vector2 _pointer;
    private bool _pointerDown;
    private readonly Dictionary<Key, bool> _keys = new();

    /// <summary>Where the scripted pointer is, in window pixels (y up).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>Moves the scripted pointer; the next frames read it there.</summary>
    public void MovePointer(Vector2 at)
    {
        _pointer = at;
        _headless?.SetPointer(at);
    }

    /// <summary>Holds the primary button (or the one touch) down, or releases it.</summary>
    public void SetPointerDown(bool down)
    {
        _pointerDown = down;
        _headless?.SetButton(0, down);
    }

    /// <summary>Holds a key down for the next frames, or releases it.</summary>
    public void SetKey(Key key, bool down)
    {
        _keys[key] = down;
        _headless?.SetKey(key, down);
    }

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Tap(Key key)
    {
        SetKey(key, true);
        Host.Step();
        SetKey(key, false);
        Host.Step();
    }

    // In a window, the script overrides the mouse and the keys it has touched, after the device was read.
    private void ApplyScriptedInput(InputState input)
    {
        input.MousePosition = _pointer;
        input.SetButton(0, _pointerDown);
        foreach (var (key, down) in _keys) input.SetKey(key, down);
    }

    // ---------------------------------------------------------------- life

    /// <summary>Ends this host but keeps its data folder, as a program that quits and starts again would.</summary>
    public void Restart()
    {
        // A failed task nobody observed reports itself when collected; collect now, so that it reports into
        // this test's log rather than into a later test's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Log.MessageLogged -= _listener;
        Host.Dispose();
    }

    public void Dispose()
    {
        Restart();
        if (DeleteDataFolder) try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
