/*
 * Tests the safe-area components on a simulated 1080 by 2400 screen with insets in pixels.
 * SafeAreaManager holds the current insets and orientation as shared static state and raises an
 * event when they change. Anchors turn the insets into fractions of the screen, while offsets
 * shift a position and must be able to take the shift back. Phone sets the screen and inset first,
 * and Element then wakes a component that reads them.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.modules.safearea;

namespace voskador.tests.safearea;

public class SafeAreaTests
{
    private static ModulesHost Phone(float top = 90, float bottom = 90, float left = 0, float right = 0)
    {
        var t = new ModulesHost(width: 1080, height: 2400);
        // RectOffset takes left, right, top, bottom, which is not the order of this method's own
        // parameters.
        UiScreen.SimulatedInset = new RectOffset(left, right, top, bottom);
        return t;
    }

    /// <summary>An element under a pixel canvas, its component added while the object is inactive so its fields are set before it wakes.</summary>
    private static (SceneObject obj, RectTransform rt, T comp) Element<T>(Action<T> setup, Vector2 position = default) where T : Component, new()
    {
        var canvas = Canvas.Create("UI");
        var obj = new SceneObject("Panel", canvas.Object);
        obj.SetActive(false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        var comp = obj.AddComponent<T>();
        setup(comp);
        obj.SetActive(true);
        return (obj, rt, comp);
    }

    [Fact]
    public void A_notched_phone_gives_insets_and_anchors_inside_the_safe_area()
    {
        using var t = Phone();
        var (_, rt, _) = Element<SafeAreaAnchor>(a => { a.top = true; a.down = true; a.left = true; a.right = true; });
        SafeAreaManager.UpdateSafeArea();
        Assert.Equal(new Vector2(0, 90), SafeAreaManager.InsetBottom);
        // Insets are vectors pointing into the screen, so the top one is negative and the bottom
        // one positive.
        Assert.Equal(new Vector2(0, -90), SafeAreaManager.InsetTop);
        Assert.Equal(Vector2.Zero, SafeAreaManager.InsetLeft);
        Assert.Equal(Vector2.Zero, SafeAreaManager.InsetRight);
        Assert.Equal(0f, rt.AnchorMin.X);
        // The bottom inset as a fraction of the height: 90 / 2400 = 0.0375. The top edge mirrors
        // it at 1 - 0.0375 = 0.9625.
        Assert.Equal(0.0375f, rt.AnchorMin.Y, 5);
        Assert.Equal(1f, rt.AnchorMax.X);
        Assert.Equal(0.9625f, rt.AnchorMax.Y, 5);
    }

    [Fact]
    public void Unchosen_edges_and_a_full_screen_safe_area_keep_the_whole_parent()
    {
        using var t = Phone(top: 0, bottom: 0);
        var (_, rt, anchor) = Element<SafeAreaAnchor>(a => { a.top = true; a.down = true; a.left = true; a.right = true; });
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.AnchorMin, rt.AnchorMax));
        UiScreen.SimulatedInset = new RectOffset(40, 60, 90, 90);
        anchor.top = false;
        // Called directly, so the anchor recomputes from the new inset without waiting for the
        // manager's event.
        anchor.OnSafeAreaChanged();
        Assert.Equal(new Vector2(40 / 1080f, 90 / 2400f), rt.AnchorMin);
        // The right edge is (1080 - 60) / 1080. The top stays at 1 despite its inset of 90,
        // because that edge is no longer chosen.
        Assert.Equal(new Vector2(1020 / 1080f, 1f), rt.AnchorMax);
    }

    [Fact]
    public void An_offset_applies_once_however_often_it_is_enabled_and_goes_back_when_disabled()
    {
        using var t = Phone(top: 120, bottom: 48, left: 30, right: 20);
        var (obj, rt, offset) = Element<SafeAreaOffset>(o => { o.offsetX = OffsetX.Right; o.offsetY = OffsetY.Top; }, new Vector2(100, 200));
        // The right inset of 20 moves x from 100 to 80, and the top inset of 120 moves y from 200
        // to 80.
        Assert.Equal(new Vector2(80, 80), rt.AnchoredPosition);
        offset.Enabled = false;
        // Repeated switching must not add the shift twice or remove it twice; the exact start
        // position below would expose either.
        offset.Enabled = true;
        offset.Enabled = false;
        Assert.Equal(new Vector2(100, 200), rt.AnchoredPosition);
        offset.Enabled = true;
        offset.Enabled = true;
        Assert.Equal(new Vector2(80, 80), rt.AnchoredPosition);
        // A move by other code while the inset is applied becomes the new real position.
        rt.AnchoredPosition += new Vector2(5, 0);
        t.Host.Step();
        obj.SetActive(false);
        // Disabling takes the shift off the moved position: 85 + 20 = 105 and 80 + 120 = 200.
        Assert.Equal(new Vector2(105, 200), rt.AnchoredPosition);
    }

    [Fact]
    public void A_waking_offset_that_sees_a_new_orientation_and_area_reapplies_every_subscriber()
    {
        using var t = Phone();
        var (_, _, anchor) = Element<SafeAreaAnchor>(a => a.top = true);
        var (_, rt, _) = Element<SafeAreaOffset>(o => o.offsetY = OffsetY.Bottom);
        Assert.Equal(new Vector2(0, 90), rt.AnchoredPosition);
        int heard = 0;
        SafeAreaManager.OnSafeAreaChanged += () => heard++;
        // Swapping width and height turns the phone to landscape. Nothing has told the manager
        // yet, so the components still hold portrait values.
        t.Backend.ScreenWidth = 2400;
        t.Backend.ScreenHeight = 1080;
        UiScreen.SimulatedInset = new RectOffset(90, 90, 0, 0);
        // Waking this element is what makes the manager look again and notify the two components
        // created earlier.
        Element<SafeAreaOffset>(o => o.offsetX = OffsetX.Left);
        // Once for the orientation and once more for the area and size.
        Assert.Equal(2, heard);
        Assert.Equal(ScreenOrientation.LandscapeLeft, SafeAreaManager.ScreenOrientation);
        // The landscape inset has no bottom part, so the earlier shift of 90 is gone. The anchor's
        // top edge likewise returns from 0.9625 to 1.
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        Assert.Equal(1f, anchor.rectTransform!.AnchorMax.Y);
    }

    [Fact]
    public void A_component_without_a_rectangle_warns_and_does_nothing()
    {
        using var t = Phone();
        var obj = new SceneObject("Bare");
        obj.AddComponent<SafeAreaAnchor>();
        Assert.Contains(t.Warnings, w => w.Message == "[WARN][SAFE AREA] CANNOT APPLY SAFE AREA, NO RECT TRANSFORM FOUND ON Bare");
        Assert.Empty(t.Errors);
    }
}
