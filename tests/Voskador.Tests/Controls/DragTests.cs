/*
 * Checks how a drag zone turns pointer input into the flags, positions and events of a
 * DragControl, and when those flags are cleared. Most tests call Setup, which ties one full-screen
 * zone to one model and logs the model's events as words in screen.Events. A test then sets the
 * pointer state on the screen or its backend and calls Step to run a frame. Down and Up hold for
 * one frame, so they are asserted straight after the Step that raised them. The last test needs no
 * zone: it looks at the scene objects that drive the per-frame control events.
 */
using System.Numerics;
using engine;
using voskador.modules.controls;

namespace voskador.tests.controls;

public class DragTests
{
    /// <summary>
    /// The handlers are attached before the closing Step, so events of that first frame would be
    /// logged too; the exact event strings in the tests show that it raises none. The caller owns
    /// the returned screen and has to dispose it.
    /// </summary>
    private static (ControlsScreen Screen, DragControl Model, DragZone Zone) Setup(int width = 1080, int height = 2400)
    {
        var screen = new ControlsScreen(width, height);
        var model = DataAsset.Create<DragControl>("drag");
        var zone = screen.Zone<DragZone>(0, 0, width, height);
        zone.control = model;
        model.OnDown += () => screen.Events.Add("down");
        model.OnUp += () => screen.Events.Add("up");
        model.OnBeginDrag += () => screen.Events.Add("begin");
        model.OnEndDrag += () => screen.Events.Add("end");
        model.OnDrag += d => screen.Events.Add($"drag({d.X:0},{d.Y:0})");
        screen.Step();
        return (screen, model, zone);
    }

    /// <summary>
    /// Each flag has a fixed column, so a frame reads as a mask: -BG-- is a drag that began in this
    /// frame, ---EU a drag that ended with the release. Coordinates are rounded to whole pixels.
    /// </summary>
    private static string Flags(DragControl m) =>
        (m.Down ? "D" : "-") + (m.BeginDrag ? "B" : "-") + (m.Drag ? "G" : "-") + (m.EndDrag ? "E" : "-") + (m.Up ? "U" : "-")
        + $" ({m.Position.X:0},{m.Position.Y:0}) d({m.DragDelta.X:0},{m.DragDelta.Y:0})";

    // One step per frame: "press x y", "move x y", "hold", "release x y". Expected: the flags after each frame, then the events.
    public static TheoryData<string, string[], string[], string> Scripts => new()
    {
        {
            "press and release without moving",
            new[] { "press 100 200", "hold", "release 104 203", "hold" },
            new[] { "D---- (100,200) d(0,0)", "----- (100,200) d(0,0)", "----U (104,203) d(0,0)", "----- (104,203) d(0,0)" },
            "down up"
        },
        {
            "a drag that stops moving",
            new[] { "press 100 200", "move 140 200", "hold", "hold" },
            new[] { "D---- (100,200) d(0,0)", "-BG-- (140,200) d(40,0)", "--G-- (140,200) d(0,0)", "--G-- (140,200) d(0,0)" },
            "down begin drag(40,0) drag(0,0) drag(0,0)"
        },
        {
            "release after a drag",
            new[] { "press 100 200", "move 140 200", "move 150 190", "release 150 190", "hold" },
            new[] { "D---- (100,200) d(0,0)", "-BG-- (140,200) d(40,0)", "--G-- (150,190) d(10,-10)", "---EU (150,190) d(0,0)", "----- (150,190) d(0,0)" },
            "down begin drag(40,0) drag(10,-10) up end"
        },
    };

