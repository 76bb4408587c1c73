using engine;
using voskador.core;

namespace pomdrift.rateme;

/// <summary>
/// The invitation to rate the game on its store: a dialog with a store button and a cancel button, and the rule
/// that says whether it is due (switched on, not rated yet, enough games since the last invitation). Its state
/// lives in two preference keys only. The game asks for reviews through the store's in-app review instead; this
/// screen runs from its debug harness.
/// </summary>
public class RateMe : SceneBehaviourScreen<RateMePopup>
{
    public const string LOG = "RATE ME";

    /// <summary>The game's identifiers on the two phone stores.</summary>
    public const string ANDROID_APP_ID = "com.pomdrift.game";
    public const string IOS_APP_ID = "1486201337";

    /// <summary>Games played since the last invitation (an integer).</summary>
    public const string GAME_PLAYED_SINCE_LAST_PROMPT = "GAME_PLAYED_SINCE_LAST_PROMPT";
    /// <summary>Present once the player went to the store (or was marked as having rated); its value is never read.</summary>
    public const string ALREADY_RATED = "ALREADY_RATED";

    /// <summary>The game's store pages, as web addresses (the system opens them in its store where it has one).</summary>
    public const string ANDROID_STORE_PAGE = "https://play.google.com/store/apps/details?id=" + ANDROID_APP_ID;
    public const string IOS_STORE_PAGE = "https://apps.apple.com/app/id" + IOS_APP_ID;

    public bool rateMeActivated;
    public int minGamesBetweenDisplays = 10;

    /// <summary>No part of the game asks for the invitation.</summary>
    public static bool DisplayRateMe() => false;

    /// <summary>On the iPhone the store's own review prompt takes the dialog's place.</summary>
    public bool ShouldDisplayNative => Platform.Current == RuntimePlatform.IPhonePlayer;

    public override bool IsLoaded => ShouldDisplayNative || base.IsLoaded;

    // Where the store's prompt stands in, "loaded" holds no scene: there is nothing to close.
    protected override Task UnloadTask() => LoadedScene is null ? Task.CompletedTask : base.UnloadTask();

    public RateMePopup? View => screenBehaviour;

    /// <summary>Whether the invitation is due now.</summary>
    public bool ShouldShow
    {
        get
        {
            if (!rateMeActivated || AlreadyRated) return false;
            if (!Preferences.HasKey(GAME_PLAYED_SINCE_LAST_PROMPT)) return minGamesBetweenDisplays <= 0;
            return Preferences.GetInt(GAME_PLAYED_SINCE_LAST_PROMPT) >= minGamesBetweenDisplays;
        }
    }

    public bool AlreadyRated
    {
        get => Preferences.HasKey(ALREADY_RATED);
        set
        {
            if (value) Preferences.SetInt(ALREADY_RATED, 0);
            else Preferences.DeleteKey(ALREADY_RATED);
            Preferences.Save();
        }
    }

    /// <summary>Shows the dialog and starts the games count again; the showing does not wait for the dialog to close.</summary>
    protected override Task ExecuteTask()
    {
        Preferences.SetInt(GAME_PLAYED_SINCE_LAST_PROMPT, 0);
        Preferences.Save();
        if (!ShouldDisplayNative) screenBehaviour?.Object.SetModel(this, isRecursive: true);
        return Task.CompletedTask;
    }

    /// <summary>Marks the game as rated for good, then opens its page in the store of the platform, where it has one.</summary>
    public void OpenStore()
    {
        Preferences.SetInt(ALREADY_RATED, 1);
        Preferences.Save();
        var page = StorePage(Platform.Current);
        if (page is null)
        {
            Vosklogger.Info(LOG, "No store page on this platform (" + Platform.Current + ")");
            return;
        }
        Vosklogger.Info(LOG, "Opening the store page " + page);
        Application.OpenUrl(page);
    }

    /// <summary>The game's page in the store of a platform; none for a platform without a store (the desktop).</summary>
    public static string? StorePage(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.IPhonePlayer => IOS_STORE_PAGE,
        RuntimePlatform.Android => ANDROID_STORE_PAGE,
        _ => null,
    };

    /// <summary>Debug harness, never called by the game: a camera, the rule's answers, then the dialog (the platform's event system is always there).</summary>
    public async Task Test()
    {
        var cam = new SceneObject("cam");
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        cam.AddComponent<AudioListenerDisabler>();
        Vosklogger.Debug(LOG, "Should display native " + ShouldDisplayNative);
        Vosklogger.Debug(LOG, "Should should show " + ShouldShow);
        await LoadAsync();
        await ExecuteAsync();
    }
}
