using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace engine;

/// <summary>
/// The main thread's synchronisation context. Awaits on the main thread capture it, so continuations
/// of completed sources run inline inside the completing call. The runtime inlines only the first awaiter
/// of a task and posts the others; a post made on the main thread therefore runs at once, so that every
/// awaiter runs inside the completing call (the first-registered one last, as the runtime orders them;
/// a too-deep stack still queues).
/// Work posted from other threads (sockets, timers) waits in a queue that the loop pumps once per frame,
/// in the task phase. <see cref="Defer"/> queues main-thread work for that pump on purpose.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public MainThreadContext() => MainThreadId = Environment.CurrentManagedThreadId;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Number of posts waiting for the next pump.</summary>
    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (IsMainThread && RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            try { d(state); }
            catch (Exception e) { Log.Exception(e); }
            return;
        }
        _queue.Enqueue((d, state));
    }

    /// <summary>Queues work for the next task phase, from any thread.</summary>
    public void Defer(Action action) => _queue.Enqueue((static s => ((Action)s!)(), action));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the posts queued before this call; later posts wait for the next pump.</summary>
    internal int Pump()
    {
        int count = _queue.Count;
        int ran = 0;
        while (ran < count && _queue.TryDequeue(out var item))
        {
            ran++;
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e); }
        }
        return ran;
    }
}
