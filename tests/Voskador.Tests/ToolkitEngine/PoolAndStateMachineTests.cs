/*
 * Checks the component pool, the instance templates and the name-driven state machine. MakePool
 * configures a pool inside a template and instantiates it, since filling happens when the live
 * copy is created; tests then take and release items and compare identity, order and active state.
 * The Machine and Bound helpers append a line to a list from each handler or hook, so the state
 * machine tests mostly compare that list with the expected call order. They clear it between
 * phases to look at one change alone.
 */
using System.Collections;
using System.Numerics;
using engine;
using voskador.core;
using voskador.tests.core;

namespace voskador.tests.toolkitengine;

public class PoolTests
{
    public sealed class Item : Component { }

    /// <summary>
    /// InitialCount and the item template must be set before Instantiate, because the clone fills
    /// itself on creation. The item template is a child of the pool's template, so each clone of
    /// the pool brings its own copy.
    /// </summary>
    private static Pool<Item> MakePool(int initialCount, bool withTemplate = true)
    {
        var template = SceneObject.CreateTemplate("pool");
        var pool = template.AddComponent<Pool<Item>>();
        pool.InitialCount = initialCount;
        if (withTemplate)
        {
            var item = new SceneObject("item", template).AddComponent<Item>();
            pool.SetTemplate(item);
        }
        return SceneObject.Instantiate(pool);
    }

    [Fact]
    public void APoolFillsOnCreationAndHandsOutLastMadeFirst()
    {
        using var t = new CoreTestHost();
        var pool = MakePool(3);
        Assert.Equal(3, pool.Count);
        // Child 0 is the item template, so it is skipped; the remaining children are the pre-made
        // clones in order of creation.
        var made = pool.Transform.GetChildren().Skip(1).Select(c => c.Object.GetComponent<Item>()).ToList();
        Assert.All(made, i => Assert.False(i!.Object.ActiveSelf));
        var got = new[] { pool.GetItem(true)!, pool.GetItem(true)!, pool.GetItem(true)! };
        // The pool works as a stack: clones made as 1, 2, 3 come out as 3, 2, 1.
        Assert.Equal(made.AsEnumerable().Reverse(), got);
        Assert.All(got, i => Assert.True(i.Object.ActiveSelf));
        // All three are out, so the pool makes a new clone instead of returning null. With false
        // it stays inactive, and it is parented to the pool like the others.
        var fourth = pool.GetItem(false)!;
        Assert.DoesNotContain(fourth, got);
        Assert.False(fourth.Object.ActiveSelf);
        Assert.Same(pool.Transform, fourth.Transform.Parent);

        pool.ReleaseItem(got[1]);
        Assert.False(got[1].Object.ActiveSelf);
        Assert.Same(got[1], pool.GetItem(true));
    }

    [Fact]
    public void AnItemReleasedTwiceIsStackedOnceAndNeverHandedOutTwice()
    {
        using var t = new CoreTestHost();
        var pool = MakePool(0);
        var item = pool.GetItem(true)!;
        pool.ReleaseItem(item);
        pool.ReleaseItem(item);
        // Count covers only the items waiting in the pool, and the second release must not push
        // the same item again.
        Assert.Equal(1, pool.Count);
        Assert.Contains(t.Logs, l => l.Message.StartsWith("[DEBUG]") && l.Message.Contains("already in the pool"));
        var first = pool.GetItem(true);
        var second = pool.GetItem(true);
        Assert.Same(item, first);
        // Had the item been stacked twice, two callers would now share it.
        Assert.NotSame(first, second);
        // Taken out and released again, it goes back as usual.
        pool.ReleaseItem(item);
        Assert.Same(item, pool.GetItem(true));
    }

    [Fact]
    public void ClearPoolDestroysOnlyStackedClones()
    {
        using var t = new CoreTestHost();
        var pool = MakePool(2);
        var handedOut = pool.GetItem(true)!;
        // Puts one clone back, so that one is stacked and one is out when the pool is cleared.
        pool.ReleaseItem(pool.GetItem(true)!);
        pool.ClearPool();
        // Gives the destruction a frame to take effect before the children are counted below.
        t.Host.Step();
        Assert.Equal(0, pool.Count);
        Assert.True(handedOut.IsAlive);
        var fresh = pool.GetItem(true)!;
        Assert.True(fresh.IsAlive);
        Assert.Equal(3, pool.Transform.ChildCount); // the template, the one handed out, the fresh one
    }

    [Fact]
    public void APoolWithoutTemplateHandsOutNothing()
    {
        using var t = new CoreTestHost();
        var pool = MakePool(3, withTemplate: false);
        // The requested three are not made when there is nothing to clone, and GetItem then
        // returns null without throwing.
        Assert.Equal(0, pool.Count);
        Assert.Null(pool.GetItem(true));
    }

