using System.Numerics;
using engine;
using pomdrift.game.tubes;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// Moves the creature's main body and its bones each physics step as the motion state asks: falls at the
/// creature's speed while steered (the bones pushed along, so the soft body leans into the steering), damps to a
/// stop, slides kinematically along the column's axis, or holds still. The bouncing power throws the creature
/// sideways off what it touches.
/// </summary>
public class PomletGameMotion : ModelBehaviour<PomletGameCharacter>
{
    public Rigidbody? rgbd;
    public DampedVector3 dampedVel = new(1f);
    public List<PomletBoneBehaviour> bones = new();
    public float gameDrag;
    public float bonesGameDrag = 0.05f;
    public float boneVelMultiplier = 50f;
    public float stopTime = 1f;
    public float stoppingDrag = 1f;
    public float bonesStoppingDrag = 1f;
    public float collisionHitMinInterval = 0.25f;
    public float bouncePowerForce = 140f;
    public float bounceFriction = 0.95f;
    public Vector3 bounceVel;
    public Action? motionMethod;

    private Action? gameMotion, dampToZero, kinematicMotion;
    private Action? onWarp;
    private Action<MotionState, MotionState>? onChangeState;
    private Action<Vector3, Vector3, ColliderTag>? onBounce;

    protected override void OnModelSet()
    {
        model!.boneCollisionMinInterval = collisionHitMinInterval;
        dampedVel = new DampedVector3(stopTime);
        bones.Clear();
        foreach (var bone in Object.GetComponentsInChildren<PomletBoneBehaviour>())
            bones.Add(bone);
    }

    protected override void OnWireModel()
    {
        onWarp ??= Warp;
        onChangeState ??= OnChangeState;
        onBounce ??= Bounce;
        model!.OnWarp += onWarp;
        model.OnChangeMotionState += onChangeState;
        model.OnBoneCollision += onBounce;
    }

    protected override void OnUnwireModel()
    {
        model!.OnWarp -= onWarp;
        model.OnChangeMotionState -= onChangeState;
        model.OnBoneCollision -= onBounce;
    }

    /// <summary>The motion of one physics step, then the creature's place; run by the creature's root view.</summary>
    public void PhysicsStep()
    {
        if (model is null) return;
        motionMethod?.Invoke();
        var p = Transform.Position;
        model.WorldPosition = p;
        model.Position = -p.Y;
    }

    public void OnChangeState(MotionState last, MotionState next)
    {
        switch (next)
        {
            case MotionState.Idle:
            case MotionState.Playing:
                SetKinematic(false);
                SetDrags(gameDrag, bonesGameDrag);
                motionMethod = gameMotion ??= GameMotion;
                break;
            case MotionState.SlowStop:
                SetKinematic(false);
                SetDrags(stoppingDrag, bonesStoppingDrag);
                motionMethod = dampToZero ??= DampToZero;
                break;
            case MotionState.Pause:
                motionMethod = null;
                break;
            case MotionState.CodeDriven:
                SetKinematic(true);
                motionMethod = kinematicMotion ??= KinematicMotion;
                break;
            case MotionState.Off:
                model!.Speed = 0f;
                SetKinematic(true);
                motionMethod = null;
                break;
        }
    }

    private void SetKinematic(bool kinematic)
    {
        if (rgbd is not null) rgbd.IsKinematic = kinematic;
        foreach (var bone in bones)
            if (bone.rgbd is not null) bone.rgbd.IsKinematic = kinematic;
    }

    private void SetDrags(float body, float bone)
    {
        if (rgbd is not null) rgbd.Drag = body;
        foreach (var b in bones)
            if (b.rgbd is not null) b.rgbd.Drag = bone;
    }

    private void GameMotion()
    {
        var m = model!;
        if (m.MotionState == MotionState.Idle && m.InputVel.LengthSquared() >= 1e-10f) m.ChangeMotionState(MotionState.Playing);
        bounceVel *= bounceFriction;
        var steering = new Vector3(m.InputVel.X, 0f, m.InputVel.Y);
        if (rgbd is not null)
        {
            rgbd.Velocity = bounceVel + steering + new Vector3(0f, -m.Speed, 0f);
            dampedVel.ForceValue(rgbd.Velocity);
        }
        // The fall is not part of it: the bones lean into the steering and the bounce only.
        var boneForce = (steering + bounceVel) * (boneVelMultiplier * Time.FixedDeltaTime);
        for (int i = 0; i < bones.Count; i++) bones[i].GameMotion(boneForce);
    }

    private void DampToZero()
    {
        dampedVel.DampTo(Vector3.Zero, stopTime);
        dampedVel.ApplyDamping(Time.FixedDeltaTime);
        if (rgbd is not null) rgbd.Velocity = dampedVel.Value;
        for (int i = 0; i < bones.Count; i++) bones[i].DampToZero(stopTime);
    }

    private void KinematicMotion()
    {
        var displacement = new Vector3(0f, -model!.Speed * Time.FixedDeltaTime, 0f);
        rgbd?.MovePosition(rgbd.Position + displacement);
        for (int i = 0; i < bones.Count; i++)
            if (bones[i].rgbd is { } b) b.MovePosition(b.Position + displacement);
    }

    /// <summary>Onto the column's axis at the creature's depth, upright and still, every bone at rest.</summary>
    public void Warp()
    {
        bounceVel = Vector3.Zero;
        if (rgbd is not null)
        {
            var at = new Vector3(0f, -model!.Position, 0f);
            rgbd.Position = at;
            rgbd.Rotation = Quaternion.Identity;
            // A kinematic move asked earlier in this step would carry the body off again.
            if (rgbd.IsKinematic) rgbd.MovePosition(at);
        }
        for (int i = 0; i < bones.Count; i++) bones[i].ResetBone();
        if (rgbd is { IsKinematic: false })
        {
            rgbd.AngularVelocity = Vector3.Zero;
            rgbd.Velocity = Vector3.Zero;
        }
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i].rgbd is not { IsKinematic: false } b) continue;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>With the bouncing power, a contact throws the creature sideways, away from what it touched.</summary>
    public void Bounce(Vector3 point, Vector3 impulse, ColliderTag tag)
    {
        if (model is null || !model.HasPower(SkinPower.bouncing)) return;
        var planar = new Vector3(impulse.X, 0f, impulse.Z);
        float length = planar.Length();
        var bounce = length < 1e-5f ? Vector3.Zero : planar / length * bouncePowerForce;
        if (bounce != Vector3.Zero) bounceVel = bounce;
    }
}
