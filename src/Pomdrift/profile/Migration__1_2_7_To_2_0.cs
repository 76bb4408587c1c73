using engine;
using pomdrift.profile.v1_2_7;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.profile;

/// <summary>
/// Reads the save of version 1.2.7 (encrypted with its own password, salted with the bytes of its key file)
/// and turns it into a current profile save. It never writes or deletes the old files.
/// </summary>
public class Migration__1_2_7_To_2_0 : Migration<Save, ProfileSave>
{
    public const string LEGACY_SAVE_NAME = "save_data1.2.7";
    public const string LEGACY_EXTENSION = "pdz";
    public const string KEY_FILENAME = "pomdrift.crkey";

    /// <summary>The old version's password, from the profile settings (twenty-two characters).</summary>
    public static string LEGACY_SAVE_PASSWORD => Settings.Get<ProfileSettings>().LegacySavePassword;

    public static string KeyPath => PersistentData.File(KEY_FILENAME);

    public static byte[] GetEncryptionKey()
    {
        if (!File.Exists(KeyPath)) throw new FileNotFoundException("No encryption key found");
        // A key is a few dozen bytes; anything the size of a file of data is not one.
        if (new FileInfo(KeyPath).Length > 4096) throw new InvalidDataException("The encryption key file is too large to be a key");
        return File.ReadAllBytes(KeyPath);
    }

    public override async Task<(bool success, Save legacy)> LoadLegacy()
    {
        var key = GetEncryptionKey();
        var saver = new EncryptedJsonFileSaver<Save>
        {
            Extension = LEGACY_EXTENSION,
            BackupSuffix = FileSaver<Save>.DEFAULT_BKP_SUFFIX,
            Password = LEGACY_SAVE_PASSWORD,
            EncryptionKey = key,
            // The old build's files may lack members it added later; what is there is taken.
            ExactRecords = false,
        };
        return await saver.Load(LEGACY_SAVE_NAME);
    }

    public override Task<ProfileSave> Migrate(Save legacy)
    {
        var save = new ProfileSave
        {
            ftueStage = (int)FTUEStep.Over,
            gold = legacy.gold,
            gamesPlayed = legacy.gamesCount,
            bestScore = legacy.bestScore,
            currentSkinId = legacy.currentSkinId ?? "",
            lastLuckySpin = DateTime.MinValue.Ticks,
            lastRewardCalendar = DecodePackedTicks(legacy.lastClaimDate),
            rewardCalendarIndex = legacy.lastRewardIndex + 1,
        };
        foreach (var skin in legacy.skins)
        {
            if (skin is null) continue;
            save.skins.Add(new SkinOwnershipSave { id = skin.skinId ?? "", isOwned = true, isNew = skin.isNew, isShiny = skin.isShiny });
        }
        return Task.FromResult(save);
    }

    /// <summary>
    /// The ticks of a packed date: two kind bits over 62 bits of ticks. A local date holds the instant in UTC
    /// ticks (a value just below 2^62 standing for a small negative one) and decodes to the device's local ticks.
    /// </summary>
    public static long DecodePackedTicks(long packed)
    {
        const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
        const long LocalBias = 1L << 62;
        long kind = (long)((ulong)packed >> 62);
        long ticks = packed & TicksMask;
        if (kind >= 2)
        {
            if (ticks > LocalBias - TimeSpan.TicksPerDay) ticks -= LocalBias;
            var instant = new DateTime(Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
            ticks += DeviceInfo.TimeZone.GetUtcOffset(instant).Ticks;
            if (ticks < 0) ticks += TimeSpan.TicksPerDay;
        }
        if (ticks < 0 || ticks > DateTime.MaxValue.Ticks) throw new ArgumentException("the packed date is out of range", nameof(packed));
        return ticks;
    }
}
