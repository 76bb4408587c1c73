using System.Text;
using engine;
using pomdrift.luckyspin;
using voskador.core;
using voskador.modules.ingamedebug;
using voskador.modules.save;

namespace pomdrift.profile;

/// <summary>
/// Owns the one profile: loads it from its encrypted save at start (else migrates the old version's save,
/// else makes a new one and saves it) and writes it back on request, one write at a time. A request made
/// while a write runs waits 100 ms of unscaled time and tries again; a newer request replaces a waiting one,
/// and every request's task ends when the write that carries its changes has ended.
/// </summary>
public class ProfileService : Service<ProfileSettings>
{
    public const string LOG = "Profile Service";
    public const float POSTPONE_SECONDS = 0.1f;
    public const string UNREADABLE_SUFFIX = FileSaver<ProfileSave>.UNREADABLE_SUFFIX;

    public static string SAVE_NAME => "profile_save_2.0";

    private static ProfileService? instance;

    private Profile? profile;
    public Saver<ProfileSave> saver = null!;
    private bool isSaving;
    private CancellationTokenSource? postPonedSave;
    // Shared by every request waiting for the next write.
    private TaskCompletionSource<bool>? pendingWrite;

    static ProfileService() => EngineHost.RegisterReset(() => instance = null);

    public static Profile? Profile => instance?.profile;

    /// <summary>True when the last write failed (also while a later request is still waiting).</summary>
    public static bool LastSaveFailed => instance?.lastSaveFailed ?? false;

    private bool lastSaveFailed;

    /// <summary>Asks for a save and does not wait for it.</summary>
    public static void Save()
    {
        if (instance is null) return;
        instance.RequestSave().Forget();
    }

    /// <summary>Asks for a save; true once the write carrying the profile as it is now has succeeded.</summary>
    public static Task<bool> SaveAsync() => instance is null ? Task.FromResult(false) : instance.RequestSave();

    public async Task DeleteProfile()
    {
        Vosklogger.Info(LOG, "Delete Profile");
        await saver.Delete(SAVE_NAME);
    }

    public void ForceNextWheelGatcha() => Screens.Get<LuckySpin>().ForceValue(3);

    protected override async Task DoInit()
    {
        instance = this;
        CheckDeviceIdentifier();
        PersistentData.WriteFailed += NotSaved;
        saver = new EncryptedJsonFileSaver<ProfileSave> { Password = settings.SavePassword };
        await Load();
        // The player hears once that the progress is locked away or not kept, instead of finding out later.
        if (DeviceInfo.IsIdentifierRefused && saver.SaveExists(SAVE_NAME)) SaveNotice.Show(SaveNotice.NOT_OPENED);
        else if (!DeviceInfo.IsIdentifierStored || PersistentData.HasWriteFailed) NotSaved();
        AddDebugPanel();
    }

    private static void NotSaved() => SaveNotice.Show(SaveNotice.NOT_SAVED);

    private static void CheckDeviceIdentifier()
    {
        int length = Encoding.UTF8.GetByteCount(DeviceInfo.UniqueIdentifier);
        if (length < EncryptedJsonFileSaver<ProfileSave>.MIN_SALT_SIZE)
            Vosklogger.Error(LOG, "The device identifier is shorter than " + EncryptedJsonFileSaver<ProfileSave>.MIN_SALT_SIZE + " bytes: the profile cannot be saved or loaded");
    }

    // ---------------------------------------------------------------- load

