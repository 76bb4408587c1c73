using voskador.core;
using voskador.modules.ads;
using voskador.modules.economy;
using voskador.modules.notifications;

namespace pomdrift.economy;

/// <summary>
/// The game's prices, thresholds, reward values, waits, rainbow days and rewarded placements, as the
/// designers tune them. The values here are those of a new asset; the authored asset sets the rest.
/// </summary>
public class EconomySettings : Settings
{
    public int interstitialMinGames = 10;
    public int interstitialMinSessionGames = 1;
    public InterstitialAd? endGameInterstitial;

    /// <summary>The item that stands for gold.</summary>
    public Item? gold;

    /// <summary>Gold price of one capsule draw.</summary>
    public int gatchaCost;
    public RewardedAd? gatchaTryAgainAd;

    public int firstLuckyCard;
    public int secondLuckyCard;
    public int thirdLuckyCard;
    public int fourthLuckyCard;
    public RewardedAd? luckyCardsDoubleAd;
    public RewardedAd? luckyCardsGatchaAd;
    public RewardedAd? luckyCardsEndGameAd;

    public RewardedAd? reviveAd;
    /// <summary>Lowest score of a run that may be revived.</summary>
    public int minScoreToRevive = 10;

    /// <summary>One entry per reward-calendar day.</summary>
    public List<RewardCalendarValue> rewards = new();
    public RewardedAd? doubleRewardCalendarAd;

    public TimeSpanSerializable luckySpinInterval;
    /// <summary>The wait between lucky spins for a player whose shiny skins shorten it.</summary>
    public TimeSpanSerializable luckySpinShortInterval;
    public AbstractNotification? luckySpinNotification;

    /// <summary>Factor on the shiny chance of every random skin draw on a rainbow day.</summary>
    public float rateUpValue = 2f;
    /// <summary>Dates that are rainbow days (local dates at 00:00).</summary>
    public List<DateTimeSerializable> specificDays = new();
    /// <summary>Five-field cron expression (minute, hour, day of month, month, day of week) of the recurring rainbow days.</summary>
    public string crontab = "";

    /// <summary>Localisation key of the countdown shown within the last day before a rainbow day; {0} is the time.</summary>
    public string timeToNextRainbow = "";
    /// <summary>Localisation key of the countdown in days; {0} is the number of days.</summary>
    public string daysToNextRainbow = "";
    /// <summary>Localisation key of the time left of a rainbow day; {0} is the time.</summary>
    public string remainingTimeRainbow = "";
}
