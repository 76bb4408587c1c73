/*
 * Opens, merges, activates and closes scenes by name through the engine's SceneManager, giving
 * callers tasks to await. The loading and merging overloads funnel into the LoadAsync that takes a
 * postLoad callback; it reuses a scene that is already loaded, otherwise starts a load, and then
 * notifies the VoskBehaviour components under the scene's roots. The typed variants add a
 * component search, and the merging ones resolve their destination first, load additively, then
 * merge. Methods that return void start the same work and drop the task, so their callers cannot
 * tell when it ends.
 */
using engine;

namespace voskador.core;

/// <summary>An authored reference to a scene of the build, by name.</summary>
[Serializable]
public struct SceneStruct
{
    public string sceneName;

    public SceneStruct(string sceneName) => this.sceneName = sceneName;

    public override readonly string ToString() => sceneName;
}

/// <summary>An authored list of scenes.</summary>
public class ScenesSetup : ScriptableModel
{
    public List<SceneStruct> scenes = new();

    public IEnumerable<SceneStruct> Scenes => scenes.Enumerate();
}

/// <summary>
/// Awaitable scene loading: additive unless told otherwise, never opening a scene twice, and telling the
/// framework components of the returned scene that it is there on every call.
/// </summary>
public static class SceneLoader
{
    public const string EMPTY_SCENE = SceneManager.EmptySceneName;

    /// <summary>
    /// One-shot bridge from the ActiveSceneChanged event to a task: the handler stays subscribed
    /// until the wanted scene is reported, then removes itself.
    /// </summary>
    public sealed class ActiveSceneChanger
    {
        public readonly Scene scene;
        public TaskCompletionSource<bool>? tcs;

        public ActiveSceneChanger(Scene scene) => this.scene = scene;

        public async Task ChangeActiveScene()
        {
            // The source must exist before the handler is attached, and the handler attached
            // before the request, or a change reported during SetActiveScene would be missed and
            // the await would never end.
            tcs = new TaskCompletionSource<bool>();
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
            SceneManager.SetActiveScene(scene);
            await tcs.Task;
        }

        private void OnActiveSceneChanged(Scene? previous, Scene next)
        {
            // Changes to other scenes are ignored and the wait goes on; scenes are matched by
            // build index, not by reference.
            if (next.BuildIndex != scene.BuildIndex) return;
            SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
            tcs?.TrySetResult(true);
        }
    }

    public static Task<Scene> LoadAsync(SceneStruct scene, SceneLoadMode loadMode = SceneLoadMode.Additive) =>
        LoadAsync(scene, null, loadMode);

    /// <summary>
    /// Despite its name, postLoad runs while the scene is loading and before it activates. It is
    /// not called when the scene is already loaded.
    /// </summary>
    public static async Task<Scene> LoadAsync(SceneStruct scene, Func<Task>? postLoad, SceneLoadMode loadMode = SceneLoadMode.Additive)
    {
        var name = scene.sceneName;
        var loaded = SceneManager.GetSceneByName(name ?? "");
        if (loaded is not { IsLoaded: true })
        {
            var op = SceneManager.LoadAsync(name!, loadMode);
            if (postLoad is not null)
            {
                // Activation is held back until both the callback's task and the engine's own
                // preparation are done, so the scene's objects do not come up before the caller's
                // work is finished. A callback returning null counts as finished.
                op.AllowSceneActivation = false;
                var post = postLoad() ?? Task.CompletedTask;
                await Task.WhenAll(post, op.ReadyForActivation);
                op.AllowSceneActivation = true;
            }
            loaded = await op;
        }
        // Reached for a reused scene too, so OnSceneLoaded handlers must tolerate repeated calls.
        // The roots are copied first because a handler may add or remove root objects during the
        // loop.
        foreach (var root in loaded.RootObjects.ToArray()) InvokeOnSceneLoaded(root);
        return loaded;
    }

    public static Task<(Scene scene, T? component)> LoadAsync<T>(SceneStruct scene, SceneLoadMode loadMode = SceneLoadMode.Additive) where T : Component =>
        LoadAsync<T>(scene, null, loadMode);

    public static async Task<(Scene scene, T? component)> LoadAsync<T>(SceneStruct scene, Func<Task>? postLoad, SceneLoadMode loadMode = SceneLoadMode.Additive) where T : Component
    {
        var loaded = await LoadAsync(scene, postLoad, loadMode);
        return (loaded, FindInScene<T>(loaded));
    }

    public static void Load(SceneStruct scene, SceneLoadMode loadMode = SceneLoadMode.Additive) => LoadAsync(scene, loadMode).Forget();

    /// <summary>
    /// Destination runs before any loading, so a missing destination fails without opening the
    /// scene. Here, as in the other untyped overloads, that exception is thrown straight to the
    /// caller; the async typed overloads deliver it through their task.
    /// </summary>
    public static Task<Scene> LoadAndMergeAsync(SceneStruct scene) => MergeInto(scene, Destination(null));

