using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>
/// Gizmo shapes for the gizmo pass (see <see cref="DebugDraw"/>), in the current gizmo colour and matrix, with a
/// matrix stack, a colour stack, solid arrows, circles, rectangles, a hatched plane, plots and collider shapes.
/// Outside the pass nothing is drawn, but the stacks still work.
/// </summary>
public static class GizmosExtensions
{
    private static readonly Stack<Matrix4x4> matrices = new();
    private static readonly Stack<Color> colors = new();
    public const int CONE_SUBDIV = 20;
    public const float CONE_RADIUS = 1f;
    public const float CONE_HEIGHT = 1f;
    [ProcessWide("a generated mesh, the same for every host")]
    private static Mesh? cylinder;
    [ProcessWide("a generated mesh, the same for every host")]
    private static Mesh? cone;

    private static readonly Color ForwardBlue = new(0, 0, 1, 1);
    private static readonly Color UpYellow = new(1, 0.92156863f, 0.015686275f, 1);
    private static readonly Color RightRed = new(1, 0, 0, 1);

    static GizmosExtensions() => EngineHost.RegisterReset(() => { matrices.Clear(); colors.Clear(); });

    public static bool UseShapes { get => false; set { } }

    public static void SetupShapes() { }

    // ------------------------------------------------------------------ stacks

    /// <summary>Saves the gizmo matrix and makes <paramref name="trs"/> the gizmo matrix (it replaces, it does not multiply).</summary>
    public static void PushMatrix(Matrix4x4 trs)
    {
        matrices.Push(DebugDraw.GizmoMatrix);
        DebugDraw.GizmoMatrix = trs;
    }

    public static void PopMatrix()
    {
        if (matrices.Count > 0) DebugDraw.GizmoMatrix = matrices.Pop();
    }

    public static void PushColor(Color color)
    {
        colors.Push(DebugDraw.GizmoColor);
        DebugDraw.GizmoColor = color;
    }

    /// <summary>Sets the colour to the top of the stack without popping; an empty stack fails.</summary>
    public static void PeekColor() => DebugDraw.GizmoColor = colors.Peek();

    public static void PopColor()
    {
        if (colors.Count > 0) DebugDraw.GizmoColor = colors.Pop();
    }

    // ------------------------------------------------------------------ primitives

    public static void DrawLine(Vector3 from, Vector3 to) => DebugDraw.GizmoLine(from, to);
    public static void DrawCube(Vector3 center, Vector3 size) => DebugDraw.GizmoCube(center, size);
    public static void DrawWireCube(Vector3 center, Vector3 size) => DebugDraw.GizmoWireCube(center, size);
    public static void DrawSphere(Vector3 center, float radius) => DebugDraw.GizmoSphere(center, radius);

    /// <summary>Three gizmo circles around the centre, in the XY, YZ and XZ planes.</summary>
    public static void DrawWireSphere(Vector3 center, float radius)
    {
        DrawCircle(center, radius, Quaternion.Identity);
        DrawCircle(center, radius, DebugExtensions.FromTo(Vector3.UnitZ, Vector3.UnitX));
        DrawCircle(center, radius, DebugExtensions.FromTo(Vector3.UnitZ, Vector3.UnitY));
    }

    public static void DrawOrientedPoint(Matrix4x4 trs, float radius = 0f)
    {
        PushMatrix(trs);
        DrawSphere(Vector3.Zero, radius);
        PushColor(ForwardBlue);
        DrawVector(Vector3.Zero, Vector3.UnitZ);
        PushColor(UpYellow);
        DrawVector(Vector3.Zero, Vector3.UnitY);
        PushColor(RightRed);
        DrawVector(Vector3.Zero, Vector3.UnitX);
        PopColor();
        PopColor();
        PopColor();
        PopMatrix();
    }

    public static void DrawOrientedPoint(Vector3 position, Quaternion rotation, float radius = 0f) =>
        DrawOrientedPoint(DebugExtensions.Trs(position, rotation), radius);

    public static void DrawArrow(Vector3 from, Vector3 to, float maxCapSize = 1f) => DrawVector(from, to - from, maxCapSize);

