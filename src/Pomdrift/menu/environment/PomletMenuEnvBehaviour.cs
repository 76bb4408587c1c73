using System.Numerics;
using engine;
using pomdrift.character;
using voskador.core;

namespace pomdrift.menu.environment;

/// <summary>
/// The menu scene's creature: its body and the bones of its soft body under physics, frozen (kinematic) while it is
/// bound and while it goes to the gallery. Going to the gallery, the bones settle back to their rest pose, the
/// creature glides, turns and scales to its gallery place and hides there; coming back to the menu shows it at
/// once and hands it back to physics, wherever the move had brought it.
/// </summary>
public class PomletMenuEnvBehaviour : ModelBehaviour<PomletCharacter>
{
    public MeshRenderer? pomletRenderer;
    /// <summary>The creature's place in the gallery: its world position and rotation and its local scale are the targets.</summary>
    public Transform? galleryPos;
    public Rigidbody? rgbd;
    public Rigidbody[] bones = Array.Empty<Rigidbody>();
    /// <summary>Switched on when the creature moves to its gallery place.</summary>
    public SceneObject? aura;

    /// <summary>The bones' rest pose: their local positions and rotations when the creature was first bound.</summary>
    [NonSerialized] public List<OrientedPosition> bonesPos = new();
    /// <summary>Cancels the pending end of a gallery move; none while no move is pending.</summary>
    [NonSerialized] public CancellationTokenSource? cancelAnimation;

    /// <summary>True while the creature is under physics.</summary>
    public bool IsFree => rgbd is { IsKinematic: false };

    protected override void OnModelSet()
    {
        var creature = model!;
        creature.Renderer = pomletRenderer;
        if (creature.Skin is { } skin) Object.SetModel(skin, true);
        if (rgbd is not null) rgbd.IsKinematic = true;
        SetHopping(false);
        // The rest pose is the one the bones have when first bound; a later binding must not take a pose mid-hop.
        bool record = bonesPos.Count == 0;
        foreach (var bone in bones)
        {
            if (bone is null) continue;
            bone.IsKinematic = true;
            if (record) bonesPos.Add(new OrientedPosition(bone.Transform.LocalPosition, bone.Transform.LocalRotation));
        }
        PropagateModel();
    }

    /// <summary>Freezes the creature and moves it to its gallery place over <paramref name="duration"/> seconds, then hides it unless called back meanwhile.</summary>
    public async Task AnimateToGalleryPos(float duration)
    {
        CancelPending();
        var pending = cancelAnimation = new CancellationTokenSource();
        var held = pending.Token;
        if (aura is not null)
        {
            aura.SetActive(true);
            // The aura is a burst: each move plays it again.
            aura.GetComponent<ParticleSystem>()?.Play();
        }
        if (rgbd is not null) rgbd.IsKinematic = true;
        // A frozen creature does not hop, neither on a tap nor on its own.
        SetHopping(false);
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null || i >= bonesPos.Count) continue;
            bone.IsKinematic = true;
            _ = bone.Transform.TweenLocalPosition(bonesPos[i].position, duration).SetLink(this);
            _ = bone.Transform.TweenLocalRotation(bonesPos[i].rotation, duration).SetLink(this);
        }
        if (galleryPos is not null)
        {
            _ = Transform.TweenPosition(galleryPos.Position, duration).SetLink(this);
            _ = Transform.TweenScale(galleryPos.LocalScale, duration).SetLink(this);
            var turn = Transform.TweenRotation(galleryPos.Rotation, duration).SetLink(this);
            await turn.AsTask().SuppressCancellation();
        }
        if (!held.IsCancellationRequested && IsAlive) model?.Hide();
    }

    /// <summary>Shows the creature and hands it back to physics at once, at normal size; a pending hide does not happen.</summary>
    public void UnFreeze()
    {
        CancelPending();
        cancelAnimation = null;
        model?.Show();
        SetHopping(true);
        Tweens.Kill(Transform);
        if (rgbd is not null) rgbd.IsKinematic = false;
        Transform.LocalScale = Vector3.One;
        foreach (var bone in bones)
            if (bone is not null) bone.IsKinematic = false;
    }

    private void SetHopping(bool on)
    {
        if (GetComponent<PomletJump>() is { } jump) jump.Enabled = on;
    }

    private void CancelPending()
    {
        if (cancelAnimation is null) return;
        cancelAnimation.Cancel();
        cancelAnimation.Dispose();
        cancelAnimation = null;
    }

    protected override void OnDestroyed() => CancelPending();
}
