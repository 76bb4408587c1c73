/*
 * Plays one scripted pass over a real 540 by 960 window: it builds a 3D scene and a UI, holds the
 * button down for a first picture, releases it, tweens the panel upwards for a second picture,
 * then compares pixels of the two. Box places UI parts from the parent's lower left corner and
 * Pixel reads pictures with the same upward Y, so layout numbers serve as picture coordinates. The
 * pointer script reads two locals that the test changes between frame runs, so the order of those
 * assignments and runs matters.
 */
using System.Numerics;
using engine.ui;

namespace engine.tests.Window;

/// <summary>
/// The platform's pieces together in a real window: lit meshes in fog with a particle burst, a UI panel with an
/// accented title, a button pressed by a scripted click, a slider and a scroll view; then a tween moves the panel.
/// Set POMDRIFT_KEEP_SHOTS to a folder to keep the two pictures.
/// </summary>
public class ShowcaseTests
{
    [Fact]
    public void Showcase_draws_the_scene_and_the_panel_and_the_tween_moves_the_panel()
    {
        // On Linux without a display the test returns early and counts as passed, unless CI is
        // "true" or "1", where the assertion fails it.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-showcase-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend(540, 960, "Pomdrift showcase") { FixedFrameTime = 1f / 60f };
        Vector2 pointer = default;
        bool pressed = false;
        // The lambda captures the variables, not their values, so a later change of pointer or
        // pressed is seen the next time the input is scripted.
        backend.ScriptInput = input => { input.MousePosition = pointer; input.SetButton(0, pressed); };
        using (var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            SceneManager.CreateScene("Showcase");
            RenderSettings.Fog = true;
            RenderSettings.FogMode = FogMode.Exponential;
            RenderSettings.FogDensity = 0.04f;
            RenderSettings.FogColor = new Color(0.12f, 0.1f, 0.25f);
            new SceneObject("Sun") { Transform = { Rotation = MathUtil.Euler(50f, -30f, 0f) } }.AddComponent<Light>();
            for (int i = 0; i < 6; i++)
            {
                var o = new SceneObject($"Ring{i}");
                o.Transform.Position = new Vector3(0, -i * 6f, 0);
                MeshRenderer.Attach(o, Mesh.Torus(4f, 0.6f, 32, 12), Material.Lit(new Color(0.3f + i * 0.1f, 0.6f, 1f - i * 0.1f)));
            }
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(1.5f, -4f, 0);
            MeshRenderer.Attach(ball, Mesh.Sphere(1.2f), Material.Lit(new Color(1f, 0.45f, 0.7f)));
            var burst = new SceneObject("Burst") { Transform = { Position = new Vector3(1.5f, -4f, 0) } }.AddComponent<ParticleSystem>();
            // Seeded before Emit, so that the 60 particles come from the same random sequence on
            // each run.
            burst.RandomSeed = 7;
            burst.Emit(60);
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 6f, -9f);
            cam.Transform.LookAt(new Vector3(0, -6f, 0));
            cam.ClearFlags = CameraClearFlags.SolidColor;
            // The same colour as the fog, so that far rings fade into the background instead of
            // standing out against it.
            cam.BackgroundColor = RenderSettings.FogColor;

            UiFonts.AddCharacters("Éléphant volé · Ёжик");
            var canvas = Canvas.Create("UI");
            // Keeps one canvas unit equal to one window pixel, which the fixed offsets in the
            // checks below rely on.
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var panel = Box(canvas.Object, "Panel", 40, 80, 460, 420);
            panel.Object.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.2f, 0.85f);
            var title = Box(panel.Object, "Title", 20, 350, 420, 50).Object.AddComponent<Text>();
            title.Value = "Éléphant volé · Ёжик";
            title.FontSize = 34;
            title.Color = Color.White;
            var buttonRt = Box(panel.Object, "Button", 20, 260, 200, 70);
            var buttonImage = buttonRt.Object.AddComponent<Image>();
            var button = buttonRt.Object.AddComponent<Button>();
            var label = Box(buttonRt.Object, "Label", 0, 0, 200, 70).Object.AddComponent<Text>();
            label.Value = "Play";
            label.FontSize = 30;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = Color.Black;
            // The label covers the whole button, so it must let the pointer through to the button
            // beneath.
            label.RaycastTarget = false;
            int clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            var sliderRt = Box(panel.Object, "Slider", 20, 200, 420, 30);
            sliderRt.Object.AddComponent<Image>().Color = new Color(0.3f, 0.3f, 0.35f);
            var fill = Box(sliderRt.Object, "Fill", 0, 0, 0, 0);
            // With the lower anchor at zero, the upper at one and no size of its own, the fill
            // spans the slider's rectangle instead of being an empty box.
            fill.AnchorMax = Vector2.One;
            fill.Object.AddComponent<Image>().Color = new Color(1f, 0.6f, 0.2f);
            var slider = sliderRt.Object.AddComponent<Slider>();
            slider.FillRect = fill;
            slider.Value = 0.6f;
            var viewport = Box(panel.Object, "Viewport", 20, 20, 420, 160);
            viewport.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
            viewport.Object.AddComponent<RectMask>();
            // The content is 600 high in a viewport of 160, so its bottom starts at 160 - 600 =
            // -440 to line up the two top edges and show the first rows.
            var content = Box(viewport.Object, "Content", 0, -440, 420, 600);
            var layout = content.Object.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 8;
            // Ten rows of 52 with nine gaps of 8 take 592, which fits the content's 600.
            for (int i = 0; i < 10; i++)
            {
                var row = new SceneObject($"Row{i}", content.Object).AddComponent<RectTransform>();
                row.SizeDelta = new Vector2(420, 52);
                row.Object.AddComponent<Image>().Color = i % 2 == 0 ? new Color(0.2f, 0.5f, 0.8f) : new Color(0.25f, 0.6f, 0.9f);
                var t = Box(row.Object, "Text", 12, 0, 400, 52).Object.AddComponent<Text>();
                t.Value = $"Row {i + 1}";
                t.FontSize = 24;
                t.Alignment = TextAnchor.MiddleLeft;
            }
            var scroll = viewport.Object.AddComponent<ScrollRect>();
            scroll.Viewport = viewport;
            scroll.Content = content;
            scroll.Horizontal = false;

