using engine;

namespace voskador.core;

/// <summary>False again at the start of every frame: a value set true reads true for the rest of that frame only.</summary>
public class ResetedBoolField : BoolField
{
    protected override void OnEnable()
    {
        EarlyUpdate.Execute -= Reset;
        EarlyUpdate.Execute += Reset;
    }

    protected override void OnDestroy() => EarlyUpdate.Execute -= Reset;

    public override void Reset()
    {
        currentValue = value;
        Value = false;
    }
}
