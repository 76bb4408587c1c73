/*
 * Checks the splash screen, the intro screen and the emote animation one at a time, without
 * booting the game. Each test makes its own GameDriver and a "Main" scene, then calls the screen's
 * load, execute or unload itself while the host runs the frames that let those tasks advance. A
 * screen has to be loaded before its scene's objects can be looked up or its execution started.
 * The time-out and load-error cases use small registered scenes in place of the real intro. Time
 * limits are exact below and allow a few frames of 1/60 s above.
 */
using engine;
using engine.ui;
using pomdrift.intro;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.App;

public class BootScreensTests
{
    [Fact]
    public void The_splash_shows_its_first_step_then_lasts_steps_times_fade_and_stay()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        var splash = Screens.Get<SplashScreen>();
        splash.stepDuration = 2f;
        t.Host.RunUntilComplete(splash.LoadAsync());
        var steps = SceneManager.GetSceneByName(SplashScene.NAME)!.RootObjects.Select(r => r.GetComponent<SplashController>()).First(c => c is not null)!.steps;
        Assert.Equal(new[] { 1f, 0f, 0f }, steps.Select(s => s.Alpha));

        // Three steps in 7.5 s make 2.5 s a step: the 2 s set as stepDuration and 0.5 s of fade.
        // The upper bound allows two and a half frames, about 0.04 s.
        double start = Time.ScaledTime;
        t.Host.RunUntilComplete(splash.ExecuteAsync());
        Assert.InRange(Time.ScaledTime - start, 7.5 - 1e-3, 7.5 + 2.5 / 60);
        Assert.All(steps, s => Assert.Equal(1f, s.Alpha, 3));
    }

    [Fact]
    public void Unloading_the_splash_mid_way_cancels_its_execution()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        var splash = Screens.Get<SplashScreen>();
        t.Host.RunUntilComplete(splash.LoadAsync());
        splash.Execute();
        // The task is kept before the unload, so that the cancelled run itself can be examined
        // afterwards.
        var running = splash.ExecutionTask;
        t.Host.RunSeconds(1f);
        t.Host.RunUntilComplete(splash.UnloadAsync());
        t.RunUntil(() => running.IsCompleted);
        Assert.True(running.IsCanceled);
        Assert.Equal(ScreenState.Unloaded, splash.State);
    }

    [Fact]
    public void The_intro_loads_hidden_and_ends_when_its_animator_enters_Intro_END()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        var intro = Screens.Get<IntroScreen>();
        t.Host.RunUntilComplete(intro.LoadAsync());
        var scene = SceneManager.GetSceneByName(IntroScene.NAME)!;
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.All(scene.RootObjects, r => Assert.False(r.ActiveSelf));

        var states = new List<string>();
        var animator = scene.RootObjects.Select(r => r.GetComponent<Animator>()).First(a => a is not null)!;
        var run = intro.ExecuteAsync();
        // The state is noted before completion is tested, so the list also holds the state in
        // which the run ended.
        Assert.True(t.Host.RunUntil(() => { states.Add(animator.CurrentState.Name); return run.IsCompleted; }, 600));
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(IntroScene.END_STATE, animator.CurrentState.Name);
        // It went through the other states first and ended on the entry not after a play of the end state.
        Assert.Contains("Intro_Look", states);
        Assert.InRange(states.Count(s => s == IntroScene.END_STATE), 1, 3);
    }

    /// <summary>
    /// Registers a scene whose animator goes from Idle to Other. Without reachesEnd no transition
    /// leads to the end state, so such an intro can finish only by its time-out. Without
    /// controllerOnRoot the animator and its controller sit on a child of the root.
    /// </summary>
    private static void RegisterIntroFixture(string name, bool controllerOnRoot, bool reachesEnd)
    {
        SceneManager.Register(name, _ =>
        {
            var root = new SceneObject("Root");
            var holder = controllerOnRoot ? root : new SceneObject("Child", root);
            var c = new AnimatorController("fixture");
            c.AddBool("go");
            c.AddState("Idle", 0.5f, loop: true).AddTransition("Other").WithExitTime(1f);
            var other = c.AddState("Other", 0.5f, loop: true).AddBehaviour<StateEventsTrigger>();
            if (reachesEnd) other.AddTransition(IntroScene.END_STATE).If("go");
            c.AddState(IntroScene.END_STATE, 1f, loop: true).AddBehaviour<StateEventsTrigger>();
            var animator = holder.AddComponent<Animator>();
            animator.Controller = c;
            holder.AddComponent<IntroScreenController>().animator = animator;
        });
    }

    /// <summary>
    /// The scene name must be one already registered. Scene and time-out are set on a new asset,
    /// not on the screen that Screens.Get returns.
    /// </summary>
    private static IntroScreen FixtureIntro(string scene, float timeout)
    {
        var intro = DataAsset.Create<IntroScreen>();
        intro.scene = new SceneStruct(scene);
        intro.timeout = timeout;
        return intro;
    }

    [Fact]
    public void Entering_another_state_does_not_end_the_intro_and_a_stuck_one_ends_on_its_time_out()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        RegisterIntroFixture("Stuck intro", controllerOnRoot: true, reachesEnd: false);
        var intro = FixtureIntro("Stuck intro", timeout: 3f);
        t.Host.RunUntilComplete(intro.LoadAsync());
        double start = Time.UnscaledTime;
        var run = intro.ExecuteAsync();
        // By 1.5 s the 0.5 s Idle state has given way to Other, which also carries a
        // StateEventsTrigger, so a run still pending shows that its event alone ends nothing.
        t.Host.RunSeconds(1.5f);
        Assert.False(run.IsCompleted);
        // With game time stopped, the remaining 1.5 s can pass only in unscaled time. That takes
        // about 90 frames, within the limit of 200.
        Time.TimeScale = 0f;
        t.Host.RunUntilComplete(run, 200);
        Assert.InRange(Time.UnscaledTime - start, 3.0 - 1e-3, 3.0 + 1.5 / 60);
        Assert.Contains(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("Intro_END"));
    }

    [Fact]
    public void An_intro_controller_under_another_root_fails_the_load_with_a_clear_error()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        RegisterIntroFixture("Nested intro", controllerOnRoot: false, reachesEnd: true);
        var intro = FixtureIntro("Nested intro", timeout: 3f);
        var load = intro.LoadAsync();
        t.RunUntil(() => load.IsCompleted);
        // A faulted task wraps its error in an AggregateException, hence the inner exception.
        var error = Assert.IsType<InvalidOperationException>(load.Exception!.InnerException);
        Assert.Contains("root", error.Message);
    }

    [Fact]
    public void Two_emotes_hop_in_turn_every_delay()
    {
        using var t = new GameDriver();
        SceneManager.CreateScene("Main");
        var canvas = Canvas.Create();
        var emotes = canvas.Object.AddComponent<EmotesAnimation>();
        emotes.scaleDuration = 0.05f;
        var rects = new[] { new SceneObject("A", canvas.Object), new SceneObject("B", canvas.Object) }.Select(o => o.AddComponent<RectTransform>()).ToArray();
        emotes.emote.AddRange(rects);
        var hops = new List<(double time, int emote)>();
        var was = new bool[2];
        double start = Time.ScaledTime;
        t.Host.RunUntil(() =>
        {
            for (int i = 0; i < 2; i++)
            {
                bool now = Tweens.IsTweening(rects[i].Transform);
                // Only the change from still to tweening counts, so a hop lasting several frames
                // is noted once.
                if (now && !was[i]) hops.Add((Time.ScaledTime - start, i));
                was[i] = now;
            }
            return hops.Count >= 4;
        }, 120);
        Assert.Equal(new[] { 0, 1, 0, 1 }, hops.Select(h => h.emote));
        // Hops are due at 0.1, 0.2, 0.3 and 0.4 s. The margin does not grow with i: one frame lost
        // per hop would put the third 3 frames late, past the 2.5 allowed.
        for (int i = 0; i < 4; i++) Assert.InRange(hops[i].time, 0.1 * (i + 1) - 1e-3, 0.1 * (i + 1) + 2.5 / 60);

        // Destroying the component stops the hops.
        SceneObject.Destroy(canvas.Object);
        // Half a second would hold about five more hops.
        t.Host.RunFrames(30);
        Assert.False(Tweens.IsTweening(rects[0].Transform) || Tweens.IsTweening(rects[1].Transform));
    }
}
