/*
 * Offers a joystick's state as output ports, read live from the control on every pull.
 */
using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

[Serializable]
public class JoystickBinding : BindingNode
{
    public Joystick? control;
    [Output] public bool active;
    [Output] public Vector2 value;
    /// <summary>
    /// The output fields only declare ports by name and type; Read takes the values from the
    /// control instead.
    /// </summary>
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
