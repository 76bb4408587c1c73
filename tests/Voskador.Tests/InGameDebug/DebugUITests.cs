/*
 * Drives the debug overlay through the static DebugUI calls, simulated key taps and touches, and
 * checks what it builds, shows and logs. Tests call Host first, which sets up a ModulesHost with
 * chosen settings and templates, then register controls, step frames and look at the resulting
 * objects. Input and getters are read as the host steps, so a changed value or touch shows up only
 * after a tap or a step. The cursor and the DebugUISettings flag are static state that the tests
 * set themselves.
 */
using System.Numerics;
using engine;
using voskador.core;
using voskador.modules.ingamedebug;

namespace voskador.tests.ingamedebug;

public class DebugUITests
{
    /// <summary>
    /// The numbers differ from the positions 0, 1 and 2 and include a negative one, so a popup that
    /// mixed up an enum value with its index in the list would be caught.
    /// </summary>
    public enum Gappy { Low = -1, Mid = 2, High = 7 }

    /// <summary>
    /// Settings go in with the constructor, and templates are registered once the host exists. Pass
    /// templates: false to control the registration in the test. The caller owns the host and
    /// disposes it.
    /// </summary>
    private static ModulesHost Host(DebugUIMode mode = DebugUIMode.DebugOnly, bool development = true, bool templates = true)
    {
        var settings = DataAsset.Create<DebugUISettings>();
        settings.mode = mode;
        var t = new ModulesHost(developmentBuild: development, settings: settings);
        if (templates) DebugTemplates.Register();
        return t;
    }

    /// <summary>
    /// The overlay must stay away in each case: Disabled even in a development build, and DebugOnly
    /// or Release in a release build that does not allow it.
    /// </summary>
    [Theory]
    [InlineData(DebugUIMode.Disabled, true)]
    [InlineData(DebugUIMode.DebugOnly, false)]
    [InlineData(DebugUIMode.Release, false)]
    public void A_disabled_overlay_hands_out_nothing_and_ignores_its_keys(DebugUIMode mode, bool development)
    {
        using var t = Host(mode, development);
        var region = DebugUI.Region("Golds");
        Assert.Null(region);
        // The null region is passed on to Row, and the null row to Button, because game code
        // chains these calls without checking whether the overlay is enabled.
        Assert.Null(DebugUI.Row(region));
        DebugUI.Button("10G", () => { }, DebugUI.Row(region));
        DebugUI.SliderField("s", () => 1, _ => { }, 0, 1);
        t.Tap(Key.F2);
        Assert.Null(DebugUI.Window);
        Assert.False(DebugUI.IsOpen);
        Assert.Empty(t.Errors);
        // A release build authored to show the overlay says why it does not.
        Assert.Equal(mode == DebugUIMode.Release ? 1 : 0, t.Warnings.Count(w => w.Message.Contains("RELEASE MODE IS NOT ALLOWED")));
    }

    [Fact]
    public void Release_mode_reaches_a_release_build_only_when_the_build_allows_it()
    {
        // This flag is static and outlives the host. Left on, it would make the Release case of
        // the disabled-overlay test hand out a region, so the finally block puts it back, after
        // the host has been disposed at the end of the try block.
        DebugUISettings.buildAllowsRelease = true;
        try
        {
            using var t = Host(DebugUIMode.Release, development: false);
            Assert.NotNull(DebugUI.Region("Golds"));
        }
        finally { DebugUISettings.buildAllowsRelease = false; }
    }

