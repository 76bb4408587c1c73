/*
 * Offers the state of a LongPressControl as output ports that follow the control on every pull.
 */
using voskador.core;

namespace voskador.modules.controls;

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
        // The press port carries OnLongPress, true only around the completion of the hold, not for
        // as long as the finger is down.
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
