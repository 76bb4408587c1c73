using System.Numerics;
using engine;
using engine.ui;
using static engine.tests.Ui.UiKit;

namespace engine.tests.Ui;

public class LayoutTests
{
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
        Assert.Equal(210f, bar.Width);
        Assert.Equal(new Rect(110, 75, 100, 50).ToString(), b.ScreenRect.ToString());
    }
}
