using System.Globalization;
using System.Numerics;
using engine;
using pomdrift.character;
using pomdrift.game.tubes;
using pomdrift.missions;
using pomdrift.skins;
using voskador.core;
using static pomdrift.game.tubes.Tube;

namespace pomdrift.game.character;

/// <summary>
/// The creature during a game: its life and motion states, its depth and speed in the column, the steering
/// input, the ice level, and the events through which its scene components and the game screen talk. It decides
/// what a contact does (a harmless hit, a freeze, a defrost or one of six deaths), with the skin's powers.
/// <para>
/// Each physics step the creature works in a fixed order, driven by its root view (<see cref="PomletGameBehaviour"/>):
/// first the steering controls turn the pointer travel into <see cref="InputVel"/>, then the motion sets the bodies'
/// velocities from the motion state and writes <see cref="Position"/>, then the sensor casts ahead and may kill.
/// After these the continuations that wait for the next physics step run (the run loop sets <see cref="Speed"/>
/// there, for the next step), then the simulation steps and the bones report their contacts.
/// </para>
/// </summary>
public class PomletGameCharacter : PomletCharacter
{
    public new const string LOG = "Pomlet Game";

    /// <summary>Power tests in the contact tables compare below 0.5 strictly.</summary>
    public const float DEFROST_ICE_LEVEL = 0.5f;

    public Material? DeathMaterial;
    protected PomletSkin? displaySkin;
    private PomletState state = PomletState.Alive;
    public bool IsInChallenge;
    public event Action<PomletState>? OnChangeState;
    public event Action<DeathType>? OnKill;
    public event Action? OnResetAppearance;
    public event Action? OnWarp;
    private MotionState motionState = MotionState.Off;
    public event Action<MotionState, MotionState>? OnChangeMotionState;
    public Vector3 WorldPosition;
    public float Position;
    public float Speed;
    public GameCamera? Camera;
    public Vector2 InputVel;
    public event Action<Vector3, Vector3, ColliderTag>? OnBoneCollision;
    public float lastBoneCollisionTime;
    public float boneCollisionMinInterval = 0.25f;
    public event Action? OnCollectCoin;
    public event Action<PomletSkin?, bool>? OnChangeSkinEffect;
    public event Action? OnSplat;
    public Func<bool, Task>? splatTask;
    public event Action? OnLaserize;
    public Func<Task>? laserizeTask;
    public event Action? OnBurn;
    public Func<Task>? burnTask;
    public event Action<float>? OnUpdateIceEffect;
    public float IceLevel;
    public event Action? OnDefrost;
    public event Action? OnFreezeHit;
    public event Action<float>? OnFreeze;
    public event Action<Vector3>? OnCollisionHit;
    /// <summary>Raised with each avoided obstacle reported while alive, after the missions heard of it.</summary>
    public event Action<TubeType>? OnAvoidObstacle;

    // The controls sit on the game's input object, outside the creature; they join its step when bound.
    internal PomletGameControls? controls;
    private Missions? missions;

    public PomletState State => state;

    public MotionState MotionState => motionState;

    /// <summary>The skin's power acts whatever the profile says of the skin (a challenge forces it).</summary>
    public new bool forceHasPower
    {
        get => base.forceHasPower;
        set => base.forceHasPower = value;
    }

    public bool IsAlive => state == PomletState.Alive;

    public bool IsDead => state is PomletState.Dead or PomletState.GameLost or PomletState.Revive;

    public bool GameLost => state == PomletState.GameLost;

    public bool IsPlaying => motionState == MotionState.Playing;

    /// <summary>True when the skin's power is <paramref name="power"/> and acts.</summary>
    public bool HasPower(SkinPower power) => skin is not null && skin.Power == power && HasSpecialPower;

    private Missions Missions => missions ??= Services.Get<Missions>();

    // ---------------------------------------------------------------- states

    public void ChangeState(PomletState newState)
    {
        if (newState == state) return;
        Vosklogger.Info(LOG, "Change state (" + newState + ")");
        state = newState;
        OnChangeState?.Invoke(newState);
    }

    public void ChangeMotionState(MotionState newState)
    {
        if (newState == motionState) return;
        Vosklogger.Info(LOG, "Change motion state (" + newState + ")");
        var previous = motionState;
        motionState = newState;
        OnChangeMotionState?.Invoke(previous, newState);
    }

