using engine;
using pomdrift.economy;
using pomdrift.gallery;
using pomdrift.luckycards;
using pomdrift.menu.goldcounter;
using pomdrift.music;
using pomdrift.pomlet.skins.picker;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.rainbowday.popup;
using pomdrift.rewards.skin;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;
using voskador.modules.ads;

namespace pomdrift.gatcha;

/// <summary>How a visit to the capsule machine ends.</summary>
public enum GatchaResult { Play = 0, OpenGallery = 1, OpenMainMenu = 2, Error = 3 }

/// <summary>
/// The capsule machine: the player holds the handle down, liquid pours into a glass, and when the glass is full a
/// skin is drawn, paid for and given; a tap then opens the capsule and the skin reward popup shows it. From there the
/// player plays with the skin, looks at it in the gallery, goes back to the machine, draws again for free (a skin
/// power or a rewarded ad) or leaves. The scene's components show the machine and feed the player's touches in.
/// </summary>
/// <remarks>
/// The application sets each visit up with <see cref="PreloadSetup"/> (paid, free, or the first-run draw), then
/// loads, executes and unloads the screen.
/// </remarks>
public class Gatcha : SceneBehaviourScreen<GatchaBehaviour, GatchaResult>
{
    /// <summary>What a retry must undo of the draw before it.</summary>
    public enum RetryProcedure { none = 0, removeSkin = 1, removeShinyness = 2 }

    public const string LOG = "Gatcha";
    public const string GLASS_LOG = "GATCHA";

    /// <summary>The next draw costs nothing.</summary>
    [NonSerialized] public bool isFree;

    /// <summary>The visit is the first-run draw: never shiny, quit only.</summary>
    [NonSerialized] public bool isFTUE;

    [NonSerialized] private TaskCompletionSource<GatchaResult>? executionCompletion;
    [NonSerialized] private bool luckyCardsRunning;

    /// <summary>The handle is held down.</summary>
    public bool HandlePushed { get; private set; }

    /// <summary>The handle cannot be pushed: from the full glass until the machine is reset.</summary>
    [NonSerialized] public bool handleBlocked;

    public event Action? OnHandlePushed;
    public event Action? OnHandleReleased;

    /// <summary>The tap is open; the handle writes it each frame and the liquid reads it.</summary>
    [NonSerialized] public bool liquidFlowOpen;

    /// <summary>How full the glass is, 0 to 1.</summary>
    public float FillAmount { get; private set; }

    public event Action? OnGlassFull;
    public event Action? OnEmptyGlass;
    public event Action<float>? OnFillGlass;

    /// <summary>The skin of the last draw of this visit; none before the first draw and after a reset.</summary>
    [NonSerialized] public PomletSkin? pickedSkin;

    /// <summary>How to undo the last draw if the player retries.</summary>
    [NonSerialized] public RetryProcedure retryProcedure;

    /// <summary>The capsule is being opened: the reward popup is about to show.</summary>
    public event Action? OnOpen;

    /// <summary>The machine was reset or set up for a retry.</summary>
    public event Action? OnReset;

    public bool testIsFree;
    public bool testIsFTUE;

    public GatchaBehaviour? View => screenBehaviour;

    /// <summary>The profile has the gold of one draw.</summary>
    public bool IsAffordable => Economy.GatchaCost.CanPay();

    /// <summary>The gold still missing for one draw.</summary>
    public int MissingGolds
    {
        get
        {
            int cost = Economy.GatchaGoldCost;
            return Math.Clamp(cost - Economy.LoadedProfile.Gold, 0, Math.Max(0, cost));
        }
    }

    public bool IsRainbow => Economy.IsRainbowDay;

    public void PreloadSetup(bool isFTUE, bool isFree)
    {
        this.isFTUE = isFTUE;
        this.isFree = isFree;
    }

    // ---------------------------------------------------------------- life cycle

