/*
 * Checks the screen types that get their content from a scene, from a cloned template or from a
 * list of scenes. The nested screens append an entry to Hooks as their load and unload steps run,
 * and the tests compare that list with the screen's State, IsLoaded and the open scenes. Helpers
 * register a scene or build a template, then create the screen asset and assign its source before
 * LoadAsync is called. Several tests close or destroy the content without telling the screen, to
 * show that IsLoaded follows the real content.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class ScreenKindsTests
{
    public sealed class MenuModelView : ModelBehaviour<MenuSceneScreen> { }

    public sealed class MenuSceneScreen : SceneBehaviourScreen<MenuModelView>
    {
        [NonSerialized] public readonly List<string> Hooks = new();
        public MenuModelView? Bound => screenBehaviour;

        protected override Task ExecuteTask() => Task.CompletedTask;
        /// <summary>
        /// The flag is True when the view is in the expected condition for that step: absent in
        /// Preload and PostUnload, present in PostLoad and PreUnload. A normal cycle therefore
        /// reads True four times.
        /// </summary>
        protected override Task Preload() { Hooks.Add("preload:" + (screenBehaviour is null)); return Task.CompletedTask; }
        protected override Task PostLoad()
        {
            Hooks.Add("postload:" + (screenBehaviour is not null));
            // The link from view to screen is made here, once the view is bound; the check on
            // Bound.Model depends on this call.
            screenBehaviour?.SetModel(this);
            return Task.CompletedTask;
        }
        /// <summary>
        /// The null check comes first, so LoadedScene is read only when a view is bound.
        /// </summary>
        protected override Task PreUnload() { Hooks.Add("preunload:" + (screenBehaviour is not null && LoadedScene!.IsLoaded)); return Task.CompletedTask; }
        protected override Task PostUnload() { Hooks.Add("postunload:" + (screenBehaviour is null)); return Task.CompletedTask; }
    }

    public sealed class OverlayView : ModelBehaviour<OverlayScreen> { }

    public sealed class OverlayScreen : TemplateBehaviourScreen<OverlayView>
    {
        [NonSerialized] public readonly List<string> Hooks = new();
        public OverlayView? Live => Instance;

        protected override Task ExecuteTask() => Task.CompletedTask;
        protected override Task Preload() { Hooks.Add("preload"); return Task.CompletedTask; }
        protected override Task PostLoad() { Hooks.Add("postload:" + (Instance is not null)); Instance!.SetModel(this); return Task.CompletedTask; }
        protected override Task PreUnload() { Hooks.Add("preunload:" + Instance!.IsAlive); return Task.CompletedTask; }
        /// <summary>
        /// Instance is still read after the unload: the reference remains, but the object behind it
        /// has been destroyed, so the entry ends in False.
        /// </summary>
        protected override Task PostUnload() { Hooks.Add("postunload:" + Instance!.IsAlive); return Task.CompletedTask; }
    }

    private static void RegisterMenuScene(string name = "Menu", bool withView = true) =>
        SceneManager.Register(name, _ =>
        {
            var root = new SceneObject("root");
            // The view sits on a child of the root, so binding has to search below the scene's
            // root objects. Without the view the scene still opens, which is the failing case.
            if (withView) new SceneObject("canvas", root).AddComponent<MenuModelView>();
        });

    private static MenuSceneScreen MenuScreen(string scene = "Menu")
    {
        var s = DataAsset.Create<MenuSceneScreen>();
        s.scene = new SceneStruct(scene);
        return s;
    }

    private static OverlayScreen Overlay()
    {
        var template = SceneObject.CreateTemplate("Overlay");
        var s = DataAsset.Create<OverlayScreen>();
        // The template reference is the view on the child panel, not the template's root object.
        s.objectTemplate = new SceneObject("panel", template).AddComponent<OverlayView>();
        return s;
    }

    [Fact]
    public void SceneScreenOpensItsSceneBesideOthersAndBindsItsView()
    {
        using var t = new CoreTestHost();
        RegisterMenuScene();
        var s = MenuScreen();
        t.Host.RunUntilComplete(s.LoadAsync());
        Assert.True(s.IsLoaded);
        Assert.Equal(ScreenState.Loaded, s.State);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(s, s.Bound!.Model);
        Assert.Equal("Menu", s.LoadedScene!.Name);
        // Loading again while the scene is open finishes at once and adds no hook entry, as the
        // four-entry list below confirms.
        Assert.True(s.LoadAsync().IsCompletedSuccessfully);
        t.Host.RunUntilComplete(s.UnloadAsync());
        Assert.Equal(new[] { "preload:True", "postload:True", "preunload:True", "postunload:True" }, s.Hooks);
        // LoadedScene keeps returning the closed scene after the unload, so its IsLoaded can still
        // be asked.
        Assert.False(s.LoadedScene.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount);
        // A second unload has nothing bound, so the list stays at four entries.
        t.Host.RunUntilComplete(s.UnloadAsync());
        Assert.Equal(4, s.Hooks.Count);
    }

    /// <summary>
    /// Lets the theory below run the same failure through the base class that returns a result.
    /// </summary>
    public sealed class MenuResultScreen : SceneBehaviourScreen<MenuModelView, int>
    {
        protected override Task<int> ExecuteTaskWithResult() => Task.FromResult(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_without_the_bound_view_fails_the_load_by_name_and_the_unload_closes_it(bool withResult)
    {
        using var t = new CoreTestHost();
        RegisterMenuScene(withView: false);
        ScreenModel s = withResult ? DataAsset.Create<MenuResultScreen>() : MenuScreen();
        if (s is MenuResultScreen r) r.scene = new SceneStruct("Menu");
        var load = s.LoadAsync();
        // Waits only for completion, whatever the outcome, so that the exception can be read from
        // the task afterwards.
        t.Host.RunUntil(() => load.IsCompleted, 100);
        var failure = Assert.IsType<InvalidOperationException>(load.Exception?.InnerException);
        Assert.Contains("Menu", failure.Message);
        Assert.Contains(nameof(MenuModelView), failure.Message);
        Assert.NotEqual(ScreenState.Loaded, s.State);
        Assert.False(s.IsLoaded);
        // The failed load leaves its scene open, giving 2, although the screen reports that it is
        // not loaded. UnloadAsync must still close that scene and bring the count back to 1.
        Assert.Equal(2, SceneManager.SceneCount);
        t.Host.RunUntilComplete(s.UnloadAsync());
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(ScreenState.Unloaded, s.State);
        // Nothing was bound, so no unload hook runs for it.
        if (s is MenuSceneScreen plain) Assert.Equal(new[] { "preload:True" }, plain.Hooks);
    }

    [Fact]
    public void SceneClosedElsewhereCountsAsUnloadedAndOpensAgain()
    {
        using var t = new CoreTestHost();
        RegisterMenuScene();
        var s = MenuScreen();
        t.Host.RunUntilComplete(s.LoadAsync());
        var first = s.LoadedScene!;
        // Closes the scene through SceneManager, without involving the screen. IsLoaded turns
        // false, the following unload skips PreUnload, and the next load opens a new scene object
        // instead of returning the old one.
        t.Host.RunUntilComplete(SceneManager.UnloadAsync(first));
        Assert.False(s.IsLoaded);
        t.Host.RunUntilComplete(s.UnloadAsync());
        Assert.DoesNotContain(s.Hooks, h => h.StartsWith("preunload"));
        t.Host.RunUntilComplete(s.LoadAsync());
        Assert.NotSame(first, s.LoadedScene);
        Assert.True(s.IsLoaded);
    }

    [Fact]
    public void TemplateCloneSurvivesASingleModeLoadAndUnloadDestroysIt()
    {
        using var t = new CoreTestHost();
        SceneManager.Register("Other", _ => { });
        var s = Overlay();
        t.Host.RunUntilComplete(s.LoadAsync());
        var clone = s.Live!;
        Assert.Same(s, clone.Model);
        Assert.NotSame(s.objectTemplate, clone);
        // The clone must outlive a Single load of another scene, so its lifetime is tied to the
        // screen's unload and not to the scenes that are open.
        t.Host.RunUntilComplete(SceneLoader.LoadAsync(new SceneStruct("Other"), SceneLoadMode.Single));
        Assert.True(clone.IsAlive);
        Assert.True(s.IsLoaded);
        t.Host.RunUntilComplete(s.UnloadAsync());
        Assert.False(clone.IsAlive);
        // Live returns the same destroyed clone after the unload, so a null check does not tell
        // whether the view is usable; IsAlive does.
        Assert.Same(clone, s.Live);
        Assert.Equal(new[] { "preload", "postload:True", "preunload:True", "postunload:False" }, s.Hooks);
    }

    [Fact]
    public void TemplateCloneDestroyedElsewhereIsClonedAgain()
    {
        using var t = new CoreTestHost();
        var s = Overlay();
        t.Host.RunUntilComplete(s.LoadAsync());
        var first = s.Live!;
        // Destroying the object at once makes IsLoaded false without a frame, so the next
        // LoadAsync clones the template again.
        SceneObject.DestroyImmediate(first.Object);
        Assert.False(s.IsLoaded);
        t.Host.RunUntilComplete(s.LoadAsync());
        Assert.NotSame(first, s.Live);
        Assert.True(s.Live!.IsAlive);
    }

    [Fact]
    public void EmptyTemplateFailsTheLoadInLoading()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<OverlayScreen>();
        var load = s.LoadAsync();
        // With no objectTemplate assigned, the task has failed by the time LoadAsync returns, and
        // the state remains Loading.
        Assert.IsType<InvalidOperationException>(load.Exception!.InnerException);
        Assert.Equal(ScreenState.Loading, s.State);
    }

    public sealed class Trio : MultiSceneScreen
    {
        /// <summary>
        /// Counts Preload and PostLoad together. Loading three scenes gives 2, so the hooks run
        /// once per load of the screen and not once per scene.
        /// </summary>
        [NonSerialized] public int Hooks;
        protected override Task Preload() { Hooks++; return Task.CompletedTask; }
        protected override Task PostLoad() { Hooks++; return Task.CompletedTask; }
    }

    [Fact]
    public void MultiSceneScreenMakesItsChosenSceneActiveBeforeTheNextLoads()
    {
        using var t = new CoreTestHost();
        string? activeWhenThirdBuilt = null;
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        // The builder runs while C is being loaded, so it captures which scene was active at that
        // moment. Seeing B proves that activation happened before the third load.
        SceneManager.Register("C", _ => activeWhenThirdBuilt = SceneManager.ActiveScene!.Name);
        var s = DataAsset.Create<Trio>();
        s.scenes.AddRange(new[] { new SceneStruct("A"), new SceneStruct("B"), new SceneStruct("C") });
        // The index counts from zero, so 1 selects B.
        s.activeScene = 1;
        t.Host.RunUntilComplete(s.LoadAsync());
        Assert.Equal("B", activeWhenThirdBuilt);
        Assert.True(s.IsLoaded);
        Assert.Equal(2, s.Hooks);
        // All the scenes are open, so this load runs no hooks and the count stays at 2.
        t.Host.RunUntilComplete(s.LoadAsync());
        Assert.Equal(2, s.Hooks);
        Assert.True(s.ExecuteAsync().IsCompletedSuccessfully);
        t.Host.RunUntilComplete(s.UnloadAsync());
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void MultiSceneScreenWithActiveOutsideTheListKeepsTheActiveScene()
    {
        using var t = new CoreTestHost();
        SceneManager.Register("A", _ => { });
        var main = SceneManager.ActiveScene;
        var s = DataAsset.Create<Trio>();
        // An unload with an empty scene list must complete as well.
        t.Host.RunUntilComplete(s.UnloadAsync());
        s.scenes.Add(new SceneStruct("A"));
        // The list holds one scene, so 5 selects none and the previously active scene stays
        // active.
        s.activeScene = 5;
        t.Host.RunUntilComplete(s.LoadAsync());
        Assert.Same(main, SceneManager.ActiveScene);
    }
}
