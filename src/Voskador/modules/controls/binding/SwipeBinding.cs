/*
 * Offers the state of a SwipeControl as output ports, with a flag for each of four directions next
 * to the direction vector.
 */
using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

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
        // Matching is by exact, case-sensitive name, so renaming an output field without its case
        // here makes that port read as PortValue.None.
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
