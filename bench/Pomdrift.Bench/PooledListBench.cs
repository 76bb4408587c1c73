/*
 * Measures one whole headless engine frame while a list of 1,000 pooled rows scrolls, under
 * BenchmarkDotNet or through the stopwatch loop in Quick. Setup builds the host, canvas, viewport,
 * row template and list; Frame moves the content and steps the host; Cleanup disposes the host and
 * deletes its temporary folder. That order is required, since Frame uses the fields Setup fills.
 * SetupQuick times something else: replacing the models of a list that is already filled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.uicomponents;

namespace pomdrift.bench;

/// <summary>A pooled list of 1,000 entries scrolled a little every frame: one whole headless frame.</summary>
[MemoryDiagnoser]
public class PooledListBench
{
    public sealed class Row : Model { public int Number; }

    public sealed class RowView : ModelBehaviour<Row>
    {
        public Text? label;
        /// <summary>
        /// Built once, so showing a row creates no new string that would count in the measured
        /// allocations. Number indexes this array and must stay within 0 to 999.
        /// </summary>
        private static readonly string[] Labels = Enumerable.Range(0, 1000).Select(i => "Entry " + i).ToArray();
        protected override void OnModelSet() { if (label is not null) label.Value = Labels[Model!.Number]; }
    }

    public sealed class RowList : PooledListView<RowView, Row> { }

    private EngineHost host = null!;
    private string folder = null!;
    private RectTransform content = null!;
    private RowList list = null!;
    private float y;

    private static RectTransform Box(SceneObject parent, string name, float x, float yy, float w, float h)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, yy);
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        host = new EngineHost(new HeadlessBackend(1f / 60f), new EngineOptions { DataFolder = folder, QuietLog = true });
        SceneManager.CreateScene("Bench");
        var canvas = Canvas.Create("UI");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var viewport = Box(canvas.Object, "Viewport", 40, 80, 460, 800);
        viewport.Object.AddComponent<RectMask>();
        content = Box(viewport.Object, "Content", 0, 0, 460, 0);
        var template = new SceneObject("Row template");
        template.SetActive(false);
        var trt = template.AddComponent<RectTransform>();
        trt.AnchorMin = trt.AnchorMax = trt.Pivot = Vector2.Zero;
        trt.SizeDelta = new Vector2(460, 90);
        template.AddComponent<Image>();
        var view = template.AddComponent<RowView>();
        view.label = Box(template, "Label", 24, 0, 400, 90).Object.AddComponent<Text>();
        list = canvas.Object.AddComponent<RowList>();
        list.itemsParent = content;
        list.visibilityRect = viewport;
        list.itemViewTemplate = view;
        list.spacing = 10;
        list.Setup(Enumerable.Range(0, 1000).Select(i => new Row { Number = i }).ToList());
        // Warm-up: 600 steps of 7 leave y at -4200, so measuring starts in mid-scroll.
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        y -= 7f;
        // Jumps back to the start on the 12,858th step (12,858 x 7 = 90,006). Rows of 90 with
        // spacing 10 come to about 100,000 units, so the wrap comes before the 800-high viewport
        // runs past the last row.
        if (y < -90000f) y = 0f;
        content.AnchoredPosition = new Vector2(0, y);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // An IOException here only leaves the temporary folder behind instead of failing the run;
        // other exceptions still surface.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    public static void Quick()
    {
        var b = new PooledListBench();
        b.Setup();
        const int frames = 5_000;
        // Counts this thread's allocations only; work on other threads would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) b.Frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        b.Cleanup();
        Console.WriteLine($"pooled list: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F2} us per frame, {(double)bytes / frames:F2} bytes allocated per frame (1,000 entries scrolling)");
        SetupQuick();
    }

    /// <summary>A setup over a list that was set up before (its placeholders go, new ones come), at growing sizes.</summary>
    public static void SetupQuick()
    {
        var b = new PooledListBench();
        b.Setup();
        foreach (int count in new[] { 2_000, 8_000, 32_000 })
        {
            // Numbers wrap because Labels has 1,000 entries: the model at index 1000 shows "Entry
            // 0".
            var rows = Enumerable.Range(0, count).Select(i => new Row { Number = i % 1000 }).ToList();
            // Untimed, so that the timed call below replaces a list of the same size; without it
            // the first timing would replace the 1,000 rows from Setup.
            b.list.Setup(rows);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            b.list.Setup(rows);
            sw.Stop();
            Console.WriteLine($"pooled list setup over a previous one: {count:N0} entries {sw.Elapsed.TotalMilliseconds:F1} ms ({sw.Elapsed.TotalMilliseconds * 1000 / count:F2} us per entry)");
        }
        b.Cleanup();
    }
}
