using engine;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The steering hint shown while the creature idles before a game: it shows until it is cancelled, and the
/// cancel completes once the hide has been set off.
/// </summary>
public class TutoScreen : SceneBehaviourScreen<TutoScreenController>
{
    [NonSerialized] private CancellationTokenSource? cancellation;

    public TutoScreenController? View => screenBehaviour;

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        var view = screenBehaviour ?? throw new InvalidOperationException("the hint's scene has no view");
        cancellation?.Dispose();
        var cancel = cancellation = new CancellationTokenSource();
        view.ShowTuto();
        // The cancel ends the wait inside its own call, so the hide is set off before the cancel step goes on.
        var cancelled = new TaskCompletionSource();
        using (cancel.Token.Register(static s => ((TaskCompletionSource)s!).TrySetResult(), cancelled))
            await cancelled.Task;
        if (view.IsAlive) view.HideTuto();
    }

    protected override async Task CancelTask()
    {
        cancellation?.Cancel();
        await ExecutionTask.SuppressCancellation();
    }

    /// <summary>Debug routine: the hint until the space key, then its hide.</summary>
    public static async Task Test()
    {
        var screen = Screens.Get<TutoScreen>();
        await screen.LoadAsync();
        screen.Execute();
        await InputUtils.WaitForKeyDown(Key.Space);
        await screen.CancelAsync();
        await Wait.Seconds(1f);
    }
}
