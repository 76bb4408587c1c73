/*
 * Gives screens a content made of several scenes, opened one after another through SceneLoader.
 * Both screen classes keep the authored scene list, the index of the scene to activate and the
 * list of opened scenes, and pass them to the stateless MultiSceneContent. That list of opened
 * scenes decides whether the screen counts as loaded, so only a complete load makes it so.
 */
using engine;

namespace voskador.core;

/// <summary>Shared content half of the multi-scene screens: several scenes opened in order, one made active.</summary>
internal static class MultiSceneContent
{
    /// <summary>
    /// Needs one loaded scene per authored entry: with three entries and two opened, the counts
    /// differ and the result is false. An empty scene list gives 0 and 0, which counts as loaded,
    /// so LoadTask then returns without running its hooks.
    /// </summary>
    public static bool IsLoaded(List<SceneStruct> scenes, List<Scene> loadedScenes)
    {
        if (loadedScenes.Count != scenes.Count) return false;
        foreach (var s in loadedScenes)
            if (s is not { IsLoaded: true }) return false;
        return true;
    }

    public static async Task Load(List<SceneStruct> scenes, int activeScene, List<Scene> loadedScenes)
    {
        // Entries left from an earlier load whose scenes were closed elsewhere would break the one-per-entry rule.
        loadedScenes.Clear();
        for (int i = 0; i < scenes.Count; i++)
        {
            var loaded = await SceneLoader.LoadAsync(scenes[i], SceneLoadMode.Additive);
            // Activation happens as soon as that scene opens, before later ones load: with
            // activeScene 1 of three, the third loads under the new active scene. An index outside
            // the list, such as -1, leaves the active scene alone.
            if (i == activeScene) SceneManager.SetActiveScene(loaded);
            loadedScenes.Add(loaded);
        }
    }

    public static async Task Unload(List<Scene> loadedScenes)
    {
        // Iterates over a copy, since the list could change during the awaits and break the
        // enumeration.
        foreach (var s in loadedScenes.ToArray()) await SceneLoader.UnloadAsync(s);
        loadedScenes.Clear();
    }
}

/// <summary>A screen made of several scenes; executing it ends at once.</summary>
public class MultiSceneScreen : ScreenModel
{
    public List<SceneStruct> scenes = new();
    public int activeScene;
    [NonSerialized] protected List<Scene> loadedScenes = new();

    public override bool IsLoaded => MultiSceneContent.IsLoaded(scenes, loadedScenes);

    protected override async Task LoadTask()
    {
        // A repeated load skips the hooks too. If one scene was closed elsewhere, the whole
        // sequence runs again, and SceneLoader hands back those still open.
        if (IsLoaded) return;
        await Preload();
        await MultiSceneContent.Load(scenes, activeScene, loadedScenes);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await MultiSceneContent.Unload(loadedScenes);
    }

    protected override Task ExecuteTask() => Task.CompletedTask;

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
}

/// <summary>A multi-scene screen with a typed result.</summary>
public abstract class MultiSceneScreen<Result> : ScreenModel<Result>
{
    public List<SceneStruct> scenes = new();
    public int activeScene;
    [NonSerialized] protected List<Scene> loadedScenes = new();

    public override bool IsLoaded => MultiSceneContent.IsLoaded(scenes, loadedScenes);

    /// <summary>
    /// Mirrors the untyped screen's sequence; the two share no base here, so a change to the order
    /// belongs in both.
    /// </summary>
    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        await MultiSceneContent.Load(scenes, activeScene, loadedScenes);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await MultiSceneContent.Unload(loadedScenes);
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
}
