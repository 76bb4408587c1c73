/*
 * Collects geometry in growing lists and turns it into an engine mesh at the end. The shape
 * methods lay out points in local space and pass them through Vertex, which applies the placement
 * matrix, so stored positions and normals are already in the kit's space. Triangle sets the
 * winding from those stored positions, which lets a shape list its corners in either direction.
 * Build copies the lists into a Mesh and leaves them filled, so a kit needs Clear before it starts
 * on another mesh.
 */
using System.Numerics;
using engine;

namespace pomdrift.game.tubes;

/// <summary>
/// Builds one mesh out of many placed shapes (boxes, cylinders, prisms, rings, rocks), so that a tube's static
/// parts of one surface draw in one call. Every triangle is wound to face along its given normal.
/// </summary>
public sealed class MeshKit
{
    /// <summary>
    /// v, n and uv run in parallel: one index names a vertex in all three, so they must grow
    /// together. t holds indices into them, three to a triangle.
    /// </summary>
    private readonly List<Vector3> v = new();
    private readonly List<Vector3> n = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> t = new();

    public int VertexCount => v.Count;
    public bool IsEmpty => t.Count == 0;

    /// <summary>
    /// Returns the index that Triangle and Quad take. The normal goes through m itself, so it stays
    /// square to its surface only while m turns, moves or scales evenly.
    /// </summary>
    public int Vertex(in Matrix4x4 m, Vector3 p, Vector3 normal, Vector2 texcoord)
    {
        v.Add(Vector3.Transform(p, m));
        n.Add(Vector3.Normalize(Vector3.TransformNormal(normal, m)));
        uv.Add(texcoord);
        return v.Count - 1;
    }

