using engine;

namespace voskador.core;

/// <summary>The controller's half of the pause handshake.</summary>
public class PauseTokenSource
{
    public PauseToken Token { get; } = new();

    public void Pause() => PauseAsync().Forget();

    public void Resume() => ResumeAsync().Forget();

    public async Task PauseAsync() => await Token.Pause();

    public async Task ResumeAsync() => await Token.Resume();
}

/// <summary>
/// The worker's half of the pause handshake: it hears pause and resume requests and acknowledges each one
/// once it has reached a safe point.
/// </summary>
public class PauseToken
{
    private TaskCompletionSource<bool>? pausedCompletion;
    private TaskCompletionSource<bool>? resumedCompletion;
    private TaskCompletionSource<bool>? resumeRequestCompletion;

    internal PauseToken() { }

    public event Action? OnPauseRequest;
    public event Action? OnResumeRequest;

    public bool IsPauseRequested => resumeRequestCompletion is not null;

    internal async Task Pause()
    {
        if (IsPauseRequested) return;
        var paused = pausedCompletion = new TaskCompletionSource<bool>();
        resumeRequestCompletion = new TaskCompletionSource<bool>();
        OnPauseRequest?.Invoke();
        await paused.Task;
        if (pausedCompletion == paused) pausedCompletion = null;
    }

    internal async Task Resume()
    {
        if (!IsPauseRequested) return;
        pausedCompletion?.TrySetResult(true);
        var request = resumeRequestCompletion!;
        resumeRequestCompletion = null;
        request.TrySetResult(true);
        var resumed = resumedCompletion = new TaskCompletionSource<bool>();
        OnResumeRequest?.Invoke();
        await resumed.Task;
        if (resumedCompletion == resumed) resumedCompletion = null;
    }

    /// <summary>Acknowledges a pause request.</summary>
    public void Paused() => pausedCompletion?.TrySetResult(true);

    /// <summary>Acknowledges a resume request.</summary>
    public void Resumed() => resumedCompletion?.TrySetResult(true);

    /// <summary>Ends at the next resume request, or at once when no pause is requested.</summary>
    public async Task WaitResumeRequest()
    {
        var request = resumeRequestCompletion;
        if (request is not null) await request.Task;
        if (resumeRequestCompletion == request) resumeRequestCompletion = null;
    }
}