    /// <summary>
    /// The scripts fix some finer rules. A release at (104,203) after a press at (100,200) moves
    /// the position by 5 pixels but starts no drag and leaves the delta at zero. A drag held still
    /// goes on raising OnDrag with (0,0). On release OnUp comes before OnEndDrag, and no further
    /// drag event is raised.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Scripted_pointer_gives_the_frame_flags_and_events(string name, string[] steps, string[] flags, string events)
    {
        // In the tuple pattern _ is a discard, while the next line declares a real variable called
        // _, whose only job is to dispose the screen when the test ends.
        var (screen, model, _) = Setup();
        using var _ = screen;
        var seen = new List<string>();
        Vector2 at = default;
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            // Only steps with coordinates move the point. A hold has a single part and matches no
            // case below, so the pointer keeps the state of the step before it, pressed or
            // released.
            if (parts.Length == 3) at = new Vector2(float.Parse(parts[1]), float.Parse(parts[2]));
            switch (parts[0])
            {
                case "press": screen.Mouse(0, true, at); break;
                case "move": screen.Mouse(0, true, at); break;
                case "release": screen.Mouse(0, false, at); break;
            }
            screen.Step();
            seen.Add(Flags(model));
        }
        Assert.True(flags.SequenceEqual(seen), name + ": flags " + string.Join(",", seen));
        Assert.True(events == string.Join(" ", screen.Events), name + ": events " + string.Join(" ", screen.Events));
    }

    /// <summary>
    /// Samples the model from a component's own callbacks within the frame, where the other tests
    /// read it after the frame is over.
    /// </summary>
    private sealed class Reader : Component
    {
        public DragControl model = null!;
        public readonly List<string> seen = new();
        protected override void OnUpdate() => seen.Add("update " + model.Down + " " + model.Up);
        protected override void OnLateUpdate() => seen.Add("late " + model.Down + " " + model.Up);
    }

    [Fact]
    public void One_frame_flags_stay_readable_through_the_frames_update_and_late_work()
    {
        var (screen, model, _) = Setup();
        using var _ = screen;
        var reader = new SceneObject("reader").AddComponent<Reader>();
        reader.model = model;
        screen.Step();
        // Drops the samples of the idle frame, so the list ends with exactly two entries for each
        // of the three frames that follow: press, release and idle.
        reader.seen.Clear();
        screen.Mouse(0, true, new Vector2(10, 10));
        screen.Step();
        screen.Mouse(0, false, new Vector2(10, 10));
        screen.Step();
        screen.Step();
        // Both samples of a frame must agree. A flag has to be set before OnUpdate runs and must
        // survive OnLateUpdate, yet be gone by the OnUpdate of the next frame.
        Assert.Equal(new[] { "update True False", "late True False", "update False True", "late False True", "update False False", "late False False" }, reader.seen);
    }

    [Fact]
    public void The_smoothed_delta_decays_while_a_drag_holds_still()
    {
        var (screen, model, _) = Setup();
        using var _ = screen;
        screen.Mouse(0, true, new Vector2(100, 100));
        screen.Step();
        // One jump of 100 pixels starts the drag. The pointer then stays at x = 200 for 20 frames,
        // so what the smoothed delta shows in them is left over from that jump.
        screen.Mouse(0, true, new Vector2(200, 100));
        screen.Step();
        var values = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            screen.Step();
            values.Add(model.SmoothedDragDelta.X);
        }
        Assert.True(values[0] > 0f);
        // The follow carries on briefly with its speed, then falls off without overshooting.
        int peak = values.IndexOf(values.Max());
        Assert.InRange(peak, 0, 3);
        for (int i = peak + 1; i < values.Count; i++) Assert.True(values[i] <= values[i - 1] && values[i] >= 0f, $"frame {i}: {values[i]} after {values[i - 1]}");
        // After 20 still frames less than a twentieth of the first value may remain, while Drag is
        // still true: standing still does not end a drag.
        Assert.True(values[^1] < 0.05f * values[0]);
        Assert.True(model.Drag);
    }

    [Fact]
    public void The_normalised_position_divides_by_the_screen_height()
    {
        var (screen, model, _) = Setup(1080, 2400);
        using var _ = screen;
        screen.Mouse(0, true, new Vector2(540, 1200));
        screen.Step();
        // 540 / 2400 = 0.225 and 1200 / 2400 = 0.5. Dividing x by the width would give 540 / 1080
        // = 0.5 instead.
        Assert.Equal(new Vector3(0.225f, 0.5f, 0f), model.NormalizedPosition);
        screen.Mouse(0, true, new Vector2(540 + 240, 1200));
        screen.Step();
        Assert.Equal(new Vector2(0.1f, 0f), model.NormalizedDragDelta);
        Assert.Equal(ControlRay.Zero, model.Ray); // an overlay canvas has no camera
    }

    [Fact]
    public void A_second_pointer_is_ignored_while_the_zone_has_an_owner()
    {
        var (screen, model, zone) = Setup();
        using var _ = screen;
        screen.Mouse(0, true, new Vector2(100, 100));
        screen.Step();
        // The left button is pointer -1, the right one -2, and a touch goes by its own Id, here 0.
        // The left button still holds the zone when this touch lands.
        screen.Host.Backend.SetTouches(new TouchPoint { Id = 0, Position = new Vector2(500, 500) });
        screen.Step();
        Assert.Equal(-1, model.PointerId);
        Assert.False(model.Down);
        // A press in the very frame of the owner's release is refused too: the owner goes at the late step.
        screen.Host.Backend.SetTouches();
        screen.Mouse(0, false, new Vector2(100, 100));
        screen.Host.Backend.SetButton(1, true);
        screen.Step();
        Assert.True(model.Up);
        Assert.False(model.Down);
        Assert.Null(zone.Owner);
        // The refused press is let go and made again, so that a fresh press meets a zone without
        // an owner. The event list at the end shows that neither the touch nor the refused press
        // raised anything.
        screen.Host.Backend.SetButton(1, false);
        screen.Step();
        screen.Host.Backend.SetButton(1, true);
        screen.Step();
        Assert.True(model.Down);
        Assert.Equal(-2, model.PointerId);
        Assert.Equal("down up down", string.Join(" ", screen.Events));
    }

    /// <summary>
    /// The columns are mouseOnly, the button filter, the pointer that is pressed and the id
    /// expected as the zone's owner, with - for none. The last row shows that the button filter
    /// concerns mouse buttons alone: a touch passes a RightClick filter and becomes owner 0.
    /// </summary>
    public static TheoryData<bool, MouseButton, string, string> FilterCases => new()
    {
        { true, MouseButton.Any, "touch", "-" },
        { true, MouseButton.Any, "left", "-1" },
        { false, MouseButton.RightClick, "left", "-" },
        { false, MouseButton.RightClick, "right", "-2" },
        { false, MouseButton.RightClick, "touch", "0" },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Mouse_only_and_button_filters(bool mouseOnly, MouseButton button, string pointer, string owner)
    {
        var (screen, model, zone) = Setup();
        using var _ = screen;
        zone.mouseOnly = mouseOnly;
        zone.mouseButton = button;
        var at = new Vector2(300, 300);
        switch (pointer)
        {
            case "touch": screen.Host.Backend.SetTouches(new TouchPoint { Id = 0, Position = at }); break;
            case "left": screen.Mouse(0, true, at); break;
            case "right": screen.Mouse(1, true, at); break;
        }
        screen.Step();
        Assert.Equal(owner, zone.Owner?.ToString() ?? "-");
        Assert.Equal(owner != "-", model.Down);
    }

    /// <summary>
    /// Counts the resets and still performs them through the base, so the shared model clears its
    /// flags as a plain DragControl does.
    /// </summary>
    private sealed class CountingDrag : DragControl
    {
        public int frameResets;
        protected override void FrameReset() { frameResets++; base.FrameReset(); }
    }

    [Fact]
    public void Two_zones_on_one_model_clear_it_once_per_frame_and_keep_each_others_flags()
    {
        using var screen = new ControlsScreen();
        var model = DataAsset.Create<CountingDrag>("shared");
        // The zones cover x from 0 to 500 and from 580 to 1080, so the press at x = 800 can reach
        // only the right one.
        var left = screen.Zone<DragZone>(0, 0, 500, 2400, "left");
        var right = screen.Zone<DragZone>(580, 0, 500, 2400, "right");
        left.control = right.control = model;
        screen.Step();
        // Leaves the setup frame out of the count. A reset per zone would make 10 in the five
        // frames below.
        model.frameResets = 0;
        screen.Step(5);
        Assert.Equal(5, model.frameResets);

        screen.Mouse(0, true, new Vector2(800, 100));
        screen.Step();
        Assert.True(model.Down); // set through the right zone, not cleared by the left one
        Assert.Null(left.Owner);
        Assert.Equal(-1, right.Owner);
        screen.Step();
        Assert.False(model.Down);
    }

    [Fact]
    public void A_throwing_before_update_subscriber_does_not_keep_flags_from_clearing()
    {
        using var screen = new ControlsScreen();
        // A plain multicast delegate stops at the first exception and skips the subscribers behind
        // it. The test demands that the flags still clear on the next frame and that the failure
        // is logged.
        ControlsBeforeUpdate.Execute += Throw;
        var model = DataAsset.Create<DragControl>("drag");
        var zone = screen.Zone<DragZone>(0, 0, 1080, 2400);
        zone.control = model;
        screen.Step();
        screen.Mouse(0, true, new Vector2(10, 10));
        screen.Step();
        Assert.True(model.Down);
        screen.Step();
        Assert.False(model.Down);
        Assert.Contains(screen.Host.Logs, l => l.Message.Contains("[TOUCH CONTROLS] A per-frame control step failed"));
        // Execute is reached through the type and not through an object, so a handler left on it
        // could outlast this test's screen.
        ControlsBeforeUpdate.Execute -= Throw;

        static void Throw() => throw new InvalidOperationException("broken reader");
    }

    [Fact]
    public void Disabling_the_zone_mid_drag_resets_without_events()
    {
        var (screen, model, zone) = Setup();
        using var _ = screen;
        screen.Mouse(0, true, new Vector2(100, 100));
        screen.Step();
        screen.Mouse(0, true, new Vector2(200, 100));
        screen.Step();
        zone.Enabled = false;
        // No Step runs between switching the zone off and these checks, so the reset is immediate.
        // int.MinValue stands for no pointer, as 0 and -1 are real ids.
        Assert.False(model.Drag);
        Assert.Equal(Vector3.Zero, model.Position);
        Assert.Equal(int.MinValue, model.PointerId);
        // This release falls while the zone is off. The event list ends with the drag, so neither
        // the switching off nor the release raised up or end; code that waits for those events is
        // not told.
        screen.Mouse(0, false, new Vector2(200, 100));
        screen.Step();
        Assert.Equal("down begin drag(100,0)", string.Join(" ", screen.Events));
        zone.Enabled = true;
        screen.Mouse(0, true, new Vector2(300, 300));
        screen.Step();
        Assert.True(model.Down);
    }

    [Fact]
    public void The_drivers_are_made_when_the_first_scene_loads()
    {
        // Uses the bare host without a ControlsScreen, so there is no zone whose creation could
        // bring the drivers in.
        using var host = new ModulesHost();
        SceneManager.Register("First", _ => new SceneObject("anything"));
        SceneManager.Load("First");
        host.Host.Step();
        var objects = SceneManager.KeptScene.RootObjects;
        // Single throws unless exactly one kept root object carries the component, so a driver
        // made twice fails here as well.
        var before = objects.Single(o => o.GetComponent<ControlsBeforeUpdate>() is not null);
        Assert.Equal(ControlsBeforeUpdate.OBJECT_NAME, before.Name);
        Assert.Equal((HideFlags)52, before.HideFlags);
        var update = objects.Single(o => o.GetComponent<ControlsUpdate>() is not null);
        Assert.Equal((HideFlags)61, update.HideFlags);
        int ticks = 0;
        ControlsUpdate.Execute += Tick;
        host.Host.RunFrames(3);
        // Removing Tick works because both uses of the local function give delegates with the same
        // target and method, which compare equal.
        ControlsUpdate.Execute -= Tick;
        Assert.Equal(3, ticks);

        void Tick() => ticks++;
    }
}
