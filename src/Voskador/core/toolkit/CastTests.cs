using System.Collections.ObjectModel;
using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>
/// A reusable physics query: casts into a hit buffer allocated at the first execution, drops the hits that
/// <see cref="excludeCastCondition"/> rejects and keeps the rest by increasing distance. Allocates nothing after
/// the first execution.
/// </summary>
[Serializable]
public abstract class CastTest
{
    public const int DEFAULT_BUFFER_SIZE = 8;
    public const float DEBUG_DURATION = 1f;

    /// <summary>How far an infinite reach is drawn.</summary>
    protected const float INFINITE_DRAW_LENGTH = 1000f;

    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);

    public TriggerMode hitTriggers = TriggerMode.UseGlobal;
    public int bufferSize = DEFAULT_BUFFER_SIZE;
    public bool debug;

    /// <summary>A hit for which this answers true is dropped. Keep the delegate in a field: it is not made per call.</summary>
    [NotSerialized] public Func<RaycastHit, bool>? excludeCastCondition;

    protected readonly List<RaycastHit> hits = new(DEFAULT_BUFFER_SIZE);
    protected readonly ReadOnlyCollection<RaycastHit> hitsRO;
    protected RaycastHit[]? hitsArray;

    protected CastTest() { hitsRO = hits.AsReadOnly(); }

    /// <summary>True when the last execution kept at least one hit.</summary>
    public bool HasHit { get; private set; }

    /// <summary>The nearest kept hit, or the empty record.</summary>
    public RaycastHit Hit => hits.Count > 0 ? hits[0] : default;

    /// <summary>The kept hits by increasing distance; the same view on every call.</summary>
    public IReadOnlyList<RaycastHit> Hits => hitsRO;

    /// <summary>Runs one query; afterwards <see cref="HasHit"/>, <see cref="Hit"/> and <see cref="Hits"/> describe it alone.</summary>
    public virtual void Execute()
    {
        hits.Clear();
        hitsArray ??= new RaycastHit[Math.Max(1, bufferSize)];
        if (hits.Capacity < hitsArray.Length) hits.Capacity = hitsArray.Length;
        int n = Math.Min(DoExecute(), hitsArray.Length);
        for (int i = 0; i < n; i++)
        {
            var hit = hitsArray[i];
            if (excludeCastCondition is not null && excludeCastCondition(hit)) continue;
            // Before the first kept hit at the same distance or farther: equal distances end up in reverse buffer order.
            int at = 0;
            while (at < hits.Count && hits[at].Distance < hit.Distance) at++;
            hits.Insert(at, hit);
        }
        HasHit = hits.Count > 0;
        if (HasHit) OnHit();
        if (debug) DrawDebug();
    }

    /// <summary>Casts into <see cref="hitsArray"/> and returns how many entries were written.</summary>
    protected abstract int DoExecute();

    protected abstract void OnHit();

    protected abstract void DrawDebug();

    protected abstract void DrawCastGizmo();

    /// <summary>For a gizmo pass: the cast's shape, then the kept hits; the gizmo colour is put back afterwards.</summary>
    public void DrawGizmo()
    {
        var saved = DebugDraw.GizmoColor;
        DrawCastGizmo();
        DrawHitPointsGizmos();
        DebugDraw.GizmoColor = saved;
    }

    protected void DrawHitPointsGizmos()
    {
        foreach (var hit in hits)
        {
            if (hit.Collider is null || !hit.Collider.IsAlive) continue;
            DebugDraw.GizmoColor = hit.Collider.IsTrigger ? HtmlColors.red_firebrick : Red;
            GizmosExtensions.DrawSphere(hit.Point, 0.1f);
            GizmosExtensions.DrawCircle(hit.Point, 0.3f, hit.Normal);
            GizmosExtensions.DrawVector(hit.Point, hit.Normal * 0.5f, 1f);
        }
    }

    protected static Vector3 Unit(Vector3 d)
    {
        float len = d.Length();
        return len > 0.00001f ? d / len : Vector3.Zero;
    }

    /// <summary>A reach as drawn: an infinite one (either sign) at <see cref="INFINITE_DRAW_LENGTH"/>.</summary>
    protected static float DrawnLength(float reach) => float.IsInfinity(reach) ? INFINITE_DRAW_LENGTH : reach;

    /// <summary>The ray from <paramref name="start"/> along <paramref name="direction"/> times the reach, green after a hit.</summary>
    protected void DebugRay(Vector3 start, Vector3 direction, float reach) =>
        DebugDraw.Line(start, start + direction * DrawnLength(reach), HasHit ? Green : Red, DEBUG_DURATION);

    protected void GizmoRay(Vector3 start, Vector3 direction, float reach)
    {
        DebugDraw.GizmoColor = HasHit ? Green : Red;
        float length = HasHit ? Hit.Distance : DrawnLength(reach);
        GizmosExtensions.DrawLine(start, start + direction * length);
    }
}

