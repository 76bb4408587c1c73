using System.Globalization;
using pomdrift.game.tubes;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.ingamedebug;
using voskador.modules.internet;
using voskador.modules.save;
using static pomdrift.game.tubes.Tube;

namespace pomdrift.missions;

/// <summary>
/// The player's one mission: it is fed the endless run's events while listening, pays its gold when claimed
/// (doubled by an advertisement when the player asks), can be skipped or renewed early for an advertisement,
/// and is drawn anew once the wait after a claim has passed. Every template keeps its level, raised by each
/// claim, which picks the next objective. The state lives in the plain JSON save "missions_2.0".
/// </summary>
public class Missions : Service<MissionsSettings>, INewGameListener, IScoreListener, IPomletHitListener, IAvoidObstacleListener, ICollectGoldListener
{
    public const string LOG = "Missions";
    public const string SAVE_NAME = "missions_2.0";

    private readonly Dictionary<string, Mission> missionTemplates = new(StringComparer.Ordinal);
    private readonly List<Mission> templateOrder = new();
    private readonly Dictionary<string, int> missionLevels = new(StringComparer.Ordinal);
    // The levels table's insertion order: templates first, then ids that only the save knew.
    private readonly List<string> levelOrder = new();
    private readonly List<Mission> candidates = new();
    private Mission? currentMission;
    private bool isListening;
    private Saver<MissionsSave> saver = new JsonFileSaver<MissionsSave>();

    public Mission? CurrentMission => currentMission;

    public bool IsListening => isListening;

    /// <summary>The templates that can be drawn, in authored order (invalid ones left out at start).</summary>
    public IReadOnlyList<Mission> Templates => templateOrder;

    public int GetLevel(string id) => missionLevels.GetValueOrDefault(id);

    public bool MissionInProgress => currentMission is not null && currentMission.Progression < currentMission.Objective;

    public bool CanClaimMission => currentMission is { IsComplete: true, WasClaimed: false };

    public bool CanSkipMission => MissionInProgress && IsAvailable(settings.skipMissionAd);

    public bool CanSwitchMission => CanSkipMission;

    public bool CanForceRenewMission => (currentMission is null || currentMission.WasClaimed) && IsAvailable(settings.renewMissionAd);

    public bool CanRenewMission => (currentMission is null || currentMission.WasClaimed) && TimeToNextMission <= TimeSpan.Zero;

    public TimeSpan TimeToNextMission
    {
        get
        {
            if (ProfileService.Profile is { HasInfiniteMissions: true } || currentMission is null || !currentMission.WasClaimed) return TimeSpan.Zero;
            // A claim stamped in the future (the clock was ahead, then set back) counts as made now.
            var now = InternetService.UTCNow;
            if (currentMission.ClaimDate > now) currentMission.ClaimDate = now;
            return settings.timeBetweenMissions.TimeSpan - (now - currentMission.ClaimDate);
        }
    }

    /// <summary>The wait as "hh:mm:ss", or "mm:ss" under an hour; hours count whole days too, and an ended wait reads zero.</summary>
    public string TimeToNextMissionFormatted
    {
        get
        {
            var wait = TimeToNextMission;
            if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
            int hours = (int)wait.TotalHours;
            return hours > 0
                ? string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", hours, wait.Minutes, wait.Seconds)
                : string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", wait.Minutes, wait.Seconds);
        }
    }

    private static bool IsAvailable(AdUnit? ad) => ad is not null && ad.IsAvailable;

    // ---------------------------------------------------------------- start, load, save

    protected override async Task DoInit()
    {
        Vosklogger.Info(LOG, "Init");
        saver = new JsonFileSaver<MissionsSave>();
        FillTemplates();
        await Load();
        await RenewMission();
        AddDebugButtons();
    }

