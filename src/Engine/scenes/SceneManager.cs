namespace engine;

/// <summary>
/// Scenes registered by name and built by code. Loads and unloads are asynchronous: a load reaches
/// "only activation remains" one frame after it was asked for, and activates in that frame or, when
/// activation is held back, in the frame after it is allowed. The scene "EMPTY" is always registered.
/// </summary>
public static class SceneManager
{
    public const string EmptySceneName = "EMPTY";
    public const string KeptSceneName = "KeepAcrossLoads";

    private static readonly List<(string Name, Action<Scene> Builder)> Registry = new();
    private static readonly List<Scene> Open = new();
    private static readonly List<SceneLoadOperation> PendingLoads = new();
    private static readonly List<(Scene Scene, TaskCompletionSource Done)> PendingUnloads = new();
    private static Scene? _kept;
    private static Scene? _active;
    private static Scene? _building;

    static SceneManager() => Reset();

    public static event Action<Scene, SceneLoadMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    /// <summary>Raised with the previous active scene (null when none) and the new one.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    public static int RegisteredCount => Registry.Count;

    /// <summary>Registers a scene builder; the build index is the registration order.</summary>
    public static int Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        int existing = Registry.FindIndex(r => r.Name == name);
        if (existing >= 0) { Registry[existing] = (name, builder); return existing; }
        Registry.Add((name, builder));
        return Registry.Count - 1;
    }

    public static bool IsRegistered(string name) => Registry.Exists(r => r.Name == name);

    public static int GetBuildIndex(string name) => Registry.FindIndex(r => r.Name == name);

    public static Scene? ActiveScene => _active;

    /// <summary>The scene that holds objects kept across loads; created on first use.</summary>
    public static Scene KeptScene => _kept ??= new Scene(KeptSceneName, -1) { IsLoaded = true };

    public static int SceneCount => Open.Count;

    public static Scene GetSceneAt(int index) => Open[index];

    public static IReadOnlyList<Scene> OpenScenes => Open;

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Open) if (s.Name == name) return s;
        return null;
    }

    public static Scene? GetSceneByBuildIndex(int index)
    {
        foreach (var s in Open) if (s.BuildIndex == index) return s;
        return null;
    }

    internal static Scene? TargetSceneForNewObjects() => _building ?? _active ?? (Open.Count > 0 ? Open[0] : null);

    internal static void MoveToKeptScene(SceneObject root)
    {
        if (root.SceneRef == KeptScene) return;
        root.SceneRef?.RootList.Remove(root);
        root.SceneRef = KeptScene;
        KeptScene.RootList.Add(root);
    }

    /// <summary>Creates an empty scene at run time and opens it beside the others.</summary>
    public static Scene CreateScene(string name)
    {
        if (GetSceneByName(name) is not null) throw new InvalidOperationException($"a scene named {name} is already open");
        var scene = new Scene(name, -1) { IsLoaded = true };
        Open.Add(scene);
        _active ??= scene;
        return scene;
    }

    /// <summary>Starts loading a registered scene. An unknown name fails at once with an error.</summary>
    public static SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        int index = GetBuildIndex(name);
        if (index < 0)
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.", nameof(name));
        var op = new SceneLoadOperation(name, index, mode);
        PendingLoads.Add(op);
        return op;
    }

    /// <summary>Loads a registered scene now (the first scene of the program, tests).</summary>
    public static Scene Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        int index = GetBuildIndex(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.", nameof(name));
        return Activate(name, index, mode);
    }

    public static Task UnloadAsync(Scene scene)
    {
        if (!scene.IsLoaded || !Open.Contains(scene))
            return Task.FromException(new ArgumentException($"Scene {scene.Name} is not loaded", nameof(scene)));
        var pending = PendingUnloads.Find(p => p.Scene == scene);
        if (pending.Done is not null) return pending.Done.Task;
        var done = new TaskCompletionSource();
        PendingUnloads.Add((scene, done));
        return done.Task;
    }

    /// <summary>Makes an open scene the active one; false when it is not open. Raises the change event.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !Open.Contains(scene)) return false;
        if (_active == scene) return true;
        var previous = _active;
        _active = scene;
        try { ActiveSceneChanged?.Invoke(previous, scene); }
        catch (Exception e) { Log.Exception(e); }
        return true;
    }

    /// <summary>Moves every root of <paramref name="source"/> into <paramref name="destination"/> and closes the source.</summary>
    public static void MergeScenes(Scene source, Scene destination)
    {
        if (source == destination) throw new ArgumentException("cannot merge a scene into itself");
        if (!Open.Contains(source) || !Open.Contains(destination)) throw new ArgumentException("both scenes must be open");
        foreach (var root in source.RootList.ToArray())
        {
            root.SceneRef = destination;
            destination.RootList.Add(root);
        }
        source.RootList.Clear();
        Close(source);
    }

    /// <summary>Advances pending loads and unloads; called by the host once per frame.</summary>
    internal static void Process()
    {
        if (PendingUnloads.Count > 0)
        {
            var unloads = PendingUnloads.ToArray();
            PendingUnloads.Clear();
            foreach (var (scene, done) in unloads)
            {
                if (Open.Count <= 1 && Open.Contains(scene))
                {
                    done.TrySetException(new InvalidOperationException("Unloading the last loaded scene is not supported."));
                    continue;
                }
                Close(scene);
                done.TrySetResult();
            }
        }
        if (PendingLoads.Count == 0) return;
        var loads = PendingLoads.ToArray();
        foreach (var op in loads)
        {
            if (op.Stage == 0) { op.MarkReady(); if (!op.AllowSceneActivation) continue; }
            if (op.Stage == 1 && op.AllowSceneActivation)
            {
                PendingLoads.Remove(op);
                try { op.Complete(Activate(op.SceneName, op.BuildIndex, op.Mode)); }
                catch (Exception e) { op.Fail(e); }
            }
        }
    }

    private static Scene Activate(string name, int index, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Single)
            foreach (var s in Open.ToArray()) Close(s, replaceActive: false);
        var scene = new Scene(name, index) { IsLoaded = true, Building = true };
        Open.Add(scene);
        var previousBuilding = _building;
        _building = scene;
        try { Registry[index].Builder(scene); }
        catch (Exception e) { Log.Exception(e); }
        finally { _building = previousBuilding; scene.Building = false; }
        if (_active is null) SetActiveScene(scene);
        foreach (var root in scene.RootList.ToArray())
            if (root.IsAlive && root.SceneRef == scene) SceneObject.RefreshTree(root);
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { Log.Exception(e); }
        return scene;
    }

    private static void Close(Scene scene, bool replaceActive = true)
    {
        foreach (var root in scene.RootList.ToArray()) SceneObject.DestroyImmediate(root);
        scene.RootList.Clear();
        scene.IsLoaded = false;
        Open.Remove(scene);
        if (_active == scene)
        {
            _active = null;
            if (replaceActive && Open.Count > 0) SetActiveScene(Open[0]);
        }
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void DestroyAll()
    {
        foreach (var s in Open.ToArray()) Close(s, replaceActive: false);
        if (_kept is not null)
            foreach (var root in _kept.RootList.ToArray()) SceneObject.DestroyImmediate(root);
        _kept = null;
    }

    internal static void Reset()
    {
        Registry.Clear();
        Open.Clear();
        PendingLoads.Clear();
        PendingUnloads.Clear();
        _kept = null;
        _active = null;
        _building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        Registry.Add((EmptySceneName, static _ => { }));
    }
}

/// <summary>A scene load in progress; awaitable through <see cref="Task"/>.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _done = new();
    private readonly TaskCompletionSource _ready = new();

    internal SceneLoadOperation(string name, int index, SceneLoadMode mode)
    {
        SceneName = name;
        BuildIndex = index;
        Mode = mode;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }
    public SceneLoadMode Mode { get; }
    internal int Stage { get; private set; }

    /// <summary>When false, the load stops at 0.9 until it is set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 when asked for, 0.9 when only activation remains, 1 when done.</summary>
    public float Progress => Stage switch { 0 => 0f, 1 => 0.9f, _ => 1f };

    public bool IsDone => Stage == 2;

    /// <summary>Completes when only the scene's activation remains.</summary>
    public Task ReadyForActivation => _ready.Task;

    public Task<Scene> Task => _done.Task;

    public System.Runtime.CompilerServices.TaskAwaiter<Scene> GetAwaiter() => _done.Task.GetAwaiter();

    internal void MarkReady() { Stage = 1; _ready.TrySetResult(); }
    internal void Complete(Scene scene) { Stage = 2; _done.TrySetResult(scene); }
    internal void Fail(Exception e) { Stage = 2; _ready.TrySetResult(); _done.TrySetException(e); }
}
