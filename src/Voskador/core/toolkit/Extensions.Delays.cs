using System.Collections;
using engine;
using engine.ui;

namespace voskador.core;

public static partial class Extensions
{
    // ------------------------------------------------------------------ delayed calls (routines of the host)

    /// <summary>Starts a routine owned by the host: it ends with the host's destruction or deactivation.</summary>
    public static Routine StartRoutine(this Component mbh, IEnumerator routine) => Routines.Start(mbh, routine);

    /// <summary>Ends every routine of the host, pending delayed calls included, without calling back.</summary>
    public static void StopAllRoutines(this Component mbh) => Routines.StopAll(mbh);

    /// <summary>Calls back after <paramref name="delay"/> seconds of scaled game time; stands still while the game is blocked.</summary>
    public static Routine DelayInvoke(this Component mbh, Action? callback, float delay) =>
        Routines.Start(mbh, DelayRoutine(new ScaledSecondsWait(delay), callback));

    /// <summary>Calls back after <paramref name="delay"/> seconds of unscaled time, also while the game is blocked.</summary>
    public static Routine DelayInvokeUnscaled(this Component mbh, Action? callback, float delay) =>
        Routines.Start(mbh, DelayRoutine(new RealSecondsWait(delay), callback));

    /// <summary>Calls back after that many frames; 0 or less calls back inside this call.</summary>
    public static Routine DelayInvokeFrames(this Component mbh, Action? callback, int frames) =>
        Routines.Start(mbh, FramesRoutine(frames, callback));

    public static Routine DelayInvokeFrame(this Component mbh, Action? callback) => mbh.DelayInvokeFrames(callback, 1);

    /// <summary>Calls back in the first frame the condition holds, this one included.</summary>
    public static Routine WaitUntil(this Component mbh, Func<bool> condition, Action? callback) =>
        Routines.Start(mbh, UntilRoutine(condition, callback));

    /// <summary>Calls back once the task has ended, whatever its outcome.</summary>
    public static Routine WaitForTask(this Component mbh, Task task, Action? callback) =>
        Routines.Start(mbh, TaskRoutine(task, callback));

    /// <summary>Editor-only deferred call; the game has no editor, so nothing happens.</summary>
    public static void EditorDelayCall(this object _, Action? call) { }

    private static IEnumerator DelayRoutine(object wait, Action? callback)
    {
        yield return wait;
        callback?.Invoke();
    }

    private static IEnumerator FramesRoutine(int frames, Action? callback)
    {
        for (int i = 0; i < frames; i++) yield return null;
        callback?.Invoke();
    }

    private static IEnumerator UntilRoutine(Func<bool> condition, Action? callback)
    {
        while (!condition()) yield return null;
        callback?.Invoke();
    }

    private static IEnumerator TaskRoutine(Task task, Action? callback)
    {
        while (!task.IsCompleted) yield return null;
        callback?.Invoke();
    }

    // ------------------------------------------------------------------ awaitable waits

    /// <summary>Completes at the button's next click after this call.</summary>
    public static Task WaitForClick(this Button button) => button.WaitForClick(CancellationToken.None);

    /// <summary>Completes at the button's next click; cancelled by the token (or the button's destruction).</summary>
    public static Task WaitForClick(this Button button, CancellationToken cancellation) => button.WaitForClick(cancellation);

    public static Task WithTimeout(this Task task, float timeout) => StartWithTimeout(task, timeout);

    /// <summary>
    /// Fails with a time-out unless the task ends first; the time-out wins a tie, so 0 always fails. The task's own
    /// outcome is not looked at, and neither the task nor the timer is stopped.
    /// </summary>
    public static async Task StartWithTimeout(this Task task, float timeout)
    {
        var delay = TimeOutTask(timeout);
        var first = await Task.WhenAny(delay, task);
        // A time-out of 0 and an already finished task can be the same cached completed task: the timer wins that too.
        if (!ReferenceEquals(first, task) || ReferenceEquals(delay, task)) throw new TimeoutException();
    }
}
