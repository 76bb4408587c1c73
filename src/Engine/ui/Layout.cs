/*
 * Measures and arranges user-interface rectangles, one axis at a time (0 is x, 1 is y).
 * LayoutUtility answers how small, how large and how stretchy an element wants to be, asking its
 * LayoutElement first, then a layout group on it, then its graphic. A LayoutGroup uses those
 * answers to write its children's anchors, sizes and positions in Arrange, and a ContentSizeFitter
 * uses them to write its own rectangle's size. Property changes only mark the layout dirty through
 * RectTransform; the rectangles move when a layout pass or a forced rebuild runs.
 */
using System.Numerics;

namespace engine.ui;

/// <summary>Overrides the sizes a layout group reads from an element, or takes it out of the layout.</summary>
public sealed class LayoutElement : UiBehaviour
{
    /// <summary>
    /// LayoutUtility skips a disabled LayoutElement, so switching it on or off changes the measured
    /// sizes as much as editing a value does.
    /// </summary>
    protected override void OnEnable() => RectTransform.MarkLayoutDirty();
    protected override void OnDisable() => RectTransform.MarkLayoutDirty();

    /// <summary>The group neither places nor sizes this element (a full-screen blocker inside a list).</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout != value) { _ignoreLayout = value; RectTransform.MarkLayoutDirty(); } } }
    private bool _ignoreLayout;

    /// <summary>Negative values mean "not set".</summary>
    public float MinWidth { get => _minWidth; set { if (_minWidth != value) { _minWidth = value; RectTransform.MarkLayoutDirty(); } } }
    /// <summary>
    /// Any negative value lets LayoutUtility fall through to its next source, while 0 is a real
    /// setting that forces a zero minimum.
    /// </summary>
    private float _minWidth = -1f;
    public float MinHeight { get => _minHeight; set { if (_minHeight != value) { _minHeight = value; RectTransform.MarkLayoutDirty(); } } }
    private float _minHeight = -1f;
    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth != value) { _preferredWidth = value; RectTransform.MarkLayoutDirty(); } } }
    private float _preferredWidth = -1f;
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight != value) { _preferredHeight = value; RectTransform.MarkLayoutDirty(); } } }
    private float _preferredHeight = -1f;
    public float FlexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth != value) { _flexibleWidth = value; RectTransform.MarkLayoutDirty(); } } }
    private float _flexibleWidth = -1f;
    public float FlexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight != value) { _flexibleHeight = value; RectTransform.MarkLayoutDirty(); } } }
    private float _flexibleHeight = -1f;
}

/// <summary>Minimum, preferred and flexible sizes of elements, as layout groups see them.</summary>
public static class LayoutUtility
{
    public static bool IsIgnored(RectTransform rt) => rt.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    /// <summary>
    /// An explicit minimum wins even over a layout group on the same element. A graphic is not
    /// consulted, so a plain image or text reports 0 and can be squeezed to nothing.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            float v = axis == 0 ? le.MinWidth : le.MinHeight;
            if (v >= 0) return v;
        }
        // Measuring recurses: the nested group collects and measures its own children in turn,
        // with nothing cached between calls.
        if (rt.Layout is { IsActiveAndEnabled: true } g) return g.GetTotalSize(axis, preferred: false);
        return 0f;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        float min = GetMinSize(rt, axis);
        if (le is { IsActiveAndEnabled: true })
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            // The minimum is a floor for the preferred size: MinWidth 50 with PreferredWidth 30
            // gives 50.
            if (v >= 0) return MathF.Max(min, v);
        }
        // The group is asked before the graphic, so a panel with both a background image and a
        // layout group is sized by its children, not by the image.
        if (rt.Layout is { IsActiveAndEnabled: true } g) return MathF.Max(min, g.GetTotalSize(axis, preferred: true));
        if (rt.Graphic is { IsActiveAndEnabled: true } gr)
        {
            var p = gr.PreferredSize;
            return MathF.Max(min, axis == 0 ? p.X : p.Y);
        }
        return min;
    }

    /// <summary>
    /// Flexibility comes from the LayoutElement alone; a nested group's flexible children do not
    /// make that group flexible in its parent.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            float v = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            if (v >= 0) return v;
        }
        return 0f;
    }
}

/// <summary>Lays out children one after another along an axis (see the horizontal and vertical groups).</summary>
public abstract class LayoutGroup : UiBehaviour
{
    /// <summary>
    /// Scratch list refilled by CollectChildren before each measurement or arrangement. Measuring a
    /// nested group fills that group's own list, so this one stays stable while it is being looped
    /// over.
    /// </summary>
    private readonly List<RectTransform> _children = new();

