using voskador.core;
using voskador.modules.ads;

namespace pomdrift.missions;

/// <summary>The mission templates, the claim reward, the wait between missions and the three placements.</summary>
public class MissionsSettings : Settings
{
    public List<Mission?> missions = new();
    public int missionGoldReward = 50;
    public TimeSpanSerializable timeBetweenMissions;
    public RewardedAd? doubleMissionGoldAd;
    public RewardedAd? skipMissionAd;
    public RewardedAd? renewMissionAd;
}
