using System.Globalization;
using voskador.core;

namespace pomdrift.luckyspin;

/// <summary>One slot of the lucky wheel: an amount of gold, or a free capsule draw.</summary>
public class LuckySpinSlot : Model
{
    /// <summary>The slot is a free capsule draw.</summary>
    public bool gatcha;

    /// <summary>Gold won; 0 for the capsule slot.</summary>
    public int value;

    public LuckySpinSlot() { }

    public LuckySpinSlot(bool gatcha, int value)
    {
        this.gatcha = gatcha;
        this.value = value;
    }

    public static LuckySpinSlot Gold(int value) => new(false, value);

    public static LuckySpinSlot Capsule() => new(true, 0);

    public override string ToString() =>
        "Lucky spin slot : " + (gatcha ? "GATCHA" : value.ToString(CultureInfo.InvariantCulture) + "G");
}