    // Templates that cannot be played are left out with one error line each, so that a draw never meets them.
    private void FillTemplates()
    {
        missionTemplates.Clear();
        templateOrder.Clear();
        missionLevels.Clear();
        levelOrder.Clear();
        for (int i = 0; i < settings.missions.Count; i++)
        {
            var template = settings.missions[i];
            string? problem = template switch
            {
                null => "is missing",
                { id: null or "" } => "has no id",
                _ when missionTemplates.ContainsKey(template.id) => "repeats the id of an earlier mission",
                { objectives: null or { Length: 0 } } => "has no objectives",
                _ when Array.Exists(template.objectives, o => o <= 0) => "has an objective that is not above 0",
                _ => null,
            };
            if (problem is not null)
            {
                Vosklogger.Error(LOG, "The mission " + i + " (" + (template?.id ?? "none") + ") " + problem + "; it is left out");
                continue;
            }
            var valid = template!;
            var id = valid.id ?? "";
            missionTemplates[id] = valid;
            templateOrder.Add(valid);
            SetLevel(id, 0);
        }
        if (templateOrder.Count == 0) Vosklogger.Error(LOG, "No mission can be drawn: the settings list no playable mission");
    }

    private void SetLevel(string id, int level)
    {
        if (!missionLevels.ContainsKey(id)) levelOrder.Add(id);
        missionLevels[id] = level;
    }

    public async Task Load()
    {
        Vosklogger.Info(LOG, "Loading");
        var (ok, save) = await saver.Load(SAVE_NAME);
        // A save that is there but could not be read is kept aside before the next save replaces it.
        if (!ok)
        {
            (saver as FileSaver<MissionsSave>)?.KeepAside(SAVE_NAME, LOG);
            return;
        }
        if (save.missionsLevel is not null)
            foreach (var entry in save.missionsLevel)
                if (entry is { missionId: { Length: > 0 } missionId }) SetLevel(missionId, entry.level);
        currentMission = null;
        if (save.currentMission is { id: { } id } saved && missionTemplates.TryGetValue(id, out var template))
        {
            // Checked as the templates are: without an objective above 0 the mission would read as complete.
            if (saved.objective <= 0)
            {
                Vosklogger.Error(LOG, "The saved mission " + id + " has an objective that is not above 0; a new mission is drawn");
                return;
            }
            var mission = template.Clone<Mission>();
            mission.FromMissionSave(saved);
            currentMission = mission;
        }
    }

    public async Task Save()
    {
        Vosklogger.Info(LOG, "Saving");
        var record = new MissionsSave { currentMission = currentMission?.ToMissionSave() ?? new MissionSave() };
        foreach (var id in levelOrder) record.missionsLevel.Add(new MissionLevel { missionId = id, level = missionLevels[id] });
        await saver.Save(SAVE_NAME, record);
    }

    public async Task DeleteSave() => await saver.Delete(SAVE_NAME);

    // ---------------------------------------------------------------- drawing the next mission

    /// <summary>Draws the next mission once the first run is over and the wait after a claim has passed, then saves.</summary>
    public async Task RenewMission()
    {
        var profile = ProfileService.Profile;
        if (profile is null || profile.FTUEStage < FTUEStep.Over || !CanRenewMission) return;
        DoRenewMission();
        await Save();
    }

    /// <summary>
    /// Draws a mission among the available templates other than the current one's (a claimed mission's own
    /// template may come again when it is the only one). Without any candidate the current mission stays.
    /// </summary>
    public bool DoRenewMission()
    {
        Vosklogger.Info(LOG, "Renew Mission");
        FillCandidates(excludeCurrent: true);
        if (candidates.Count == 0 && currentMission is { WasClaimed: true }) FillCandidates(excludeCurrent: false);
        if (candidates.Count == 0)
        {
            Vosklogger.Warn(LOG, "No mission can be drawn now; the current mission " + (currentMission?.Id ?? "(none)") + " stays");
            return false;
        }
        var template = ((IReadOnlyList<Mission>)candidates).GetRandom();
        candidates.Clear();
        var mission = template.Clone<Mission>();
        int level = missionLevels.GetValueOrDefault(template.id);
        mission.Initialize(level);
        currentMission = mission;
        Vosklogger.Info(LOG, string.Format(CultureInfo.InvariantCulture, "New Mission is {0}({1})", mission.MissionName, level));
        return true;
    }