    protected override async Task PostLoad()
    {
        await Screens.Get<SkinRewardPopup>().LoadAsync();
        // The scene's rainbow-day button shows it.
        await Screens.Get<RainbowDayPopup>().LoadAsync();
        await Screens.Get<GoldCounter>().LoadAsync();
        if (LoadedScene is { } scene) await SceneLoader.ChangeActiveScene(scene);
    }

    protected override async Task<GatchaResult> ExecuteTaskWithResult()
    {
        Screens.Get<GoldCounter>().Execute();
        var completion = executionCompletion = new TaskCompletionSource<GatchaResult>();
        handleBlocked = false;
        screenBehaviour?.Object.SetModel(this, isRecursive: true);
        return await completion.Task;
    }

    // Taken down while it runs (an unload while executing cancels first): the visit ends as a plain close.
    protected override Task CancelTask()
    {
        executionCompletion?.TrySetResult(GatchaResult.OpenMainMenu);
        return Task.CompletedTask;
    }

    protected override async Task PreUnload()
    {
        // The back button pushed its action when the machine was bound to it.
        BackButton.Remove(screenBehaviour?.Object.GetComponentInChildren<GatchaBackButton>(includeInactive: true)?.BackAction);
        isFree = false;
        isFTUE = false;
        retryProcedure = RetryProcedure.none;
        pickedSkin = null;
        handleBlocked = false;
        liquidFlowOpen = false;
        // A finger still down when the visit ended lifts after the scene has gone: the handle must not stay held.
        HandlePushed = false;
        await Screens.Get<SkinRewardPopup>().UnloadAsync();
        await Screens.Get<RainbowDayPopup>().UnloadAsync();
        await Screens.Get<GoldCounter>().UnloadAsync();
    }

    private void Complete(GatchaResult result) => executionCompletion?.TrySetResult(result);

    // ---------------------------------------------------------------- handle

    /// <summary>The player's finger goes down: the handle moves while the draw can be paid or is free.</summary>
    public void PushHandle()
    {
        if (!(IsAffordable || isFree) || handleBlocked || HandlePushed) return;
        HandlePushed = true;
        OnHandlePushed?.Invoke();
    }

    public void ReleaseHandle()
    {
        if (!HandlePushed) return;
        HandlePushed = false;
        OnHandleReleased?.Invoke();
    }

    public void BlockHandle()
    {
        handleBlocked = true;
        ReleaseHandle();
    }

    public void UnblockHandle() => handleBlocked = false;

    // ---------------------------------------------------------------- glass

    /// <summary>
    /// Liquid pours into the glass; the glass full draws the capsule. While the handle is blocked (from the full glass
    /// to the reset) nothing more goes in: what the stream still carries must not fill the glass the opening emptied.
    /// </summary>
    public void FillGlass(float delta)
    {
        if (FillAmount >= 1f || handleBlocked) return;
        FillAmount = Math.Clamp(FillAmount + delta, 0f, 1f);
        OnFillGlass?.Invoke(FillAmount);
        if (FillAmount >= 1f) GlassFull();
    }

    private void GlassFull()
    {
        Vosklogger.Debug(GLASS_LOG, "GLASS FULL");
        BlockHandle();
        if (!SkinDropMechanism()) return;
        OnGlassFull?.Invoke();
    }

    private void EmptyGlass()
    {
        Vosklogger.Debug(GLASS_LOG, "GLASS EMPTYED");
        FillAmount = 0f;
        OnEmptyGlass?.Invoke();
    }

    // ---------------------------------------------------------------- draw

    /// <summary>
    /// Draws the skin, then undoes a retried draw, pays and gives the skin. The skin is picked before anything is
    /// undone or paid: a draw that finds no skin takes nothing from the player, and the machine starts over.
    /// False when no skin could be drawn.
    /// </summary>
    private bool SkinDropMechanism()
    {
        Vosklogger.Debug(LOG, "TRIGGER POMLET DROP");
        var options = new RandomSkinOptions { noShiny = isFTUE, noDuplicates = false, forceShiny = false };
        // A retry never gives the same skin again.
        if (pickedSkin is not null) options.exclusionList.Add(pickedSkin);
        var (skin, shiny) = RandomSkinPicker.PickRandomSkin(options);
        if (skin is null)
        {
            Vosklogger.Error(LOG, "NO SKIN TO DRAW: the machine's pool has no candidate" + (pickedSkin is null ? "" : " besides " + pickedSkin.Name) + "; nothing was paid or lost");
            StartOverAfterTheStream().Forget();
            return false;
        }

        UndoPreviousDraw();
        pickedSkin = skin;
        retryProcedure = DecideRetryProcedure(skin, shiny);
        PayAndUnlock(skin, shiny).Forget();
        return true;
    }

