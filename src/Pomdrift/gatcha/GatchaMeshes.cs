using System.Numerics;
using engine;

namespace pomdrift.gatcha;

/// <summary>
/// The machine's shapes: bodies turned about the vertical axis from a profile, the drink column of the glass, a
/// star, and a capsule in two colours.
/// </summary>
public static class GatchaMeshes
{
    /// <summary>
    /// A shape turned about Y from a profile of (radius, height) points listed from the bottom up. Normals come from
    /// the profile, so the seam does not show; a point given twice makes a sharp edge. The ends are closed by flat
    /// caps when their radius is not 0. A part of a turn (from and to an angle about Y, 0 along +X, 270 facing -Z)
    /// gives a curved panel instead.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 40, bool capBottom = true, bool capTop = true, string name = "lathe",
        float fromDegrees = 0f, float toDegrees = 360f)
    {
        if (profile.Count < 2) throw new ArgumentException("a turned shape needs at least two profile points", nameof(profile));
        var b = new Builder();
        int n = profile.Count;
        float total = 0f;
        var along = new float[n];
        for (int i = 1; i < n; i++) along[i] = total += Vector2.Distance(profile[i - 1], profile[i]);
        int row = segments + 1;
        for (int p = 0; p < n; p++)
        {
            var prev = profile[Math.Max(p - 1, 0)];
            var next = profile[Math.Min(p + 1, n - 1)];
            // A repeated point keeps the tangent of its own side.
            if (p > 0 && profile[p - 1] == profile[p]) prev = profile[p];
            if (p + 1 < n && profile[p + 1] == profile[p]) next = profile[p];
            var tangent = next - prev;
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector2.UnitY;
            var normal2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            for (int i = 0; i <= segments; i++)
            {
                float th = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
                b.Vertex(dir * profile[p].X + Vector3.UnitY * profile[p].Y, Vector3.Normalize(dir * normal2.X + Vector3.UnitY * normal2.Y),
                    new Vector2(i / (float)segments, total > 0f ? along[p] / total : 0f));
            }
        }
        for (int p = 0; p + 1 < n; p++)
            for (int i = 0; i < segments; i++)
            {
                int a = p * row + i, c = a + row;
                var outward = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                b.Facing(a, a + 1, c + 1, outward);
                b.Facing(a, c + 1, c, outward);
            }
        bool whole = toDegrees - fromDegrees >= 360f;
        if (whole && capBottom && profile[0].X > 0f) b.Cap(profile[0].X, profile[0].Y, segments, up: false);
        if (whole && capTop && profile[n - 1].X > 0f) b.Cap(profile[n - 1].X, profile[n - 1].Y, segments, up: true);
        return b.Build(name);
    }

    /// <summary>The drink of a glass: a closed column from 0 up to <paramref name="height"/>, tapering from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.</summary>
    public static Mesh DrinkColumn(float bottomRadius, float topRadius, float height, int segments = 40, int rings = 12)
    {
        var profile = new List<Vector2> { new(bottomRadius, 0f), new(bottomRadius, 0f) };
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            profile.Add(new Vector2(bottomRadius + (topRadius - bottomRadius) * t, height * t));
        }
        profile.Add(new Vector2(topRadius, height));
        return Lathe(profile, segments, name: "drink");
    }

    /// <summary>A rounded column: a cylinder whose two ends are rounded off by <paramref name="round"/>.</summary>
    public static Mesh RoundedColumn(float radius, float height, float round, int segments = 48)
    {
        var profile = new List<Vector2>();
        const int steps = 6;
        for (int s = 0; s <= steps; s++)
        {
            float a = MathF.PI * 0.5f * s / steps;
            profile.Add(new Vector2(radius - round + round * MathF.Sin(a), round - round * MathF.Cos(a)));
        }
        for (int s = 0; s <= steps; s++)
        {
            float a = MathF.PI * 0.5f * s / steps;
            profile.Add(new Vector2(radius - round + round * MathF.Cos(a), height - round + round * MathF.Sin(a)));
        }
        return Lathe(profile, segments, name: "rounded column");
    }

    /// <summary>A five-pointed star in the XY plane, <paramref name="thickness"/> deep, its points bevelled towards the faces.</summary>
    public static Mesh Star(float outer, float inner, float thickness)
    {
        var b = new Builder();
        const int points = 5;
        float half = thickness * 0.5f;
        var rim = new Vector2[points * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // A raised middle makes each face catch the light like a cut gem.
            for (int i = 0; i < rim.Length; i++)
            {
                var p0 = rim[i];
                var p1 = rim[(i + 1) % rim.Length];
                var a = new Vector3(p0, side * half);
                var c = new Vector3(p1, side * half);
                var apex = new Vector3(0f, 0f, side * half * 1.8f);
                var normal = Vector3.Normalize(Vector3.Cross(c - a, apex - a));
                if (Vector3.Dot(normal, Vector3.UnitZ * side) < 0f) normal = -normal;
                int ia = b.Vertex(a, normal, Vector2.Zero), ic = b.Vertex(c, normal, Vector2.One), ix = b.Vertex(apex, normal, new Vector2(0.5f, 0.5f));
                b.Facing(ia, ic, ix, normal);
            }
        }
        for (int i = 0; i < rim.Length; i++)
        {
            var p0 = rim[i];
            var p1 = rim[(i + 1) % rim.Length];
            var edge = p1 - p0;
            var normal = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            if (Vector2.Dot(new Vector2(normal.X, normal.Y), (p0 + p1) * 0.5f) < 0f) normal = -normal;
            int a = b.Vertex(new Vector3(p0, -half), normal, Vector2.Zero);
            int c = b.Vertex(new Vector3(p1, -half), normal, Vector2.UnitX);
            int d = b.Vertex(new Vector3(p1, half), normal, Vector2.One);
            int e = b.Vertex(new Vector3(p0, half), normal, Vector2.UnitY);
            b.Facing(a, c, d, normal);
            b.Facing(a, d, e, normal);
        }
        return b.Build("star");
    }

    /// <summary>A capsule along Y: its upper half <paramref name="top"/>, its lower half <paramref name="bottom"/>, with a thin seam between.</summary>
    public static Mesh TwoToneCapsule(float radius, float height, Color top, Color bottom)
    {
        var shape = Mesh.Capsule(radius, height, 20, 8);
        var colors = new Color[shape.VertexCount];
        var seam = Color.Lerp(top, Color.Black, 0.25f);
        for (int i = 0; i < colors.Length; i++)
        {
            float y = shape.Vertices[i].Y;
            colors[i] = MathF.Abs(y) < radius * 0.02f ? seam : y > 0f ? top : bottom;
        }
        return new Mesh(shape.Vertices, shape.Triangles, shape.Normals, shape.Uvs, colors, "capsule");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> t = new();

        public int Vertex(Vector3 p, Vector3 normal, Vector2 texCoord)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(texCoord);
            return v.Count - 1;
        }

        public Vector3 Normal(int i) => n[i];

        /// <summary>A triangle wound so that its front faces <paramref name="outward"/> (clockwise seen from there).</summary>
        public void Facing(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, outward) >= 0f) { t.Add(a); t.Add(b); t.Add(c); }
            else { t.Add(a); t.Add(c); t.Add(b); }
        }

        public void Cap(float radius, float y, int segments, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            int first = v.Count;
            for (int i = 0; i <= segments; i++)
            {
                float th = i / (float)segments * MathF.Tau;
                float c = MathF.Cos(th), s = MathF.Sin(th);
                Vertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (int i = 0; i < segments; i++) Facing(centre, first + i, first + i + 1, normal);
        }

        public Mesh Build(string name) => new(v.ToArray(), t.ToArray(), n.ToArray(), uv.ToArray(), name: name);
    }
}
