/*
 * Builds, splits and scales vectors between the nodes of a binding graph. Nothing is stored:
 * reading an output pulls the inputs through ReadInput, which follows the first connection only.
 * An input that is unconnected or of another kind counts as zero.
 */
using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

[Serializable]
public class Vector2Node : BindingNode
{
    /// <summary>
    /// These fields declare ports and are not read as values, so a number stored in x has no effect
    /// without a connection.
    /// </summary>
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

/// <summary>
/// Feeds single components to nodes that take numbers; a port name other than x or y yields the
/// whole vector.
/// </summary>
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

/// <summary>
/// The input must carry a Vector3: a Vector2 is not widened and gives zero for all components.
/// </summary>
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

/// <summary>
/// Multiplies component by component, so (2, 3) with scale (0.5, 2) gives (1, 6); the default scale
/// of one changes nothing.
/// </summary>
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
    /// <summary>
    /// Read anew on every pull, so a change of the referenced value shows in the next read.
    /// </summary>
    public Vector3Reference scale = new() { useConstant = true, constantValue = Vector3.One };
    [Output] public Vector3 value;

    public override PortValue Read(NodePort port) =>
        port.Name == "value" ? PortValue.Of(ReadInput("input").AsVector3 * scale.Value) : PortValue.None;
}
