/*
 * Tests the motion of the gallery's row of skins: which item is selected, where a release snaps,
 * how coasting decays and where the row is stopped. Some tests set scrollPosition and call Move to
 * reach an exact state, while others send pointer input through the kit and wait for the row to
 * settle. A tap on the focused creature switches to inspection, which locks scrolling and turns
 * drags into rotation until Back or a second tap. The last tests cover reuse of pooled creatures,
 * allocation per step and the growing in of items when a visit starts.
 */
using System.Numerics;
using pomdrift.gallery;
using Xunit;

namespace pomdrift.tests.gallery;

/// <summary>The carousel on the game's fixed frames: drags, flings, coasting, snapping, focus, inspection and its pool.</summary>
public class GalleryCarouselTests
{
    public enum Fling { PastTheThreshold, OnTheThreshold, AgainstTheOffset, AtTheLastItem, AtTheFirstItemBackwards }

    /// <summary>
    /// The middle number is the item the row rests nearest to, the last the item it must snap to.
    /// Going on needs an offset strictly beyond the threshold, a drag in the same direction and a
    /// neighbour on that side. So 1.5 thresholds to the right with a leftward drag stays on item 1,
    /// and item 5 has nothing after it.
    /// </summary>
    [Theory]
    [InlineData(Fling.PastTheThreshold, 0, 1)]
    [InlineData(Fling.OnTheThreshold, 0, 0)]
    [InlineData(Fling.AgainstTheOffset, 1, 1)]
    [InlineData(Fling.AtTheLastItem, 5, 5)]
    [InlineData(Fling.AtTheFirstItemBackwards, 0, 0)]
    public void A_fling_snaps_to_the_next_item_only_past_its_threshold_in_its_direction(Fling fling, int focused, int expected)
    {
        using var k = new GalleryKit();
        var items = k.Items;
        float threshold = items.itemsOffset * items.minDistanceToDrag;
        var item = k.Item(focused);
        (float r, float drag) = fling switch
        {
            Fling.PastTheThreshold => (threshold + 1e-4f, 0.001f),
            Fling.OnTheThreshold => (threshold, 0.001f),
            Fling.AgainstTheOffset => (threshold * 1.5f, -0.001f),
            Fling.AtTheLastItem => (threshold * 1.5f, 0.001f),
            _ => (-threshold * 1.5f, -0.001f),
        };
        items.scrollPosition = item.Position + r;
        // Move updates the selection from the new scroll position, so it has to run before
        // SelectedItem and ComputeSnap are read.
        items.Move();
        Assert.Same(item, items.SelectedItem);
        Assert.Equal(k.Item(expected).Position, items.ComputeSnap(drag));
    }

