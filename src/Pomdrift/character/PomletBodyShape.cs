using System.Numerics;
using engine;

namespace pomdrift.character;

/// <summary>
/// The creature's body at rest, of radius about 1: a sphere a little wider than tall, flatter underneath, whose
/// texture coordinates are longitude (u, seam at the back, 0.5 at the front, +Z) and latitude (v, 1 on top).
/// Shapes are shared; each creature draws its own copy (<see cref="CreateInstance"/>). Normals are smooth across
/// the seam and at the poles, where the mesh repeats a point.
/// </summary>
public sealed class PomletBodyShape
{
    public const float Width = 1.05f;
    public const float Top = 0.95f;
    public const float Bottom = 0.85f;

    public readonly Vector3[] Vertices;
    public readonly Vector3[] Normals;
    public readonly Vector2[] Uvs;
    public readonly int[] Triangles;
    // Every vertex points at the first vertex of its place, so repeated points share one normal.
    private readonly int[] weld;
    private readonly Vector3[] accumulate;

    public int Segments { get; }
    public int Rings { get; }

    private static PomletBodyShape? high, low;

    static PomletBodyShape() => EngineHost.RegisterReset(() => { high = null; low = null; });

    /// <summary>The detailed body (menus, gallery, popups and the game on capable machines).</summary>
    public static PomletBodyShape High => high ??= new PomletBodyShape(40, 28);

    /// <summary>The light body.</summary>
    public static PomletBodyShape Low => low ??= new PomletBodyShape(24, 16);

    public PomletBodyShape(int segments, int rings)
    {
        Segments = Math.Max(6, segments);
        Rings = Math.Max(4, rings);
        int row = Segments + 1;
        int n = row * (Rings + 1);
        Vertices = new Vector3[n];
        Normals = new Vector3[n];
        Uvs = new Vector2[n];
        weld = new int[n];
        accumulate = new Vector3[n];
        for (int r = 0; r <= Rings; r++)
        {
            float v = 1f - (float)r / Rings;
            for (int i = 0; i <= Segments; i++)
            {
                float u = (float)i / Segments;
                int k = r * row + i;
                Vertices[k] = Place(u, v);
                Uvs[k] = new Vector2(u, v);
                weld[k] = r == 0 ? 0 : r == Rings ? Rings * row : i == Segments ? r * row : k;
            }
        }
        var tris = new List<int>(Segments * Rings * 6);
        for (int r = 0; r < Rings; r++)
            for (int i = 0; i < Segments; i++)
            {
                int a = r * row + i, b = a + 1, c = a + row, d = c + 1;
                // Clockwise seen from outside (the left-handed convention); the pole rows get one triangle each.
                if (r != 0) { tris.Add(a); tris.Add(b); tris.Add(c); }
                if (r != Rings - 1) { tris.Add(b); tris.Add(d); tris.Add(c); }
            }
        Triangles = tris.ToArray();
        RecalculateNormals(Vertices, Normals);
    }

    /// <summary>The point of the body at rest at longitude u and latitude v.</summary>
    public static Vector3 Place(float u, float v)
    {
        var d = Direction(u, v);
        return new Vector3(d.X * Width, d.Y * (d.Y >= 0f ? Top : Bottom), d.Z * Width);
    }

    /// <summary>The unit direction of longitude u and latitude v (the shaders compute the same from the texture coordinates).</summary>
    public static Vector3 Direction(float u, float v)
    {
        float th = u * MathF.Tau, ph = (1f - v) * MathF.PI, s = MathF.Sin(ph);
        return new Vector3(s * MathF.Sin(th), MathF.Cos(ph), -s * MathF.Cos(th));
    }

    /// <summary>A mesh of this shape with arrays of its own, ready to be deformed.</summary>
    public Mesh CreateInstance() =>
        new((Vector3[])Vertices.Clone(), Triangles, (Vector3[])Normals.Clone(), Uvs, name: "pomlet body") { Dynamic = true };

    /// <summary>Smooth normals of deformed vertices of this shape (same count), without allocating.</summary>
    public void RecalculateNormals(Vector3[] vertices, Vector3[] normals)
    {
        Array.Clear(accumulate);
        var t = Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            accumulate[weld[a]] += n;
            accumulate[weld[b]] += n;
            accumulate[weld[c]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var n = accumulate[weld[i]];
            float len = n.Length();
            normals[i] = len > 1e-12f ? n / len : Vector3.UnitY;
        }
    }
}
