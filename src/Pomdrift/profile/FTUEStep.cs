namespace pomdrift.profile;

/// <summary>The first-run stage, stored as its number.</summary>
public enum FTUEStep
{
    NotStarted = 0,
    IntroDone = 1,
    FirstSpinAvailable = 2,
    FirstGatchaAvailable = 3,
    Over = 4,
}
