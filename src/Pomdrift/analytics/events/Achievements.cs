/*
 * Holds the achievement objectives as asset data: each objective names what is measured and lists
 * the steps to reach.
 */
using engine;

namespace voskmere.pomdrift.achievements;

/// <summary>The achievements model: objectives with steps and thresholds.</summary>
public class Achievements : DataAsset
{
    /// <summary>
    /// The numbers are written out so that reordering members does not change their values.
    /// </summary>
    public enum ObjectiveType
    {
        ScorePoints = 0, BestScore = 1, CollectPomlets = 2, WinGold = 3, Deaths = 4, ObstaclesWithoutDiying = 5,
        GatherGoldOneGame = 6, HitIce = 7, PointWithoutHittingObstacles = 8, CompleteMissions = 9,
    }

    [Serializable]
    public class AchievementStep
    {
        public string achievementId = "";
        public string name = "";
        public bool oneShot;
        /// <summary>
        /// The threshold as a number, unlike the objective's field of the same name, which holds
        /// the type.
        /// </summary>
        public float objective;
    }

    [Serializable]
    public class AchievementObjective
    {
        public string id = "";
        public string name = "";
        public ObjectiveType objective;
        public List<AchievementStep> steps = new();
    }

    public List<AchievementObjective> objectives = new();
}
