using engine;

namespace voskador.core;

public enum ScreenState { Unloaded = 0, Loading = 1, Loaded = 2, Executing = 3, Unloading = 4, Paused = 5 }

/// <summary>A designer's test mark on a screen asset; no effect at run time.</summary>
public enum ScreenStatus { notTested = 0, broken = 1, hasIssues = 2, functionnal = 3 }

/// <summary>
/// One screen, popup, overlay or flow step as a data asset, with an asynchronous life cycle. The base owns the
/// state and the order of its changes; derived kinds supply the load, unload and execution steps.
/// Steps that are already complete are awaited inline, so such a screen passes all its states inside the call.
/// </summary>
public abstract class ScreenModel : ScriptableModel
{
    public string key = "";
    public string category = "";
    public Color color = Color.White;
    public ScreenStatus status;

    [NonSerialized] private ScreenState state;
    [NonSerialized] private Task executionTask = Task.CompletedTask;
    [NonSerialized] private bool destroyHandled;

    public event Action<ScreenState, ScreenState>? OnChangeState;

    public ScreenState State => state;

    public abstract bool IsLoaded { get; }

    public virtual Task ExecutionTask => executionTask;

    public ScreenStatus TestStatus
    {
        get => status;
        set => status = value;
    }

    public string DisplayName
    {
        get
        {
            if (string.IsNullOrEmpty(Name)) return key;
            if (string.IsNullOrEmpty(category)) return Name;
            return "<color=" + color.HexaRGB() + ">[" + category + "]</color> " + Name;
        }
    }

    internal Screens.ScreenHash Hash => new(key, GetType());

    /// <summary>Stores the new state first, then tells the listeners; an unchanged state raises nothing.</summary>
    internal void SetState(ScreenState next)
    {
        if (state == next) return;
        var previous = state;
        state = next;
        OnChangeState?.Invoke(previous, next);
    }

    protected virtual Task LoadTask() => Task.CompletedTask;
    protected virtual Task UnloadTask() => Task.CompletedTask;
    protected abstract Task ExecuteTask();
    protected virtual Task CancelTask() => Task.CompletedTask;
    protected virtual Task PauseTask() => Task.CompletedTask;
    protected virtual Task ResumeTask() => Task.CompletedTask;

    public async Task LoadAsync()
    {
        if (IsLoaded) return;
        SetState(ScreenState.Loading);
        await RunStep(LoadTask);
        SetState(ScreenState.Loaded);
    }

    public async Task ExecuteAsync()
    {
        if (state != ScreenState.Loaded) return;
        SetState(ScreenState.Executing);
        executionTask = RunStep(ExecuteTask);
        await ExecutionTask;
        SetState(ScreenState.Loaded);
    }

    public async Task CancelAsync()
    {
        if (state != ScreenState.Executing) return;
        await RunStep(CancelTask);
        SetState(ScreenState.Loaded);
    }

    public async Task PauseAsync()
    {
        if (state != ScreenState.Executing) return;
        await RunStep(PauseTask);
        SetState(ScreenState.Paused);
    }

    public async Task ResumeAsync()
    {
        if (state != ScreenState.Paused) return;
        await RunStep(ResumeTask);
        SetState(ScreenState.Executing);
    }

    public async Task UnloadAsync()
    {
        if (state == ScreenState.Executing) await CancelAsync();
        SetState(ScreenState.Unloading);
        await RunStep(UnloadTask);
        SetState(ScreenState.Unloaded);
    }

    public void Load() => LoadAsync().Forget();
    public void Unload() => UnloadAsync().Forget();
    public void Cancel() => CancelAsync().Forget();
    public void Pause() => PauseAsync().Forget();
    public void Resume() => ResumeAsync().Forget();

    /// <summary>Starts the execution; <see cref="ExecutionTask"/> then ends when the screen is back to Loaded.</summary>
    public void Execute()
    {
        var task = ExecuteAsync();
        executionTask = task;
    }

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(key)) key = GetType().Name;
        SetState(IsLoaded ? ScreenState.Loaded : ScreenState.Unloaded);
    }

    protected override void OnDestroy()
    {
        // The engine runs this hook again when it releases the asset after Destroy().
        if (destroyHandled) return;
        destroyHandled = true;
        Unload();
        Screens.Release(this);
    }

    /// <summary>A step that throws before returning its task fails like a step whose task fails.</summary>
    internal static Task RunStep(Func<Task> step)
    {
        try { return step() ?? Task.CompletedTask; }
        catch (Exception e) { return Task.FromException(e); }
    }

    internal static Task<T> RunStep<T>(Func<Task<T>> step)
    {
        try { return step() ?? Task.FromResult(default(T)!); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }
}

/// <summary>A screen whose execution yields a typed result.</summary>
public abstract class ScreenModel<Result> : ScreenModel
{
    [NonSerialized] private Task<Result> executionTaskWithResult = Task.FromResult(default(Result)!);

    public Task<Result> ExecutionTaskWithResult
    {
        get => executionTaskWithResult;
        private set => executionTaskWithResult = value;
    }

    public override Task ExecutionTask => ExecutionTaskWithResult;

    protected override Task ExecuteTask()
    {
        ExecutionTaskWithResult = RunStep(ExecuteTaskWithResult);
        return ExecutionTaskWithResult;
    }

    protected abstract Task<Result> ExecuteTaskWithResult();

    /// <summary>Runs the screen and returns its result; a screen that is not Loaded gives the default result at once.</summary>
    public async Task<Result> ExecuteWithResult()
    {
        if (State != ScreenState.Loaded) return default!;
        SetState(ScreenState.Executing);
        ExecutionTaskWithResult = RunStep(ExecuteTaskWithResult);
        var result = await ExecutionTaskWithResult;
        SetState(ScreenState.Loaded);
        return result;
    }
}