            host.RunFrames(20);
            // Press the button with a scripted pointer and hold it while the picture is taken.
            var pressPoint = buttonRt.ScreenRect.Center;
            // The pointer gets one frame on the button before the press, so that moving and
            // pressing are separate steps.
            pointer = pressPoint;
            host.Step();
            pressed = true;
            host.RunFrames(15);
            var first = Path.Combine(folder, "showcase-1.png");
            // The button is still held during these frames, at most 10, because pressed is cleared
            // only after the picture is written.
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(first), 10));
            pressed = false;
            host.RunFrames(3);
            Assert.Equal(1, clicks);

            var before = panel.ScreenRect;
            // At 1/60 s a frame the half second takes 30 frames. The 45 leave a margin, which
            // matters as OutBack overshoots its target before settling on it.
            panel.TweenAnchoredPosition(new Vector2(40, 420), 0.5f).SetEase(Ease.OutBack);
            host.RunFrames(45);
            var second = Path.Combine(folder, "showcase-2.png");
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(second), 10));
            // The panel goes from Y 80 to 420, a rise of 340, compared to one decimal place.
            Assert.Equal(before.Y + 340, panel.ScreenRect.Y, 1);

            var (w, h, shot1) = Png.Decode(File.ReadAllBytes(first));
            var (_, _, shot2) = Png.Decode(File.ReadAllBytes(second));
            // The pressed button is darker than its normal colour; the panel has left its first place.
            var pressedPixel = Pixel(shot1, w, h, (int)pressPoint.X - 80, (int)pressPoint.Y);
            var normalPixel = Pixel(shot2, w, h, (int)pressPoint.X - 80, (int)pressPoint.Y + 340);
            Assert.True(pressedPixel.Item1 + 20 < normalPixel.Item1, $"the pressed button {pressedPixel} should be darker than when released {normalPixel}");
            // The point (60, 100) lies on the panel while it covers Y 80 to 500, and below it once
            // it covers 420 to 840.
            Assert.NotEqual(Pixel(shot1, w, h, 60, 100), Pixel(shot2, w, h, 60, 100));
            // The target folder must already exist, as File.Copy does not create it; pictures of
            // the same name there are overwritten.
            if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var f in Directory.GetFiles(folder, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        // Done after the host is disposed, since the folder is also its data folder. A file still
        // in use does not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads red, green and blue at a point counted from the bottom left. Rows are stored from the
    /// top, hence the flip: in a 540 by 960 picture (60, 100) is row 859, byte (859 * 540 + 60) * 4
    /// = 1855680. The point must lie inside the picture; an x past the edge would land in a
    /// neighbouring row.
    /// </summary>
    private static (byte, byte, byte) Pixel(byte[] rgba, int w, int h, int x, int yUp)
    {
        int i = ((h - 1 - yUp) * w + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>
    /// Anchors and pivot all at zero make x and y the distance between the parent's lower left
    /// corner and the box's own. Offsets add up through parents: the button at (20, 260) in the
    /// panel at (40, 80) starts at (60, 340) in the window.
    /// </summary>
    private static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }
}