    /// <summary>Seconds of game time the stream takes to run out once the tap has closed.</summary>
    public const float STREAM_RUNS_OUT = 0.7f;

    // The glass empties and the machine starts over once the stream has run out, so that what is still falling
    // does not fill the glass again; a visit that ended meanwhile is left alone.
    private async Task StartOverAfterTheStream()
    {
        var visit = executionCompletion;
        await Wait.Until(() => !liquidFlowOpen);
        await Wait.Seconds(STREAM_RUNS_OUT);
        if (!ReferenceEquals(visit, executionCompletion) || visit is not { Task.IsCompleted: false }) return;
        EmptyGlass();
        ResetGatcha();
    }

    private void UndoPreviousDraw()
    {
        if (pickedSkin is not { } previous) return;
        var profile = Economy.LoadedProfile;
        switch (retryProcedure)
        {
            case RetryProcedure.removeSkin: profile.LockSkin(previous); break;
            case RetryProcedure.removeShinyness: profile.RemoveShinyness(previous); break;
        }
    }

    /// <summary>
    /// How a retry undoes this draw, from the profile as it is before it: nothing when the player already had the
    /// skin in the drawn form, the shine for a shiny of a skin owned in its classic form, and the whole skin
    /// otherwise, a shiny of a skin not owned at all included, so that a retry gives back the profile as it was.
    /// </summary>
    private static RetryProcedure DecideRetryProcedure(PomletSkin skin, bool shiny)
    {
        if (shiny) return skin.IsShiny() ? RetryProcedure.none : skin.IsOwned() ? RetryProcedure.removeShinyness : RetryProcedure.removeSkin;
        return skin.IsOwned() ? RetryProcedure.none : RetryProcedure.removeSkin;
    }

    private async Task PayAndUnlock(PomletSkin skin, bool shiny)
    {
        var profile = Economy.LoadedProfile;
        // The handle moves only while the price can be paid, so the payment succeeds.
        if (!isFree && !await Economy.GatchaCost.Pay())
            Vosklogger.Warn(LOG, "The capsule could not be paid: " + profile.Gold + " gold for a price of " + Economy.GatchaGoldCost);
        if (isFTUE) profile.FTUEStage = FTUEStep.Over;
        profile.UnlockSkin(skin, shiny);
        ProfileService.Save();
    }

    // ---------------------------------------------------------------- opening

    /// <summary>The tap that opens the full glass.</summary>
    public void OpenPomlet() => OpenPomletAsync().Forget();

    private async Task OpenPomletAsync()
    {
        Vosklogger.Debug(LOG, "OPEN POMLET");
        try { await OpenPomletProcess(); }
        catch (Exception e)
        {
            Vosklogger.Error(LOG, "OPEN EXCEPTION " + e);
            Complete(GatchaResult.Error);
        }
    }

    /// <summary>The reward popup's buttons for this draw.</summary>
    public SkinRewardButtons RewardButtons()
    {
        const SkinRewardButtons keep = SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back;
        if (isFTUE) return SkinRewardButtons.quit;
        if (isFree) return keep;
        if (Economy.LoadedProfile.HasFreeGatchaRetries) return keep | SkinRewardButtons.tryAgainFree;
        if (Economy.GatchaTryAgainAd is { IsAvailable: true }) return keep | SkinRewardButtons.tryAgainIncentived;
        return keep;
    }

