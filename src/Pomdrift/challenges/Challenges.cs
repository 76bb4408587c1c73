using pomdrift.profile;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.ingamedebug;
using voskador.modules.internet;
using voskador.modules.save;
using engine;

namespace pomdrift.challenges;

/// <summary>
/// The daily challenge: locked until the player has played enough games, then the first challenge until it is
/// won once, then one challenge a day from a rotation counted in days from a base date (turning at local
/// midnight). A free try comes back a fixed time after the last one; meanwhile a try can be bought with an
/// advertisement. The tries, wins and the last try are kept in the plain JSON save "challenges_2.0".
/// </summary>
public class Challenges : Service<ChallengeSettings>
{
    public const string SAVE_NAME = "challenges_2.0";
    public const string LOG = "Challenges";

    private static Challenges? instance;

    static Challenges() => EngineHost.RegisterReset(() => instance = null);

    /// <summary>
    /// When the last try ended (UTC: the refill is a span of absolute time, which a change of daylight saving
    /// must not move); the smallest date-time before the first.
    /// </summary>
    public DateTime lastTry = DateTime.MinValue;
    public Saver<ChallengesSave> saver = new JsonFileSaver<ChallengesSave>();
    public readonly Dictionary<string, Challenge> challengeById = new(StringComparer.Ordinal);
    /// <summary>Days added to the rotation (debug).</summary>
    public int challengeDaysoffset;

    private Challenge? firstChallenge;
    private readonly List<Challenge> rotation = new();
    private Challenge? running;

    /// <summary>The started service, or none.</summary>
    public static Challenges? Instance => instance;

    /// <summary>The first challenge, when the settings give a playable one.</summary>
    public Challenge? FirstChallenge => firstChallenge;

    /// <summary>The rotation, in authored order, without the entries left out at start.</summary>
    public IReadOnlyList<Challenge> Rotation => rotation;

    // ---------------------------------------------------------------- queries of the screens and the game

    public static bool AreChallengesUnlocked =>
        instance is { } s && (ProfileService.Profile?.GamesCount ?? 0) >= s.settings.unlockChallengesGamesCount;

    public static bool CanTryChallengeFree => AreChallengesUnlocked && InternetService.UTCNow > instance!.NextFreeTry;

    public static bool CanTryOnAds => AreChallengesUnlocked && !CanTryChallengeFree && instance!.settings.challengeAd is { IsAvailable: true };

    public static bool CanTryChallenge => CanTryChallengeFree || CanTryOnAds;

    /// <summary>The wait for the next free try; negative once it is due.</summary>
    public static TimeSpan TimeToNextTry => instance is null ? TimeSpan.Zero : instance.NextFreeTry - InternetService.UTCNow;

    public static Challenge? CurrentChallenge => instance?.ChallengeOfTheDay(InternetService.LocalNow);

    public static RewardedAd? TryChallengeAd => instance?.settings.challengeAd;

    public static int GoldReward => instance?.settings.goldReward ?? Settings.Get<ChallengeSettings>().goldReward;

    /// <summary>Counts a try of the challenge of the day and remembers it as the one being played.</summary>
    public static void StartChallenge()
    {
        if (CurrentChallenge is { } challenge) StartChallenge(challenge);
    }

    /// <summary>Counts a try of the given challenge (the one the run was set up with) and remembers it.</summary>
    public static void StartChallenge(Challenge challenge)
    {
        if (instance is null) return;
        instance.running = challenge;
        challenge.Start();
    }

    /// <summary>
    /// Ends the try: stamps it, and on success counts the win and gives its prize. The run is credited to the
    /// challenge it started with, even when the day has turned since. Saves the profile and the challenges
    /// without waiting; the prize, or none for a loss.
    /// </summary>
    public static Challenge.Reward? EndChallenge(bool success)
    {
        var s = instance;
        if (s is null) return null;
        s.lastTry = InternetService.UTCNow;
        var challenge = s.running ?? CurrentChallenge;
        s.running = null;
        Challenge.Reward? reward = null;
        if (challenge is not null)
        {
            reward = challenge.End(success);
            if (reward is not null && ProfileService.Profile is { } profile)
            {
                if (reward.isSkin) profile.UnlockSkin(reward.pomletSkin, true);
                else profile.EarnGold(reward.gold, false);
            }
        }
        ProfileService.Save();
        Save();
        return reward;
    }

    public static void Save()
    {
        instance?.SaveAsync().Forget();
    }

    /// <summary>The challenge offered on a day (local time), or none while locked.</summary>
    public Challenge? ChallengeOfTheDay(DateTime localNow)
    {
        if (!AreChallengesUnlocked) return null;
        if (firstChallenge is { completions: <= 0 }) return firstChallenge;
        if (rotation.Count == 0) return null;
        int days = (localNow.Date - settings.challengesBaseDate.DateTime.Date).Days;
        int index = (int)(Math.Abs((long)days + challengeDaysoffset) % rotation.Count);
        return rotation[index];
    }

