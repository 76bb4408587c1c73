/*
 * Offers the state of a DragControl as output ports of a binding graph, read from the control at
 * the moment a port is pulled; without a control the ports give PortValue.None.
 */
using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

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
        // The cases must match the names of the output fields, because ports are named after them.
        // Both positions pass on X and Y only.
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
