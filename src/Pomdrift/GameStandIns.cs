using voskador.core;

// Stand-ins for game screens whose own issues are not built yet; each keeps only what its callers need today.
namespace pomdrift.luckyspin;

/// <summary>Stand-in for the lucky-spin wheel: remembers the slot that the next spin must land on.</summary>
public class LuckySpin : SceneScreen
{
    public int? ForcedValue { get; private set; }

    public void ForceValue(int resultIndex) => ForcedValue = resultIndex;
}
