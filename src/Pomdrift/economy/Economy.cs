using System.Globalization;
using Cronos;
using engine;
using pomdrift.profile;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.economy;
using voskador.modules.ingamedebug;
using voskador.modules.internet;
using voskador.modules.localization;

namespace pomdrift.economy;

/// <summary>
/// The one place where prices, thresholds, reward values, waits, rainbow days and rewarded placements are
/// read. Everything is static, so any screen can ask without holding the service; the service itself
/// announces the next lucky spin while the application is in the background.
/// </summary>
public class Economy : Service<EconomySettings>
{
    public const string TAG = "Economy";
    public const string FALLBACK_CRONTAB = "0 0 * * 0";
    public const string UNREADABLE_CRONTAB = "RAINBOW DAYS :: UNREADABLE CRONTAB";

    private static Economy? instance;
    private static string? parsedText;
    private static CronExpression? parsed;

    private bool forceRainbowDay;

    static Economy() => EngineHost.RegisterReset(() =>
    {
        instance = null;
        parsedText = null;
        parsed = null;
    });

    public static EconomySettings EcoSettings
    {
        get
        {
            instance ??= Services.Get<Economy>();
            return Settings.Get<EconomySettings>();
        }
    }

    internal static Profile LoadedProfile =>
        ProfileService.Profile ?? throw new InvalidOperationException("the profile is not loaded: the profile service has not started");

    // ---------------------------------------------------------------- interstitials

    /// <summary>Never: the game shows no interstitial. The log line tells which rule would have held it back.</summary>
    public static bool InterstitialsAvailable
    {
        get
        {
            var profile = LoadedProfile;
            if (profile.GamesCount < EcoSettings.interstitialMinGames)
                Vosklogger.Info(TAG, "Interstitials not available: not enough games played");
            else if (profile.SessionGamesCount < EcoSettings.interstitialMinSessionGames)
                Vosklogger.Info(TAG, "Interstitials not available: not enough games played this session");
            return false;
        }
    }

    public static InterstitialAd? EndGameInterstitial => EcoSettings.endGameInterstitial;

    // ---------------------------------------------------------------- gold and capsule draws

    public static Item? Gold => EcoSettings.gold;

    public static int GatchaGoldCost => EcoSettings.gatchaCost;

    public static Cost GatchaCost => new(new CostLine[] { new GoldCost(EcoSettings.gatchaCost) });

    public static RewardedAd? GatchaTryAgainAd => EcoSettings.gatchaTryAgainAd;

    /// <summary>The gold still missing for one capsule draw.</summary>
    public static int GoldToGatcha
    {
        get
        {
            int cost = EcoSettings.gatchaCost;
            return Math.Clamp(cost - LoadedProfile.Gold, 0, Math.Max(0, cost));
        }
    }

    // ---------------------------------------------------------------- lucky cards, revive, calendar

    public static int FirstLuckyCard => EcoSettings.firstLuckyCard;
    public static int SecondLuckyCard => EcoSettings.secondLuckyCard;
    public static int ThirdLuckyCard => EcoSettings.thirdLuckyCard;
    public static int FourthLuckyCard => EcoSettings.fourthLuckyCard;
    public static RewardedAd? LuckyCardsDoubleAd => EcoSettings.luckyCardsDoubleAd;
    public static RewardedAd? LuckyCardsGatchaAd => EcoSettings.luckyCardsGatchaAd;
    public static RewardedAd? LuckyCardsEndGameAd => EcoSettings.luckyCardsEndGameAd;
    public static RewardedAd? ReviveAd => EcoSettings.reviveAd;
    public static int MinScoreToRevive => EcoSettings.minScoreToRevive;

    public static IReadOnlyList<RewardCalendarValue> Rewards => EcoSettings.rewards;

    public static RewardedAd? DoubleRewardCalendarAd => EcoSettings.doubleRewardCalendarAd;

    /// <summary>
    /// True on a date later than the last claim's. Turning the clock back must not pay again, so only a later date
    /// counts; a claim dated in the future counts as made today.
    /// </summary>
    public static bool IsRewardCalendarAvailable
    {
        get
        {
            var today = InternetService.LocalNow;
            return PulledBack(ref LoadedProfile.LastRewardCalendarClaim, today).Date < today.Date;
        }
    }

