using engine;

namespace voskador.modules.haptics;

/// <summary>Plays a <see cref="Haptic"/> at chosen moments of its object's life.</summary>
public class HapticPlayer : Component
{
    [Flags]
    public enum PlayTime
    {
        Never = 0, PlayOnAwake = 1, PlayOnEnable = 2, PlayOnDisable = 4, PlayOnStart = 8, PlayOnDestroy = 16,
        PlayOnUpdate = 32, PlayOnFixedUpdate = 64, PlayOnCollisionEnter = 128, PlayOnCollisionStay = 256,
        PlayOnCollisionExit = 512, PlayOnTriggerEnter = 1024, PlayOnTriggerStay = 2048, PlayOnTriggerExit = 4096,
    }

    public Haptic? haptic;
    public PlayTime playTime = PlayTime.Never;
    public int collisionMask;
    public bool destroyOnPlay;

    public void Play()
    {
        haptic?.Play(0);
        if (destroyOnPlay) SceneObject.Destroy(this);
    }

    public void Stop() => haptic?.Stop();

    private void At(PlayTime moment)
    {
        if ((playTime & moment) != 0) Play();
    }

    protected override void OnCreate() => At(PlayTime.PlayOnAwake);
    protected override void OnEnable() => At(PlayTime.PlayOnEnable);
    protected override void OnDisable() => At(PlayTime.PlayOnDisable);
    protected override void OnStart() => At(PlayTime.PlayOnStart);
    protected override void OnDestroy() => At(PlayTime.PlayOnDestroy);
    protected override void OnUpdate() => At(PlayTime.PlayOnUpdate);
    protected override void OnPhysicsStep() => At(PlayTime.PlayOnFixedUpdate);

    /// <summary>Contact moments: counted only for objects whose layer is in <see cref="collisionMask"/>.</summary>
    public void ContactMoment(PlayTime moment, SceneObject other)
    {
        if (other is not null && (collisionMask & (1 << other.Layer)) != 0) At(moment);
    }
}
