/*
 * Loading, merging and unloading scenes is tested against two small scenes that `Register` adds by
 * name. `LoadAsync` returns an operation whose progress and activation are followed by stepping
 * the host, and `RunUntilComplete` steps until its task ends. The tests then check which roots are
 * alive, which scene is active and how many are loaded.
 */
using engine;

namespace engine.tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        public static int Made;
        protected override void OnCreate() => Made++;
    }

    private static void Register()
    {
        SceneManager.Register("A", s => { var o = new SceneObject("a-root"); o.AddComponent<Marker>(); new SceneObject("a-second"); });
        SceneManager.Register("B", s => new SceneObject("b-root"));
    }

    [Fact]
    public void AdditiveLoadWithHeldActivation()
    {
        using var t = new TestHost();
        Register();
        // The counter is static and outlives a test, so it is reset before the load.
        Marker.Made = 0;
        var op = SceneManager.LoadAsync("A", SceneLoadMode.Additive);
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        t.Host.Step();
        Assert.True(op.ReadyForActivation.IsCompleted);
        // With activation held, progress stops at 0.9 and the scene cannot be found by name,
        // however many frames go by.
        Assert.Equal(0.9f, op.Progress);
        t.Host.RunFrames(3);
        Assert.False(op.IsDone);
        Assert.Null(SceneManager.GetSceneByName("A"));
        op.AllowSceneActivation = true;
        t.Host.Step();
        var scene = t.Host.RunUntilComplete(op.Task);
        Assert.Equal(1, Marker.Made);
        Assert.Equal(new[] { "a-root", "a-second" }, scene.RootObjects.Select(r => r.Name));
        Assert.Equal(SceneManager.GetBuildIndex("A"), scene.BuildIndex);
        Assert.Equal("Main", SceneManager.ActiveScene!.Name);
        // The additive load leaves "Main" in place and active, so there are two scenes.
        Assert.Equal(2, SceneManager.SceneCount);
    }

    [Fact]
    public void SingleLoadReplacesScenesButKeepsMarkedObjects()
    {
        using var t = new TestHost();
        Register();
        var kept = new SceneObject("kept");
        kept.KeepAcrossSceneLoads();
        var lost = new SceneObject("lost");
        var changes = new List<string>();
        SceneManager.ActiveSceneChanged += (a, b) => changes.Add($"{a?.Name}->{b.Name}");
        var scene = t.Host.RunUntilComplete(SceneManager.LoadAsync("B").Task);
        Assert.True(kept.IsAlive);
        Assert.False(lost.IsAlive);
        Assert.Same(scene, SceneManager.ActiveScene);
        // One change is reported, and the outgoing scene has no name to give by then, so the text
        // begins with the arrow.
        Assert.Equal(new[] { "->B" }, changes);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void UnloadMergeActiveSceneAndErrors()
    {
        using var t = new TestHost();
        Register();
        var a = t.Host.RunUntilComplete(SceneManager.LoadAsync("A", SceneLoadMode.Additive).Task);
        var b = t.Host.RunUntilComplete(SceneManager.LoadAsync("B", SceneLoadMode.Additive).Task);
        Assert.True(SceneManager.SetActiveScene(b));
        SceneManager.MergeScenes(a, b);
        Assert.False(a.IsLoaded);
        // Merging moves the roots of `a` behind those `b` already had and leaves `a` unloaded.
        Assert.Equal(new[] { "b-root", "a-root", "a-second" }, b.RootObjects.Select(r => r.Name));
        var unload = SceneManager.UnloadAsync(b);
        t.Host.RunUntilComplete(unload);
        Assert.Equal("Main", SceneManager.ActiveScene!.Name);
        Assert.False(SceneManager.SetActiveScene(b));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadAsync("nowhere"));
        var last = SceneManager.UnloadAsync(SceneManager.ActiveScene!);
        t.Host.Step();
        // Unloading the last scene does not throw at the call; the failure arrives through the
        // task once the host has stepped.
        Assert.IsType<InvalidOperationException>(last.Exception!.InnerException);
        Assert.True(SceneManager.IsRegistered(SceneManager.EmptySceneName));
    }
}
