using System.Globalization;
using pomdrift.profile;
using voskador.modules.economy;

namespace pomdrift.economy;

/// <summary>A price line paid in the profile's gold. Paying saves nothing; the caller saves.</summary>
[Serializable]
public class GoldCost : CostLine
{
    public int quantity;

    public GoldCost() { }

    public GoldCost(int quantity) => this.quantity = quantity;

    public override string DisplayCost => quantity.ToString(CultureInfo.InvariantCulture);

    public override bool CanPay() => Economy.LoadedProfile.CanSpendGold(quantity);

    public override Task<bool> Pay() => Task.FromResult(Economy.LoadedProfile.SpendGold(quantity, true));
}