    public RectOffset Padding { get => _padding; set { _padding = value; RectTransform.MarkLayoutDirty(); } }
    private RectOffset _padding;
    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; RectTransform.MarkLayoutDirty(); } } }
    private float _spacing;
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; RectTransform.MarkLayoutDirty(); } } }
    private TextAnchor _childAlignment;

    /// <summary>Sets the children's widths (heights) from their layout sizes; otherwise their own sizes are kept.</summary>
    public bool ChildControlWidth { get => _childControlWidth; set { if (_childControlWidth != value) { _childControlWidth = value; RectTransform.MarkLayoutDirty(); } } }
    private bool _childControlWidth = true;
    public bool ChildControlHeight { get => _childControlHeight; set { if (_childControlHeight != value) { _childControlHeight = value; RectTransform.MarkLayoutDirty(); } } }
    private bool _childControlHeight = true;

    /// <summary>Hands the spare room out to the children (as if each were flexible).</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { if (_childForceExpandWidth != value) { _childForceExpandWidth = value; RectTransform.MarkLayoutDirty(); } } }
    private bool _childForceExpandWidth = true;
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { if (_childForceExpandHeight != value) { _childForceExpandHeight = value; RectTransform.MarkLayoutDirty(); } } }
    private bool _childForceExpandHeight = true;

    /// <summary>Lays out the children in reverse order.</summary>
    public bool ReverseArrangement { get => _reverseArrangement; set { if (_reverseArrangement != value) { _reverseArrangement = value; RectTransform.MarkLayoutDirty(); } } }
    private bool _reverseArrangement;

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Registers in the rectangle's single Layout slot, which is where LayoutUtility looks for a
    /// group.
    /// </summary>
    protected override void OnEnable() { RectTransform.Layout = this; RectTransform.MarkLayoutDirty(); }
    /// <summary>
    /// The slot is cleared only while it still points here, so disabling a group does not
    /// unregister another one that has since taken the slot.
    /// </summary>
    protected override void OnDisable() { if (RectTransform.Layout == this) RectTransform.Layout = null; RectTransform.MarkLayoutDirty(); }

    protected override void ResetRuntimeState() => _children.Clear();

    /// <summary>Lays out this group and everything below it now.</summary>
    public void ForceRebuild() => RectTransform.ForceRebuild();

    /// <summary>
    /// Gathers the direct children that take part: active by their own flag, with a RectTransform,
    /// and not ignored. Sibling order decides placement order.
    /// </summary>
    private void CollectChildren()
    {
        _children.Clear();
        var list = Transform.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i].Object;
            if (!o.ActiveSelf) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IsIgnored(rt)) continue;
            _children.Add(rt);
        }
        if (ReverseArrangement) _children.Reverse();
    }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>
    /// Invariant for the callers: pref is never below min. A child whose size is not controlled
    /// reports its current size as both, so it can't shrink; with force-expand its slot may still
    /// grow around it.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = pref = axis == 0 ? child.Size.X : child.Size.Y;
            flex = 0f;
        }
        // Force-expand only raises a weight to at least 1: 0 becomes 1, while 3 stays 3.
        if (Expands(axis)) flex = MathF.Max(flex, 1f);
    }

    /// <summary>The group's own minimum or preferred size along an axis.</summary>
    public float GetTotalSize(int axis, bool preferred)
    {
        CollectChildren();
        // True when the axis is the one the children follow: y for a vertical group, x for a
        // horizontal one.
        bool along = (axis == 1) == IsVertical;
        float total = 0f;
        for (int i = 0; i < _children.Count; i++)
        {
            ChildSizes(_children[i], axis, out float min, out float pref, out _);
            float s = preferred ? pref : min;
            // Along the group sizes add up; across it the largest child decides. Heights 20 and 30
            // in a vertical group with spacing 5 and vertical padding 10 give 65, while widths 80
            // and 120 give 120 plus the horizontal padding.
            total = along ? total + s : MathF.Max(total, s);
        }
        // Spacing lies only between children, so an empty group measures as its padding alone.
        if (along && _children.Count > 1) total += Spacing * (_children.Count - 1);
        return total + PaddingOf(axis);
    }

    /// <summary>Places and sizes the children (the layout pass calls this before laying out the children).</summary>
    internal void Arrange()
    {
        CollectChildren();
        if (_children.Count == 0) return;
        var size = RectTransform.Size;
        ArrangeAlong(IsVertical ? 1 : 0, size);
        ArrangeAcross(IsVertical ? 0 : 1, size);
    }

    private float StartPadding(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    /// <summary>Alignment fraction along an axis: 0 start (left or top) to 1 end.</summary>
    private float AlignmentOf(int axis) => axis == 0 ? Anchors.Horizontal(ChildAlignment) : Anchors.Vertical(ChildAlignment);

    /// <summary>
    /// Works in two passes: total the children's sizes, then hand out slots. With room 290,
    /// preferred sizes 100 and 100 and weights 1 and 3, the surplus of 90 splits into 22.5 and
    /// 67.5, giving slots of 122.5 and 167.5.
    /// </summary>
    private void ArrangeAlong(int axis, Vector2 size)
    {
        float available = (axis == 0 ? size.X : size.Y) - PaddingOf(axis);
        float totalMin = 0, totalPref = 0, totalFlex = 0;
        int n = _children.Count;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(_children[i], axis, out float mn, out float pf, out float fx);
            totalMin += mn; totalPref += pf; totalFlex += fx;
        }
        float spacing = Spacing * (n - 1);
        float room = available - spacing;
        float pos = StartPadding(axis);
        float surplus = room - totalPref;
        // The block as a whole is aligned only if no child is flexible; otherwise the slots use up
        // the surplus themselves.
        if (totalFlex <= 0f && surplus > 0f) pos += surplus * AlignmentOf(axis);
        // Fraction of the way from minimum to preferred that fits: minimums totalling 100,
        // preferred 200 and room 150 give 0.5. Clamping at 0 keeps children at their minimum and
        // lets them overflow the end, and the first test avoids dividing by zero when the totals
        // are equal.
        float shrink = totalPref > totalMin && room < totalPref ? MathUtil.Clamp01((room - totalMin) / (totalPref - totalMin)) : 1f;
        for (int i = 0; i < n; i++)
        {
            var c = _children[i];
            ChildSizes(c, axis, out float mn, out float pf, out float fx);
            float slot = room < totalPref ? MathUtil.LerpUnclamped(mn, pf, shrink) : pf + (totalFlex > 0f && surplus > 0f ? surplus * fx / totalFlex : 0f);
            float childSize = Controls(axis) ? slot : (axis == 0 ? c.Size.X : c.Size.Y);
            // An uncontrolled child keeps its size and is aligned inside its slot: 40 wide in a
            // slot of 100, centred, is offset by 30.
            float offset = Controls(axis) ? 0f : (slot - childSize) * AlignmentOf(axis);
            Place(c, axis, pos + offset, childSize);
            // Advances by the slot rather than the child's size, so an uncontrolled child still
            // occupies its full share.
            pos += slot + Spacing;
        }
    }

    /// <summary>
    /// Each child is handled alone against the full cross extent, so siblings do not affect each
    /// other here.
    /// </summary>
    private void ArrangeAcross(int axis, Vector2 size)
    {
        float available = (axis == 0 ? size.X : size.Y) - PaddingOf(axis);
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            ChildSizes(c, axis, out float mn, out float pf, out float fx);
            // With 200 available, minimum 50 and preferred 120, the child gets 120, or 200 if
            // flexible; with 30 available it gets 50 and overflows. Taking the maximum with mn
            // keeps the upper bound from dropping below the lower one, which Math.Clamp rejects
            // with an exception.
            float childSize = Controls(axis) ? Math.Clamp(available, mn, fx > 0f ? MathF.Max(available, mn) : pf) : (axis == 0 ? c.Size.X : c.Size.Y);
            float offset = (available - childSize) * AlignmentOf(axis);
            Place(c, axis, StartPadding(axis) + offset, childSize);
        }
    }

    /// <summary>
    /// Puts a child at a distance from the parent's left (axis 0) or top (axis 1) edge with a size, anchoring it
    /// to that edge.
    /// </summary>
    private static void Place(RectTransform c, int axis, float fromStart, float size)
    {
        var amin = c.AnchorMin; var amax = c.AnchorMax; var sd = c.SizeDelta; var ap = c.AnchoredPosition;
        if (axis == 0)
        {
            // Equal anchors remove the parent's share from the size, so SizeDelta becomes the
            // exact width. A start of 10, width 80 and pivot 0.5 put the pivot at 50.
            amin.X = amax.X = 0f;
            sd.X = size;
            ap.X = fromStart + size * c.Pivot.X;
        }
        else
        {
            amin.Y = amax.Y = 1f;
            sd.Y = size;
            // Y points up while distances here run down from the top, hence the negation and the 1
            // - pivot: start 10, height 40 and pivot 0.25 give -40.
            ap.Y = -(fromStart + size * (1f - c.Pivot.Y));
        }
        // These setters react only to changed values, so repeating a settled arrangement does not
        // request another layout pass.
        c.AnchorMin = amin; c.AnchorMax = amax; c.SizeDelta = sd; c.AnchoredPosition = ap;
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>
/// Unconstrained is the zero value and so the default on both axes; a fitter changes no size until
/// a mode is set.
/// </summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its content (a layout group's or a text's preferred size).</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; RectTransform.MarkLayoutDirty(); } } }
    private FitMode _horizontalFit;
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; RectTransform.MarkLayoutDirty(); } } }
    private FitMode _verticalFit;

    protected override void OnEnable() { RectTransform.Fitter = this; RectTransform.MarkLayoutDirty(); }
    protected override void OnDisable() { if (RectTransform.Fitter == this) RectTransform.Fitter = null; RectTransform.MarkLayoutDirty(); }

    /// <summary>
    /// Anchors are kept, so the stretched part is subtracted: in a parent 400 wide with anchors 0
    /// to 1, a wanted width of 250 is stored as a SizeDelta of -150. Width is written before height
    /// is measured, so a height that depends on the width sees the new one.
    /// </summary>
    internal void Apply()
    {
        var rt = RectTransform;
        if (HorizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(0, HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        if (VerticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(1, VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }
}

/// <summary>Immediate layout of a subtree (after adding or removing children mid-frame).</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Acts at once instead of waiting for the canvas's next layout; positions up the parent chain
    /// are written first, then the subtree is laid out.
    /// </summary>
    public static void ForceRebuild(RectTransform rt) => rt.ForceRebuild();
}
