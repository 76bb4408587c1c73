using engine;
using pomdrift.menu.goldcounter;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.rateus;

namespace pomdrift.rewards.skin;

/// <summary>
/// The popup every feature that hands out a skin opens: the creature wearing it turns and grows into view in
/// front of a backdrop that tells a skin the player had, a new skin and a new shiny apart (a new shiny gets its
/// rainbow first), with the skin's name and power, and the buttons the caller asked for. It only shows: the
/// caller has unlocked the skin already. The result is the way the player left it. After a new shiny it asks
/// the store for an in-app review.
/// </summary>
/// <remarks>
/// Usage: set <see cref="skin"/> and <see cref="buttons"/>, <c>LoadAsync</c>, <c>ExecuteWithResult</c>,
/// <c>UnloadAsync</c> (which lets the exit play). The device back key closes it only with
/// <see cref="SkinRewardButtons.back"/>, and never once a button was pressed.
/// </remarks>
public class SkinRewardPopup : SceneBehaviourScreen<SkinRewardPopupBehaviour, SkinRewardCloseAction>
{
    public const string LOG = "SkinReward";

    [NonSerialized] public PomletSkin? skin;
    [NonSerialized] public SkinRewardButtons buttons = SkinRewardButtons.quit;
    /// <summary>Values of the debug harness.</summary>
    public bool testIsShiny;
    public bool testIsNew = true;
    public string testSkin = "";
    [NonSerialized] public TaskCompletionSource<SkinRewardCloseAction>? completionSource;

    /// <summary>Raised with the close action when the popup closes.</summary>
    public event Action<SkinRewardCloseAction>? OnClosed;

    public SkinRewardPopupBehaviour? View => screenBehaviour;

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task<SkinRewardCloseAction> ExecuteTaskWithResult()
    {
        var view = screenBehaviour!;
        if (skin is null)
        {
            Vosklogger.Error(LOG, "The skin reward popup was opened without a skin");
            return SkinRewardCloseAction.Quit;
        }
        var back = BackButton.Push(Back);
        if (IsNewShiny) RateUs.Prepare();
        // The gold counter hides while the popup shows; one paused by someone else stays theirs.
        var counter = Screens.Get<GoldCounter>();
        bool pausedCounter = counter.State == ScreenState.Executing;
        if (pausedCounter) counter.Pause();
        SkinRewardCloseAction action;
        try
        {
            var completion = completionSource = new TaskCompletionSource<SkinRewardCloseAction>();
            view.Setup();
            await view.Show();
            action = await completion.Task;
        }
        finally
        {
            if (pausedCounter) counter.Resume();
            BackButton.Remove(back);
        }
        if (IsNewShiny) RateUs.Request();
        return action;
    }

    /// <summary>The skin is a shiny that the player has not seen before.</summary>
    public bool IsNewShiny => skin is not null && skin.IsShiny() && skin.IsNew();

    /// <summary>Ends the popup with a close action; the first one counts.</summary>
    public void Closed(SkinRewardCloseAction action)
    {
        if (completionSource is null || !completionSource.TrySetResult(action)) return;
        OnClosed?.Invoke(action);
    }

    /// <summary>The device back key: closes with Back when the caller offered it and no button was pressed.</summary>
    public void Back()
    {
        if ((buttons & SkinRewardButtons.back) == 0 || screenBehaviour is not { } view || view.ButtonsLocked) return;
        view.Back();
    }

    // Taken down while it shows (an unload cancels first): it ends as a plain close, its back action with it.
    protected override Task CancelTask()
    {
        Closed(SkinRewardCloseAction.Quit);
        return Task.CompletedTask;
    }

    // The scene goes once its exit has played.
    protected override async Task PreUnload()
    {
        if (screenBehaviour?.HideTask is { } hiding) await hiding.SuppressCancellation();
    }

    /// <summary>
    /// Debug harness, never called by the game: the test skin (else the first one) unlocked, new when
    /// <see cref="testIsNew"/> (locked first), shiny when <see cref="testIsShiny"/>; the close action goes to the log.
    /// </summary>
    public static async Task Test()
    {
        await Services.InitAsync<ProfileService>();
        await Services.InitAsync<Localization>();
        var popup = Screens.Get<SkinRewardPopup>();
        var catalogue = Services.Get<SkinsService>();
        var skin = catalogue[popup.testSkin] ?? (catalogue.Skins.Count > 0 ? catalogue.Skins[0] : null);
        var profile = ProfileService.Profile;
        if (skin is null || profile is null) return;
        if (popup.testIsNew) profile.LockSkin(skin);
        profile.UnlockSkin(skin, popup.testIsShiny);
        popup.skin = skin;
        popup.buttons = SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back | SkinRewardButtons.tryAgainIncentived;
        await popup.LoadAsync();
        var action = await popup.ExecuteWithResult();
        Log.Info("Skin reward popup closed with " + action);
        await popup.UnloadAsync();
    }
}
