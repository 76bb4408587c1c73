/*
 * Offers the state of a TapControl as output ports for a binding graph.
 */
using voskador.core;

namespace voskador.modules.controls;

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
        // The control clears down, up and tap at its frame reset, so a graph must tick before that
        // to see them; press lasts as long as the hold.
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
