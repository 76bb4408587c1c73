/*
 * Checks when a press counts as a tap, what a long press reports while it is held, and how a model
 * can be switched off or awaited. Each Step is a frame of fixed length, so a duration here is a
 * number of frames times the frame time: 12 frames of 1/60 s are 0.2 s. A test puts the pointer or
 * key state in place, calls Step, then reads the model or the event log. Tap tests with a zone
 * share Setup, while the key and long-press tests build their own objects.
 */
using System.Numerics;
using engine;
using voskador.modules.controls;

namespace voskador.tests.controls;

public class TapTests
{
    /// <summary>
    /// The frame length is a parameter because a press can only last a whole number of frames: 0.15
    /// s frames meet the 0.3 s limit exactly.
    /// </summary>
    private static (ControlsScreen Screen, TapControl Model, TapZone Zone) Setup(float frameTime = 1f / 60f)
    {
        var screen = new ControlsScreen(frameTime: frameTime);
        var model = DataAsset.Create<TapControl>("tap");
        var zone = screen.Zone<TapZone>(0, 0, 1080, 2400);
        zone.control = model;
        model.OnDown += () => screen.Events.Add("down");
        model.OnUp += () => screen.Events.Add("up");
        model.OnTap += () => screen.Events.Add("tap");
        screen.Step();
        return (screen, model, zone);
    }

    // Frames from the press to the release, their length, pixels moved while held, the events.
    public static TheoryData<string, int, float, float, string> TapCases => new()
    {
        { "released after 0.25 s", 15, 1f / 60f, 0f, "down up tap" },
        { "released just under the limit", 17, 1f / 60f, 0f, "down up tap" },
        // Two frames of 0.15 s add up to 0.3 exactly: a press of exactly the limit is no tap.
        { "released at exactly 0.3 s", 2, 0.15f, 0f, "down up" },
        { "released later", 40, 1f / 60f, 0f, "down up" },
        { "short but dragged", 5, 1f / 60f, 40f, "down up" },
        { "short and within the drag threshold", 5, 1f / 60f, 6f, "down up tap" },
    };

    /// <summary>
    /// 17 frames of 1/60 s are about 0.283 s, the last whole frame below the limit. Moving 6 pixels
    /// still leaves a tap, while moving 40 makes a drag and spoils it, however short the press is.
    /// </summary>
    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_tap_is_a_short_press_that_did_not_drag(string name, int frames, float frameTime, float moved, string events)
    {
        var (screen, model, _) = Setup(frameTime);
        using var _ = screen;
        var at = new Vector2(400, 400);
        screen.Mouse(0, true, at);
        screen.Step();
        Assert.True(model.Down && model.Press);
        // The press Step was the first frame, so the loop adds frames - 1 more and the release
        // comes frames * frameTime after the press. The last pass covers the full distance, so the
        // release adds no movement. With a single frame the loop would not run, so the division
        // never meets zero.
        for (int i = 1; i < frames; i++)
        {
            screen.Mouse(0, true, at + new Vector2(moved * i / (frames - 1), 0));
            screen.Step();
        }
        screen.Mouse(0, false, at + new Vector2(moved, 0));
        screen.Step();
        Assert.True(model.Up);
        Assert.False(model.Press);
        Assert.Equal(events.EndsWith("tap"), model.Tap);
        Assert.Equal(frames * frameTime, model.TapDuration, 4);
        Assert.True(events == string.Join(" ", screen.Events), name + ": " + string.Join(" ", screen.Events));
        screen.Step();
        Assert.False(model.Tap || model.Up);
        Assert.Equal(0f, model.TapDuration);
        // A tap model forgets its position in the frame after the release, while the drag model
        // keeps its last one.
        Assert.Equal(Vector2.Zero, model.Position);
    }

    [Fact]
    public void The_first_tap_can_remove_the_zone()
    {
        var (screen, model, zone) = Setup();
        using var _ = screen;
        zone.autoDestroyOnFirstTap = true;
        screen.Mouse(0, true, new Vector2(10, 10));
        // 25 frames are about 0.42 s, over the limit, so this release must leave the zone alone.
        screen.Step(25);
        screen.Mouse(0, false, new Vector2(10, 10));
        screen.Step();
        Assert.True(zone.IsAlive); // no tap: too long
        screen.Mouse(0, true, new Vector2(10, 10));
        screen.Step();
        screen.Mouse(0, false, new Vector2(10, 10));
        screen.Step();
        // Removing the zone does not cut the events short: the up and the tap of the second press
        // are both logged although the zone is gone after the same frame.
        Assert.Equal("down up down up tap", string.Join(" ", screen.Events));
        Assert.False(zone.IsAlive);
    }

    [Fact]
    public void The_zone_follows_the_model_switch()
    {
        var (screen, model, zone) = Setup();
        using var _ = screen;
        var toggles = new List<bool>();
        model.OnToggleEnabled += toggles.Add;
        model.Enabled = true; // raised even when nothing changes
        model.Enabled = false;
        Assert.Equal(new[] { true, false }, toggles);
        // The zone follows the model at once, without a Step in between.
        Assert.False(zone.Enabled);
        screen.Mouse(0, true, new Vector2(10, 10));
        screen.Step();
        Assert.False(model.Down);
        // The button is let go while the zone is off, so that the press after switching on again
        // is a new one.
        screen.Mouse(0, false, new Vector2(10, 10));
        screen.Step();
        model.Enabled = true;
        Assert.True(zone.Enabled);
        screen.Mouse(0, true, new Vector2(10, 10));
        screen.Step();
        Assert.True(model.Down);
    }