    /// <summary>Starts the death of the type, unless the creature is not idling or playing.</summary>
    public void Kill(DeathType deathType)
    {
        Vosklogger.Info(LOG, "Kill : " + deathType);
        if (motionState is not (MotionState.Idle or MotionState.Playing))
        {
            Vosklogger.Info(LOG, "Cannot kill if not playing");
            return;
        }
        ChangeState(PomletState.Dying);
        OnKill?.Invoke(deathType);
    }

    // ---------------------------------------------------------------- resets

    /// <summary>Back to the top of the column, still, with a fresh look: before each game.</summary>
    public async Task NewGameReset()
    {
        Position = 0f;
        await ResetMotion();
        ResetAppearance();
    }

    /// <summary>Still where it is, with a fresh look and the skin put back with a puff: after a revive was earned.</summary>
    public async Task ReviveReset()
    {
        await ResetMotion();
        ResetAppearance();
        OnChangeSkinEffect?.Invoke(skin, false);
    }

    /// <summary>
    /// Stops the creature at its depth and warps it there over several physics steps, so that the kinematic body,
    /// every bone and the camera have settled on the place once it completes.
    /// </summary>
    public async Task ResetMotion()
    {
        float target = Position;
        Speed = 0f;
        ChangeMotionState(MotionState.Off);
        await Wait.NextPhysicsStep();
        for (int i = 0; i < 5; i++)
        {
            Warp(target);
            await Wait.NextPhysicsStep();
        }
        await Wait.NextFrame();
    }

    public void ResetAppearance()
    {
        Vosklogger.Info(LOG, "Reset pomlet");
        ChangeSkin(skin, false);
        Face = PomletFace.Smile;
        OnResetAppearance?.Invoke();
    }

    /// <summary>Jumps to a depth on the column's axis; the camera jumps first, to where the creature still is.</summary>
    public void Warp(float position)
    {
        Vosklogger.Info(LOG, "Warp to " + position.ToString(CultureInfo.InvariantCulture));
        Camera?.Warp();
        Position = position;
        OnWarp?.Invoke();
    }

    public void UpdateSpeed(float speed) => Speed = speed;

    /// <summary>
    /// Slides the creature kinematically up (or down) the column's axis to <paramref name="targetPosition"/> over
    /// <paramref name="duration"/> seconds of game time, eased in and out, one physics step at a time;
    /// <paramref name="onStep"/> runs at each step before the wait (the run loop tells the column the depth there).
    /// It ends with the motion off and the creature exactly at the target once the time is up, whatever rounding
    /// left of the last step; a duration of zero or less takes a single step.
    /// </summary>
    public async Task RollBack(float targetPosition, float duration, Action? onStep = null)
    {
        float from = Position;
        Warp(Position);
        UpdateSpeed(0f);
        ChangeMotionState(MotionState.CodeDriven);
        float start = Time.TimeSinceStart;
        float end = start + duration;
        while (true)
        {
            float t = end > start ? MathUtil.Clamp01((Time.TimeSinceStart - start) / (end - start)) : 1f;
            float target = from + (targetPosition - from) * Easing.Evaluate(Ease.InOutSine, t);
            // The step under way already moves the body at the last speed: aim from where that leaves it, or
            // the creature would overshoot and shake up and down the column.
            float next = Position + Speed * Time.FixedDeltaTime;
            UpdateSpeed((target - next) / Time.FixedDeltaTime);
            onStep?.Invoke();
            await Wait.NextPhysicsStep();
            bool arrived = targetPosition <= from ? Position <= targetPosition : Position >= targetPosition;
            if (arrived || t >= 1f) break;
        }
        // The body lands exactly on the target (the revive's reset warps there again, camera included).
        ChangeMotionState(MotionState.Off);
        Warp(targetPosition);
    }

    // ---------------------------------------------------------------- reports

    public void CollectCoin()
    {
        Missions.OnCollectGold();
        OnCollectCoin?.Invoke();
    }

    public void OnObstacleAvoided(TubeType obstacleType)
    {
        if (!IsAlive) return;
        Missions.OnAvoidObstacle(obstacleType);
        OnAvoidObstacle?.Invoke(obstacleType);
    }

    /// <summary>Asks for a skin change hidden by a puff; the effect puts the skin on a moment later.</summary>
    public void ChangeSkinWithEffect(PomletSkin? newSkin, bool forcePower) => OnChangeSkinEffect?.Invoke(newSkin, forcePower);

    public void Freeze(float amount) => OnFreeze?.Invoke(amount);

