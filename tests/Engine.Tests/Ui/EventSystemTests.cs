/*
 * Tests how pointer input turns into UI events: which object a point hits, which handlers hear of
 * it, and in what order. The log components used here (EventLog, ClickLog, DragLog) write down the
 * events that reach their object, and the tests compare those lines or ask UiSystem.Events.Raycast
 * directly. Input is set on the backend, either by the Press, Move, Release and Click helpers or
 * by hand where the exact frame matters, and takes effect when the host steps. Two smaller classes
 * cover hovering without touch emulation and canvases nested in other canvases.
 */
using System.Numerics;
using engine;
using engine.ui;
using static engine.tests.Ui.UiKit;

namespace engine.tests.Ui;

public class EventSystemTests
{
    // A 200×200 target at (100,100); the pointer path is pressed at the first point and released at the last.
    public static TheoryData<string, float[], string> Paths => new()
    {
        { "tap", new float[] { 150, 150, 150, 150 }, "enter down up click exit" },
        { "move below the threshold", new float[] { 150, 150, 155, 155, 155, 155 }, "enter down up click exit" },
        { "drag 15 px", new float[] { 150, 150, 165, 150, 165, 150 }, "enter down begin-drag drag up(dragging) end-drag exit" },
        { "drag on, then stop", new float[] { 150, 150, 165, 150, 180, 150, 180, 150 }, "enter down begin-drag drag drag up(dragging) end-drag exit" },
        { "drag out and release outside", new float[] { 150, 150, 400, 400, 400, 400 }, "enter down begin-drag drag up(dragging) end-drag exit" },
    };

