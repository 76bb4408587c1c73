using System.Numerics;

namespace engine;

/// <summary>A mouse button going down or up, where the pointer was then.</summary>
public struct ButtonEdge
{
    public int Button;
    public bool Down;
    public Vector2 Position;
}

/// <summary>One touch contact as the backend reports it (a touch screen's finger, or scripted input).</summary>
public struct TouchPoint
{
    public int Id;
    public Vector2 Position;
}

/// <summary>
/// The raw input of one frame, written by the backend (or a test script) and read by <see cref="Input"/>.
/// Positions are in window pixels with y up from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    internal readonly bool[] KeysDown = new bool[Enum.GetValues<Key>().Length];
    internal readonly bool[] KeysDownPrevious = new bool[Enum.GetValues<Key>().Length];
    internal readonly bool[] Buttons = new bool[3];
    internal readonly bool[] ButtonsPrevious = new bool[3];
    internal readonly List<TouchPoint> TouchList = new(4);
    internal readonly List<ButtonEdge> EdgeList = new(8);
    internal readonly System.Text.StringBuilder TypedText = new();

    public Vector2 MousePosition { get; set; }
    public Vector2 Scroll { get; set; }
    public bool MousePresent { get; set; } = true;

    public void SetKey(Key key, bool down) => KeysDown[(int)key] = down;
    public bool IsKeyDown(Key key) => KeysDown[(int)key];
    public void SetButton(int button, bool down) => Buttons[button] = down;

    /// <summary>
    /// Reports a press or release that happened since the last frame, in order. A backend that sees each one
    /// reports them all, so that a click whose press and release fall between two frames still counts; the
    /// button's state for the frame stays what <see cref="SetButton"/> says.
    /// </summary>
    public void AddButtonEdge(int button, bool down, Vector2 position) =>
        EdgeList.Add(new ButtonEdge { Button = button, Down = down, Position = position });

    /// <summary>The presses and releases of this frame, in the order they happened.</summary>
    public IReadOnlyList<ButtonEdge> ButtonEdges => EdgeList;
    public bool IsButtonDown(int button) => Buttons[button];
    public void ClearTouches() => TouchList.Clear();
    public void AddTouch(int id, Vector2 position) => TouchList.Add(new TouchPoint { Id = id, Position = position });
    public void AddTypedChar(char c) => TypedText.Append(c);

    /// <summary>Copies this frame's state to the previous-frame slots; called by the host before polling.</summary>
    internal void BeginFrame()
    {
        Array.Copy(KeysDown, KeysDownPrevious, KeysDown.Length);
        Array.Copy(Buttons, ButtonsPrevious, Buttons.Length);
        Scroll = Vector2.Zero;
        TypedText.Clear();
        EdgeList.Clear();
    }
}
