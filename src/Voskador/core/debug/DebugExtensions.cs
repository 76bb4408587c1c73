using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>
/// Shapes drawn with timed debug lines. A colour left at its default (all zero) draws white; durations are seconds
/// and 0 shows a line for one frame.
/// </summary>
public static class DebugExtensions
{
    internal static Matrix4x4 Trs(Vector3 position) => Matrix4x4.CreateTranslation(position);

    internal static Matrix4x4 Trs(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    internal static Quaternion LookingAlong(Vector3 normal) => MathUtil.LookRotation(normal, Vector3.UnitY);

    /// <summary>The shortest rotation turning <paramref name="from"/> onto <paramref name="to"/>; any half turn for opposite vectors.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Point k of n on a circle of radius r in a frame's XY plane, starting on -X and turning towards +Y.</summary>
    internal static Vector3 CirclePoint(float r, int k, int n)
    {
        float theta = k * 2f * MathF.PI / n;
        return new Vector3(-r * MathF.Cos(theta), r * MathF.Sin(theta), 0f);
    }

    private static void Line(Vector3 a, Vector3 b, Color color, float duration) => DebugDraw.Line(a, b, color, duration);

    /// <summary>One debug line; ends that are not finite draw nothing.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Color color = default, float duration = 0f) => Line(from, to, color, duration);

    // ------------------------------------------------------------------ circles and spheres

    public static void DrawCircle(Matrix4x4 trs, float size, Color color = default, int segments = 20, float duration = 0f)
    {
        if (segments <= 0) return;
        var first = Vector3.Transform(CirclePoint(size, 0, segments), trs);
        var prev = first;
        for (int k = 1; k < segments; k++)
        {
            var p = Vector3.Transform(CirclePoint(size, k, segments), trs);
            Line(prev, p, color, duration);
            prev = p;
        }
        Line(prev, first, color, duration);
    }

    public static void DrawCircle(Vector3 position, float size, Color color = default, int segments = 20, float duration = 0f) =>
        DrawCircle(Trs(position), size, color, segments, duration);

    public static void DrawCircle(Vector3 position, float size, Vector3 normal, Color color = default, int segments = 20, float duration = 0f) =>
        DrawCircle(Trs(position, LookingAlong(normal)), size, color, segments, duration);

    public static void DrawCircle(Vector3 position, Quaternion rotation, float size, Color color = default, int segments = 20, float duration = 0f) =>
        DrawCircle(Trs(position, rotation), size, color, segments, duration);

    /// <summary>Three circles of 20 segments in the frame's XY, YZ and XZ planes.</summary>
    public static void DrawWireSphere(Matrix4x4 trs, float size, Color color = default, float duration = 0f)
    {
        DrawCircle(trs, size, color, 20, duration);
        var second = Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitZ, Vector3.UnitX)) * trs;
        DrawCircle(second, size, color, 20, duration);
        var third = Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitZ, Vector3.UnitY)) * second;
        DrawCircle(third, size, color, 20, duration);
    }

    public static void DrawWireSphere(Vector3 position, float size, Color color = default, float duration = 0f) =>
        DrawWireSphere(Trs(position), size, color, duration);

    public static void DrawWireSphere(Vector3 position, Quaternion rotation, float size, Color color = default, float duration = 0f) =>
        DrawWireSphere(Trs(position, rotation), size, color, duration);

    /// <summary>
    /// An outlined sector centred on the rotation's forward axis (positive angles towards its right), of one frame:
    /// the centre to the first point, the arc, and the last point back to the centre.
    /// </summary>
    public static void DrawArc(Vector3 position, Quaternion rotation, float size, float angle, float offset = 0f, Color color = default, int segments = 20) =>
        ArcPoints(position, rotation, size, angle, offset, segments, (a, b) => Line(a, b, color, 0f));

    internal static void ArcPoints(Vector3 position, Quaternion rotation, float size, float angle, float offset, int segments, Action<Vector3, Vector3> line)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float start = offset - angle / 2f;
        Vector3 Point(int k)
        {
            float a = (start + (segments > 0 ? k * angle / segments : 0f)) * MathF.PI / 180f;
            return position + right * size * MathF.Sin(a) + forward * size * MathF.Cos(a);
        }
        var prev = Point(0);
        line(position, prev);
        for (int k = 1; k <= segments; k++)
        {
            var p = Point(k);
            line(prev, p);
            prev = p;
        }
        line(prev, position);
    }

    // ------------------------------------------------------------------ rectangles and boxes

    /// <summary>A rectangle centred in the frame's XY plane; lines bottom, left, right, top.</summary>
    public static void DrawRect(Matrix4x4 trs, Vector2 size, Color color = default, float duration = 0f)
    {
        float x = size.X / 2f, y = size.Y / 2f;
        RectLines(Vector3.Transform(new Vector3(-x, -y, 0), trs), Vector3.Transform(new Vector3(x, -y, 0), trs),
            Vector3.Transform(new Vector3(-x, y, 0), trs), Vector3.Transform(new Vector3(x, y, 0), trs), color, duration);
    }

    public static void DrawRect(Transform parent, Rect rect, Color color = default, float duration = 0f)
    {
        var m = parent.LocalToWorld;
        RectLines(Vector3.Transform(new Vector3(rect.X, rect.Y, 0), m), Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), m),
            Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), m), Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m), color, duration);
    }

    public static void DrawRect(Vector3 position, Vector2 size, Color color = default, float duration = 0f) =>
        DrawRect(Trs(position), size, color, duration);

    public static void DrawRect(Vector3 position, Quaternion rotation, Vector2 size, Color color = default, float duration = 0f) =>
        DrawRect(Trs(position, rotation), size, color, duration);

    public static void DrawRect(Vector3 position, Vector3 normal, Vector2 size, Color color = default, float duration = 0f) =>
        DrawRect(Trs(position, LookingAlong(normal)), size, color, duration);

    private static void RectLines(Vector3 bl, Vector3 br, Vector3 tl, Vector3 tr, Color color, float duration)
    {
        Line(bl, br, color, duration);
        Line(bl, tl, color, duration);
        Line(br, tr, color, duration);
        Line(tl, tr, color, duration);
    }

    /// <summary>
    /// Six face rectangles (+X, -X, +Y, -Y, +Z, -Z). The face centres follow the matrix; each face keeps its world
    /// axis and the unscaled size.
    /// </summary>
    public static void DrawWireCube(Matrix4x4 trs, Vector3 size, Color color = default, float duration = 0f)
    {
        var h = size / 2f;
        Face(Vector3.UnitX * h.X, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(-Vector3.UnitX * h.X, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(Vector3.UnitY * h.Y, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(-Vector3.UnitY * h.Y, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(Vector3.UnitZ * h.Z, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        Face(-Vector3.UnitZ * h.Z, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);

        void Face(Vector3 offset, Vector3 right, Vector3 up, float w, float hgt)
        {
            var c = Vector3.Transform(offset, trs);
            var r = right * w / 2f;
            var u = up * hgt / 2f;
            RectLines(c - r - u, c + r - u, c - r + u, c + r + u, color, duration);
        }
    }

    public static void DrawWireCube(Vector3 position, Vector3 size, Color color = default, float duration = 0f) =>
        DrawWireCube(Trs(position), size, color, duration);

    public static void DrawWireCube(Vector3 position, Quaternion rotation, Vector3 size, Color color = default, float duration = 0f) =>
        DrawWireCube(Trs(position, rotation), size, color, duration);

    // ------------------------------------------------------------------ polylines

    /// <summary>A polyline; closed, it starts from the last point, otherwise from the first (a zero-length first line).</summary>
    public static void DrawLines(IReadOnlyList<Vector3> points, bool close = false, Color color = default, float duration = 0f)
    {
        if (points.Count == 0) return;
        var prev = close ? points[^1] : points[0];
        for (int i = 0; i < points.Count; i++)
        {
            Line(prev, points[i], color, duration);
            prev = points[i];
        }
    }

    public static void DrawLines(Transform parent, IReadOnlyList<Vector3> points, bool close = false, Color color = default)
    {
        if (points.Count == 0) return;
        var m = parent.LocalToWorld;
        var prev = Vector3.Transform(close ? points[^1] : points[0], m);
        for (int i = 0; i < points.Count; i++)
        {
            var p = Vector3.Transform(points[i], m);
            Line(prev, p, color, 0f);
            prev = p;
        }
    }
}
