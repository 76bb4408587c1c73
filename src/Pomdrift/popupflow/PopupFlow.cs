using engine;
using voskador.core;
using voskador.modules.ads;

namespace pomdrift.popupflow;

/// <summary>How the overlay silences the game while an ad plays.</summary>
public interface IPointcutAudio
{
    void PointcutMute();
    void PointcutUnmute();
}

/// <summary>How the overlay freezes the game's time while an ad plays.</summary>
public interface IGameTimeBlock
{
    void BlockGame();
    void UnblockGame();
}

/// <summary>
/// The game's one shared overlay: modal questions, an info panel, and the rewarded-ad flow that every revive,
/// retry and ad bonus goes through.
/// </summary>
public class PopupFlow : TemplateBehaviourScreen<PopupFlowController>
{
    public enum PopupFlowImage { loading = 0, error = 1, success = 2 }

    public const string LOG = "PopupFlow";
    public const string AD_DISPLAY_SOON = "AD DISPLAY SOON";

    /// <summary>Real play time the result icon of a rewarded flow stays up.</summary>
    public const float ResultIconSeconds = 2f;

    [NonSerialized] private TaskCompletionSource? tcs;

    // Rewarded flows run one after the other: a second one waits until the first has ended its overlay.
    private static Task flowQueue = Task.CompletedTask;
    private static IPointcutAudio? pointcut;
    private static IGameTimeBlock? gameTime;

    static PopupFlow() => EngineHost.RegisterReset(() => { flowQueue = Task.CompletedTask; pointcut = null; gameTime = null; });

    /// <summary>What mutes the game during an ad; the whole mix unless the game's music screen is plugged in.</summary>
    public static IPointcutAudio Pointcut { get => pointcut ??= new MasterVolumePointcut(); set => pointcut = value; }

    /// <summary>What freezes the game during an ad: the framework's game-time block.</summary>
    public static IGameTimeBlock GameTime { get => gameTime ??= new VoskTimeBlock(); set => gameTime = value; }

    public PopupFlowController? View => Instance;

    protected override async Task ExecuteTask()
    {
        var view = Instance;
        if (view is null) return;
        view.SetModel(this);
        var current = tcs = new TaskCompletionSource();
        await view.Show();
        await current.Task;
        HideInfo();
        if (view.IsAlive) await view.Hide();
    }

    public void Start() => Execute();

    public void StartWithInfo(PopupFlowImage image, string message)
    {
        Start();
        UpdateInfo(image, message);
    }

    public async Task<bool> StartWithModal(string message, bool ok, bool cancel) { Start(); return await DisplayModal(message, ok, cancel); }
    public async Task<bool> StartWithModal(string message, string? ok, string? cancel) { Start(); return await DisplayModal(message, ok, cancel); }
    public async Task<bool> StartWithModal(SceneObject content, bool ok, bool cancel) { Start(); return await DisplayModal(content, ok, cancel); }
    public async Task<bool> StartWithModal(SceneObject content, string? ok, string? cancel) { Start(); return await DisplayModal(content, ok, cancel); }

    public Task<bool> DisplayModal(string message, bool ok, bool cancel) => ViewOrFail()?.ShowModal(message, ok, cancel) ?? Task.FromResult(false);
    public Task<bool> DisplayModal(string message, string? ok, string? cancel) => ViewOrFail()?.ShowModal(message, ok, cancel) ?? Task.FromResult(false);
    public Task<bool> DisplayModal(SceneObject content, bool ok, bool cancel) => ViewOrFail()?.ShowModal(content, ok, cancel) ?? Task.FromResult(false);
    public Task<bool> DisplayModal(SceneObject content, string? ok, string? cancel) => ViewOrFail()?.ShowModal(content, ok, cancel) ?? Task.FromResult(false);

    private PopupFlowController? ViewOrFail()
    {
        if (Instance is { IsAlive: true } view) return view;
        Vosklogger.Warn(LOG, "Modal asked while the overlay is not loaded; answered as not confirmed");
        return null;
    }

    public void UpdateInfo(PopupFlowImage image, string message)
    {
        if (Instance is { IsAlive: true } view) Observe(view.ShowInfo(image, message));
    }

    public void HideInfo()
    {
        if (Instance is { IsAlive: true } view) Observe(view.HideInfo());
    }

    private static void Observe(Task task)
    {
        if (task.IsCompleted) { LogFault(task); return; }
        ObserveLater(task).Forget();
    }

    private static async Task ObserveLater(Task task)
    {
        try { await task; }
        catch (Exception e) when (e is not OperationCanceledException) { Vosklogger.Error(LOG, "Overlay step failed: " + e.Message); }
        catch (OperationCanceledException) { }
    }

