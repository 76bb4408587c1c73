/*
 * Covers the registry that hands out screen instances by type and key, cloning them from a
 * ScreenTemplates asset. UseTemplates registers that asset with Resources under the name the
 * registry looks for, so it has to run after the host is created and before the first Get. Tests
 * then compare the returned objects with the templates and with Screens.Instances, which keeps an
 * instance until it is released, replaced or destroyed.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class ScreensTests
{
    public sealed class MenuScreen : ScreenModel
    {
        /// <summary>
        /// Marks where an instance came from: a clone carries its template's number, a fresh
        /// default has 0.
        /// </summary>
        public int level;
        public override bool IsLoaded => false;
        protected override Task ExecuteTask() => Task.CompletedTask;
    }

    public sealed class OtherScreen : ScreenModel
    {
        public override bool IsLoaded => false;
        protected override Task ExecuteTask() => Task.CompletedTask;
    }

    private static MenuScreen Template(string key, int level)
    {
        // The asset name differs from the key, so finding a template by "a" shows that the key is
        // compared.
        var t = DataAsset.Create<MenuScreen>("Menu " + key);
        t.key = key;
        t.level = level;
        return t;
    }

    private static ScreenTemplates UseTemplates(params ScreenModel[] templates)
    {
        var db = DataAsset.Create<ScreenTemplates>();
        db.entries.AddRange(templates);
        Resources.Register(ScreenTemplates.INSTANCE_NAME, () => db);
        return db;
    }

    [Fact]
    public void GetClonesTheFirstTemplateOnce()
    {
        using var t = new CoreTestHost();
        var template = Template("main", 3);
        // An entry of another type comes first, so Get has to pick the first template of the
        // requested type.
        UseTemplates(DataAsset.Create<OtherScreen>(), template);
        var a = Screens.Get<MenuScreen>();
        Assert.NotSame(template, a);
        Assert.Equal(("main", 3), (a.key, a.level));
        // Changing the clone must not reach the template, which keeps 3.
        a.level = 9;
        Assert.Same(a, Screens.Get<MenuScreen>());
        Assert.Equal(3, template.level);
        Assert.Single(Screens.Instances);
    }

    [Fact]
    public void TwoKeysGiveTwoInstancesAndAnUnknownNameAFreshDefault()
    {
        using var t = new CoreTestHost();
        UseTemplates(Template("a", 1), Template("b", 2));
        var a = Screens.Get<MenuScreen>("a");
        var b = Screens.Get<MenuScreen>("b");
        Assert.NotSame(a, b);
        Assert.Equal((1, 2), (a.level, b.level));
        var fresh = Screens.Get<MenuScreen>("nope");
        Assert.Equal((nameof(MenuScreen), 0), (fresh.key, fresh.level));
        // The fresh screen's own key is its type name, yet it is stored under the requested name,
        // so asking for "nope" again returns it. With a and b that makes three instances.
        Assert.Same(fresh, Screens.Get<MenuScreen>("nope"));
        Assert.Equal(3, Screens.Instances.Count);
    }

    [Fact]
    public void ReleaseMakesTheNextGetCloneAgainAndInstantiateReplaces()
    {
        using var t = new CoreTestHost();
        UseTemplates(Template("a", 1));
        var first = Screens.Get<MenuScreen>();
        Screens.Release(first);
        Assert.Empty(Screens.Instances);
        var second = Screens.Get<MenuScreen>();
        Assert.NotSame(first, second);
        // Instantiate clones again although an instance with this key exists, and the new clone
        // takes the place of the second one.
        var third = Screens.Instantiate(Screens.GetTemplate<MenuScreen>());
        Assert.Equal(new ScreenModel[] { third }, Screens.Instances);
    }

    [Fact]
    public void MissingDatabaseGivesFreshDefaults()
    {
        using var t = new CoreTestHost();
        // The resource is registered but yields null: the template lookup returns null and Get
        // falls back to a default screen.
        Resources.Register(ScreenTemplates.INSTANCE_NAME, () => null);
        Assert.Null(Screens.GetTemplate("x"));
        var s = Screens.Get<MenuScreen>();
        Assert.Equal(nameof(MenuScreen), s.key);
    }

    [Fact]
    public void DestroyingAScreenReleasesIt()
    {
        using var t = new CoreTestHost();
        UseTemplates(Template("a", 1));
        var s = Screens.Get<MenuScreen>();
        s.Destroy();
        Assert.Empty(Screens.Instances);
        Assert.Equal(ScreenState.Unloaded, s.State);
    }

    [Fact]
    public void HashesCompareKeyAndTypeExactly()
    {
        Assert.Equal(new Screens.ScreenHash("a", typeof(MenuScreen)), new Screens.ScreenHash("a", typeof(MenuScreen)));
        // Keys differ by case.
        Assert.NotEqual(new Screens.ScreenHash("a", typeof(MenuScreen)), new Screens.ScreenHash("A", typeof(MenuScreen)));
        Assert.NotEqual(new Screens.ScreenHash("a", typeof(MenuScreen)), new Screens.ScreenHash("a", typeof(OtherScreen)));
    }

    [Fact]
    public void UnloadAllTouchesOnlyScreensThatAreNotUnloaded()
    {
        using var t = new CoreTestHost();
        UseTemplates();
        var loaded = Screens.Get<ScreenModelTests.ProbeScreen>();
        loaded.LoadAsync();
        // The work is never completed here, so UnloadAll has to cancel the run before it can
        // unload.
        loaded.ExecuteAsync();
        var idle = Screens.Get<MenuScreen>();
        // Unloading raises changes even on an unloaded screen, so a count of zero proves that the
        // idle one was skipped.
        var idleChanges = 0;
        idle.OnChangeState += (_, _) => idleChanges++;
        t.Host.RunUntilComplete(Screens.UnloadAll());
        Assert.Equal(ScreenState.Unloaded, loaded.State);
        Assert.Equal(0, idleChanges);
        // Unloading does not release: both screens remain registered.
        Assert.Equal(2, Screens.Instances.Count);
    }

    [Fact]
    public void TestHarnessMakesOnlyComponents()
    {
        using var t = new CoreTestHost();
        Assert.Null(Screens.Test.CreateComponent(typeof(string)));
        // A type that is not a component gives null and leaves no object behind in the scene.
        Assert.Equal(0, SceneManager.ActiveScene!.RootCount);
        var c = Screens.Test.CreateComponent<Agent>();
        Assert.Equal("TestAgent", c!.Name);
    }
}
