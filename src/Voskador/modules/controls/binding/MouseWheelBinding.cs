/*
 * Offers mouse wheel state as output ports, answered from the assigned control when pulled.
 */
using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

[Serializable]
public class MouseWheelBinding : BindingNode
{
    public MouseWheelControl? control;
    [Output] public bool begin, present, end;
    [Output] public Vector2 mousePosition, delta;

    /// <summary>
    /// Nothing is cached here, so two ports read in one tick agree only while the control stays
    /// unchanged between the reads.
    /// </summary>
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
