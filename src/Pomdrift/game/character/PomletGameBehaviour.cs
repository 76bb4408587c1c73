using System.Numerics;
using engine;
using pomdrift.character;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// The creature's root view: binding it binds the whole creature (its skin view first, then every view below it).
/// It runs the creature's physics step in a fixed order (the controls, the motion, the sensor; see
/// <see cref="PomletGameCharacter"/>) and, each frame, bends the soft body's mesh after its bones.
/// </summary>
public class PomletGameBehaviour : ModelBehaviour<PomletGameCharacter>
{
    public MeshRenderer? pomletRenderer;
    public PomletSkinBehaviour? skinBehaviour;
    /// <summary>The mesh the bones bend.</summary>
    public PomletBody? softBody;
    /// <summary>How much of a bone's stretch the mesh shows (1: as far as the bone went).</summary>
    public float deformationGain = 1f;

    private PomletGameMotion? motion;
    private PomletCollisionSensor? sensor;
    private readonly List<PomletBoneBehaviour> bones = new();

    protected override void OnModelSet()
    {
        model!.Renderer = pomletRenderer;
        skinBehaviour?.SetModel(model);
        PropagateModel();
        motion = GetComponentInChildren<PomletGameMotion>();
        sensor = GetComponentInChildren<PomletCollisionSensor>();
        bones.Clear();
        foreach (var bone in Object.GetComponentsInChildren<PomletBoneBehaviour>()) bones.Add(bone);
    }

    /// <summary>The creature's step: steering input, then motion, then the look ahead.</summary>
    protected override void OnPhysicsStep()
    {
        if (model is null) return;
        model.StepControls();
        motion?.PhysicsStep();
        sensor?.PhysicsStep();
    }

    // After the frame's physics steps moved the bones, before the body deforms late in the frame.
    protected override void OnUpdate()
    {
        if (softBody is null || bones.Count == 0) return;
        var toBody = softBody.Transform.WorldToLocal;
        var rotation = Transform.Rotation;
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (bone.meshBone < 0 || bone.meshBone >= softBody.BoneCount) continue;
            var world = Vector3.Transform(bone.Offset, rotation) * deformationGain;
            softBody.SetBoneOffset(bone.meshBone, Vector3.TransformNormal(world, toBody));
        }
    }
}
