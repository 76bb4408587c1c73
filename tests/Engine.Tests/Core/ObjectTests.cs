/*
 * Scene objects are checked for callback order, activation, cloning, component search and
 * transforms. Small private components write down the callbacks they get, and the tests compare
 * those lists with the exact order expected after building objects or stepping the `TestHost`.
 * `Log1` keeps its list in a static field shared by its instances, so a test that reads it has to
 * clear it first. The transform tests look at positions, rotations and version counters directly.
 */
using System.Numerics;
using engine;

namespace engine.tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Logs to one static list so that the order between different objects can be compared. `Id`
    /// can be set only after `AddComponent` returns; on an active object, creation and enabling are
    /// therefore logged with an empty id.
    /// </summary>
    private sealed class Log1 : Component
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected override void OnCreate() => Calls.Add($"{Id}.create");
        protected override void OnEnable() => Calls.Add($"{Id}.enable");
        protected override void OnStart() => Calls.Add($"{Id}.start");
        protected override void OnUpdate() => Calls.Add($"{Id}.update");
        protected override void OnDisable() => Calls.Add($"{Id}.disable");
        protected override void OnDestroy() => Calls.Add($"{Id}.destroy");
    }

    /// <summary>
    /// Holds one reference of each sort that cloning must treat: a child object, itself, a
    /// component on the child, lists and arrays, and an object outside the tree.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Child;
        public Holder? Self;
        public Log1? Inner;
        public List<Log1> All = new();
        public int[] Numbers = { 1, 2 };
        public SceneObject? Outside;
        public int CreatedSeenChild;
        /// <summary>
        /// Records 1 only if `Child` is already set and alive when creation runs, which tells the
        /// clone test whether references are filled in before the callback.
        /// </summary>
        protected override void OnCreate() => CreatedSeenChild = Child is not null && Child.IsAlive ? 1 : 0;
    }

    [Fact]
    public void FrameCallbackOrderOverAThousandObjectsForTenThousandFrames()
    {
        // With frames of 0.02 s the test expects one physics step per frame, which the equal
        // counts at the end depend on.
        using var t = new TestHost(frameTime: 0.02f);
        var phases = new List<string>();
        var probe = new SceneObject("probe").AddComponent<PhaseProbe>();
        probe.Phases = phases;
        t.Host.AddHook(FramePhase.Early, () => phases.Add("early"));
        t.Host.AddHook(FramePhase.Pointer, () => phases.Add("pointer"));
        t.Host.AddHook(FramePhase.PhysicsStep, () => phases.Add("simulate"));
        t.Host.AddHook(FramePhase.Update, () => phases.Add("update-hook"));
        t.Host.AddHook(FramePhase.Animation, () => phases.Add("animation"));
        t.Host.AddHook(FramePhase.Tweens, () => phases.Add("tweens"));
        t.Host.AddHook(FramePhase.Late, () => phases.Add("late-hook"));
        t.Host.AddHook(FramePhase.Render, () => phases.Add("render"));
        t.Host.AddHook(FramePhase.Overlay, () => phases.Add("overlay"));
        t.Host.AddHook(FramePhase.EndOfFrame, () => phases.Add("end"));
        // Registered last but expected first: a lower `order` goes ahead of hooks added earlier to
        // the same phase.
        t.Host.AddHook(FramePhase.Early, () => phases.Add("early-first"), order: -1);

        var counters = new List<Tick>();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"o{i}");
            // Every second object gets a counter, 500 in all, and the others stay bare. The live
            // count of 1001 is these thousand and the probe.
            if (i % 2 == 0) counters.Add(o.AddComponent<Tick>());
        }
        Assert.Equal(1001, t.Host.LiveObjectCount);

        phases.Clear();
        t.Host.Step();
        // The first frame has "start" but no "task", because the probe begins its wait during this
        // frame's update.
        Assert.Equal(new[] { "early-first", "early", "pointer", "start", "physics", "simulate", "frame", "update-hook",
            "animation", "tweens", "latecb", "late-hook", "render", "overlay", "end" }, phases);
        phases.Clear();
        t.Host.Step();
        // In the second frame "start" is gone, and the continuation of `Wait.NextFrame` runs after
        // the update hooks and before animation.
        Assert.Equal(new[] { "early-first", "early", "pointer", "physics", "simulate", "frame", "update-hook",
            "task", "animation", "tweens", "latecb", "late-hook", "render", "overlay", "end" }, phases);

        // Two frames have been stepped by hand, so 9,998 more make 10,000.
        t.Host.RunFrames(9998);
        Assert.All(counters, c => Assert.Equal(10000, c.Frames));
        Assert.Equal(10000, Time.FrameCount);
        Assert.Equal(10000, Time.PhysicsStepCount);
    }

    private sealed class Tick : Component
    {
        public int Frames;
        protected override void OnUpdate() => Frames++;
    }

    /// <summary>
    /// Writes a word for each callback into the list that the hooks share, so engine phases and
    /// component callbacks can be compared in one sequence. `Phases` has to be set before the first
    /// step.
    /// </summary>
    private sealed class PhaseProbe : Component
    {
        public List<string> Phases = null!;
        private bool _waiting;
        protected override void OnStart() => Phases.Add("start");
        protected override void OnPhysicsStep() => Phases.Add("physics");
        protected override void OnUpdate()
        {
            Phases.Add("frame");
            // Keeps one wait open at a time. In frame 2 this update still sees the flag set, and
            // the task clears it later in that frame; the next wait starts in frame 3, so "task"
            // turns up in every second frame.
            if (_waiting) return;
            _waiting = true;
            Resume().Forget();
        }
        private async Task Resume()
        {
            await Wait.NextFrame();
            Phases.Add("task");
            _waiting = false;
        }
        protected override void OnLateUpdate() => Phases.Add("latecb");
    }

    [Fact]
    public void ActivationDrivesCreateEnableAndDisableParentsFirst()
    {
        using var t = new TestHost();
        Log1.Calls.Clear();
        var parent = new SceneObject("p");
        // Switching the parent off before adding components holds back their callbacks, which
        // leaves time to set the ids.
        parent.SetActive(false);
        var child = new SceneObject("c", parent);
        parent.AddComponent<Log1>().Id = "p";
        child.AddComponent<Log1>().Id = "c";
        Assert.Empty(Log1.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable", "c.create", "c.enable" }, Log1.Calls);
        Log1.Calls.Clear();
        // The child's component is switched off on its own, so turning the parent off and on again
        // brings no further callback from it.
        child.GetComponent<Log1>()!.Enabled = false;
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.disable", "p.disable", "p.enable" }, Log1.Calls);
        Log1.Calls.Clear();
        SceneObject.DestroyImmediate(parent);
        // `c` was disabled earlier and gets no second "disable", only its "destroy", which comes
        // after the parent's.
        Assert.Equal(new[] { "p.disable", "p.destroy", "c.destroy" }, Log1.Calls);
        Assert.False(child.IsAlive);
        // Accepts either answer from a dead object: no component at all, or one that is no longer
        // alive.
        Assert.False(child.GetComponent<Log1>() is { IsAlive: true });
    }

    [Fact]
    public void AStartDisabledBeforeItRanRunsWhenEnabledAgain()
    {
        using var t = new TestHost();
        Log1.Calls.Clear();
        var c = new SceneObject("a").AddComponent<Log1>();
        c.Id = "a";
        // Disabled before its first frame, so the start is still owed when the component is
        // enabled again.
        c.Enabled = false;
        t.Host.Step();
        Assert.DoesNotContain("a.start", Log1.Calls);
        c.Enabled = true;
        t.Host.Step();
        Assert.Equal(1, Log1.Calls.Count(x => x == "a.start"));
        // Being enabled late must not let an update run ahead of the start.
        Assert.True(Log1.Calls.IndexOf("a.start") < Log1.Calls.LastIndexOf("a.update"));
    }

    [Fact]
    public void ClonesRemapReferencesIntoTheTreeAndRunCreationInsideTheCall()
    {
        using var t = new TestHost();
        var template = SceneObject.CreateTemplate("tpl");
        var child = new SceneObject("child", template);
        var outside = new SceneObject("outside");
        var holder = template.AddComponent<Holder>();
        var inner = child.AddComponent<Log1>();
        holder.Child = child;
        holder.Self = holder;
        holder.Inner = inner;
        holder.All.Add(inner);
        holder.Outside = outside;
        // The template is inactive, so `OnCreate` of its components is left to the clones.
        Assert.False(template.ActiveInHierarchy);

        var clone = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = clone.GetComponent<Holder>()!;
        // Creation has run by the time `Instantiate` returns, and it already saw the child
        // reference.
        Assert.Equal(1, h.CreatedSeenChild);
        Assert.NotSame(holder, h);
        // References within the template's tree must point to their counterparts in the clone,
        // also through a list. Lists and arrays become new ones, so changing a clone's list leaves
        // the template's alone, while `Outside` goes on naming the same object.
        Assert.Same(h, h.Self);
        Assert.Same(clone.FindChild("child"), h.Child);
        Assert.Same(h.Child!.GetComponent<Log1>(), h.Inner);
        Assert.Same(h.Inner, h.All[0]);
        Assert.NotSame(holder.All, h.All);
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.Same(outside, h.Outside);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Same(SceneManager.ActiveScene, clone.Scene);
        Assert.Null(template.Scene);

        // Cloning through a component returns a component on the copy, placed here below the first
        // clone.
        var viaComponent = SceneObject.Instantiate(holder, clone.Transform);
        Assert.Same(clone.Transform, viaComponent.Transform.Parent);
    }

    [Fact]
    public void ComponentSearchCoversChildrenInactiveIncludedAndParents()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var a = leaf.AddComponent<Log1>();
        var h = root.AddComponent<Holder>();
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Log1>());
        Assert.Same(a, root.GetComponentInChildren<Log1>(includeInactive: true));
        Assert.Same(h, leaf.GetComponentInParent<Holder>(includeInactive: true));
        // With `mid` off, only the `Holder` on the root counts. Including inactive objects adds
        // the `Log1` on the leaf, which makes two.
        Assert.Single(root.GetComponentsInChildren<Component>(includeInactive: false));
        Assert.Equal(2, root.GetComponentsInChildren<Component>(includeInactive: true).Count);
    }

    [Fact]
    public void ATransformWrittenAgainWithTheValuesItHasChangesNothingBelowIt()
    {
        using var t = new TestHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalScale = new Vector3(2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // The version is a counter that goes up when a transform or one above it changes. Writing
        // equal values must leave both counters alone; one real change raises each by exactly one.
        int own = parent.Transform.Version, below = child.Transform.Version;

        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalScale = new Vector3(2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Assert.Equal(own, parent.Transform.Version);
        Assert.Equal(below, child.Transform.Version);

        parent.Transform.LocalScale = new Vector3(2.5f);
        Assert.Equal(own + 1, parent.Transform.Version);
        Assert.Equal(below + 1, child.Transform.Version);
    }

    [Fact]
    public void TransformsComposeInALeftHandedWorld()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        parent.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about Y carries +Z to +X in this left-handed world. The child, one unit
        // ahead of a parent at x = 10, thus stands at x = 11.
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, parent.Transform.Forward);
        // Leaving the parent keeps the world pose, so the child takes the parent's 90 degrees into
        // its own rotation.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), child.Transform.EulerAngles);
        var e = MathUtil.ToEuler(MathUtil.Euler(30, 45, 60));
        AssertNear(new Vector3(30, 45, 60), e);
        Assert.Throws<InvalidOperationException>(() => ThrowCycle(parent, child));
    }

    /// <summary>
    /// The first call is legal and puts the child below the parent. The second would close a loop
    /// and is the one expected to throw.
    /// </summary>
    private static int ThrowCycle(SceneObject parent, SceneObject child)
    {
        child.Transform.SetParent(parent.Transform);
        parent.Transform.SetParent(child.Transform);
        return 0;
    }

    /// <summary>
    /// Compares by distance, within 0.001, since rotations leave small rounding errors. The same
    /// tolerance is used for angles in degrees.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
