namespace pomdrift.economy;

/// <summary>The economy: its settings (prices, rewards, waits, rainbow days, placements), the gold item and the rainbow-day texts.</summary>
public static class EconomyFeature
{
    public static Feature Feature => new("economy");
}