    /// <summary>
    /// A stamp ahead of the clock (made while the clock was ahead, then set back) counts as made now and is kept
    /// as now: left in the future, it would lock its wait for as long as the clock had been ahead.
    /// </summary>
    public static DateTime PulledBack(ref DateTime stamp, DateTime now)
    {
        if (stamp > now) stamp = now;
        return stamp;
    }

    // ---------------------------------------------------------------- lucky spin

    /// <summary>When the next lucky spin comes, in local time.</summary>
    public static DateTime NextLuckySpinAvailability => DeviceInfo.ToLocal(NextLuckySpinUtc);

    // The wait runs in absolute time, so that a change of daylight saving neither adds nor takes an hour.
    private static DateTime NextLuckySpinUtc
    {
        get
        {
            var profile = LoadedProfile;
            TimeSpan wait = profile.HasShortLuckySpinInterval ? EcoSettings.luckySpinShortInterval : EcoSettings.luckySpinInterval;
            var last = PulledBack(ref profile.LastLuckySpinRoll, InternetService.LocalNow);
            return last == DateTime.MinValue ? DateTime.MinValue : AddClamped(DeviceInfo.ToUtc(last), wait);
        }
    }

    public static bool IsLuckySpinAvailable => InternetService.UTCNow > NextLuckySpinUtc;

    /// <summary>The wait until the next lucky spin; negative once it is available.</summary>
    public static TimeSpan TimeToNextLuckySpin => NextLuckySpinUtc - InternetService.UTCNow;

    /// <summary>"hh:mm:ss" while an hour or more is left (hours counted past a day), else "mm:ss".</summary>
    public static string TimeToNextLuckSpinFormatted
    {
        get
        {
            var wait = TimeToNextLuckySpin;
            return WholeHours(wait) > 0 ? HoursMinutesSeconds(wait) : MinutesSeconds(wait);
        }
    }

    // ---------------------------------------------------------------- rainbow days

    public static float ShinyDropRateMultiplier => IsRainbowDay ? EcoSettings.rateUpValue : 1f;

    public static bool IsRainbowDay => NextRainbowDay == InternetService.LocalNow.Date;

    /// <summary>The authored schedule of recurring rainbow days; every Sunday when it cannot be read.</summary>
    public static CronExpression Crontab
    {
        get
        {
            string text = EcoSettings.crontab ?? "";
            if (parsed is null || !string.Equals(parsedText, text, StringComparison.Ordinal))
            {
                parsedText = text;
                parsed = TryParse(text);
            }
            if (parsed is not null) return parsed;
            Vosklogger.Warn(UNREADABLE_CRONTAB);
            return FallbackCrontab;
        }
    }

    [ProcessWide("a parsed constant expression, the same for every host")]
    private static readonly CronExpression FallbackCrontab = CronExpression.Parse(FALLBACK_CRONTAB, CronFormat.Standard);

    private static CronExpression? TryParse(string text)
    {
        try { return CronExpression.Parse(text, CronFormat.Standard); }
        catch (Exception e) when (e is CronFormatException or ArgumentException) { return null; }
    }

    /// <summary>
    /// The date of the next rainbow day: the earliest listed day from today 00:00 on, or the first date from
    /// today on on which the schedule has an occurrence, whichever comes first; today while one is forced.
    /// </summary>
    public static DateTime NextRainbowDay
    {
        get
        {
            var today = InternetService.LocalNow.Date;
            var listed = DateTime.MaxValue;
            foreach (var entry in EcoSettings.specificDays)
            {
                DateTime day = entry;
                if (day <= listed && day >= today) listed = day;
            }
            var cronDay = ScheduledDayFrom(Crontab, today);
            if (instance is { forceRainbowDay: true }) return today;
            return listed > cronDay ? cronDay : listed;
        }
    }

