/*
 * Checks where layout groups place their children, in which frames a canvas is laid out, and which
 * commands a draw list accepts. The group tests fill a list or bar on a pixel canvas, run the
 * layout through ForceRebuild or a frame, and compare screen rectangles. The frame tests put a
 * CountingGraphic in the canvas and take reads of its preferred size as the sign that a layout
 * ran. The draw list test calls the list directly and needs no host.
 */
using System.Numerics;
using engine;
using engine.ui;
using static engine.tests.Ui.UiKit;

namespace engine.tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The list is 1000 high with 20 of padding above and below, and the rows with two gaps of 5
    /// need 360. From the top, a lies at 980 - 100 = 880, b at 880 - 5 - 200 = 675 and c at 675 - 5
    /// - 50 = 620. Aligned low, c stands on the padding at 20; in the middle, half of the spare 600
    /// is added, so it lies at 320.
    /// </summary>
    public static TheoryData<TextAnchor, float, float, float> Alignments => new()
    {
        // child alignment → bottoms of rows a, b, c (heights 100, 200, 50)
        { TextAnchor.UpperLeft, 880, 675, 620 },
        { TextAnchor.LowerCenter, 280, 75, 20 },
        { TextAnchor.MiddleRight, 580, 375, 320 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void VerticalGroupStacksRowsAndLeavesTheIgnoredChildAlone(TextAnchor alignment, float ya, float yb, float yc)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var list = Box(canvas.Object, "list", 0, 0, 400, 1000);
        var group = list.Object.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 20);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        group.ChildForceExpandHeight = false;
        RectTransform Row(string name, float height)
        {
            var rt = new SceneObject(name, list.Object).AddComponent<RectTransform>();
            rt.Object.AddComponent<LayoutElement>().PreferredHeight = height;
            return rt;
        }
        var a = Row("a", 100);
        var blocker = new SceneObject("blocker", list.Object).AddComponent<RectTransform>();
        blocker.Stretch();
        blocker.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
        var b = Row("b", 200);
        // An inactive row takes up neither its 300 nor a gap, though it stands between b and c.
        var hidden = Row("hidden", 300);
        hidden.Object.SetActive(false);
        var c = Row("c", 50);
        // Laid out at once, before any frame ran.
        group.ForceRebuild();

        Assert.Equal(new Rect(10, ya, 380, 100).ToString(), a.ScreenRect.ToString());
        Assert.Equal(new Rect(10, yb, 380, 200).ToString(), b.ScreenRect.ToString());
        Assert.Equal(new Rect(10, yc, 380, 50).ToString(), c.ScreenRect.ToString());
        Assert.Equal(new Rect(0, 0, 400, 1000).ToString(), blocker.ScreenRect.ToString());
        Assert.Equal(100 + 200 + 50 + 2 * 5 + 40, LayoutUtility.GetPreferredSize(list, 1));
    }

    [Fact]
    public void HorizontalGroupSharesSpareRoomAndAFitterShrinksToTheContent()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var bar = Box(canvas.Object, "bar", 0, 0, 600, 200);
        var group = bar.Object.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        // The children keep their own 100 by 50 while the width is still force-expanded: (600 -
        // 10) / 2 = 295 a slot, and (295 - 100) / 2 = 97.5 to centre a child. The second slot
        // begins at 305, which puts b at 402.5.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        var a = Box(bar.Object, "a", 0, 0, 100, 50);
        var b = Box(bar.Object, "b", 0, 0, 100, 50);
        t.Host.Step();
        // Two slots of 295 with the 100-wide children centred in them.
        Assert.Equal(new Rect(97.5f, 75, 100, 50).ToString(), a.ScreenRect.ToString());
        Assert.Equal(new Rect(402.5f, 75, 100, 50).ToString(), b.ScreenRect.ToString());

        var fitter = bar.Object.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        t.Host.Step();
        // The fitter sets the bar to 100 + 10 + 100 = 210, so the slots shrink to the children's
        // width and b moves to 110.
        Assert.Equal(210f, bar.Width);
        Assert.Equal(new Rect(110, 75, 100, 50).ToString(), b.ScreenRect.ToString());
    }
}

public class LayoutOnChangeTests
{
    /// <summary>A fixed-size element that counts how often a layout asks for its size.</summary>
    private sealed class CountingGraphic : Graphic
    {
        public int Reads;
        /// <summary>
        /// The getter itself counts, so a test must not read this property, or its own read would
        /// pass for a layout.
        /// </summary>
        public override Vector2 PreferredSize { get { Reads++; return new Vector2(100f, 50f); } }
        protected internal override void Draw(ref DrawContext ctx) { }
    }

    [Fact]
    public void A_canvas_is_laid_out_only_in_a_frame_in_which_something_in_it_or_the_window_changed()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var row = Box(canvas.Object, "row", 0, 0, 600, 100);
        var group = row.Object.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        RectTransform Cell(string name)
        {
            var rt = new SceneObject(name, row.Object).AddComponent<RectTransform>();
            rt.Object.AddComponent<LayoutElement>().PreferredWidth = 100f;
            return rt;
        }
        var first = Cell("first");
        var counted = new SceneObject("counted", row.Object).AddComponent<CountingGraphic>();
        var label = new SceneObject("label", row.Object).AddComponent<Text>();
        label.Value = "a";
        var other = PixelCanvas(1, "other");
        var otherCounted = new SceneObject("counted", other.Object).AddComponent<CountingGraphic>();
        // The other canvas has no layout group; the fitter asks for the element's preferred width,
        // so that a layout there leaves a count.
        otherCounted.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        t.Host.Step();
        Assert.Equal(100f, counted.RectTransform.LocalPivotPosition.X + counted.RectTransform.Rect.X);