    /// <summary>
    /// The path is a flat list of x, y pairs: the first is pressed, the last released, and those
    /// between are moves, so a tap of two pairs has none. Moving by (5, 5), about 7 px, still
    /// counts as a click, while 15 px starts a drag and costs the click. The move that crosses the
    /// threshold gives both begin-drag and the first drag. In the last row the pointer leaves the
    /// target early, yet exit still comes last.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void PressMoveAndReleaseGiveEventsInOrder(string _, float[] path, string expected)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var log = ImageBox(canvas.Object, "target", 100, 100, 200, 200).Object.AddComponent<EventLog>();
        Press(t, new Vector2(path[0], path[1]));
        for (int i = 2; i < path.Length - 2; i += 2) Move(t, new Vector2(path[i], path[i + 1]));
        Release(t, new Vector2(path[^2], path[^1]));
        Assert.Equal(expected, string.Join(' ', log.Lines));
    }

    [Fact]
    public void ClicksWhosePressAndReleaseFallInOneFrameAllCountAtTheirOwnPlaces()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var a = ImageBox(canvas.Object, "a", 100, 100, 100, 100).Object.AddComponent<ClickLog>();
        var b = ImageBox(canvas.Object, "b", 300, 100, 100, 100).Object.AddComponent<ClickLog>();
        t.Host.Step();
        // The pointer rests on b while the first two clicks are made on a. Each click has to be
        // hit-tested at its own position, not where the pointer stands when the frame runs.
        t.Backend.SetPointer(new Vector2(350, 150));
        t.Backend.Click(new Vector2(150, 150));
        t.Backend.Click(new Vector2(150, 150));
        t.Backend.Click(new Vector2(350, 150));
        bool down = false, up = false;
        // Input is read inside the frame, during Update, since the down and up flags belong to
        // that frame. The hook is removed as soon as the step is over.
        using (t.Host.AddHook(FramePhase.Update, () => { down = Input.GetMouseButtonDown(0); up = Input.GetMouseButtonUp(0); }))
            t.Host.Step();
        Assert.Equal(new[] { "down", "up", "click", "down", "up", "click" }, a.Lines);
        Assert.Equal(new[] { "down", "up", "click" }, b.Lines);
        Assert.True(down && up);
        // Pressed and released within the frame, the button does not count as held afterwards.
        Assert.False(Input.GetMouseButton(0));
        // A further frame must not deliver the queued clicks again.
        t.Host.Step();
        Assert.Equal(3, b.Lines.Count);
    }

    [Fact]
    public void ReleaseOutsideThePressedObjectGivesNoClick()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var log = ImageBox(canvas.Object, "button", 100, 100, 200, 200).Object.AddComponent<ClickLog>();
        ImageBox(canvas.Object, "other", 350, 100, 100, 100).Object.AddComponent<ClickLog>();
        Press(t, new Vector2(150, 150));
        // The other box covers x 350 to 450, so the release happens over a different handler. The
        // pressed object still gets its up, but no click.
        Move(t, new Vector2(400, 150));
        Release(t, new Vector2(400, 150));
        Assert.Equal(new[] { "down", "up" }, log.Lines);
        // Back over it before release: a click again.
        Press(t, new Vector2(150, 150));
        Move(t, new Vector2(400, 150));
        Move(t, new Vector2(160, 150));
        Release(t, new Vector2(160, 150));
        Assert.Equal(new[] { "down", "up", "down", "up", "click" }, log.Lines);
    }

    /// <summary>
    /// The pointer lands on the icon, which handles nothing. Clicks go up to the row and drags go
    /// further up to the list, so each kind of event finds its own receiver from the same hit
    /// object.
    /// </summary>
    [Fact]
    public void EachEventKindBubblesToTheNearestParentThatHandlesIt()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var list = Box(canvas.Object, "list", 0, 0, 500, 500);
        list.Object.AddComponent<Image>();
        var drag = list.Object.AddComponent<DragLog>();
        var row = Box(list.Object, "row", 0, 0, 500, 100);
        var click = row.Object.AddComponent<ClickLog>();
        // The raycast target is a plain image below the row.
        ImageBox(row.Object, "icon", 10, 10, 80, 80);

        Click(t, new Vector2(50, 50));
        Assert.Equal(new[] { "down", "up", "click" }, click.Lines);
        Assert.Empty(drag.Lines);

        Press(t, new Vector2(50, 50));
        // 30 px is beyond the drag threshold, so the list starts dragging and the row gets its up
        // without a click.
        Move(t, new Vector2(50, 80));
        Move(t, new Vector2(50, 90));
        Release(t, new Vector2(50, 90));
        Assert.Equal(new[] { "down", "up", "click", "down", "up" }, click.Lines);
        Assert.Equal(new[] { "begin-drag", "drag", "drag", "end-drag" }, drag.Lines);
        // From y = 50 to 90. The sum of 30 and 10 shows that the travel which set off the drag is
        // counted as well.
        Assert.Equal(new Vector2(0, 40), drag.TotalDelta);
    }

    /// <summary>
    /// The canvas with the higher sort order is created first, so creation order cannot explain the
    /// result.
    /// </summary>
    [Fact]
    public void TopmostTargetWinsByCanvasOrderThenLaterSibling()
    {
        using var t = new TestHost();
        var top = PixelCanvas(sortOrder: 5, name: "top");
        var bottom = PixelCanvas(sortOrder: 1, name: "bottom");
        var under = ImageBox(bottom.Object, "under", 0, 0, 300, 300).Object.AddComponent<ClickLog>();
        var first = ImageBox(top.Object, "first", 0, 0, 200, 200).Object.AddComponent<ClickLog>();
        var second = ImageBox(top.Object, "second", 100, 100, 200, 200).Object.AddComponent<ClickLog>();

        // All three boxes contain this point. The top canvas beats the bottom one, and within it
        // the later sibling wins.
        Click(t, new Vector2(150, 150));
        Assert.Single(second.Lines, "click");
        Assert.Empty(first.Lines);
        // The second box begins at 100, which leaves the first one in front here.
        Click(t, new Vector2(50, 50));
        Assert.Single(first.Lines, "click");
        // To the right of the first box and below the second, so only the bottom canvas has a
        // target.
        Click(t, new Vector2(290, 10));
        Assert.Single(under.Lines, "click");
        Assert.True(UiSystem.Events.Raycast(new Vector2(150, 150)) == second.Object);
        Assert.Null(UiSystem.Events.Raycast(new Vector2(500, 900)));
    }

    public static TheoryData<bool, bool, bool> GroupCases => new()
    {
        // blocks raycasts, interactable, click reaches the button
        { true, true, false },
        { false, true, true },
        { false, false, false },
    };

    /// <summary>
    /// Two groups are at work. The one on the blocker decides whether the pointer gets past it, and
    /// the one on the screen decides whether the button below accepts a click that reaches it. A
    /// click therefore needs blocks to be false and interactable to be true.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroupCases))]
    public void ABlockingCanvasGroupSwallowsPointersAndANonInteractableOneDisablesControls(bool blocks, bool interactable, bool clicked)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var screen = Box(canvas.Object, "screen", 0, 0, 540, 960);
        var button = ImageBox(screen.Object, "button", 100, 100, 200, 100).Object.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        screen.Object.AddComponent<CanvasGroup>().Interactable = interactable;
        // A full-window, fully transparent blocker over the screen, as modals use.
        var blocker = Box(canvas.Object, "blocker", 0, 0, 540, 960);
        // An image with zero alpha is still a raycast target, so visibility cannot be used to let
        // pointers through.
        blocker.Object.AddComponent<Image>().Color = Color.Clear;
        blocker.Object.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;

        Click(t, new Vector2(150, 150));
        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(blocks, UiSystem.Events.Raycast(new Vector2(150, 150)) == blocker.Object);
    }

    /// <summary>
    /// The test changes the groups and asks again with no frame between, so Raycast has to work
    /// from the groups' present settings and not from a result kept since the last frame.
    /// </summary>
    [Fact]
    public void BelowAGroupThatLetsPointersThroughOnlyAGroupIgnoringItsParentsIsHitAgain()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var hidden = Box(canvas.Object, "hidden", 0, 0, 540, 960);
        hidden.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var panel = Box(hidden.Object, "panel", 0, 0, 540, 960);
        var target = ImageBox(panel.Object, "target", 100, 100, 200, 200).Object;
        var at = new Vector2(150, 150);
        Assert.Null(UiSystem.Events.Raycast(at));

        // A new group blocks raycasts by default. It takes effect here because it no longer
        // listens to the group above, which lets pointers through.
        var own = panel.Object.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.Same(target, UiSystem.Events.Raycast(at));
        // A disabled group counts as absent, so the parent's setting applies again.
        own.Enabled = false;
        Assert.Null(UiSystem.Events.Raycast(at));
        own.Enabled = true;
        Assert.Same(target, UiSystem.Events.Raycast(at));
        own.IgnoreParentGroups = false;
        Assert.Null(UiSystem.Events.Raycast(at));
        own.IgnoreParentGroups = true;
        // Ignoring the parents does not help when the group itself lets pointers through.
        own.BlocksRaycasts = false;
        Assert.Null(UiSystem.Events.Raycast(at));
    }

    /// <summary>
    /// How button and pointer meet in the test below. Resting has no branch there: it is the plain
    /// case that shows a normal click gets through.
    /// </summary>
    public enum Arrival { Unseen, HeldThenLetGo, Sliding, Pulsing, Resting }

    [Theory]
    // A press in the very frame the button comes, before it was ever shown, presses nothing.
    [InlineData(Arrival.Unseen, 0)]
    // A finger held as it came, let go, then tapping, presses it.
    [InlineData(Arrival.HeldThenLetGo, 1)]
    // Nor does a tap while the button still slides into place.
    [InlineData(Arrival.Sliding, 0)]
    // A button that pulses about its middle stands still enough to be pressed.
    [InlineData(Arrival.Pulsing, 1)]
    [InlineData(Arrival.Resting, 1)]
    public void AButtonTakesOnlyAPressBegunOnceItStoodShownAndThePointerWasLetGoSince(Arrival arrival, int clicks)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var at = new Vector2(200, 150);
        if (arrival == Arrival.HeldThenLetGo) Press(t, at);
        // The pointer is already at the spot before the button exists, so no later movement
        // announces it.
        t.Backend.SetPointer(at);
        t.Host.Step();
        var box = Box(canvas.Object, "button", 200, 150, 200, 100);
        // The centre pivot places the box around the pointer's position and keeps its middle still
        // while it is scaled.
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.Object.AddComponent<Image>();
        var button = box.Object.AddComponent<Button>();
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // Goes to the backend directly so that the press falls in the button's first frame; any
        // frame run beforehand would already have shown it.
        if (arrival == Arrival.Unseen)
        {
            t.Backend.SetButton(0, true);
            t.Host.Step();
            Release(t, at);
            Assert.Equal(clicks, clicked);
            return;
        }
        t.Host.RunFrames(3);
        if (arrival == Arrival.HeldThenLetGo) Release(t, at);
        // Letting go over the button is no click, because the press began before the button was
        // there.
        Assert.Equal(0, clicked);
        // Runs in each frame from here on, including those of the click. The slide adds 3 px a
        // frame, little against a height of 100, so it is the motion and not a miss that refuses
        // the press. The pulse only scales between 0.9 and 1.1.
        using var move = t.Host.AddHook(FramePhase.Update, () =>
        {
            if (arrival == Arrival.Sliding) box.AnchoredPosition += new Vector2(0f, 3f);
            float pulse = 1f + 0.1f * MathF.Sin(Time.FrameCount);
            if (arrival == Arrival.Pulsing) box.Scale = new Vector3(pulse, pulse, 1f);
        }, 0, "move");
        t.Host.Step();
        Click(t, at);
        Assert.Equal(clicks, clicked);
    }

    [Theory]
    // A pop-in about its middle never moves the button: a press a little under the settling moment after it has
    // grown full size presses nothing, one a little over it does (frames of 1/60 s; the moment is 12 of them).
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(14, 1)]
    public void AButtonThatPopsInAboutItsMiddleTakesAPressOnlyOnceItHasStoodFullSizeAMoment(int framesAfterGrown, int clicks)
    {
        using var t = new TestHost(frameTime: 1f / 60f);
        var canvas = PixelCanvas();
        var at = new Vector2(200, 150);
        t.Backend.SetPointer(at);
        t.Host.Step();
        var box = Box(canvas.Object, "button", 200, 150, 200, 100);
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.Scale = new Vector3(1f, 0f, 1f);
        box.Object.AddComponent<Image>();
        var button = box.Object.AddComponent<Button>();
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // Grows from a sixth to full height, one step a frame. The last round already shows the
        // button at full size.
        for (int f = 1; f <= 6; f++)
        {
            box.Scale = new Vector3(1f, f / 6f, 1f);
            t.Host.Step();
        }
        t.Host.RunFrames(framesAfterGrown);
        // Sets the button directly, as the frame count since the growth has to be exact.
        t.Backend.SetButton(0, true);
        t.Host.Step();
        Release(t, at);
        Assert.Equal(clicks, clicked);
        // Ties the rows to the constant: 0.2 s at 1/60 s a frame is 12 frames, with 10 and 14 on
        // either side. If the constant changes, the rows must change too.
        Assert.Equal(0.2f, Selectable.SettleSeconds);
    }

    // A canvas found with nothing to hit is not walked again until something in it or in the parts changes.
    public static TheoryData<string> Arrivals => new() { "enabled", "takes pointers", "group blocks again", "activated", "moved in" };

    /// <summary>
    /// Each name stands for one way a target can be out of reach at first and then become
    /// reachable. The first raycast finds the top canvas empty; the second must notice the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public void ACanvasWithNothingToHitIsHitAsSoonAsATargetArrives(string arrival)
    {
        using var t = new TestHost();
        var top = PixelCanvas(1, "top");
        var below = PixelCanvas(0, "below");
        var panel = Box(top.Object, "panel", 0, 0, 400, 400);
        var group = panel.Object.AddComponent<CanvasGroup>();
        // For "moved in" the target starts on the lower canvas, so that case needs nothing
        // switched off below and its first raycast does hit.
        var target = ImageBox(arrival == "moved in" ? below.Object : panel.Object, "target", 100, 100, 100, 100);
        switch (arrival)
        {
            case "enabled": target.Enabled = false; break;
            case "takes pointers": target.RaycastTarget = false; break;
            case "group blocks again": group.BlocksRaycasts = false; break;
            case "activated": target.Object.SetActive(false); break;
        }
        var at = new Vector2(150, 150);
        t.Host.Step();
        var before = UiSystem.Events.Raycast(at, out var hitCanvas);
        Assert.True(arrival == "moved in" ? before == target.Object && hitCanvas == below : before is null);
        switch (arrival)
        {
            case "enabled": target.Enabled = true; break;
            case "takes pointers": target.RaycastTarget = true; break;
            case "group blocks again": group.BlocksRaycasts = true; break;
            case "activated": target.Object.SetActive(true); break;
            // Keeps the local placement under the new parent, so the target still covers the point
            // that is tested.
            case "moved in": target.Transform.SetParent(panel.Transform, worldPositionStays: false); break;
        }
        t.Host.Step();
        Assert.True(UiSystem.Events.Raycast(at, out hitCanvas) == target.Object);
        // In the "moved in" case the object is the same before and after; only the canvas shows
        // that the hit is up to date.
        Assert.True(hitCanvas == top);
    }

    [Fact]
    public void TouchesAreTheirOwnPointersBesideTheMouse()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var a = ImageBox(canvas.Object, "a", 0, 0, 200, 200).Object.AddComponent<ClickLog>();
        var b = ImageBox(canvas.Object, "b", 300, 0, 200, 200).Object.AddComponent<ClickLog>();
        t.Backend.SetTouches(new TouchPoint { Id = 0, Position = new Vector2(50, 50) }, new TouchPoint { Id = 3, Position = new Vector2(350, 50) });
        t.Host.Step();
        // Sorted, so the test does not depend on the order in which the pointers are held.
        var ids = UiSystem.Events.Pointers.Select(p => p.PointerId).Order().ToArray();
        Assert.Equal(new[] { 0, 3 }, ids);
        Assert.True(UiSystem.Events.IsPointerOverUi(3));
        // A touch missing from the new list counts as lifted: finger 0 ends here with a click on
        // a, while finger 3 stays down on b.
        t.Backend.SetTouches(new TouchPoint { Id = 3, Position = new Vector2(350, 50) });
        t.Host.Step();
        t.Backend.SetTouches();
        t.Host.Step();
        Assert.Equal(new[] { "down", "up", "click" }, a.Lines);
        Assert.Equal(new[] { "down", "up", "click" }, b.Lines);
        Assert.Empty(UiSystem.Events.Pointers);
    }

    [Fact]
    public void RightButtonIsPointerMinusTwo()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        ImageBox(canvas.Object, "a", 0, 0, 200, 200);
        t.Backend.SetPointer(new Vector2(50, 50));
        t.Backend.SetButton(1, true);
        t.Host.Step();
        var p = Assert.Single(UiSystem.Events.Pointers);
        Assert.Equal(-2, p.PointerId);
        Assert.Equal(PointerButton.Right, p.Button);
        // The plain image has no press handler, so the name may come from either the handled or
        // the raw press target.
        Assert.Equal("a", p.PointerPress?.Name ?? p.RawPointerPress?.Name);
    }

    [Fact]
    public void AWorldSpaceCanvasIsHitThroughItsCamera()
    {
        using var t = new TestHost();
        var canvas = Canvas.Create("world", mode: RenderMode.WorldSpace);
        // An orthographic camera looking down +Z: 10 world units across the 540×960 window.
        var proj = Matrix4x4.CreateOrthographicOffCenter(-5f, 5f, -5f * 960f / 540f, 5f * 960f / 540f, -100f, 100f);
        proj.M33 = -proj.M33; // left-handed: depth grows with +Z
        canvas.Camera = new FixedCanvasCamera(proj, new Rect(0, 0, 540, 960));
        canvas.RectTransform.SizeDelta = new Vector2(400, 400);
        // With depth running from -100 to 100 and M33 turned to +0.005, z = 10 gives 10 × 0.005 +
        // 0.5 = 0.55, inside the visible range of 0 to 1.
        canvas.Transform.Position = new Vector3(0, 0, 10);
        // At 0.01 the canvas of 400 units is 4 world units wide and the target of 100 units is 1.
        canvas.Transform.LocalScale = new Vector3(0.01f);
        var target = new SceneObject("target", canvas.Object);
        var rt = target.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100, 100);
        rt.AnchoredPosition = new Vector2(100, 0); // centre at world x = 1
        target.AddComponent<Image>();
        var log = target.AddComponent<ClickLog>();

        float pxPerUnit = 540f / 10f;
        // One world unit is 54 px. The target spans x 0.5 to 1.5, which is 297 to 351 px, so this
        // click at 324 hits and the next, at 216, misses and adds nothing to the log.
        Click(t, new Vector2(270 + 1f * pxPerUnit, 480));
        Click(t, new Vector2(270 - 1f * pxPerUnit, 480));
        Assert.Equal(new[] { "down", "up", "click" }, log.Lines);
        var r = rt.ScreenRect;
        Assert.Equal(270 + 0.5f * pxPerUnit, r.X, 2);
        Assert.Equal(pxPerUnit, r.Width, 2);
    }
}