    /// <summary>A solid arrow: a cylinder shaft and a cone head whose tip is the vector's end.</summary>
    public static void DrawVector(Vector3 position, Vector3 vector, float maxCapSize = 1f)
    {
        var a = ArrowFor(vector, maxCapSize);
        if (a is not { } arrow) return;
        var rot = Matrix4x4.CreateFromQuaternion(arrow.Rotation);
        var shaft = Matrix4x4.CreateScale(0.05f, (arrow.Length - arrow.Cap) / 2f, 0.05f) * rot *
                    Matrix4x4.CreateTranslation(position + vector / 2f - arrow.Direction * arrow.Cap / 2f);
        var head = Matrix4x4.CreateScale(arrow.Cap / 2f, arrow.Cap, arrow.Cap / 2f) * rot *
                   Matrix4x4.CreateTranslation(position + vector - arrow.Direction * arrow.Cap);
        var cyl = Cylinder;
        var con = Cone;
        DebugDraw.GizmoMesh(cyl.Vertices, cyl.Triangles, shaft);
        DebugDraw.GizmoMesh(con.Vertices, con.Triangles, head);
    }

    /// <summary>The pieces of an arrow: none for a zero vector; the cap is a fifth of the length, at most a fifth of <paramref name="maxCapSize"/>.</summary>
    public static (Quaternion Rotation, float Length, Vector3 Direction, float Cap)? ArrowFor(Vector3 vector, float maxCapSize = 1f)
    {
        if (vector.LengthSquared() < 1e-10f) return null;
        var rot = DebugExtensions.FromTo(Vector3.UnitY, vector);
        float len = vector.Length();
        var dir = len > 0.00001f ? vector / len : Vector3.Zero;
        float cap = MathF.Min(0.2f * maxCapSize, 0.2f * len);
        return (rot, len, dir, cap);
    }

    // A built-in-style cylinder: 2 units long on its up axis, radius 0.5, centred.
    private static Mesh Cylinder => cylinder ??= Mesh.Cylinder(0.5f, 2f, 16);

    private static Mesh Cone => cone ??= MakeCone();

    /// <summary>The cone of the arrow heads: a base centre, a ring of 20 (the last repeating the first) and the tip.</summary>
    public static Mesh MakeCone()
    {
        var v = new Vector3[22];
        var uv = new Vector2[22];
        v[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0f);
        for (int k = 0; k < CONE_SUBDIV; k++)
        {
            float phi = 2f * MathF.PI * k / (CONE_SUBDIV - 1);
            v[k + 1] = new Vector3(MathF.Cos(phi) * CONE_RADIUS, 0f, MathF.Sin(phi) * CONE_RADIUS);
            uv[k + 1] = new Vector2(k / (float)(CONE_SUBDIV - 1), 0f);
        }
        v[21] = new Vector3(0f, CONE_HEIGHT, 0f);
        uv[21] = new Vector2(0.5f, 1f);
        var tris = new int[38 * 3];
        int n = 0;
        for (int k = 1; k <= 19; k++) { tris[n++] = 0; tris[n++] = k; tris[n++] = k + 1; }
        for (int k = 1; k <= 19; k++) { tris[n++] = k; tris[n++] = 21; tris[n++] = k + 1; }
        return new Mesh(v, tris, uvs: uv, name: "gizmo cone");
    }

    // ------------------------------------------------------------------ circles and arcs

    /// <summary>Points of a gizmo circle: 20 per started unit of radius, at least one.</summary>
    public static int CirclePointCount(float radius) => Math.Max(1, 20 * (int)MathF.Ceiling(MathF.Abs(radius)));

    public static void DrawCircle(Vector3 position, float radius, Quaternion rot)
    {
        int n = CirclePointCount(radius);
        var first = position + Vector3.Transform(DebugExtensions.CirclePoint(radius, 0, n), rot);
        var prev = first;
        for (int k = 1; k < n; k++)
        {
            var p = position + Vector3.Transform(DebugExtensions.CirclePoint(radius, k, n), rot);
            DrawLine(prev, p);
            prev = p;
        }
        DrawLine(prev, first);
    }

    public static void DrawCircle(Vector3 position, float radius) => DrawCircle(position, radius, Quaternion.Identity);

    public static void DrawCircle(Vector3 position, float radius, Vector3 normal) =>
        DrawCircle(position, radius, DebugExtensions.FromTo(Vector3.UnitZ, normal));

    public static void DrawCircle(Matrix4x4 trs, Vector3 position, float radius, Quaternion rot)
    {
        var saved = DebugDraw.GizmoMatrix;
        DebugDraw.GizmoMatrix = trs;
        DrawCircle(position, radius, rot);
        DebugDraw.GizmoMatrix = saved;
    }

