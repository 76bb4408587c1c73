using System.Globalization;
using pomdrift.profile;
using voskador.core;
using voskador.modules.internet;
using voskador.modules.localization;

namespace pomdrift.missions;

/// <summary>
/// A mission template, authored as content; the current mission is always a fresh copy of one. Its objective
/// comes from the level the player reached with the template; progress only ever moves towards the objective,
/// and a complete mission never changes again.
/// </summary>
public abstract class Mission : ScriptableModel, INewGameListener
{
    public string id = "";
    [LocalizationKey("the mission's description; {0} is the objective")] public string missionName = "";
    public int[] objectives = Array.Empty<int>();
    public bool resetProgressionEachGame;
    public int scoreAvailability;

    [NonSerialized] private int objective;
    [NonSerialized] private int progression;
    [NonSerialized] private bool wasClaimed;
    [NonSerialized] private DateTime claimDate = DateTime.MinValue;

    /// <summary>Raised on every change or reset of the progress.</summary>
    public event Action? OnProgress;

    public string Id => id;

    public string MissionName => Localization.Translation.Get(missionName, objective);

    /// <summary>Whether the template may be drawn: the player's best score has reached its threshold.</summary>
    public bool IsAvailable => (ProfileService.Profile?.BestScore ?? 0) >= scoreAvailability;

    public int Objective
    {
        get => objective;
        set => objective = value;
    }

    public int Progression
    {
        get => progression;
        protected set => SetProgression(value);
    }

    public bool IsComplete => progression >= objective;

    public bool IsNew => progression == 0;

    public float Percentage => objective > 0 ? (float)progression / objective : 1f;

    public bool IsClaimable => IsComplete && !wasClaimed;

    public bool WasClaimed
    {
        get => wasClaimed;
        set => wasClaimed = value;
    }

    /// <summary>When the reward was claimed (UTC); the smallest date-time while it was not.</summary>
    public DateTime ClaimDate
    {
        get => claimDate;
        set => claimDate = value;
    }

    /// <summary>Starts the mission at a level: the objective of that level (the last one past the end), no progress.</summary>
    public void Initialize(int level)
    {
        objective = objectives.Length == 0 ? 1 : objectives[Math.Clamp(level, 0, objectives.Length - 1)];
        progression = 0;
        OnProgress?.Invoke();
        wasClaimed = false;
        claimDate = DateTime.MinValue;
    }

    public void ResetProgression()
    {
        progression = 0;
        OnProgress?.Invoke();
    }

    public virtual void OnNewGame()
    {
        if (resetProgressionEachGame) ResetUnlessComplete();
    }

    public void Claim()
    {
        wasClaimed = true;
        claimDate = InternetService.UTCNow;
    }

    /// <summary>Meets the objective at once (debug).</summary>
    public void Complete() => SetProgression(objective);

    public void FromMissionSave(MissionSave save)
    {
        objective = save.objective;
        SetProgression(save.progression);
        // A hand-edited tick count outside the calendar stays at its nearest end.
        claimDate = new DateTime(Math.Clamp(save.claimDate, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        wasClaimed = save.claimed;
    }

    public MissionSave ToMissionSave() => new()
    {
        id = id,
        objective = objective,
        progression = progression,
        claimed = wasClaimed,
        claimDate = claimDate.Ticks,
    };

    /// <summary>One step of progress, through the progress rule.</summary>
    protected void Progress() => SetProgression(progression + 1);

    /// <summary>Back to no progress, without the progress line; nothing once complete.</summary>
    protected void ResetUnlessComplete()
    {
        if (IsComplete) return;
        progression = 0;
        OnProgress?.Invoke();
    }

    private void SetProgression(int value)
    {
        if (progression >= objective) return;
        progression = Math.Clamp(value, 0, objective);
        // Reported once per point during a run: the line is only formatted when it is written.
        if (Vosklogger.IsInfo && Vosklogger.IsLabelEnabled(Missions.LOG, LogLevel.INFO))
            Vosklogger.Info(Missions.LOG, string.Format(CultureInfo.InvariantCulture, "Mission Progression Updated {0}/{1}", progression, objective));
        OnProgress?.Invoke();
    }
}
