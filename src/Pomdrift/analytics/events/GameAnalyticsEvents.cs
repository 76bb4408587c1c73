/*
 * Defines the custom analytics events of the game, one class per kind of event. A caller fills the
 * public fields, then the base class's consumer reads Name for the event and Values for its
 * parameters. Values is computed, so each read builds a new dictionary from the fields as they
 * stand then; fields must be set before it is read. No entry is left out: an unset string goes in
 * as null, an unset number as 0 and an unset flag as false. The constants are the parameter names
 * that are sent, so changing their text changes the reported data.
 */
using voskador.modules.analytics;

namespace voskmere.pomdrift.analytics;

/// <summary>
/// Totals for one session, filled in by the caller; nothing is counted here.
/// </summary>
public class SessionEvent : AnalyticsCustomEvent
{
    private const string SESSION_TIME = "Session time";
    private const string GAMES_COUNT = "Number of games played";
    private const string GOLD_WON = "Gold won";
    private const string GOLD_SPENT = "Gold spent";
    private const string GOLD_REMAINING = "Gold remaining";
    private const string NEW_POMLETS = "New pomlets won";
    private const string NEW_SHINYS = "New shinys won";
    private const string GATCHA_COUNT = "Gatcha launched";
    private const string MISSIONS_COUNT = "Missions completed";
    private const string ADS_COUNT = "Ads Watched";

    public float time;
    public int gamesCount;
    public int goldWon;
    public int goldSpent;
    /// <summary>
    /// Set on its own and not worked out from the other two: goldWon = 50 with goldSpent = 20 still
    /// reports 0 here until it is assigned.
    /// </summary>
    public int goldRemaining;
    public int newPomletsCount;
    public int newShinysCount;
    public int gatchaCount;
    public int missionsCount;
    public int adsCount;

    public override string Name => "Session";

    public override Dictionary<string, object?> Values => new()
    {
        [SESSION_TIME] = time,
        [GAMES_COUNT] = gamesCount,
        [GOLD_WON] = goldWon,
        [GOLD_SPENT] = goldSpent,
        [GOLD_REMAINING] = goldRemaining,
        [NEW_POMLETS] = newPomletsCount,
        [NEW_SHINYS] = newShinysCount,
        [GATCHA_COUNT] = gatchaCount,
        [MISSIONS_COUNT] = missionsCount,
        [ADS_COUNT] = adsCount,
    };
}

/// <summary>
/// Carries two separate counts, not a rate: 3 ok and 1 ko are sent as 3 and 1, and a share of 75%
/// has to be worked out by whoever reads the data.
/// </summary>
public class AdsAvailability : AnalyticsCustomEvent
{
    private const string AD_OK = "Ad ok";
    private const string AD_KO = "Ad ko";

    public int availabilityOk;
    public int availabilityKo;

    public override string Name => "Ad availability";

    public override Dictionary<string, object?> Values => new()
    {
        [AD_OK] = availabilityOk,
        [AD_KO] = availabilityKo,
    };
}

/// <summary>
/// Describes one finished game. The two gold counts are independent fields, and their order is not
/// checked here.
/// </summary>
public class GameEvent : AnalyticsCustomEvent
{
    private const string TIME = "Time";
    private const string SCORE = "Score";
    private const string DEATH_TYPE = "Death type";
    private const string POMLET = "Pomlet";
    private const string GOLD_COLLECTED = "Gold collected";
    private const string GOLD_POPPED = "Gold popped";

    public float gameTime;
    public int score;
    /// <summary>
    /// Free text, passed on unchanged, so callers must spell a given cause the same way each time
    /// for its events to group together.
    /// </summary>
    public string? deathType;
    public string? pomletPlayed;
    public int goldCollected;
    public int goldPopped;

    public override string Name => "Game";

    public override Dictionary<string, object?> Values => new()
    {
        [TIME] = gameTime,
        [SCORE] = score,
        [DEATH_TYPE] = deathType,
        [POMLET] = pomletPlayed,
        [GOLD_COLLECTED] = goldCollected,
        [GOLD_POPPED] = goldPopped,
    };
}

/// <summary>
/// Reports a single outcome. Because success starts as false, an event sent without setting it
/// reads as a failed start.
/// </summary>
public class OrvendelSdkEvent : AnalyticsCustomEvent
{
    private const string SDK_INIT = "Sdk init";

    public bool success;

    public override string Name => "Orvendel Sdk";

    public override Dictionary<string, object?> Values => new()
    {
        [SDK_INIT] = success,
    };
}

/// <summary>
/// The two flags are sent as given, in whatever combination the caller sets; triggered = true with
/// skipped = false means it fired and its video was not skipped.
/// </summary>
public class PointcutEvent : AnalyticsCustomEvent
{
    private const string POINTCUT = "Pointcut";
    private const string TRIGGERED = "Triggered";
    private const string SKIPPED = "Video skipped";

    public string? pointcut;
    public bool triggered;
    public bool skipped;

    public override string Name => "Pointcut";

    public override Dictionary<string, object?> Values => new()
    {
        [POINTCUT] = pointcut,
        [TRIGGERED] = triggered,
        [SKIPPED] = skipped,
    };
}

/// <summary>
/// The gold is not multiplied when doubled is set: goldWon = 100 with doubled = true is sent as 100
/// and true, so the caller decides which amount to store.
/// </summary>
public class SpinEvent : AnalyticsCustomEvent
{
    private const string REWARD_TYPE = "Reward type";
    private const string GOLD_WON = "Gold won";
    private const string DOUBLED = "Doubled";

    public string? rewardType;
    public int goldWon;
    public bool doubled;

