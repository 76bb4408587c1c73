using System.Numerics;

namespace engine;

/// <summary>Triangle meshes for common collision geometry.</summary>
public static class PhysicsMeshes
{
    /// <summary>
    /// An open tube around the Y axis from y = 0 to y = <paramref name="height"/>, with its triangles facing the axis
    /// when <paramref name="inward"/> (a wall that keeps things inside) or facing out otherwise.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) Tube(float radius, float height, int segments = 24, int rings = 1, bool inward = true)
    {
        if (!(radius > 0f) || !(height > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "a tube needs a positive radius and height");
        if (segments < 3 || rings < 1) throw new ArgumentOutOfRangeException(nameof(segments), "a tube needs 3 segments and 1 ring at least");
        var vertices = new Vector3[segments * (rings + 1)];
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < segments; s++)
            {
                float a = s * 2f * MathF.PI / segments;
                vertices[r * segments + s] = new Vector3(radius * MathF.Cos(a), height * r / rings, radius * MathF.Sin(a));
            }
        var indices = new int[segments * rings * 6];
        int k = 0;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * segments + s, b = r * segments + (s + 1) % segments;
                int c = a + segments, d = b + segments;
                // With the angle running from +X towards +Z, cross(b − a, c − a) of (a, b, c) points to the axis.
                if (inward) { indices[k++] = a; indices[k++] = b; indices[k++] = c; indices[k++] = b; indices[k++] = d; indices[k++] = c; }
                else { indices[k++] = a; indices[k++] = c; indices[k++] = b; indices[k++] = b; indices[k++] = c; indices[k++] = d; }
            }
        return (vertices, indices);
    }
}