    public static void DrawCircle(Matrix4x4 trs, Vector3 position, float radius, Vector3 normal) =>
        DrawCircle(trs, position, radius, DebugExtensions.FromTo(Vector3.UnitZ, normal));

    public static void DrawCircle(Matrix4x4 trs, Vector3 position, float radius) => DrawCircle(trs, position, radius, Quaternion.Identity);

    public static void DrawArc(Vector3 position, Quaternion rotation, float size, float angle, float offset = 0f, int segments = 20) =>
        DebugExtensions.ArcPoints(position, rotation, size, angle, offset, segments, DrawLine);

    // ------------------------------------------------------------------ rectangles, polylines, plane

    public static void DrawRectXY(Rect rect, float z = 0f) => RectXY(Matrix4x4.Identity, rect, z);

    public static void DrawRectXY(Transform parent, Rect rect, float z = 0f) => RectXY(parent.LocalToWorld, rect, z);

    private static void RectXY(Matrix4x4 m, Rect rect, float z) => RectLines(m,
        new Vector3(rect.X, rect.Y, z), new Vector3(rect.XMax, rect.Y, z), new Vector3(rect.X, rect.YMax, z), new Vector3(rect.XMax, rect.YMax, z));

    public static void DrawRectXZ(Rect rect, float y = 0f) => DrawRectXZ(Matrix4x4.Identity, rect, y);

    public static void DrawRectXZ(Transform parent, Rect rect, float y = 0f) => DrawRectXZ(parent.LocalToWorld, rect, y);

    public static void DrawRectXZ(Matrix4x4 trs, Rect rect, float y = 0f) => RectLines(trs,
        new Vector3(rect.X, y, rect.Y), new Vector3(rect.XMax, y, rect.Y), new Vector3(rect.X, y, rect.YMax), new Vector3(rect.XMax, y, rect.YMax));

    private static void RectLines(Matrix4x4 m, Vector3 bl, Vector3 br, Vector3 tl, Vector3 tr)
    {
        bl = Vector3.Transform(bl, m); br = Vector3.Transform(br, m); tl = Vector3.Transform(tl, m); tr = Vector3.Transform(tr, m);
        DrawLine(bl, br);
        DrawLine(bl, tl);
        DrawLine(br, tr);
        DrawLine(tl, tr);
    }

    public static void DrawLines(IReadOnlyList<Vector3> points, bool close = false) => Lines(Matrix4x4.Identity, points, close);

    public static void DrawLines(Transform parent, IReadOnlyList<Vector3> points, bool close = false) => Lines(parent.LocalToWorld, points, close);

    private static void Lines(Matrix4x4 m, IReadOnlyList<Vector3> points, bool close)
    {
        if (points.Count == 0) return;
        var prev = Vector3.Transform(close ? points[^1] : points[0], m);
        for (int i = 0; i < points.Count; i++)
        {
            var p = Vector3.Transform(points[i], m);
            DrawLine(prev, p);
            prev = p;
        }
    }

    /// <summary>The hatch steps of a plane: 100 along the longer side and in proportion along the other.</summary>
    public static (int nx, int ny) PlaneSteps(Matrix4x4 trs)
    {
        float sx = new Vector3(trs.M11, trs.M12, trs.M13).Length();
        float sy = new Vector3(trs.M21, trs.M22, trs.M23).Length();
        if (sx > sy) return (100, (int)MathF.Ceiling(100f * sy / sx));
        return ((int)MathF.Ceiling(100f * sx / sy), 100);
    }

    /// <summary>A unit square in the frame's XY plane, outlined and hatched at about 45 degrees in world units.</summary>
    public static void DrawPlane(Matrix4x4 trs)
    {
        var saved = DebugDraw.GizmoMatrix;
        DebugDraw.GizmoMatrix = trs;
        DrawRectXY(new Rect(-0.5f, -0.5f, 1f, 1f));
        var (nx, ny) = PlaneSteps(trs);
        for (int k = 0; k <= Math.Max(nx, ny); k++)
            ClippedLine(new Vector2(0.5f - k / (float)nx, 0.5f), new Vector2(0.5f, 0.5f - k / (float)ny));
        for (int k = 0; k <= Math.Min(nx, ny); k++)
            ClippedLine(new Vector2(-0.5f + k / (float)nx, -0.5f), new Vector2(-0.5f, -0.5f + k / (float)ny));
        DebugDraw.GizmoMatrix = saved;
    }