    private async Task OpenPomletProcess()
    {
        EmptyGlass();
        var popup = Screens.Get<SkinRewardPopup>();
        popup.buttons = RewardButtons();
        popup.skin = pickedSkin;
        await popup.LoadAsync();
        OnOpen?.Invoke();
        var action = await popup.ExecuteWithResult();
        switch (action)
        {
            case SkinRewardCloseAction.Quit:
                Complete(GatchaResult.OpenMainMenu);
                break;
            case SkinRewardCloseAction.Back:
                ResetGatcha();
                break;
            case SkinRewardCloseAction.Retry:
                if (Economy.LoadedProfile.HasFreeGatchaRetries) RetryGatcha();
                else if (await WatchAd(Economy.GatchaTryAgainAd)) RetryGatcha();
                else ResetGatcha();
                break;
            case SkinRewardCloseAction.Play:
                Economy.LoadedProfile.ChangeSkin(pickedSkin);
                ProfileService.Save();
                Complete(GatchaResult.Play);
                break;
            case SkinRewardCloseAction.OpenGallery:
                Screens.Get<Gallery>().SetFocusedSkin(pickedSkin);
                Complete(GatchaResult.OpenGallery);
                break;
        }
    }

    private static async Task<bool> WatchAd(RewardedAd? placement)
    {
        if (placement is null)
        {
            Vosklogger.Warn(LOG, "No rewarded placement in the economy settings for this ad");
            return false;
        }
        return await Screens.Get<PopupFlow>().RewardedAdFlow(placement);
    }

    // ---------------------------------------------------------------- reset, retry, close

    /// <summary>Ready for a new paid draw; the skin drawn stays the player's.</summary>
    public void ResetGatcha()
    {
        Vosklogger.Debug(LOG, "RESET GATCHA");
        isFree = false;
        isFTUE = false;
        retryProcedure = RetryProcedure.none;
        pickedSkin = null;
        handleBlocked = false;
        OnReset?.Invoke();
    }

    /// <summary>
    /// A free draw that first undoes the one before and never gives its skin again: the drawn skin and its
    /// procedure stay as they are.
    /// </summary>
    public void RetryGatcha()
    {
        Vosklogger.Debug(LOG, "RETRY GATCHA");
        isFree = true;
        isFTUE = false;
        handleBlocked = false;
        OnReset?.Invoke();
    }

    /// <summary>The back button or the device back key.</summary>
    public void Close()
    {
        Vosklogger.Debug(LOG, "CLOSE GATCHA");
        Complete(GatchaResult.OpenMainMenu);
    }

    // ---------------------------------------------------------------- lucky cards

    /// <summary>The way on for a player who lacks gold: an ad, then the lucky cards, then a fresh paid draw.</summary>
    public void PlayLuckyCards() => PlayLuckyCardsAsync().Forget();

    public async Task PlayLuckyCardsAsync()
    {
        // A second press while the first one's advertisement or cards run would tear the running game down.
        if (luckyCardsRunning)
        {
            Vosklogger.Info(LOG, "The lucky cards are already on their way");
            return;
        }
        luckyCardsRunning = true;
        try
        {
            Vosklogger.Debug(LOG, "PLAY LUCKY CARDS");
            if (!await WatchAd(Economy.LuckyCardsGatchaAd)) return;
            var cards = Screens.Get<LuckyCards>();
            await cards.LoadAsync();
            await cards.ExecuteAsync();
            ResetGatcha();
            await cards.UnloadAsync();
        }
        finally { luckyCardsRunning = false; }
    }

    // ---------------------------------------------------------------- debug

    /// <summary>Debug harness, never called by the game: the machine alone, with the test values.</summary>
    public async Task Test()
    {
        await Services.InitAsync<AdsService>();
        await Services.InitAsync<ProfileService>();
        var music = Screens.Get<MusicScreen>();
        await music.LoadAsync();
        music.Execute();
        music.SetMenuState();
        isFree = testIsFree;
        isFTUE = testIsFTUE;
        await LoadAsync();
        await ExecuteWithResult();
    }
}
