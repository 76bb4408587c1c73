using System.Numerics;

namespace engine.ui;

public enum PointerButton { Left, Right, Middle }

/// <summary>One pointer's state and the data of the event being delivered.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 left, -2 right, -3 middle mouse button; 0 and up for touches.</summary>
    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }

    /// <summary>Window pixels, y up from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>True from the begin-drag until after the end-drag (so still set during the release's up).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object that took the press (its down handler, else its click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The raycast target under the press.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives this pointer's drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The raycast target the pointer entered.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The raycast target under the pointer this frame.</summary>
    public SceneObject? CurrentTarget { get; internal set; }

    /// <summary>Camera of the canvas pressed (null for an overlay).</summary>
    public ICanvasCamera? PressEventCamera { get; internal set; }
    public ICanvasCamera? EnterEventCamera { get; internal set; }

    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler that consumed the event; the object's later handlers of that event are skipped.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    internal bool SeenThisFrame;
    internal Vector2 LastPosition;
    internal SceneObject? ClickHandler;
    internal SceneObject? LastClickObject;
}
