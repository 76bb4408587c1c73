using System.Numerics;
using engine;
using engine.ui;

namespace voskador.core;

/// <summary>A world or an object's own frame, for rotations read and written by the clamps.</summary>
public enum Space { World = 0, Self = 1 }

/// <summary>A sphere by centre and radius.</summary>
public readonly record struct BoundingSphere(Vector3 position, float radius);

/// <summary>A contact point with its surface normal.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal);

public static partial class Extensions
{
    // ------------------------------------------------------------------ children

    /// <summary>Destroys the children (those the predicate accepts, when given), last first; deferred while playing.</summary>
    public static void DestroyAllChildren(this Transform? t, Func<SceneObject, bool>? predicate = null)
    {
        if (t is null || t.Object.IsDestroyed) return;
        bool playing = Application.IsPlaying;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (ReferenceEquals(child, t)) continue;
            if (predicate is not null && !predicate(child.Object)) continue;
            if (playing) SceneObject.Destroy(child.Object);
            else SceneObject.DestroyImmediate(child.Object);
        }
    }

    /// <summary>Copies the world pose of <paramref name="source"/> and of each child, level by level (scale stays).</summary>
    public static void CopyFromRecursive(this Transform? t, Transform? source)
    {
        if (t is null || source is null || t.Object.IsDestroyed || source.Object.IsDestroyed) return;
        t.Position = source.Position;
        t.Rotation = source.Rotation;
        if (t.ChildCount != source.ChildCount)
        {
            Vosklogger.Warn("TRANSFORM :: CANNOT COPY CHILDS OF " + source.Object.Name + ", TO " + t.Object.Name);
            return;
        }
        for (int i = 0; i < source.ChildCount; i++) t.GetChild(i).CopyFromRecursive(source.GetChild(i));
    }

    /// <summary>The subtree below <paramref name="t"/>, depth first, each child followed by its descendants.</summary>
    public static IEnumerable<Transform> EnumerateChildrenRecursive(this Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            yield return child;
            foreach (var below in child.EnumerateChildrenRecursive()) yield return below;
        }
    }

    public static List<Transform> GetChildren(this Transform t)
    {
        var list = new List<Transform>(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i));
        return list;
    }

    public static List<Transform> GetChildrenRecursive(this Transform t)
    {
        var list = new List<Transform>();
        Collect(t, list);
        return list;

        static void Collect(Transform t, List<Transform> into)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                into.Add(child);
                Collect(child, into);
            }
        }
    }

    // ------------------------------------------------------------------ recursive setters

    public static void SetLayerRecursive(this SceneObject? go, string layerName)
    {
        if (go is null || go.IsDestroyed) return;
        int layer = Tags.NameToLayer(layerName);
        // An unknown name is the engine's "no layer" (-1), which no object can carry: the object keeps its layer.
        if (layer >= 0) go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) go.Transform.GetChild(i).Object.SetLayerRecursive(layerName);
    }

    public static void SetFlagsRecursive(this SceneObject? go, HideFlags flags)
    {
        if (go is null || go.IsDestroyed) return;
        go.HideFlags = flags;
        for (int i = 0; i < go.Transform.ChildCount; i++) go.Transform.GetChild(i).Object.SetFlagsRecursive(flags);
    }

    // ------------------------------------------------------------------ bounds

    /// <summary>The box around every mesh renderer of the object and its subtree (inactive ones too); zero without one.</summary>
    public static Bounds GetBounds(this SceneObject go)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (renderers.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var box = renderers[0].Bounds;
        for (int i = 0; i < renderers.Count; i++) box.Encapsulate(renderers[i].Bounds);
        return box;
    }

    public static BoundingSphere GetBoundingSphere(this SceneObject go)
    {
        var b = go.GetBounds();
        return new BoundingSphere(b.Center, b.Extents.Length());
    }

    // ------------------------------------------------------------------ layers

    public static void AddLayers(this ref int mask, params int[] layers)
    {
        foreach (var l in layers) mask |= 1 << (l & 31);
    }

    // Masks and layer numbers are both ints here, so the mask forms carry their own names.
    public static void AddLayerMask(this ref int mask, int other) => mask |= other;

    public static void RemoveLayers(this ref int mask, params int[] layers)
    {
        foreach (var l in layers) mask &= ~(1 << (l & 31));
    }

    public static void RemoveLayerMask(this ref int mask, int other) => mask &= ~other;

    public static bool ContainsLayer(this int layermask, int layer) => (layermask | (1 << (layer & 31))) == layermask;

    /// <summary>Whether the object's layer is in the mask.</summary>
    public static bool IsInLayerMask(this SceneObject go, int mask) => mask.ContainsLayer(go.Layer);

    public static bool IsInLayerMask(this Component c, int mask) => c.Object.IsInLayerMask(mask);

    /// <summary>Whether the object is on that layer.</summary>
    public static bool IsInLayer(this SceneObject go, int layer) => go.Layer == layer;

    public static bool IsInLayer(this SceneObject go, SceneObject other) => go.Layer == other.Layer;

    public static bool IsInLayer(this Component c, int layer) => c.Object.Layer == layer;

    public static bool IsInLayer(this Component c, Component other) => c.Object.Layer == other.Object.Layer;

    // ------------------------------------------------------------------ transforms

    public static void SetLossyScale(this Transform t, Vector3 scale)
    {
        var parent = t.Parent;
        t.LocalScale = parent is null ? scale : scale / parent.LossyScale;
    }

    public static Vector3 TransformPointUnscaled(this Transform t, Vector3 point) => t.Position + Vector3.Transform(point, t.Rotation);

    public static Vector3 InverseTransformPointUnscaled(this Transform t, Vector3 point) =>
        Vector3.Transform(point - t.Position, Quaternion.Inverse(t.Rotation));

    /// <summary>The angle brought to (-180, 180] and clamped, the lower bound tested first.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float a = ((angle % 360f) + 360f) % 360f;
        if (a > 180f) a -= 360f;
        return a < min ? min : a > max ? max : a;
    }

    public static void ClampRotationX(this Transform t, float min, float max, Space space = Space.Self) =>
        ClampRotation(t, 0, min, max, space);

    public static void ClampRotationY(this Transform t, float min, float max, Space space = Space.Self) =>
        ClampRotation(t, 1, min, max, space);

    public static void ClampRotationZ(this Transform t, float min, float max, Space space = Space.Self) =>
        ClampRotation(t, 2, min, max, space);

    private static void ClampRotation(Transform t, int axis, float min, float max, Space space)
    {
        var e = space == Space.Self ? t.LocalEulerAngles : t.EulerAngles;
        if (axis == 0) e.X = ClampAngle(e.X, min, max);
        else if (axis == 1) e.Y = ClampAngle(e.Y, min, max);
        else e.Z = ClampAngle(e.Z, min, max);
        if (space == Space.Self) t.LocalEulerAngles = e;
        else t.EulerAngles = e;
    }

    public static OrientedPosition GetOrientedPosition(this Transform t) => new(t.Position, t.Rotation);

    public static OrientedPosition GetOrientedPosition(this ContactPoint cp) => new(cp.point, MathUtil.LookRotation(cp.normal));

    /// <summary>The first contact point of a collision, facing its normal.</summary>
    public static OrientedPosition GetOrientedPosition(this Collision collision) =>
        new(collision.Point, MathUtil.LookRotation(collision.Normal));

    // ------------------------------------------------------------------ user-interface rectangles

    /// <summary>The rectangle from its bottom-left world corner, sized by the world scale.</summary>
    public static Rect GetWorldSpaceRect(this RectTransform rectTransform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var scale = rectTransform.Transform.LossyScale;
        var r = rectTransform.Rect;
        return new Rect(corners[0].X, corners[0].Y, r.Width * scale.X, r.Height * scale.Y);
    }

    public static void SetMargins(this RectTransform t, float left, float top, float right, float bottom) =>
        t.SetMargins(new Vector4(left, top, right, bottom));

    /// <summary>Insets a centred, stretched rectangle from its parent's edges (x left, y top, z right, w bottom).</summary>
    public static void SetMargins(this RectTransform t, Vector4 margins)
    {
        float a = margins.X / 2f - margins.Z / 2f;
        float b = margins.W / 2f - margins.Y / 2f;
        t.Transform.LocalPosition = new Vector3(a, b, 0f);
        t.AnchoredPosition = new Vector2(a, b);
        t.SizeDelta = new Vector2(-(margins.X + margins.Z), -(margins.Y + margins.W));
    }

    /// <summary>The vertical scroll position (1 the top) that brings the item into view; 1 when the content fits.</summary>
    public static float GetItemVerticalNormalizedPos(this ScrollRect scrollRect, RectTransform content, RectTransform item)
    {
        float h = scrollRect.RectTransform.Rect.Height;
        float c = content.Rect.Height;
        // Content no taller than the view cannot scroll; the formula would divide by zero or less.
        if (c <= h) return 1f;
        float y = MathF.Abs(item.Transform.LocalPosition.Y);
        return Clamp(1f + 0.5f * h / c - y / (c - h), 0f, 1f);
    }

    /// <summary>The horizontal scroll position that brings the item into view; 0 when the content fits.</summary>
    public static float GetItemHorizontalNormalizedPos(this ScrollRect scrollRect, RectTransform content, RectTransform item)
    {
        float w = scrollRect.RectTransform.Rect.Width;
        float c = content.Rect.Width;
        if (c <= w) return 0f;
        float x = MathF.Abs(content.Transform.InverseTransformPoint(item.Transform.Position).X);
        return Clamp(x / (c - w) - 0.5f * w / c, 0f, 1f);
    }

    public static void ScrollToItemVertical(this ScrollRect scrollRect, RectTransform content, RectTransform item) =>
        scrollRect.VerticalNormalizedPosition = scrollRect.GetItemVerticalNormalizedPos(content, item);

    public static void ScrollToItemHorizontal(this ScrollRect scrollRect, RectTransform content, RectTransform item) =>
        scrollRect.HorizontalNormalizedPosition = scrollRect.GetItemHorizontalNormalizedPos(content, item);

    /// <summary>A world point as a point of the parent rectangle (z 0); zero when the conversion fails.</summary>
    public static Vector3 WorldToRectTransformPoint(this Camera camera, Vector3 worldPoint, RectTransform parent)
    {
        var screen = camera.WorldToScreenPoint(worldPoint);
        return parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local) ? new Vector3(local, 0f) : Vector3.Zero;
    }
}