    private static void LogFault(Task task)
    {
        if (task.IsFaulted) Vosklogger.Error(LOG, "Overlay step failed: " + task.Exception!.GetBaseException().Message);
    }

    public async Task End()
    {
        tcs?.TrySetResult();
        // An overlay that never ran has no execution to wait for.
        var execution = ExecutionTask;
        if (execution is not null) await execution;
        await UnloadAsync();
    }

    /// <summary>
    /// Freezes and mutes the game, shows "AD DISPLAY SOON", plays the placement's ad, shows the result icon for
    /// 2 s of real play time and restores everything; true when the reward was earned. The game is restored
    /// whatever happens inside, and the back key is held for the whole flow.
    /// </summary>
    public async Task<bool> RewardedAdFlow(RewardedAd rewardedAd)
    {
        var previous = flowQueue;
        var mine = new TaskCompletionSource();
        flowQueue = mine.Task;
        try { await previous; }
        catch (Exception) { }
        try
        {
            // A modal flow of someone else still on screen shares this view: wait for it to finish.
            if (State is ScreenState.Executing or ScreenState.Unloading or ScreenState.Loading)
                await Wait.Until(() => State is not (ScreenState.Executing or ScreenState.Unloading or ScreenState.Loading));
        }
        catch (Exception)
        {
            mine.TrySetResult();
            throw;
        }
        Task end = Task.CompletedTask;
        bool earned = false;
        var time = GameTime;
        var audio = Pointcut;
        time.BlockGame();
        audio.PointcutMute();
        BackButton.Block();
        try
        {
            await LoadAsync();
            Start();
            UpdateInfo(PopupFlowImage.loading, AD_DISPLAY_SOON);
            try { earned = rewardedAd is not null && await rewardedAd.Show(); }
            catch (Exception e)
            {
                Vosklogger.Error(LOG, "Rewarded ad " + rewardedAd?.PlacementId + " failed: " + e.Message);
                earned = false;
            }
            UpdateInfo(earned ? PopupFlowImage.success : PopupFlowImage.error, "");
            await Wait.UnscaledSeconds(ResultIconSeconds);
        }
        catch (OperationCanceledException)
        {
            // The engine stopped during the flow: nothing left to show.
            earned = false;
        }
        catch (Exception e)
        {
            Vosklogger.Error(LOG, "Rewarded ad flow failed: " + e.Message);
            earned = false;
        }
        finally
        {
            end = SafeEnd();
            if (earned) { Restore(audio.PointcutUnmute); Restore(time.UnblockGame); }
            else { Restore(time.UnblockGame); Restore(audio.PointcutUnmute); }
            BackButton.Unblock();
            ReleaseAfter(end, mine).Forget();
        }
        return earned;
    }

    private static void Restore(Action restore)
    {
        try { restore(); }
        catch (Exception e) { Vosklogger.Error(LOG, "Restoring the game after an ad failed: " + e.Message); }
    }

    private async Task SafeEnd()
    {
        try { await End(); }
        catch (Exception e) when (e is not OperationCanceledException) { Vosklogger.Error(LOG, "Ending the overlay failed: " + e.Message); }
        catch (OperationCanceledException) { }
    }

    private static async Task ReleaseAfter(Task end, TaskCompletionSource mine)
    {
        try { await end; }
        finally { mine.TrySetResult(); }
    }

    /// <summary>A debug demonstration of an info step and a modal question.</summary>
    public static async Task Test()
    {
        var flow = Screens.Get<PopupFlow>();
        await flow.LoadAsync();
        flow.Start();
        flow.UpdateInfo(PopupFlowImage.loading, "Loading in progresss...");
        await Wait.Seconds(2f);
        bool ok = await flow.DisplayModal("Do you want to continue ?", true, true);
        if (ok) flow.UpdateInfo(PopupFlowImage.success, "Success !");
        else flow.UpdateInfo(PopupFlowImage.error, "An Error occured");
        await Wait.Seconds(2f);
        flow.End().Forget();
    }

    /// <summary>Silences the whole mix and gives back the level it had.</summary>
    private sealed class MasterVolumePointcut : IPointcutAudio
    {
        private int depth;
        private float saved = 1f;

        public void PointcutMute()
        {
            if (depth++ == 0) saved = engine.AudioSystem.Volume;
            engine.AudioSystem.Volume = 0f;
        }

        public void PointcutUnmute()
        {
            if (depth == 0) return;
            if (--depth == 0) engine.AudioSystem.Volume = saved;
        }
    }

    private sealed class VoskTimeBlock : IGameTimeBlock
    {
        public void BlockGame() => VoskTime.BlockGame();
        public void UnblockGame() => VoskTime.UnblockGame();
    }
}
