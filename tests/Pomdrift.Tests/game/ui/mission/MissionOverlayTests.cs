/*
 * Checks the mission overlay that lies over a run: the banner describing the mission, the counter
 * of its progress and the completion banner. The Overlay helper sets one mission template, starts
 * the profile and the mission service, then loads and executes the screen. The tests then play the
 * part of the game by calling OnGameStart on the screen and sending points and hits to the mission
 * service, and read the effect in the view's texts, scales, colours and animator states. The order
 * matters: template before service, and load before execution.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.tubes;
using pomdrift.game.ui;
using pomdrift.missions;
using voskador.core;

namespace pomdrift.tests.missions;

public class MissionOverlayTests
{
    /// <summary>The overlay loaded and executed over the current mission of a service with one template.</summary>
    private static (MissionsKit k, Missions missions, MissionScreen screen, MissionScreenController view) Overlay(Mission template, Action<Missions>? before = null)
    {
        var k = new MissionsKit();
        Templates.Use(template);
        k.StartProfile();
        var missions = k.StartMissions();
        missions.ToggleMissionListeners(true);
        // This hook runs before the screen loads, so a mission completed here is already met when
        // the overlay first reads it.
        before?.Invoke(missions);
        var screen = Screens.Get<MissionScreen>();
        k.Run(screen.LoadAsync());
        screen.Execute();
        // Two frames let the animators enter the states that the tests read first.
        k.Host.Step(2);
        return (k, missions, screen, screen.View!);
    }

    private static string State(Animator? a) => a!.CurrentState.Name;

    private static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;

    [Fact]
    public void The_banner_drops_in_before_the_run_with_the_mission_and_slides_away_when_it_starts()
    {
        var (k, missions, screen, view) = Overlay(Templates.Make<PointsMission>("points", new[] { 50 }));
        // The helper hands the kit over undisposed, so each caller must dispose it.
        using var _ = k;
        var banner = view.descriptionUI!;
        Assert.Same(missions.CurrentMission, view.Model);
        Assert.Same(missions.CurrentMission, banner.Model);
        // Nothing is scored yet, so the bar is at 0 of 50 and its fill is 0.
        Assert.Equal(("Score 50 points in one run", "0", "/50", 0f), (banner.descriptionText!.Value, banner.progressionText!.Value, banner.objectiveText!.Value, banner.progressionImage!.FillAmount));
        Assert.Equal(MissionScene.SHOWN, State(banner.animator));
        k.Seconds(1f);
        Assert.Equal(MissionScene.BannerShownY, Rect(banner).AnchoredPosition.Y, 1);
        Assert.Equal(1f, banner.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(view.progressionUI!.Object.ActiveSelf);

        screen.OnGameStart();
        k.Seconds(1f);
        Assert.Equal(MissionScene.HIDDEN, State(banner.animator));
        Assert.Equal(MissionScene.BannerHiddenY, Rect(banner).AnchoredPosition.Y, 1);
        Assert.Equal(0f, banner.GetComponent<CanvasGroup>()!.Alpha);

        // Cancelling ends the execution and clears the mission from the view, the banner and the
        // counter, but the screen stays loaded.
        k.Run(screen.CancelAsync());
        Assert.Equal(ScreenState.Loaded, screen.State);
        Assert.True(screen.ExecutionTask.IsCompleted);
        Assert.Null(view.Model);
        Assert.Null(banner.Model);
        Assert.Null(view.progressionUI.Model);
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void The_counter_shows_at_the_first_point_and_pops_each_time_the_mission_moves()
    {
        var (k, missions, screen, view) = Overlay(Templates.Make<PointsMission>("points", new[] { 50 }));
        using var _ = k;
        screen.OnGameStart();
        var counter = view.progressionUI!;
        missions.OnScorePoint();
        // No frame is stepped after the point: the counter must appear, and its pop start, within
        // the call itself.
        Assert.True(counter.Object.ActiveSelf);
        Assert.Equal(("1", "/50"), (counter.progressionText!.Value, counter.objectiveText!.Value));
        Assert.Equal(1.3f, counter.progressionText.Transform.LocalScale.X, 3);
        k.Seconds(0.3f);
        // After 0.3 s the scale has left its 1.3 start and is on its way to 1; the range leaves
        // room for the shape of the easing.
        Assert.InRange(counter.progressionText.Transform.LocalScale.X, 0.9f, 1.25f);
        // A second point, and a third in the same frame: the pop starts again from 1.3.
        missions.OnScorePoint();
        missions.OnScorePoint();
        // The pop sets the scale and does not multiply it: two points in one frame give 1.3, not
        // 1.3 × 1.3 = 1.69.
        Assert.Equal(1.3f, counter.progressionText.Transform.LocalScale.X, 3);
        Assert.Equal(3, counter.lastProgression);
        k.Seconds(0.8f);
        Assert.Equal(1f, counter.progressionText.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_hit_that_resets_a_perfect_run_flashes_the_counter_red_and_it_reads_zero()
    {
        var (k, missions, screen, view) = Overlay(Templates.Make<PerfectPointMission>("perfect", new[] { 20 }));
        using var _ = k;
        screen.OnGameStart();
        var counter = view.progressionUI!;
        // The colour is read before any flash, so it can serve as the reference for the end of the
        // fade.
        var resting = counter.progressionText!.Color;
        for (int i = 0; i < 5; i++) missions.OnScorePoint();
        // Five points out of 20 are wiped by one hit, so the text goes from 5 back to 0.
        missions.OnHit(ColliderTag.Obstacle);
        Assert.True(counter.Object.ActiveSelf);
        Assert.Equal(("0", "/20"), (counter.progressionText.Value, counter.objectiveText!.Value));
        Assert.Equal(MissionProgressionUI.ResetColor, counter.progressionText.Color);
        // A second flash during the first still fades back to the counter's own colour.
        k.Seconds(0.2f);
        // This point gives the second hit some progress to wipe. If the new flash took the
        // half-faded colour of the first as its resting colour, the counter would stay tinted and
        // the last assertion would fail.
        missions.OnScorePoint();
        missions.OnHit(ColliderTag.Ice);
        k.Seconds(0.7f);
        Assert.Equal(resting, counter.progressionText.Color);
    }

    [Fact]
    public void The_completion_banner_plays_once_at_the_point_that_meets_the_objective()
    {
        var (k, missions, screen, view) = Overlay(Templates.Make<PointsMission>("points", new[] { 3 }));
        using var _ = k;
        screen.OnGameStart();
        var completion = view.completionUI!;
        missions.OnScorePoint();
        missions.OnScorePoint();
        k.Host.Step(2);
        // Two points of three leave the animator idle; the third one starts it.
        Assert.Equal(MissionScene.IDLE, State(completion.completionAnimator));
        missions.OnScorePoint();
        k.Host.Step(2);
        Assert.Equal(MissionScene.PLAY, State(completion.completionAnimator));
        Assert.NotNull(completion.completionSound);
        k.Seconds(1f);
        Assert.Equal(1f, completion.GetComponent<CanvasGroup>()!.Alpha);
        // A fourth point goes past the objective of 3 while the banner is still up. One full
        // CompletionLength later the animator is idle again and the banner is transparent.
        missions.OnScorePoint();
        k.Seconds(MissionScene.CompletionLength);
        Assert.Equal(MissionScene.IDLE, State(completion.completionAnimator));
        Assert.Equal(0f, completion.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_mission_already_met_gets_no_banner_and_no_mission_shows_nothing()
    {
        var (k, _, screen, view) = Overlay(Templates.Make<PointsMission>("points", new[] { 3 }), m => m.CurrentMission!.Complete());
        // The first kit is disposed at the end of this block, before the second one is built,
        // because templates and screens are reached statically by both.
        using (k)
        {
            Assert.Equal(MissionScene.HIDDEN, State(view.descriptionUI!.animator));
            Assert.False(view.progressionUI!.Object.ActiveSelf);
        }

        using var none = new MissionsKit();
        Templates.Use(Templates.Make<PointsMission>("points", new[] { 3 }));
        // At this stage the service has no current mission, even though a template is set.
        none.StartProfile(pomdrift.profile.FTUEStep.IntroDone);
        var missions = none.StartMissions();
        Assert.Null(missions.CurrentMission);
        var overlay = Screens.Get<MissionScreen>();
        none.Run(overlay.LoadAsync());
        overlay.Execute();
        // One second is as long as the banner gets to settle in the first test, so a banner
        // dropping in by mistake would show by now.
        none.Seconds(1f);
        Assert.Null(overlay.View!.Model);
        Assert.Null(overlay.View.descriptionUI!.Model);
        Assert.Equal(MissionScene.HIDDEN, State(overlay.View.descriptionUI.animator));
        Assert.False(overlay.View.progressionUI!.Object.ActiveSelf);
        // Unloading goes one step further than cancelling, which leaves the screen in the Loaded
        // state.
        none.Run(overlay.UnloadAsync());
        Assert.Equal(ScreenState.Unloaded, overlay.State);
    }
}
