/*
 * Checks the extension methods for transforms, layers, angles, bounds and scroll views with small
 * hand-computed cases. Tests that need scene objects create a CoreTestHost first, build a tiny
 * hierarchy with Tree or Rect, call one extension and compare the result; the layer mask and angle
 * tests are pure arithmetic and need no host. Only work that waits for the end of a frame needs a
 * Step before its result is read.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.tests.core;

namespace voskador.tests.toolkitengine;

public class SceneObjectExtensionsTests
{
    /// <summary>
    /// Makes a root with one level of children, in the given order; tests add deeper levels by
    /// hand.
    /// </summary>
    private static SceneObject Tree(string name, params string[] children)
    {
        var root = new SceneObject(name);
        foreach (var c in children) new SceneObject(c, root);
        return root;
    }

    [Fact]
    public void DestroyAllChildrenWaitsForTheFrameEndAndHonoursThePredicate()
    {
        using var t = new CoreTestHost();
        var all = Tree("all", "a", "b", "c");
        all.Transform.DestroyAllChildren();
        // The children are only marked for destruction here and still count until the frame has
        // ended.
        Assert.Equal(3, all.Transform.ChildCount);
        t.Host.Step();
        Assert.Equal(0, all.Transform.ChildCount);

        var some = Tree("some", "a", "b", "c");
        some.Transform.GetChild(0).Object.SetActive(false);
        some.Transform.GetChild(2).Object.SetActive(false);
        // The predicate selects what to destroy, not what to keep: a and c are inactive and go,
        // while b stays.
        some.Transform.DestroyAllChildren(o => !o.ActiveSelf);
        t.Host.Step();
        Assert.Equal(new[] { "b" }, some.Transform.GetChildren().Select(c => c.Object.Name));

        ((Transform?)null).DestroyAllChildren();
    }

    [Fact]
    public void CopyFromRecursiveStopsBelowALevelWhoseChildCountsDiffer()
    {
        using var t = new CoreTestHost();
        var source = Tree("source", "x");
        new SceneObject("x1", source.Transform.GetChild(0).Object);
        // The parent is placed before its child, since moving it afterwards would carry the child
        // away from (5, 5, 5).
        source.Transform.Position = new Vector3(1, 2, 3);
        source.Transform.GetChild(0).Position = new Vector3(5, 5, 5);
        var target = Tree("target", "y");
        target.Transform.CopyFromRecursive(source.Transform);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.Position);
        Assert.Equal(new Vector3(5, 5, 5), target.Transform.GetChild(0).Position);
        // Root and root have one child each, so x is copied to y; x then has one child and y none,
        // so the copy stops there, logs it and does not throw.
        Assert.Contains(t.Logs, l => l.Message.Contains("TRANSFORM :: CANNOT COPY CHILDS OF x, TO y"));
    }

    [Fact]
    public void ChildrenAreWalkedDepthFirstInPreOrderWithInactiveOnes()
    {
        using var t = new CoreTestHost();
        var root = Tree("root", "A", "B");
        new SceneObject("A1", root.Transform.GetChild(0).Object).SetActive(false);
        // A breadth-first walk would give A, B, A1. The root itself is not part of the result.
        Assert.Equal(new[] { "A", "A1", "B" }, root.Transform.EnumerateChildrenRecursive().Select(c => c.Object.Name));
        Assert.Equal(new[] { "A", "A1", "B" }, root.Transform.GetChildrenRecursive().Select(c => c.Object.Name));
    }

    [Fact]
    public void LayerMasksAddRemoveAndContain()
    {
        int mask = (1 << 0) | (1 << 8);
        Assert.True(mask.ContainsLayer(8));
        Assert.False(mask.ContainsLayer(9));
        int before = mask;
        // The methods change the variable they are called on, so there is no result to assign.
        // AddLayers takes layer numbers, while AddLayerMask below takes finished bits.
        mask.AddLayers(9);
        Assert.True(mask.ContainsLayer(9));
        mask.RemoveLayers(9);
        Assert.Equal(before, mask);
        mask.AddLayers(41); // 41 modulo 32 is 9
        Assert.True(mask.ContainsLayer(9));
        mask.RemoveLayerMask(1 << 9 | 1 << 0);
        // Bit 31 is the sign bit and makes the mask negative, so ContainsLayer must compare with
        // zero for inequality; a test for greater than zero would miss it.
        mask.AddLayerMask(1 << 31);
        Assert.True(mask.ContainsLayer(31));
        Assert.Equal(1 << 8 | 1 << 31, mask);
    }

    [Fact]
    public void SetLayerRecursiveSetsTheWholeSubtree()
    {
        using var t = new CoreTestHost();
        var root = Tree("root", "a");
        new SceneObject("a1", root.Transform.GetChild(0).Object);
        root.SetLayerRecursive("Water");
        // The recursive walk leaves out the root, so it is appended to be checked as well. Water
        // is layer 4.
        Assert.All(root.Transform.GetChildrenRecursive().Append(root.Transform), x => Assert.Equal(4, x.Object.Layer));
        Assert.True(root.IsInLayerMask(1 << 4));
        Assert.True(root.IsInLayer(root.Transform.GetChild(0).Object));
    }

    /// <summary>
    /// The angle is first brought into the range above -180 up to and including 180, then clamped.
    /// So 350 becomes -10, 190 becomes -170 and is raised to -90, and -370 becomes -10. The 180 row
    /// fixes the closed end: read as -180 it would give -90 instead of 90.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f, 10f, -10f)]
    [InlineData(190f, -90f, 90f, -90f)]
    [InlineData(180f, -90f, 90f, 90f)]
    [InlineData(-370f, -20f, 20f, -10f)]
    [InlineData(5f, 10f, -10f, 10f)] // crossed bounds: the lower one wins
    public void ClampAngleWorksInTheHalfOpenTurn(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, Extensions.ClampAngle(angle, min, max), 4);

    [Fact]
    public void ClampRotationClampsOneAxisAndKeepsTheOthers()
    {
        using var t = new CoreTestHost();
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(0, 80, 0);
        o.Transform.ClampRotationY(-30, 30);
        Assert.Equal(30f, o.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void BoundsGrowOverTheRenderersAndTheSphereSpansHalfTheDiagonal()
    {
        using var t = new CoreTestHost();
        var empty = new SceneObject("empty");
        // Without renderers the result is an empty box at the origin, not an exception.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), empty.GetBounds());

        var root = new SceneObject("root");
        MeshRenderer.Attach(root, Mesh.Box(new Vector3(6, 8, 0.0001f)), Material.Unlit(Color.White));
        var child = new SceneObject("child", root);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        child.SetActive(false);
        MeshRenderer.Attach(child, Mesh.Box(2), Material.Unlit(Color.White));
        var b = root.GetBounds();
        Assert.Equal(-3f, b.Min.X, 4);
        // The child's box of size 2 sits at x = 10 and reaches 11, although the child is inactive;
        // the root's own box spans -3 to 3.
        Assert.Equal(11f, b.Max.X, 4);

        var single = new SceneObject("single");
        MeshRenderer.Attach(single, Mesh.Box(new Vector3(6, 8, 0)), Material.Unlit(Color.White));
        // The diagonal of a 6 by 8 box is 10, so the radius is 5.
        Assert.Equal(5f, single.GetBoundingSphere().radius, 4);
    }

    [Fact]
    public void UnscaledPointTransformsIgnoreScale()
    {
        using var t = new CoreTestHost();
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 0, 0);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        o.Transform.LocalScale = new Vector3(5);
        // The quarter turn about Y takes +Z to +X, and the position adds 1, giving x = 2. With the
        // scale of 5 applied it would be 6.
        var p = o.Transform.TransformPointUnscaled(new Vector3(0, 0, 1));
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        var back = o.Transform.InverseTransformPointUnscaled(p);
        Assert.Equal(1f, back.Z, 4);

        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 4, 1);
        var c = new SceneObject("c", parent);
        c.Transform.SetLossyScale(new Vector3(1, 1, 1));
        // The wanted world scale is divided by the parent's on each axis: 1/2, 1/4 and 1/1.
        Assert.Equal(new Vector3(0.5f, 0.25f, 1), c.Transform.LocalScale);
    }

    [Fact]
    public void MarginsInsetAStretchedRectangle()
    {
        using var t = new CoreTestHost();
        var rt = new SceneObject("r").AddComponent<RectTransform>();
        // The arguments are left, top, right, bottom. The size shrinks by 10 + 30 and 20 + 40, and
        // the centre moves by half the differences: (10 - 30) / 2 = -10 across and (40 - 20) / 2 =
        // 10 up.
        rt.SetMargins(10, 20, 30, 40);
        Assert.Equal(new Vector2(-10, 10), rt.AnchoredPosition);
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
    }

    private static RectTransform Rect(SceneObject parent, string name, float w, float h)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        // With both anchors on one point SizeDelta is the real size, and it does not depend on the
        // parent's.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// A vertical position of 1 is the top, a horizontal one of 0 the left edge. Content of 1000 in
    /// a view of 200 can travel 800; 0.475 from the bottom is 0.525 from the top, or 420 units. The
    /// first row ends at the limits, 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f, 1f, 0f)]
    [InlineData(1000f, -500f, 0.475f, 0.525f)]
    [InlineData(150f, -100f, 1f, 0f)] // content no larger than the view: top and left, never NaN
    public void ScrollPositionsBringAnItemIntoView(float contentSize, float itemOffset, float vertical, float horizontal)
    {
        using var t = new CoreTestHost();
        var canvas = Canvas.Create("canvas", 0);
        var view = Rect(canvas.Object, "view", 200, 200).Object.AddComponent<ScrollRect>();
        var content = Rect(view.Object, "content", contentSize, contentSize);
        var item = Rect(content.Object, "item", 10, 10);
        item.Transform.LocalPosition = new Vector3(0, itemOffset, 0);
        Assert.Equal(vertical, view.GetItemVerticalNormalizedPos(content, item), 4);
        // The sign is flipped because moving right in a row mirrors moving down in a column, so
        // the two results add up to 1.
        item.Transform.LocalPosition = new Vector3(-itemOffset, 0, 0);
        Assert.Equal(horizontal, view.GetItemHorizontalNormalizedPos(content, item), 4);
    }
}
