using System.Runtime.CompilerServices;
using engine;

namespace voskador.core;

/// <summary>Detached standard tasks with their failures logged, a delayed detached wait, and awaitable cancellation.</summary>
public static class TaskUtils
{
    /// <summary>Tasks whose failure handling is under way; holds a detached task while it runs.</summary>
    public static readonly HashSet<Task> handledTasks = new();

    static TaskUtils() => EngineHost.RegisterReset(handledTasks.Clear);

    /// <summary>Awaits the task and turns any failure, cancellation included, into two warning lines.</summary>
    public static async Task HandleExceptions(Task task)
    {
        handledTasks.Add(task);
        try { await task; }
        catch (Exception e)
        {
            Vosklogger.Warn("FIRE AND FORGET TASK RESULTED IN AN EXCEPTION");
            Vosklogger.Warn(e);
        }
        finally { handledTasks.Remove(task); }
    }

    public static void FireAndForget(Task task) => HandleExceptions(task).Forget();

    public static void HandleInBackground(Task task) => FireAndForget(task);

    /// <summary>Waits that many milliseconds of real time, then awaits the task; its failure is reported as unhandled.</summary>
    public static void DelayTask(Task task, int milliseconds) => DelayThenAwait(task, milliseconds).Forget();

    private static async Task DelayThenAwait(Task task, int milliseconds)
    {
        await Wait.RealtimeSeconds(milliseconds / 1000f);
        await task;
    }

    public static CancellationTokenAwaiter GetAwaiter(this CancellationToken ct) => new(ct);

    /// <summary>Completes once cancellation is requested on the token (at once when it already was); never otherwise.</summary>
    public static async Task WaitForCancellation(CancellationToken ct) => await ct;

    /// <summary>
    /// Makes a token awaitable: complete once cancellation is requested; the result is nothing. The awaiting code
    /// goes on in the context it awaited in (the main thread), whichever thread cancels the token.
    /// </summary>
    public readonly struct CancellationTokenAwaiter : ICriticalNotifyCompletion
    {
        public readonly CancellationToken CancellationToken;

        public CancellationTokenAwaiter(CancellationToken cancellationToken) { CancellationToken = cancellationToken; }

        public bool IsCompleted => CancellationToken.IsCancellationRequested;

        public void GetResult() { }

        public void OnCompleted(Action continuation) => Resumption.Register(CancellationToken, continuation);

        public void UnsafeOnCompleted(Action continuation) => Resumption.Register(CancellationToken, continuation);
    }

    private sealed class Resumption
    {
        private readonly Action continuation;
        private readonly SynchronizationContext? context;
        private CancellationTokenRegistration registration;
        private int fired;

        private Resumption(Action continuation, SynchronizationContext? context)
        {
            this.continuation = continuation;
            this.context = context;
        }

        public static void Register(CancellationToken token, Action continuation)
        {
            var resumption = new Resumption(continuation, SynchronizationContext.Current);
            var registration = token.Register(static s => ((Resumption)s!).Fire(), resumption);
            // A token cancelled while registering has fired already; its registration goes at once.
            if (Volatile.Read(ref resumption.fired) == 1) registration.Dispose();
            else resumption.registration = registration;
        }

        private void Fire()
        {
            Volatile.Write(ref fired, 1);
            registration.Dispose();
            if (context is null) continuation();
            else context.Post(static s => ((Action)s!)(), continuation);
        }
    }
}
