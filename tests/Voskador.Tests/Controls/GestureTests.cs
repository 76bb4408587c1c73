/*
 * Feeds scripted input to the gesture controls one frame at a time and compares the resulting
 * model state with figures that can be worked out by hand. A test makes a screen and a model,
 * hands the model to a zone or a source component, and runs one Step before any input. From then
 * on it sets the input state and calls Step, so each Step is one frame of the gesture. Flags are
 * read right after the Step concerned, while events are gathered in lists to check their number
 * and order.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.modules.controls;

namespace voskador.tests.controls;

/// <summary>Swipe, slide, pinch, wheel, joystick and the raycast targets' forwarding.</summary>
public class GestureTests
{
    private static List<string> DebugLines(ControlsScreen s) => s.Host.Lines.Where(l => l.Contains("SWIPE")).ToList();

    [Fact]
    public void A_quick_straight_flick_is_a_swipe_along_its_dominant_axis()
    {
        using var screen = new ControlsScreen(1000, 2000);
        var model = DataAsset.Create<SwipeControl>("swipe");
        screen.Zone<SwipeZone>(0, 0, 1000, 2000).control = model;
        var seen = new List<Vector2>();
        model.OnSwipe += seen.Add;
        screen.Step();
        var at = new Vector2(200, 1000);
        screen.Mouse(0, true, at);
        screen.Step();
        // 0.04 s from press to drag; each move of 80 px per 1/60 s is 4.8 shorter sides a second.
        for (int i = 1; i <= 3; i++) { screen.Mouse(0, true, at + new Vector2(80 * i, 60 * i)); screen.Step(); }
        Assert.True(model.PotentialSwipe);
        // The release repeats the point of the last move, so the release frame adds no movement of
        // its own.
        screen.Mouse(0, false, at + new Vector2(240, 180));
        screen.Step();
        Assert.True(model.Swipe);
        // The whole move is (240,180), which is 300 pixels long, and 240 / 300 = 0.8. The smaller
        // y part is set to zero and x is not stretched back to 1, so the direction of a slanted
        // swipe is shorter than a unit vector.
        Assert.Equal(0.8f, model.Direction.X, 3);
        Assert.Equal(0f, model.Direction.Y);
        Assert.Single(seen);
        screen.Step();
        Assert.False(model.Swipe);
        Assert.Equal(Vector2.Zero, model.Direction);
    }

    public static TheoryData<string, int, int, int, string?> CancelCases => new()
    {
        // case, frames before the drag, frames paused while dragging, pixels per move, the line (none: a swipe)
        { "too long to initiate", 12, 0, 80, "SWIPE CANCELED, TOO LONG TO INITIATE" },
        // The move's own frame counts: two still frames after it make three frames without movement, the most
        // a swipe allows; one more cancels it.
        { "three frames without movement", 0, 2, 80, null },
        { "four frames without movement", 0, 3, 80, "SWIPE CANCELED, NO MOVEMENT ON TOO MUCH FRAMES" },
        { "too slow", 0, 0, 11, "SWIPE CANCELED, TOO SLOW" },
    };

    /// <summary>
    /// With frames of 1/60 s, a wait of 12 puts 13 frames, about 0.22 s, between the press and the
    /// first move. Steps of 11 pixels make 11 * 60 / 1000 = 0.66 shorter sides a second, against
    /// 4.8 for steps of 80.
    /// </summary>
    [Theory]
    [MemberData(nameof(CancelCases))]
    public void Swipes_that_break_a_limit_are_cancelled(string name, int wait, int pause, int step, string? line)
    {
        using var screen = new ControlsScreen(1000, 2000);
        var model = DataAsset.Create<SwipeControl>("swipe");
        screen.Zone<SwipeZone>(0, 0, 1000, 2000).control = model;
        screen.Step();
        var at = new Vector2(100, 1000);
        screen.Mouse(0, true, at);
        screen.Step(1 + wait);
        screen.Mouse(0, true, at + new Vector2(step, 0));
        screen.Step(1 + pause);
        // The first move was made above, hence the start at 2. The moves stay short of x = 400,
        // where every case releases: steps of 80 give two more, to 260 and 340, and steps of 11
        // run up to the cap, i = 25 at x = 375.
        for (int i = 2; i <= 25 && at.X + step * i < 400; i++) { screen.Mouse(0, true, at + new Vector2(step * i, 0)); screen.Step(); }
        screen.Mouse(0, false, at + new Vector2(300, 0));
        screen.Step();
        var cancels = screen.Host.Lines.Where(l => l.Contains("SWIPE CANCELED")).ToList();
        Assert.True(model.Swipe == (line is null), name + ": " + string.Join(", ", cancels));
        // Other cancel lines may stand beside the expected one, but a case that should swipe must
        // log none.
        if (line is not null) Assert.True(cancels.Contains("[DEBUG][TOUCH CONTROLS] " + line), name + ": " + string.Join(", ", cancels));
        else Assert.True(cancels.Count == 0, name + ": " + string.Join(", ", cancels));
    }

    [Fact]
    public void A_tap_on_the_swipe_zone_does_not_block_the_next_swipe()
    {
        using var screen = new ControlsScreen(1000, 2000);
        var model = DataAsset.Create<SwipeControl>("swipe");
        screen.Zone<SwipeZone>(0, 0, 1000, 2000).control = model;
        screen.Step();
        // This press is released on the spot and never becomes a drag. The flick after it starts
        // from the same point on the same zone, so state left behind by the tap would show there.
        screen.Mouse(0, true, new Vector2(500, 500));
        screen.Step();
        screen.Mouse(0, false, new Vector2(500, 500));
        screen.Step();
        screen.Mouse(0, true, new Vector2(500, 500));
        screen.Step();
        for (int i = 1; i <= 4; i++) { screen.Mouse(0, true, new Vector2(500, 500 - 70 * i)); screen.Step(); }
        screen.Mouse(0, false, new Vector2(500, 220));
        screen.Step();
        Assert.True(model.Swipe);
        // The moves run straight towards smaller y, 70 pixels a frame. With no sideways part to
        // drop, the direction has its full length of 1.
        Assert.Equal(new Vector2(0, -1), model.Direction);
    }

    /// <summary>
    /// Start of the drag and expected target, both as fractions of the width. The rows fit the room
    /// to the right edge less 0.1, held between 0.5 and 0.8: 1 - 0.3 - 0.1 = 0.6; from 0.6 only 0.3
    /// is left, raised to 0.5; from 0.05 it is 0.85, lowered to 0.8.
    /// </summary>
    public static TheoryData<float, float> SlideTargets => new() { { 0.3f, 0.6f }, { 0.6f, 0.5f }, { 0.05f, 0.8f } };

    [Theory]
    [MemberData(nameof(SlideTargets))]
    public void A_slide_aims_at_the_room_left_before_the_far_edge(float startX, float target)
    {
        using var screen = new ControlsScreen(1000, 2000);
        var model = DataAsset.Create<SlideControl>("slide");
        var zone = screen.Zone<SlideZone>(0, 0, 1000, 2000);
        zone.control = model;
        screen.Step();
        // The drag begins where the pointer has gone past the drag threshold.
        var at = new Vector2(startX * 1000, 1000);
        // The press lies 20 pixels before the start point. The target is taken from where the drag
        // begins, while the progress already counts the 20 pixels since the press: for a start at
        // 0.3 that is 0.02 / 0.6, about 0.033.
        screen.Mouse(0, true, at - new Vector2(20, 0));
        screen.Step();
        screen.Mouse(0, true, at);
        screen.Step();
        Assert.True(model.SlideBegin);
        Assert.Equal(target, zone.TargetDistance, 4);
        Assert.Equal(0.02f / target, model.SlideProgress, 4);
    }

    [Fact]
    public void A_slide_completes_at_its_target_or_is_cancelled_and_falls_back_to_zero()
    {
        using var screen = new ControlsScreen(1000, 2000);
        var model = DataAsset.Create<SlideControl>("slide");
        screen.Zone<SlideZone>(0, 0, 1000, 2000).control = model;
        var log = new List<string>();
        model.OnSlideComplete += () => log.Add("complete");
        model.OnSlideCanceled += () => log.Add("canceled");
        screen.Step();
        screen.Mouse(0, true, new Vector2(300, 1000));
        screen.Step();
        // The drag begins at x = 400, where the figures of SlideTargets give a target of 1 - 0.4 -
        // 0.1 = 0.5. The moves up to 900 go past it, and the log must still hold a single
        // complete.
        for (int x = 400; x <= 900; x += 100) { screen.Mouse(0, true, new Vector2(x, 1000)); screen.Step(); }
        Assert.Equal(new[] { "complete" }, log);
        // Letting go of a completed slide does not cancel it: the only canceled in the final log
        // belongs to the second slide.
        screen.Mouse(0, false, new Vector2(900, 1000));
        screen.Step(2);

        screen.Mouse(0, true, new Vector2(300, 1000));
        screen.Step();
        screen.Mouse(0, true, new Vector2(400, 1000));
        screen.Step();
        screen.Mouse(0, false, new Vector2(400, 1000));
        screen.Step();
        Assert.True(model.SlideCanceled);
        // Only 0.1 of the width was covered, so the release cancels. The progress keeps a value
        // through the frame that shows SlideCanceled and is zero in the next one, so a reader of
        // the flag can still see how far the slide got.
        Assert.True(model.SlideProgress > 0f);
        screen.Step();
        Assert.Equal(0f, model.SlideProgress);
        Assert.Equal(new[] { "complete", "canceled" }, log);
    }

    [Fact]
    public void Two_fingers_make_a_pinch_and_the_remaining_finger_takes_the_first_slot()
    {
        using var screen = new ControlsScreen(1000, 1500);
        var model = DataAsset.Create<PinchControl>("pinch");
        screen.Zone<PinchZone>(0, 0, 1000, 1500).pinchControl = model;
        screen.Step();
        var b = screen.Host.Backend;
        // Each SetTouches call gives the full set of touches, so a finger is lifted by leaving it
        // out of the next call.
        b.SetTouches(new TouchPoint { Id = 0, Position = new Vector2(350, 700) }, new TouchPoint { Id = 1, Position = new Vector2(650, 700) });
        screen.Step();
        Assert.True(model.PinchBegin);
        // The fingers are 300 pixels apart on a screen 1500 high, and 300 / 1500 = 0.2. The pinch
        // position is the midpoint between them.
        Assert.Equal(0.2f, model.Pinch, 4);
        Assert.Equal(new Vector2(500, 700), model.PinchPosition);
        for (int i = 1; i <= 5; i++)
        {
            b.SetTouches(new TouchPoint { Id = 0, Position = new Vector2(350 - 15 * i, 700) }, new TouchPoint { Id = 1, Position = new Vector2(650 + 15 * i, 700) });
            screen.Step();
        }
        // Five moves of 15 pixels on each side bring the fingers to 450 pixels, or 0.3 of the
        // height: 0.1 more than at the start.
        Assert.Equal(0.1f, model.PinchCumulatedDelta, 4);
        Assert.Equal(180f, model.PinchAngle, 3); // from the second finger to the first: pointing left

        // A third pointer changes nothing.
        b.SetTouches(new TouchPoint { Id = 0, Position = new Vector2(275, 700) }, new TouchPoint { Id = 1, Position = new Vector2(725, 700) }, new TouchPoint { Id = 2, Position = new Vector2(500, 200) });
        screen.Step();
        Assert.Equal(0, model.FirstTouchId);
        Assert.Equal(1, model.SecondTouchId);

        // Finger 0, which held the first slot, is lifted, and finger 1 moves up from the second
        // slot. The check on FirstTouchPos further down shows that the slot then follows that
        // finger's moves.
        b.SetTouches(new TouchPoint { Id = 1, Position = new Vector2(725, 700) });
        screen.Step();
        Assert.True(model.PinchEnd);
        Assert.False(model.PinchGesture); // a distance in screen heights never reaches the default threshold
        Assert.Equal(1, model.FirstTouchId);
        b.SetTouches(new TouchPoint { Id = 1, Position = new Vector2(745, 700) });
        screen.Step();
        Assert.Equal(new Vector2(745, 700), model.FirstTouchPos);
        b.SetTouches();
        screen.Step();
        Assert.False(model.InputPresent);
    }

    [Fact]
    public void The_wheel_can_stand_in_for_a_pinch_and_has_a_model_of_its_own()
    {
        using var screen = new ControlsScreen();
        var pinch = DataAsset.Create<PinchControl>("pinch");
        pinch.emulatePinchWithMouseScroll = true;
        screen.Zone<PinchZone>(0, 0, 1080, 2400).pinchControl = pinch;
        var wheel = DataAsset.Create<MouseWheelControl>("wheel");
        // Both receivers read the same wheel: the pinch zone, through the emulation switched on
        // above, and this component, which needs no zone.
        new SceneObject("wheel source").AddComponent<MouseWheel>().mouseWheel = wheel;
        var log = new List<string>();
        pinch.OnPinchEnd += () => log.Add("end");
        pinch.OnPinchInGesture += () => log.Add("in");
        pinch.OnPinchGesture += opening => log.Add("gesture " + opening);
        screen.Step();

        screen.Host.Backend.SetPointer(new Vector2(400, 400));
        screen.Host.Backend.SetScroll(new Vector2(0, 2));
        screen.Step();
        // Two scroll units give a delta of 100, that is 50 a unit. This is a far larger scale than
        // the screen-height fractions of a finger pinch.
        Assert.Equal(100f, pinch.PinchDelta);
        Assert.True(wheel.Begin && wheel.Present);
        Assert.Equal(new Vector2(0, 2), wheel.Delta);
        // The scroll is set anew before each Step because a value lasts for one frame. The Step
        // after the loop sets none, and that frame ends both the emulated pinch and the wheel's
        // own input.
        for (int i = 0; i < 2; i++) { screen.Host.Backend.SetScroll(new Vector2(0, 1)); screen.Step(); }
        Assert.False(wheel.Begin);
        Assert.True(wheel.Present);
        screen.Step();
        Assert.True(pinch.PinchEnd);
        // Unlike the finger pinch in the test above, the scroll amounts to a gesture. OnPinchEnd
        // comes first, then OnPinchInGesture, then OnPinchGesture with true.
        Assert.Equal(new[] { "end", "in", "gesture True" }, log);
        Assert.True(wheel.End);
        Assert.False(wheel.Present);
        Assert.Equal(new Vector2(400, 400), wheel.Position);
    }

    [Fact]
    public void The_stick_is_clamped_to_its_base_and_drifts_beyond_the_rim()
    {
        using var screen = new ControlsScreen();
        var model = DataAsset.Create<Joystick>("stick");
        var zone = screen.Zone<JoystickZone>(0, 0, 1080, 2400);
        zone.control = model;
        screen.Step();
        screen.Mouse(0, true, new Vector2(500, 500));
        screen.Step();
        Assert.Equal(new Vector2(500, 500), zone.Center);
        Assert.False(model.Active); // a press alone does not move the stick
        screen.Mouse(0, true, new Vector2(800, 500));
        screen.Step();
        Assert.True(model.Active);
        // The pointer is 300 pixels from the centre, but the raw value stops at 200, the reach of
        // the stick here, and Value is the raw value divided by that reach. Angles count from
        // straight up and grow anticlockwise, so right is -90.
        Assert.Equal(new Vector2(200, 0), zone.RawValue);
        Assert.Equal(new Vector2(1, 0), model.Value);
        Assert.Equal(-90f, model.Angle, 3);
        Assert.Equal(1f, model.Magnitude, 4);
        screen.Mouse(0, true, new Vector2(500, 600));
        screen.Step();
        // 100 of 200 pixels upwards give 0.5. The result is measured from (500,500), so the
        // earlier pull beyond the rim has not moved the centre while joystickDrift had its initial
        // value.
        Assert.Equal(new Vector2(0, 0.5f), model.Value);
        Assert.Equal(0f, model.Angle);
        Assert.Equal(0.5f, model.Magnitude, 4);

        zone.joystickDrift = 0.5f;
        screen.Mouse(0, true, new Vector2(800, 500));
        screen.Step();
        // The pointer is 300 - 200 = 100 pixels past the rim, and a drift of 0.5 moves the centre
        // half of that, 50 pixels, towards it.
        Assert.Equal(new Vector2(550, 500), zone.Center);
        screen.Mouse(0, false, new Vector2(800, 500));
        screen.Step();
        Assert.False(model.Active);
        Assert.Equal(Vector2.Zero, model.Value);
    }

    /// <summary>
    /// Held keys, then the expected x, y and angle. Two neighbouring keys give a diagonal of length
    /// 1, hence 0.7071 on each axis. Opposite keys cancel to a zero value and angle 0, yet the test
    /// still expects Active to be true, so Active does not mean that the stick is off centre.
    /// </summary>
    public static TheoryData<Key[], float, float, float> KeyCases => new()
    {
        { new[] { Key.Z, Key.D }, 0.7071f, 0.7071f, -45f },
        { new[] { Key.Q }, -1f, 0f, 90f },
        { new[] { Key.S }, 0f, -1f, 180f },
        { new[] { Key.Z, Key.S }, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Four_keys_make_a_stick(Key[] held, float x, float y, float angle)
    {
        using var screen = new ControlsScreen();
        var model = DataAsset.Create<Joystick>("stick");
        new SceneObject("keys").AddComponent<JoystickKeys>().control = model;
        screen.Step();
        foreach (var k in held) screen.Host.Backend.SetKey(k, true);
        screen.Step();
        Assert.True(model.Active);
        Assert.Equal(x, model.Value.X, 4);
        Assert.Equal(y, model.Value.Y, 4);
        Assert.Equal(angle, model.Angle, 3);
        foreach (var k in held) screen.Host.Backend.SetKey(k, false);
        screen.Step();
        Assert.False(model.Active);
    }

    [Fact]
    public void A_raycast_target_swallows_or_passes_on_the_drag_to_its_parents_zone()
    {
        foreach (bool propagate in new[] { false, true })
        {
            // Declared inside the loop, so each round disposes its screen before the next round
            // makes one.
            using var screen = new ControlsScreen();
            var model = DataAsset.Create<DragControl>("drag");
            var zone = screen.Zone<DragZone>(0, 0, 1080, 2400, "zone");
            zone.control = model;
            var outer = zone.Object.AddComponent<ControlRaycastTarget>();
            var child = new SceneObject("child", zone.Object);
            // The child is switched off while it gets its components and its propagate setting, so
            // it wakes with everything in place.
            child.SetActive(false);
            var rt = child.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(400, 400);
            var target = child.AddComponent<ControlRaycastTarget>();
            target.propagateToParent = propagate;
            child.SetActive(true);
            model.OnBeginDrag += () => screen.Events.Add("begin");
            model.OnDrag += _ => screen.Events.Add("drag");
            model.OnEndDrag += () => screen.Events.Add("end");
            screen.Step();
            // The parent target is found in both rounds; propagateToParent decides only whether
            // events are passed on to it.
            Assert.Same(outer, Assert.Single(target.parentTargets));

            screen.Mouse(0, true, new Vector2(100, 100));
            screen.Step();
            screen.Mouse(0, true, new Vector2(160, 100));
            screen.Step();
            screen.Mouse(0, false, new Vector2(160, 100));
            screen.Step();
            // The child covers the first 400 pixels of the zone, so the whole drag from x = 100 to
            // 160 lands on it. Without propagation the zone's model hears nothing.
            Assert.Equal(propagate ? "begin drag end" : "", string.Join(" ", screen.Events));
        }
    }

    /// <summary>
    /// Counts deliveries and not presses: a count above 1 after a single press shows that the event
    /// arrived by more than one path.
    /// </summary>
    private sealed class DownCounter : Component, IPointerDownHandler
    {
        public int downs;
        public void OnPointerDown(PointerEventData e) => downs++;
    }

    [Fact]
    public void Nested_propagating_targets_hand_an_outer_target_the_event_once_more_per_target_between()
    {
        using var screen = new ControlsScreen();
        // Handlers are collected when a target wakes, so each object gets its components before it is activated.
        ControlRaycastTarget Target(string name, SceneObject parent, float size, bool propagate, Action<SceneObject>? more = null)
        {
            var o = new SceneObject(name, parent);
            o.SetActive(false);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(size, size);
            more?.Invoke(o);
            var t = o.AddComponent<ControlRaycastTarget>();
            t.propagateToParent = propagate;
            o.SetActive(true);
            return t;
        }
        // Assigned by the callback while Target builds the outer object, so it is set before
        // anything reads it.
        DownCounter counter = null!;
        // The three squares share a corner, so the press at (100,100) lies inside all of them and
        // is taken by the inner one. The outer target does not propagate, so its counter is where
        // the event stops.
        var outer = Target("outer", screen.Canvas.Object, 1000, false, o => counter = o.AddComponent<DownCounter>());
        var middle = Target("middle", outer.Object, 800, true);
        var inner = Target("inner", middle.Object, 400, true);
        screen.Step();
        // The list holds all the target's ancestors, nearest first, and not just its direct
        // parent. This is why the outer target is reached directly as well as through the middle
        // one.
        Assert.Equal(new[] { middle, outer }, inner.parentTargets);
        screen.Mouse(0, true, new Vector2(100, 100));
        screen.Step();
        Assert.Equal(2, counter.downs); // directly from the inner target, and again through the middle one
    }
}
