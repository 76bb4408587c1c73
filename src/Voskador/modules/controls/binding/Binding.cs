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

/// <summary>
/// A node of a binding graph. Its outputs are read as <see cref="PortValue"/>s, so that a graph ticking every frame
/// boxes nothing; the boxed <see cref="GetValue"/> of the graph library is derived from them.
/// </summary>
[Serializable]
public abstract class BindingNode : Node
{
    public virtual void Tick() { }

    /// <summary>The value of an output port; <see cref="PortValue.None"/> for a port the node does not know.</summary>
    public abstract PortValue Read(NodePort port);

    public sealed override object? GetValue(NodePort port) => Read(port).ToObject();

    /// <summary>The value behind the connection <paramref name="index"/> of an input.</summary>
    protected static PortValue ReadConnection(NodePort? input, int index)
    {
        if (input is null) return PortValue.None;
        var connections = input.Connections;
        if (index >= connections.Count) return PortValue.None;
        var source = connections[index];
        return source.Node is BindingNode b ? b.Read(source) : PortValue.From(source.Node.GetValue(source));
    }

    protected PortValue ReadInput(string portName) => ReadConnection(GetInputPort(portName), 0);
}

/// <summary>A value on a port of a binding graph, without boxing: a flag, a number, a 2D or 3D vector, or another object.</summary>
public readonly struct PortValue
{
    public enum Kind : byte { None, Bool, Float, Vector2, Vector3, Object }

    public readonly Kind kind;
    private readonly bool flag;
    private readonly Vector3 vector;
    private readonly object? other;

    private PortValue(Kind kind, bool flag, Vector3 vector, object? other)
    {
        this.kind = kind;
        this.flag = flag;
        this.vector = vector;
        this.other = other;
    }

    public static readonly PortValue None = default;
    public static PortValue Of(bool b) => new(Kind.Bool, b, default, null);
    public static PortValue Of(float f) => new(Kind.Float, false, new Vector3(f, 0f, 0f), null);
    public static PortValue Of(Vector2 v) => new(Kind.Vector2, false, new Vector3(v, 0f), null);
    public static PortValue Of(Vector3 v) => new(Kind.Vector3, false, v, null);

    public static PortValue From(object? value) => value switch
    {
        null => None,
        bool b => Of(b),
        float f => Of(f),
        Vector2 v => Of(v),
        Vector3 v => Of(v),
        _ => new PortValue(Kind.Object, false, default, value),
    };

    /// <summary>The value as the type asked for; that type's default when it is of another type.</summary>
    public bool AsBool => kind == Kind.Bool && flag;
    public float AsFloat => kind == Kind.Float ? vector.X : 0f;
    public Vector2 AsVector2 => kind == Kind.Vector2 ? new Vector2(vector.X, vector.Y) : Vector2.Zero;
    public Vector3 AsVector3 => kind == Kind.Vector3 ? vector : Vector3.Zero;

    public object? ToObject() => kind switch
    {
        Kind.Bool => flag,
        Kind.Float => vector.X,
        Kind.Vector2 => new Vector2(vector.X, vector.Y),
        Kind.Vector3 => vector,
        Kind.Object => other,
        _ => null,
    };
}

[Serializable]
public class DragBinding : BindingNode
{
    public DragControl? control;
    [Output] public bool beginDrag, drag, endDrag;
    [Output] public Vector2 dragDelta, dragPosition, normalizedDragDelta, normalizedPosition;

    public override PortValue Read(NodePort port)
    {
        var c = control;
        if (c is null) return PortValue.None;
        return port.Name switch
        {
            "beginDrag" => PortValue.Of(c.BeginDrag),
            "drag" => PortValue.Of(c.Drag),
            "endDrag" => PortValue.Of(c.EndDrag),
            "dragDelta" => PortValue.Of(c.DragDelta),
            "dragPosition" => PortValue.Of(new Vector2(c.Position.X, c.Position.Y)),
            "normalizedDragDelta" => PortValue.Of(c.NormalizedDragDelta),
            "normalizedPosition" => PortValue.Of(new Vector2(c.NormalizedPosition.X, c.NormalizedPosition.Y)),
            _ => PortValue.None,
        };
    }
}

