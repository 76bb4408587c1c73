/*
 * Moves one gallery creature between rest and inspection on its model's events: beginning and
 * ending each tween scale and rotation, while a release resets it at once. Looking around and
 * manual turning take turns, each switched off as a tween starts and the other switched on when
 * the rotation tween completes, so that neither works against the tween. Creation uses the same
 * reset as a release.
 */
using System.Numerics;
using engine;
using pomdrift.menu.commons;
using pomdrift.pomlet.character;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>
/// An inspected creature grows and faces the player, then the player turns it by dragging; at the end of the
/// inspection it shrinks back and looks around again. A creature given back to the pool comes back at rest.
/// </summary>
public class GalleryCharacterToggleInspect : ModelBehaviour<PomletGalleryCharacter>
{
    public const float DURATION = 0.3f;

    public float inspectScale = 1.25f;
    public PomletManualRotate? manipulator;
    public PomletLookAround? lookAnimation;

    private Action? begin, end, enableManipulator, enableLook;
    private Action<Transform?>? released;

    protected override void OnCreate() => AtRest();

    protected override void OnWireModel()
    {
        begin ??= BeginInspect;
        end ??= EndInspect;
        // Unwiring needs this same delegate, since a second lambda with the same body would not
        // match it in -=.
        released ??= _ => AtRest();
        model!.OnBeginInspect += begin;
        model.OnEndInspect += end;
        model.OnRelease += released;
    }

    protected override void OnUnwireModel()
    {
        model!.OnBeginInspect -= begin;
        model.OnEndInspect -= end;
        model.OnRelease -= released;
    }

    public void BeginInspect()
    {
        if (lookAnimation is not null) lookAnimation.Enabled = false;
        Tweens.Kill(Transform);
        enableManipulator ??= () => { if (manipulator is not null) manipulator.Enabled = true; };
        Transform.TweenScale(inspectScale, DURATION).SetLink(this);
        Transform.TweenRotation(Quaternion.Identity, DURATION).SetLink(this).OnComplete(enableManipulator);
    }

    public void EndInspect()
    {
        if (manipulator is not null) manipulator.Enabled = false;
        Tweens.Kill(Transform);
        enableLook ??= () => { if (lookAnimation is not null) lookAnimation.Enabled = true; };
        Transform.TweenScale(1f, DURATION).SetLink(this);
        Transform.TweenRotation(Quaternion.Identity, DURATION).SetLink(this).OnComplete(enableLook);
    }

    private void AtRest()
    {
        // The kill comes first, or a tween still running would pull the scale away from one again.
        Tweens.Kill(Transform);
        if (manipulator is not null) manipulator.Enabled = false;
        if (lookAnimation is not null) lookAnimation.Enabled = true;
        Transform.LocalScale = Vector3.One;
    }
}