    // A day counts when the schedule fires at any time of it, its midnight included: searching only after
    // the present moment would lose a day whose occurrence has already passed, such as a Sunday at 00:00.
    // The search starts just before the day's first instant, which is not its midnight where the clock skips
    // midnight: the schedule then fires at the end of the gap, exactly where the day begins.
    private static DateTime ScheduledDayFrom(CronExpression schedule, DateTime localMidnight)
    {
        var zone = DeviceInfo.TimeZone;
        var dayStart = DeviceInfo.ToUtc(localMidnight);
        var from = dayStart.Ticks > 0 ? dayStart.AddTicks(-1) : dayStart;
        var next = schedule.GetNextOccurrence(from, zone, inclusive: false);
        return next is { } utc ? DeviceInfo.ToLocal(utc).Date : DateTime.MaxValue;
    }

    public static TimeSpan TimeToRainbowDay => NextRainbowDay - InternetService.LocalNow;

    /// <summary>The time left until the next local midnight, where a rainbow day ends.</summary>
    public static TimeSpan TimeToRainbowEnd
    {
        get
        {
            var now = InternetService.LocalNow;
            return now.Date.AddDays(1) - now;
        }
    }

    /// <summary>The countdown to the next rainbow day: in days while a day or more is left, else as a clock.</summary>
    public static string TimeToRainbowDayFormatted
    {
        get
        {
            var settings = EcoSettings;
            var wait = TimeToRainbowDay;
            if (wait.Days > 0)
                return Localization.Translation.Get(settings.daysToNextRainbow, (wait.Days + 1).ToString(CultureInfo.InvariantCulture));
            return Localization.Translation.Get(settings.timeToNextRainbow, HoursMinutesSeconds(wait));
        }
    }

    public static string TimeRemainingRainbowDayFormatted =>
        Localization.Translation.Get(EcoSettings.remainingTimeRainbow, HoursMinutesSeconds(TimeToRainbowEnd));

    /// <summary>The time left of the rainbow day as "hh:mm", or "mm:ss" within its last hour.</summary>
    public static string TimeRemainingFormattedShort
    {
        get
        {
            var left = TimeToRainbowEnd;
            return WholeHours(left) > 0 ? Clock(WholeHours(left), left.Minutes) : MinutesSeconds(left);
        }
    }

    // ---------------------------------------------------------------- formatting

    // Waits are shown counting down to zero, never below it; hours go on past a day (25 h is 25:00:00).
    private static int WholeHours(TimeSpan t) => t <= TimeSpan.Zero ? 0 : (int)Math.Min(t.TotalHours, int.MaxValue);

    private static string HoursMinutesSeconds(TimeSpan t)
    {
        if (t <= TimeSpan.Zero) return "00:00:00";
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", WholeHours(t), t.Minutes, t.Seconds);
    }

    private static string MinutesSeconds(TimeSpan t) => t <= TimeSpan.Zero ? "00:00" : Clock(t.Minutes, t.Seconds);

    private static string Clock(int a, int b) => string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", a, b);

    // An authored wait must not throw at the ends of the calendar (a spin never rolled is the smallest date).
    private static DateTime AddClamped(DateTime start, TimeSpan wait)
    {
        if (wait.Ticks > DateTime.MaxValue.Ticks - start.Ticks) return DateTime.MaxValue;
        if (wait.Ticks < DateTime.MinValue.Ticks - start.Ticks) return DateTime.MinValue;
        return start + wait;
    }

    // ---------------------------------------------------------------- service

    /// <summary>Debug action: every date counts as a rainbow day for the rest of the program.</summary>
    public void ForceRainbowDay() => forceRainbowDay = true;

    protected override Task DoInit()
    {
        instance ??= this;
        DebugUI.Button("Force Rainbow Day", ForceRainbowDay, DebugUI.Row(DebugUI.Region("Rainbow")));
        if (agent is not null)
        {
            agent.onApplicationPause += OnApplicationPause;
            agent.onApplicationQuit += OnApplicationQuit;
        }
        return Task.CompletedTask;
    }

    private void OnApplicationPause(bool paused)
    {
        var notification = settings.luckySpinNotification;
        if (notification is null)
        {
            Vosklogger.Warn(TAG, "No lucky-spin notification in the economy settings");
            return;
        }
        if (!paused)
        {
            notification.Unregister();
            return;
        }
        if (ProfileService.Profile is null) return;
        if (!IsLuckySpinAvailable) notification.Register(NextLuckySpinAvailability);
    }

    private void OnApplicationQuit() => settings.luckySpinNotification?.Unregister();
}
