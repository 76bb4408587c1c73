using engine;
using pomdrift.music;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.settings;

/// <summary>
/// Loads the player's settings from "settings_2.0" when the program starts and applies them, and writes them back
/// when the settings or pause screen asks. Started after the music screen is loaded, so that the loaded levels
/// reach its mixer.
/// </summary>
public class SettingsService : Service<GameSettings>
{
    public const string LOG = "Settings Service";
    public const string SAVE_NAME = "settings_2.0";

    public JsonFileSaver<GameSettingsState> saver = null!;

    /// <summary>Whether the stored settings have been read (or found missing): before that a save would write over them.</summary>
    public bool IsLoaded { get; private set; }

    protected override async Task DoInit()
    {
        saver = new JsonFileSaver<GameSettingsState>();
        await Load();
    }

    public async Task Load()
    {
        Vosklogger.Info(LOG, "Loading settings...");
        var (ok, state) = await saver.Load(SAVE_NAME);
        if (ok)
        {
            Vosklogger.Info(LOG, "Loading settings... success");
            settings.Setup(Checked(state));
        }
        else
        {
            Vosklogger.Info(LOG, "Loading settings... error");
            // The defaults are then in force: the mixer and the haptics switch are told so, instead of keeping
            // whatever they were authored with.
            settings.ApplyInForce();
        }
        IsLoaded = true;
    }

    /// <summary>A stored value that is none of its kind's (a damaged or foreign file) stands for the default.</summary>
    private GameSettingsState Checked(GameSettingsState state)
    {
        if (!Enum.IsDefined(state.musicLevel))
        {
            Vosklogger.Warn(LOG, "Unknown music level " + (int)state.musicLevel + " in the settings; the default is used");
            state.musicLevel = settings.defaultMusicLevel;
        }
        if (!Enum.IsDefined(state.fxLevel))
        {
            Vosklogger.Warn(LOG, "Unknown effects level " + (int)state.fxLevel + " in the settings; the default is used");
            state.fxLevel = settings.defaultFxLevel;
        }
        if (!Enum.IsDefined(state.haptics))
        {
            Vosklogger.Warn(LOG, "Unknown haptics choice " + (int)state.haptics + " in the settings; the default is used");
            state.haptics = settings.defaultHapticsEnabled;
        }
        return state;
    }

    public async Task Save()
    {
        Vosklogger.Info(LOG, "Save settings...");
        bool saved;
        try { saved = await saver.Save(SAVE_NAME, new GameSettingsState(settings)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Vosklogger.Error(LOG, e.Message);
            saved = false;
        }
        if (saved) Vosklogger.Info(LOG, "Saving settings... success");
        else Vosklogger.Error(LOG, "Saving settings... error");
    }

    /// <summary>Deletes the save and its backup; nothing in the game calls it.</summary>
    public Task DeleteSave() => saver.Delete(SAVE_NAME);
}
