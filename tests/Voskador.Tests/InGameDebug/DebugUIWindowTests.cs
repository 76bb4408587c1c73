/*
 * Runs the debug overlay in a real 540 by 960 window and judges it by screenshots and by the
 * effect of a mouse click. The test feeds keyboard and mouse through the backend's ScriptInput
 * callback, which reads local variables, so input changes by setting a local and then stepping the
 * host. It builds the controls, opens the window with F2, samples pixels, clicks a button and
 * finally shows the frame-rate monitor.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.modules.ingamedebug;

namespace voskador.tests.ingamedebug;

/// <summary>The debug overlay in a real window (under a display or xvfb-run -a). Set POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.</summary>
public class DebugUIWindowTests
{
    [Fact]
    public void The_debug_overlay_opens_on_F2_over_the_game_with_its_controls()
    {
        // Where NoDisplay returns true, the test ends here and counts as passed with nothing
        // checked.
        if (TestHost.NoDisplay()) return;
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-debugui-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend(540, 960, "Pomdrift debug overlay") { FixedFrameTime = 1f / 60f };
        bool f2 = false, press = false;
        Vector2 pointer = default;
        backend.ScriptInput = input => { input.SetKey(Key.F2, f2); input.MousePosition = pointer; input.SetButton(0, press); };
        var shot = Path.Combine(folder, "debug-overlay.png");
        using (var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true, DevelopmentBuild = true }))
        {
            SceneManager.CreateScene("Main");
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            // The green channel is about 191 of 255, so the later check for a green below 60
            // cannot pass on the bare scene.
            cam.BackgroundColor = new Color(0.55f, 0.75f, 0.55f);
            DebugTemplates.Register();
            var golds = DebugUI.Row(DebugUI.Region("Golds"));
            int gold = 80;
            DebugUI.Button("10G", () => gold += 10, golds);
            DebugUI.Button("100G", () => gold += 100, golds);
            DebugUI.Button("1000G", () => gold += 1000, golds);
            var rewards = DebugUI.Row(DebugUI.Region("Rewards"));
            DebugUI.Button("New Lucky Wheel", () => { }, rewards);
            DebugUI.Button("Force Gatcha On Wheel", () => { }, rewards);
            DebugUI.Button("New Reward Calendar", () => { }, rewards);
            var tuning = DebugUI.Region("Tuning");
            float speed = 5f;
            bool god = true;
            // The enum only serves as sample data for the popup. Changing this local does not
            // touch the overlay's own mode.
            var level = DebugUIMode.DebugOnly;
            DebugUI.SliderField("Speed", () => speed, v => speed = v, 0, 10, tuning);
            DebugUI.ToggleField("God mode", () => god, v => god = v, tuning);
            DebugUI.EnumPopup("Mode", () => level, v => level = v, tuning);
            DebugUI.Label("Gold is counted in the profile", tuning);
            host.RunFrames(3);
            // The key is down for one step and then released, which makes one tap; a few more
            // frames run before the picture is taken.
            f2 = true;
            host.Step();
            f2 = false;
            host.RunFrames(5);
            Assert.True(DebugUI.IsOpen);
            // The capture finishes while frames run, so the host has to keep stepping until it is
            // complete.
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 10));
            TestHost.KeepShot(shot);
            var picture = TestHost.Picture(shot);
            // The window covers the game's green; the first region's first button shows its blue.
            var button = DebugUI.Buttons().First(b => b.Label == "10G").GetComponent<RectTransform>()!.ScreenRect;
            // The sample lies six pixels inside the button's left edge at half its height, cut to
            // whole pixels.
            var px = TestHost.Pixel(picture, new Vector2((int)(button.X + 6), (int)button.Center.Y));
            Assert.True(px.b > px.r + 60, $"the 10G button should be blue, not {px}");
            var backdrop = TestHost.Pixel(picture, new Vector2(270, 40));
            Assert.True(backdrop.g < 60, $"the window's backdrop should be dark, not {backdrop}");
            // A click of the mouse on the button runs its action, once the button has stood shown long enough to take it.
            pointer = button.Center;
            host.Step();
            var selectable = DebugUI.Buttons().First(b => b.Label == "10G").GetComponent<engine.ui.Selectable>()!;
            // The wait is capped at 60 frames. If the button still refuses presses by then, the
            // gold check below fails.
            for (int i = 0; i < 60 && !selectable.AcceptsPress; i++) host.Step();
            press = true;
            host.RunFrames(2);
            press = false;
            host.RunFrames(2);
            // 80 plus 10 gives 90. A press held for two frames must count once; a repeat would
            // give 100.
            Assert.Equal(90, gold);
            // The frame-rate monitor shows over the window once its button is pressed.
            DebugUI.Window!.GetComponent<DebugCanvas>()!.monitorButton!.Press();
            host.RunFrames(60);
            var monitorShot = Path.Combine(folder, "debug-overlay-monitor.png");
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(monitorShot), 10));
            TestHost.KeepShot(monitorShot);
            // Only the prefix is checked, since this test does not fix the rate itself.
            Assert.StartsWith("FPS ", DebugUI.Window.GetComponent<DebugCanvas>()!.monitorInstance!.GetComponent<DebugFpsMonitor>()!.text!.Value);
        }
        // The folder is deleted after the host is disposed. Files that cannot be removed yet do
        // not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