/// <summary>A ray from <see cref="origin"/> + <see cref="offset"/> along <see cref="direction"/>.</summary>
[Serializable]
public class RaycastTest : CastTest
{
    public Vector3 origin;
    public Vector3 offset;
    public Vector3 direction;
    public float distance = float.PositiveInfinity;
    public int mask = 0x7fffffff;

    protected override int DoExecute() =>
        Physics.RaycastNonAlloc(origin + offset, direction, hitsArray!, distance, mask, hitTriggers);

    protected override void OnHit() { }

    protected override void DrawDebug()
    {
        if (HasHit) DebugExtensions.DrawWireSphere(Hit.Point, 0.1f, Green, DEBUG_DURATION);
        DebugRay(origin + offset, direction, distance);
    }

    protected override void DrawCastGizmo() => GizmoRay(origin + offset, direction, distance);
}

/// <summary>A sphere swept from <see cref="origin"/> + <see cref="offset"/> along <see cref="direction"/>.</summary>
[Serializable]
public class SpherecastTest : CastTest
{
    public Vector3 origin;
    public Vector3 offset;
    public Vector3 direction = Vector3.UnitZ;
    public float distance = float.PositiveInfinity;
    public int mask = 0x7fffffff;
    public float radius = 1f;

    /// <summary>The sphere's centre at the nearest hit; kept after a miss.</summary>
    public Vector3 HitSphereCenter { get; private set; }

    public Vector3 HitSphereBottom => HitSphereCenter - Vector3.UnitY * radius;

    protected override int DoExecute() =>
        Physics.SphereCastNonAlloc(origin + offset, radius, direction, hitsArray!, distance, mask, hitTriggers);

    protected override void OnHit() => HitSphereCenter = origin + offset + Unit(direction) * Hit.Distance;

    protected override void DrawDebug()
    {
        DebugRay(origin + offset, direction, distance);
        if (HasHit) DebugExtensions.DrawWireSphere(HitSphereCenter, radius, Green, DEBUG_DURATION);
    }

    protected override void DrawCastGizmo()
    {
        GizmoRay(origin + offset, direction, distance);
        if (HasHit) GizmosExtensions.DrawWireSphere(HitSphereCenter, radius);
    }
}

/// <summary>
/// An upright capsule (its end spheres a quarter of <see cref="height"/> above and below the centre, of radius
/// <see cref="width"/>) swept along <see cref="direction"/>, whatever that direction is.
/// </summary>
[Serializable]
public class CapsulecastTest : CastTest
{
    public Vector3 origin;
    public Vector3 offset;
    public float width = 1f;
    public float height = 1f;
    public Vector3 direction = Vector3.UnitZ;
    public float distance = float.PositiveInfinity;
    public int mask = 0x7fffffff;

    public Vector3 HitCapsuleCenter { get; private set; }
    public Vector3 HitSphere1Center { get; private set; }
    public Vector3 HitSphere2Center { get; private set; }