    public static Task<Scene> LoadAndMergeAsync(SceneStruct scene, SceneStruct destinationScene) =>
        MergeInto(scene, Destination(destinationScene.sceneName));

    public static Task<Scene> LoadAndMergeAsync(SceneStruct scene, Scene destinationScene) => MergeInto(scene, destinationScene);

    public static async Task<(Scene scene, T? component)> LoadAndMergeAsync<T>(SceneStruct scene) where T : Component =>
        await MergeInto<T>(scene, Destination(null));

    public static async Task<(Scene scene, T? component)> LoadAndMergeAsync<T>(SceneStruct scene, SceneStruct destinationScene) where T : Component =>
        await MergeInto<T>(scene, Destination(destinationScene.sceneName));

    public static async Task<(Scene scene, T? component)> LoadAndMergeAsync<T>(SceneStruct scene, Scene destinationScene) where T : Component =>
        await MergeInto<T>(scene, destinationScene);

    public static void LoadAndMerge(SceneStruct scene) => LoadAndMergeAsync(scene).Forget();
    public static void LoadAndMerge(SceneStruct scene, SceneStruct destinationScene) => LoadAndMergeAsync(scene, destinationScene).Forget();
    public static void LoadAndMerge(SceneStruct scene, Scene destinationScene) => LoadAndMergeAsync(scene, destinationScene).Forget();

    public static async Task UnloadAsync(Scene s)
    {
        ArgumentNullException.ThrowIfNull(s);
        await SceneManager.UnloadAsync(s);
    }

    public static void Unload(Scene s) => UnloadAsync(s).Forget();

    /// <summary>
    /// Loading the empty scene in single mode replaces the open scenes in one step instead of
    /// closing them one by one. Objects kept across scene loads, such as the clones of template
    /// screens, survive it.
    /// </summary>
    public static async Task UnloadAllAsync() => await SceneManager.LoadAsync(EMPTY_SCENE, SceneLoadMode.Single);

    public static void UnloadAll() => UnloadAllAsync().Forget();

    /// <summary>Makes a loaded scene the active one and completes once the engine reports it.</summary>
    public static async Task ChangeActiveScene(Scene loadedScene)
    {
        ArgumentNullException.ThrowIfNull(loadedScene);
        // Waiting for a change that cannot come would hang the caller: an active scene completes at once,
        // a scene that is not open fails.
        if (!loadedScene.IsLoaded || !SceneManager.OpenScenes.Contains(loadedScene))
            throw new ArgumentException($"Scene {loadedScene.Name} is not loaded", nameof(loadedScene));
        if (SceneManager.ActiveScene == loadedScene) return;
        await new ActiveSceneChanger(loadedScene).ChangeActiveScene();
    }

    /// <summary>
    /// Inactive objects are included, so a component on a disabled object is notified as well.
    /// </summary>
    private static void InvokeOnSceneLoaded(SceneObject rootObject)
    {
        foreach (var vb in rootObject.GetComponentsInChildren<VoskBehaviour>(includeInactive: true))
            vb.TriggerOnSceneLoaded();
    }

    /// <summary>
    /// Searches root by root and returns the first match, inactive objects included. Finding none
    /// logs a warning and yields null rather than failing; a caller that needs the component must
    /// check, as SceneContent.LoadBound does.
    /// </summary>
    private static T? FindInScene<T>(Scene scene) where T : Component
    {
        foreach (var root in scene.RootObjects)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null) return found;
        }
        Vosklogger.Warn("CORE", "THERE IS NO COMPONENT OF TYPE " + typeof(T).FullName + " IN LOADED SCENE");
        return null;
    }

    /// <summary>
    /// A null name selects the active scene, so a default SceneStruct passed as destination does
    /// too. Any other name must belong to a scene the engine can already find; it is not loaded on
    /// demand.
    /// </summary>
    private static Scene Destination(string? name)
    {
        var found = name is null ? SceneManager.ActiveScene : SceneManager.GetSceneByName(name);
        return found ?? throw new ArgumentException(name is null ? "there is no active scene to merge into" : $"Scene {name} is not open");
    }

    /// <summary>
    /// The merge waits for the load to finish, so OnSceneLoaded handlers run while the objects are
    /// still in their own scene.
    /// </summary>
    private static async Task<Scene> MergeInto(SceneStruct scene, Scene destination)
    {
        var loaded = await LoadAsync(scene, SceneLoadMode.Additive);
        SceneManager.MergeScenes(loaded, destination);
        return loaded;
    }

    /// <summary>
    /// The component is searched for before the merge, which limits the search to the loaded scene
    /// and keeps out matches already in the destination. A null component does not stop the merge.
    /// </summary>
    private static async Task<(Scene, T?)> MergeInto<T>(SceneStruct scene, Scene destination) where T : Component
    {
        var result = await LoadAsync<T>(scene, SceneLoadMode.Additive);
        SceneManager.MergeScenes(result.scene, destination);
        return result;
    }
}
