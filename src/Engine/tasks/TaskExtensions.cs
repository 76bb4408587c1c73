namespace engine;

public static class TaskExtensions
{
    /// <summary>
    /// Runs a task with nobody awaiting it: a failure is written to the log as an exception (error level),
    /// a cancellation is dropped without a line.
    /// </summary>
    public static void Forget(this Task? task)
    {
        if (task is null) return;
        if (task.IsCompleted) { Observe(task); return; }
        task.ContinueWith(static t => Observe(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Observe(Task task)
    {
        if (!task.IsFaulted) return;
        var e = task.Exception!;
        foreach (var inner in e.InnerExceptions)
        {
            if (inner is OperationCanceledException) continue;
            Log.Exception(inner);
        }
    }

    /// <summary>Awaits the task and reports whether it was cancelled, without throwing for a cancellation.</summary>
    public static async Task<bool> SuppressCancellation(this Task task)
    {
        try { await task; return false; }
        catch (OperationCanceledException) { return true; }
    }

    /// <summary>True when the task ended through cancellation.</summary>
    public static bool IsCanceledOrFaultedWithCancellation(this Task task) =>
        task.IsCanceled || task.IsFaulted && task.Exception!.InnerException is OperationCanceledException;
}