    [Fact]
    public void InstanceTemplatesPlaceAsChildOrAtAPlace()
    {
        using var t = new CoreTestHost();
        var template = new SceneObject("template");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        template.Transform.LocalScale = new Vector3(2);
        var place = new SceneObject("place");
        place.Transform.Position = new Vector3(10, 0, 0);
        place.Transform.LocalScale = new Vector3(3);

        // By default the clone becomes a child of the position transform and keeps the template's
        // local offset.
        var child = new InstanceTemplate { template = template, position = place.Transform }.Instantiate();
        Assert.Same(place.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), child.Transform.LocalPosition);

        // With atPosition the clone takes only the place's position: it has no parent and keeps
        // its own scale of 2.
        var at = new InstanceTemplate { template = template, position = place.Transform, instantiatePos = InstanceTemplate.InstantiatePos.atPosition }.Instantiate();
        Assert.Null(at.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), at.Transform.Position);
        Assert.Equal(new Vector3(2), at.Transform.LocalScale);

        // Without a position transform the untyped template falls back to its own position.
        var self = new InstanceTemplate { template = template, instantiatePos = InstanceTemplate.InstantiatePos.atPosition }.Instantiate();
        Assert.Equal(new Vector3(0, 1, 0), self.Transform.Position);

        var item = template.AddComponent<PoolTests.Item>();
        // The typed template differs from the untyped one: it uses parent instead of position, and
        // the clone here ends with the place's scale of 3, not its own 2.
        var typed = new InstanceTemplate<PoolTests.Item> { template = item, parent = place.Transform, instantiateBehaviour = InstanceTemplate.InstantiatePos.atPosition }.Instantiate();
        Assert.Equal(new Vector3(3), typed.Transform.LocalScale);
        Assert.Equal(new Vector3(10, 0, 0), typed.Transform.Position);
        // This mode needs a parent in the typed template; there is no fallback to the template's
        // own position as above.
        Assert.Throws<InvalidOperationException>(() => new InstanceTemplate<PoolTests.Item> { template = item, instantiateBehaviour = InstanceTemplate.InstantiatePos.atPosition }.Instantiate());
    }
}

public class StateMachineTests
{
    public enum S { Idle, A, B, C }

    /// <summary>
    /// No code here calls the private handlers; the base class finds them by name, as state or
    /// AnyState or Default followed by the event, and as From_To_Transition. Renaming one, or a
    /// member of S, silently unhooks it.
    /// </summary>
    public sealed class Machine : StateMachine<S>
    {
        public readonly List<string> Log = new();
        private void AnyState_EnterState() => Log.Add("any enter");
        private void AnyState_ExitState() => Log.Add("any exit");
        private void AnyState_OnUpdate() => Log.Add("any update");
        private void Default_OnUpdate() => Log.Add("default update");
        private void Default_EnterState() => Log.Add("default enter");
        private void A_EnterState() => Log.Add("A enter");
        private void A_ExitState() => Log.Add("A exit");
        private void A_OnUpdate() => Log.Add("A update");
        private void A_B_Transition() => Log.Add("A->B");
        private void Default_B_Transition() => Log.Add("*->B");
        /// <summary>
        /// A handler may also return an IEnumerator, which is then run as a coroutine.
        /// </summary>
        private IEnumerator C_EnterState()
        {
            Log.Add("C routine");
            yield return null;
            Log.Add("C routine later");
        }
        private void AnyState_OnCollisionExit(Collision c) => Log.Add("any collision exit");
        private void A_OnCollisionExit(Collision c) => Log.Add("A collision exit");
    }

    [Fact]
    public void ChangesRunExitTransitionAndEnterInOrderWithFallbacks()
    {
        using var t = new CoreTestHost();
        var m = new SceneObject("m").AddComponent<Machine>();
        var changes = new List<(S, S)>();
        m.OnStateChange += (p, c) => changes.Add((p, c));

        m.SetState(S.A);
        // Leaving no state still runs the AnyState exit. The specific handler comes before the
        // AnyState one, for exit and enter alike.
        Assert.Equal(new[] { "any exit", "A enter", "any enter" }, m.Log);
        // The old state is empty on the first change, hence the two spaces; the name is that of
        // the class, not of the object m.
        Assert.Contains(t.Logs, l => l.Message == "[INFO] [STATE MACHINE] Machine : CHANGED STATE FROM  TO A");

        m.Log.Clear();
        // Setting the current state again does nothing: no exit, no enter and no OnStateChange.
        m.SetState(S.A);
        Assert.Empty(m.Log);
        Assert.Single(changes);

        m.SetState(S.B);
        // The exact A_B_Transition wins over Default_B_Transition, and B has no enter handler of
        // its own, so the default one runs.
        Assert.Equal(new[] { "A exit", "any exit", "A->B", "default enter", "any enter" }, m.Log);
        m.SetState(S.C);
        m.Log.Clear();
        m.SetState(S.B);
        // There is no transition handler from C to B, so the default one for B is used.
        Assert.Equal(new[] { "any exit", "*->B", "default enter", "any enter" }, m.Log);
        Assert.Equal((S.C, S.B), changes[^1]);
        Assert.Equal(S.C, m.PreviousState);
    }

