using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>
/// The root of a tube's scene instance. Bound once to the instance's own tube copy, it hands that copy to every
/// tube-bound component below it, and moves, shows and hides the instance when the streamer places and releases it.
/// </summary>
public class TubeBehaviour : TubePlacedBehaviour, IDrawGizmos
{
    public Transform? start;
    public Transform? end;

    protected override bool HearsRelease => true;

    protected override void OnModelSet() => PropagateModel();

    protected override void OnPlaced(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        Transform.SetParent(parent, worldPositionStays: false);
        Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        Object.SetActive(true);
    }

    protected override void OnReleased(Transform parent)
    {
        Transform.SetParent(parent, worldPositionStays: false);
        Object.SetActive(false);
    }

    public void OnDrawGizmos()
    {
        if (start is not null)
        {
            GizmosExtensions.PushColor(Color.Green);
            GizmosExtensions.DrawSphere(start.Position, 1f);
            GizmosExtensions.PopColor();
        }
        if (end is not null)
        {
            GizmosExtensions.PushColor(Color.Red);
            GizmosExtensions.DrawSphere(end.Position, 1f);
            GizmosExtensions.PopColor();
        }
        if (start is not null && end is not null)
        {
            GizmosExtensions.PushColor(Color.Blue);
            GizmosExtensions.DrawArrow(start.Position, end.Position);
            GizmosExtensions.PopColor();
        }
    }
}

/// <summary>A tube-bound component that hears of each placement of its tube (and, when it asks, of each release).</summary>
public abstract class TubePlacedBehaviour : ModelBehaviour<Tube>
{
    private Action<Transform, Vector3, Quaternion>? onPlace;
    private Action<Transform>? onRelease;

    /// <summary>Whether the component also listens to its tube's release.</summary>
    protected virtual bool HearsRelease => false;

    protected override void OnWireModel()
    {
        onPlace ??= OnPlaced;
        model!.OnPlace += onPlace;
        if (!HearsRelease) return;
        onRelease ??= OnReleased;
        model.OnRelease += onRelease;
    }

    protected override void OnUnwireModel()
    {
        model!.OnPlace -= onPlace;
        if (HearsRelease) model.OnRelease -= onRelease;
    }

    protected abstract void OnPlaced(Transform parent, Vector3 localPosition, Quaternion localRotation);

    protected virtual void OnReleased(Transform parent) { }

    /// <summary>This component's place along the column: the placement's top minus its own local height in the tube.</summary>
    protected float ColumnPosition() => model!.Placement is { } p ? p.start - Transform.LocalPosition.Y : -Transform.LocalPosition.Y;
}
