/*
 * Tests a list that gives each entry a lightweight placeholder but creates views only for entries
 * inside a window, reusing them as the content scrolls. List builds the canvas, viewport, content
 * and inactive template, Setup lays out the entries, and a test scrolls by moving the content and
 * stepping the host. An entry's Number equals its index, so Shown tells which part of the list has
 * views. Entries are 100 high in a window of 200 × 300, and the expected positions follow from
 * that plus the spacing.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.uicomponents;

namespace voskador.tests.uicomponents;

public sealed class Entry : Model
{
    public int Number;
}

public sealed class EntryView : ModelBehaviour<Entry>
{
    public int binds;
    protected override void OnModelSet() => binds++;
}

public sealed class EntryList : PooledListView<EntryView, Entry> { }

public class PooledListViewTests
{
    /// <summary>
    /// Anchors and pivot at zero make x and y the offset of the box's lower left corner from its
    /// parent's, so tests can work out positions by plain addition.
    /// </summary>
    internal static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A 200 × 300 window at the canvas's corner over a content of 200-wide, 100-high entries.</summary>
    private static (EntryList list, RectTransform content) List(float spacing, RectAxis axis = RectAxis.Vertical)
    {
        var canvas = Canvas.Create("UI");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var viewport = Box(canvas.Object, "Viewport", 0, 0, 200, 300);
        // Starts with no height, since Setup sizes the content to fit its entries.
        var content = Box(viewport.Object, "Content", 0, 0, 200, 0);
        var template = new SceneObject("Entry template");
        template.SetActive(false);
        var trt = template.AddComponent<RectTransform>();
        trt.AnchorMin = trt.AnchorMax = Vector2.Zero;
        trt.Pivot = Vector2.Zero;
        trt.SizeDelta = new Vector2(200, 100);
        var view = template.AddComponent<EntryView>();
        var list = canvas.Object.AddComponent<EntryList>();
        list.itemsParent = content;
        list.visibilityRect = viewport;
        list.itemViewTemplate = view;
        list.layoutDirection = axis;
        list.spacing = spacing;
        return (list, content);
    }

    private static List<Entry> Entries(int n) => Enumerable.Range(0, n).Select(i => new Entry { Number = i }).ToList();

    /// <summary>
    /// Sorted, because a reused view can show a later entry than its neighbours and the order of
    /// Views need not follow the entries.
    /// </summary>
    private static int[] Shown(EntryList list) => list.Views.Select(v => v.Model!.Number).Order().ToArray();

    [Fact]
    public void Placeholders_follow_each_other_and_only_visible_entries_get_views()
    {
        using var t = new ModulesHost();
        var (list, content) = List(10);
        list.Setup(Entries(100));
        Assert.Equal(new float[] { 0, 110, 220, 330 }, list.Placeholders.Take(4).Select(p => p.AnchoredPosition.Y));
        Assert.All(list.Placeholders, p => Assert.False(p.Object.ActiveSelf));
        // Each entry takes 100 + 10, and the gap after the last one counts too: 100 × 110 = 11000.
        Assert.Equal(11000f, content.Height);
        // Entry 2 spans 220 to 320, so the window of 300 shows part of it and it gets a view;
        // entry 3 starts at 330, outside.
        Assert.Equal(new[] { 0, 1, 2 }, Shown(list));
        Assert.Equal(3, list.ViewCount);
        var view = list.Views.Single(v => v.Model!.Number == 1);
        Assert.Equal(new Vector2(0, 110), view.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void Scrolling_by_one_entry_reuses_the_view_that_left()
    {
        using var t = new ModulesHost();
        var (list, content) = List(10);
        list.Setup(Entries(100));
        var first = list.Views.Single(v => v.Model!.Number == 0);
        content.AnchoredPosition = new Vector2(0, -110);
        // The list takes up the new position during this step. Entry 0 now spans -110 to -10 and
        // has left, while entry 3 has moved from 330 to 220 and come in, taking over the freed
        // view.
        t.Host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, Shown(list));
        Assert.Equal(3, list.ViewCount);
        Assert.Equal(3, first.Model!.Number);
        // Far down the list the same three views still do.
        content.AnchoredPosition = new Vector2(0, -5500);
        t.Host.Step();
        // 5500 / 110 = 50, so entry 50 sits at the bottom of the window.
        Assert.Equal(new[] { 50, 51, 52 }, Shown(list));
        Assert.Equal(3, list.ViewCount);
        Assert.Same(list.Placeholders[51], list.GetItemPlaceholder(list.Views.Single(v => v.Model!.Number == 51).Model!));
    }

    [Fact]
    public void An_entry_that_only_touches_the_window_gets_no_view()
    {
        using var t = new ModulesHost();
        var (list, _) = List(0);
        list.Setup(Entries(10));
        // The fourth entry starts exactly at the window's top edge.
        Assert.Equal(new[] { 0, 1, 2 }, Shown(list));
    }

    [Fact]
    public void A_horizontal_list_advances_to_the_right()
    {
        using var t = new ModulesHost();
        var (list, content) = List(20, RectAxis.Horizontal);
        list.Setup(Entries(5));
        Assert.Equal(new float[] { 0, 220, 440 }, list.Placeholders.Take(3).Select(p => p.AnchoredPosition.X));
        Assert.Equal(1100f, content.Width);
        // Entries now take 200 + 20 across, which puts the second at 220, beyond the 200-wide
        // window.
        Assert.Equal(new[] { 0 }, Shown(list));
    }

    [Fact]
    public void An_empty_setup_and_a_repeated_setup_leave_nothing_behind()
    {
        using var t = new ModulesHost();
        var (list, content) = List(10);
        list.Setup(Entries(100));
        list.Setup(Entries(20));
        // Twenty placeholders, three views and one further child, which is also the one left after
        // the empty setup below. Nothing remains of the first hundred entries.
        Assert.Equal(20 + 1 + 3, content.Transform.Children.Count);
        list.Setup(Array.Empty<Entry>());
        Assert.Empty(list.Placeholders);
        Assert.Equal(0f, content.Height);
        Assert.Empty(list.Views);
        // A model that is not in the list gives null instead of an exception.
        Assert.Null(list.GetItemPlaceholder(new Entry()));
        Assert.Single(content.Transform.Children);
    }
}
