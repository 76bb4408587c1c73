/*
 * Execute opens a completion source, runs TaskStart, then awaits BehaviourTask, which by default
 * is that source's own task. The source doubles as the running flag: while it is set, OnUpdate
 * calls TaskUpdate and further Execute calls wait on the same task. A subclass ends the run
 * through SetComplete, SetCanceled or SetError.
 */
using engine;

namespace voskador.core;

/// <summary>A component that runs one execution at a time as a task, finished by the component itself.</summary>
public class TaskBehaviour<T> : Component
{
    public bool executeOnStart;
    [NonSerialized] private TaskCompletionSource<T>? completion;

    public bool IsRunning => completion is not null;

    protected virtual Task<T> BehaviourTask() => completion!.Task;

    protected virtual void TaskStart() { }

    protected virtual void TaskUpdate() { }

    protected override void OnStart()
    {
        if (executeOnStart) Execute().Forget();
    }

    protected override void OnUpdate()
    {
        if (completion is not null) TaskUpdate();
    }

    /// <summary>Starts an execution, or joins the running one.</summary>
    public async Task<T> Execute()
    {
        if (completion is not null) return await completion.Task;
        completion = new TaskCompletionSource<T>();
        TaskStart();
        var result = await BehaviourTask();
        // Needed when an override of BehaviourTask supplies its own task: it clears the source and
        // releases callers that joined.
        SetComplete(result);
        return result;
    }

    protected void SetComplete(T result)
    {
        var running = completion;
        if (running is null) return;
        // Cleared first because continuations can run inside TrySetResult and would otherwise
        // still see IsRunning as true.
        completion = null;
        running.TrySetResult(result);
    }

    protected void SetCanceled()
    {
        var running = completion;
        if (running is null) return;
        completion = null;
        running.TrySetCanceled();
    }

    protected void SetError(Exception e)
    {
        var running = completion;
        if (running is null) return;
        completion = null;
        running.TrySetException(e);
    }

    // A clone starts idle.
    protected override void OnCloned(Component source) => completion = null;
}
