using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

/// <summary>A graph that copies gesture state into value fields once per frame while it runs.</summary>
public class Binding : NodeGraph
{
    [NonSerialized] private Action? tick;

    public bool IsRunning { get; private set; }

    public void Start()
    {
        IsRunning = true;
        tick ??= Tick;
        // Subscribed once however often it is started.
        ControlsUpdate.Execute -= tick;
        ControlsUpdate.Execute += tick;
    }

    public void Stop()
    {
        IsRunning = false;
        if (tick is not null) ControlsUpdate.Execute -= tick;
    }

    public void Tick()
    {
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i] is BindingNode n) n.Tick();
    }

    protected override void OnDestroy() => Stop();
}

/// <summary>A node of a binding graph.</summary>
[Serializable]
public abstract class BindingNode : Node
{
    public virtual void Tick() { }
}

[Serializable]
public class DragBinding : BindingNode
{
    public DragControl? control;
    [Output] public bool beginDrag, drag, endDrag;
    [Output] public Vector2 dragDelta, dragPosition, normalizedDragDelta, normalizedPosition;

    public override object? GetValue(NodePort port)
    {
        var c = control;
        if (c is null) return null;
        return port.Name switch
        {
            "beginDrag" => c.BeginDrag,
            "drag" => c.Drag,
            "endDrag" => c.EndDrag,
            "dragDelta" => c.DragDelta,
            "dragPosition" => new Vector2(c.Position.X, c.Position.Y),
            "normalizedDragDelta" => c.NormalizedDragDelta,
            "normalizedPosition" => new Vector2(c.NormalizedPosition.X, c.NormalizedPosition.Y),
            _ => null,
        };
    }
}

[Serializable]
public class TapBinding : BindingNode
{
    public TapControl? control;
    [Output] public bool down, press, up, tap;
    [Output] public float pressDuration, tapDuration;

    public override object? GetValue(NodePort port)
    {
        var c = control;
        if (c is null) return null;
        return port.Name switch
        {
            "down" => c.Down,
            "press" => c.Press,
            "up" => c.Up,
            "tap" => c.Tap,
            "pressDuration" => c.PressDuration,
            "tapDuration" => c.TapDuration,
            _ => null,
        };
    }
}

[Serializable]
public class LongPressBinding : BindingNode
{
    public LongPressControl? control;
    [Output] public float progress, duration;
    [Output] public bool down, press, up;

    public override object? GetValue(NodePort port)
    {
        var c = control;
        if (c is null) return null;
        return port.Name switch
        {
            "progress" => c.Progress,
            "duration" => c.Duration,
            "down" => c.OnDown,
            "press" => c.OnLongPress,
            "up" => c.OnUp,
            _ => null,
        };
    }
}

[Serializable]
public class SwipeBinding : BindingNode
{
    public SwipeControl? control;
    [Output] public bool potentialSwipe, swipe, swipeUp, swipeDown, swipeRight, swipeLeft;
    [Output] public Vector2 direction;

    public override object? GetValue(NodePort port)
    {
        var c = control;
        if (c is null) return null;
        return port.Name switch
        {
            "potentialSwipe" => c.PotentialSwipe,
            "swipe" => c.Swipe,
            "swipeUp" => c.SwipeUp,
            "swipeDown" => c.SwipeDown,
            "swipeRight" => c.SwipeRight,
            "swipeLeft" => c.SwipeLeft,
            "direction" => c.Direction,
            _ => null,
        };
    }
}

[Serializable]
public class PinchBinding : BindingNode
{
    public PinchControl? control;
    [Output] public bool beginPinch, pinch, endPinch, pinchInGesture, pinchOutGesture;
    [Output] public float angle, angleDelta, pinchDistance, pinchDistanceDelta;
    [Output] public Vector2 pinchPosition, pinchPositionDelta;

    public override object? GetValue(NodePort port)
    {
        var c = control;
        if (c is null) return null;
        return port.Name switch
        {
            "beginPinch" => c.PinchBegin,
            "pinch" => c.PinchPresent,
            "endPinch" => c.PinchEnd,
            "pinchInGesture" => c.PinchInGesture,
            "pinchOutGesture" => c.PinchOutGesture,
            "angle" => c.PinchAngle,
            "angleDelta" => c.PinchAngleDelta,
            "pinchPosition" => c.PinchPosition,
            "pinchPositionDelta" => c.PinchPositionDelta,
            "pinchDistance" => c.Pinch,
            "pinchDistanceDelta" => c.PinchDelta,
            _ => null,
        };
    }
}

[Serializable]
public class JoystickBinding : BindingNode
{
    public Joystick? control;
    [Output] public bool active;
    [Output] public Vector2 value;
    [Output] public float angle, magnitude;

    public override object? GetValue(NodePort port)
    {
        var c = control;
        if (c is null) return null;
        return port.Name switch
        {
            "active" => c.Active,
            "value" => c.Value,
            "angle" => c.Angle,
            "magnitude" => c.Magnitude,
            _ => null,
        };
    }
}