[Serializable]
public class TapBinding : BindingNode
{
    public TapControl? control;
    [Output] public bool down, press, up, tap;
    [Output] public float pressDuration, tapDuration;

    public override PortValue Read(NodePort port)
    {
        var c = control;
        if (c is null) return PortValue.None;
        return port.Name switch
        {
            "down" => PortValue.Of(c.Down),
            "press" => PortValue.Of(c.Press),
            "up" => PortValue.Of(c.Up),
            "tap" => PortValue.Of(c.Tap),
            "pressDuration" => PortValue.Of(c.PressDuration),
            "tapDuration" => PortValue.Of(c.TapDuration),
            _ => PortValue.None,
        };
    }
}

[Serializable]
public class LongPressBinding : BindingNode
{
    public LongPressControl? control;
    [Output] public float progress, duration;
    [Output] public bool down, press, up;

    public override PortValue Read(NodePort port)
    {
        var c = control;
        if (c is null) return PortValue.None;
        return port.Name switch
        {
            "progress" => PortValue.Of(c.Progress),
            "duration" => PortValue.Of(c.Duration),
            "down" => PortValue.Of(c.OnDown),
            "press" => PortValue.Of(c.OnLongPress),
            "up" => PortValue.Of(c.OnUp),
            _ => PortValue.None,
        };
    }
}

[Serializable]
public class SwipeBinding : BindingNode
{
    public SwipeControl? control;
    [Output] public bool potentialSwipe, swipe, swipeUp, swipeDown, swipeRight, swipeLeft;
    [Output] public Vector2 direction;