    public void FreezeHit() => OnFreezeHit?.Invoke();

    public void Defrost() => OnDefrost?.Invoke();

    public void CollisionHit(Vector3 point) => OnCollisionHit?.Invoke(point);

    public void UpdateIceEffect(float iceLevel)
    {
        IceLevel = iceLevel;
        OnUpdateIceEffect?.Invoke(iceLevel);
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>A bone started touching a collider: at most one such contact counts per minimum interval.</summary>
    public void BoneCollision(Vector3 point, Vector3 impulse, ColliderTag tag)
    {
        float now = Time.TimeSinceStart;
        if (now - lastBoneCollisionTime < boneCollisionMinInterval) return;
        lastBoneCollisionTime = now;
        Missions.OnHit(tag);
        switch (tag)
        {
            case ColliderTag.Obstacle:
                if (HasPower(SkinPower.fragile)) Kill(DeathType.Splat);
                else OnCollisionHit?.Invoke(point);
                break;
            case ColliderTag.Ice:
                OnFreezeHit?.Invoke();
                break;
            case ColliderTag.Saw:
                Kill(DeathType.Sawed);
                break;
            case ColliderTag.Lava:
                if (HasPower(SkinPower.lavaResistant)) OnCollisionHit?.Invoke(point);
                else Kill(DeathType.Lava);
                break;
            case ColliderTag.Resistance:
                Kill(DeathType.HeatingPipe);
                break;
        }
        OnBoneCollision?.Invoke(point, impulse, tag);
    }

    /// <summary>The sensor found a collider ahead (its cast, every step) or entered a trigger.</summary>
    public void OnCastCollision(ColliderTag tag)
    {
        switch (tag)
        {
            case ColliderTag.Obstacle:
                Kill(DeathType.Splat);
                break;
            case ColliderTag.Laser:
                Kill(DeathType.Laser);
                break;
            case ColliderTag.Fire:
                if (IceLevel > DEFROST_ICE_LEVEL) OnDefrost?.Invoke();
                else Kill(DeathType.Fire);
                break;
            case ColliderTag.Saw:
                Kill(DeathType.Sawed);
                break;
            case ColliderTag.Lava:
                if (IceLevel > DEFROST_ICE_LEVEL) OnDefrost?.Invoke();
                else if (!HasPower(SkinPower.lavaResistant)) Kill(DeathType.Lava);
                break;
            case ColliderTag.Resistance:
                if (IceLevel > DEFROST_ICE_LEVEL) OnDefrost?.Invoke();
                else Kill(DeathType.HeatingPipe);
                break;
        }
    }

    // ---------------------------------------------------------------- death steps

    public async Task SplatEffect(bool purple)
    {
        OnSplat?.Invoke();
        if (splatTask is not null) await splatTask(purple);
    }

    public async Task LaserizeEffect()
    {
        OnLaserize?.Invoke();
        if (laserizeTask is not null) await laserizeTask();
    }

    public async Task BurnEffect()
    {
        OnBurn?.Invoke();
        if (burnTask is not null) await burnTask();
    }

    // ---------------------------------------------------------------- look

    /// <summary>
    /// The skin's game and death materials. A change to the skin already shown keeps them; the random power shows
    /// another skin of the catalogue at every change. The creature keeps one material of each kind and resets it
    /// to the new skin's values, rather than making new ones.
    /// </summary>
    public override void UpdateMaterials()
    {
        Vosklogger.Debug(LOG, "InstanciateMaterials " + skin?.Name);
        if (ReferenceEquals(displaySkin, skin)) return;
        displaySkin = skin;
        if (skin is null) return;
        if (HasPower(SkinPower.random) && Services.Get<SkinsService>().Skins is { Count: > 0 } all) displaySkin = all.GetRandom();
        var shown = displaySkin ?? skin;
        var settings = PomletMaterials.Settings;
        Material = PomletMaterials.Renew(Material, shown.gameMaterial, settings.defaultGameMaterial);
        DeathMaterial = PomletMaterials.Renew(DeathMaterial, shown.deathMaterial, settings.defaultDeathMaterial);
        Material.SetTexture(SKIN_TEXTURE, shown.Texture);
        DeathMaterial.SetTexture(SKIN_TEXTURE, skin.Texture);
    }

    /// <summary>Runs the creature's work of one physics step that lives outside its own object: the controls.</summary>
    internal void StepControls() => controls?.PhysicsStep();
}
