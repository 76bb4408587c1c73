using System.Numerics;
using engine;
using pomdrift.character;

namespace pomdrift.menu.environment;

/// <summary>
/// Bends the menu creature's soft body after its physics bones: each frame, every bone of the mesh follows the
/// physics bone that rests nearest to it (the look turns on its own, the bones do not), by how far that bone is
/// from its rest place. Allocates nothing per frame.
/// </summary>
public sealed class PomletMenuBones : Component
{
    public PomletBody? softBody;
    public Rigidbody[] bones = Array.Empty<Rigidbody>();
    /// <summary>How much of a bone's stretch the mesh shows (1: as far as the bone went).</summary>
    public float deformationGain = 1f;

    [NonSerialized] private Vector3[] rest = Array.Empty<Vector3>();

    protected override void OnCreate()
    {
        rest = new Vector3[bones.Length];
        for (int i = 0; i < bones.Length; i++) rest[i] = bones[i] is { } b ? b.Transform.LocalPosition : Vector3.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (softBody is null || bones.Length == 0) return;
        var body = softBody.Transform;
        var toBody = body.WorldToLocal;
        for (int m = 0; m < softBody.BoneCount; m++)
        {
            // Where this mesh bone rests now, in the creature's space.
            var meshRest = Transform.InverseTransformPoint(body.TransformPoint(softBody.GetBoneRestPosition(m)));
            int nearest = -1;
            float best = float.MaxValue;
            for (int p = 0; p < bones.Length; p++)
            {
                if (bones[p] is null) continue;
                float d = Vector3.DistanceSquared(meshRest, rest[p]);
                if (d < best) { best = d; nearest = p; }
            }
            if (nearest < 0) continue;
            var world = Transform.TransformDirection(bones[nearest].Transform.LocalPosition - rest[nearest]) * deformationGain;
            softBody.SetBoneOffset(m, Vector3.TransformNormal(world, toBody));
        }
    }
}
