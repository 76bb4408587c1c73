using voskador.core;

namespace pomdrift.luckycards;

/// <summary>One face-down card of the lucky cards and the gold it hides.</summary>
public class LuckyCard : Model
{
    public int gold;

    public LuckyCard() { }

    public LuckyCard(int gold) => this.gold = gold;
}
