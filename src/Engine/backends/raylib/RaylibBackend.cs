using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace engine;

/// <summary>
/// A real, resizable window through raylib: the real clock, keys, mouse (y up from the bottom-left), typed
/// characters and touches, and a GL device for the renderer. Escape is an ordinary key (the back key); the
/// window's close button raises <see cref="CloseRequested"/>. The audio device is the audio layer's business.
/// </summary>
public sealed class RaylibBackend : IBackend, IGraphicsBackend
{
    [ProcessWide("a constant table")]
    private static readonly (KeyboardKey Raylib, Key Ours)[] KeyMap = BuildKeyMap();

    private readonly int _initialWidth, _initialHeight;
    private readonly string _title;
    private RaylibGraphicsDevice? _device;
    private bool _open;

    public RaylibBackend(int width, int height, string title)
    {
        _initialWidth = width;
        _initialHeight = height;
        _title = title;
    }

    public string Name => "raylib";
    public bool HasWindow => _open;
    [ProcessWide("a stateless device for a closed window")]
    private static readonly NullGraphicsDevice Closed = new();

    /// <summary>The window's device; a null device before the window opens and after it closes.</summary>
    public IGraphicsDevice Graphics => (IGraphicsDevice?)_device ?? Closed;

    /// <summary>Raylib's own log lines (off by default; set before the window opens).</summary>
    public bool VerboseNativeLog { get; init; }

    /// <summary>
    /// Seconds each frame lasts, for scripted runs that must not depend on the machine's speed (tests, pictures):
    /// the clocks then advance by this much a frame and frames are not held back to the target rate; null follows
    /// the wall clock.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    private double _simulated;

    public void Initialize(EngineHost host)
    {
        if (_open) return;
        SetTraceLogLevel(VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(_initialWidth, _initialHeight, _title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(FixedFrameTime is null ? Application.TargetFrameRate : 0);
        _open = true;
        RaylibMouseEdges.TryInstall();
        _device = new RaylibGraphicsDevice();
        Renderer.EnsureInstalled();
    }

    public double RealTime => !_open ? 0d : FixedFrameTime is null ? GetTime() : _simulated;

    public float NextFrameDelta()
    {
        if (!_open) return 0f;
        if (FixedFrameTime is not { } dt) return GetFrameTime();
        _simulated += dt;
        return dt;
    }

    public bool CloseRequested => _open && WindowShouldClose();

    public bool IsFocused => _open && IsWindowFocused() && !IsWindowMinimized();

    public int ScreenWidth => _open ? GetScreenWidth() : _initialWidth;
    public int ScreenHeight => _open ? GetScreenHeight() : _initialHeight;

    public void PollInput(InputState input)
    {
        if (!_open) return;
        foreach (var (rl, key) in KeyMap) input.SetKey(key, IsKeyDown(rl));
        int height = GetScreenHeight();
        var mouse = GetMousePosition();
        input.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        input.SetButton(0, IsMouseButtonDown(MouseButton.Left));
        input.SetButton(1, IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, IsMouseButtonDown(MouseButton.Middle));
        RaylibMouseEdges.Drain(input, height);
        input.Scroll = GetMouseWheelMoveV();
        int ch;
        while ((ch = GetCharPressed()) != 0)
        {
            if (ch < 0x10000) input.AddTypedChar((char)ch);
            else
            {
                ch -= 0x10000;
                input.AddTypedChar((char)(0xD800 + (ch >> 10)));
                input.AddTypedChar((char)(0xDC00 + (ch & 0x3FF)));
            }
        }
        input.ClearTouches();
        int touches = GetTouchPointCount();
        // The desktop window reports a held mouse button as one touch: that one is the mouse, not a finger.
        bool emulated = touches == 1 && input.IsButtonDown(0) && Vector2.Distance(GetTouchPosition(0), mouse) < 0.5f;
        if (!emulated)
            for (int i = 0; i < touches; i++)
            {
                var p = GetTouchPosition(i);
                input.AddTouch(GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
        ScriptInput?.Invoke(input);
        ApplyCursor();
    }

    private CursorLockMode _cursorLock;
    private bool _cursorVisible = true;

    // The game asks through the platform's cursor state; the window follows when it changes.
    private void ApplyCursor()
    {
        var mode = Cursor.LockState;
        bool visible = Cursor.Visible && mode != CursorLockMode.Locked;
        if (mode != _cursorLock)
        {
            if (mode == CursorLockMode.Locked) { DisableCursor(); _cursorVisible = false; }
            else if (_cursorLock == CursorLockMode.Locked) { EnableCursor(); _cursorVisible = true; }
            _cursorLock = mode;
        }
        if (visible == _cursorVisible) return;
        if (visible) ShowCursor(); else HideCursor();
        _cursorVisible = visible;
    }

    /// <summary>Runs after the device was read and may overwrite any of it: scripted input in a real window (tests, demos).</summary>
    public Action<InputState>? ScriptInput { get; set; }

    public void BeginDraw()
    {
        if (!_open) return;
        _device!.BeginFrame();
        // No clear here: the first camera on the window clears it (or the device, when no camera fills it).
        BeginDrawing();
    }

    public void EndDraw()
    {
        if (!_open) return;
        _device!.Draw2D(Renderer.DrawList);
        Screenshot.ProcessPending(_device);
        EndDrawing();
    }

    public void SetTargetFrameRate(int fps)
    {
        if (_open && FixedFrameTime is null) SetTargetFPS(Math.Max(0, fps));
    }

    public void Dispose()
    {
        if (!_open) return;
        _device?.Dispose();
        _device = null;
        RaylibMouseEdges.Uninstall();
        CloseWindow();
        _open = false;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Grave, Key.Backquote),
            (KeyboardKey.KpSubtract, Key.KeypadMinus), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpEnter, Key.KeypadEnter),
        });
        return map.ToArray();
    }
}
