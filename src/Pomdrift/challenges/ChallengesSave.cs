namespace pomdrift.challenges;

/// <summary>The record "challenges_2.0": the first challenge, every challenge of the rotation and the last try.</summary>
[Serializable]
public class ChallengesSave
{
    public ChallengeSave firstChallengeSave = new();
    public List<ChallengeSave> challengeSaves = new();
    /// <summary>The last try's end (UTC) in ticks of 100 ns since 0001-01-01.</summary>
    public long lastTryTime;
}

/// <summary>The tries and wins of one challenge.</summary>
[Serializable]
public class ChallengeSave
{
    public string id = "";
    public int tries;
    public int completions;
}
