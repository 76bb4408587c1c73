/*
 * Runs a pooled list of a thousand rows in a real window, scrolls it to the middle and captures
 * the picture. The canvas, viewport, content and row template are built by hand, the list's Setup
 * lays the rows out, and a ScrollRect shares the same viewport and content. The assertions read
 * the list's views and pool size; the picture only has to be written.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.uicomponents;

namespace voskador.tests.uicomponents;

public sealed class NumberedRow : ModelBehaviour<Entry>
{
    public Text? label;
    public Image? background;

    /// <summary>
    /// Runs again when a view is reused for another entry, so it sets everything that depends on
    /// the model; anything left out would still show the previous entry. Even and odd numbers get
    /// different blues, which keeps neighbouring rows apart in the picture.
    /// </summary>
    protected override void OnModelSet()
    {
        if (label is not null) label.Value = "Entry " + Model!.Number;
        if (background is not null) background.Color = Model!.Number % 2 == 0 ? new Color(0.2f, 0.45f, 0.8f) : new Color(0.25f, 0.55f, 0.9f);
    }
}

public sealed class NumberedList : PooledListView<NumberedRow, Entry> { }

/// <summary>A long pooled list in a real window (under a display or xvfb-run -a). Set POMDRIFT_KEEP_SHOTS to a folder to keep the picture.</summary>
public class PooledListViewWindowTests
{
    [Fact]
    public void A_pooled_list_of_a_thousand_entries_scrolled_to_its_middle_shows_those_entries()
    {
        if (TestHost.NoDisplay()) return;
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-pooled-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "pooled-list.png");
        // The using block ends before the folder is deleted, so the window and its host are closed
        // by then.
        using (var host = new EngineHost(new RaylibBackend(540, 960, "Pomdrift pooled list"), new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            SceneManager.CreateScene("Main");
            var canvas = Canvas.Create("UI");
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var back = PooledListViewTests.Box(canvas.Object, "Back", 0, 0, 540, 960);
            back.Object.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.15f);
            var viewport = PooledListViewTests.Box(canvas.Object, "Viewport", 40, 80, 460, 800);
            viewport.Object.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f);
            // Clips rows that reach past the viewport's edge, since a row gets a whole view even
            // when only part of it is inside.
            viewport.Object.AddComponent<RectMask>();
            var content = PooledListViewTests.Box(viewport.Object, "Content", 0, 0, 460, 0);
            var template = new SceneObject("Row template");
            // Stays inactive because it is only the pattern for the rows and should not appear
            // itself.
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
            // Each row takes 90 + 10, so a thousand rows make 100000.
            Assert.Equal(100000f, content.Height);
            host.RunFrames(2);
            // Entry 500 at the bottom of the window.
            content.AnchoredPosition = new Vector2(0, -50000);
            // Clears any scrolling speed, so the ScrollRect does not carry the content on from the
            // position just set; at 100 per row, -50000 puts entry 500 at the bottom edge.
            scroll.StopMovement();
            host.RunFrames(3);
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 10));
            TestHost.KeepShot(shot);
            var shown = list.Views.Select(v => v.Model!.Number).Order().ToArray();
            // The window is 800 high and holds 800 / 100 = 8 rows, 500 to 507. Row 508 would start
            // exactly at the top edge, and merely touching it earns no view.
            Assert.Equal(Enumerable.Range(500, 8), shown);
            // The pool has to stay near the number of visible rows, whatever the length of the
            // list; one spare view is allowed, as a window between two row positions can cut
            // across nine.
            Assert.InRange(list.ViewCount, 8, 9);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
