using System.Numerics;
using Jitter2.Collision.Shapes;

namespace engine;

/// <summary>
/// A triangle mesh for static or kinematic geometry (a tube's inner wall, obstacle shapes). The front of triangle
/// (a, b, c) is the side that cross(b − a, c − a) points to. Contacts pushing a body into a triangle's back are
/// dropped and casts see only fronts, so a sphere inside a tube whose triangles face inwards stays inside while one
/// outside passes in. A two-sided mesh is solid and seen from both sides, without the smoothing of contacts on
/// shared edges that one-sided meshes get. On a dynamic body a mesh moves with it but adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private bool _twoSided;

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;

    public bool TwoSided
    {
        get => _twoSided;
        set => _twoSided = value;
    }

    /// <summary>Sets the triangles (three indices each) in the object's space; the arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        CacheValid = false;
        Rebuild();
    }

    internal override bool HasVolume => false;

    internal override void CreateShapes(Quaternion rotation, Vector3 position, Vector3 scale, List<RigidBodyShape> output)
    {
        if (_indices.Length == 0) return;
        if (_indices.Length % 3 != 0)
        {
            Log.Error($"MeshCollider {Name}: {_indices.Length} indices is not a whole number of triangles; the mesh is left out", this);
            return;
        }
        var placed = new Vector3[_vertices.Length];
        var c = ShapeCenter(scale);
        for (int i = 0; i < placed.Length; i++)
            placed[i] = position + Vector3.Transform(_vertices[i] * scale + c, rotation);
        TriangleMesh mesh;
        try { mesh = TriangleMesh.Create<Vector3>(placed, _indices, ignoreDegenerated: true); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or TriangleMesh.DegenerateTriangleException)
        {
            Log.Error($"MeshCollider {Name}: the mesh is invalid ({e.Message}); it is left out", this);
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) output.Add(new OwnedTriangleShape(mesh, i, this));
    }
}
