using System.Numerics;

namespace engine;

/// <summary>
/// Triangle geometry in local space: positions, normals, texture coordinates (v up) and optional vertex colours.
/// Front faces wind clockwise seen from outside (the left-handed convention); normals follow from
/// cross(b − a, c − a). The backend uploads the mesh on first draw; <see cref="MarkChanged"/> re-uploads it.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may have (16-bit indices on the device).</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private Color[]? _colors;
    private int[] _triangles;

    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null, string name = "mesh")
    {
        Name = name;
        _vertices = vertices;
        _triangles = triangles;
        _normals = normals ?? new Vector3[vertices.Length];
        _uvs = uvs ?? new Vector2[vertices.Length];
        _colors = colors;
        Validate();
        if (normals is null) RecalculateNormals();
        RecalculateBounds();
    }

    public string Name { get; set; }
    public Vector3[] Vertices => _vertices;
    public Vector3[] Normals => _normals;
    public Vector2[] Uvs => _uvs;
    public Color[]? Colors => _colors;
    public int[] Triangles => _triangles;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>Raised by <see cref="MarkChanged"/>; the device compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>True when vertices change often (a deformed body): the device keeps its buffers updatable.</summary>
    public bool Dynamic { get; set; }

    /// <summary>The backend's upload of this mesh; only the backend reads or writes it.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Replaces the whole geometry (arrays are kept, not copied).</summary>
    public void SetGeometry(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        _vertices = vertices;
        _triangles = triangles;
        _normals = normals ?? new Vector3[vertices.Length];
        _uvs = uvs ?? new Vector2[vertices.Length];
        _colors = colors;
        Validate();
        if (normals is null) RecalculateNormals();
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    private void Validate()
    {
        int n = _vertices.Length;
        if (n > MaxVertices) throw new ArgumentException($"a mesh holds at most {MaxVertices} vertices, got {n}");
        if (_triangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes");
        if (_normals.Length != n || _uvs.Length != n || (_colors is not null && _colors.Length != n))
            throw new ArgumentException("normals, uvs and colours need one entry per vertex");
        foreach (var i in _triangles)
            if ((uint)i >= (uint)n) throw new ArgumentException($"triangle index {i} is outside the {n} vertices");
    }

    /// <summary>Smooth normals: the area-weighted face normals around each vertex.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals);
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
            _normals[i] = _normals[i].LengthSquared() > 0f ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    // ------------------------------------------------------------------ procedural shapes

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI; // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments;
                float th = u * MathF.Tau;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                b.Vertex(n * radius, n, new Vector2(u, 1f - v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = r * row + i, c = a + row;
                b.Quad(a, a + 1, c + 1, c, flip: false);
            }
        return b.Build("sphere");
    }

    /// <summary>A cylinder along Y centred on the origin, with or without end caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var b = new Builder((segments + 1) * 2 + (caps ? (segments + 2) * 2 : 0), segments * 12);
        AddWall(b, radius, height, segments, 1, inward: false);
        if (caps)
        {
            AddCap(b, radius, height * 0.5f, segments, up: true);
            AddCap(b, radius, -height * 0.5f, segments, up: false);
        }
        return b.Build("cylinder");
    }

    /// <summary>
    /// The inner wall of a tube along Y, centred on the origin: seen from inside, normals towards the axis.
    /// U runs once around, V along the length (<paramref name="vPerUnit"/> repeats per unit, 0 for once).
    /// </summary>
    public static Mesh TubeInner(float radius = 6f, float length = 50f, int segments = 32, int rings = 1, float vPerUnit = 0f)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        AddWall(b, radius, length, segments, rings, inward: true, vPerUnit);
        return b.Build("tube");
    }

    private static void AddWall(Builder b, float radius, float height, int segments, int rings, bool inward, float vPerUnit = 0f)
    {
        int start = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float t = (float)r / rings;
            float y = -height * 0.5f + height * t;
            float v = vPerUnit > 0f ? (y + height * 0.5f) * vPerUnit : t;
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments;
                float th = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
                b.Vertex(n * radius + new Vector3(0, y, 0), inward ? -n : n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + r * row + i, c = a + row;
                b.Quad(a, a + 1, c + 1, c, flip: !inward);
            }
    }

    private static void AddCap(Builder b, float radius, float y, int segments, bool up)
    {
        int centre = b.VertexCount;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float th = (float)i / segments * MathF.Tau;
            float c = MathF.Cos(th), s = MathF.Sin(th);
            b.Vertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int p = centre + 1 + i;
            if (up) b.Triangle(centre, p + 1, p); else b.Triangle(centre, p, p + 1);
        }
    }

    /// <summary>A box centred on the origin, flat-shaded, with UVs 0..1 on each face.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder(24, 36);
        void Face(Vector3 n, Vector3 right, Vector3 up)
        {
            // right × up points into the box in a left-handed frame, so (bl, tl, tr, br) winds clockwise from outside.
            var c = n * MathF.Abs(Vector3.Dot(n, h));
            var r = right * MathF.Abs(Vector3.Dot(right, h));
            var u = up * MathF.Abs(Vector3.Dot(up, h));
            int s = b.VertexCount;
            b.Vertex(c - r - u, n, new Vector2(0, 0));
            b.Vertex(c - r + u, n, new Vector2(0, 1));
            b.Vertex(c + r + u, n, new Vector2(1, 1));
            b.Vertex(c + r - u, n, new Vector2(1, 0));
            b.Triangle(s, s + 1, s + 2);
            b.Triangle(s, s + 2, s + 3);
        }
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);   // front, seen from -Z
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);   // back
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);    // right
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);  // left
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);    // top
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);  // bottom
        return b.Build("box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A capsule along Y: total height includes the two hemispheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = Math.Max(0f, height * 0.5f - radius);
        int rings = capRings * 2 + 1;
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int r = 0; r <= rings; r++)
        {
            // Rings 0..capRings walk the top hemisphere, the next ring starts the bottom one.
            float phi, yOff;
            if (r <= capRings) { phi = (float)r / capRings * MathF.PI * 0.5f; yOff = half; }
            else { phi = MathF.PI * 0.5f + (float)(r - capRings - 1) / capRings * MathF.PI * 0.5f; yOff = -half; }
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            float totalH = half * 2 + radius * 2;
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments, th = u * MathF.Tau;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                var p = n * radius + new Vector3(0, yOff, 0);
                b.Vertex(p, n, new Vector2(u, totalH > 0 ? (p.Y + totalH * 0.5f) / totalH : 0.5f));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = r * row + i, c = a + row;
                b.Quad(a, a + 1, c + 1, c, flip: false);
            }
        return b.Build("capsule");
    }

    /// <summary>A torus around Y: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> of the tube.</summary>
    public static Mesh Torus(float majorRadius = 1f, float minorRadius = 0.25f, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new Builder((segments + 1) * (sides + 1), segments * sides * 6);
        for (int i = 0; i <= segments; i++)
        {
            float u = (float)i / segments, th = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            for (int j = 0; j <= sides; j++)
            {
                float v = (float)j / sides, ph = v * MathF.Tau;
                var n = dir * MathF.Cos(ph) + Vector3.UnitY * MathF.Sin(ph);
                b.Vertex(dir * majorRadius + n * minorRadius, n, new Vector2(u, v));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, c = a + row;
                b.Quad(a, a + 1, c + 1, c, flip: false);
            }
        return b.Build("torus");
    }

    /// <summary>A quad in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        return new Mesh(
            new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0) },
            new[] { 0, 1, 2, 0, 2, 3 },
            new[] { n, n, n, n },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            name: "quad");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v;
        private readonly List<Vector3> _n;
        private readonly List<Vector2> _uv;
        private readonly List<int> _t;

        public Builder(int vertices, int indices)
        {
            _v = new(vertices); _n = new(vertices); _uv = new(vertices); _t = new(indices);
        }

        public int VertexCount => _v.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv) { _v.Add(p); _n.Add(n); _uv.Add(uv); }

        public void Triangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

        /// <summary>Quad a-b-c-d; <paramref name="flip"/> reverses the winding.</summary>
        public void Quad(int a, int b, int c, int d, bool flip)
        {
            if (flip) { Triangle(a, c, b); Triangle(a, d, c); }
            else { Triangle(a, b, c); Triangle(a, c, d); }
        }

        public Mesh Build(string name) => new(_v.ToArray(), _t.ToArray(), _n.ToArray(), _uv.ToArray(), name: name);
    }
}