    [Fact]
    public void A_flick_through_the_pointer_brings_the_next_skin_and_a_short_drag_snaps_back()
    {
        using var k = new GalleryKit();
        // A quick flick to the left: the row coasts, then snaps onto the second skin.
        k.HoldAndMove(GalleryKit.Middle, new Vector2(-10f, 0f), 5);
        k.Release();
        // Letting go while the pointer is still moving is what starts the coast.
        Assert.True(k.Items.isInInertia);
        k.Settle();
        Assert.Same(k.Item(1), k.Items.SelectedItem);
        Assert.Equal(k.Item(1).Position, k.Items.scrollPosition, 4);
        Assert.Same(k.Item(1).skin, k.Gallery.FocusedSkin);

        // A slow nudge to the right, held until it stops: back onto the same skin.
        k.HoldAndMove(GalleryKit.Middle, new Vector2(3f, 0f), 6);
        // Holding the pointer still lets the drag speed die away, so the release does not fling
        // the row onward.
        k.T.Step(70);
        k.Release();
        k.Settle();
        Assert.Same(k.Item(1), k.Items.SelectedItem);
        Assert.Equal(k.Item(1).Position, k.Items.scrollPosition, 4);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_drag_beyond_either_end_stops_at_the_overflow_and_the_row_comes_back(int direction)
    {
        using var k = new GalleryKit();
        var items = k.Items;
        // The right end is tested from the last item, the left end from the first, where the kit
        // starts.
        if (direction > 0)
        {
            items.PositionTo(k.Item(5));
            k.T.Step();
        }
        // Dragging right pulls the row back past its start; dragging left pushes it past its end.
        k.HoldAndMove(GalleryKit.Middle, new Vector2(-direction * 40f, 0f), 40);
        // The row may pass either end by galleryOverflow and no further: the range runs from
        // -overflow to width + overflow. The drag of 40 frames at 40 pixels keeps pulling long
        // enough to be stopped there exactly.
        float limit = direction > 0 ? items.GalleryWidth + items.galleryOverflow : -items.galleryOverflow;
        Assert.Equal(limit, items.scrollPosition);
        k.Release();
        k.Settle();
        Assert.Same(k.Item(direction > 0 ? 5 : 0), items.SelectedItem);
        Assert.Equal(items.SelectedItem!.Position, items.scrollPosition, 4);
    }

    [Fact]
    public void Coasting_slows_down_by_its_friction_each_frame_and_stops_at_an_end()
    {
        using var k = new GalleryKit();
        var items = k.Items;
        const float step = 0.03f, dt = 1f / 60f;
        // The coast keeps this share of its speed per frame, 1 - friction / 60, clamped so that a
        // large friction stops the row rather than reversing it.
        float factor = Math.Clamp(1f - items.dragFriction * dt, 0f, 1f);
        items.inertialScroll = step;
        float before = items.scrollPosition, expected = step;
        for (int i = 0; i < 5; i++)
        {
            k.T.Step();
            // Decay comes before movement, so the first frame already moves 0.03 * factor and not
            // 0.03.
            expected *= factor;
            Assert.InRange(items.scrollPosition - before, expected - 1e-6f, expected + 1e-6f);
            before = items.scrollPosition;
            Assert.True(items.isInInertia);
        }

        // From just before the end, the next step passes it: the coast stops there and the row snaps back.
        k.PutRowAt(items.GalleryWidth - 0.01f);
        items.inertialScroll = 0.05f;
        k.T.Step();
        Assert.Equal(0f, items.inertialScroll);
        // The step that passes the end is still applied and only the speed is zeroed; the snap
        // afterwards brings the row back to the last item.
        Assert.True(items.scrollPosition > items.GalleryWidth);
        k.Settle();
        Assert.Equal(k.Item(5).Position, items.scrollPosition, 4);
    }

    [Fact]
    public void A_row_half_way_between_two_items_focuses_the_earlier()
    {
        using var k = new GalleryKit();
        var items = k.Items;
        // Exactly half an offset makes both distances equal, and the tie goes to the lower index.
        items.scrollPosition = items.itemsOffset / 2f;
        items.Move();
        Assert.Equal(k.Item(0).DistanceToCenter, k.Item(1).DistanceToCenter);
        Assert.Same(k.Item(0), items.SelectedItem);
        // Adding one to the bits of a positive float gives the next larger float, the smallest
        // move that breaks the tie toward item 1.
        items.scrollPosition = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(items.itemsOffset / 2f) + 1);
        items.Move();
        Assert.Same(k.Item(1), items.SelectedItem);
    }

