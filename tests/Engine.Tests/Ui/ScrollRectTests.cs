/*
 * Exercises ScrollRect through real frames: a list is built by Build, then moved by its normalised
 * position, by drags from the scripted pointer or by the wheel. The content hangs from the top of
 * the view, so its AnchoredY is the distance scrolled: 0 at the top and 1200 - 400 = 800 at the
 * bottom. The tests read that value, the velocity and the draw list after the frames have run. The
 * Press, Move and Release helpers each step the host themselves.
 */
using System.Numerics;
using engine;
using engine.ui;
using static engine.tests.Ui.UiKit;

namespace engine.tests.Ui;

public class ScrollRectTests
{
    /// <summary>A 400×400 vertical view over 1200 units of content, with a button in the top row.</summary>
    private static (ScrollRect Scroll, RectTransform Content, Button Button) Build()
    {
        var canvas = PixelCanvas();
        var view = Box(canvas.Object, "view", 0, 0, 400, 400);
        view.Object.AddComponent<Image>();
        view.Object.AddComponent<RectMask>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Anchors and pivot sit on the view's top edge, so a positive AnchoredY lifts the content
        // and reveals lower rows. The zero width in SizeDelta means as wide as the view.
        var content = new SceneObject("content", view.Object).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0, 1200);
        scroll.Content = content;
        // At rest the row covers window heights 300 to 400, which is where the click test presses.
        var row = new SceneObject("row", content.Object).AddComponent<RectTransform>();
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0, 100);
        row.Object.AddComponent<Image>();
        return (scroll, content, row.Object.AddComponent<Button>());
    }

    [Fact]
    public void NormalisedPositionsRunFromTheTopAtOne()
    {
        using var t = new TestHost();
        var (scroll, content, _) = Build();
        t.Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // The content is exactly as wide as the view, so there is nothing to scroll sideways and
        // the position reads 0; the vertical one reads 1 in that case.
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredY, 3);
        // One is the top, so 0.25 means three quarters of the way down: 0.75 × 800 = 600.
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, content.AnchoredY, 3);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 4);
        // Content no taller than the view: the top, never a division by zero.
        content.SizeDelta = new Vector2(0, 300);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void ADragOnAClickOnlyChildScrollsAndCancelsItsClick()
    {
        using var t = new TestHost();
        var (scroll, content, button) = Build();
        // Without inertia the content stays where the drag left it, so the distance can be checked
        // exactly.
        scroll.Inertia = false;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Press(t, new Vector2(200, 350));
        for (int i = 1; i <= 4; i++) Move(t, new Vector2(200, 350 + 25 * i));
        Release(t, new Vector2(200, 450));
        Assert.Equal(0, clicks);
        // The content follows the pointer from where the drag began (the first 25 px step crossed the threshold).
        Assert.Equal(75f, content.AnchoredY, 3);
        Assert.Equal(1f - 75f / 800f, scroll.VerticalNormalizedPosition, 4);
        // A tap on the row still clicks.
        t.Host.Step();
        // The row has moved up by 75 to heights 375 to 475, and the view ends at 400, so 390 hits
        // the strip still visible.
        Click(t, new Vector2(200, 390));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PullingPastTheTopStretchesLessThanThePointerAndSpringsBack()
    {
        using var t = new TestHost();
        var (scroll, content, _) = Build();
        Press(t, new Vector2(200, 300));
        for (int i = 1; i <= 4; i++) Move(t, new Vector2(200, 300 - 50 * i));
        float stretched = content.AnchoredY;
        // The pointer went 200 px down; the content must follow it past the end, but by less.
        Assert.InRange(stretched, -199f, -20f);
        Release(t, new Vector2(200, 100));
        t.Host.RunFrames(60);
        Assert.Equal(0f, content.AnchoredY, 1);
        // An exact zero: the spring has to come to rest, not just creep ever closer.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AFlingCoastsThenStopsInsideTheEnds()
    {
        using var t = new TestHost();
        var (scroll, content, _) = Build();
        t.Host.Step();
        // Starting halfway, at 400, leaves room to coast after the 150 px drag without meeting an
        // end at once.
        scroll.VerticalNormalizedPosition = 0.5f;
        Press(t, new Vector2(200, 100));
        for (int i = 1; i <= 3; i++) Move(t, new Vector2(200, 100 + 50 * i));
        Release(t, new Vector2(200, 250));
        float atRelease = content.AnchoredY;
        Assert.True(scroll.Velocity.Y > 0f);
        t.Host.RunFrames(10);
        Assert.True(content.AnchoredY > atRelease + 20f);
        t.Host.RunFrames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The extra hundredth allows for float rounding at the bottom end.
        Assert.InRange(content.AnchoredY, 0f, 800.01f);
    }

    [Fact]
    public void TheWheelScrollsDownTheListAndAMaskClipsDrawingAndHits()
    {
        using var t = new TestHost();
        var (scroll, content, _) = Build();
        t.Host.Step();
        // The wheel acts on what lies under the pointer, so the pointer is put over the view
        // first.
        t.Backend.SetPointer(new Vector2(200, 200));
        t.Backend.SetScroll(new Vector2(0, -1));
        t.Host.Step();
        Assert.Equal(scroll.ScrollSensitivity, content.AnchoredY, 3);
        // Content below the view is clipped for pointers.
        Assert.Null(UiSystem.Events.Raycast(new Vector2(200, -100)));
        var kinds = UiSystem.DefaultList;
        int push = -1, pop = -1;
        for (int i = 0; i < kinds.Count; i++)
        {
            if (kinds[i].Kind == DrawList2D.CommandKind.PushClip) push = i;
            if (kinds[i].Kind == DrawList2D.CommandKind.PopClip) pop = i;
        }
        // A gap of more than one means something was drawn between the two clip commands, so the
        // mask encloses real content.
        Assert.True(push >= 0 && pop > push + 1);
        Assert.Equal(new Vector2(0, 0), kinds[push].P0);
        Assert.Equal(new Vector2(400, 400), kinds[push].P1);
    }
}
