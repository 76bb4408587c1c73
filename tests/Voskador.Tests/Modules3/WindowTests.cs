/*
 * Draws the debug overlay and a pooled list in a real window and checks them through screenshots,
 * pixels and the state of their components. A test first asks whether a display is there, then
 * opens a host on the Raylib backend, builds its scene and steps it frame by frame. Input comes
 * from variables that the test changes between steps, and a picture is taken by running the host
 * until the capture has ended. The temporary folder is removed after the host has been closed.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.ingamedebug;
using voskador.modules.uicomponents;

namespace voskador.tests.modules3;

public sealed class NumberedRow : ModelBehaviour<Entry>
{
    public Text? label;
    public Image? background;

    /// <summary>
    /// Writes label and colour from the new model each time, so a recycled row keeps nothing of the
    /// entry it showed before. Either part may be missing.
    /// </summary>
    protected override void OnModelSet()
    {
        if (label is not null) label.Value = "Entry " + Model!.Number;
        if (background is not null) background.Color = Model!.Number % 2 == 0 ? new Color(0.2f, 0.45f, 0.8f) : new Color(0.25f, 0.55f, 0.9f);
    }
}

public sealed class NumberedList : PooledListView<NumberedRow, Entry> { }

/// <summary>
/// The debug overlay and a long pooled list in a real window (under a display or xvfb-run -a). Set
/// POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public class WindowTests
{
    /// <summary>
    /// True tells the caller to leave the test early. That happens on Linux alone, when DISPLAY is
    /// unset or empty. With CI set to "true" or "1" it fails instead, so a build server cannot pass
    /// without having drawn anything.
    /// </summary>
    private static bool NoDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
        return true;
    }

    /// <summary>
    /// Does nothing when the variable is unset or empty; an older picture of the same name is
    /// replaced.
    /// </summary>
    private static void Keep(string file)
    {
        if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), true);
        }
    }

    private static (int w, int h, byte[] rgba) Picture(string file) => Png.Decode(File.ReadAllBytes(file));

    /// <summary>
    /// Takes y from the bottom, while the rows of the picture start at the top, with four bytes per
    /// pixel. In a 540 by 960 picture, x 270 and y 40 give row 919 and index (919 * 540 + 270) * 4
    /// = 1986120.
    /// </summary>
    private static (byte r, byte g, byte b) Pixel((int w, int h, byte[] rgba) p, int x, int yUp)
    {
        int i = ((p.h - 1 - yUp) * p.w + x) * 4;
        return (p.rgba[i], p.rgba[i + 1], p.rgba[i + 2]);
    }

    [Fact]
    public void The_debug_overlay_opens_on_F2_over_the_game_with_its_controls()
    {
        if (NoDisplay()) return;
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-debugui-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend(540, 960, "Pomdrift debug overlay");
        bool f2 = false, press = false;
        Vector2 pointer = default;
        // The lambda reads the captured variables whenever the backend polls it, so a change made
        // between steps counts from the next poll on.
        backend.ScriptInput = input => { input.SetKey(Key.F2, f2); input.MousePosition = pointer; input.SetButton(0, press); };
        var shot = Path.Combine(folder, "debug-overlay.png");
        using (var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true, DevelopmentBuild = true }))
        {
            SceneManager.CreateScene("Main");
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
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
            var level = DebugUIMode.DebugOnly;
            DebugUI.SliderField("Speed", () => speed, v => speed = v, 0, 10, tuning);
            DebugUI.ToggleField("God mode", () => god, v => god = v, tuning);
            DebugUI.EnumPopup("Mode", () => level, v => level = v, tuning);
            DebugUI.Label("Gold is counted in the profile", tuning);
            host.RunFrames(3);
            // Held for one step and then released, which makes a single key press; the frames
            // after it give the overlay time to open.
            f2 = true;
            host.Step();
            f2 = false;
            host.RunFrames(5);
            Assert.True(DebugUI.IsOpen);
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 10));
            Keep(shot);
            var picture = Picture(shot);
            // The window covers the game's green; the first region's first button shows its blue.
            var button = DebugUI.Buttons().First(b => b.Label == "10G").GetComponent<RectTransform>()!.ScreenRect;
            // Sampled 6 pixels in from the left edge, away from the middle of the button where the
            // letters could be hit.
            var px = Pixel(picture, (int)(button.X + 6), (int)button.Center.Y);
            Assert.True(px.b > px.r + 60, $"the 10G button should be blue, not {px}");
            var backdrop = Pixel(picture, 270, 40);
            // The game's green has a green value of about 191 (0.75 * 255), so a value under 60
            // means that the backdrop covers it.
            Assert.True(backdrop.g < 60, $"the window's backdrop should be dark, not {backdrop}");
            // A click of the mouse on the button runs its action.
            pointer = button.Center;
            // The pointer rests on the button for a frame before the press, so the press starts
            // there.
            host.Step();
            press = true;
            host.RunFrames(2);
            press = false;
            host.RunFrames(2);
            // 80 plus 10: the action ran once, although the button was held for two frames.
            Assert.Equal(90, gold);
            // The frame-rate monitor shows over the window once its button is pressed.
            DebugUI.Window!.GetComponent<DebugCanvas>()!.monitorButton!.Press();
            host.RunFrames(60);
            var monitorShot = Path.Combine(folder, "debug-overlay-monitor.png");
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(monitorShot), 10));
            Keep(monitorShot);
            // Checks the prefix alone, as the measured rate differs from machine to machine.
            Assert.StartsWith("FPS ", DebugUI.Window.GetComponent<DebugCanvas>()!.monitorInstance!.GetComponent<DebugFpsMonitor>()!.text!.Value);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_pooled_list_of_a_thousand_entries_scrolled_to_its_middle_shows_those_entries()
    {
        if (NoDisplay()) return;
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-pooled-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "pooled-list.png");
        using (var host = new EngineHost(new RaylibBackend(540, 960, "Pomdrift pooled list"), new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            SceneManager.CreateScene("Main");
            var canvas = Canvas.Create("UI");
            // Keeps one canvas unit equal to one pixel, so the sizes below can be counted in
            // window pixels.
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var back = PooledListViewTests.Box(canvas.Object, "Back", 0, 0, 540, 960);
            back.Object.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.15f);
            var viewport = PooledListViewTests.Box(canvas.Object, "Viewport", 40, 80, 460, 800);
            viewport.Object.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f);
            viewport.Object.AddComponent<RectMask>();
            // Starts with no height; Setup sizes it from the number of entries.
            var content = PooledListViewTests.Box(viewport.Object, "Content", 0, 0, 460, 0);
            var template = new SceneObject("Row template");
            // The template stays inactive, as it serves as the pattern for the rows and is not a
            // row itself.
            template.SetActive(false);
            var trt = template.AddComponent<RectTransform>();
            trt.AnchorMin = trt.AnchorMax = Vector2.Zero;
            trt.Pivot = Vector2.Zero;
            trt.SizeDelta = new Vector2(460, 90);
            var row = template.AddComponent<NumberedRow>();
            row.background = template.AddComponent<Image>();
            var text = PooledListViewTests.Box(template, "Label", 24, 0, 400, 90).Object.AddComponent<Text>();
            text.FontSize = 40;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleLeft;
            row.label = text;
            var list = canvas.Object.AddComponent<NumberedList>();
            list.itemsParent = content;
            list.visibilityRect = viewport;
            list.itemViewTemplate = row;
            list.spacing = 10;
            var scroll = viewport.Object.AddComponent<ScrollRect>();
            scroll.Viewport = viewport;
            scroll.Content = content;
            scroll.Horizontal = false;
            list.Setup(Enumerable.Range(0, 1000).Select(i => new Entry { Number = i }).ToList());
            // A row takes 90 plus 10 of spacing, so 1000 rows make 100000. The spacing after the
            // last row counts too; without it the height would be 99990.
            Assert.Equal(100000f, content.Height);
            host.RunFrames(2);
            // Entry 500 at the bottom of the window.
            content.AnchoredPosition = new Vector2(0, -50000);
            // Ends any movement the scroll view still has, so the position set by hand stays as it
            // is.
            scroll.StopMovement();
            host.RunFrames(3);
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 10));
            Keep(shot);
            // Sorted first, because recycled views need not be in the order of their entries.
            var shown = list.Views.Select(v => v.Model!.Number).Order().ToArray();
            // The viewport is 800 high and a row takes 100, so entries 500 to 507 fill it.
            Assert.Equal(Enumerable.Range(500, 8), shown);
            // One spare row is allowed, but a view for each of the thousand entries would fail.
            Assert.InRange(list.ViewCount, 8, 9);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
