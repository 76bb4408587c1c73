/*
 * Exercises scene loading, merging, activation and unloading through SceneLoader, using scenes
 * that SceneManager builds from registered callbacks. A test opens a CoreTestHost, registers the
 * scenes it needs, starts an operation and lets the host run frames until the returned task ends.
 * One scene is already open when a host starts, so a single additional load gives a SceneCount of
 * 2. Results are read from the task, from SceneManager's global state and from the host's recorded
 * warnings, so the host must exist before any scene call.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class SceneLoaderTests
{
    public sealed class Heard : VoskBehaviour
    {
        public int Loads;
        protected override void OnSceneLoaded() => Loads++;
    }

    public sealed class Marker : Component { }

    /// <summary>A scene with a hidden root carrying a <see cref="Heard"/> and a <see cref="Marker"/>.</summary>
    internal static void RegisterScenes()
    {
        SceneManager.Register("Level", _ =>
        {
            // The root is inactive and Heard sits on its child, so both the load broadcast and the
            // typed search are tested on objects that a search limited to active ones would miss.
            var hidden = new SceneObject("hidden");
            hidden.SetActive(false);
            new SceneObject("child", hidden).AddComponent<Heard>();
            hidden.AddComponent<Marker>();
        });
        SceneManager.Register("Bare", _ => new SceneObject("bare"));
    }

    [Fact]
    public void LoadingAnOpenSceneReturnsItAndBroadcastsAgain()
    {
        using var t = new CoreTestHost();
        RegisterScenes();
        var first = t.Host.RunUntilComplete(SceneLoader.LoadAsync(new SceneStruct("Level")));
        Assert.Equal(2, SceneManager.SceneCount);
        var heard = first.RootObjects[0].GetComponentInChildren<Heard>(includeInactive: true)!;
        Assert.Equal(1, heard.Loads);
        // Level is already open, so the task is complete before any frame runs. The same scene
        // comes back and Loads goes from 1 to 2, while SceneCount stays at 2.
        var again = SceneLoader.LoadAsync(new SceneStruct("Level"));
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Same(first, t.Host.RunUntilComplete(again));
        Assert.Equal(2, heard.Loads);
        Assert.Equal(2, SceneManager.SceneCount);
    }

    [Fact]
    public void TypedLoadFindsComponentsUnderInactiveRootsOrWarnsOnce()
    {
        using var t = new CoreTestHost();
        RegisterScenes();
        var (_, marker) = t.Host.RunUntilComplete(SceneLoader.LoadAsync<Marker>(new SceneStruct("Level")));
        Assert.NotNull(marker);
        var (scene, none) = t.Host.RunUntilComplete(SceneLoader.LoadAsync<Marker>(new SceneStruct("Bare")));
        Assert.Null(none);
        Assert.True(scene.IsLoaded);
        // Only the Bare load may warn; a warning from the earlier Level load would make two
        // entries. The text holds the reflection name, with a plus sign before the nested type, so
        // moving or renaming Marker changes it.
        var w = Assert.Single(t.Warnings);
        Assert.Equal("[WARN][CORE] THERE IS NO COMPONENT OF TYPE voskador.tests.core.SceneLoaderTests+Marker IN LOADED SCENE", w.Message);
    }

    [Fact]
    public void PostLoadRunsWhileActivationIsHeldBack()
    {
        using var t = new CoreTestHost();
        RegisterScenes();
        var gate = new TaskCompletionSource();
        // Starts as true so that the later check also fails if the callback never ran.
        bool openDuringPostLoad = true;
        var load = SceneLoader.LoadAsync(new SceneStruct("Bare"), () => { openDuringPostLoad = SceneManager.GetSceneByName("Bare") is not null; return gate.Task; });
        t.Host.RunFrames(3);
        Assert.False(load.IsCompleted);
        Assert.False(openDuringPostLoad);
        gate.SetResult();
        t.Host.RunUntilComplete(load);
        Assert.NotNull(SceneManager.GetSceneByName("Bare"));
    }

    [Fact]
    public void UnknownSceneFailsTheAwaitingCaller()
    {
        using var t = new CoreTestHost();
        var load = SceneLoader.LoadAsync(new SceneStruct("Nowhere"));
        // No frame is run: the failure is already in the task when LoadAsync returns.
        // Task.Exception is an aggregate, hence the look at InnerException.
        Assert.NotNull(load.Exception);
        Assert.IsAssignableFrom<ArgumentException>(load.Exception!.InnerException);
    }

    [Fact]
    public void UnloadAllLeavesOnlyTheEmptySceneActive()
    {
        using var t = new CoreTestHost();
        RegisterScenes();
        t.Host.RunUntilComplete(SceneLoader.LoadAsync(new SceneStruct("Bare")));
        t.Host.RunUntilComplete(SceneLoader.UnloadAllAsync());
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(SceneLoader.EMPTY_SCENE, SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void ChangeActiveSceneEndsOnceActiveAndNeverHangs()
    {
        using var t = new CoreTestHost();
        RegisterScenes();
        var bare = t.Host.RunUntilComplete(SceneLoader.LoadAsync(new SceneStruct("Bare")));
        Assert.NotSame(bare, SceneManager.ActiveScene);
        var change = SceneLoader.ChangeActiveScene(bare);
        t.Host.RunUntilComplete(change);
        Assert.Same(bare, SceneManager.ActiveScene);
        // A scene that is already active gives a finished task, while an unloaded one fails with
        // an exception instead of waiting.
        Assert.True(SceneLoader.ChangeActiveScene(bare).IsCompletedSuccessfully);
        t.Host.RunUntilComplete(SceneLoader.UnloadAsync(bare));
        Assert.IsType<ArgumentException>(SceneLoader.ChangeActiveScene(bare).Exception!.InnerException);
    }

    [Fact]
    public void MergeMovesTheRootsIntoTheActiveScene()
    {
        using var t = new CoreTestHost();
        RegisterScenes();
        var main = SceneManager.ActiveScene!;
        var (merged, marker) = t.Host.RunUntilComplete(SceneLoader.LoadAndMergeAsync<Marker>(new SceneStruct("Level")));
        // After the merge the loaded scene's own handle is closed, its marker belongs to the scene
        // that was active before, and the count is back to 1.
        Assert.False(merged.IsLoaded);
        Assert.Same(main, marker!.Object.Scene);
        Assert.Equal(1, SceneManager.SceneCount);
    }
}
