/*
 * Turns engine callbacks into calls of Play, filtered by the flags set in playTime. Lifecycle and
 * per-frame callbacks go through At, which tests only the flag; collision and trigger callbacks go
 * through ContactMoment, which also tests the other object's layer. Both end in Play, which runs
 * the subclass's PlayNow and then, if destroyOnPlay is set, passes this component to
 * SceneObject.Destroy.
 */
using engine;

namespace voskador.core;

/// <summary>
/// Plays something at chosen moments of its object's life and contacts: the shared part of the sound and
/// haptic players. Contact moments count only for objects whose layer is in <see cref="collisionMask"/>.
/// </summary>
public abstract class MomentPlayer : Component, ICollisionHandler, ITriggerHandler
{
    [Flags]
    public enum PlayTime
    {
        /// <summary>
        /// Each moment has its own bit, so values combine: PlayOnEnable with PlayOnCollisionEnter
        /// is 2 + 128 = 130.
        /// </summary>
        Never = 0, PlayOnAwake = 1, PlayOnEnable = 2, PlayOnDisable = 4, PlayOnStart = 8, PlayOnDestroy = 16,
        PlayOnUpdate = 32, PlayOnFixedUpdate = 64, PlayOnCollisionEnter = 128, PlayOnCollisionStay = 256,
        PlayOnCollisionExit = 512, PlayOnTriggerEnter = 1024, PlayOnTriggerStay = 2048, PlayOnTriggerExit = 4096,
    }

    public PlayTime playTime = PlayTime.Never;
    public int collisionMask;
    public bool destroyOnPlay;

    public void Play()
    {
        PlayNow();
        if (destroyOnPlay) SceneObject.Destroy(this);
    }

    public abstract void Stop();

    protected abstract void PlayNow();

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

    public void ContactMoment(PlayTime moment, SceneObject other)
    {
        // Layer is a bit index into the mask: layer 3 tests 1 << 3 = 8, so a mask of 10 (layers 1
        // and 3) passes and a mask of 2 does not. The default mask of 0 lets no contact through.
        if (other is not null && (playTime & moment) != 0 && (collisionMask & (1 << other.Layer)) != 0) Play();
    }

    public void OnCollisionEnter(Collision collision) => ContactMoment(PlayTime.PlayOnCollisionEnter, collision.Other);
    public void OnCollisionStay(Collision collision) => ContactMoment(PlayTime.PlayOnCollisionStay, collision.Other);
    public void OnCollisionExit(Collision collision) => ContactMoment(PlayTime.PlayOnCollisionExit, collision.Other);
    public void OnTriggerEnter(Collider other) => ContactMoment(PlayTime.PlayOnTriggerEnter, other.Object);
    public void OnTriggerStay(Collider other) => ContactMoment(PlayTime.PlayOnTriggerStay, other.Object);
    public void OnTriggerExit(Collider other) => ContactMoment(PlayTime.PlayOnTriggerExit, other.Object);
}
