namespace engine;

/// <summary>
/// Runs the frame loop over a backend. One host is current per process; creating it resets the platform's
/// static state (clocks, scenes, resources, registries) and installs the main-thread context on the calling thread.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static readonly List<Action> Resets = new();
    private readonly SynchronizationContext? _previousContext;
    private readonly List<Hook>[] _hooks;
    private List<SceneObject> _pendingObjectDestroys = new(), _destroyingObjects = new();
    private List<Component> _pendingComponentDestroys = new(), _destroyingComponents = new();
    private double _physicsAccumulator;
    private int _liveObjects;
    private bool _disposed;
    private long _hookCounter;

    public EngineHost(IBackend backend, EngineOptions? options = null)
    {
        if (Current is not null) throw new InvalidOperationException("an engine host is already running; dispose it first");
        Backend = backend;
        Options = options ?? new EngineOptions();
        _hooks = new List<Hook>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new List<Hook>();
        Context = new MainThreadContext();
        Scheduler = new FrameScheduler();
        Runner = new ComponentRunner(this);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Current = this;
        ResetStatics();
        if (Options.QuietLog) Log.WriteToConsole = false;
        Application.HookProcessEvents();
        PersistentData.Configure(Options.DataFolder, Options.ProductName);
        if (Options.ProductName is { } product) FontCollection.NameCacheFolder(product);
        Resources.Configure(Options.ContentFolder);
        backend.Initialize(this);
        IsRunning = true;
    }

    /// <summary>The running host, or null.</summary>
    public static EngineHost? Current { get; private set; }

    /// <summary>The running host; throws when there is none.</summary>
    public static EngineHost Require => Current ?? throw new InvalidOperationException("no engine host is running");

    /// <summary>Registers a reset of static state, run whenever a host starts or stops.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (Resets) if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    public IBackend Backend { get; }
    public EngineOptions Options { get; }
    public MainThreadContext Context { get; }
    public InputState InputState { get; } = new();
    internal FrameScheduler Scheduler { get; }
    internal ComponentRunner Runner { get; }
    public bool IsRunning { get; private set; }

    /// <summary>Objects alive in scenes (templates excluded).</summary>
    public int LiveObjectCount => _liveObjects;

    /// <summary>Frame waits not yet completed.</summary>
    public int PendingWaitCount => Scheduler.PendingCount;

    internal void CountObject(int delta) => _liveObjects += delta;

    public double RealTimeNow() => Backend.RealTime;

    // ---------------------------------------------------------------- hooks

    private sealed class Hook : IDisposable
    {
        public required int Order;
        public required long Sequence;
        public required Action Action;
        public required string Name;
        public List<Hook>? Owner;
        public void Dispose() { Owner?.Remove(this); Owner = null; }
    }

    /// <summary>Adds per-frame work to a phase. Lower orders run first; equal orders by registration. Dispose to remove.</summary>
    public IDisposable AddHook(FramePhase phase, Action action, int order = 0, string? name = null)
    {
        var list = _hooks[(int)phase];
        var hook = new Hook { Order = order, Sequence = _hookCounter++, Action = action, Name = name ?? action.Method.Name, Owner = list };
        int i = list.FindIndex(h => h.Order > order);
        if (i < 0) list.Add(hook); else list.Insert(i, hook);
        return hook;
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        if (list.Count == 0) return;
        if (list.Count == 1) { RunHook(list[0]); return; }
        // Hooks can be added or removed by hooks; walk a snapshot.
        var snapshot = System.Buffers.ArrayPool<Hook>.Shared.Rent(list.Count);
        int n = list.Count;
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
                if (snapshot[i].Owner is not null) RunHook(snapshot[i]);
        }
        finally { Array.Clear(snapshot, 0, n); System.Buffers.ArrayPool<Hook>.Shared.Return(snapshot); }
    }

    private static void RunHook(Hook hook)
    {
        try { hook.Action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Calls a component callback; an exception is logged and the frame goes on.</summary>
    internal void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame through every phase.</summary>
    public void Step()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineHost));
        // 1. window, input, clocks
        InputState.BeginFrame();
        Backend.PollInput(InputState);
        Application.SetFocused(Backend.IsFocused);
        float raw = Backend.NextFrameDelta();
        float unscaled = Math.Clamp(raw, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.FrameDeltaTime = unscaled * Time.TimeScale;
        Time.ScaledTime += Time.FrameDeltaTime;
        if (Backend.CloseRequested || Application.TakeTerminationRequest()) Application.Quit();
        RunHooks(FramePhase.Input);
        // 2. early work
        RunHooks(FramePhase.Early);
        // 3. pointer events
        RunHooks(FramePhase.Pointer);
        // 4. physics steps due
        RunPhysicsSteps();
        // 5. starts, frame callbacks, update hooks, tasks, animators, tweens
        Runner.RunStarts();
        Runner.RunUpdate();
        RunHooks(FramePhase.Update);
        PumpTasks();
        RunHooks(FramePhase.Animation);
        RunHooks(FramePhase.Tweens);
        // 6. late
        Runner.RunLate();
        RunHooks(FramePhase.Late);
        // 7. render
        Backend.BeginDraw();
        RunHooks(FramePhase.Render);
        RunHooks(FramePhase.Overlay);
        Backend.EndDraw();
        // 8. deferred destroys
        RunDeferredDestroys();
        RunHooks(FramePhase.EndOfFrame);
    }

    private void RunPhysicsSteps()
    {
        if (Time.TimeScale <= 0f) return;
        _physicsAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        // A tiny tolerance keeps 0.02 s frames at exactly one step despite float rounding.
        while (_physicsAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < Time.MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                Runner.RunStarts();
                Runner.RunPhysics();
                Scheduler.RunPhysicsStep();
                RunHooks(FramePhase.PhysicsStep);
                Time.PhysicsStepCount++;
                Time.PhysicsTime += Time.FixedDeltaTime;
            }
            finally { Time.InPhysicsStep = false; }
        }
        if (steps == Time.MaxPhysicsStepsPerFrame && _physicsAccumulator > Time.FixedDeltaTime)
            _physicsAccumulator = 0;
    }

    private void PumpTasks()
    {
        SceneManager.Process();
        Context.Pump();
        Scheduler.RunFrame(Time.FrameCount, Time.ScaledTime, Time.UnscaledTime, RealTimeNow());
    }

    internal void DeferDestroy(SceneObject obj) => _pendingObjectDestroys.Add(obj);
    internal void DeferDestroy(Component c) => _pendingComponentDestroys.Add(c);

    private void RunDeferredDestroys()
    {
        // Destroy callbacks can ask for more destroys; those wait for the next frame's end. The lists swap with
        // their spares, so that the frames that destroy allocate nothing.
        if (_pendingComponentDestroys.Count > 0)
        {
            (_pendingComponentDestroys, _destroyingComponents) = (_destroyingComponents, _pendingComponentDestroys);
            try { foreach (var c in _destroyingComponents) SceneObject.DestroyImmediate(c); }
            finally { _destroyingComponents.Clear(); }
        }
        if (_pendingObjectDestroys.Count > 0)
        {
            (_pendingObjectDestroys, _destroyingObjects) = (_destroyingObjects, _pendingObjectDestroys);
            try { foreach (var o in _destroyingObjects) SceneObject.DestroyImmediate(o); }
            finally { _destroyingObjects.Clear(); }
        }
    }

    /// <summary>Runs frames until a quit is requested.</summary>
    public void Run()
    {
        while (!Application.IsQuitRequested) Step();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until the task ends; rethrows its failure. Fails when it has not ended within the limit.</summary>
    public void RunUntilComplete(Task task, int maxFrames = 100_000)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames)) throw new TimeoutException($"the task did not end within {maxFrames} frames");
        task.GetAwaiter().GetResult();
    }

    public T RunUntilComplete<T>(Task<T> task, int maxFrames = 100_000)
    {
        RunUntilComplete((Task)task, maxFrames);
        return task.Result;
    }

    /// <summary>Runs frames for at least the given unscaled seconds.</summary>
    public void RunSeconds(float seconds)
    {
        double end = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < end - 1e-9) Step();
    }

    private void ResetStatics()
    {
        Time.Reset();
        Application.Reset(Options.DevelopmentBuild ??
#if DEBUG
            true
#else
            false
#endif
        );
        Tags.Reset();
        Input.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var r in resets)
        {
            try { r(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        IsRunning = false;
        try
        {
            SceneManager.DestroyAll();
            Scheduler.CancelAll();
            Context.Pump();
            Preferences.SaveIfDirty();
        }
        catch (Exception e) { Log.Exception(e); }
        foreach (var list in _hooks) list.Clear();
        Backend.Dispose();
        _disposed = true;
        ResetStatics();
        Log.WriteToConsole = true;
        Current = null;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
