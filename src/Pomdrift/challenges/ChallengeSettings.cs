using voskador.core;
using voskador.modules.ads;

namespace pomdrift.challenges;

/// <summary>When challenges unlock, how often a free try comes back, the rotation and its prizes.</summary>
public class ChallengeSettings : Settings
{
    public int unlockChallengesGamesCount = 5;
    public TimeSpanSerializable refillTime;
    public DateTimeSerializable challengesBaseDate;
    public RewardedAd? challengeAd;
    public Challenge? firstChallenge;
    public List<Challenge?> challenges = new();
    public int goldReward = 40;
}
