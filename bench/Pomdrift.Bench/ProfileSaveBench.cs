/*
 * Times saving and loading a profile with its skins unlocked, through an encrypted JSON file
 * saver. Setup starts a headless host, takes the skins and the password from the services and
 * settings, and writes the file once; Cleanup disposes the host and removes the folder.
 */
using BenchmarkDotNet.Attributes;
using engine;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.bench;

/// <summary>One profile write and one profile read through the encrypted saver, key derivation included.</summary>
[MemoryDiagnoser]
public class ProfileSaveBench
{
    private EngineHost host = null!;
    private string folder = null!;
    private Profile profile = null!;
    private EncryptedJsonFileSaver<ProfileSave> saver = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench", Guid.NewGuid().ToString("N"));
        host = new EngineHost(new HeadlessBackend(1f / 60f), new EngineOptions { DataFolder = folder, QuietLog = true });
        Log.Enabled = false;
        profile = new Profile();
        foreach (var skin in Services.Get<SkinsService>().Skins) profile.UnlockSkin(skin, skin.Power != SkinPower.none);
        saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        // Load needs an existing file, even when it is benchmarked without Save.
        Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Building the ProfileSave is part of the timing, and blocking on the task keeps the whole
    /// write inside it.
    /// </summary>
    [Benchmark]
    public bool Save() => saver.Save(ProfileService.SAVE_NAME, new ProfileSave(profile)).GetAwaiter().GetResult();

    [Benchmark]
    public Profile Load() => saver.Load(ProfileService.SAVE_NAME).GetAwaiter().GetResult().data.ToProfile();
}
