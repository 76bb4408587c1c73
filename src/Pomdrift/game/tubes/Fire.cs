using System.Numerics;
using engine;

namespace pomdrift.game.tubes;

/// <summary>
/// A fire that lights when the creature comes within <see cref="activationDistance"/> of it and stays lit once
/// passed; it goes out only if the creature climbs back above it by more than that distance.
/// </summary>
public class Fire : TubePlacedBehaviour
{
    public float activationDistance = 40f;
    public List<ParticleSystem> particles = new();
    public BoxCollider? boxCollider;
    public bool triggered;
    public float position;

    protected override void OnModelSet()
    {
        Object.GetComponentsInChildren(particles, includeInactive: true);
        boxCollider = GetComponent<BoxCollider>();
        for (int i = 0; i < particles.Count; i++) particles[i].Pause();
    }

    protected override void OnPlaced(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        triggered = false;
        position = ColumnPosition();
        for (int i = 0; i < particles.Count; i++) particles[i].Stop(clear: true);
        // A flame that was burning when its tube was released must not burn unseen at the next place.
        if (boxCollider is not null) boxCollider.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (model is null) return;
        float d = position - model.PomletPosition;
        if (d < activationDistance && !triggered)
        {
            triggered = true;
            if (boxCollider is not null) boxCollider.Enabled = true;
            for (int i = 0; i < particles.Count; i++) particles[i].Play();
        }
        else if (d >= activationDistance && triggered)
        {
            triggered = false;
            if (boxCollider is not null) boxCollider.Enabled = false;
            for (int i = 0; i < particles.Count; i++) particles[i].Stop();
        }
    }
}
