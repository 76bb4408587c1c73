using engine;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.profile;

/// <summary>The saved form of the profile: times as UTC ticks, skins by id.</summary>
[Serializable]
public class ProfileSave : ISerializationCallbacks
{
    public int gold;
    public int gamesPlayed;
    public int bestScore;
    public string currentSkinId = "";
    public List<SkinOwnershipSave> skins = new();
    public long lastLuckySpin;
    public long lastRewardCalendar;
    public int rewardCalendarIndex;
    public int ftueStage;

    public ProfileSave() { }

    void ISerializationCallbacks.OnBeforeSerialize() { }

    // A damaged file can read as a record whose skin list is missing: refused, so that the saver loads the backup.
    void ISerializationCallbacks.OnAfterDeserialize()
    {
        if (skins is null) throw new InvalidDataException("the profile save has no skin list");
    }

    public ProfileSave(Profile profile)
    {
        gold = profile.Gold;
        gamesPlayed = profile.GamesCount;
        bestScore = profile.BestScore;
        currentSkinId = profile.CurrentSkin?.Id ?? "";
        foreach (var entry in profile.Skins) skins.Add(new SkinOwnershipSave(entry));
        lastLuckySpin = DeviceInfo.ToUtc(profile.LastLuckySpinRoll).Ticks;
        lastRewardCalendar = DeviceInfo.ToUtc(profile.LastRewardCalendarClaim).Ticks;
        rewardCalendarIndex = profile.RewardCalendarIndex;
        ftueStage = (int)profile.FTUEStage;
    }

    /// <summary>
    /// The profile this record describes. Skins that left the catalogue are skipped, a current skin that left it
    /// becomes the default skin, and a skin listed twice keeps its first entry.
    /// </summary>
    public Profile ToProfile()
    {
        var catalogue = Services.Get<SkinsService>();
        var profileSettings = Settings.Get<ProfileSettings>();
        var profile = new Profile(empty: true)
        {
            Gold = gold,
            GoldDisplay = gold,
        };
        profile.CurrentSkin = catalogue[currentSkinId] ?? profileSettings.DefaultSkin;
        profile.GamesCount = gamesPlayed;
        profile.BestScore = bestScore;
        profile.LastLuckySpinRoll = ToLocal(lastLuckySpin);
        profile.RewardCalendarIndex = rewardCalendarIndex;
        profile.LastRewardCalendarClaim = ToLocal(lastRewardCalendar);
        profile.FTUEStage = (FTUEStep)ftueStage;
        foreach (var element in skins)
        {
            if (element is null) continue;
            var skin = catalogue[element.id];
            if (skin is null)
            {
                Vosklogger.Warn(ProfileService.LOG, "Saved skin " + element.id + " is not in the catalogue; skipped");
                continue;
            }
            var entry = new SkinOwnership(skin) { IsShiny = element.isShiny, IsOwned = element.isOwned, IsNew = element.isNew };
            if (!profile.TryAdd(entry))
                Vosklogger.Warn(ProfileService.LOG, "Saved skin " + element.id + " is listed twice; the first entry is kept");
        }
        return profile;
    }

    private static DateTime ToLocal(long utcTicks) =>
        DeviceInfo.ToLocal(new DateTime(Math.Clamp(utcTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc));
}

[Serializable]
public class SkinOwnershipSave
{
    public string id = "";
    public bool isShiny;
    public bool isOwned;
    public bool isNew;

    public SkinOwnershipSave() { }

    public SkinOwnershipSave(SkinOwnership entry)
    {
        id = entry.Skin.Id;
        isShiny = entry.IsShiny;
        isOwned = entry.IsOwned;
        isNew = entry.IsNew;
    }
}
