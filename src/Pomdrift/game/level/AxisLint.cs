using System.Numerics;
using engine;
using pomdrift.game.tubes;

namespace pomdrift.game.level;

/// <summary>
/// Finds a tube's solid surfaces that do nothing to the creature's sensor (ice, untagged parts) and come near the
/// column's axis. A creature let go falls down the axis; such a surface catches it and holds it there, alive, for
/// good. The tube's turn about the axis leaves the axis in place, so the template's own pose is enough.
/// </summary>
public static class AxisLint
{
    /// <summary>About the creature's body radius: a surface nearer than this to the axis touches a creature falling down it.</summary>
    public const float Clearance = 0.7f;

    /// <summary>The problem with the tube, or null when its axis is free of harmless surfaces.</summary>
    public static string? Check(Tube tube)
    {
        var root = tube.Template.Transform;
        var toTube = root.WorldToLocal;
        foreach (var collider in tube.Template.Object.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (collider.IsTrigger || Deadly(collider.Object.Tag)) continue;
            var m = collider.Transform.LocalToWorld * toTube;
            float distance = Distance(collider, m);
            if (distance < Clearance)
                return $"the tube {tube.id} has a harmless surface ({collider.Object.Name}) {MathF.Max(distance, 0f):0.##} m from the column's axis, less than {Clearance} m: a creature falling down the axis would rest on it";
        }
        return null;
    }

    private static bool Deadly(string? tag) => tag is ColliderTagUtils.OBSTACLE or ColliderTagUtils.LASER or ColliderTagUtils.FIRE
        or ColliderTagUtils.SAW or ColliderTagUtils.LAVA or ColliderTagUtils.RESISTANCE;

    /// <summary>The shape's distance from the axis, across it (the axis is vertical, so the shape's shadow on the floor tells); 0 or less on it.</summary>
    private static float Distance(Collider collider, Matrix4x4 m)
    {
        switch (collider)
        {
            case SphereCollider s:
                return Flat(Vector3.Transform(s.Center, m)).Length() - s.Radius * Scale(m);
            case CapsuleCollider c:
            {
                var axis = c.Axis switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };
                float half = MathF.Max(c.Height * 0.5f - c.Radius, 0f);
                var a = Vector3.Transform(c.Center - axis * half, m);
                var b = Vector3.Transform(c.Center + axis * half, m);
                return Segment(Flat(a), Flat(b)) - c.Radius * Scale(m);
            }
            case BoxCollider b:
            {
                var h = b.Size * 0.5f;
                Span<Vector3> corners = stackalloc Vector3[8];
                for (int i = 0; i < 8; i++)
                    corners[i] = Vector3.Transform(b.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
                return Hull(corners);
            }
            case MeshCollider mesh:
            {
                var v = mesh.Vertices;
                var idx = mesh.Indices;
                float nearest = float.PositiveInfinity;
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    var a = Flat(Vector3.Transform(v[idx[i]], m));
                    var b = Flat(Vector3.Transform(v[idx[i + 1]], m));
                    var c = Flat(Vector3.Transform(v[idx[i + 2]], m));
                    if (Inside(a, b, c)) return 0f;
                    nearest = MathF.Min(nearest, MathF.Min(Segment(a, b), MathF.Min(Segment(b, c), Segment(c, a))));
                }
                return nearest;
            }
            default:
                return float.PositiveInfinity;
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float Scale(Matrix4x4 m) => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>The distance from the axis to the convex shadow of the points: 0 inside it, else the nearest of the segments between them (the shadow's edges are among them, the others lie inside).</summary>
    private static float Hull(ReadOnlySpan<Vector3> points)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i++)
            for (int j = i + 1; j < points.Length; j++)
            {
                var a = Flat(points[i]);
                var b = Flat(points[j]);
                nearest = MathF.Min(nearest, Segment(a, b));
                for (int k = j + 1; k < points.Length; k++)
                    if (Inside(a, b, Flat(points[k]))) return 0f;
            }
        return nearest;
    }

    /// <summary>Whether the axis (the origin) lies in the triangle, edges included; a degenerate triangle holds nothing.</summary>
    private static bool Inside(Vector2 a, Vector2 b, Vector2 c)
    {
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f) return false;
        float s = Cross(b - a, -a), t = Cross(c - b, -b), u = Cross(a - c, -c);
        return area > 0f ? s >= 0f && t >= 0f && u >= 0f : s <= 0f && t <= 0f && u <= 0f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The distance from the origin to the segment.</summary>
    private static float Segment(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.LengthSquared();
        float t = len > 0f ? Math.Clamp(-Vector2.Dot(a, d) / len, 0f, 1f) : 0f;
        return (a + d * t).Length();
    }
}
