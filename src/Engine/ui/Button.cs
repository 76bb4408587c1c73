namespace engine.ui;

/// <summary>
/// A push button: raises <see cref="OnClick"/> when pressed and released over it while interactable. Kinds of button
/// that also answer the press and the release themselves (a button held down) derive from it.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private List<TaskCompletionSource>? _waiters;

    public UiEvent OnClick { get; private set; } = new();

    protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        OnClick = OnClick.Copy();
        _waiters = null;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsPrimary(e) || !IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Clicks the button from code, as a pointer would.</summary>
    public void Press()
    {
        OnClick.Invoke();
        var waiters = _waiters;
        if (waiters is null || waiters.Count == 0) return;
        _waiters = null;
        foreach (var w in waiters) w.TrySetResult();
    }

    private void Cancel(TaskCompletionSource tcs, CancellationToken token)
    {
        _waiters?.Remove(tcs);
        tcs.TrySetCanceled(token);
    }

    /// <summary>Completes at the next click; cancelled by the token or when the button is destroyed.</summary>
    public Task WaitForClick(CancellationToken cancellation = default)
    {
        if (!IsAlive) return Task.FromCanceled(new CancellationToken(true));
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var tcs = new TaskCompletionSource();
        (_waiters ??= new List<TaskCompletionSource>()).Add(tcs);
        if (cancellation.CanBeCanceled) Register(tcs, cancellation);
        Register(tcs, DestroyToken);
        return tcs.Task;
    }

    private void Register(TaskCompletionSource tcs, CancellationToken token)
    {
        var context = EngineHost.Current?.Context;
        var reg = token.Register(() =>
        {
            // The waiter list is main-thread state; a token cancelled elsewhere hands over to the loop.
            if (context is null || context.IsMainThread) Cancel(tcs, token);
            else context.Post(_ => Cancel(tcs, token), null);
        });
        tcs.Task.ContinueWith(static (_, r) => ((CancellationTokenRegistration)r!).Dispose(), reg,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
