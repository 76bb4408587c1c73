using System.Numerics;

namespace engine.ui;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// How a screen-space canvas's units map to the window: a constant factor; scaled with the window as
/// <see cref="Canvas.MatchWidthOrHeight"/> blends its width and height; or expanded, scaled so that the whole
/// reference resolution fits in the window, whatever its shape (the canvas then reaches further along one side).
/// </summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize, Expand }

/// <summary>
/// The root of a user-interface tree. A screen-space canvas covers the window; its units are reference pixels
/// scaled to the window (matching width, height or between). A world-space canvas is a plane placed by its
/// transform and seen through <see cref="Camera"/>. Canvases draw in sort order, world and camera ones first.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private RenderMode _mode;
    private int _sortOrder;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match, _constantScale = 1f;
    // What the last layout was made for: the window's size and the fonts' measurements.
    private int _laidOutWidth = -1, _laidOutHeight = -1, _laidOutFonts = -1;

    /// <summary>Set when something in this canvas that places its elements changed since its last layout.</summary>
    internal bool LayoutDirty = true;

    /// <summary>
    /// Set, like <see cref="LayoutDirty"/>, when something in this canvas moved, came or went: whether a pointer can
    /// hit anything in it is looked at again (as it is whenever a part anywhere is enabled, disabled or changes
    /// whether it takes or lets through pointers).
    /// </summary>
    internal bool TargetsStale = true;
    private bool _hasTargets;
    private int _targetsFoundAt = -1;

    /// <summary>The most passes one layout makes while its own fitters and groups still move things.</summary>
    internal const int MaxLayoutPasses = 4;

    public RenderMode RenderMode { get => _mode; set { _mode = value; LayoutDirty = true; UiSystem.MarkOrderDirty(); } }

    /// <summary>Higher orders draw later (on top) and are hit first.</summary>
    public int SortOrder { get => _sortOrder; set { _sortOrder = value; UiSystem.MarkOrderDirty(); } }

    /// <summary>The camera of a world-space or camera-space canvas; none for an overlay.</summary>
    public ICanvasCamera? Camera { get; set; }

    /// <summary>
    /// For a screen-space canvas, how far (in canvas units) an eye above the window's middle looks at it: what its
    /// elements turn out of the window's plane shrinks as it goes away and grows as it comes near (a card flipping
    /// over). 0, the default, draws the canvas flat.
    /// </summary>
    public float PerspectiveDistance { get; set; }

    /// <summary>Distance from a camera-space canvas to its camera (the canvas draws over the 3D scene regardless).</summary>
    public float PlaneDistance { get; set; } = 100f;

    public CanvasScaleMode ScaleMode { get => _scaleMode; set { _scaleMode = value; LayoutDirty = true; } }
    public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; LayoutDirty = true; } }

    /// <summary>0 scales with the window's width, 1 with its height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = value; LayoutDirty = true; } }

    /// <summary>The scale factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get => _constantScale; set { _constantScale = value; LayoutDirty = true; } }

    /// <summary>Window pixels per canvas unit of a screen-space canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_mode == RenderMode.WorldSpace) return 1f;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor;
            var r = ReferenceResolution;
            if (r.X <= 0 || r.Y <= 0) return 1f;
            if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(UiScreen.Width / r.X, UiScreen.Height / r.Y);
            float lw = MathF.Log2(UiScreen.Width / r.X), lh = MathF.Log2(UiScreen.Height / r.Y);
            return MathF.Pow(2f, MathUtil.LerpUnclamped(lw, lh, Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
        }
    }

    /// <summary>False for a canvas nested under another canvas.</summary>
    public bool IsRootCanvas => Transform.Parent?.Object.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if ((t.Rect?.OwnCanvas ?? t.Object.GetComponent<Canvas>()) is { } c) root = c;
            return root;
        }
    }

    private bool IsScreenSpace => _mode != RenderMode.WorldSpace;

    protected override void OnEnable()
    {
        RectTransform.OwnCanvas = this;
        LayoutDirty = TargetsStale = true;
        UiSystem.Register(this);
        UiSystem.PartsChanged();
    }

    protected override void OnDisable()
    {
        if (RectTransform.OwnCanvas == this) RectTransform.OwnCanvas = null;
        UiSystem.Unregister(this);
        UiSystem.PartsChanged();
    }

    // ------------------------------------------------------------ layout

    /// <summary>Fits a root screen canvas to the window and lays out its tree.</summary>
    public void LayoutNow()
    {
        var rt = RectTransform;
        if (IsRootCanvas) FitToScreen();
        else rt.UpdatePositions();
        LayoutRecursive(rt);
    }

    /// <summary>
    /// Lays out this canvas when something in it, the window or the fonts changed since its last layout, in as
    /// many passes as its fitters and groups still move things; otherwise nothing.
    /// </summary>
    internal void LayoutIfChanged()
    {
        int w = UiScreen.Width, h = UiScreen.Height, fonts = Font.MetricsVersion;
        if (!LayoutDirty && w == _laidOutWidth && h == _laidOutHeight && fonts == _laidOutFonts) return;
        UiSystem.LayingOut = true;
        try
        {
            for (int pass = 0; pass < MaxLayoutPasses; pass++)
            {
                UiSystem.LayoutChanged = false;
                LayoutNow();
                if (!UiSystem.LayoutChanged) break;
            }
        }
        finally { UiSystem.LayingOut = false; }
        LayoutDirty = false;
        _laidOutWidth = w;
        _laidOutHeight = h;
        _laidOutFonts = fonts;
    }

    /// <summary>Sets a root screen-space canvas's rectangle, position and scale from the window.</summary>
    internal void FitToScreen()
    {
        var rt = RectTransform;
        if (IsRootCanvas && IsScreenSpace)
        {
            float s = ScaleFactor;
            if (s <= 0f || float.IsNaN(s)) s = 1f;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(UiScreen.Width / s, UiScreen.Height / s);
            var pos = new Vector3(rt.Pivot * new Vector2(UiScreen.Width, UiScreen.Height), 0f);
            var parent = Transform.Parent;
            if (parent is null)
            {
                if (Transform.LocalPosition != pos) Transform.LocalPosition = pos;
                if (Transform.LocalScale != new Vector3(s)) Transform.LocalScale = new Vector3(s);
                if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
            }
            else
            {
                // Under a plain parent object: the canvas still covers the window whatever the parent's pose.
                var ps = parent.LossyScale;
                var scale = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, ps.Z == 0 ? s : s / ps.Z);
                if (Transform.LocalScale != scale) Transform.LocalScale = scale;
                if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
                if (Vector3.DistanceSquared(Transform.Position, pos) > 1e-6f) Transform.Position = pos;
            }
        }
    }

    internal static void LayoutRecursive(RectTransform rt)
    {
        // A part faded out entirely shows nothing and is hit by nothing: it is laid out when it shows again.
        if (rt.Group is { IsActiveAndEnabled: true, Alpha: <= 0f }) return;
        if (rt.Fitter is { IsActiveAndEnabled: true } fitter) fitter.Apply();
        rt.ApplyPosition();
        if (rt.Layout is { IsActiveAndEnabled: true } group) group.Arrange();
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf) continue;
            var crt = children[i].Rect ?? child.GetComponent<RectTransform>();
            if (crt is not null) LayoutRecursive(crt);
        }
    }

    // ------------------------------------------------------------ projection

    /// <summary>A world point of this canvas to window pixels (y up).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (IsScreenSpace || Camera is null) return FlatToScreen(world);
        return Project(Camera, world, out _);
    }

    /// <summary>A world point of a screen-space canvas in window pixels: its x and y, seen in perspective when set.</summary>
    internal Vector2 FlatToScreen(Vector3 world)
    {
        if (world.Z == 0f) return new Vector2(world.X, world.Y);
        var root = RootCanvas;
        if (root.PerspectiveDistance <= 0f) return new Vector2(world.X, world.Y);
        float eye = root.PerspectiveDistance * root.ScaleFactor;
        // Behind the eye nothing is seen; keep such points far out rather than mirrored.
        float k = eye / MathF.Max(eye + world.Z, eye * 0.05f);
        var middle = new Vector2(UiScreen.Width * 0.5f, UiScreen.Height * 0.5f);
        return middle + (new Vector2(world.X, world.Y) - middle) * k;
    }

    internal static Vector2 Project(ICanvasCamera camera, Vector3 world, out bool inFront)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewProjection);
        inFront = clip.W > 1e-6f;
        float w = inFront ? clip.W : 1e-6f;
        var vp = camera.Viewport;
        return new Vector2(vp.X + (clip.X / w * 0.5f + 0.5f) * vp.Width, vp.Y + (clip.Y / w * 0.5f + 0.5f) * vp.Height);
    }

    /// <summary>The line through a window pixel in this canvas's world space; false for a world canvas without a camera.</summary>
    public bool ScreenRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        if (IsScreenSpace)
        {
            origin = new Vector3(screen, -1f);
            direction = Vector3.UnitZ;
            return true;
        }
        origin = direction = default;
        if (Camera is null || !Matrix4x4.Invert(Camera.ViewProjection, out var inv)) return false;
        var vp = Camera.Viewport;
        if (vp.Width <= 0 || vp.Height <= 0) return false;
        float nx = (screen.X - vp.X) / vp.Width * 2f - 1f, ny = (screen.Y - vp.Y) / vp.Height * 2f - 1f;
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        if (MathF.Abs(near.W) < 1e-12f || MathF.Abs(far.W) < 1e-12f) return false;
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        origin = a;
        direction = Vector3.Normalize(b - a);
        return true;
    }

    // ------------------------------------------------------------ drawing

    /// <summary>Draws this canvas's tree (nested canvases draw themselves in their own slot).</summary>
    public void DrawAll(DrawList2D list)
    {
        if (!IsActiveAndEnabled) return;
        LayoutIfChanged();
        if (_mode == RenderMode.WorldSpace && Camera is null) return;
        float alpha = 1f;
        if (!IsRootCanvas) alpha = InheritedAlpha(Transform.Parent);
        if (alpha <= 0f) return;
        var ctx = new DrawContext(this, list, 1f);
        DrawRecursive(RectTransform, ref ctx, alpha, root: true);
    }

    private static float InheritedAlpha(Transform? t)
    {
        float a = 1f;
        for (; t is not null; t = t.Parent)
        {
            var g = CanvasGroup.GroupOf(t);
            if (g is { IsActiveAndEnabled: true })
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }

    private void DrawRecursive(RectTransform rt, ref DrawContext ctx, float alpha, bool root)
    {
        if (!root && rt.OwnCanvas is not null) return;
        var group = rt.Group;
        if (group is { IsActiveAndEnabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        var mask = rt.Mask is { IsActiveAndEnabled: true } m ? m : null;
        var graphic = rt.Graphic;
        if (graphic is { IsActiveAndEnabled: true } && (mask is null || mask.ShowGraphic))
        {
            ctx.Alpha = alpha;
            try { graphic.Draw(ref ctx); }
            catch (Exception e) { Log.Exception(e, graphic); }
        }
        if (mask is not null)
        {
            var r = rt.ScreenRect;
            ctx.List.PushClip(r.Min, r.Max);
        }
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf) continue;
            var crt = children[i].Rect ?? child.GetComponent<RectTransform>();
            if (crt is not null) DrawRecursive(crt, ref ctx, alpha, root: false);
        }
        if (mask is not null) ctx.List.PopClip();
    }

    // ------------------------------------------------------------ raycasts

    /// <summary>The topmost raycast target of this canvas under a window pixel, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        if (!IsActiveAndEnabled) return null;
        if (_mode == RenderMode.WorldSpace && Camera is null) return null;
        if (!HasTargets()) return null;
        bool blocked = !IsRootCanvas && !InheritedBlocks(Transform.Parent);
        // One ray for the whole tree: every rectangle walked belongs to this canvas, so to its root canvas.
        if (!RootCanvas.ScreenRay(screen, out var origin, out var direction)) return null;
        var ray = new PointerRay(screen, origin, direction);
        return RaycastRecursive(RectTransform, in ray, blocked, root: true);
    }

    // Most canvases of a frame hold nothing a pointer can hit (hidden screens, decorations): those are not walked
    // for every pointer of every frame, only once after something in them or in the parts changed.
    private bool HasTargets()
    {
        if (!TargetsStale && _targetsFoundAt == UiSystem.PartsVersion) return _hasTargets;
        _hasTargets = HasTarget(RectTransform, blocked: false, root: true);
        TargetsStale = false;
        _targetsFoundAt = UiSystem.PartsVersion;
        return _hasTargets;
    }

    // Whether the walk of a raycast could reach a target below, whatever the pointer's place: the raycast's walk
    // without its masks and its hit tests (a part blocked only from above this canvas counts too).
    private static bool HasTarget(RectTransform rt, bool blocked, bool root)
    {
        if (!root && rt.OwnCanvas is not null) return false;
        var group = rt.Group;
        if (group is { IsActiveAndEnabled: true })
            blocked = group.IgnoreParentGroups ? !group.BlocksRaycasts : blocked || !group.BlocksRaycasts;
        if (blocked && CanvasGroup.Unblocking == 0) return false;
        if (!blocked && rt.Graphic is { IsActiveAndEnabled: true, RaycastTarget: true }) return true;
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf) continue;
            var crt = children[i].Rect ?? child.GetComponent<RectTransform>();
            if (crt is not null && HasTarget(crt, blocked, root: false)) return true;
        }
        return false;
    }

    private readonly record struct PointerRay(Vector2 Screen, Vector3 Origin, Vector3 Direction);

    private static bool InheritedBlocks(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var g = CanvasGroup.GroupOf(t);
            if (g is { IsActiveAndEnabled: true })
            {
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    private static SceneObject? RaycastRecursive(RectTransform rt, in PointerRay ray, bool blocked, bool root)
    {
        if (!root && rt.OwnCanvas is not null) return null;
        var group = rt.Group;
        if (group is { IsActiveAndEnabled: true })
            blocked = group.IgnoreParentGroups ? !group.BlocksRaycasts : blocked || !group.BlocksRaycasts;
        // Nothing below a blocking group is hit unless a group further down ignores it.
        if (blocked && CanvasGroup.Unblocking == 0) return null;
        if (rt.Mask is { IsActiveAndEnabled: true } && !rt.ContainsRay(ray.Origin, ray.Direction)) return null;
        var children = rt.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf) continue;
            // The transform knows its enabled rectangle; only a disabled one is looked for.
            var crt = children[i].Rect ?? child.GetComponent<RectTransform>();
            if (crt is null) continue;
            var hit = RaycastRecursive(crt, in ray, blocked, root: false);
            if (hit is not null) return hit;
        }
        if (!blocked && rt.Graphic is { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(ray.Screen, ray.Origin, ray.Direction)) return rt.Object;
        return null;
    }

    /// <summary>Creates a screen-space canvas object (portrait 1080×1920 reference, matched on width).</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var c = obj.AddComponent<Canvas>();
        c.RenderMode = mode;
        c.SortOrder = sortOrder;
        return c;
    }
}