    public override string Name => "Spin";

    public override Dictionary<string, object?> Values => new()
    {
        [REWARD_TYPE] = rewardType,
        [GOLD_WON] = goldWon,
        [DOUBLED] = doubled,
    };
}

/// <summary>
/// Uses the same three parameter names as the spin event, so only the event name tells the two
/// apart in the data.
/// </summary>
public class CalendarEvent : AnalyticsCustomEvent
{
    private const string REWARD_TYPE = "Reward type";
    private const string GOLD_WON = "Gold won";
    private const string DOUBLED = "Doubled";

    public string? rewardType;
    public int goldWon;
    public bool doubled;

    public override string Name => "Calendar";

    public override Dictionary<string, object?> Values => new()
    {
        [REWARD_TYPE] = rewardType,
        [GOLD_WON] = goldWon,
        [DOUBLED] = doubled,
    };
}

/// <summary>
/// Shares its parameter name with the session, spin and calendar events, so gold totals must be
/// filtered by event name.
/// </summary>
public class CardsEvent : AnalyticsCustomEvent
{
    private const string GOLD_WON = "Gold won";

    public int goldWon;

    public override string Name => "Cards";

    public override Dictionary<string, object?> Values => new()
    {
        [GOLD_WON] = goldWon,
    };
}

/// <summary>
/// One event covers both endings of a mission, told apart by the completed flag.
/// </summary>
public class MissionEvent : AnalyticsCustomEvent
{
    private const string MISSION_TYPE = "Mission type";
    private const string MISSION_FRAME = "Mission frame";
    private const string MISSION_OBJECTIVE = "Mission objective";
    private const string COMPLETED = "Completed or skipped";

    public string? missionType;
    public string? missionFrame;
    public int missionObjective;
    /// <summary>
    /// True for completed, false for skipped; the default therefore reports a skip.
    /// </summary>
    public bool completed;

    public override string Name => "Mission";

    public override Dictionary<string, object?> Values => new()
    {
        [MISSION_TYPE] = missionType,
        [MISSION_FRAME] = missionFrame,
        [MISSION_OBJECTIVE] = missionObjective,
        [COMPLETED] = completed,
    };
}

/// <summary>
/// Its parameter has the same text as the event name; the two are separate strings and can change
/// independently.
/// </summary>
public class AchievementEvent : AnalyticsCustomEvent
{
    private const string ACHIEVEMENT = "Achievement";

    public string? achievement;

    public override string Name => "Achievement";

    public override Dictionary<string, object?> Values => new()
    {
        [ACHIEVEMENT] = achievement,
    };
}

/// <summary>
/// The event is sent under the shorter name "Notification", not under the class name.
/// </summary>
public class StartNotificationEvent : AnalyticsCustomEvent
{
    private const string NOTIFICATION_TYPE = "Notification type";

    public string? notificationType;

    public override string Name => "Notification";

    public override Dictionary<string, object?> Values => new()
    {
        [NOTIFICATION_TYPE] = notificationType,
    };
}

/// <summary>
/// NAME and Name differ only in case: the constant is the parameter key that carries challengeName,
/// the property is the name of the event itself.
/// </summary>
public class ChallengeEvent : AnalyticsCustomEvent
{
    private const string NAME = "Name";
    private const string BUTTON_DISPLAY = "Button display";
    private const string FIRST_STEP_TRIES = "first step tries count";
    private const string TRIES = "tries count";
    private const string ADS = "ads count";
    private const string SUCCESS = "success count";

    public string? challengeName;
    public int buttonShows;
    /// <summary>
    /// Sent beside triesCount without being added to it or taken from it, so the caller settles
    /// whether the total includes these tries.
    /// </summary>
    public int firstStepTriesCount;
    public int triesCount;
    public int adsCount;
    public int successCount;

    public override string Name => "Challenge";

    public override Dictionary<string, object?> Values => new()
    {
        [NAME] = challengeName,
        [BUTTON_DISPLAY] = buttonShows,
        [FIRST_STEP_TRIES] = firstStepTriesCount,
        [TRIES] = triesCount,
        [ADS] = adsCount,
        [SUCCESS] = successCount,
    };
}

/// <summary>
/// Reports one draw and, where there was one, the reroll after it.
/// </summary>
public class GatchaEvent : AnalyticsCustomEvent
{
    private const string FREE = "Free gatcha";
    private const string FIRST_POMLET = "First pomlet";
    private const string FIRST_SHINY = "First pomlet is shiny";
    private const string FIRST_NEW = "First pomlet is new";
    private const string REROLL = "Reroll";
    private const string SECOND_POMLET = "Second pomlet";
    private const string SECOND_SHINY = "Second pomlet is shiny";
    private const string SECOND_NEW = "Second pomlet is new";

    public bool isFree;
    public string? firstPomlet;
    public bool firstIsShiny;
    public bool firstPomletNew;
    /// <summary>
    /// Does not control the fields below: without a reroll the second entries are still sent, as
    /// null, false and false when left unset.
    /// </summary>
    public bool reroll;
    public string? secondPomlet;
    public bool secondPomletShiny;
    public bool secondPomletNew;

    public override string Name => "Gatcha";

    public override Dictionary<string, object?> Values => new()
    {
        [FREE] = isFree,
        [FIRST_POMLET] = firstPomlet,
        [FIRST_SHINY] = firstIsShiny,
        [FIRST_NEW] = firstPomletNew,
        [REROLL] = reroll,
        [SECOND_POMLET] = secondPomlet,
        [SECOND_SHINY] = secondPomletShiny,
        [SECOND_NEW] = secondPomletNew,
    };
}
