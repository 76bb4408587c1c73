using engine;

namespace voskador.core;

/// <summary>A read-only negation of a bool reference.</summary>
public class BoolFieldInverter : BoolField
{
    public BoolReference boolReference = new();

    public override bool Value
    {
        get => !boolReference.Value;
        set { }
    }
}
