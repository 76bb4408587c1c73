namespace engine;

/// <summary>How the mouse cursor is held: free, locked to the window's centre, or kept inside the window.</summary>
public enum CursorLockMode { None = 0, Locked = 1, Confined = 2 }

/// <summary>The mouse cursor's lock state and visibility as the game asks for them (free and visible by default).</summary>
public static class Cursor
{
    static Cursor() => EngineHost.RegisterReset(() => { LockState = CursorLockMode.None; Visible = true; });

    public static CursorLockMode LockState { get; set; }

    public static bool Visible { get; set; } = true;
}
