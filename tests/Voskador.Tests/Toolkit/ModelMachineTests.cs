/*
 * Pins the life cycle of a component bound to a model, and the reflection lookup that finds state
 * handlers by name. Machine records its hooks in a list and FakeModel exposes its subscriber
 * count, so a test can compare both the hook order and the subscriptions left after binding,
 * clearing and destroying. HandlersBase and Handlers supply methods named state, underscore,
 * suffix for the lookup. Tests that create scene objects open a TestHost first.
 */
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class ModelMachineTests
{
    public enum S { Idle }

    private sealed class FakeModel : IModel
    {
        public event Action<IModel>? OnDestroyed;
        /// <summary>
        /// An event without subscribers is null, so that case counts as 0.
        /// </summary>
        public int Listeners => OnDestroyed?.GetInvocationList().Length ?? 0;
        public void Destroy() => OnDestroyed?.Invoke(this);
    }

    private sealed class Machine : AsyncModelStateMachine<S, FakeModel>
    {
        public readonly List<string> Hooks = new();
        /// <summary>
        /// Nullable, so that an OnEnable that never ran stays null, which Assert.False rejects just
        /// as it rejects true.
        /// </summary>
        public bool? HadModelWhenEnabled;
        protected override void OnEnable() => HadModelWhenEnabled = Model is not null;
        protected override void OnModelSet() => Hooks.Add("set");
        protected override void OnModelUnset() => Hooks.Add("unset");
        protected override void OnWireModel() => Hooks.Add("wire");
        protected override void OnUnwireModel() => Hooks.Add("unwire");
        protected override void OnModelDestroyed() => Hooks.Add("destroyed");
        protected override void OnDestroyed() => Hooks.Add("machine destroyed");
    }

    [Fact]
    public void Binding_runs_the_hooks_in_order_and_keeps_one_listener()
    {
        using var host = new TestHost();
        var m = new SceneObject("m").AddComponent<Machine>();
        var a = new FakeModel();
        m.SetModel(a);
        // Binding the same model again is a full unbind and rebind; without the unbind the
        // listener count would reach 2.
        m.SetModel(a);
        Assert.Equal(new[] { "set", "wire", "unwire", "unset", "set", "wire" }, m.Hooks);
        Assert.Equal(1, a.Listeners);

        m.Hooks.Clear();
        a.Destroy();
        Assert.Equal(new[] { "destroyed" }, m.Hooks);
        // A destroyed model stays referenced, so unwire and unset come only once Model is cleared.
        Assert.Same(a, m.Model);

        m.Hooks.Clear();
        m.Model = null;
        Assert.Equal(new[] { "unwire", "unset" }, m.Hooks);
        Assert.Equal(0, a.Listeners);

        m.SetModel(a);
        m.Hooks.Clear();
        SceneObject.DestroyImmediate(m.Object);
        // Destroying the machine unwires the model but does not run the unset hook.
        Assert.Equal(new[] { "unwire", "machine destroyed" }, m.Hooks);
        Assert.Equal(0, a.Listeners);
    }

    [Fact]
    public void Instanciate_binds_the_clone_after_it_woke()
    {
        using var host = new TestHost();
        var template = new SceneObject("template").AddComponent<Machine>();
        var model = new FakeModel();
        var clone = ModelBound.Instantiate(template, model);
        Assert.NotSame(template, clone);
        Assert.Same(model, clone.Model);
        Assert.Null(template.Model);
        Assert.False(clone.HadModelWhenEnabled);
    }

    private class HandlersBase
    {
        public int BaseCalls;
        /// <summary>
        /// Reflection on a derived type does not return private methods of its bases, so the lookup
        /// has to visit the base type itself.
        /// </summary>
        private void Idle_Start() => BaseCalls++;
        protected virtual void Idle_Stop() => BaseCalls += 10;
    }

    private sealed class Handlers : HandlersBase
    {
        public int Calls;
        protected override void Idle_Stop() => Calls += 100;
        private void Idle_Update() => Calls++;
        private void Idle_Hit(int a) { }
        private void Idle_Hit(string a) { }
    }

    [Fact]
    public void Prefix_and_suffix_lookup()
    {
        var h = new Handlers();
        Action fallback = () => { };
        StateMachineHandlers.GetDelegate(h, "Idle", "Update", fallback)();
        Assert.Equal(1, h.Calls);
        StateMachineHandlers.GetDelegate(h, "Idle", "Start", fallback)(); // a private method of a base
        StateMachineHandlers.GetDelegate(h, "Idle", "Stop", fallback)();  // an override is one method, not two
        // Start adds 1 to BaseCalls; Update's 1 and the overriding Stop's 100 make Calls 101.
        // Running the base Stop would have left BaseCalls at 11.
        Assert.Equal((1, 101), (h.BaseCalls, h.Calls));
        Action<object> other = _ => { };
        // Idle_Update takes no argument, so it cannot serve as an Action<object> and the fallback
        // comes back.
        Assert.Same(other, StateMachineHandlers.GetDelegate(h, "Idle", "Update", other));
        Assert.Same(fallback, StateMachineHandlers.GetDelegate(h, "Run", "Update", fallback));
        // Two overloads share this name, and the lookup raises the ambiguity although neither of
        // them fits Action.
        Assert.Throws<System.Reflection.AmbiguousMatchException>(() => StateMachineHandlers.GetDelegate(h, "Idle", "Hit", fallback));

        var routine = StateMachineHandlers.DoNothingRoutine();
        Assert.False(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.Throws<NotSupportedException>(() => routine.Reset());
    }
}