    [Fact]
    public void F6_opens_and_closes_the_window_and_gives_the_cursor_back()
    {
        using var t = Host();
        // Locked and hidden is the opposite of what the open window sets, so both the change on
        // opening and the return on closing can be seen.
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
        // Closing a window that was never opened leaves the cursor alone.
        DebugUI.Close();
        Assert.Equal((CursorLockMode.Locked, false), (Cursor.LockState, Cursor.Visible));
        // The window object already exists here although nothing has opened it: Window is not null
        // while IsOpen is false.
        Assert.Equal("[VOSKADOR][DEBUG UI]", DebugUI.Window!.Transform.Parent!.Object.Name);
        Assert.Equal(HideFlags.DontSave, DebugUI.Window.Transform.Parent.Object.HideFlags);
        Assert.False(DebugUI.IsOpen);
        t.Tap(Key.F6);
        Assert.True(DebugUI.IsOpen);
        Assert.Equal((CursorLockMode.None, true), (Cursor.LockState, Cursor.Visible));
        t.Tap(Key.F6);
        Assert.False(DebugUI.IsOpen);
        Assert.Equal((CursorLockMode.Locked, false), (Cursor.LockState, Cursor.Visible));
        // Minus is a second key that opens the window, and the close button on the canvas is a
        // second way to shut it.
        t.Tap(Key.Minus);
        Assert.True(DebugUI.IsOpen);
        DebugUI.Window.GetComponentInChildren<DebugCanvas>()!.closeButton!.Press();
        Assert.False(DebugUI.IsOpen);
    }

    [Fact]
    public void Four_fingers_open_the_window_when_one_is_lifted_and_three_never_do()
    {
        using var t = Host();
        // No other DebugUI call comes before the touches, so Instance is read for its effect and
        // the value is dropped.
        _ = DebugUI.Instance;
        TouchPoint Finger(int id) => new() { Id = id, Position = new Vector2(100 + id * 50, 300) };
        // Three fingers go down, then one lifts, then the rest. Neither the drop to two nor the
        // drop to none may open the window.
        t.Backend.SetTouches(Finger(1), Finger(2), Finger(3));
        t.Host.Step();
        t.Backend.SetTouches(Finger(2), Finger(3));
        t.Host.Step();
        t.Backend.SetTouches();
        t.Host.Step();
        Assert.False(DebugUI.IsOpen);
        // Four fingers down are not enough. The window opens on the step where finger 1 is gone
        // and three remain.
        t.Backend.SetTouches(Finger(1), Finger(2), Finger(3), Finger(4));
        t.Host.Step();
        Assert.False(DebugUI.IsOpen);
        t.Backend.SetTouches(Finger(2), Finger(3), Finger(4));
        t.Host.Step();
        Assert.True(DebugUI.IsOpen);
    }

    [Fact]
    public void Registered_controls_land_in_their_containers_and_clear_empties_the_window()
    {
        using var t = Host();
        var region = DebugUI.Region("Golds")!;
        var row = DebugUI.Row(region)!;
        int clicks = 0;
        DebugUI.Button("10G", () => clicks++, row);
        DebugUI.Label("loose");
        Assert.Same(region.contentParent!.Transform, row.Transform.Parent);
        var button = DebugUI.Buttons().Single();
        Assert.Same(row.contentParent!.Transform, button.Transform.Parent);
        button.Click();
        button.Click();
        Assert.Equal(2, clicks);
        var window = DebugUI.Window!.GetComponent<DebugCanvas>()!;
        // The two children are the region and the loose label. The row and its button sit deeper
        // and do not count.
        Assert.Equal(2, window.contentParent!.Transform.Children.Count);
        // A destroyed parent sends the element to the window.
        row.Delete();
        // The step lets the deletion take effect before the row is used as a parent again. The old
        // button goes with its row, which is why Single finds just the late one.
        t.Host.Step();
        DebugUI.Button("late", () => { }, row);
        Assert.Same(window.contentParent.Transform, DebugUI.Buttons().Single().Transform.Parent);
        DebugUI.Clear();
        t.Host.Step();
        Assert.Empty(window.contentParent.Transform.Children);
    }