    public static void DrawPlane(Vector3 position, Vector3 normal, Vector2 size) =>
        DrawPlane(Matrix4x4.CreateScale(size.X, size.Y, 1f) * DebugExtensions.Trs(position, DebugExtensions.LookingAlong(normal)));

    // Moves each end that lies outside the unit square back along the line onto its edge.
    private static void ClippedLine(Vector2 a, Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        if (!Clip(-d.X, a.X + 0.5f, ref t0, ref t1) || !Clip(d.X, 0.5f - a.X, ref t0, ref t1) ||
            !Clip(-d.Y, a.Y + 0.5f, ref t0, ref t1) || !Clip(d.Y, 0.5f - a.Y, ref t0, ref t1)) return;
        var p = a + d * t0;
        var q = a + d * t1;
        DrawLine(new Vector3(p, 0f), new Vector3(q, 0f));

        static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (MathF.Abs(p) < 1e-12f) return q >= -1e-6f;
            float r = q / p;
            if (p < 0f) { if (r > t1) return false; if (r > t0) t0 = r; }
            else { if (r < t0) return false; if (r < t1) t1 = r; }
            return true;
        }
    }

    // ------------------------------------------------------------------ colliders

    /// <summary>The collider's solid shape in its object's world pose, scaled by <paramref name="inflate"/>.</summary>
    public static void DrawCollider(Collider? collider, float inflate = 1f)
    {
        if (collider is null || !collider.IsAlive) return;
        var t = collider.Transform;
        PushMatrix(Matrix4x4.CreateScale(t.LossyScale * inflate) * DebugExtensions.Trs(t.Position, t.Rotation));
        switch (collider)
        {
            case BoxCollider box:
                DrawCube(box.Center, box.Size);
                break;
            case CapsuleCollider capsule:
                var axis = capsule.Axis switch { CapsuleAxis.Z => Vector3.UnitZ, CapsuleAxis.Y => Vector3.UnitY, _ => Vector3.UnitX };
                DrawSphere(capsule.Center, capsule.Radius);
                DrawSphere(capsule.Center + axis * capsule.Height / 2f, capsule.Radius);
                DrawSphere(capsule.Center - axis * capsule.Height / 2f, capsule.Radius);
                break;
            case MeshCollider mesh:
                DebugDraw.GizmoMesh(mesh.Vertices, mesh.Indices, Matrix4x4.Identity);
                break;
            case SphereCollider sphere:
                DrawSphere(sphere.Center, sphere.Radius);
                break;
        }
        PopMatrix();
    }

    // ------------------------------------------------------------------ plots

    public static void Plot(Vector3Curve? curve, float step = 0.1f, float pointRadius = 0f)
    {
        if (curve is null) return;
        Plot(curve.Evaluate, curve.MinTime, curve.MaxTime, step, pointRadius);
    }

    /// <summary>Lines joining the function's values from t0 while t is below tmax; nothing for a zero step or one of the wrong sign.</summary>
    public static void Plot(Func<float, Vector3>? positionFunc, float t0 = 0f, float tmax = 1f, float step = 0.1f, float pointRadius = 0f)
    {
        var previous = positionFunc?.Invoke(t0) ?? Vector3.Zero;
        if (!StepFits(t0, tmax, step)) return;
        for (float t = t0; t < tmax; t += step)
        {
            var p = positionFunc?.Invoke(t) ?? Vector3.Zero;
            DrawLine(previous, p);
            DrawSphere(p, pointRadius);
            previous = p;
        }
    }

    /// <summary>A plot whose coordinates come from the given functions of t, each missing one keeping the previous point's.</summary>
    public static void Plot(Vector3 startPoint, Func<float, float>? x, Func<float, float>? y, Func<float, float>? z,
        float t0 = 0f, float tmax = 1f, float step = 0.1f, float pointRadius = 0f)
    {
        var previous = startPoint;
        if (!StepFits(t0, tmax, step)) return;
        for (float t = t0; t < tmax; t += step)
        {
            var p = new Vector3(x?.Invoke(t) ?? previous.X, y?.Invoke(t) ?? previous.Y, z?.Invoke(t) ?? previous.Z);
            DrawLine(previous, p);
            DrawSphere(p, pointRadius);
            previous = p;
        }
    }

    private static bool StepFits(float t0, float tmax, float step) =>
        step != 0f && float.IsFinite(step) && (tmax - t0 >= 0f) == (step >= 0f);
}

/// <summary>A marker component for objects whose colliders tools outline; it has no behaviour of its own.</summary>
public class ColliderGizmo : Component { }
