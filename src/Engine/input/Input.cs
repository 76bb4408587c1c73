using System.Numerics;

namespace engine;

/// <summary>
/// Keys, mouse and touches of the current frame, with down (this frame), held and up edges.
/// Mouse buttons: 0 left, 1 right, 2 middle. Escape stands for the device's back key.
/// </summary>
public static class Input
{
    private static InputState State => EngineHost.Current?.InputState ?? Empty;
    [ProcessWide("the input read when no host runs; never written")]
    private static readonly InputState Empty = new();

    public static bool GetKey(Key key) => State.KeysDown[(int)key];
    public static bool GetKeyDown(Key key) => State.KeysDown[(int)key] && !State.KeysDownPrevious[(int)key];
    public static bool GetKeyUp(Key key) => !State.KeysDown[(int)key] && State.KeysDownPrevious[(int)key];

    /// <summary>True in the frame the device back key (Escape) went down.</summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape);

    public static bool AnyKeyDown
    {
        get
        {
            var s = State;
            for (int i = 1; i < s.KeysDown.Length; i++) if (s.KeysDown[i] && !s.KeysDownPrevious[i]) return true;
            for (int i = 0; i < 3; i++) if (s.Buttons[i] && !s.ButtonsPrevious[i]) return true;
            for (int i = 0; i < s.EdgeList.Count; i++) if (s.EdgeList[i].Down) return true;
            return false;
        }
    }

    public static Vector2 MousePosition => State.MousePosition;
    public static bool MousePresent => State.MousePresent;
    public static Vector2 MouseScrollDelta => State.Scroll;
    public static bool GetMouseButton(int button) => State.Buttons[button];
    /// <summary>True in a frame in which the button went down, also when it came up again before the frame.</summary>
    public static bool GetMouseButtonDown(int button) => State.Buttons[button] && !State.ButtonsPrevious[button] || HasEdge(button, down: true);

    /// <summary>True in a frame in which the button came up, also when it had gone down within the same frame.</summary>
    public static bool GetMouseButtonUp(int button) => !State.Buttons[button] && State.ButtonsPrevious[button] || HasEdge(button, down: false);

    /// <summary>The mouse buttons' presses and releases of this frame, in order (empty when the backend samples only).</summary>
    public static IReadOnlyList<ButtonEdge> MouseButtonEdges => State.EdgeList;

    private static bool HasEdge(int button, bool down)
    {
        var edges = State.EdgeList;
        for (int i = 0; i < edges.Count; i++)
            if (edges[i].Button == button && edges[i].Down == down) return true;
        return false;
    }

    /// <summary>Characters typed this frame.</summary>
    public static string TypedText => State.TypedText.Length == 0 ? "" : State.TypedText.ToString();

    /// <summary>When false, only the first touch is reported.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    public static int TouchCount => MultiTouchEnabled ? State.TouchList.Count : Math.Min(1, State.TouchList.Count);

    public static TouchPoint GetTouch(int index) => State.TouchList[index];

    internal static void Reset() => MultiTouchEnabled = true;
}
