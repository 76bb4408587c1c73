using voskador.core;

namespace pomdrift.luckyspin;

/// <summary>
/// Stand-in for the lucky-spin wheel, until the wheel lives in luckyspin/: it only remembers the slot that the
/// next spin must land on, which the profile's debug button sets.
/// </summary>
public class LuckySpin : SceneScreen
{
    public int? ForcedValue { get; private set; }

    public void ForceValue(int resultIndex) => ForcedValue = resultIndex;
}
