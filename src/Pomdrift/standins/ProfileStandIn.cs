// STAND-IN for the player profile and its service (issue 6 builds them, on the branch "profile"). Only the
// members the application flow uses: the first-run stage, a save started without waiting and an awaited save.
// The stage is kept in a small plain file so that a second start sees the first one's progress.
using System.Text;
using engine;
using voskador.core;

namespace pomdrift.standins;

public sealed class Profile
{
    public enum FTUEStep { NotStarted = 0, IntroDone = 1, FirstSpinAvailable = 2, FirstGatchaAvailable = 3, Over = 4 }

    public FTUEStep FTUEStage;
}

public sealed class ProfileService : Service
{
    public const string TAG = "Profile Service";
    public const string SAVE_FILE = "profile_standin.json";

    private static ProfileService? instance;
    private Profile? profile;
    private Task? writing;

    static ProfileService() => EngineHost.RegisterReset(() => { instance = null; Saved = null; });

    /// <summary>Raised after each write has reached the disk.</summary>
    public static event Action? Saved;

    public static bool IsLoaded => instance?.profile is not null;

    public static Profile Profile => instance?.profile ?? throw new InvalidOperationException("the profile is not loaded: the profile service has not started");

    public static string SavePath => PersistentData.File(SAVE_FILE);

    protected override async Task DoInit()
    {
        await Wait.NextFrame();
        profile = Read();
        instance = this;
        StandInService.Started.Add(nameof(ProfileService));
        Vosklogger.Info(TAG, "Profile loaded at " + profile.FTUEStage);
    }

    public static void Save() => SaveAsync().Forget();

    /// <summary>Writes the profile; ends once it is on disk. Nothing to do before the profile is loaded.</summary>
    public static Task SaveAsync() => instance?.profile is null ? Task.CompletedTask : instance.Write();

    private async Task Write()
    {
        // One write at a time; a request made during a write follows it.
        while (writing is { IsCompleted: false }) await writing;
        writing = WriteNow();
        await writing;
    }

    private async Task WriteNow()
    {
        await Wait.NextFrame();
        var text = "{\"FTUEStage\":" + ((int)profile!.FTUEStage).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
        PersistentData.WriteAtomically(SavePath, Encoding.UTF8.GetBytes(text));
        Vosklogger.Info(TAG, "Saving Profile... done");
        Saved?.Invoke();
    }

    /// <summary>The stored stage, read without starting the service (tests, tools).</summary>
    public static Profile.FTUEStep? StoredStage()
    {
        var p = ReadFile();
        return p?.FTUEStage;
    }

    private static Profile Read()
    {
        var p = ReadFile();
        if (p is not null) return p;
        if (File.Exists(SavePath)) Vosklogger.Error(TAG, "The profile file could not be read; starting a new profile");
        return new Profile();
    }

    private static Profile? ReadFile()
    {
        if (!File.Exists(SavePath)) return null;
        try
        {
            var p = EngineJson.FromJson<Profile>(File.ReadAllText(SavePath, Encoding.UTF8));
            if (p is null || !Enum.IsDefined(p.FTUEStage)) return null;
            return p;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }
}