    [Fact]
    public void A_key_held_for_a_fifth_of_a_second_is_one_tap_at_the_mouse_position()
    {
        using var screen = new ControlsScreen();
        var model = DataAsset.Create<TapControl>("tap");
        var source = new SceneObject("keys").AddComponent<TapKey>();
        source.tapControl = model;
        source.key = Key.Space;
        model.OnDown += () => screen.Events.Add("down");
        model.OnUp += () => screen.Events.Add("up");
        model.OnTap += () => screen.Events.Add("tap");
        screen.Step();
        // No zone is involved here: the position comes from the mouse pointer, which only has to
        // be placed, not pressed.
        screen.Host.Backend.SetPointer(new Vector2(70, 80));
        screen.Host.Backend.SetKey(Key.Space, true);
        screen.Step(12);
        screen.Host.Backend.SetKey(Key.Space, false);
        screen.Step();
        Assert.Equal("down up tap", string.Join(" ", screen.Events));
        Assert.True(model.Tap);
        Assert.Equal(new Vector2(70, 80), model.Position);
        Assert.Equal(0.2f, model.PressDuration, 4);
    }

    [Fact]
    public void Waiting_for_a_tap_ends_with_the_tap_or_quietly_on_cancel()
    {
        var (screen, _, _) = Setup();
        using var __ = screen;
        var model = (TapControl)screen.Canvas.Object.GetComponentInChildren<TapZone>()!.Model!;
        var wait = model.WaitForTap(CancellationToken.None);
        screen.Step(3);
        Assert.False(wait.IsCompleted);
        screen.Mouse(0, true, new Vector2(10, 10));
        screen.Step();
        screen.Mouse(0, false, new Vector2(10, 10));
        // The release is set but not stepped, so the frame that turns it into a tap has to run
        // inside RunUntilComplete.
        screen.Host.Host.RunUntilComplete(wait, 3);

        using var cts = new CancellationTokenSource();
        var cancelled = model.WaitForTap(cts.Token);
        screen.Step();
        cts.Cancel();
        screen.Host.Host.RunUntilComplete(cancelled, 3);
        // Cancelling ends the wait as a success, so awaiting code gets no
        // OperationCanceledException and has to look at its own token to tell a cancel from a tap.
        Assert.True(cancelled.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_long_press_reports_its_progress_every_frame_then_triggers_once()
    {
        using var screen = new ControlsScreen();
        var model = DataAsset.Create<LongPressControl>("long");
        var zone = screen.Zone<LongPressZone>(0, 0, 1080, 2400);
        zone.control = model;
        var progress = new List<float>();
        var log = new List<string>();
        // Progress and events share one log so that their order can be checked: p1 is a finished
        // press, p0 the return to zero and p anything between.
        model.OnProgress += p => { progress.Add(p); log.Add(p >= 1f ? "p1" : p == 0f ? "p0" : "p"); };
        model.OnDownEvent += () => log.Add("down");
        model.OnLongPressEvent += () => log.Add("long");
        model.OnUpEvent += () => log.Add("up");
        screen.Step();

        screen.Mouse(0, true, new Vector2(200, 200));
        int frames = 0;
        // The loop stops on the frame that raises the flag: 30 frames of 1/60 s are 0.5 s. The
        // bound of 100 ends the loop if the press never triggers.
        while (!model.OnLongPress && frames < 100) { screen.Step(); frames++; }
        Assert.Equal(30, frames);
        Assert.Equal(29, progress.Count(p => p < 1f));
        Assert.Equal(1f, progress[^1]);
        // 30 reports in 30 frames mean that the press frame already reports, after its down event
        // and with a value above zero.
        Assert.Equal(new[] { "down", "p" }, log.Take(2));
        Assert.Equal(new[] { "p1", "long" }, log.TakeLast(2));
        screen.Step(5);
        Assert.Equal(30, progress.Count); // nothing more while held
        Assert.True(model.IsLongPress);

        screen.Mouse(0, false, new Vector2(200, 200));
        screen.Step();
        // IsLongPress lasts through the release frame, so code that reads OnUp there can still
        // tell a long press from a short one.
        Assert.True(model.IsLongPress);
        Assert.True(model.OnUp);
        screen.Step();
        Assert.False(model.IsLongPress);
        Assert.Equal(new[] { "up", "p0" }, log.TakeLast(2));
        screen.Step(3);
        Assert.Equal(0f, model.Progress);
        // The return to zero is reported once, and the idle frames after it stay silent.
        Assert.Equal(1, log.Count(l => l == "p0"));
    }

    [Fact]
    public void A_long_press_released_early_never_triggers()
    {
        using var screen = new ControlsScreen();
        var model = DataAsset.Create<LongPressControl>("long");
        screen.Zone<LongPressZone>(0, 0, 1080, 2400).control = model;
        var log = new List<string>();
        model.OnProgress += p => log.Add(p == 0f ? "p0" : "p");
        model.OnLongPressEvent += () => log.Add("long");
        model.OnUpEvent += () => log.Add("up");
        screen.Step();
        screen.Mouse(0, true, new Vector2(200, 200));
        // Only 10 of the 30 frames needed. The zero follows one frame after the up event, as it
        // does after a completed press.
        screen.Step(10);
        screen.Mouse(0, false, new Vector2(200, 200));
        screen.Step();
        Assert.Equal("up", log[^1]);
        screen.Step();
        Assert.Equal("p0", log[^1]);
        Assert.DoesNotContain("long", log);
    }
}
