/*
 * Runs the popup overlay and the rewarded-ad flow on a simulated host, with clicks, back presses
 * and a scripted ad SDK in place of a player. A test loads the flow, starts an info or a modal on
 * it, steps the host so that fades and tasks advance, and ends it, which unloads it. The ad flow
 * does its own loading and ending around the ad. Time scale, volume, back button and the flow's
 * sound and time hooks are shared static state, so the tests check that each run hands them back
 * as they were.
 */
using System.Numerics;
using engine;
using engine.sdk;
using engine.ui;
using pomdrift.popupflow;
using voskador.core;
using Image = pomdrift.popupflow.PopupFlow.PopupFlowImage;

namespace pomdrift.tests.popupflow;

public class PopupFlowTests
{
    [Fact]
    public void A_modal_with_both_buttons_answers_ok_true_cancel_false_and_back_false_and_leaves_the_back_stack_as_it_was()
    {
        using var k = new PopupKit();
        var back = BackButton.Instance;
        k.Host.Step();
        // Taken as a baseline so the checks hold whatever is already on the stack.
        int before = back.Count;
        // The three answers run one after another on the same kit, so each pass also shows that
        // the overlay can be loaded again after it ended.
        foreach (var (answer, expected) in new[] { ("ok", true), ("cancel", false), ("back", false) })
        {
            var flow = k.Flow;
            k.Host.RunUntilComplete(flow.LoadAsync(), 10);
            var modal = flow.StartWithModal("Do you want to quit the game?", true, true);
            // Blocking fade, info hide and pop-in: 0.2 s each.
            k.Host.RunSeconds(0.65f);
            // The open modal adds a single entry, which must be gone again whichever way it is
            // answered.
            Assert.Equal(before + 1, back.Count);
            var popup = k.Modal!;
            Assert.Equal("Do you want to quit the game?", popup.modalText!.Value);
            Assert.True(popup.modalOkGO!.ActiveSelf && popup.modalCancelGO!.ActiveSelf);
            if (answer == "ok") k.Click(popup.modalOk!.RectTransform);
            else if (answer == "cancel") k.Click(popup.modalCancel!.RectTransform);
            else k.PressBack();
            Assert.Equal(expected, k.Host.RunUntilComplete(modal, 30));
            Assert.Equal(before, back.Count);
            Assert.Equal(0u, back.BlockCount);
            k.Host.RunUntilComplete(flow.End(), 30);
            Assert.False(flow.IsLoaded);
        }
    }

    [Fact]
    public void Without_a_cancel_label_the_back_key_does_nothing_until_ok_and_then_works_again_below()
    {
        using var k = new PopupKit();
        int belowPresses = 0;
        // Counts the presses that get past the modal to what lies below it.
        BackButton.Push(() => belowPresses++);
        var flow = k.Flow;
        k.Host.RunUntilComplete(flow.LoadAsync(), 10);
        var modal = flow.StartWithModal("Consent", "ACCEPT", "");
        k.Host.RunSeconds(0.65f);
        Assert.False(k.Modal!.modalCancelGO!.ActiveSelf);
        Assert.Equal("ACCEPT", k.Modal.okContent!.Value);
        k.PressBack();
        // A few frames give a late reaction to the press time to show before both checks.
        k.Host.RunFrames(5);
        Assert.False(modal.IsCompleted);
        Assert.Equal(0, belowPresses);
        k.Click(k.Modal.modalOk!.RectTransform);
        Assert.True(k.Host.RunUntilComplete(modal, 30));
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        k.Host.RunUntilComplete(flow.End(), 30);
        // With the overlay ended, the same key must reach the handler below again, and only once.
        k.PressBack();
        Assert.Equal(1, belowPresses);
    }