    protected override int DoExecute()
    {
        var c = origin + offset;
        return Physics.CapsuleCastNonAlloc(c - Vector3.UnitY * height / 4f, c + Vector3.UnitY * height / 4f, width, direction,
            hitsArray!, distance, mask, hitTriggers);
    }

    protected override void OnHit()
    {
        HitCapsuleCenter = origin + offset + Unit(direction) * Hit.Distance;
        HitSphere1Center = HitCapsuleCenter - Vector3.UnitY * height / 4f;
        HitSphere2Center = HitCapsuleCenter + Vector3.UnitY * height / 4f;
    }

    protected override void DrawDebug()
    {
        DebugRay(origin + offset, direction, distance);
        if (!HasHit) return;
        DebugExtensions.DrawWireSphere(HitSphere1Center, width / 2f, Green, DEBUG_DURATION);
        DebugExtensions.DrawWireSphere(HitSphere2Center, width / 2f, Green, DEBUG_DURATION);
    }

    protected override void DrawCastGizmo()
    {
        GizmoRay(origin + offset, direction, distance);
        if (!HasHit) return;
        GizmosExtensions.DrawWireSphere(HitSphere1Center, width / 2f);
        GizmosExtensions.DrawWireSphere(HitSphere2Center, width / 2f);
    }
}

/// <summary>
/// Rays along a curve, from <see cref="t0"/> in steps of <see cref="timeStep"/> while below <see cref="tMax"/>,
/// each reaching 1.1 times its segment; a hit's distance is measured along those lengthened rays.
/// </summary>
[Serializable]
public class CurveCastTest : CastTest
{
    public Vector3Curve? curve;
    public Vector3 offset;
    public float timeStep = 0.1f;
    public float t0;
    public float tMax = 2f;
    public int mask;
    private readonly List<RaycastHit> allHits = new(DEFAULT_BUFFER_SIZE);

    /// <summary>Rays cast by the last execution.</summary>
    public int LastSegmentCount { get; private set; }

    protected override int DoExecute()
    {
        LastSegmentCount = 0;
        // A step of zero or less would never reach the end of the range.
        if (curve is null || !(timeStep > 0f)) return 0;
        var buffer = hitsArray!;
        // The buffer keeps its first size; a larger size set later must not overrun it.
        int limit = Math.Min(bufferSize, buffer.Length);
        if (allHits.Capacity < buffer.Length) allHits.Capacity = buffer.Length;
        float t = t0;
        var p = curve.Evaluate(t);
        allHits.Clear();
        float sum = 0f;
        while (true)
        {
            t += timeStep;
            if (!(t < tMax)) break;
            var q = curve.Evaluate(t);
            var v = (q - p) * 1.1f;
            float len = v.Length();
            var dir = len > 0.00001f ? v / len : Vector3.Zero;
            int n = Physics.RaycastNonAlloc(p + offset, dir, buffer, len, mask, hitTriggers);
            LastSegmentCount++;
            for (int i = 0; i < n && allHits.Count < limit; i++)
            {
                var hit = buffer[i];
                hit.Distance += sum;
                allHits.Add(hit);
            }
            sum += len;
            p = q;
            if (allHits.Count >= limit) break;
        }
        for (int i = 0; i < allHits.Count; i++) buffer[i] = allHits[i];
        return allHits.Count;
    }

    protected override void OnHit() { }

    protected override void DrawDebug() { }

    protected override void DrawCastGizmo()
    {
        if (curve is null || !(timeStep > 0f)) return;
        DebugDraw.GizmoColor = HasHit ? HtmlColors.green : Red;
        var prev = curve.Evaluate(t0) + offset;
        for (float t = t0 + timeStep; t < tMax; t += timeStep)
        {
            var p = curve.Evaluate(t) + offset;
            GizmosExtensions.DrawLine(prev, p);
            prev = p;
        }
    }
}