/// <summary>
/// With touch emulation off the mouse enters by moving over the target, before any press, and exits
/// when it moves away. The second move stays inside and must not give another enter; the release
/// gives no exit.
/// </summary>
public class HoverTests
{
    [Fact]
    public void WithoutTouchEmulationTheMouseEntersAndExitsByHovering()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var log = ImageBox(canvas.Object, "target", 100, 100, 200, 200).Object.AddComponent<EventLog>();
        UiSystem.Events.TouchEmulation = false;
        Move(t, new Vector2(150, 150));
        Move(t, new Vector2(160, 150));
        Click(t, new Vector2(160, 150));
        Move(t, new Vector2(400, 400));
        Assert.Equal("enter down up click exit", string.Join(' ', log.Lines));
    }
}

/// <summary>
/// The nested canvas sits on the same object as the half-transparent group. Its contents leave the
/// root's drawing order for slot 10 but still take on the group's alpha.
/// </summary>
public class NestedCanvasTests
{
    [Fact]
    public void ANestedCanvasDrawsAndIsHitInItsOwnSortSlot()
    {
        using var t = new TestHost();
        var root = PixelCanvas();
        var holder = Box(root.Object, "holder", 0, 0, 200, 200);
        holder.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var nested = holder.Object.AddComponent<Canvas>();
        nested.SortOrder = 10;
        var a = ImageBox(holder.Object, "a", 0, 0, 200, 200);
        a.Color = Color.Red;
        // The later sibling, which would cover the other box if both were sorted within the root
        // canvas.
        var b = ImageBox(root.Object, "b", 0, 0, 200, 200);
        b.Color = Color.Blue;
        t.Host.Step();
        Assert.True(UiSystem.Events.Raycast(new Vector2(50, 50)) == a.Object);
        var quads = Commands(DrawList2D.CommandKind.Quad);
        Assert.Equal(2, quads.Count);
        // Quads are listed from back to front: blue from the root first, then red at half alpha
        // from the nested canvas.
        Assert.Equal(Color.Blue, quads[0].Color);
        Assert.Equal(Color.Red.WithAlpha(0.5f), quads[1].Color);
        // With the nested canvas off, sibling order in the root decides again and the later box is
        // hit.
        nested.Enabled = false;
        t.Host.Step();
        Assert.True(UiSystem.Events.Raycast(new Vector2(50, 50)) == b.Object);
    }
}