    private void FillCandidates(bool excludeCurrent)
    {
        candidates.Clear();
        foreach (var template in templateOrder)
        {
            if (!template.IsAvailable) continue;
            if (excludeCurrent && currentMission is not null && template.id == currentMission.Id) continue;
            candidates.Add(template);
        }
    }

    // ---------------------------------------------------------------- claim, skip, early renewal

    /// <summary>
    /// Pays the complete mission's gold and shows it, with the doubling offer. The claim reaches the disk
    /// before the gold does, so that a stop between the two writes can lose the gold but never pay it twice.
    /// </summary>
    public async Task ClaimMission()
    {
        var mission = currentMission;
        var profile = ProfileService.Profile;
        if (mission is null || !mission.IsComplete || mission.WasClaimed || profile is null) return;
        Vosklogger.Info(LOG, "Claim Mission reward");
        mission.Claim();
        SetLevel(mission.Id, missionLevels.GetValueOrDefault(mission.Id) + 1);
        int reward = settings.missionGoldReward;
        profile.EarnGold(reward, false);
        await Save();
        await ProfileService.SaveAsync();
        try
        {
            var popup = Screens.Get<GoldReward>();
            popup.PreloadSetup(reward, false, IsAvailable(settings.doubleMissionGoldAd), true, 0f);
            await popup.LoadAsync();
            bool wantsDouble = await popup.ExecuteWithResult();
            if (wantsDouble && settings.doubleMissionGoldAd is { } doubleAd && await Screens.Get<PopupFlow>().RewardedAdFlow(doubleAd))
            {
                await popup.UnloadAsync();
                profile.EarnGold(reward, false);
                ProfileService.Save();
                popup.PreloadSetup(2 * reward, false, false, true, 0f);
                await popup.LoadAsync();
                await popup.ExecuteWithResult();
            }
            await popup.UnloadAsync();
        }
        finally
        {
            // The gold counter catches up once, with the whole difference.
            profile.TriggerGoldRefresh();
        }
    }

    /// <summary>For an advertisement, replaces the mission in progress by another, one level lower.</summary>
    public async Task SkipMission()
    {
        Vosklogger.Info(LOG, "Skip Mission");
        if (!CanSkipMission || settings.skipMissionAd is not { } ad) return;
        if (!await Screens.Get<PopupFlow>().RewardedAdFlow(ad)) return;
        var id = currentMission!.Id;
        int level = missionLevels.GetValueOrDefault(id);
        SetLevel(id, Math.Max(0, level - 1));
        // A skip that finds no other mission keeps the mission and its level.
        if (!DoRenewMission()) SetLevel(id, level);
        await Save();
    }

    /// <summary>For an advertisement, draws the next mission before the wait after a claim is over.</summary>
    public async Task ForceRenewMission()
    {
        Vosklogger.Info(LOG, "Force Renew Mission");
        if (!CanForceRenewMission || settings.renewMissionAd is not { } ad) return;
        if (!await Screens.Get<PopupFlow>().RewardedAdFlow(ad)) return;
        DoRenewMission();
        await Save();
    }

    // ---------------------------------------------------------------- reports from the run

    public void ToggleMissionListeners(bool isOn) => isListening = isOn;

    public void OnNewGame()
    {
        if (isListening) currentMission?.OnNewGame();
    }

    public void OnScorePoint()
    {
        if (isListening && currentMission is IScoreListener listener) listener.OnScorePoint();
    }

    public void OnHit(ColliderTag tag)
    {
        if (isListening && currentMission is IPomletHitListener listener) listener.OnHit(tag);
    }

    public void OnAvoidObstacle(TubeType type)
    {
        if (isListening && currentMission is IAvoidObstacleListener listener) listener.OnAvoidObstacle(type);
    }

    public void OnCollectGold()
    {
        if (isListening && currentMission is ICollectGoldListener listener) listener.OnCollectGold();
    }

    // ---------------------------------------------------------------- debug overlay

    private void AddDebugButtons()
    {
        var row = DebugUI.Row(DebugUI.Region("Missions"));
        DebugUI.Button("Complete Mission", () => currentMission?.Complete(), row);
        DebugUI.Button("Skip / Renew", () => DoRenewMission(), row);
    }
}