        // The changes build on one another, so their order matters: the first cell stays 150 wide
        // and is hidden only until the next entry, and the position checks at the end rely on what
        // is left.
        var changes = new (string What, Action Change)[]
        {
            ("an element's size", () => first.GetComponent<LayoutElement>()!.PreferredWidth = 150f),
            ("an element hidden", () => first.Object.SetActive(false)),
            ("an element shown", () => first.Object.SetActive(true)),
            ("a text", () => label.Value = "a longer text"),
            ("a new element", () => Cell("new")),
            ("the group's spacing", () => group.Spacing = 10f),
            ("an anchored position", () => row.AnchoredPosition = new Vector2(5f, 0f)),
            ("the window", () => t.Backend.ScreenWidth += 10),
        };
        foreach (var (what, change) in changes)
        {
            // Three frames let the previous change settle, the counters are cleared, and three
            // idle frames must then read nothing. Only after that does a single step have to show
            // the new layout.
            t.Host.RunFrames(3);
            counted.Reads = otherCounted.Reads = 0;
            t.Host.RunFrames(3);
            Assert.True(counted.Reads == 0, $"laid out with nothing changed, before {what}");
            change();
            t.Host.Step();
            Assert.True(counted.Reads > 0, $"not laid out after {what}");
            // The other canvas saw no change but the window's.
            Assert.Equal(what == "the window", otherCounted.Reads > 0);
        }
        // Each change is in place: the counted element sits after the first (150 wide), spaced by 10.
        t.Host.Step();
        // Pivot position plus the rectangle's own left edge gives the element's left edge whatever
        // its pivot: 150 + 10 = 160. The cell added on the way stands after it and doesn't push
        // it.
        Assert.Equal(160f, counted.RectTransform.LocalPivotPosition.X + counted.RectTransform.Rect.X, 3);
        Assert.Equal(5f, row.Transform.LocalPosition.X - row.ParentRect!.Rect.X, 3);
    }

    [Fact]
    public void A_faded_out_part_of_a_canvas_is_neither_laid_out_nor_drawn_until_it_shows_again()
    {
        using var t = new TestHost();
        var list = new DrawList2D();
        UiSystem.TargetList = () => list;
        var canvas = PixelCanvas();
        var screen = Box(canvas.Object, "screen", 0, 0, 600, 600);
        var group = screen.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var counted = new SceneObject("counted", screen.Object).AddComponent<CountingGraphic>();
        counted.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        ImageBox(screen.Object, "picture", 0, 0, 100, 100);
        // The list is the test's own, so the hook empties it before the UI draws; otherwise the
        // quads of successive frames would add up.
        using var clear = t.Host.AddHook(FramePhase.Render, list.Clear, FrameOrder.RenderBegin);
        t.Host.RunFrames(3);
        Assert.Equal(0, counted.Reads);
        Assert.Equal(0, list.Count);
        group.Alpha = 0.5f;
        t.Host.Step();
        Assert.True(counted.Reads > 0);
        Assert.Equal(100f, counted.RectTransform.Width);
        // The one command is the picture's quad, since CountingGraphic draws nothing.
        Assert.Equal(1, list.Count);
    }
}

public class DrawListTests
{
    [Fact]
    public void Quads_and_texts_the_device_would_not_show_are_not_added()
    {
        var list = new DrawList2D();
        var font = new Font(null, 10, Array.Empty<int>());
        Vector2 a = Vector2.Zero, b = new(10f, 0f), c = new(10f, 10f), d = new(0f, 10f);
        // Alpha counts as the step of 255 it rounds to: 0.4 / 255 ends as 0 and is dropped, 1 /
        // 255 as 1 and is kept.
        var cases = new (string What, Color Color, bool Kept)[]
        {
            ("clear", new Color(1f, 1f, 1f, 0f), false),
            ("below half a step of 255", new Color(1f, 1f, 1f, 0.4f / 255f), false),
            ("one step of 255", new Color(1f, 1f, 1f, 1f / 255f), true),
            ("opaque", Color.White, true),
        };
        foreach (var (what, color, kept) in cases)
        {
            list.Clear();
            list.Quad(a, b, c, d, color, null, Vector2.Zero, Vector2.One);
            list.Quad(a, b, c, d, color, null, Vector2.Zero, Vector2.One, Vector2.One, Vector2.Zero);
            list.Text("x", font, a, 10f, color);
            Assert.True(list.Count == (kept ? 3 : 0), what);
        }
        // A quad scaled to a point encloses nothing; a material's quad is kept whatever its colour.
        list.Clear();
        list.Quad(c, c, c, c, Color.White, null, Vector2.Zero, Vector2.One);
        list.Quad(a, b, c, d, new Color(1f, 1f, 1f, 0f), null, Vector2.Zero, Vector2.One, Material.Lit(Color.White));
        // A count of 1 wouldn't tell which of the two quads stayed; the material check after it
        // does.
        Assert.Equal(1, list.Count);
        Assert.NotNull(list[0].Material);
    }
}
