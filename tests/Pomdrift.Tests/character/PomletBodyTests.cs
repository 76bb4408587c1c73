/*
 * Checks the round body in two stages: the fixed shape with its triangles, texture coordinates and
 * normals, then the component that bends its own copy of that shape by moving bones. Bone changes
 * reach a mesh only when the body is deformed, and only the mesh its renderer currently shows is
 * shaped. The shared high and low shapes serve as the rest pose that the deformed vertices are
 * measured against.
 */
using System.Numerics;
using engine;
using pomdrift.character;

namespace pomdrift.tests.character;

public class PomletBodyTests
{
    [Fact]
    public void The_round_body_faces_outwards_and_its_texture_coordinates_give_its_directions()
    {
        var shape = new PomletBodyShape(24, 16);
        var t = shape.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = shape.Vertices[t[i]], b = shape.Vertices[t[i + 1]], c = shape.Vertices[t[i + 2]];
            // The cross product is the triangle's facing and the sum of its corners points from
            // the centre towards it. Strictly above zero also rejects a triangle with no area,
            // whose cross product is zero.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0f, $"triangle {i / 3} faces inwards");
        }
        for (int i = 0; i < shape.Vertices.Length; i++)
        {
            var d = PomletBodyShape.Direction(shape.Uvs[i].X, shape.Uvs[i].Y);
            // A dot product of 0.97 allows about 14 degrees between a vertex and the direction of
            // its texture coordinates; 0.9 allows the normal about 26.
            Assert.True(Vector3.Dot(Vector3.Normalize(shape.Vertices[i]), d) > 0.97f);
            Assert.True(Vector3.Dot(shape.Normals[i], d) > 0.9f);
        }
        // The front (u 0.5) looks along +Z; the seam's two copies of a point share one normal.
        Assert.Equal(1f, PomletBodyShape.Direction(0.5f, 0.5f).Z, 4);
        // With 24 segments a row holds 25 points, so the equator starts at 8 * 25 = 200 and its
        // seam copy is point 224.
        int row = shape.Segments + 1, equator = shape.Rings / 2 * row;
        Assert.Equal(shape.Normals[equator], shape.Normals[equator + shape.Segments]);
    }

    [Fact]
    public void Bones_pull_the_body_near_them_and_at_rest_it_is_round_again_without_allocating()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Body");
        var renderer = obj.AddComponent<MeshRenderer>();
        var body = obj.AddComponent<PomletBody>();
        Assert.Same(body.HighMesh, renderer.Mesh);
        // Two bodies must not share a mesh, or bending one would bend the other.
        Assert.NotSame(body.HighMesh, new SceneObject("Other").AddComponent<PomletBody>().HighMesh);
        var rest = PomletBodyShape.High.Vertices;
        var mesh = body.HighMesh;
        Assert.Equal(8, body.BoneCount);

        // Pull the top front right bone out: what is near it moves most, the far side hardly.
        int bone = Array.FindIndex(PomletBody.DefaultBones(), b => b.X > 0 && b.Y > 0 && b.Z > 0);
        var pull = Vector3.Normalize(body.GetBoneRestPosition(bone)) * 0.3f;
        body.SetBonePosition(bone, body.GetBoneRestPosition(bone) + pull);
        int version = mesh.Version;
        body.Deform();
        // The version tells that the vertices were written again.
        Assert.True(mesh.Version > version);
        float near = 0f, far = 0f;
        for (int i = 0; i < rest.Length; i++)
        {
            float moved = Vector3.Distance(mesh.Vertices[i], rest[i]);
            if (Vector3.Dot(rest[i], Vector3.Normalize(pull)) > 0.9f) near = MathF.Max(near, moved);
            if (Vector3.Dot(rest[i], Vector3.Normalize(pull)) < -0.9f) far = MathF.Max(far, moved);
        }
        Assert.True(near > 0.15f && far < 0.02f, $"moved {near} near the bone and {far} on the far side");
        Assert.False(body.IsAtRest);

        // Every bone moved alike carries the body along unchanged.
        var shift = new Vector3(0.1f, -0.2f, 0.05f);
        // This holds only if the pulls of the bones on a vertex add up to exactly one whole shift;
        // more or less would stretch or shrink the body.
        for (int b = 0; b < body.BoneCount; b++) body.SetBoneOffset(b, shift);
        body.Deform();
        for (int i = 0; i < rest.Length; i += 37) Assert.True(Vector3.Distance(mesh.Vertices[i], rest[i] + shift) < 1e-4f);

        body.ResetToRest();
        body.Deform();
        Assert.True(body.IsAtRest);
        Assert.Equal(rest, mesh.Vertices);
        Assert.Equal(PomletBodyShape.High.Normals, mesh.Normals);
        version = mesh.Version;
        // Deforming a body already drawn at rest must leave the mesh alone, so the version stays
        // the same.
        body.Deform();
        Assert.Equal(version, mesh.Version);

        // A wobbling body, frame after frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The earlier calls have already been through the deforming code, so one-time allocations
        // are behind and the count covers only the repeated work. The bone index f % 8 walks round
        // the eight bones.
        for (int f = 0; f < 200; f++)
        {
            body.SetBoneOffset(f % 8, new Vector3(MathF.Sin(f * 0.1f) * 0.1f, 0f, 0f));
            body.Deform();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_light_body_is_deformed_while_it_is_the_one_shown()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Body");
        var renderer = obj.AddComponent<MeshRenderer>();
        var body = obj.AddComponent<PomletBody>();
        renderer.Mesh = body.LowMesh;
        body.SetBoneOffset(0, new Vector3(0.2f, 0f, 0f));
        // Headless nothing draws it: a frame leaves it round, and it is shaped when asked.
        host.Host.Step();
        Assert.Equal(PomletBodyShape.Low.Vertices, body.LowMesh.Vertices);
        body.Deform();
        Assert.NotEqual(PomletBodyShape.Low.Vertices, body.LowMesh.Vertices);
        // Only the shown mesh was shaped; the high one still has its rest vertices.
        Assert.Equal(PomletBodyShape.High.Vertices, body.HighMesh.Vertices);
        renderer.Mesh = body.HighMesh;
        // No bone moved since the last call, yet the newly shown mesh has to catch up. Skipping
        // work merely because the offsets are unchanged would leave it round.
        body.Deform();
        Assert.NotEqual(PomletBodyShape.High.Vertices, body.HighMesh.Vertices);
    }
}
