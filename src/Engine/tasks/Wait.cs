namespace engine;

/// <summary>
/// Frame-driven waits. Each completes in the task phase of a later frame (a physics-step wait before the
/// next physics step), on the main thread. A delay of zero or less gives an already completed task.
/// </summary>
public static class Wait
{
    private static FrameScheduler Scheduler => EngineHost.Require.Scheduler;

    /// <summary>Completes in the next frame's task phase.</summary>
    public static Task NextFrame(CancellationToken ct = default) => Frames(1, ct);

    /// <summary>Completes in the task phase <paramref name="count"/> frames from now; 0 is completed.</summary>
    public static Task Frames(int count, CancellationToken ct = default)
    {
        if (count <= 0) return ct.IsCancellationRequested ? Task.FromCanceled(ct) : Task.CompletedTask;
        return Scheduler.Add(WaitKind.Frames, Time.FrameCount + count, 0, null, false, ct);
    }

    /// <summary>Completes just before the next physics step's simulation, after the physics-step callbacks.</summary>
    public static Task NextPhysicsStep(CancellationToken ct = default) => Scheduler.Add(WaitKind.PhysicsStep, 0, 0, null, false, ct);

    /// <summary>Seconds of scaled time; stands still while the time scale is 0.</summary>
    public static Task Seconds(float seconds, CancellationToken ct = default) =>
        seconds <= 0f ? Done(ct) : Scheduler.Add(WaitKind.Scaled, 0, Time.ScaledTime + seconds, null, false, ct);

    /// <summary>Seconds of unscaled frame time; runs whatever the time scale.</summary>
    public static Task UnscaledSeconds(float seconds, CancellationToken ct = default) =>
        seconds <= 0f ? Done(ct) : Scheduler.Add(WaitKind.Unscaled, 0, Time.UnscaledTime + seconds, null, false, ct);

    /// <summary>Seconds of the real clock, independent of frames, time scale and pauses; checked once per frame.</summary>
    public static Task RealtimeSeconds(float seconds, CancellationToken ct = default) =>
        seconds <= 0f ? Done(ct) : Scheduler.Add(WaitKind.Realtime, 0, EngineHost.Require.RealTimeNow() + seconds, null, false, ct);

    /// <summary>Completes in the first frame (from the next one on) in which <paramref name="condition"/> is true.</summary>
    public static Task Until(Func<bool> condition, CancellationToken ct = default) =>
        Scheduler.Add(WaitKind.Condition, Time.FrameCount + 1, 0, condition, true, ct);

    /// <summary>Completes in the first frame (from the next one on) in which <paramref name="condition"/> is false.</summary>
    public static Task While(Func<bool> condition, CancellationToken ct = default) =>
        Scheduler.Add(WaitKind.Condition, Time.FrameCount + 1, 0, condition, false, ct);

    /// <summary>The task, failing with <see cref="TimeoutException"/> if it has not ended after the given unscaled seconds.</summary>
    public static async Task TimeoutAfter(this Task task, float unscaledSeconds)
    {
        if (!task.IsCompleted)
        {
            using var cts = new CancellationTokenSource();
            var delay = UnscaledSeconds(unscaledSeconds, cts.Token);
            var first = await Task.WhenAny(task, delay);
            if (first != task) throw new TimeoutException($"the operation did not end within {unscaledSeconds} s");
            cts.Cancel();
            _ = delay.Exception;
        }
        await task;
    }

    public static async Task<T> TimeoutAfter<T>(this Task<T> task, float unscaledSeconds)
    {
        await ((Task)task).TimeoutAfter(unscaledSeconds);
        return task.Result;
    }

    private static Task Done(CancellationToken ct) => ct.IsCancellationRequested ? Task.FromCanceled(ct) : Task.CompletedTask;
}