    [Fact]
    public void A_tap_inspects_the_focused_creature_a_drag_turns_it_and_back_or_a_second_tap_ends_it()
    {
        using var k = new GalleryKit();
        var items = k.Items;
        // Between two items: the inspection jumps the row exactly onto the focused one.
        k.PutRowAt(k.Item(1).Position + 0.2f);
        k.T.ClickAt(GalleryKit.Middle);
        Assert.True(k.Gallery.IsInspecting);
        Assert.Equal(k.Item(1).Position, items.scrollPosition);
        Assert.False(items.scrollingEnabled);
        for (int i = 0; i < 6; i++) Assert.Equal(i == 1, k.Item(i).IsShown);

        k.T.Host.RunSeconds(0.5f);
        var creature = k.Item(1).Character!;
        var inspect = creature.Renderer!.Object.GetComponentInParent<GalleryCharacterToggleInspect>()!;
        Assert.Equal(inspect.inspectScale, inspect.Transform.LocalScale.X, 3);
        Assert.True(inspect.manipulator!.Enabled);
        // Recorded before the drag. With scrolling off the same gesture turns the creature, while
        // the row's position must not change.
        var turned = inspect.Transform.Rotation;
        k.HoldAndMove(GalleryKit.Middle, new Vector2(12f, 0f), 15);
        k.Release();
        Assert.NotEqual(turned, inspect.Transform.Rotation);
        Assert.Equal(k.Item(1).Position, items.scrollPosition);
        Assert.True(k.Gallery.IsInspecting);

        // The back key ends the inspection and leaves the gallery open.
        k.T.Tap(engine.Key.Escape);
        // The inspection takes the first Escape for itself; only with no inspection open does the
        // key close the visit.
        Assert.False(k.Gallery.IsInspecting);
        Assert.Equal(voskador.core.ScreenState.Executing, k.Gallery.State);
        for (int i = 0; i < 6; i++) Assert.True(k.Item(i).IsShown);
        k.T.Host.RunSeconds(0.5f);
        Assert.False(inspect.manipulator.Enabled);
        Assert.Equal(1f, inspect.Transform.LocalScale.X, 3);

        // A second tap ends it too; then the back key closes the visit.
        k.T.ClickAt(GalleryKit.Middle);
        Assert.True(k.Gallery.IsInspecting);
        k.T.ClickAt(GalleryKit.Middle);
        Assert.False(k.Gallery.IsInspecting);
        k.T.Tap(engine.Key.Escape);
        k.T.RunUntil(() => k.Gallery.State != voskador.core.ScreenState.Executing, "the visit's end");
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void After_warm_up_scrolling_and_switching_themes_make_no_creature_and_far_items_give_theirs_back()
    {
        using var k = new GalleryKit();
        var pool = k.Items.charactersPool!;
        // Opening the gallery has already filled the pool, so an increase after this point would
        // mean a creature was built during play.
        int made = pool.CreatedCount;
        for (int i = 0; i < 3; i++)
        {
            k.HoldAndMove(GalleryKit.Middle, new Vector2(-20f, 0f), 10);
            k.Release();
            k.HoldAndMove(GalleryKit.Middle, new Vector2(20f, 0f), 10);
            k.Release();
        }
        // The tab labels include owned counts, so this click and the one on Classics depend on the
        // kit owning just the classic and the mint.
        k.T.Click("0/6 Candy");
        k.T.Host.RunSeconds(1f);
        k.T.Click("2/6 Classics");
        k.T.Host.RunSeconds(1f);
        Assert.Equal(made, pool.CreatedCount);

        // A culling distance shorter than the row: the far items hold no creature, and take one when they come near.
        foreach (var view in k.Items.Object.GetComponentsInChildren<GalleryItemBehaviour>()) view.cullingDistance = 1.5f;
        k.T.Step(2);
        Assert.Null(k.Item(5).Character);
        Assert.NotNull(k.Item(0).Character);
        // Moving to the far end swaps the roles: item 5 takes a creature and item 0 gives its own
        // back. The unchanged count below shows that creatures were reused.
        k.Items.PositionTo(k.Item(5));
        k.T.Step(2);
        Assert.NotNull(k.Item(5).Character);
        Assert.Null(k.Item(0).Character);
        Assert.Equal(made, pool.CreatedCount);
    }

    [Fact]
    public void The_carousel_steps_without_allocating_while_it_coasts_and_snaps()
    {
        using var k = new GalleryKit();
        var items = k.Items;
        items.inertialScroll = 0.004f;
        for (int f = 0; f < 10; f++) items.Step(1f / 60f);
        // The first ten steps warm the code up so that one-time allocations stay out of the
        // measurement. The speed is set again so that the 200 measured frames contain a coast and
        // a snap.
        items.inertialScroll = 0.004f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 200; f++) items.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(k.Item(0), items.SelectedItem);
    }

    [Fact]
    public void A_visit_shows_the_focused_creature_at_full_size_at_once_while_the_others_grow_in()
    {
        using var k = new GalleryKit(open: false);
        k.T.Click("Pomlets");
        // The kit's Open would run half a second and hide the start of the growth, so the test
        // opens the gallery itself. It must assign Gallery, because Items and View read through
        // it.
        k.Gallery = k.T.WaitFor<pomdrift.gallery.Gallery>();
        k.T.RunUntil(() => k.Items.scrollingEnabled, "the carousel");
        var focused = k.Items.SelectedItem!;
        var display = (GalleryItem item) => k.Items.Object.GetComponentsInChildren<GalleryItemBehaviour>().First(v => v.Model == item).displayTransform!;
        Assert.Equal(1f, display(focused).LocalScale.X);
        // Takes a neighbour of the focused item, whichever index the visit started on.
        var other = k.Item(k.Items.SelectedItemIndex == 0 ? 1 : 0);
        Assert.InRange(display(other).LocalScale.X, 0f, 0.5f);
        // GROW is the length of the growth; the small margin makes sure the last frame of it has
        // run.
        k.T.Host.RunSeconds(GalleryItemBehaviour.GROW + 0.05f);
        Assert.Equal(1f, display(other).LocalScale.X, 3);
    }
}
