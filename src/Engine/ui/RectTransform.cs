using System.Numerics;

namespace engine.ui;

/// <summary>
/// Base of the user-interface components: finds (or adds) the object's <see cref="RectTransform"/> and keeps
/// runtime state out of clones.
/// </summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.Object != Object) _rect = GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The canvas that draws this element (the nearest one in its parents), or null.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    protected override void OnCloned(Component source)
    {
        _rect = null;
        ResetRuntimeState();
    }

    /// <summary>Clears what a clone must not share with its original (caches, pending waits, listeners' lists).</summary>
    protected virtual void ResetRuntimeState() { }
}

/// <summary>
/// The rectangle of a user-interface element in its parent's rectangle: anchors (fractions of the parent),
/// a pivot, a size delta and an anchored position (from the anchor reference point to the pivot). Rotation and
/// scale are the object's <see cref="engine.Transform"/> values; the local position is written from the rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f), _anchoredPosition;
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal RectMask? Mask;
    internal LayoutGroup? Layout;
    internal ContentSizeFitter? Fitter;
    internal Canvas? OwnCanvas;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } } }

    /// <summary>The pivot's offset from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkLayoutDirty(); } } }

    public float AnchoredX { get => _anchoredPosition.X; set => AnchoredPosition = new Vector2(value, _anchoredPosition.Y); }
    public float AnchoredY { get => _anchoredPosition.Y; set => AnchoredPosition = new Vector2(_anchoredPosition.X, value); }

    /// <summary>Rotation about the z axis in degrees (the object's local rotation).</summary>
    public float RotationZ
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    /// <summary>The object's local scale.</summary>
    public Vector3 Scale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    public RectTransform? ParentRect => Transform.Parent is { } p ? RectOf(p) : null;

    /// <summary>The rectangle of an object: the one its transform knows while it is enabled, else looked for.</summary>
    internal static RectTransform? RectOf(Transform t) => t.Rect ?? t.Object.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or its parents.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rt = RectOf(t);
                if (rt?.OwnCanvas is { } c) return c;
                if (rt is null) { var cc = t.Object.GetComponent<Canvas>(); if (cc is not null) return cc; }
            }
            return null;
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = _sizeDelta - delta;
            AnchoredPosition = _anchoredPosition + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = _sizeDelta + delta;
            AnchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets a size along one axis (0 x, 1 y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize;
        if (axis == 0) SizeDelta = new Vector2(size - parent.X * (_anchorMax.X - _anchorMin.X), _sizeDelta.Y);
        else SizeDelta = new Vector2(_sizeDelta.X, size - parent.Y * (_anchorMax.Y - _anchorMin.Y));
    }

    internal Vector2 ParentSize
    {
        get
        {
            var p = ParentRect;
            return p is null ? Vector2.Zero : p.Size;
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            var p = ParentRect;
            if (p is null) return new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            var pr = p.Rect;
            var anchorRef = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return pr.Min + pr.Size * anchorRef + _anchoredPosition;
        }
    }

    /// <summary>Writes the local position from the rectangle, parents first, so world matrices are current.</summary>
    public void UpdatePositions()
    {
        var parent = ParentRect;
        if (parent is null) OwnCanvas?.FitToScreen();
        else parent.UpdatePositions();
        ApplyPosition();
    }

    internal void ApplyPosition()
    {
        if (ParentRect is null) return;
        var p = LocalPivotPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    /// <summary>Local (pivot-relative) point to world space.</summary>
    public Vector3 LocalToWorld(Vector2 local) => Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorld);

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        UpdatePositions();
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The four corners in window pixels (y up), in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        var canvas = Canvas?.RootCanvas;
        for (int i = 0; i < 4; i++) corners[i] = canvas is null ? new Vector2(w[i].X, w[i].Y) : canvas.WorldToScreen(w[i]);
    }

    /// <summary>The bounding rectangle in window pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The bounding rectangle in the root canvas's units, from the canvas's lower-left corner.</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = Canvas?.RootCanvas;
            Span<Vector3> w = stackalloc Vector3[4];
            GetWorldCorners(w);
            Span<Vector2> c = stackalloc Vector2[4];
            if (canvas is null)
            {
                for (int i = 0; i < 4; i++) c[i] = new Vector2(w[i].X, w[i].Y);
                return Bounds(c);
            }
            var inv = canvas.Transform.WorldToLocal;
            var origin = canvas.RectTransform.Rect.Min;
            for (int i = 0; i < 4; i++)
            {
                var l = Vector3.Transform(w[i], inv);
                c[i] = new Vector2(l.X, l.Y) - origin;
            }
            return Bounds(c);
        }
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The point of this rectangle's plane under a window pixel, relative to the pivot; false when the plane is
    /// seen edge-on or there is no canvas camera for a world-space canvas.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas?.RootCanvas;
        Vector3 origin, dir;
        if (canvas is null) { origin = new Vector3(screen, -1f); dir = Vector3.UnitZ; }
        else if (!canvas.ScreenRay(screen, out origin, out dir)) return false;
        return RayToLocal(origin, dir, out local);
    }

    /// <summary>Where a ray of the root canvas's space meets this rectangle's plane, in local coordinates.</summary>
    internal bool RayToLocal(Vector3 origin, Vector3 dir, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return false;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        var hit = o + d * t;
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>True when the window pixel falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>True when a ray of the root canvas's space (<see cref="Canvas.ScreenRay"/>) passes through this rectangle.</summary>
    internal bool ContainsRay(Vector3 origin, Vector3 dir) => RayToLocal(origin, dir, out var local) && Rect.Contains(local);

    /// <summary>Lays out this subtree now (layout groups and fitters included).</summary>
    public void ForceRebuild()
    {
        UpdatePositions();
        Canvas.LayoutRecursive(this);
    }

    protected override void OnCloned(Component source)
    {
        Graphic = null; Group = null; Mask = null; Layout = null; Fitter = null; OwnCanvas = null;
    }

    // An element that comes or goes changes its parent's arrangement; while inactive its changes matter to no one.
    protected override void OnEnable()
    {
        Transform.Rect = this;
        MarkLayoutDirty();
        UiSystem.PartsChanged();
    }

    protected override void OnDisable()
    {
        MarkLayoutDirty();
        if (Transform.Rect == this) Transform.Rect = null;
        UiSystem.PartsChanged();
    }

    /// <summary>
    /// Something that places this rectangle or its neighbours changed: every canvas above lays out again at its next
    /// layout. A change made by the layout itself only asks for one more pass of it (a fitter after a group).
    /// </summary>
    internal void MarkLayoutDirty()
    {
        if (UiSystem.LayingOut)
        {
            UiSystem.LayoutChanged = true;
            return;
        }
        MarkCanvasesAbove(Transform);
    }

    /// <summary>The canvases on a transform and its parents, to be laid out again.</summary>
    internal static void MarkCanvasesAbove(Transform? t)
    {
        if (UiSystem.LayingOut) return;
        for (; t is not null; t = t.Parent)
            if (t.Rect?.OwnCanvas is { } c) c.LayoutDirty = c.TargetsStale = true;
    }
}
