/*
 * Drives an animator state machine one fixed frame at a time and checks its transitions,
 * callbacks, clips, tweens and error handling. Each test opens a TestHost with the shared frame
 * length, describes an AnimatorController, lets Make attach it to a new scene object, then
 * alternates parameter changes with host steps and asserts on CurrentState. Two helper types
 * observe the callbacks: Recorder is attached to states and writes to one static log, Listener is
 * a component on the animator's object with a log of its own. Expected values are counted in
 * frames, so changing the frame length or a state's duration shifts them.
 */
using System.Numerics;
using engine;

namespace engine.tests.Animation;

public class AnimatorTests
{
    private const float Frame = 0.125f; // exact in binary: a 0.5 s state lasts exactly 4 frames

    /// <summary>
    /// AddBehaviour takes only this type, so a test never holds the instance; the log is static to
    /// be reachable. Every test that reads it must clear it first, or entries of an earlier test
    /// would be compared too. Times are rounded to three decimals.
    /// </summary>
    private sealed class Recorder : AnimatorStateBehaviour
    {
        public static readonly List<string> Log = new();
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"enter {s.Name}");
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"update {s.Name} {s.NormalizedTime:0.###}");
        public override void OnStateEnd(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"end {s.Name}");
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"exit {s.Name} layer {layer}");
    }

    /// <summary>
    /// The log belongs to the instance, unlike Recorder's, so two listeners on one animator can be
    /// told apart. States are noted by ShortNameHash, which the tests compare with StringToHash of
    /// the name.
    /// </summary>
    private sealed class Listener : Component, IAnimatorStateListener
    {
        public readonly List<string> Log = new();
        public void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"enter {s.ShortNameHash}");
        public void OnStateEnd(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"end {s.ShortNameHash}");
    }

    /// <summary>
    /// Assigning the controller is enough to put the animator in its default state: callers read
    /// CurrentState before any frame has run. Objects get distinct names only where a test needs
    /// them, and one test's property binding matches on the default "anim".
    /// </summary>
    private static Animator Make(AnimatorController controller, string name = "anim")
    {
        var obj = new SceneObject(name);
        var a = obj.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("Black", 721696580)]
    [InlineData("Intro_END", -790026409)]
    [InlineData("Pomdrift é", 321779466)]
    public void TheStringHashIsFixed(string text, int hash)
    {
        // The expected hashes are literals rather than computed, so any change of algorithm,
        // character encoding or signedness fails here; the accented text covers a character
        // outside ASCII.
        Assert.Equal(hash, Animator.StringToHash(text));
        if (text != "") Assert.Equal(hash, new AnimatorController().AddState(text).NameHash);
    }

    [Fact]
    public void BoolParametersByNameOrHashDriveTransitions()
    {
        using var t = new TestHost(Frame);
        var c = new AnimatorController("transition").AddBool("Black");
        c.AddState("Clear", 1f, loop: true).AddTransition("Cover").If("Black");
        c.AddState("Cover", 0.5f).AddTransition("Clear").IfNot("Black");
        var a = Make(c);
        int black = Animator.StringToHash("Black");
        Assert.True(a.CurrentState.IsName("Clear"));
        t.Host.RunFrames(3);
        Assert.True(a.CurrentState.IsName("Clear"));
        a.SetBool(black, true);
        t.Host.Step();
        // The step that takes a transition gives the new state none of its time, so Cover is
        // entered at exactly 0. The two frames that follow make 0.25 s of 0.5 s, hence 0.5.
        Assert.Equal(Animator.StringToHash("Cover"), a.CurrentState.ShortNameHash);
        Assert.Equal(0f, a.CurrentState.NormalizedTime);
        Assert.True(a.GetBool("Black"));
        t.Host.RunFrames(2);
        Assert.Equal(0.5f, a.CurrentState.NormalizedTime);
        a.SetBool("Black", false);
        t.Host.Step();
        Assert.True(a.CurrentState.IsName("Clear"));
    }

    [Fact]
    public void TriggersWaitUntilATransitionConsumesThemOrTheyAreReset()
    {
        using var t = new TestHost(Frame);
        var c = new AnimatorController().AddTrigger("START").AddTrigger("RESET").AddFloat("Levier");
        c.AddState("Idle", 1f, loop: true).AddTransition("Count").If("START");
        c.AddState("Count", 1f, loop: true).AddTransition("Far").When("Levier", AnimatorConditionMode.Greater, 0.5f);
        c.AddState("Far", 1f, loop: true);
        c.AddAnyStateTransition("Idle").If("RESET");
        var a = Make(c);
        a.SetTrigger("START");
        // Set and reset before any frame runs: the trigger must leave no trace, so the step below
        // stays in Idle.
        a.ResetTrigger("START");
        t.Host.Step();
        Assert.True(a.CurrentState.IsName("Idle"));
        a.SetTrigger("START");
        t.Host.Step();
        Assert.True(a.CurrentState.IsName("Count"));
        // Taking the transition clears the trigger; if it stayed set, the next visit to Idle would
        // leave again at once.
        Assert.False(a.GetTrigger("START"));
        // Greater is strict: a value equal to the 0.5 threshold does not pass, while 0.75 does.
        a.SetFloat("Levier", 0.5f);
        t.Host.Step();
        Assert.True(a.CurrentState.IsName("Count"));
        a.SetFloat("Levier", 0.75f);
        t.Host.Step();
        Assert.True(a.CurrentState.IsName("Far"));
        a.SetTrigger("RESET");
        t.Host.Step();
        Assert.True(a.CurrentState.IsName("Idle"));
        t.Host.Step();
        Assert.True(a.CurrentState.IsName("Idle")); // consumed: no re-entry
        // One frame of a 1 s state gives 0.125. Had the any-state transition fired again, Idle
        // would have been re-entered and its time would be 0.
        Assert.Equal(0.125f, a.CurrentState.NormalizedTime);
    }

    [Fact]
    public void StateCallbacksAtAFixedFrameRate()
    {
        using var t = new TestHost(Frame);
        Recorder.Log.Clear();
        var c = new AnimatorController();
        c.AddState("Intro", 0.5f).AddBehaviour<Recorder>().AddTransition("Loop").WithExitTime(1f);
        c.AddState("Loop", 0.25f, loop: true).AddBehaviour<Recorder>().AddTransition("Intro").WithExitTime(2.5f);
        var a = Make(c);
        var listener = a.AddComponent<Listener>();
        // Intro takes four frames of 0.25 each and Loop five of 0.5 each, up to its exit time of
        // 2.5; the tenth frame is Intro's second visit.
        t.Host.RunFrames(10);
        // A frame's update is logged before the end, exit and enter it causes. A looping state
        // reports its end only at the first full pass: Loop logs it at 1 and not again at 2. An
        // exit time above 1 counts loops, so 2.5 means halfway through the third.
        Assert.Equal(new[]
        {
            "enter Intro", "update Intro 0.25", "update Intro 0.5", "update Intro 0.75", "update Intro 1", "end Intro", "exit Intro layer 0",
            "enter Loop", "update Loop 0.5", "update Loop 1", "end Loop", "update Loop 1.5", "update Loop 2", "update Loop 2.5", "exit Loop layer 0",
            "enter Intro", "update Intro 0.25",
        }, Recorder.Log);
        int intro = Animator.StringToHash("Intro"), loop = Animator.StringToHash("Loop");
        Assert.Equal(new[] { $"enter {intro}", $"end {intro}", $"enter {loop}", $"end {loop}", $"enter {intro}" }, listener.Log);
    }

    [Fact]
    public void ListenersAddedOrRemovedWhileTheAnimatorPlaysHearFromThenOnOnly()
    {
        using var t = new TestHost(Frame);
        var c = new AnimatorController();
        c.AddState("A", 0.25f).AddTransition("B").WithExitTime(1f);
        c.AddState("B", 0.25f).AddTransition("A").WithExitTime(1f);
        var a = Make(c);
        // Each state lasts two frames, so after three the animator is halfway through B. The next
        // two frames end B and enter A, which is what the first listener hears.
        t.Host.RunFrames(3);
        var first = a.AddComponent<Listener>();
        t.Host.RunFrames(2);
        Assert.NotEmpty(first.Log);
        // One listener goes and another comes in the same frame: as many components as before, not the same ones.
        int heard = first.Log.Count;
        // A listener cache refreshed only when the component count changes would miss this swap,
        // leaving the destroyed listener called and the new one silent.
        SceneObject.DestroyImmediate(first);
        var second = a.AddComponent<Listener>();
        t.Host.RunFrames(2);
        Assert.Equal(heard, first.Log.Count);
        Assert.NotEmpty(second.Log);
    }

    [Fact]
    public void ALoopingStateOffersAnExitTimeBelowOneInEveryLoop()
    {
        using var t = new TestHost(Frame);
        var c = new AnimatorController().AddBool("go");
        c.AddState("Spin", 0.5f, loop: true).AddTransition("Stop").If("go").WithExitTime(0.5f);
        c.AddState("Stop");
        var a = Make(c);
        t.Host.RunFrames(3); // 0.75: past this loop's exit point
        a.SetBool("go", true);
        // These frames reach 1 and 1.25. The exit point of 0.5 recurs at 1.5 in the second loop,
        // so a condition met at 0.75 has to wait for it rather than pass immediately.
        t.Host.RunFrames(2);
        Assert.True(a.CurrentState.IsName("Spin"));
        t.Host.Step(); // 1.5
        Assert.True(a.CurrentState.IsName("Stop"));
    }

    [Fact]
    public void StateAndParametersAreKeptWhileInactiveAndPlayResumesOnReactivation()
    {
        using var t = new TestHost(Frame);
        Recorder.Log.Clear();
        var c = new AnimatorController().AddBool("isIN");
        c.AddState("Out", 1f).AddTransition("In").If("isIN");
        c.AddState("In", 1f).AddBehaviour<Recorder>();
        var a = Make(c);
        a.SetBool("isIN", true);
        // The first frame only makes the move from Out to In; the other two advance In by 0.125
        // each.
        t.Host.RunFrames(3);
        Assert.Equal(0.25f, a.CurrentState.NormalizedTime);
        a.Object.SetActive(false);
        t.Host.RunFrames(10);
        Assert.True(a.CurrentState.IsName("In"));
        Assert.Equal(0.25f, a.CurrentState.NormalizedTime);
        Assert.True(a.GetBool("isIN"));
        a.Object.SetActive(true);
        t.Host.Step();
        Assert.Equal(0.375f, a.CurrentState.NormalizedTime);
        // A single "enter In" shows that reactivation resumes the state instead of entering it
        // again, and no update was logged during the ten inactive frames.
        Assert.Equal(new[] { "enter In", "update In 0.125", "update In 0.25", "update In 0.375" }, Recorder.Log);
    }

    [Fact]
    public void AnUnscaledAnimatorPlaysWhileTheTimeScaleIsZero()
    {
        using var t = new TestHost(Frame);
        var c = new AnimatorController();
        c.AddState("A", 1f);
        var scaled = Make(c, "scaled");
        var unscaled = Make(c, "unscaled");
        unscaled.UpdateMode = AnimatorUpdateMode.Unscaled;
        Time.TimeScale = 0f;
        // Four frames are 0.5 s of unscaled time, half of the 1 s state, while the scaled animator
        // gets a delta of zero.
        t.Host.RunFrames(4);
        Assert.Equal(0f, scaled.CurrentState.NormalizedTime);
        Assert.Equal(0.5f, unscaled.CurrentState.NormalizedTime);
    }

    [Fact]
    public void ClipsDriveBoundPropertiesIncludingChildActivityAndRegisteredOnes()
    {
        using var t = new TestHost(Frame);
        float custom = -1;
        // The binder is asked per object and returns a setter, or null where the property does not
        // apply. Starting custom at -1 makes a missing write visible, since the track only yields
        // 2 to 4.
        AnimatorBindings.Register("test.value", o => o.Name == "anim" ? v => custom = v : null);
        var clip = new AnimationClip("show")
            .AddTrack("", "localPosition.x", new Keyframe(0, 0), new Keyframe(0.5f, 10))
            .AddTrack("", "localScale", new Keyframe(0, 1), new Keyframe(0.5f, 2))
            .AddTrack("Panel/Badge", "active", new Keyframe(0, 0), new Keyframe(0.25f, 1))
            .AddTrack("", "test.value", new Keyframe(0.5f, 4), new Keyframe(0, 2));
        var c = new AnimatorController();
        c.AddState("Show").SetClip(clip);
        var a = Make(c);
        // Panel and Badge are created after the controller was assigned, yet the track's path,
        // relative to the animator's object, must still find them.
        var panel = new SceneObject("Panel", a.Object);
        var badge = new SceneObject("Badge", panel);
        t.Host.Step();
        // The state was given no length, so it takes the clip's, which ends at its latest key, 0.5
        // s.
        Assert.Equal(0.5f, a.CurrentState.Length);
        Assert.Equal(2.5f, a.Transform.LocalPosition.X);
        Assert.Equal(new Vector3(1.25f), a.Transform.LocalScale);
        Assert.False(badge.ActiveSelf); // stepped: holds 0 until its next key
        Assert.Equal(2.5f, custom);
        t.Host.Step();
        Assert.True(badge.ActiveSelf);
        // This runs to 0.75 s, past the clip's end, where the last key's values must hold.
        t.Host.RunFrames(4);
        Assert.Equal(10f, a.Transform.LocalPosition.X);
        Assert.Equal(4f, custom);
    }

    [Fact]
    public void EnterTweensStartOnEntryAndAreKilledOnExit()
    {
        using var t = new TestHost(Frame);
        var c = new AnimatorController().AddBool("isIN");
        c.AddState("Hidden", 1f, loop: true).AddTransition("Shown").If("isIN");
        c.AddState("Shown", 1f, loop: true)
            .AddEnterTween(a => a.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear))
            .AddTransition("Hidden").IfNot("isIN");
        var anim = Make(c);
        anim.UpdateMode = AnimatorUpdateMode.Unscaled;
        anim.SetBool("isIN", true);
        Time.TimeScale = 0f;
        t.Host.RunFrames(3); // entered in the first frame; the unscaled tween runs from the second
        // Two frames of a 1 s linear tween from 1 to 2 give 1.25. The tween sets no update mode
        // itself, yet advances at time scale zero along with its unscaled animator.
        Assert.Equal(1.25f, anim.Transform.LocalScale.X);
        anim.SetBool("isIN", false);
        // The first of these frames leaves Shown and kills the tween before it moves again, so the
        // scale stays where it was, neither finished nor restored.
        t.Host.RunFrames(3);
        Assert.Equal(1.25f, anim.Transform.LocalScale.X);
        Assert.False(Tweens.IsTweening(anim.Transform));
    }

    [Fact]
    public void PlayJumpsAndUpdateCanBeCalledDirectly()
    {
        using var t = new TestHost(Frame);
        Recorder.Log.Clear();
        var c = new AnimatorController();
        c.AddState("A", 1f).AddBehaviour<Recorder>();
        c.AddState("B", 2f).AddBehaviour<Recorder>();
        c.DefaultState = "B";
        var obj = new SceneObject("o");
        // An inactive object is not stepped by the host, so only the direct Update calls move
        // time: 0.5 s of B's 2 s is 0.25.
        obj.SetActive(false);
        var a = obj.AddComponent<Animator>();
        a.Controller = c;
        a.Update(0.5f);
        Assert.Equal(0.25f, a.CurrentState.NormalizedTime);
        // The second argument is a normalized start time: 0.5 plus 0.25 s of a 1 s state gives
        // 0.75.
        a.Play("A", 0.5f);
        a.Update(0.25f);
        Assert.Equal(new[] { "enter B", "update B 0.25", "exit B layer 0", "enter A", "update A 0.75" }, Recorder.Log);
        // An unknown state name leaves the current state alone and logs a warning instead of
        // throwing.
        a.Play("Nowhere");
        Assert.True(a.CurrentState.IsName("A"));
        Assert.Contains(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("Nowhere"));
    }

    [Fact]
    public void BrokenControllerDataIsLoggedAndNeverPasses()
    {
        using var t = new TestHost(Frame);
        var c = new AnimatorController("broken").AddBool("ok");
        c.AddState("A", 0.25f).AddTransition("Missing").WithExitTime(1f);
        c.AddState("B").AddTransition("A").If("nope");
        // Added after the transition to the missing state, so A must skip that one at its exit
        // time and still try this one.
        c.States[0].AddTransition("B").WithExitTime(1f);
        var a = Make(c);
        a.SetBool("typo", true);
        a.SetBool("typo", true);
        t.Host.RunFrames(3);
        Assert.True(a.CurrentState.IsName("B"));
        // One error for the missing target and one for the unknown condition parameter, which also
        // keeps B from moving on to A. Neither is repeated per frame.
        Assert.Equal(2, t.Logs.Count(l => l.Type == LogType.Error));
        // Setting the same unknown parameter twice warns only once.
        Assert.Single(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("parameter"));
        Assert.Throws<ArgumentException>(() => c.AddState("A"));
    }

    [Fact]
    public void AnAnimatorKeepsItsStateWhileDisabledUnlessItRestartsOnEnable()
    {
        using var t = new TestHost(Frame);
        var c = new AnimatorController("entrance").AddTrigger("Go");
        c.AddState("In", 0.5f).AddTransition("Shown").WithExitTime(1f);
        c.AddState("Shown", 1f, loop: true).AddTransition("Away").If("Go");
        c.AddState("Away", 1f, loop: true);
        c.DefaultState = "In";
        var keeps = Make(c, "keeps");
        var restarts = Make(c, "restarts");
        restarts.RestartOnEnable = true;
        t.Host.RunFrames(6);
        keeps.SetTrigger("Go");
        restarts.SetTrigger("Go");
        t.Host.Step();
        Assert.True(keeps.CurrentState.IsName("Away"));
        Assert.True(restarts.CurrentState.IsName("Away"));
        // Away has no transition on Go, so this trigger stays pending, and only a parameter reset
        // on enabling can clear it.
        restarts.SetTrigger("Go");
        foreach (var a in new[] { keeps, restarts }) a.Object.SetActive(false);
        t.Host.Step();
        foreach (var a in new[] { keeps, restarts }) a.Object.SetActive(true);
        // Asserted without another step: keeping or restarting is settled by the activation
        // itself.
        Assert.True(keeps.CurrentState.IsName("Away"));
        // Back at its default state, with its parameters at their defaults.
        Assert.True(restarts.CurrentState.IsName("In"));
        Assert.False(restarts.GetTrigger("Go"));
    }
}