    [Fact]
    public void The_overlay_keeps_clicks_from_the_screens_below_while_it_shows_anything()
    {
        using var k = new PopupKit();
        var canvas = Canvas.Create("Below");
        var rt = new SceneObject("Button", canvas.Object).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(300, 300);
        rt.Object.AddComponent<engine.ui.Image>();
        var button = rt.Object.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        k.Host.RunFrames(2);
        // Proves the button can be clicked at all, so the unchanged count later can only be due to
        // the overlay.
        k.Click(rt);
        Assert.Equal(1, clicks);
        var flow = k.Flow;
        k.Host.RunUntilComplete(flow.LoadAsync(), 10);
        flow.StartWithInfo(Image.loading, "Loading");
        k.Host.RunFrames(20);
        k.Click(rt);
        Assert.Equal(1, clicks);
        k.Host.RunUntilComplete(flow.End(), 30);
        k.Click(rt);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Info_updates_fade_in_unscaled_time_and_only_the_loading_icon_spins()
    {
        using var k = new PopupKit();
        // With game time stopped, a fade that followed scaled time would never move and the alpha
        // checks would fail.
        Time.TimeScale = 0f;
        var flow = k.Flow;
        k.Host.RunUntilComplete(flow.LoadAsync(), 10);
        flow.StartWithInfo(Image.loading, "one");
        var view = k.View!;
        // Blocking fade 0.2 s, then hide-info (already hidden) 0.2 s, then the info fade 0.2 s.
        k.Host.RunSeconds(0.7f);
        Assert.Equal(1f, view.blockingCanvasGroup!.Alpha, 3);
        Assert.Equal(1f, view.infoCanvasGroup!.Alpha, 3);
        Assert.Same(view.loadingSprite, view.infoImage!.Sprite);
        Assert.True(view.rotateImage!.Enabled);
        Assert.NotEqual(Quaternion.Identity, view.infoImage.Transform.LocalRotation);
        flow.UpdateInfo(Image.success, "two");
        // Half of the 0.2 s fade-out of the old info, so the alpha must be somewhere between the
        // ends.
        k.Host.RunSeconds(0.1f);
        Assert.InRange(view.infoCanvasGroup.Alpha, 0.05f, 0.95f);
        // Brings the total to 0.45 s, past the 0.2 s out and the 0.2 s in, so the new text and
        // icon are in place.
        k.Host.RunSeconds(0.35f);
        Assert.Equal("two", view.infoText!.Value);
        Assert.Same(view.successSprite, view.infoImage.Sprite);
        Assert.False(view.rotateImage.Enabled);
        // The turn left by the loading icon must be undone, or the next icon would stand askew.
        Assert.Equal(Quaternion.Identity, view.infoImage.Transform.LocalRotation);
        k.Host.RunUntilComplete(flow.End(), 60);
        // The scale is global, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void End_on_a_loaded_overlay_that_never_ran_unloads_it()
    {
        using var k = new PopupKit();
        var flow = k.Flow;
        k.Host.RunUntilComplete(flow.LoadAsync(), 10);
        Assert.True(flow.IsLoaded);
        k.Host.RunUntilComplete(flow.End(), 10);
        Assert.False(flow.IsLoaded);
    }
}

public class RewardedAdFlowTests
{
    /// <summary>Writes down, in order, what the flow asks of the game's sound and time, and passes it on.</summary>
    private sealed class GameSteps : IPointcutAudio, IGameTimeBlock
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Field initializers run before the constructor body, so these two hold the previous
        /// handlers. Read after the constructor had installed this object, they would point back to
        /// it and each call would recurse.
        /// </summary>
        private readonly IPointcutAudio audio = PopupFlow.Pointcut;
        private readonly IGameTimeBlock time = PopupFlow.GameTime;

        /// <summary>
        /// Create it before the flow starts, or the first steps go unrecorded.
        /// </summary>
        public GameSteps()
        {
            PopupFlow.Pointcut = this;
            PopupFlow.GameTime = this;
        }

        /// <summary>
        /// Each call is recorded and then passed on, so the order can be checked together with the
        /// real effect on volume and time scale.
        /// </summary>
        public void PointcutMute() { Steps.Add("mute"); audio.PointcutMute(); }
        public void PointcutUnmute() { Steps.Add("unmute"); audio.PointcutUnmute(); }
        public void BlockGame() { Steps.Add("block"); time.BlockGame(); }
        public void UnblockGame() { Steps.Add("unblock"); time.UnblockGame(); }
    }

    [Fact]
    public void A_watched_ad_freezes_and_mutes_the_game_shows_the_steps_and_answers_true_before_the_fade_ends()
    {
        using var k = new PopupKit();
        k.StartAds();
        // A volume other than full shows that the earlier value comes back and not just 1.
        AudioSystem.Volume = 0.8f;
        Time.TimeScale = 1f;
        var steps = new GameSteps();
        var flow = k.Flow;
        var answer = flow.RewardedAdFlow(k.Revive);
        // No frame has run yet: freezing, muting and blocking the back key all happen before the
        // call returns its task.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioSystem.Volume);
        Assert.Equal(1u, BackButton.Instance.BlockCount);
        k.Host.RunSeconds(0.25f);
        Assert.Equal(PopupFlow.AD_DISPLAY_SOON, k.View!.infoText!.Value);
        Assert.True(k.Host.RunUntil(() => k.View!.infoImage!.Sprite == k.View.successSprite, 200));
        // Timing starts when the success icon appears, 0.2 s into the two seconds, which leaves
        // about 1.8 s to the answer.
        double shownAt = Time.RealtimeSinceStartup;
        Assert.True(k.Host.RunUntil(() => answer.IsCompleted, 400));
        // The 2 s start with the update, whose first 0.2 s fade the previous info out before the icon changes.
        Assert.InRange(Time.RealtimeSinceStartup - shownAt, 1.75, 1.9);
        Assert.True(answer.Result);
        // After a watched ad the sound comes back first, then the game moves.
        Assert.Equal(new[] { "block", "mute", "unmute", "unblock" }, steps.Steps);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.8f, AudioSystem.Volume);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        // The answer arrives while the overlay is still fading; it unloads within the next 0.3 s.
        Assert.True(flow.IsLoaded);
        k.Host.RunSeconds(0.3f);
        Assert.False(flow.IsLoaded);
    }