    private DateTime NextFreeTry
    {
        get
        {
            // A try stamped in the future (the clock was ahead, then set back) counts as made now.
            var last = lastTry;
            var now = InternetService.UTCNow;
            if (last > now) last = lastTry = now;
            long ticks = last.Ticks + settings.refillTime.ticks;
            return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
        }
    }

    // ---------------------------------------------------------------- start, load, save

    protected override async Task DoInit()
    {
        Vosklogger.Info(LOG, "Init");
        instance = this;
        saver = new JsonFileSaver<ChallengesSave>();
        Validate();
        await Load();
        AddDebugButtons();
    }

    // Challenges that cannot be played are left out with one error line each, so that no day offers one.
    private void Validate()
    {
        challengeById.Clear();
        rotation.Clear();
        firstChallenge = settings.firstChallenge;
        if (firstChallenge is null) Vosklogger.Error(LOG, "The settings name no first challenge; the rotation starts at once");
        else if (Problem(firstChallenge) is { } firstProblem)
        {
            Vosklogger.Error(LOG, "The first challenge " + firstChallenge.id + " " + firstProblem + "; the rotation starts at once");
            firstChallenge = null;
        }
        else WarnWithoutSkin(firstChallenge);
        for (int i = 0; i < settings.challenges.Count; i++)
        {
            var challenge = settings.challenges[i];
            string? problem = challenge is null ? "is missing"
                : Problem(challenge) ?? (challengeById.ContainsKey(challenge.id) ? "repeats the id of an earlier challenge" : null);
            if (problem is not null)
            {
                Vosklogger.Error(LOG, "The challenge " + i + " (" + (challenge?.id ?? "none") + ") " + problem + "; it is left out of the rotation");
                continue;
            }
            var valid = challenge!;
            challengeById[valid.id] = valid;
            rotation.Add(valid);
            WarnWithoutSkin(valid);
        }
        if (rotation.Count == 0) Vosklogger.Error(LOG, "The rotation has no challenge: none is offered once the first challenge is won");
    }

    private static string? Problem(Challenge challenge) =>
        string.IsNullOrEmpty(challenge.id) ? "has no id"
        : challenge.objectives is null || challenge.objectives.Count == 0 ? "has no objectives"
        : null;

    private static void WarnWithoutSkin(Challenge challenge)
    {
        if (challenge.skin is null) Vosklogger.Error(LOG, "The challenge " + challenge.id + " has no skin; it pays gold");
    }

    public async Task Load()
    {
        Vosklogger.Info(LOG, "Loading...");
        var (ok, save) = await saver.Load(SAVE_NAME);
        if (!ok)
        {
            Vosklogger.Info(LOG, "Loading... failed");
            // A save that is there but could not be read is kept aside before the next save replaces it.
            (saver as FileSaver<ChallengesSave>)?.KeepAside(SAVE_NAME, LOG);
            lastTry = DateTime.MinValue;
            return;
        }
        Vosklogger.Info(LOG, "Loading... success");
        long utcTicks = Math.Clamp(save.lastTryTime, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        lastTry = new DateTime(utcTicks, DateTimeKind.Utc);
        if (firstChallenge is not null && save.firstChallengeSave is { } first) firstChallenge.Load(first);
        if (save.challengeSaves is not null)
            foreach (var entry in save.challengeSaves)
                if (entry is { id: { } id } && challengeById.TryGetValue(id, out var challenge)) challenge.Load(entry);
    }

    public async Task SaveAsync()
    {
        Vosklogger.Info(LOG, "Saving...");
        var record = new ChallengesSave
        {
            firstChallengeSave = firstChallenge?.ToSave() ?? new ChallengeSave(),
            lastTryTime = lastTry.Ticks,
        };
        foreach (var challenge in rotation) record.challengeSaves.Add(challenge.ToSave());
        bool ok = await saver.Save(SAVE_NAME, record);
        Vosklogger.Info(LOG, ok ? "Saving... success" : "Saving... failed");
    }

    public async Task DeleteSave()
    {
        Vosklogger.Info(LOG, "Deleting save");
        await saver.Delete(SAVE_NAME);
    }

    // ---------------------------------------------------------------- debug overlay

    private void AddDebugButtons()
    {
        var row = DebugUI.Row(DebugUI.Region("Challenges"));
        DebugUI.Button("Skip challenge", () => challengeDaysoffset++, row);
        DebugUI.Button("Refill Lives", () => lastTry = DateTime.MinValue, row);
        DebugUI.Button("Reset level", () =>
        {
            if (CurrentChallenge is { } challenge) challenge.completions = 0;
            Save();
        }, row);
    }
}