/// <summary>Shared alpha, interactability and raycast blocking for a subtree.</summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            float a = Math.Clamp(value, 0f, 1f);
            // Faded out, the part below is not laid out: it is again as soon as it shows.
            if ((a <= 0f) != (_alpha <= 0f)) RectTransform.MarkLayoutDirty();
            _alpha = a;
        }
    }

    /// <summary>False disables every control below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through every element below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts != value) { _blocksRaycasts = value; UiSystem.PartsChanged(); } }
    }

    private bool _blocksRaycasts = true;

    /// <summary>True stops the parent groups' values from reaching this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { _ignoreParentGroups = value; Count(); UiSystem.PartsChanged(); }
    }

    private bool _ignoreParentGroups, _enabled, _counted;

    /// <summary>
    /// Enabled groups that ignore their parents: only they can make a part below a blocking group a raycast target
    /// again, so while there are none a blocked part is not walked.
    /// </summary>
    internal static int Unblocking { get; private set; }

    static CanvasGroup() => EngineHost.RegisterReset(static () => Unblocking = 0);

    private void Count()
    {
        bool counts = _enabled && _ignoreParentGroups;
        if (counts == _counted) return;
        _counted = counts;
        Unblocking = counts ? Unblocking + 1 : Math.Max(0, Unblocking - 1);
    }

    protected override void OnEnable() { RectTransform.Group = this; RectTransform.MarkLayoutDirty(); _enabled = true; Count(); UiSystem.PartsChanged(); }
    protected override void OnDisable() { if (RectTransform.Group == this) RectTransform.Group = null; RectTransform.MarkLayoutDirty(); _enabled = false; Count(); UiSystem.PartsChanged(); }

    /// <summary>The group of an object: the one its rectangle knows while both are enabled, else looked for.</summary>
    internal static CanvasGroup? GroupOf(Transform t) => t.Rect is { } r ? r.Group : t.Object.GetComponent<CanvasGroup>();

    /// <summary>Whether the object lies in a part faded out entirely, which is neither laid out nor drawn.</summary>
    public static bool FadedOut(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.Rect?.Group is { IsActiveAndEnabled: true, Alpha: <= 0f }) return true;
        return false;
    }

    /// <summary><see cref="FadedOut"/> and <see cref="AllowsInteraction"/> in one walk up the parents.</summary>
    internal static void Look(SceneObject obj, out bool fadedOut, out bool allowsInteraction)
    {
        fadedOut = false;
        allowsInteraction = true;
        bool interactionKnown = false;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (GroupOf(t) is not { IsActiveAndEnabled: true } g) continue;
            if (g.Alpha <= 0f && t.Rect is not null) fadedOut = true;
            if (!interactionKnown)
            {
                if (!g.Interactable) { allowsInteraction = false; interactionKnown = true; }
                else if (g.IgnoreParentGroups) interactionKnown = true;
            }
            if (fadedOut && interactionKnown) return;
        }
    }

    /// <summary>True unless this object or a parent has a non-interactable group.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var g = GroupOf(t);
            if (g is { IsActiveAndEnabled: true })
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }
}

/// <summary>Clips the children (drawing and pointer hits) to this rectangle, in window pixels.</summary>
public class RectMask : UiBehaviour
{
    /// <summary>Whether this object's own graphic is drawn.</summary>
    public bool ShowGraphic { get; set; } = true;

    protected override void OnEnable() => RectTransform.Mask = this;
    protected override void OnDisable() { if (RectTransform.Mask == this) RectTransform.Mask = null; }
}

/// <summary>A rectangular mask whose own graphic is hidden by default (a viewport).</summary>
public sealed class Mask : RectMask
{
    public Mask() => ShowGraphic = false;
}
