namespace engine;

/// <summary>
/// What the host needs of a platform: a clock, input polling, a window (or none), a graphics device and an audio device.
/// The headless backend draws and plays nothing; the window backend opens a real window.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when frames are shown in a real window.</summary>
    bool HasWindow { get; }

    /// <summary>Called once by the host before the first frame.</summary>
    void Initialize(EngineHost host);

    /// <summary>Seconds of the backend's real clock since it started.</summary>
    double RealTime { get; }

    /// <summary>The seconds the frame that starts now lasted in real time (the host clamps and scales it).</summary>
    float NextFrameDelta();

    /// <summary>Fills this frame's input: keys, pointer, scroll and typed text.</summary>
    void PollInput(InputState input);

    /// <summary>True once the window's close button was pressed.</summary>
    bool CloseRequested { get; }

    /// <summary>False while the window is not focused or is minimised.</summary>
    bool IsFocused { get; }

    /// <summary>The drawing surface, in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Called by the host before the render phase.</summary>
    void BeginDraw();

    /// <summary>Called by the host after the overlay phase: presents the frame.</summary>
    void EndDraw();

    /// <summary>Sets the frame pacing (frames per second, 0 or less for none).</summary>
    void SetTargetFrameRate(int fps);
}
