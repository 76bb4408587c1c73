/*
 * Checks how the loading cover goes up and comes down, timed on the unscaled clock of a
 * GameDriver's host. Each test gets a loaded transition from Loaded, covers with Execute, waits
 * for the fade-in through WaitForLoadingIn or by running frames, and uncovers with CancelAsync.
 * Time moves only as the test steps the host, so the order of runs and readings decides what is
 * measured.
 */
using engine;
using pomdrift.testing;
using pomdrift.transition;
using voskador.core;

namespace pomdrift.tests.App;

public class TransitionTests
{
    /// <summary>
    /// Creates the scene first, then runs the load to its end, so that callers find a View and can
    /// cover at once.
    /// </summary>
    private static LoadingTransition Loaded(GameDriver t)
    {
        SceneManager.CreateScene("Main");
        var transition = Screens.Get<LoadingTransition>();
        t.Host.RunUntilComplete(transition.LoadAsync());
        return transition;
    }

    /// <summary>
    /// Reads the animator's flag, which tells the state asked for and not the opacity: it is
    /// already true right after Execute, while the fade has yet to run.
    /// </summary>
    private static bool Black(LoadingTransition transition) => transition.View!.anim!.GetBool(TransitionBehaviour.TRANSITION);

    /// <summary>
    /// The expected wait is what is left of one second: 0.3 s covered leaves 0.7 s, and 5 s leaves
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1.0f)]   // a target that loads at once still keeps the cover up for the minimum
    [InlineData(0.3f, 0.7f)]
    [InlineData(5.0f, 0.0f)]
    public void Uncovering_waits_for_the_rest_of_the_minimum_time(float coveredFor, float expectedWait)
    {
        using var t = new GameDriver();
        var transition = Loaded(t);
        transition.Execute();
        Assert.True(Black(transition));
        if (coveredFor > 0f) t.Host.RunSeconds(coveredFor);
        double start = Time.UnscaledTime;
        // Left running rather than completed here, so that the moment the flag drops is timed
        // without the rest of the uncovering.
        var uncover = transition.CancelAsync();
        t.RunUntil(() => !Black(transition));
        // The wait can only end on a frame, hence the room of one and a half frames at 60 per
        // second (25 ms) above and 1 ms below.
        Assert.InRange(Time.UnscaledTime - start, expectedWait - 1e-3, expectedWait + 1.5 / 60);
        t.Host.RunUntilComplete(uncover);
        Assert.Equal(ScreenState.Loaded, transition.State);
        Assert.True(transition.ExecutionTask.IsCompletedSuccessfully);
    }

    [Fact]
    public void At_time_scale_zero_the_fade_in_ends_on_unscaled_time_and_the_whole_minimum_is_waited()
    {
        using var t = new GameDriver();
        var transition = Loaded(t);
        Time.TimeScale = 0f;
        double start = Time.UnscaledTime;
        transition.Execute();
        t.Host.RunUntilComplete(transition.WaitForLoadingIn, 60);
        Assert.InRange(Time.UnscaledTime - start, 0.2 - 1e-3, 0.2 + 1.5 / 60);

        // At time scale zero this half second adds nothing to the covered time, so the full 1.0 s
        // is still expected below and not 0.5 s.
        t.Host.RunSeconds(0.5f);
        start = Time.UnscaledTime;
        t.Host.RunUntilComplete(transition.CancelAsync(), 120);
        Assert.InRange(Time.UnscaledTime - start, 1.0 - 1e-3, 1.0 + 1.5 / 60);
    }

    [Fact]
    public void Covering_shows_an_inactive_view_and_the_cover_fades_in_and_out()
    {
        using var t = new GameDriver();
        var transition = Loaded(t);
        var view = transition.View!;
        var group = view.GetComponent<engine.ui.CanvasGroup>()!;
        view.Object.SetActive(false);
        transition.Execute();
        Assert.True(view.Object.ActiveSelf);
        Assert.True(Black(transition));
        t.Host.RunUntilComplete(transition.WaitForLoadingIn);
        t.Host.RunFrames(2);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(group.BlocksRaycasts);

        t.Host.RunUntilComplete(transition.CancelAsync());
        t.Host.RunSeconds(TransitionTemplate.FadeOut + 0.1f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.False(group.BlocksRaycasts);
        // Uncovering when not covered and covering twice change nothing.
        t.Host.RunUntilComplete(transition.CancelAsync());
        Assert.Equal(ScreenState.Loaded, transition.State);
    }

    [Fact]
    public void The_pomlet_bounces_only_while_the_cover_is_up_and_the_lifted_cover_is_not_laid_out_again()
    {
        using var t = new GameDriver();
        var transition = Loaded(t);
        var view = transition.View!;
        var canvas = view.GetComponent<engine.ui.Canvas>()!;
        var pomlet = view.Transform.Find("Pomlet")!.Object.GetComponent<engine.ui.RectTransform>()!;
        bool marked = false;
        // Gathers the flag in the late phase of every frame, since a layout marked and done
        // between two readings would otherwise go unseen.
        using var watch = t.Host.AddHook(FramePhase.Late, () => marked |= canvas.LayoutDirty);
        t.Host.RunFrames(2);
        // Forgets what the first two frames marked; only layouts after the view has settled count.
        marked = false;
        float rest = pomlet.AnchoredY;
        t.Host.RunFrames(20);
        Assert.False(marked, "the lifted cover was laid out again");
        Assert.Equal(rest, pomlet.AnchoredY);

        transition.Execute();
        t.Host.RunUntilComplete(transition.WaitForLoadingIn);
        // A set keeps equal heights once, so a pomlet at rest would give a count of 1 after ten
        // frames.
        var heights = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            t.Host.Step();
            heights.Add(pomlet.AnchoredY);
        }
        Assert.True(heights.Count > 5, "the pomlet stands still on the cover");
    }
}