    [Fact]
    public void Bound_controls_show_their_getters_and_write_through_their_setters()
    {
        using var t = Host();
        float volume = 5;
        bool muted = true;
        var mode = Gappy.Mid;
        // The lambdas capture the locals, so the test can change a value behind the control's back
        // and can see what the setter wrote.
        DebugUI.SliderField("Volume", () => volume, v => volume = v, 0, 10);
        DebugUI.ToggleField("Muted", () => muted, v => muted = v);
        DebugUI.EnumPopup("Mode", () => mode, v => mode = v);
        t.Tap(Key.F2);
        var slider = DebugUI.Window!.GetComponentInChildren<DebugSlider>()!;
        Assert.Equal("5.00", slider.value!.Value);
        // No setter is called here. One step is enough for the slider to read its getter again and
        // rewrite the text with two decimals.
        volume = 7.25f;
        t.Host.Step();
        Assert.Equal("7.25", slider.value.Value);
        // A write through the control reaches the variable at once, with no step in between.
        slider.slider!.Value = 2;
        Assert.Equal(2f, volume);

        var toggle = DebugUI.Window.GetComponentInChildren<DebugToggle>()!;
        Assert.True(toggle.toggle!.IsOn);
        toggle.toggle.IsOn = false;
        Assert.False(muted);

        var popup = DebugUI.Window.GetComponentInChildren<DebugEnumPopup>()!;
        Assert.Equal(new[] { "Low", "Mid", "High" }, popup.dropdown!.Options);
        // The dropdown works in indexes: Mid has the value 2 but shows as 1, picking 2 stores
        // High, whose value is 7, and Low, at -1, shows as 0.
        Assert.Equal(1, popup.dropdown.Value);
        popup.dropdown.Value = 2;
        Assert.Equal(Gappy.High, mode);
        mode = Gappy.Low;
        t.Host.Step();
        Assert.Equal(0, popup.dropdown.Value);
    }

    [Fact]
    public void The_frame_rate_button_makes_the_monitor_then_hides_and_shows_it()
    {
        using var t = Host();
        var canvas = DebugUI.Window!.GetComponent<DebugCanvas>()!;
        Assert.Null(canvas.monitorInstance);
        canvas.monitorButton!.Press();
        var monitor = canvas.monitorInstance!;
        Assert.True(monitor.ActiveSelf);
        t.Host.RunFrames(40);
        Assert.Equal("FPS 60", monitor.GetComponent<DebugFpsMonitor>()!.text!.Value);
        canvas.monitorButton.Press();
        Assert.False(monitor.ActiveSelf);
        // The second press only deactivated the monitor, so the third brings back the same object
        // instead of making another.
        canvas.monitorButton.Press();
        Assert.Same(monitor, canvas.monitorInstance);
        Assert.True(monitor.ActiveSelf);
    }

    [Fact]
    public void A_missing_template_disables_the_overlay_with_one_error_line()
    {
        using var t = Host(templates: false);
        DebugTemplates.Register();
        // This must follow Register, which would otherwise put the working toggle template back
        // over the one that yields null.
        Resources.Register(DebugUI.DEBUG_TOGGLE, () => null);
        var region = DebugUI.Region("Golds");
        DebugUI.Button("10G", () => { }, DebugUI.Row(region));
        t.Tap(Key.F2);
        Assert.Null(region);
        Assert.Null(DebugUI.Window);
        // Region, Row, Button and the F2 tap all ran on the broken overlay, and together they may
        // log a single error.
        var error = Assert.Single(t.Errors);
        Assert.Equal("[ERROR][DEBUG UI] MISSING DEBUG TEMPLATES DebugToggle, THE DEBUG OVERLAY IS DISABLED", error.Message);
    }

    [Fact]
    public void Unregistered_templates_are_named_in_the_same_single_line()
    {
        using var t = Host(templates: false);
        Assert.Null(DebugUI.Region("x"));
        // The message lists all eight template names in a fixed order, so adding, renaming or
        // reordering templates means changing this text too.
        Assert.Equal(
            "[ERROR][DEBUG UI] MISSING DEBUG TEMPLATES DebugCanvas, DebugSlider, DebugToggle, DebugLabel, DebugEnumPopup, DebugButton, DebugRegion, DebugRow, THE DEBUG OVERLAY IS DISABLED",
            Assert.Single(t.Errors).Message);
    }
}