    [Fact]
    public void CallbacksGoToTheAnyStateThenTheStateOrTheDefault()
    {
        using var t = new CoreTestHost();
        var m = new SceneObject("m").AddComponent<Machine>();
        t.Host.Step();
        // With no state set only the AnyState update runs; the default stands in for a state that
        // lacks a handler, not for a missing state.
        Assert.Equal(new[] { "any update" }, m.Log);
        m.SetState(S.A);
        m.Log.Clear();
        t.Host.Step();
        m.OnCollisionExit(null!);
        // The order depends on the callback: AnyState comes first for updates but last for
        // collision exits.
        Assert.Equal(new[] { "any update", "A update", "A collision exit", "any collision exit" }, m.Log);
        m.SetState(S.B);
        m.Log.Clear();
        t.Host.Step();
        Assert.Equal(new[] { "any update", "default update" }, m.Log);
    }

    [Fact]
    public void AnEnterRoutineRunsOnTheMachineAndKeepsTheDefaultEnterAway()
    {
        using var t = new CoreTestHost();
        var m = new SceneObject("m").AddComponent<Machine>();
        m.SetState(S.C);
        // The routine runs up to its first yield inside SetState, so its first line precedes the
        // AnyState enter. Having the routine also counts as having an enter handler, which keeps
        // the default out.
        Assert.Equal(new[] { "any exit", "C routine", "any enter" }, m.Log);
        t.Host.Step();
        Assert.Contains("C routine later", m.Log);
    }

    [Fact]
    public void LeavingToNoStateDropsTheLastTransition()
    {
        using var t = new CoreTestHost();
        var m = new SceneObject("m").AddComponent<Machine>();
        m.SetState(S.A);
        m.SetState(S.B);
        // Null is a valid argument and means no state. The A to B handler from the change before
        // must not run again on the next entry.
        m.SetState(null);
        m.Log.Clear();
        m.SetState(S.C);
        Assert.DoesNotContain("A->B", m.Log);
    }

    /// <summary>
    /// Hides the core Model inside this class, which is why the base type is written with its full
    /// name.
    /// </summary>
    public sealed class Model : voskador.core.Model { }

    public sealed class Bound : ModelStateMachine<S, Model>
    {
        public readonly List<string> Hooks = new();
        protected override void OnModelSet() => Hooks.Add("set");
        protected override void OnModelUnset() => Hooks.Add("unset");
        protected override void OnWireModel() => Hooks.Add("wire");
        protected override void OnUnwireModel() => Hooks.Add("unwire");
        protected override void OnModelDestroyed() => Hooks.Add("destroyed");
        protected override void OnDestroyed() => Hooks.Add("machine destroyed");
    }

    [Fact]
    public void ModelMachinesWireTheirModelLikeViews()
    {
        using var t = new CoreTestHost();
        var m = new SceneObject("m").AddComponent<Bound>();
        var model = new Model();
        m.Model = model;
        // Setting the same model again is not skipped: it unwires and unsets, then sets and wires
        // once more.
        m.SetModel(model);
        model.Destroy();
        // A destroyed model stays assigned and wired; unwiring comes only when the machine itself
        // goes, and then without an unset.
        Assert.Same(model, m.Model);
        SceneObject.DestroyImmediate(m.Object);
        Assert.Equal(new[] { "set", "wire", "unwire", "unset", "set", "wire", "destroyed", "unwire", "machine destroyed" }, m.Hooks);

        var template = SceneObject.CreateTemplate("t").AddComponent<Bound>();
        // The model is bound as part of instantiation, and the one passed here has already been
        // destroyed; it is accepted all the same.
        var clone = ModelBound.Instantiate(template, model, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Same(model, clone.Model);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
    }

    [Fact]
    public void A_clone_of_a_bound_machine_leaves_its_original_listening_to_the_original_model()
    {
        using var t = new CoreTestHost();
        var template = SceneObject.CreateTemplate("t").AddComponent<Bound>();
        var first = new Model();
        template.Model = first;
        var clone = ModelBound.Instantiate(template, new Model());
        // Counted before the destroy so that the check covers just this one event: the template
        // must hear it exactly once, which fails if cloning removed or doubled its subscription.
        var before = template.Hooks.Count(h => h == "destroyed");
        first.Destroy();
        Assert.Equal(before + 1, template.Hooks.Count(h => h == "destroyed"));
        Assert.NotSame(first, clone.Model);
    }
}