[Serializable]
public class MouseWheelBinding : BindingNode
{
    public MouseWheelControl? control;
    [Output] public bool begin, present, end;
    [Output] public Vector2 mousePosition, delta;

    public override object? GetValue(NodePort port)
    {
        var c = control;
        if (c is null) return null;
        return port.Name switch
        {
            "begin" => c.Begin,
            "present" => c.Present,
            "end" => c.End,
            "mousePosition" => c.Position,
            "delta" => c.Delta,
            _ => null,
        };
    }
}

[Serializable]
public class Vector2Node : BindingNode
{
    [Input] public float x, y;
    [Output] public Vector2 value;

    public override object? GetValue(NodePort port) =>
        port.Name == "value" ? new Vector2(GetInputValue("x", 0f), GetInputValue("y", 0f)) : null;
}

[Serializable]
public class Vector3Node : BindingNode
{
    [Input] public float x, y, z;
    [Output] public Vector3 value;

    public override object? GetValue(NodePort port) =>
        port.Name == "value" ? new Vector3(GetInputValue("x", 0f), GetInputValue("y", 0f), GetInputValue("z", 0f)) : null;
}

[Serializable]
public class SplitVector2 : BindingNode
{
    [Input] public Vector2 input;
    [Output] public float x, y;

    public override object? GetValue(NodePort port)
    {
        var v = GetInputValue("input", Vector2.Zero);
        return port.Name switch { "x" => v.X, "y" => v.Y, _ => v };
    }
}

[Serializable]
public class SplitVector3 : BindingNode
{
    [Input] public Vector3 input;
    [Output] public float x, y, z;

    public override object? GetValue(NodePort port)
    {
        var v = GetInputValue("input", Vector3.Zero);
        return port.Name switch { "x" => v.X, "y" => v.Y, "z" => v.Z, _ => v };
    }
}

[Serializable]
public class ScaleVector2 : BindingNode
{
    [Input] public Vector2 input;
    public Vector2Reference scale = new() { useConstant = true, constantValue = Vector2.One };
    [Output] public Vector2 value;

    public override object? GetValue(NodePort port) =>
        port.Name == "value" ? GetInputValue("input", Vector2.Zero) * scale.Value : null;
}

[Serializable]
public class ScaleVector3 : BindingNode
{
    [Input] public Vector3 input;
    public Vector3Reference scale = new() { useConstant = true, constantValue = Vector3.One };
    [Output] public Vector3 value;

    public override object? GetValue(NodePort port) =>
        port.Name == "value" ? GetInputValue("input", Vector3.Zero) * scale.Value : null;
}

[Serializable]
public class Multiply : BindingNode
{
    [Input] public object? input;
    public FloatReference factor = new() { useConstant = true, constantValue = 1f };
    [Output] public object? output;

    public override object? GetValue(NodePort port)
    {
        if (port.Name != "output") return null;
        var value = GetInputValue("input");
        float f = factor.Value;
        return value switch
        {
            float v => v * f,
            Vector2 v => v * f,
            Vector3 v => v * f,
            _ => value,
        };
    }
}

/// <summary>Writes what reaches its input into a value field on every tick: or of flags, the largest number, the longest vector.</summary>
[Serializable]
public class FieldNode : BindingNode
{
    /// <summary>An empty type, so that any output can connect to the input.</summary>
    public sealed class Bind { }

    public Field? field;
    [Input] public Bind? input;

    [NonSerialized] private List<bool>? bools;
    [NonSerialized] private List<float>? floats;
    [NonSerialized] private List<Vector2>? vector2s;
    [NonSerialized] private List<Vector3>? vector3s;

    public override object? GetValue(NodePort port) => null;

    public override void Tick()
    {
        switch (field)
        {
            case null:
                return;
            case Field<bool> b:
            {
                GetInputValues("input", bools ??= new List<bool>(4), false);
                bool result = false;
                foreach (var v in bools) result |= v;
                b.Value = result;
                break;
            }
            case Field<float> f:
            {
                GetInputValues("input", floats ??= new List<float>(4), 0f);
                float result = 0f;
                foreach (var v in floats) if (MathF.Abs(v) > MathF.Abs(result)) result = v;
                f.Value = result;
                break;
            }
            case Field<Vector2> v2:
            {
                GetInputValues("input", vector2s ??= new List<Vector2>(4), Vector2.Zero);
                var result = Vector2.Zero;
                foreach (var v in vector2s) if (v.LengthSquared() > result.LengthSquared()) result = v;
                v2.Value = result;
                break;
            }
            case Field<Vector3> v3:
            {
                GetInputValues("input", vector3s ??= new List<Vector3>(4), Vector3.Zero);
                var result = Vector3.Zero;
                foreach (var v in vector3s) if (v.LengthSquared() > result.LengthSquared()) result = v;
                v3.Value = result;
                break;
            }
        }
    }
}
