/*
 * Scales the value passing through a binding graph by a factor that is looked up on every read.
 */
using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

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
        // A number of 0.5 with factor 2 gives 1; flags, other objects and an unconnected input
        // pass through unchanged.
        return value.kind switch
        {
            PortValue.Kind.Float => PortValue.Of(value.AsFloat * f),
            PortValue.Kind.Vector2 => PortValue.Of(value.AsVector2 * f),
            PortValue.Kind.Vector3 => PortValue.Of(value.AsVector3 * f),
            _ => value,
        };
    }
}
