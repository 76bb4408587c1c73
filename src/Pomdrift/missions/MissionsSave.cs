namespace pomdrift.missions;

/// <summary>The record "missions_2.0": the current mission and the level reached with every template.</summary>
[Serializable]
public class MissionsSave
{
    public MissionSave currentMission = new();
    public List<MissionLevel> missionsLevel = new();
}

/// <summary>One mission as saved; an empty id stands for no mission.</summary>
[Serializable]
public class MissionSave
{
    public string id = "";
    public int objective;
    public int progression;
    public bool claimed;
    /// <summary>The claim time (UTC) in ticks of 100 ns since 0001-01-01; 0 when not claimed.</summary>
    public long claimDate;
}

/// <summary>The level reached with one template.</summary>
[Serializable]
public class MissionLevel
{
    public string missionId = "";
    public int level;
}
