using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace engine;

internal sealed partial class PhysicsWorld
{
    // Sized for a busy scene up front, so that a new peak of contacts rarely grows them mid-game.
    private const int PairCapacity = 256;
    private readonly List<(Collider A, Collider B)> _triggerRecords = new(PairCapacity);
    private readonly Dictionary<PairKey, Pair> _pairs = new(PairCapacity);
    private readonly List<Pair> _pairList = new(PairCapacity);
    private readonly Stack<Pair> _pairPool = NewPool();
    private readonly List<PairEvent> _events = new(PairCapacity * 2);
    private readonly List<Pair> _released = new(PairCapacity);

    private static Stack<Pair> NewPool()
    {
        var pool = new Stack<Pair>(PairCapacity);
        for (int i = 0; i < 64; i++) pool.Push(new Pair());
        return pool;
    }
    private int _stamp;

    private readonly record struct PairKey(long A, long B);

    private enum EventKind { Exit, Enter, Stay }

    private readonly record struct PairEvent(Pair Pair, EventKind Kind, bool Trigger);

    // Exits carry no contact data; their own records leave a pair's data intact for an enter in the same step.
    private readonly Collision _exitA = new(), _exitB = new();

    /// <summary>Two colliders in touch, the one created first as A.</summary>
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public SceneObject? BodyObjectA, BodyObjectB;
        public int Stamp;
        public bool Entered, EnteredAsTrigger, Broken, IsTrigger, Remove;
        public readonly Collision ForA = new(), ForB = new();
    }

    /// <summary>Pairs with this collider end at the next step; a pair still touching then enters again.</summary>
    internal void BreakPairs(Collider c)
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.A == c || p.B == c) p.Broken = true;
        }
    }

    private Pair Touch(Collider x, Collider y, bool trigger, out bool swapped)
    {
        swapped = x.CreationOrder > y.CreationOrder;
        var a = swapped ? y : x;
        var b = swapped ? x : y;
        var key = new PairKey(a.CreationOrder, b.CreationOrder);
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.A = a;
            p.B = b;
            p.Stamp = _stamp - 1;
            p.Entered = p.Broken = p.Remove = false;
            p.IsTrigger = trigger;
            _pairs.Add(key, p);
            // The list stays in key order, so events come out ordered without sorting.
            int lo = 0, hi = _pairList.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                var m = _pairList[mid];
                int c = m.A.CreationOrder != a.CreationOrder ? m.A.CreationOrder.CompareTo(a.CreationOrder) : m.B.CreationOrder.CompareTo(b.CreationOrder);
                if (c < 0) lo = mid + 1; else hi = mid;
            }
            _pairList.Insert(lo, p);
        }
        p.BodyObjectA = a.AttachedRigidbody?.Object;
        p.BodyObjectB = b.AttachedRigidbody?.Object;
        return p;
    }

    private void GatherContacts()
    {
        _stamp++;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Body is { } body) GatherBody(body);
        for (int i = 0; i < _ownBodyColliders.Count; i++)
            if (_ownBodyColliders[i].OwnBody is { MotionType: MotionType.Kinematic } body) GatherBody(body);
        for (int i = 0; i < _triggerRecords.Count; i++)
        {
            var (x, y) = _triggerRecords[i];
            if (!x.Attached || !y.Attached) continue;
            var p = Touch(x, y, trigger: true, out _);
            if (p.Stamp == _stamp) continue;
            p.Stamp = _stamp;
            p.IsTrigger = true;
        }
        _triggerRecords.Clear();
    }

    private void GatherBody(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            // A contact the solver used this step counts even when the step then dropped it: a body sliding fast
            // along a surface loses its contact points as soon as they are solved, every step.
            if ((cd.UsageMask & (ContactData.MaskContactAll | SolvedMask)) == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1 == c2 || c1.IsTrigger || c2.IsTrigger) continue;
            // The library gives a pair the friction of its rougher side; ours slides as easily as its slipperier
            // one, from the next step on.
            cd.Friction = MathF.Min(arbiter.Body1.Friction, arbiter.Body2.Friction);
            var p = Touch(c1, c2, trigger: false, out bool swapped);
            if (p.Stamp == _stamp) continue;
            p.Stamp = _stamp;
            p.IsTrigger = false;
            Fill(p, ref cd, arbiter.Body1, arbiter.Body2, swapped);
        }
    }

    /// <summary>The bits of the contact slots that the last solve used (the valid slots are the low four).</summary>
    private const uint SolvedMask = ContactData.MaskContactAll << 4;

    /// <summary>Contact data for both sides. The world's normal pushes its second body along it.</summary>
    private static void Fill(Pair p, ref ContactData cd, RigidBody body1, RigidBody body2, bool swapped)
    {
        int count = 0;
        float impulse = 0f;
        Vector3 point = default, normal = default;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & ((1u << i) | (1u << (i + 4)))) == 0) continue;
            ref var contact = ref ContactAt(ref cd, i);
            if (count == 0)
            {
                var p1 = (Vector3)body1.Position + (Vector3)contact.RelativePosition1;
                var p2 = (Vector3)body2.Position + (Vector3)contact.RelativePosition2;
                point = (p1 + p2) * 0.5f;
                normal = contact.Normal;
            }
            impulse += contact.Impulse;
            count++;
        }
        // The first key's shape is on body1, which the normal pushes against; A is that shape unless swapped.
        var nA = swapped ? normal : -normal;
        Set(p.ForA, p.A, p.B, point, nA, impulse, count);
        Set(p.ForB, p.B, p.A, point, -nA, impulse, count);
    }

    private static void Set(Collision col, Collider self, Collider other, Vector3 point, Vector3 normal, float impulse, int count)
    {
        col.Collider = self;
        col.OtherCollider = other;
        col.Point = point;
        col.Normal = normal;
        col.Impulse = normal * impulse;
        col.RelativeVelocity = self.VelocityBeforeStep - other.VelocityBeforeStep;
        col.ContactCount = count;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void DispatchEvents()
    {
        _events.Clear();
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            bool touching = p.Stamp == _stamp;
            if (p.Broken)
            {
                if (p.Entered) _events.Add(new PairEvent(p, EventKind.Exit, p.EnteredAsTrigger));
                p.Entered = false;
                p.Broken = false;
                // A collider that is gone cannot touch again.
                if (!touching || !p.A.Attached || !p.B.Attached) { p.Remove = true; continue; }
            }
            if (touching)
            {
                if (p.Entered && p.EnteredAsTrigger != p.IsTrigger)
                {
                    _events.Add(new PairEvent(p, EventKind.Exit, p.EnteredAsTrigger));
                    p.Entered = false;
                }
                _events.Add(new PairEvent(p, p.Entered ? EventKind.Stay : EventKind.Enter, p.IsTrigger));
                p.Entered = true;
                p.EnteredAsTrigger = p.IsTrigger;
            }
            else
            {
                if (p.Entered) _events.Add(new PairEvent(p, EventKind.Exit, p.EnteredAsTrigger));
                p.Remove = true;
            }
        }
        // Removed pairs leave the tables first, so that callbacks may start new ones.
        for (int i = _pairList.Count - 1; i >= 0; i--)
        {
            var p = _pairList[i];
            if (!p.Remove) continue;
            _pairList.RemoveAt(i);
            _pairs.Remove(new PairKey(p.A.CreationOrder, p.B.CreationOrder));
            _released.Add(p);
        }
        for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        _events.Clear();
        for (int i = 0; i < _released.Count; i++)
        {
            var p = _released[i];
            p.Remove = false;
            p.A = p.B = null!;
            p.BodyObjectA = p.BodyObjectB = null;
            _pairPool.Push(p);
        }
        _released.Clear();
    }

    private void Deliver(PairEvent e)
    {
        var p = e.Pair;
        var forA = p.ForA;
        var forB = p.ForB;
        if (e.Kind == EventKind.Exit)
        {
            forA = _exitA;
            forB = _exitB;
            forA.Clear();
            forB.Clear();
            forA.Collider = p.A;
            forA.OtherCollider = p.B;
            forB.Collider = p.B;
            forB.OtherCollider = p.A;
        }
        var objA = p.A.Object;
        var objB = p.B.Object;
        var bodyA = p.BodyObjectA;
        var bodyB = p.BodyObjectB;
        SendTo(objA, e, p.B, forA);
        if (bodyA is not null && bodyA != objA) SendTo(bodyA, e, p.B, forA);
        SendTo(objB, e, p.A, forB);
        if (bodyB is not null && bodyB != objB) SendTo(bodyB, e, p.A, forB);
    }

    private static void SendTo(SceneObject obj, PairEvent e, Collider other, Collision collision)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (e.Trigger)
                {
                    if (comp is not ITriggerHandler h) continue;
                    switch (e.Kind)
                    {
                        case EventKind.Enter: h.OnTriggerEnter(other); break;
                        case EventKind.Stay: h.OnTriggerStay(other); break;
                        default: h.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    if (comp is not ICollisionHandler h) continue;
                    switch (e.Kind)
                    {
                        case EventKind.Enter: h.OnCollisionEnter(collision); break;
                        case EventKind.Stay: h.OnCollisionStay(collision); break;
                        default: h.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex) { Log.Exception(ex, comp); }
        }
    }
}
