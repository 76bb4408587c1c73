/*
 * Offers the state of a PinchControl as output ports: the phases of the gesture, its in and out
 * flags, and its angle, position and distance with their changes.
 */
using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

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
        // PortValue.None reads as false or zero downstream, so a node without a control has no
        // effect on a merged field.
        if (c is null) return PortValue.None;
        // Some ports differ in name from what they read: pinch gives PinchPresent, while
        // pinchDistance gives the Pinch number.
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