    /// <summary>A triangle facing along <paramref name="facing"/> (world space of the kit).</summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        // The cross product shows which way a, b, c faces; if that is against facing, swapping b
        // and c turns the triangle round. For (0,0,0), (1,0,0), (0,0,1) it is (0,-1,0), so with
        // facing up the stored order is a, c, b.
        var geometric = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(geometric, facing) < 0f) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    /// <summary>A triangle facing along the mean of its vertex normals.</summary>
    public void Triangle(int a, int b, int c) => Triangle(a, b, c, n[a] + n[b] + n[c]);

    /// <summary>
    /// The corners must go round the outline, since the split runs from a to c.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat quad of four points in order around it, facing along <paramref name="normal"/>.</summary>
    public void FlatQuad(in Matrix4x4 m, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 size)
    {
        // Four vertices of its own, shared with no neighbouring face, keep the edges hard.
        int a = Vertex(m, p0, normal, new Vector2(0, 0));
        int b = Vertex(m, p1, normal, new Vector2(size.X, 0));
        int c = Vertex(m, p2, normal, new Vector2(size.X, size.Y));
        int d = Vertex(m, p3, normal, new Vector2(0, size.Y));
        var f = Vector3.TransformNormal(normal, m);
        Triangle(a, b, c, f);
        Triangle(a, c, d, f);
    }

    /// <summary>A box of the given size centred on the origin of <paramref name="m"/>; UVs in metres.</summary>
    public void Box(in Matrix4x4 m, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var ax in axes)
        {
            // u must not be parallel to ax, or the cross product would be zero, so the Y faces
            // take X. For size (2, 4, 6) the +X face has u = Y, w = Z, centre (1, 0, 0), half
            // extents 2 and 3, and texture size (4, 6).
            var u = MathF.Abs(ax.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(ax, u);
            var c = ax * h;
            float su = MathF.Abs(Vector3.Dot(u, h)), sw = MathF.Abs(Vector3.Dot(w, h));
            var du = u * su;
            var dw = w * sw;
            FlatQuad(m, c - du - dw, c + du - dw, c + du + dw, c - du + dw, ax, new Vector2(su * 2f, sw * 2f));
        }
    }

    /// <summary>A cylinder along local Y, centred on the origin, smooth sides and flat caps.</summary>
    public void Cylinder(in Matrix4x4 m, float radius, float height, int segments = 16, bool caps = true)
    {
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        int start = v.Count;
        // One column more than segments: the last lies on the first but has texture coordinate 1
        // instead of 0, so the texture does not run backwards across the closing strip.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vertex(m, dir * radius + new Vector3(0, y0, 0), dir, new Vector2((float)i / segments, 0));
            Vertex(m, dir * radius + new Vector3(0, y1, 0), dir, new Vector2((float)i / segments, height));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each column holds its bottom vertex, then its top one, so a + 2 is the next column's
            // bottom.
            int a = start + i * 2;
            Quad(a, a + 2, a + 3, a + 1);
        }
        if (!caps) return;
        Cap(m, radius, y1, segments, Vector3.UnitY);
        Cap(m, radius, y0, segments, -Vector3.UnitY);
    }

    /// <summary>
    /// A fan with its own vertices, because those of the side carry radial normals and would shade
    /// the cap as round. The rim repeats its first point, so first + i + 1 needs no wrap.
    /// </summary>
    private void Cap(in Matrix4x4 m, float radius, float y, int segments, Vector3 normal)
    {
        int centre = Vertex(m, new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            Vertex(m, new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        var f = Vector3.TransformNormal(normal, m);
        for (int i = 0; i < segments; i++) Triangle(centre, first + i, first + i + 1, f);
    }

    /// <summary>A capsule along local Y: a cylinder of <paramref name="length"/> between two half-spheres.</summary>
    public void Capsule(in Matrix4x4 m, float radius, float length, int segments = 14, int rings = 5)
    {
        // Open ends, as the domes cover them; the overall height is length + 2 * radius. A dome's
        // first ring has the normals of the cylinder's rim, so no crease shows.
        Cylinder(m, radius, length, segments, caps: false);
        Dome(m, radius, length * 0.5f, segments, rings, 1f);
        Dome(m, radius, -length * 0.5f, segments, rings, -1f);
    }

    private void Dome(in Matrix4x4 m, float radius, float y, int segments, int rings, float up)
    {
        int start = v.Count;
        for (int r = 0; r <= rings; r++)
        {
            // phi climbs from 0 at the rim to 90 degrees at the pole, 18 degrees a step with 5
            // rings. The last ring falls on one point, so half the triangles next to it have
            // practically no area.
            float phi = r * MathF.PI * 0.5f / rings;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(a) * MathF.Cos(phi), up * MathF.Sin(phi), MathF.Sin(a) * MathF.Cos(phi));
                Vertex(m, dir * radius + new Vector3(0, y, 0), dir, new Vector2((float)i / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + r * row + i;
                Quad(a, a + 1, a + row + 1, a + row);
            }
    }

    /// <summary>
    /// A flat polygon (in local XZ, star-shaped around its first point's centroid) extruded along local Y by
    /// <paramref name="thickness"/>, centred on y = 0.
    /// </summary>
    public void Prism(in Matrix4x4 m, ReadOnlySpan<Vector2> polygon, float thickness)
    {
        int count = polygon.Length;
        if (count < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in polygon) centre += p;
        // The mean of the corners is the hub of both cap fans, so straight lines from it to the
        // outline must stay inside the polygon.
        centre /= count;
        float h = thickness * 0.5f;
        foreach (float side in stackalloc float[] { 1f, -1f })
        {
            var normal = new Vector3(0, side, 0);
            int c = Vertex(m, new Vector3(centre.X, h * side, centre.Y), normal, centre);
            int first = v.Count;
            foreach (var p in polygon) Vertex(m, new Vector3(p.X, h * side, p.Y), normal, p);
            var f = Vector3.TransformNormal(normal, m);
            for (int i = 0; i < count; i++) Triangle(c, first + i, first + (i + 1) % count, f);
        }
        for (int i = 0; i < count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % count];
            var edge = b - a;
            // Square to the edge, but inward or outward depending on the order of the corners; the
            // test against the direction from the centre settles it. Around (0,0), the edge (1,-1)
            // to (1,1) gives +X, which stays; walked backwards it gives -X, which is flipped.
            // Neighbouring corners must differ, as a zero edge has no direction.
            var outward = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X));
            var mid = (a + b) * 0.5f - centre;
            if (outward.X * mid.X + outward.Z * mid.Y < 0f) outward = -outward;
            FlatQuad(m, new Vector3(a.X, -h, a.Y), new Vector3(b.X, -h, b.Y), new Vector3(b.X, h, b.Y), new Vector3(a.X, h, a.Y), outward, new Vector2(edge.Length(), thickness));
        }
    }

    /// <summary>A flat ring (annulus sector) in local XZ between two radii, extruded by <paramref name="thickness"/>; angles in degrees.</summary>
    public void Ring(in Matrix4x4 m, float inner, float outer, float thickness, float fromDegrees = 0f, float toDegrees = 360f, int segments = 32, Vector2 holeOffset = default)
    {
        float h = thickness * 0.5f;
        float a0 = fromDegrees * MathF.PI / 180f, a1 = toDegrees * MathF.PI / 180f;
        // The slack of 0.1 degrees lets a rounded full turn still count as closed, without end
        // faces.
        bool full = MathF.Abs(toDegrees - fromDegrees) >= 359.9f;
        int rows = segments + 1;
        Span<int> idx = stackalloc int[4];
        int topStart = v.Count;
        for (int side = 0; side < 2; side++)
        {
            float y = side == 0 ? h : -h;
            var normal = new Vector3(0, side == 0 ? 1 : -1, 0);
            int start = v.Count;
            for (int i = 0; i < rows; i++)
            {
                float a = a0 + (a1 - a0) * i / segments;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var pin = InnerPoint(dir, inner, holeOffset);
                var pout = dir * outer;
                Vertex(m, new Vector3(pin.X, y, pin.Y), normal, pin);
                Vertex(m, new Vector3(pout.X, y, pout.Y), normal, pout);
            }
            var f = Vector3.TransformNormal(normal, m);
            for (int i = 0; i < segments; i++)
            {
                // Even offsets are inner points and odd ones outer, so both triangles share the
                // line from this inner point to the next outer one.
                int a = start + i * 2;
                Triangle(a, a + 1, a + 3, f);
                Triangle(a, a + 3, a + 2, f);
            }
        }
        // The inner and outer edges, and the ends of a sector.
        for (int edge = 0; edge < 2; edge++)
        {
            int start = v.Count;
            for (int i = 0; i < rows; i++)
            {
                float a = a0 + (a1 - a0) * i / segments;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = edge == 0 ? InnerPoint(dir, inner, holeOffset) : dir * outer;
                var nrm = edge == 0 ? new Vector3(-dir.X, 0, -dir.Y) : new Vector3(dir.X, 0, dir.Y);
                Vertex(m, new Vector3(p.X, h, p.Y), nrm, new Vector2(i, 0));
                Vertex(m, new Vector3(p.X, -h, p.Y), nrm, new Vector2(i, thickness));
            }
            for (int i = 0; i < segments; i++)
            {
                int a = start + i * 2;
                Quad(a, a + 2, a + 3, a + 1);
            }
        }
        if (full) return;
        foreach (float a in stackalloc float[] { a0, a1 })
        {
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var pin = InnerPoint(dir, inner, holeOffset);
            var pout = dir * outer;
            // (-dir.Y, dir.X) points towards growing angles, which leads out of the sector at a1
            // but into it at a0, hence the sign. From 0 to 90 degrees the ends face -Z and -X.
            // This needs fromDegrees below toDegrees.
            var side = new Vector3(-dir.Y, 0, dir.X) * (a == a0 ? -1f : 1f);
            FlatQuad(m, new Vector3(pin.X, -h, pin.Y), new Vector3(pout.X, -h, pout.Y), new Vector3(pout.X, h, pout.Y), new Vector3(pin.X, h, pin.Y), side, new Vector2(outer - inner, thickness));
        }
    }

    // The inner edge of a ring whose hole is moved off the centre: where the ray from the centre meets the moved circle.
    private static Vector2 InnerPoint(Vector2 dir, float inner, Vector2 offset)
    {
        if (offset == Vector2.Zero) return dir * inner;
        // Solves |s * dir - offset| = inner for the larger s, with dir of length 1. For inner 2
        // and offset (1, 0), s is 1 + 2 = 3 along +X and -1 + 2 = 1 along -X. If the ring's centre
        // lies outside the hole, a ray can miss it or point away; s is then 0 and the inner edge
        // falls on the centre.
        float b = Vector2.Dot(dir, offset);
        float c = offset.LengthSquared() - inner * inner;
        float disc = b * b - c;
        float s = disc < 0f ? 0f : b + MathF.Sqrt(disc);
        return dir * MathF.Max(s, 0f);
    }

    /// <summary>A torus around local Y; the tube's joint ring.</summary>
    public void Torus(in Matrix4x4 m, float major, float minor, int segments = 32, int sides = 8)
    {
        int start = v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = j * MathF.Tau / sides;
                // dir leads to the middle of the tube's section and nrm from there to its surface,
                // so the ring spans major - minor to major + minor.
                var nrm = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                Vertex(m, dir * major + nrm * minor, nrm, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * row + j;
                Quad(a, a + row, a + row + 1, a + 1);
            }
    }

    /// <summary>A lumpy, flat-shaded boulder of about <paramref name="radius"/>, its shape fixed by <paramref name="seed"/>.</summary>
    public void Rock(in Matrix4x4 m, float radius, int seed)
    {
        // An octahedron subdivided twice, each corner pushed in or out.
        var corners = new List<Vector3> { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var faces = new List<(int, int, int)> { (0, 2, 4), (4, 2, 1), (1, 2, 5), (5, 2, 0), (4, 3, 0), (1, 3, 4), (5, 3, 1), (0, 3, 5) };
        // Each pass cuts every face into four: 8 faces and 6 corners become 32 and 18, then 128
        // and 66.
        for (int pass = 0; pass < 2; pass++)
        {
            var next = new List<(int, int, int)>();
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // The sorted key gives both faces along an edge the same midpoint. Two separate
                // ones would get different bumps from their indices, and the surface would split
                // open.
                var key = a < b ? (a, b) : (b, a);
                if (!mids.TryGetValue(key, out int i))
                {
                    corners.Add(Vector3.Normalize(corners[a] + corners[b]));
                    mids[key] = i = corners.Count - 1;
                }
                return i;
            }
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((ab, b, bc)); next.Add((ca, bc, c)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var pts = new Vector3[corners.Count];
        for (int i = 0; i < pts.Length; i++)
        {
            // The corner's index feeds the hash, so reordering faces or corners reshapes the rock
            // of a given seed. A hash of 0.5 gives 0.96 of the radius, before Y is flattened to
            // 0.8.
            float bump = 0.78f + 0.36f * TubeLooks.Hash(seed * 92821 + i * 7919);
            pts[i] = corners[i] * radius * bump * new Vector3(1f, 0.8f, 1f);
        }
        foreach (var (a, b, c) in faces)
        {
            var nrm = Vector3.Normalize(Vector3.Cross(pts[b] - pts[a], pts[c] - pts[a]));
            // The rock surrounds its origin, so the sum of the three corners points outwards and
            // shows whether the normal must turn.
            if (Vector3.Dot(nrm, pts[a] + pts[b] + pts[c]) < 0f) nrm = -nrm;
            // Three new vertices for each face, 384 in all, since a shared one could hold only one
            // face's normal.
            int i0 = Vertex(m, pts[a], nrm, new Vector2(pts[a].X, pts[a].Z) * 0.3f);
            int i1 = Vertex(m, pts[b], nrm, new Vector2(pts[b].X, pts[b].Z) * 0.3f);
            int i2 = Vertex(m, pts[c], nrm, new Vector2(pts[c].X, pts[c].Z) * 0.3f);
            Triangle(i0, i1, i2, Vector3.TransformNormal(nrm, m));
        }
    }

    /// <summary>Appends another kit's geometry, moved by <paramref name="m"/>.</summary>
    public void Append(MeshKit other, in Matrix4x4 m)
    {
        // Taken before copying, as the other kit's indices start at 0 and must move up past the
        // vertices already here. The index order is copied without Triangle's check, so m must not
        // mirror. The other kit must not be this one, or the loop would chase its own growing
        // list.
        int offset = v.Count;
        for (int i = 0; i < other.v.Count; i++)
        {
            v.Add(Vector3.Transform(other.v[i], m));
            n.Add(Vector3.Normalize(Vector3.TransformNormal(other.n[i], m)));
            uv.Add(other.uv[i]);
        }
        foreach (var i in other.t) t.Add(i + offset);
    }

    public Mesh Build(string name)
    {
        // ToArray copies, so clearing or extending the kit afterwards leaves the mesh's arrays
        // alone.
        if (v.Count > Mesh.MaxVertices) throw new InvalidOperationException($"the mesh {name} has {v.Count} vertices, more than one mesh may hold");
        return new Mesh(v.ToArray(), t.ToArray(), n.ToArray(), uv.ToArray(), name: name);
    }

    public void Clear()
    {
        v.Clear(); n.Clear(); uv.Clear(); t.Clear();
    }

    /// <summary>Translation, then a turn about Y in degrees, then more: a short way to write piece placements.</summary>
    public static Matrix4x4 At(Vector3 position, float yawDegrees = 0f) =>
        Matrix4x4.CreateFromQuaternion(Yaw(yawDegrees)) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// A positive yaw takes +X towards -Z, against the angles of Ring and Cylinder, which run from
    /// +X to +Z. At puts this turn before the translation, so a piece turns about its own origin
    /// and is then moved.
    /// </summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
