using System.Diagnostics;
using System.Numerics;

namespace engine;

/// <summary>
/// A backend without window or audio. With a fixed frame time every frame advances the clocks by exactly that
/// amount, and the real clock with them, so runs are deterministic; without one it follows the wall clock.
/// Input comes from the test: set keys and the pointer between frames.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _simulated;
    private double _lastReal;
    private readonly InputState _scripted = new();

    public HeadlessBackend(float? fixedFrameTime = 1f / 60f, int width = 540, int height = 960)
    {
        FixedFrameTime = fixedFrameTime;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "headless";
    public bool HasWindow => false;

    /// <summary>Seconds each frame lasts; null follows the wall clock.</summary>
    public float? FixedFrameTime { get; set; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public bool CloseRequested { get; set; }
    public bool IsFocused { get; set; } = true;

    public double RealTime => FixedFrameTime is null ? _clock.Elapsed.TotalSeconds : _simulated;

    /// <summary>Adds seconds to the simulated real clock without running a frame (a long stall, a sleep).</summary>
    public void AdvanceRealTime(double seconds) => _simulated += seconds;

    public void Initialize(EngineHost host) { }

    public float NextFrameDelta()
    {
        if (FixedFrameTime is { } dt)
        {
            _simulated += dt;
            return dt;
        }
        double now = _clock.Elapsed.TotalSeconds;
        float delta = (float)(now - _lastReal);
        _lastReal = now;
        return delta;
    }

    // ---- scripted input: what a test sets here is what the next frames read.
    public void SetKey(Key key, bool down) => _scripted.SetKey(key, down);
    public void SetPointer(Vector2 position) => _scripted.MousePosition = position;
    public void SetButton(int button, bool down) => _scripted.SetButton(button, down);

    /// <summary>A press and a release before the next frame, as a quick click between two frames is.</summary>
    public void Click(Vector2 at, int button = 0)
    {
        _scripted.AddButtonEdge(button, true, at);
        _scripted.AddButtonEdge(button, false, at);
    }
    public void SetScroll(Vector2 scroll) => _scripted.Scroll = scroll;
    public void Type(string text) { foreach (var c in text) _scripted.AddTypedChar(c); }
    public void SetTouches(params TouchPoint[] touches)
    {
        _scripted.ClearTouches();
        foreach (var t in touches) _scripted.AddTouch(t.Id, t.Position);
    }

    public void PollInput(InputState input)
    {
        Array.Copy(_scripted.KeysDown, input.KeysDown, input.KeysDown.Length);
        Array.Copy(_scripted.Buttons, input.Buttons, input.Buttons.Length);
        input.MousePosition = _scripted.MousePosition;
        input.Scroll = _scripted.Scroll;
        _scripted.Scroll = Vector2.Zero;
        input.TouchList.Clear();
        input.TouchList.AddRange(_scripted.TouchList);
        input.TypedText.Append(_scripted.TypedText);
        _scripted.TypedText.Clear();
        input.EdgeList.AddRange(_scripted.EdgeList);
        _scripted.EdgeList.Clear();
    }

    public void BeginDraw() { }
    public void EndDraw() { }
    public void SetTargetFrameRate(int fps) { }
    public void Dispose() { }
}
