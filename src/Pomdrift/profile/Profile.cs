using pomdrift.skins;
using voskador.core;
using voskador.modules.internet;

namespace pomdrift.profile;

/// <summary>
/// The player's progress in memory: gold and the gold shown, the skins known, worn, owned, shiny and new,
/// the first-run stage, the game counters and the timestamps of the lucky spin and the reward calendar
/// (local time). Nothing here saves; callers ask the profile service to.
/// </summary>
public class Profile : Model
{
    public FTUEStep FTUEStage;
    private int gold;
    private int goldDisplay;
    public event Action<int>? OnGoldUpdated;
    public PomletSkin? CurrentSkin;
    private readonly Dictionary<PomletSkin, SkinOwnership> skins = new();
    // Entries in the order they were added; the dictionary alone does not promise it.
    private readonly List<SkinOwnership> skinOrder = new();
    public int GamesCount;
    public int SessionGamesCount;
    public int BestScore;
    public DateTime LastLuckySpinRoll = DateTime.MinValue;
    public int RewardCalendarIndex;
    public DateTime LastRewardCalendarClaim = DateTime.MinValue;

    /// <summary>An empty profile, filled by the profile save's mapping.</summary>
    internal Profile(bool empty) { }

    /// <summary>A new player's profile: 80 gold (shown as 0 until the first refresh) and the default skin, worn.</summary>
    public Profile()
    {
        var profileSettings = Settings.Get<ProfileSettings>();
        gold = 80;
        goldDisplay = 0;
        FTUEStage = profileSettings.InitialFTUEStep;
        var defaultSkin = profileSettings.DefaultSkin;
        if (defaultSkin is not null)
        {
            var entry = GetSkinOwnership(defaultSkin)!;
            entry.IsOwned = true;
            CurrentSkin = defaultSkin;
        }
        else Vosklogger.Error(ProfileService.LOG, "The profile settings name no default skin; the new profile starts without one");
    }

    public int Gold
    {
        get => gold;
        set => gold = value;
    }

    public int GoldDisplay
    {
        get => goldDisplay;
        set => goldDisplay = value;
    }

    // ---------------------------------------------------------------- gold

    public bool CanSpendGold(int amount) => gold >= amount;

    /// <summary>Adds gold; a negative amount is refused and the balance stops at the largest value instead of wrapping.</summary>
    public void EarnGold(int amount, bool triggerRefresh = true)
    {
        if (amount < 0)
        {
            Vosklogger.Warn(ProfileService.LOG, "Refused to earn a negative amount of gold: " + amount);
            return;
        }
        gold = (int)Math.Min((long)gold + amount, int.MaxValue);
        if (triggerRefresh) TriggerGoldRefresh();
    }

    /// <summary>Takes gold when there is enough; false (and no change) otherwise or for a negative amount.</summary>
    public bool SpendGold(int amount, bool triggerRefresh = true)
    {
        if (amount < 0)
        {
            Vosklogger.Warn(ProfileService.LOG, "Refused to spend a negative amount of gold: " + amount);
            return false;
        }
        if (gold < amount) return false;
        gold -= amount;
        if (triggerRefresh) TriggerGoldRefresh();
        return true;
    }

    /// <summary>Shows the real balance and tells the listeners by how much the shown gold changed.</summary>
    public void TriggerGoldRefresh()
    {
        int old = goldDisplay;
        goldDisplay = gold;
        OnGoldUpdated?.Invoke((int)Math.Clamp((long)gold - old, int.MinValue, int.MaxValue));
    }

    // ---------------------------------------------------------------- skins

    /// <summary>The entry of a skin, made (unowned) when the profile has none yet; null for no skin.</summary>
    public SkinOwnership? this[PomletSkin? skin] => GetSkinOwnership(skin);

    public SkinOwnership? GetSkinOwnership(PomletSkin? skin)
    {
        if (skin is null) return null;
        if (skins.TryGetValue(skin, out var entry)) return entry;
        entry = new SkinOwnership(skin);
        Add(entry);
        return entry;
    }

    /// <summary>Adds an entry from a save; false when the skin already has one.</summary>
    internal bool TryAdd(SkinOwnership entry)
    {
        if (skins.ContainsKey(entry.Skin)) return false;
        Add(entry);
        return true;
    }

    private void Add(SkinOwnership entry)
    {
        skins.Add(entry.Skin, entry);
        skinOrder.Add(entry);
    }

    public IEnumerable<SkinOwnership> Skins
    {
        get
        {
            foreach (var entry in skinOrder) yield return entry;
        }
    }

    public int OwnedCount => Count(static e => e.IsOwned);
    public int ShinyCount => Count(static e => e.IsShiny);
    public int NewCount => Count(static e => e.IsNew);

    private int Count(Func<SkinOwnership, bool> test)
    {
        int n = 0;
        foreach (var e in skinOrder) if (test(e)) n++;
        return n;
    }

    public void ChangeSkin(PomletSkin? skin) => CurrentSkin = skin;

    public void UnlockSkin(PomletSkin? skin, bool isShiny)
    {
        Vosklogger.Info(ProfileService.LOG, (skin?.Name ?? "") + " unlocked, shiny " + isShiny);
        GetSkinOwnership(skin)?.Unlock(isShiny);
    }

    public void LockSkin(PomletSkin skin)
    {
        Vosklogger.Info(ProfileService.LOG, skin.Name + " is now locked ");
        var entry = GetSkinOwnership(skin)!;
        entry.Lock();
        entry.SetOld();
    }

    public void RemoveShinyness(PomletSkin skin)
    {
        Vosklogger.Info(ProfileService.LOG, skin.Name + " is not shiny anymore");
        var entry = GetSkinOwnership(skin)!;
        entry.RemoveShinyness();
        entry.SetOld();
    }

    public void SetSkinOld(PomletSkin skin)
    {
        Vosklogger.Debug(ProfileService.LOG, skin.Name + " is not new anymore");
        GetSkinOwnership(skin)!.SetOld();
    }

    // ---------------------------------------------------------------- powers that act for the whole profile

    private bool HasShinyPower(SkinPower power)
    {
        foreach (var e in skinOrder)
            if (e.IsOwned && e.IsShiny && e.Skin.Power == power) return true;
        return false;
    }

    public bool HasGoldX2 => HasShinyPower(SkinPower.goldValueUp);
    public bool HasFreeGatchaRetries => HasShinyPower(SkinPower.freeRetryGatcha);
    public bool HasInfiniteMissions => HasShinyPower(SkinPower.timeBetweenMissionsDown);
    public bool HasShortLuckySpinInterval => HasShinyPower(SkinPower.timeBetweenDailyRewardDown);
    public float ShinyDropRateBonus => HasShinyPower(SkinPower.ShinyLootProbaUp) ? Settings.Get<SkinsSettings>().shinyRateUp : 0f;

    // ---------------------------------------------------------------- timers

    public void SetLuckySpinRolled() => LastLuckySpinRoll = InternetService.LocalNow;

    public void ResetSpin() => LastLuckySpinRoll = DateTime.MinValue;

    public void RewardClaimed()
    {
        RewardCalendarIndex += 1;
        LastRewardCalendarClaim = InternetService.LocalNow;
    }

    public void ResetRewardCalendar() => LastRewardCalendarClaim = DateTime.MinValue;
}
