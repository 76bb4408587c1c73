/*
 * Describes a saved game as plain data: one root record holding smaller ones for skins, rewards,
 * missions, achievements and challenges. Field initialisers decide what a fresh record holds.
 * Nothing here checks or converts a value, so the code that reads a record must handle unknown ids
 * and out-of-range numbers.
 */
using engine;
using voskador.core;

namespace pomdrift.profile.v1_2_7;

/// <summary>The save record of the game's version 1.2.7, read once by the migration.</summary>
[Serializable]
public class Save
{
    public int version;
    public string userID = "";
    public string currentSkinId = "";
    public List<SkinSave> skins = new();
    public List<RewardSave> rewards = new();
    public int bestScore;
    public int gold;
    public int gamesCount;
    public int gatchaTurns;
    /// <summary>
    /// Local time, while lastClaimDate starts from UTC, so the two need converting before they are
    /// compared.
    /// </summary>
    public DateTimeSerializable startPlayDate = DeviceInfo.LocalNow;
    public TimeSpanSerializable totalPlayTime;
    public List<AchievementObjectiveSave> achievementObjectivesSaves = new();
    public GlobalAchievementsObjectiveSave globalAchievementsObjectivesSave = new();
    public MissionSave mission = new();
    public List<MissionIteration> missionsIteration = new();
    /// <summary>
    /// Starts one day back: a record made at 10:00 UTC holds 10:00 of the day before. ToBinary
    /// packs the kind in with the ticks, so this is no plain tick count.
    /// </summary>
    public long lastClaimDate = DeviceInfo.UtcNow.AddDays(-1).ToBinary();
    /// <summary>
    /// -1 lies before the first index, 0, so a fresh record points at no reward.
    /// </summary>
    public int lastRewardIndex = -1;
    public bool rateUpDayPopupDisplayed;
    public long lastChallengeDatetimeBinay;
    public int challengeRemainingLifes;
    public List<ChallengeSave> challengeSaves = new();
}

[Serializable]
public class SkinSave
{
    public string skinId = "";
    public bool isNew;
    public bool isShiny;
}

[Serializable]
public class RewardSave
{
    public string rewardId = "";
    public int iteration;
    public long lastDateBinary;
}

[Serializable]
public class MissionSave
{
    public bool active;
    public bool complete;
    public string id = "";
    public float progress;
    public long lastRewardTime;
    public bool rewarded;
}

[Serializable]
public class MissionIteration
{
    public string id = "";
    public int iteration;
}

[Serializable]
public class GlobalAchievementsObjectiveSave
{
    public List<MissionsAndAchievementsManager.DeathType> deaths = new();
}

[Serializable]
public class AchievementObjectiveSave
{
    public string name = "";
    public string id = "";
    public float progress;
    public List<StepSave> steps = new();
}

[Serializable]
public class StepSave
{
    public string name = "";
    public string id = "";
    public bool completed;
    public bool commited;
    /// <summary>
    /// Not serialized, so it is 0 in a step that has just been read.
    /// </summary>
    [NonSerialized] public int LastReported;
}

[Serializable]
public class ChallengeSave
{
    public string id = "";
    public bool completed;
    public int bestScore;
    public int currentStep;
}

public class MissionsAndAchievementsManager
{
    public enum DeathType
    {
        Collision = 0,
        Laser = 1,
        Fire = 2,
        Ice = 3,
        Slice = 4,
        /// <summary>
        /// Out of numeric order: Resistance is 6 and Lava 5. Saved deaths hold these values, so
        /// each number must stay with its name.
        /// </summary>
        Resistance = 6,
        Lava = 5,
    }
}
