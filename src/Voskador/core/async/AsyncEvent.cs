namespace voskador.core;

/// <summary>An event whose handlers are asynchronous: raising it starts them all in order, then awaits them together.</summary>
public class AsyncEvent
{
    private readonly List<Func<Task>?> asyncActions = new();

    public static AsyncEvent operator +(AsyncEvent e, Func<Task>? handler)
    {
        e.asyncActions.Add(handler);
        return e;
    }

    public static AsyncEvent operator -(AsyncEvent e, Func<Task>? handler)
    {
        e.asyncActions.Remove(handler);
        return e;
    }

    public async Task Invoke()
    {
        var tasks = new List<Task>(asyncActions.Count);
        // A change to the list while the handlers are being started fails the invoke.
        foreach (var action in asyncActions) tasks.Add(action is null ? Task.CompletedTask : action() ?? Task.CompletedTask);
        await AwaitAll(tasks);
    }

    // Ends when every task has ended and fails with the first failure in list order.
    internal static async Task AwaitAll(List<Task> tasks)
    {
        foreach (var t in tasks)
        {
            try { await t; }
            catch { /* rethrown below, in list order, once every task has ended */ }
        }
        foreach (var t in tasks)
            if (!t.IsCompletedSuccessfully) await t;
    }
}

/// <summary>An asynchronous event whose handlers each yield a result.</summary>
public class AsyncEvent<T>
{
    private readonly List<Func<Task<T>>?> asyncActions = new();

    public static AsyncEvent<T> operator +(AsyncEvent<T> e, Func<Task<T>>? handler)
    {
        e.asyncActions.Add(handler);
        return e;
    }

    public static AsyncEvent<T> operator -(AsyncEvent<T> e, Func<Task<T>>? handler)
    {
        e.asyncActions.Remove(handler);
        return e;
    }

    /// <summary>The handlers' results in list order; an empty entry gives the default value.</summary>
    public async Task<T[]> Invoke()
    {
        var tasks = new List<Task<T>>(asyncActions.Count);
        foreach (var action in asyncActions) tasks.Add(action is null ? Task.FromResult(default(T)!) : action() ?? Task.FromResult(default(T)!));
        var plain = new List<Task>(tasks.Count);
        foreach (var t in tasks) plain.Add(t);
        await AsyncEvent.AwaitAll(plain);
        var results = new T[tasks.Count];
        for (int i = 0; i < tasks.Count; i++) results[i] = tasks[i].Result;
        return results;
    }
}
