using voskador.modules.ads;
using voskador.modules.economy;

namespace voskador.module.economy.ads;

/// <summary>A cost line paid by watching one rewarded placement's video, without the overlay.</summary>
[Serializable]
public class RewardedAdCost : CostLine
{
    public RewardedAd? ad;

    public override string DisplayCost => "Free";

    public override bool CanPay() => ad is not null && ad.IsAvailable;

    public override async Task<bool> Pay() => ad is not null && await ad.Show();
}
