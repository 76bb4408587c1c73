/*
 * Runs small fixtures on a stepped game loop and checks the events and waits of an animator state,
 * the hand-over between audio listeners and between event systems as scenes load and unload, and
 * the objects the test setup creates. Each test makes its own driver and a "Main" scene first,
 * then adds its objects, steps frames and compares. The animator tests share one recorder that
 * turns state events into an ordered list of words, so order and count are checked together.
 */
using engine;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.App;

public class CoreBehavioursTests
{
    /// <summary>
    /// Two states swap on the "leave" flag: true moves the tested state to "Rest", false moves it
    /// back. The listeners are attached before the caller steps a frame, so the first entry is in
    /// the list too. The returned list is live and grows as the caller runs frames.
    /// </summary>
    private static (Animator animator, List<string> events) Recorded(string state, float length, bool loop)
    {
        var c = new AnimatorController("fixture");
        c.AddBool("leave");
        c.AddState(state, length, loop).AddBehaviour<StateEventsTrigger>().AddTransition("Rest").If("leave");
        c.AddState("Rest", 1f, loop: true).AddTransition(state).IfNot("leave");
        var animator = new SceneObject("Animated").AddComponent<Animator>();
        animator.Controller = c;
        var events = new List<string>();
        var e = AnimatorEvents.GetStateEvents(animator, Animator.StringToHash(state));
        e.onEnterState += () => events.Add("enter");
        // Updates in a row collapse into one word, so the list does not depend on the frame count.
        // An update after "end" starts a new run, which gives "update", "end", "update".
        e.onStateUpdate += _ => { if (events.Count == 0 || events[^1] != "update") events.Add("update"); };
        e.onStateEnd += () => events.Add("end");
        e.onExitState += () => events.Add("exit");
        return (animator, events);
    }

    [Fact]
    public void A_state_raises_enter_updates_one_end_per_entry_and_exit()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        var (animator, events) = Recorded("Once", 0.5f, loop: true);
        // Two full plays of a looping state still end once.
        t.Host.RunSeconds(1.2f);
        animator.SetBool("leave", true);
        t.Host.RunFrames(2);
        // Coming back is what allows a second "end": the new visit lasts about 0.7 s, which passes
        // the 0.5 s length once.
        animator.SetBool("leave", false);
        t.Host.RunSeconds(0.7f);
        Assert.Equal(new[] { "enter", "update", "end", "update", "exit", "enter", "update", "end", "update" }, events);
    }

    [Fact]
    public void A_state_left_before_one_play_exits_without_end_and_the_waits_follow_the_events()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        var (animator, events) = Recorded("Long", 5f, loop: false);
        var record = AnimatorEvents.GetStateEvents(animator, Animator.StringToHash("Long"));
        t.Host.RunFrames(2);
        // Both waits are taken while the state runs, so the same early exit must complete one and
        // leave the other pending.
        var exit = record.WaitForExitState();
        var end = record.WaitForStateEnd();
        animator.SetBool("leave", true);
        t.Host.RunFrames(2);
        Assert.Equal(new[] { "enter", "update", "exit" }, events);
        Assert.True(exit.IsCompletedSuccessfully);
        Assert.False(end.IsCompleted);

        using var cancel = new CancellationTokenSource();
        var enter = record.WaitForEnterState(cancel.Token);
        cancel.Cancel();
        Assert.True(enter.IsCanceled);
        animator.SetBool("leave", false);
        t.Host.RunFrames(2);
        // The state's own events go on after the cancelled wait.
        Assert.Equal(2, events.Count(e => e == "enter"));
    }

    private static Scene OpenSceneWith(string name, Action<SceneObject> add)
    {
        // The builder passed to Register fills the scene with one root object. Additive loading
        // keeps the earlier scenes open, without which there would be no older listener or event
        // system to give back.
        SceneManager.Register(name, _ => add(new SceneObject(name + " root")));
        return SceneManager.Load(name, SceneLoadMode.Additive);
    }

    [Fact]
    public void A_second_scene_listener_silences_the_first_until_its_scene_closes()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        AudioListener? first = null, second = null;
        OpenSceneWith("One", o => { first = o.AddComponent<AudioListener>(); o.AddComponent<AudioListenerDisabler>(); });
        var two = OpenSceneWith("Two", o => { second = o.AddComponent<AudioListener>(); o.AddComponent<AudioListenerDisabler>(); });
        Assert.False(first!.Enabled);
        Assert.True(second!.Enabled);
        t.Host.RunUntilComplete(SceneManager.UnloadAsync(two));
        Assert.True(first.Enabled);
        Assert.Same(first, AudioListener.Active);
    }

    [Fact]
    public void Closing_the_newest_of_three_event_system_scenes_gives_both_older_ones_back()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        var systems = new List<SceneEventSystem>();
        Scene? newest = null;
        for (int i = 0; i < 3; i++)
            newest = OpenSceneWith("Events " + i, o => { systems.Add(o.AddComponent<SceneEventSystem>()); o.AddComponent<EventSystemDisabler>(); });
        // The list is in loading order, so only the system of the last scene may be on.
        Assert.Equal(new[] { false, false, true }, systems.Select(s => s.Enabled));
        Assert.True(engine.ui.UiSystem.Events.Enabled);
        t.Host.RunUntilComplete(SceneManager.UnloadAsync(newest!));
        Assert.True(systems[0].Enabled && systems[1].Enabled);
    }

    [Fact]
    public void The_test_setup_creates_what_its_flags_ask_for()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        Screens.Test.CreateTestSetup(Screens.Test.Setup.Camera | Screens.Test.Setup.AudioListener, new[] { typeof(AppLauncherProbe) });
        // Comparing the whole array also rules out further root objects, so the event system
        // requested below is not already there.
        var roots = SceneManager.ActiveScene!.RootObjects.Select(r => r.Name).ToArray();
        Assert.Equal(new[] { "TestCamera", "TestAudioListener", "TestAppLauncherProbe" }, roots);
        Assert.NotNull(Screens.Test.CreateEventSystem());
    }

    private sealed class AppLauncherProbe : Component { }
}