    [Fact]
    public void An_unavailable_placement_shows_the_error_icon_for_two_seconds_and_restores_the_game()
    {
        using var k = new PopupKit();
        // Half speed instead of 1 shows that the earlier scale is restored.
        Time.TimeScale = 0.5f;
        var steps = new GameSteps();
        var answer = k.Flow.RewardedAdFlow(k.Revive);
        // Without a view both sides of the comparison below would be null and so equal, hence the
        // flow gets some frames first.
        k.Host.RunFrames(2);
        Assert.True(k.Host.RunUntil(() => k.View?.infoImage?.Sprite == k.View?.errorSprite, 60));
        Assert.False(k.Host.RunUntilComplete(answer, 200));
        // Without a reward the game moves first, then the sound comes back.
        Assert.Equal(new[] { "block", "mute", "unblock", "unmute" }, steps.Steps);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(k.Logged("Cancel rewarded video revive, status is NonAvailable"));
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(RewardedShowOutcome.EarlyClose)]
    [InlineData(RewardedShowOutcome.NoAnswer)]
    public void An_ad_closed_early_or_never_answered_ends_with_false_and_never_leaves_the_game_frozen(RewardedShowOutcome outcome)
    {
        using var k = new PopupKit();
        // Set before the ads start. When the SDK never answers, this timeout is what ends the
        // wait.
        k.Ads.showWatchdogTimeout = 5;
        k.StartAds();
        k.Sdk.ScriptRewardedShow(outcome);
        Assert.False(k.Host.RunUntilComplete(k.Flow.RewardedAdFlow(k.Revive), 1000));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioSystem.Volume);
    }

    [Fact]
    public void A_throwing_ad_still_unfreezes_unmutes_and_ends_the_overlay()
    {
        using var k = new PopupKit();
        // The wrapper must be in place before the ads start, so that showing the ad throws.
        PlatformSdks.Ads = PopupKit.ThrowingShowSdk.Wrap(k.Sdk);
        k.StartAds();
        var flow = k.Flow;
        var answer = flow.RewardedAdFlow(k.Revive);
        Assert.False(k.Host.RunUntilComplete(answer, 300));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioSystem.Volume);
        // The back key must be released on the failure path too, or the player could no longer
        // leave a screen.
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        Assert.True(k.Logged("Rewarded ad revive failed: the SDK crashed"));
        k.Host.RunSeconds(0.3f);
        Assert.False(flow.IsLoaded);
    }

    [Fact]
    public void A_second_flow_waits_for_the_first_to_end_its_overlay()
    {
        using var k = new PopupKit();
        k.StartAds();
        var flow = k.Flow;
        var first = flow.RewardedAdFlow(k.Revive);
        // Asked for before any frame has run, so it has to queue behind the first flow.
        var second = flow.RewardedAdFlow(k.Revive);
        Assert.True(k.Host.RunUntil(() => first.IsCompleted, 600));
        Assert.True(first.Result);
        Assert.Equal(1f, Time.TimeScale);
        // The first overlay fades out and unloads before the second flow freezes the game again.
        k.Host.RunFrames(3);
        // Three frames are too few for the first overlay to fade out, so the game still runs and
        // the overlay is still loaded.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(flow.IsLoaded);
        // The time scale dropping to zero again marks the point where the second flow takes its
        // turn.
        Assert.True(k.Host.RunUntil(() => Time.TimeScale == 0f, 30));
        k.Host.RunUntilComplete(second, 600);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
    }
}