    private async Task Load()
    {
        Vosklogger.Info(LOG, "Loading profile...");
        var (ok, save) = await saver.Load(SAVE_NAME);
        if (ok)
        {
            try
            {
                profile = save.ToProfile();
                Vosklogger.Info(LOG, "Loading profile... success");
                return;
            }
            catch (Exception e) { Vosklogger.Warn(LOG, "The profile save could not be used: " + e.Message); }
        }
        Vosklogger.Info(LOG, "Loading profile... error");
        KeepUnreadableFilesAside();
        Vosklogger.Info(LOG, "Migrating profile from 1.2.7...");
        try
        {
            var migration = new Migration__1_2_7_To_2_0();
            var (legacyOk, legacy) = await migration.LoadLegacy();
            if (legacyOk)
            {
                var converted = await migration.Migrate(legacy);
                profile = converted.ToProfile();
                Vosklogger.Info(LOG, "Migrating profile from 1.2.7... success");
                return;
            }
        }
        catch (Exception e) { Vosklogger.Debug(LOG, e.Message); }
        Vosklogger.Info(LOG, "Migration profile from 1.2.7... error");
        profile = new Profile();
        await RequestSave();
    }

    // A profile file that exists but cannot be read is copied aside first, so the saves that follow never
    // destroy progress that a later build (or the right device) could still open.
    private void KeepUnreadableFilesAside()
    {
        if (saver is not FileSaver<ProfileSave> files) return;
        foreach (var path in new[] { files.GetFilePath(SAVE_NAME, false), files.GetFilePath(SAVE_NAME, true) })
        {
            var aside = FileSaver<ProfileSave>.KeepAside(path, copy: true);
            if (aside is null) continue;
            Vosklogger.Error(LOG, "The profile file " + path + " could not be read; a copy is kept as " + aside);
            SaveNotice.Show(SaveNotice.NOT_OPENED);
        }
    }

    // ---------------------------------------------------------------- save

    private Task<bool> RequestSave()
    {
        if (profile is null)
        {
            Vosklogger.Debug(LOG, "Save asked for while there is no profile yet: nothing to write");
            return Task.FromResult(false);
        }
        if (isSaving)
        {
            postPonedSave?.Cancel();
            postPonedSave = new CancellationTokenSource();
            pendingWrite ??= new TaskCompletionSource<bool>();
            Postpone(postPonedSave.Token).Forget();
            return pendingWrite.Task;
        }
        return Write();
    }

    private async Task Postpone(CancellationToken token)
    {
        try { await Wait.UnscaledSeconds(POSTPONE_SECONDS, token); }
        catch (OperationCanceledException) { return; }
        if (token.IsCancellationRequested) return;
        if (isSaving)
        {
            // Still writing: wait another round; the pending completion carries over.
            _ = RequestSave();
            return;
        }
        var completion = pendingWrite;
        pendingWrite = null;
        postPonedSave = null;
        try
        {
            bool ok = await Write();
            completion?.TrySetResult(ok);
        }
        catch (Exception e)
        {
            if (completion is null) throw;
            completion.TrySetException(e);
        }
    }

    private async Task<bool> Write()
    {
        if (isSaving) return false;
        isSaving = true;
        try
        {
            Vosklogger.Info(LOG, "Saving Profile...");
            var record = new ProfileSave(profile!);
            bool ok = await saver.Save(SAVE_NAME, record);
            lastSaveFailed = !ok;
            if (ok) Vosklogger.Info(LOG, "Saving Profile... success");
            else Vosklogger.Error(LOG, "Saving Profile... error");
            return ok;
        }
        catch
        {
            lastSaveFailed = true;
            throw;
        }
        finally { isSaving = false; }
    }

    // ---------------------------------------------------------------- debug panel

    private void AddDebugPanel()
    {
        var golds = DebugUI.Row(DebugUI.Region("Golds"));
        DebugUI.Button("10G", () => profile?.EarnGold(10), golds);
        DebugUI.Button("100G", () => profile?.EarnGold(100), golds);
        DebugUI.Button("1000G", () => profile?.EarnGold(1000), golds);
        var rewards = DebugUI.Row(DebugUI.Region("Rewards"));
        DebugUI.Button("New Lucky Wheel", () => profile?.ResetSpin(), rewards);
        DebugUI.Button("Force Gatcha On Wheel", ForceNextWheelGatcha, rewards);
        DebugUI.Button("New Reward Calendar", () => profile?.ResetRewardCalendar(), rewards);
    }
}
