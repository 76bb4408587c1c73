using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// The camera of one game: the creature and its effects ask it to jump to the creature (a warp) or to shake
/// after a hit. The scene's camera view follows it.
/// </summary>
public class GameCamera : Model
{
    public Camera? Cam;
    public event Action? OnWarp;
    public event Action? OnHitShake;

    public void Warp() => OnWarp?.Invoke();

    public void HitShake() => OnHitShake?.Invoke();
}

/// <summary>
/// The camera above the falling creature: late in each frame it follows the creature with smoothing, shakes its
/// pivot for a moment after a hit and turns the pivot to look down at the creature, tilted towards the column's axis.
/// </summary>
public class CameraBehaviour : ModelBehaviour<GameCamera>
{
    public Camera? cam;
    public Transform? camPivot;
    public Transform? target;
    public float distance = 14f;
    public float planarFollowFactor = 1f;
    public DampedVector3 smoothedTargetPos = new(0.08f);
    public float planarLookFactor = 0.825f;
    public float skakeTime = 0.12f;
    public float shakeIntensity = 0.55f;
    public float endShake = float.NegativeInfinity;

    /// <summary>The frame time the shake's size is given for.</summary>
    public const float SHAKE_REFERENCE_FRAME = 0.016f;

    private Action? onWarp, onShake;

    protected override void OnModelSet()
    {
        model!.Cam = cam;
        Warp();
    }

    protected override void OnWireModel()
    {
        onWarp ??= Warp;
        onShake ??= StartShake;
        model!.OnWarp += onWarp;
        model.OnHitShake += onShake;
    }

    protected override void OnUnwireModel()
    {
        model!.OnWarp -= onWarp;
        model.OnHitShake -= onShake;
    }

    /// <summary>Jumps to the target without smoothing and stops any shake.</summary>
    public void Warp()
    {
        if (target is not null)
        {
            smoothedTargetPos.ForceValue(target.Position);
            Place();
        }
        endShake = float.NegativeInfinity;
    }

    public void StartShake() => endShake = Time.TimeSinceStart + skakeTime;

    protected override void OnLateUpdate()
    {
        if (target is null) return;
        smoothedTargetPos.DampTo(target.Position);
        smoothedTargetPos.ApplyDamping(Time.DeltaTime);
        Place();
        if (camPivot is null) return;
        if (Time.TimeSinceStart < endShake)
        {
            var r = EngineRandom.InsideUnitSphere;
            camPivot.LocalPosition = new Vector3(r.X, 0f, r.Z) * (shakeIntensity / SHAKE_REFERENCE_FRAME * Time.DeltaTime);
        }
        else camPivot.LocalPosition = Vector3.Zero;
        Look();
    }

    private void Place()
    {
        var s = smoothedTargetPos.Value;
        Transform.Position = new Vector3(s.X * planarFollowFactor, s.Y + distance, s.Z * planarFollowFactor);
        if (camPivot is not null) Look();
    }

    private void Look()
    {
        var p = camPivot!.Position;
        var at = new Vector3(p.X * planarLookFactor, smoothedTargetPos.Value.Y, p.Z * planarLookFactor);
        var forward = at - p;
        if (forward.LengthSquared() > 1e-10f) camPivot.Rotation = MathUtil.LookRotation(forward, Vector3.UnitZ);
    }
}
