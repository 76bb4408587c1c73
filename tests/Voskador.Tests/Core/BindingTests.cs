/*
 * Fixes the contract between models and the views bound to them: which callbacks run on bind,
 * rebind, unbind and destruction, and how far a bind spreads through an object tree. ViewA records
 * its callbacks in Calls, so tests compare whole sequences, and Handlers counts the subscriptions
 * left on a model. Binding has a typed path, where null unbinds, and an untyped IModel path, which
 * ignores null and models of another type.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class BindingTests
{
    private sealed class ModelA : Model { }
    private sealed class ModelB : Model { }

    private class ViewA : ModelBehaviour<ModelA>
    {
        public readonly List<string> Calls = new();
        public bool SetOnce => modelSetOnce;
        protected override void OnModelSet() => Calls.Add("set");
        protected override void OnModelUnset() => Calls.Add("unset");
        protected override void OnWireModel() => Calls.Add("wire");
        protected override void OnUnwireModel() => Calls.Add("unwire");
        protected override void OnModelDestroyed() => Calls.Add("destroyed");
        protected override void OnDestroyed() => Calls.Add("view-destroyed");
        public void Propagate() => PropagateModel();
    }

    private sealed class ViewB : ModelBehaviour<ModelB> { }

    /// <summary>
    /// Replaces the recording OnModelSet, so no "set" reaches Calls here; each bind is counted and
    /// handed on to the children instead.
    /// </summary>
    private sealed class ControllerA : ViewA
    {
        public int OwnSets;
        protected override void OnModelSet() { OwnSets++; PropagateModel(); }
    }

    private sealed class DefaultView : ModelBehaviourWithDefault<ModelA> { }

    /// <summary>
    /// Reads the private onDestroyed delegate by reflection. A delegate without subscribers is null
    /// and counts as 0; if the field were renamed, GetField would give null and this would throw.
    /// </summary>
    private static int Handlers(Model m) =>
        ((Delegate?)typeof(Model).GetField("onDestroyed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(m))
        ?.GetInvocationList().Length ?? 0;

    [Fact]
    public void RebindingRunsTheWholeSequenceAgainWithOneHandler()
    {
        using var t = new CoreTestHost();
        var view = new SceneObject("v").AddComponent<ViewA>();
        var a = new ModelA();
        view.SetModel(a);
        // Binding the same model again is not skipped. The old binding is undone in reverse order,
        // unwire then unset, before set and wire run again, and its subscription goes with it, so
        // one handler remains and not two.
        view.SetModel(a);
        Assert.Equal(new[] { "set", "wire", "unwire", "unset", "set", "wire" }, view.Calls);
        Assert.Equal(1, Handlers(a));
    }

    [Fact]
    public void BindingEmptyUnbindsAndUnsubscribes()
    {
        using var t = new CoreTestHost();
        var view = new SceneObject("v").AddComponent<ViewA>();
        var a = new ModelA();
        view.SetModel(a);
        view.Calls.Clear();
        // The cast selects the typed overload, in which null means unbind.
        view.SetModel((ModelA?)null);
        Assert.Equal(new[] { "unwire", "unset" }, view.Calls);
        Assert.Null(view.Model);
        Assert.Equal(0, Handlers(a));
    }

    [Fact]
    public void UntypedBindIgnoresEmptyAndForeignModels()
    {
        using var t = new CoreTestHost();
        var view = new SceneObject("v").AddComponent<ViewA>();
        view.SetModel((IModel?)null);
        view.SetModel(new ModelB());
        Assert.Empty(view.Calls);
        Assert.False(view.SetOnce);
        // Declared as IModel to reach the untyped overload, which goes by the runtime type and
        // accepts this one.
        IModel a = new ModelA();
        view.SetModel(a);
        Assert.Same(a, view.Model);
    }

    [Fact]
    public void DestroyedModelStaysBoundAndTellsTheViewEachTime()
    {
        using var t = new CoreTestHost();
        var view = new SceneObject("v").AddComponent<ViewA>();
        var a = new ModelA();
        view.SetModel(a);
        a.Destroy();
        // Destruction is reported on each call, not just the first, since the view keeps both its
        // model and its subscription.
        a.Destroy();
        Assert.Equal(new[] { "set", "wire", "destroyed", "destroyed" }, view.Calls);
        Assert.Same(a, view.Model);
    }

    [Fact]
    public void DestroyingTheViewUnwiresWithoutUnset()
    {
        using var t = new CoreTestHost();
        var view = new SceneObject("v").AddComponent<ViewA>();
        var a = new ModelA();
        view.SetModel(a);
        view.Calls.Clear();
        SceneObject.DestroyImmediate(view.Object);
        Assert.Equal(new[] { "unwire", "view-destroyed" }, view.Calls);
        // The view is gone and must no longer be subscribed, so Calls stays at the two entries
        // recorded during its destruction.
        a.Destroy();
        Assert.Equal(2, view.Calls.Count);
    }

    [Fact]
    public void PropagationReachesInactiveChildrenOfTheSameModelTypeOnly()
    {
        using var t = new CoreTestHost();
        var root = new SceneObject("root");
        var controller = root.AddComponent<ControllerA>();
        var hidden = new SceneObject("hidden", root);
        hidden.SetActive(false);
        var childA = new SceneObject("a", hidden).AddComponent<ViewA>();
        var childB = new SceneObject("b", root).AddComponent<ViewB>();
        var a = new ModelA();
        controller.SetModel(a);
        Assert.Same(a, childA.Model);
        Assert.Null(childB.Model);
        // Propagation begins inside the controller's own OnModelSet, so binding the controller
        // again from there would recurse; a count of 1 shows that it is left out.
        Assert.Equal(1, controller.OwnSets);
    }

    [Fact]
    public void ObjectBindIsRecursiveOnlyWhenAsked()
    {
        using var t = new CoreTestHost();
        var root = new SceneObject("root");
        var own = root.AddComponent<ViewA>();
        var child = new SceneObject("c", root).AddComponent<ViewA>();
        var a = new ModelA();
        // Passing false limits the bind to root's own components; without the argument, the later
        // call goes down into the children.
        root.SetModel(a, false);
        Assert.Same(a, own.Model);
        Assert.Null(child.Model);
        root.SetModel(a);
        Assert.Same(a, child.Model);
    }

    [Fact]
    public void GetModelIgnoresInactiveChildrenButLooksUpwards()
    {
        using var t = new CoreTestHost();
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root);
        new SceneObject("v", hidden).AddComponent<ViewA>().SetModel(new ModelA());
        // Hidden only after the bind, so the null below comes from the inactive state and not from
        // a missing model.
        hidden.SetActive(false);
        Assert.Null(root.GetModel<ModelA>());
        var parentModel = new ModelA();
        root.AddComponent<ViewA>().SetModel(parentModel);
        var leaf = new SceneObject("leaf", root);
        // The leaf has no view of its own, so the model is found on its parent.
        Assert.Same(parentModel, leaf.GetModel<ModelA>());
    }

    [Fact]
    public void DefaultViewKeepsAModelBoundBeforeItsCreation()
    {
        using var t = new CoreTestHost();
        var root = new SceneObject("root");
        // Keeps the view from starting up, so that the given model is bound before activation
        // could apply the default.
        root.SetActive(false);
        var view = root.AddComponent<DefaultView>();
        view.defaultModel = new ModelA();
        var given = new ModelA();
        root.SetModel(given);
        root.SetActive(true);
        Assert.Same(given, view.Model);
    }

    [Fact]
    public void InstantiateBindsTheCloneNotTheOriginal()
    {
        using var t = new CoreTestHost();
        var template = SceneObject.CreateTemplate("t");
        var original = template.AddComponent<ViewA>();
        var a = new ModelA();
        var clone = ModelBound.Instantiate(original, a);
        Assert.Same(a, clone.Model);
        Assert.Null(original.Model);
        // Tests the subscription as well as the reference: only the clone may hear this.
        a.Destroy();
        Assert.Contains("destroyed", clone.Calls);
        Assert.DoesNotContain("destroyed", original.Calls);
    }
}