    public override PortValue Read(NodePort port)
    {
        var c = control;
        if (c is null) return PortValue.None;
        return port.Name switch
        {
            "potentialSwipe" => PortValue.Of(c.PotentialSwipe),
            "swipe" => PortValue.Of(c.Swipe),
            "swipeUp" => PortValue.Of(c.SwipeUp),
            "swipeDown" => PortValue.Of(c.SwipeDown),
            "swipeRight" => PortValue.Of(c.SwipeRight),
            "swipeLeft" => PortValue.Of(c.SwipeLeft),
            "direction" => PortValue.Of(c.Direction),
            _ => PortValue.None,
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

    public override PortValue Read(NodePort port)
    {
        var c = control;
        if (c is null) return PortValue.None;
        return port.Name switch
        {
            "beginPinch" => PortValue.Of(c.PinchBegin),
            "pinch" => PortValue.Of(c.PinchPresent),
            "endPinch" => PortValue.Of(c.PinchEnd),
            "pinchInGesture" => PortValue.Of(c.PinchInGesture),
            "pinchOutGesture" => PortValue.Of(c.PinchOutGesture),
            "angle" => PortValue.Of(c.PinchAngle),
            "angleDelta" => PortValue.Of(c.PinchAngleDelta),
            "pinchPosition" => PortValue.Of(c.PinchPosition),
            "pinchPositionDelta" => PortValue.Of(c.PinchPositionDelta),
            "pinchDistance" => PortValue.Of(c.Pinch),
            "pinchDistanceDelta" => PortValue.Of(c.PinchDelta),
            _ => PortValue.None,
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

    public override PortValue Read(NodePort port)
    {
        var c = control;
        if (c is null) return PortValue.None;
        return port.Name switch
        {
            "active" => PortValue.Of(c.Active),
            "value" => PortValue.Of(c.Value),
            "angle" => PortValue.Of(c.Angle),
            "magnitude" => PortValue.Of(c.Magnitude),
            _ => PortValue.None,
        };
    }
}

[Serializable]
public class MouseWheelBinding : BindingNode
{
    public MouseWheelControl? control;
    [Output] public bool begin, present, end;
    [Output] public Vector2 mousePosition, delta;

    public override PortValue Read(NodePort port)
    {
        var c = control;
        if (c is null) return PortValue.None;
        return port.Name switch
        {
            "begin" => PortValue.Of(c.Begin),
            "present" => PortValue.Of(c.Present),
            "end" => PortValue.Of(c.End),
            "mousePosition" => PortValue.Of(c.Position),
            "delta" => PortValue.Of(c.Delta),
            _ => PortValue.None,
        };
    }
}

[Serializable]
public class Vector2Node : BindingNode
{
    [Input] public float x, y;
    [Output] public Vector2 value;

    public override PortValue Read(NodePort port) =>
        port.Name == "value" ? PortValue.Of(new Vector2(ReadInput("x").AsFloat, ReadInput("y").AsFloat)) : PortValue.None;
}

[Serializable]
public class Vector3Node : BindingNode
{
    [Input] public float x, y, z;
    [Output] public Vector3 value;

    public override PortValue Read(NodePort port) =>
        port.Name == "value" ? PortValue.Of(new Vector3(ReadInput("x").AsFloat, ReadInput("y").AsFloat, ReadInput("z").AsFloat)) : PortValue.None;
}

[Serializable]
public class SplitVector2 : BindingNode
{
    [Input] public Vector2 input;
    [Output] public float x, y;

    public override PortValue Read(NodePort port)
    {
        var v = ReadInput("input").AsVector2;
        return port.Name switch { "x" => PortValue.Of(v.X), "y" => PortValue.Of(v.Y), _ => PortValue.Of(v) };
    }
}

[Serializable]
public class SplitVector3 : BindingNode
{
    [Input] public Vector3 input;
    [Output] public float x, y, z;

    public override PortValue Read(NodePort port)
    {
        var v = ReadInput("input").AsVector3;
        return port.Name switch { "x" => PortValue.Of(v.X), "y" => PortValue.Of(v.Y), "z" => PortValue.Of(v.Z), _ => PortValue.Of(v) };
    }
}

[Serializable]
public class ScaleVector2 : BindingNode
{
    [Input] public Vector2 input;
    public Vector2Reference scale = new() { useConstant = true, constantValue = Vector2.One };
    [Output] public Vector2 value;

    public override PortValue Read(NodePort port) =>
        port.Name == "value" ? PortValue.Of(ReadInput("input").AsVector2 * scale.Value) : PortValue.None;
}

[Serializable]
public class ScaleVector3 : BindingNode
{
    [Input] public Vector3 input;
    public Vector3Reference scale = new() { useConstant = true, constantValue = Vector3.One };
    [Output] public Vector3 value;

    public override PortValue Read(NodePort port) =>
        port.Name == "value" ? PortValue.Of(ReadInput("input").AsVector3 * scale.Value) : PortValue.None;
}

[Serializable]
public class Multiply : BindingNode
{
    [Input] public object? input;
    public FloatReference factor = new() { useConstant = true, constantValue = 1f };
    [Output] public object? output;

    public override PortValue Read(NodePort port)
    {
        if (port.Name != "output") return PortValue.None;
        var value = ReadInput("input");
        float f = factor.Value;
        return value.kind switch
        {
            PortValue.Kind.Float => PortValue.Of(value.AsFloat * f),
            PortValue.Kind.Vector2 => PortValue.Of(value.AsVector2 * f),
            PortValue.Kind.Vector3 => PortValue.Of(value.AsVector3 * f),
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

    public override PortValue Read(NodePort port) => PortValue.None;

    public override void Tick()
    {
        if (field is null) return;
        var port = GetInputPort("input");
        int count = port?.Connections.Count ?? 0;
        switch (field)
        {
            case Field<bool> b:
            {
                bool result = false;
                for (int i = 0; i < count; i++) result |= ReadConnection(port, i).AsBool;
                b.Value = result;
                break;
            }
            case Field<float> f:
            {
                float result = 0f;
                for (int i = 0; i < count; i++)
                {
                    float v = ReadConnection(port, i).AsFloat;
                    if (MathF.Abs(v) > MathF.Abs(result)) result = v;
                }
                f.Value = result;
                break;
            }
            case Field<Vector2> v2:
            {
                var result = Vector2.Zero;
                for (int i = 0; i < count; i++)
                {
                    var v = ReadConnection(port, i).AsVector2;
                    if (v.LengthSquared() > result.LengthSquared()) result = v;
                }
                v2.Value = result;
                break;
            }
            case Field<Vector3> v3:
            {
                var result = Vector3.Zero;
                for (int i = 0; i < count; i++)
                {
                    var v = ReadConnection(port, i).AsVector3;
                    if (v.LengthSquared() > result.LengthSquared()) result = v;
                }
                v3.Value = result;
                break;
            }
        }
    }
}
