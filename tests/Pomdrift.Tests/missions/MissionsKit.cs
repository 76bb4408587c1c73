using System.Runtime.CompilerServices;
using engine;
using engine.sdk;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.tests.profile;
using voskador.core;
using voskador.modules.ads;

namespace pomdrift.tests.missions;

/// <summary>
/// A headless game host for the missions and challenges: the game's content and scenes, a scripted ads SDK
/// that fills every load, and a fixed clock.
/// </summary>
public sealed class MissionsKit : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    public readonly GameTestHost Host;
    public readonly AdsStandIn Ads;
    public DateTime Clock = Now;

    /// <summary>A zone with daylight saving, where local wall time and absolute time part twice a year.</summary>
    public static TimeZoneInfo Santiago => TimeZoneInfo.FindSystemTimeZoneById("America/Santiago");

    public MissionsKit(string? dataFolder = null, TimeZoneInfo? zone = null)
    {
        Host = new GameTestHost(dataFolder);
        DeviceInfo.UtcClock = () => Clock;
        DeviceInfo.TimeZone = zone ?? TimeZoneInfo.Utc;
        Ads = new AdsStandIn(new AdsStandInOptions { InitLatency = 0.05, LoadLatencyMin = 0.1, LoadLatencyMax = 0.1, ScriptedShowDuration = 0.2 }, SdkMode.Scripted);
        PlatformSdks.Ads = Ads;
    }

    public List<string> Lines => Host.Lines;

    public IEnumerable<string> Errors => Host.Errors.Select(e => e.Message);

    /// <summary>Starts the profile at a first-run stage, with a best score and a count of games played.</summary>
    public Profile StartProfile(FTUEStep stage = FTUEStep.Over, int bestScore = 0, int games = 0)
    {
        Host.Run(Services.InitAsync<ProfileService>());
        var profile = ProfileService.Profile!;
        profile.FTUEStage = stage;
        profile.BestScore = bestScore;
        profile.GamesCount = games;
        return profile;
    }

    /// <summary>Starts the ads and waits until a rewarded video is loaded, so every rewarded placement is available.</summary>
    public void StartAds()
    {
        Host.Run(Services.InitAsync<AdsService>());
        Host.RunUntil(() => Settings.Get<MissionsSettings>().skipMissionAd!.IsAvailable, "a rewarded video", 300);
    }

    public Missions StartMissions() => Host.Run(Services.GetAsync<Missions>());

    public void Run(Task task, int frames = 2000) => Host.Run(task, frames);

    /// <summary>Runs frames until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, int frames = 600) => Host.RunUntil(condition, what, frames);

    public void Seconds(float seconds) => Host.Host.RunSeconds(seconds);

    public string SavePath(string name) => Host.PathOf(name + ".vdr");

    /// <summary>The text of a save file without its byte-order mark.</summary>
    public string ReadSave(string name) => File.ReadAllText(SavePath(name)).TrimStart('\uFEFF');

    public void WriteSave(string name, string json) => File.WriteAllText(SavePath(name), json);

    /// <summary>A file that sits next to the test's source.</summary>
    public static string Golden(string name, [CallerFilePath] string here = "") => File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, name)).Trim();

    public void Dispose() => Host.Dispose();
}

/// <summary>Mission templates made in code, so that a table does not depend on the authored content.</summary>
public static class Templates
{
    public static T Make<T>(string id, int[] objectives, int scoreAvailability = 0, bool reset = false) where T : Mission, new()
    {
        var m = DataAsset.Create<T>(id);
        m.id = id;
        m.missionName = "MISSION_POINTS";
        m.objectives = objectives;
        m.scoreAvailability = scoreAvailability;
        m.resetProgressionEachGame = reset;
        return m;
    }

    /// <summary>Replaces the authored templates by these (before the service starts).</summary>
    public static MissionsSettings Use(params Mission?[] missions)
    {
        var settings = Settings.Get<MissionsSettings>();
        settings.missions = missions.ToList();
        return settings;
    }
}
