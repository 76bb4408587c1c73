namespace pomdrift.rewards.calendar;

/// <summary>The reward calendar popup, its scene and its texts.</summary>
public static class RewardCalendarFeature
{
    public static Feature Feature => new("rewardcalendar") { Scenes = { (RewardCalendarScene.NAME, RewardCalendarScene.Build) } };
}
