/*
 * Stores an object's local pose and its links to parent and children, and derives world values
 * from them on demand. The world matrix is cached: a local change goes through Changed, which
 * marks this transform and its descendants dirty, and the next read of LocalToWorld rebuilds the
 * matrix from the parent chain. World setters convert their value into the parent's space and then
 * assign the local property. Reparenting enters through the owning object, while SetParentRaw
 * edits the links and restores the pose. Changes also tell the canvases above when the object has
 * an active user-interface rectangle.
 */
using System.Numerics;

namespace engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/> in its parent's space, in a left-handed
/// world (+X right, +Y up, +Z forward). Matrices use the row-vector convention: world = local × parent.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    internal Transform? ParentTransform;
    internal readonly List<Transform> ChildList = new();

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent => ParentTransform;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.ParentTransform is not null) t = t.ParentTransform;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>Raised after any change of this transform's local values or parent.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition == value) return; _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalising comes before the comparison, so a scaled copy of the same rotation normally
        // counts as unchanged.
        set { var q = Quaternion.Normalize(value); if (_localRotation == q) return; _localRotation = q; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// With scale 2, no rotation and position (5,0,0), the point (1,0,0) becomes (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // Reading the parent's property refreshes stale ancestors first, so a clean matrix
                // here implies clean ones above. MarkDirty keeps this true by pushing dirtiness
                // downwards.
                _world = ParentTransform is null ? LocalMatrix : LocalMatrix * ParentTransform.LocalToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A zero scale on an axis makes the matrix impossible to invert; the identity is then returned
    /// and points pass through unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = ParentTransform is null ? value : Vector3.Transform(value, ParentTransform.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, the reverse of the matrix order above:
        // the local turn, then the parent's. Scale plays no part in the result.
        get => ParentTransform is null ? _localRotation : Quaternion.Normalize(ParentTransform.Rotation * _localRotation);
        set => LocalRotation = ParentTransform is null ? value : Quaternion.Inverse(ParentTransform.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 LossyScale => ParentTransform is null ? _localScale : _localScale * ParentTransform.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies scale and rotation but no translation, whereas TransformDirection only rotates and
    /// so keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        LocalRotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about the local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // Putting q on the left turns about the world axes after the present rotation; on the
        // right, as below, it turns about the object's own axes.
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // The offset from the pivot is turned and added back. About the origin, 90 degrees around
        // +Y carries (1,0,0) to (0,0,-1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up) => Rotation = MathUtil.LookRotation(target - Position, up);

    public int SiblingIndex
    {
        get
        {
            if (ParentTransform is not null) return ParentTransform.ChildList.IndexOf(this);
            return Object.SceneRef?.RootList.IndexOf(Object) ?? 0;
        }
        set
        {
            var list = ParentTransform?.ChildList;
            if (list is null)
            {
                var roots = Object.SceneRef?.RootList;
                if (roots is null) return;
                roots.Remove(Object);
                roots.Insert(Math.Clamp(value, 0, roots.Count), Object);
                return;
            }
            list.Remove(this);
            // The clamp uses the count after removal, so a large index means last: moving A in A,
            // B, C to index 5 clamps to 2 and gives B, C, A.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Changed();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself. SetParentRaw relies on
    /// that to refuse an object as its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.ParentTransform)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Searches direct children only, by exact name, and returns the first match in sibling order.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in ChildList)
            if (c.Object.Name == name) return c;
        return null;
    }

    /// <summary>Makes room for that many children, so that parenting objects here later (pooled ones in play) allocates nothing.</summary>
    public void ReserveChildren(int count)
    {
        if (ChildList.Capacity < count) ChildList.Capacity = count;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (or to its scene's roots), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => Object.Reparent(parent, worldPositionStays);

    /// <summary>
    /// Changes only the transform links; scene root lists are not touched here.
    /// </summary>
    internal void SetParentRaw(Transform? parent, bool worldPositionStays)
    {
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException("an object cannot be its own ancestor");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // The world pose must be read before the links change, because these getters go through
        // ParentTransform.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        // The canvases above the old place lose this element.
        if (Rect is not null) engine.ui.RectTransform.MarkCanvasesAbove(ParentTransform);
        ParentTransform?.ChildList.Remove(this);
        ParentTransform = parent;
        parent?.ChildList.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's world scale keeps the size: world scale 2 under a
            // parent of scale 4 gives local scale 0.5.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed even if no setter saw a difference: the new parent alone makes the cached matrix
        // stale, and the scale was written straight to its field.
        Changed();
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out, so the value is kept as it is, avoiding
    /// infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// Writes the fields directly so that three values cost one notification; the parent and
    /// children stay as they were.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Changed();
    }

    /// <summary>The user-interface rectangle of this object while it is active, told of local changes (its canvas lays out again).</summary>
    internal engine.ui.RectTransform? Rect;

    // A value written again unchanged is no change: nothing below it is placed anew, and no canvas lays out for it.
    private void Changed()
    {
        MarkDirty();
        if (Rect is not null) engine.ui.RectTransform.MarkCanvasesAbove(this);
    }

    private void MarkDirty()
    {
        // Counts before the early exit, so the version rises even when the matrix is already
        // dirty. Descendants get theirs raised too when an ancestor changes.
        Version++;
        // Only a dirty leaf can stop here; with children the walk must go on so that their
        // versions rise as well.
        if (_dirty && ChildList.Count == 0) return;
        _dirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }
}
