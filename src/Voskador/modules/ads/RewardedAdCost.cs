using voskador.modules.ads;

namespace voskador.module.economy.ads;

/// <summary>
/// The shape of an economy cost line this file builds against until the economy model is merged; the
/// integration replaces it by the economy's own <c>CostLine</c> base.
/// </summary>
[Serializable]
public abstract class RewardedAdCostLineBase
{
    public abstract string DisplayCost { get; }
    public abstract bool CanPay();
    public abstract Task<bool> Pay();
}

/// <summary>A cost line paid by watching one rewarded placement's video, without the overlay.</summary>
[Serializable]
public class RewardedAdCost : RewardedAdCostLineBase
{
    public RewardedAd? ad;

    public override string DisplayCost => "Free";

    public override bool CanPay() => ad is not null && ad.IsAvailable;

    public override async Task<bool> Pay() => ad is not null && await ad.Show();
}
