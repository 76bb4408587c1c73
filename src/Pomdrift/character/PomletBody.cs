using System.Numerics;
using engine;

namespace pomdrift.character;

/// <summary>
/// The creature's soft body on its renderer's object: a round mesh of its own that bones inside it pull into
/// shape. Each vertex follows the bones near it (smooth weights fixed at rest), so a bone moved from its rest
/// place stretches or dents the body around it; with every bone at rest the body is the round creature. Each
/// creature gets its own detailed and light meshes when it is created; their vertices, normals and device
/// buffers are allocated once, and deforming allocates nothing. The shown mesh is deformed just before a camera
/// draws it; where none does (headless, a hidden creature) it keeps its last shape until <see cref="Deform"/> is asked.
/// </summary>
public sealed class PomletBody : Component
{
    /// <summary>Bone rest places of a body of radius 1 when no others are given: the corners of a cube inside it.</summary>
    public static Vector3[] DefaultBones()
    {
        var bones = new Vector3[8];
        int i = 0;
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                    bones[i++] = new Vector3(x, y, z) * 0.4f;
        return bones;
    }

    /// <summary>Rest places of the bones in body space (the body's radius is about 1); read when the body is made.</summary>
    public Vector3[] bones = DefaultBones();

    private sealed class Level
    {
        public required PomletBodyShape Shape;
        public required Mesh Mesh;
        // Per vertex, the four strongest bones and their weights (summing to 1).
        public required int[] Index;
        public required float[] Weight;
        public int Applied;
    }

    private Level? high, low;
    private Vector3[] rest = Array.Empty<Vector3>();
    private Vector3[] offsets = Array.Empty<Vector3>();
    private int version;

    public Mesh HighMesh => Made().high!.Mesh;
    public Mesh LowMesh => Made().low!.Mesh;

    public int BoneCount => Made().rest.Length;

    /// <summary>True when every bone is at its rest place.</summary>
    public bool IsAtRest
    {
        get
        {
            foreach (var o in offsets) if (o != Vector3.Zero) return false;
            return true;
        }
    }

    protected override void OnCreate()
    {
        Made();
        if (GetComponent<MeshRenderer>() is { } r)
        {
            if (r.Mesh != high!.Mesh && r.Mesh != low!.Mesh) r.Mesh = high.Mesh;
            // Shaped only where a camera draws it, once a frame, after everything that moved the bones.
            r.BeforeDraw = Deform;
        }
    }

    // A copy of a live body makes meshes of its own.
    protected override void OnCloned(Component source)
    {
        high = low = null;
        rest = offsets = Array.Empty<Vector3>();
        version = 0;
    }

    private PomletBody Made()
    {
        if (high is not null) return this;
        if (bones is null || bones.Length == 0) bones = DefaultBones();
        rest = (Vector3[])bones.Clone();
        offsets = new Vector3[rest.Length];
        high = Make(PomletBodyShape.High);
        low = Make(PomletBodyShape.Low);
        return this;
    }

    private Level Make(PomletBodyShape shape)
    {
        var mesh = shape.CreateInstance();
        int n = mesh.VertexCount, count = rest.Length;
        var index = new int[n * 4];
        var weight = new float[n * 4];
        Span<float> w = stackalloc float[count];
        for (int v = 0; v < n; v++)
        {
            // A Gaussian falloff: a bone pulls what is near it, fading smoothly towards its neighbours.
            for (int b = 0; b < count; b++) w[b] = MathF.Exp(-Vector3.DistanceSquared(shape.Vertices[v], rest[b]) / 0.6f);
            float total = 0f;
            for (int k = 0; k < 4; k++)
            {
                int best = -1;
                for (int b = 0; b < count; b++)
                    if (w[b] >= 0f && (best < 0 || w[b] > w[best])) best = b;
                index[v * 4 + k] = Math.Max(best, 0);
                float value = best < 0 ? 0f : w[best];
                weight[v * 4 + k] = value;
                total += value;
                if (best >= 0) w[best] = -1f;
            }
            for (int k = 0; k < 4; k++) weight[v * 4 + k] = total > 0f ? weight[v * 4 + k] / total : 0.25f;
        }
        return new Level { Shape = shape, Mesh = mesh, Index = index, Weight = weight };
    }

    /// <summary>A bone's current place in body space; the body follows it at the next deform.</summary>
    public void SetBonePosition(int bone, Vector3 bodyPosition) => SetBoneOffset(bone, bodyPosition - Made().rest[bone]);

    /// <summary>How far a bone is from its rest place, in body space.</summary>
    public void SetBoneOffset(int bone, Vector3 offset)
    {
        Made();
        if (offsets[bone] == offset) return;
        offsets[bone] = offset;
        version++;
    }

    public Vector3 GetBoneOffset(int bone) => Made().offsets[bone];

    public Vector3 GetBoneRestPosition(int bone) => Made().rest[bone];

    /// <summary>Every bone back at rest: the round body.</summary>
    public void ResetToRest()
    {
        Made();
        for (int b = 0; b < offsets.Length; b++)
            if (offsets[b] != Vector3.Zero) { offsets[b] = Vector3.Zero; version++; }
    }

    /// <summary>Moves the vertices of the shown mesh after bone changes; nothing happens when no bone moved.</summary>
    public void Deform()
    {
        Made();
        var shown = GetComponent<MeshRenderer>()?.Mesh;
        var level = shown == low!.Mesh ? low : high!;
        if (level.Applied == version) return;
        level.Applied = version;
        var shape = level.Shape;
        var vertices = level.Mesh.Vertices;
        if (IsAtRest)
        {
            Array.Copy(shape.Vertices, vertices, vertices.Length);
            Array.Copy(shape.Normals, level.Mesh.Normals, vertices.Length);
        }
        else
        {
            var index = level.Index;
            var weight = level.Weight;
            var restVertices = shape.Vertices;
            for (int v = 0; v < vertices.Length; v++)
            {
                int o = v * 4;
                vertices[v] = restVertices[v]
                    + offsets[index[o]] * weight[o]
                    + offsets[index[o + 1]] * weight[o + 1]
                    + offsets[index[o + 2]] * weight[o + 2]
                    + offsets[index[o + 3]] * weight[o + 3];
            }
            shape.RecalculateNormals(vertices, level.Mesh.Normals);
        }
        level.Mesh.RecalculateBounds();
        level.Mesh.MarkChanged();
    }

}
