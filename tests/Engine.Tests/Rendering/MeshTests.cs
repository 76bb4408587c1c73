/*
 * Checks the geometry of Mesh: the built-in shapes, meshes made from given vertices, and bounds
 * under a transform. Shapes feeds one theory that compares vertex counts and triangle winding, and
 * the other tests work out expected positions, normals and sizes by hand. Vec3Comparer, also used
 * by other rendering tests, lets vectors differ by a small distance.
 */
using System.Numerics;

namespace engine.tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row holds a name, a mesh and its expected vertex count. Round shapes repeat the
    /// vertices at the seam, so 12 segments and 8 rings give 13 × 9. The box has 24, four for each
    /// of six faces, so that each face can have its own normals.
    /// </summary>
    public static TheoryData<string, Mesh, int> Shapes => new()
    {
        { "sphere", Mesh.Sphere(1f, 12, 8), 13 * 9 },
        { "cylinder", Mesh.Cylinder(0.5f, 2f, 10), 11 * 2 + 12 * 2 },
        { "tube", Mesh.TubeInner(6f, 50f, 16, 3), 17 * 4 },
        { "box", Mesh.Box(new Vector3(1, 2, 3)), 24 },
        { "capsule", Mesh.Capsule(0.5f, 2f, 12, 4), 13 * 10 },
        { "torus", Mesh.Torus(1f, 0.25f, 12, 6), 13 * 7 },
        { "quad", Mesh.Quad(2f, 1f), 4 },
    };

    // Front faces wind clockwise seen from outside: the face normal cross(b-a, c-a) must agree with the
    // stored vertex normals, or the device culls the faces we want to see.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Winding_agrees_with_normals_and_counts_match(string name, Mesh mesh, int vertices)
    {
        Assert.Equal(vertices, mesh.VertexCount);
        var v = mesh.Vertices; var n = mesh.Normals; var t = mesh.Triangles;
        int checkedFaces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
            // The sum is enough in place of a mean, because just the sign of the dot product is
            // used.
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{name}: triangle {i / 3} winds against its normals");
            checkedFaces++;
        }
        // Fails a mesh whose triangles were all skipped as degenerate, which would otherwise pass
        // unchecked.
        Assert.True(checkedFaces > 0);
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
    }

    [Fact]
    public void Tube_wall_normals_point_to_the_axis_and_bounds_cover_it()
    {
        var tube = Mesh.TubeInner(6f, 50f, 24, 2);
        for (int i = 0; i < tube.VertexCount; i++)
        {
            var radial = new Vector3(tube.Vertices[i].X, 0, tube.Vertices[i].Z);
            Assert.Equal(6f, radial.Length(), 3);
            // A unit normal pointing straight at the axis gives -6 with a radial vector of length
            // 6. The limit of -5.94 allows a tilt of about 8 degrees.
            Assert.True(Vector3.Dot(tube.Normals[i], radial) < -0.99f * 6f, "tube normals must point inward");
            Assert.Equal(0f, tube.Normals[i].Y, 5);
        }
        Assert.Equal(new Vector3(12f, 50f, 12f), tube.Bounds.Size, new Vec3Comparer(1e-3f));
        Assert.Equal(Vector3.Zero, tube.Bounds.Center, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Arbitrary_vertices_get_normals_and_bounds_and_bad_indices_are_refused()
    {
        var verts = new[] { new Vector3(0, 0, 5), new Vector3(0, 1, 5), new Vector3(1, 0, 5) };
        // No normals are passed, so they come from the triangle: (0,1,0) × (1,0,0) = (0,0,-1).
        var mesh = new Mesh(verts, new[] { 0, 1, 2 }, colors: new[] { Color.Red, Color.Green, Color.Blue });
        // Clockwise as seen from a camera looking along +Z: the normal faces that camera.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 5f), mesh.Bounds.Center);
        // Three refusals: index 3 with three vertices, an index count that is not a multiple of
        // three, and two UVs for three vertices.
        Assert.Throws<ArgumentException>(() => new Mesh(verts, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh(verts, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh(verts, new[] { 0, 1, 2 }, uvs: new Vector2[2]));
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        var box = Mesh.Box(new Vector3(2, 4, 6));
        // The factors apply from left to right. Size (2,4,6) doubles to (4,8,12), the quarter turn
        // about Y swaps X and Z to give (12,8,4), and the move shifts the centre alone.
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var b = box.Bounds.Transformed(m);
        Assert.Equal(new Vector3(12f, 8f, 4f), b.Size, new Vec3Comparer(1e-3f));
        Assert.Equal(new Vector3(10, 0, 0), b.Center, new Vec3Comparer(1e-3f));
    }
}

/// <summary>
/// Treats vectors as equal when the distance between them, not each component, is within the
/// tolerance. Vectors that are nearly equal must share a hash code, so GetHashCode returns the same
/// value for every vector.
/// </summary>
internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    private readonly float _eps;
    public Vec3Comparer(float eps) => _eps = eps;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
    public int GetHashCode(Vector3 v) => 0;
}
