/*
 * Checks where RectTransforms end up on screen once a frame has run the layout. Each layout test
 * builds a canvas on a TestHost, sets anchors, pivot, offsets and size, steps the host and then
 * reads the resulting rects. Coordinates start at the bottom-left of the window and y grows
 * upwards. The safe-area test needs no canvas and reads UiScreen directly from the backend's size.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace engine.tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// Row one: a 540 wide window halves the canvas, so the right edge is 540 - 10 = 530 and x is
    /// 530 - 100 = 430. The last two rows share a window: matching width gives scale 1, matching
    /// height gives 0.5.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float> Windows => new()
    {
        // window, match width (0) or height (1) → screen rect of a 200×100 box 20 left and 30 below the top-right corner
        { 540, 960, 0f, 430f, 895f, 100f, 50f },
        { 1080, 1920, 0f, 860f, 1790f, 200f, 100f },
        { 1080, 960, 0f, 860f, 830f, 200f, 100f },
        { 1080, 960, 1f, 970f, 895f, 100f, 50f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsAndPivotPlaceTheRectUnderTheReferenceScale(int w, int h, float match, float x, float y, float rw, float rh)
    {
        using var t = new TestHost();
        var canvas = Canvas.Create();
        canvas.MatchWidthOrHeight = match;
        var box = new SceneObject("box", canvas.Object).AddComponent<RectTransform>();
        box.AnchorMin = box.AnchorMax = Vector2.One;
        box.Pivot = Vector2.One;
        box.SizeDelta = new Vector2(200, 100);
        box.AnchoredPosition = new Vector2(-20, -30);
        // Laid out once before the size changes, so the second step has to react to a resize.
        t.Host.Step();
        t.Backend.ScreenWidth = w;
        t.Backend.ScreenHeight = h;
        t.Host.Step();
        var r = box.ScreenRect;
        Assert.Equal(new Rect(x, y, rw, rh).ToString(), r.ToString());
    }

    [Fact]
    public void StretchedOffsetsNestedPivotsAndRotationCompose()
    {
        using var t = new TestHost();
        var canvas = Canvas.Create();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // A panel stretched over the canvas with 10 px margins.
        var panel = new SceneObject("panel", canvas.Object).AddComponent<RectTransform>();
        panel.Stretch();
        panel.OffsetMin = new Vector2(10, 10);
        panel.OffsetMax = new Vector2(-10, -10);
        // A child anchored at the panel's centre-left, pivot at its own centre.
        var child = new SceneObject("child", panel.Object).AddComponent<RectTransform>();
        child.AnchorMin = child.AnchorMax = new Vector2(0f, 0.5f);
        child.SizeDelta = new Vector2(100, 40);
        child.AnchoredPosition = new Vector2(60, 0);
        t.Host.Step();
        // The window starts at 540×960, and 10 px off each side leaves 520×940.
        Assert.Equal(new Vector2(520, 940), panel.Size);
        Assert.Equal(new Rect(20, 460, 100, 40).ToString(), child.ScreenRect.ToString());
        Assert.Equal(new Rect(20, 460, 100, 40).ToString(), child.CanvasRect.ToString());

        child.RotationZ = 90f;
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Bottom-left corner (-50,-20) turned a quarter anticlockwise about the centre (70, 480).
        Assert.Equal(70f + 20f, corners[0].X, 3);
        Assert.Equal(480f - 50f, corners[0].Y, 3);
        Assert.Equal(new Rect(50, 430, 40, 100).ToString(), child.ScreenRect.ToString());
        // Both points tell the turned box from the unturned one: the first lies above its old top
        // of 500, the second inside its old right edge of 120.
        Assert.True(child.ContainsScreenPoint(new Vector2(70, 520)));
        Assert.False(child.ContainsScreenPoint(new Vector2(110, 480)));

        child.RotationZ = 0f;
        // Scaling works about the centre pivot: 100 px each way from x = 70 gives -30, with no
        // clamping to the panel or window.
        child.Scale = new Vector3(2, 1, 1);
        Assert.Equal(new Rect(-30, 460, 200, 40).ToString(), child.ScreenRect.ToString());
    }

    [Fact]
    public void SafeAreaIsTheWindowUnlessAnInsetIsSimulated()
    {
        using var t = new TestHost();
        t.Backend.ScreenWidth = 1080;
        t.Backend.ScreenHeight = 2400;
        Assert.Equal(new Rect(0, 0, 1080, 2400), UiScreen.SafeArea);
        // No step follows, so the inset must show at the next read: 2400 - 90 - 90 = 2220.
        UiScreen.SimulatedInset = new RectOffset(0, 0, 90, 90);
        var safe = UiScreen.SafeArea;
        Assert.Equal(new Rect(0, 90, 1080, 2220), safe);
        Assert.Equal(0.0375f, safe.Y / UiScreen.Height, 5);
        Assert.Equal(0.9625f, safe.YMax / UiScreen.Height, 5);
        Assert.True(UiScreen.IsPortrait);
    }
}
