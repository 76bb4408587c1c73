/*
 * Checks the awaitable input waits and the per-state animator events on a test host whose frames
 * advance only through Step or RunFrames. Each test creates its host first, then changes a key,
 * button or animator bool, steps, and reads task states or a log. Make builds the two-state
 * animator that the event tests share. Waits react only to changes after their creation, so the
 * order of making a wait, changing input and stepping matters throughout.
 */
using engine;
using voskador.core;
using voskador.tests.core;

namespace voskador.tests.toolkitengine;

public class InputWaitTests
{
    [Fact]
    public void AKeyPressedInTheStartFrameDoesNotCount()
    {
        using var t = new CoreTestHost();
        t.Key(Key.Space, true);
        t.Host.Step();
        // Space is already down here, so holding it through the next frame is no new press; the
        // wait needs a release and then another press.
        var wait = InputUtils.WaitForKeyDown(Key.Space);
        t.Host.Step();
        Assert.False(wait.IsCompleted);
        t.Key(Key.Space, false);
        t.Host.Step();
        Assert.False(wait.IsCompleted);
        var up = InputUtils.WaitForKeyUp(Key.Space);
        t.Key(Key.Space, true);
        t.Host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(up.IsCompleted);
        t.Key(Key.Space, false);
        t.Host.Step();
        Assert.True(up.IsCompletedSuccessfully);
    }

    [Fact]
    public void MouseWaitsAndCancellationsCompleteWithoutErrors()
    {
        using var t = new CoreTestHost();
        var down = InputUtils.WaitForMouseButtonDown(1);
        t.Backend.SetButton(1, true);
        t.Host.Step();
        Assert.True(down.IsCompletedSuccessfully);

        // A token cancelled beforehand gives a task that ended successfully, not a cancelled one,
        // so awaiting it throws nothing.
        Assert.True(InputUtils.WaitForKeyDown(Key.Space, new CancellationToken(true)).IsCompletedSuccessfully);
        using var cts = new CancellationTokenSource();
        var pending = InputUtils.WaitForMouseButtonUp(0, cts.Token);
        t.Host.Step();
        cts.Cancel();
        // Cancel alone does not end an input wait; the task completes during the next step.
        Assert.False(pending.IsCompleted);
        t.Host.Step();
        Assert.True(pending.IsCompletedSuccessfully);
    }
}

public class AnimatorEventsTests
{
    private const float Frame = 0.125f;

    private static Animator Make(out int spin)
    {
        var c = new AnimatorController("events").AddBool("Go").AddBool("Back");
        c.AddState("Idle", 1f, loop: true).AddTransition("Spin").If("Go");
        // Spin carries the only StateEventsTrigger, so Idle raises nothing. At 0.125 s a frame,
        // one pass of Spin takes two frames.
        c.AddState("Spin", 0.25f, loop: true).AddBehaviour<StateEventsTrigger>().AddTransition("Idle").IfNot("Go");
        var a = new SceneObject("anim").AddComponent<Animator>();
        a.Controller = c;
        spin = Animator.StringToHash("Spin");
        return a;
    }

    [Fact]
    public void TheRegistryGivesOneEventsObjectPerAnimatorAndState()
    {
        using var t = new CoreTestHost();
        var a = Make(out int spin);
        var b = Make(out _);
        Assert.Same(AnimatorEvents.GetStateEvents(a, spin), AnimatorEvents.GetStateEvents(a, spin));
        Assert.NotSame(AnimatorEvents.GetStateEvents(a, spin), AnimatorEvents.GetStateEvents(a, spin + 1));
        Assert.NotSame(AnimatorEvents.GetStateEvents(a, spin), AnimatorEvents.GetStateEvents(b, spin));
        AnimatorEvents.UnSubscribeStateEnd(a, spin, () => { });
    }

    [Fact]
    public void EndFiresOncePerEntryWhileTheStateLoops()
    {
        using var t = new CoreTestHost(Frame);
        var a = Make(out int spin);
        var log = new List<string>();
        AnimatorEvents.SubscribeEnterState(a, spin, () => log.Add("enter"));
        AnimatorEvents.SubscribeStateEnd(a, spin, () => log.Add("end"));
        AnimatorEvents.SubscribeExitState(a, spin, () => log.Add("exit"));
        var times = new List<float>();
        AnimatorEvents.SubscribeStateUpdate(a, spin, times.Add);
        a.SetBool("Go", true);
        t.Host.RunFrames(12); // three loops of the 0.25 s state
        a.SetBool("Go", false);
        t.Host.RunFrames(2);
        a.SetBool("Go", true);
        t.Host.RunFrames(4);
        Assert.Equal(new[] { "enter", "end", "exit", "enter", "end" }, log);
        // The longest stay in Spin is at most 14 frames, 1.75 s, so a value of 2 shows that the
        // callback's time counts loops and does not wrap at 1.
        Assert.True(times.Max() >= 2f);
    }

    [Fact]
    public void WaitsSeeOnlyLaterRaisesAndCanBeCancelledByTheirOwner()
    {
        using var t = new CoreTestHost(Frame);
        var a = Make(out int spin);
        var events = AnimatorEvents.GetStateEvents(a, spin);
        a.SetBool("Go", true);
        t.Host.Step();
        var exit1 = events.WaitForExitState();
        var exit2 = events.WaitForExitState();
        using var owner = new CancellationTokenSource();
        var abandoned = events.WaitForEnterState(owner.Token);
        t.Host.Step();
        Assert.False(exit1.IsCompleted);
        a.SetBool("Go", false);
        t.Host.RunFrames(2);
        Assert.True(exit1.IsCompletedSuccessfully && exit2.IsCompletedSuccessfully);
        // Made after the exit was raised, and Go stays false, so no further exit comes to complete
        // it.
        var late = events.WaitForExitState();
        t.Host.RunFrames(2);
        Assert.False(late.IsCompleted);

        owner.Cancel();
        // Unlike the input waits, this one ends as cancelled, and at once, without a step.
        Assert.True(abandoned.IsCanceled);
        int raised = 0;
        events.onEnterState += () => raised++;
        events.TriggerEnterState();
        Assert.Equal(1, raised);
        // Reads the event's private backing field to count handlers: only the lambda above may
        // remain, so the cancelled wait must have removed its own.
        Assert.Equal(1, events.GetType().GetField("onEnterState", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(events) is Action h ? h.GetInvocationList().Length : 0);
    }
}
