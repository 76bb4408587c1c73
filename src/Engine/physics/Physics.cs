using System.Numerics;

namespace engine;

/// <summary>
/// World settings of the simulation and its queries. Casts write into caller-owned buffers, nearest hit first, and
/// keep the nearest ones when there are more than the buffer holds; each collider appears once. A collider that
/// contains the cast's origin (or overlaps a swept shape at its start) is left out, so a body can cast from its own
/// centre. A zero direction, a negative reach or an empty buffer gives no hit; the reach may be infinite.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private static readonly uint[] Collides = new uint[32];

    static Physics()
    {
        EngineHost.RegisterReset(Reset);
        Reset();
    }

    /// <summary>Acceleration of every body that uses gravity; (0, −9.81, 0) by default.</summary>
    public static Vector3 Gravity { get; set; }

    /// <summary>Whether casts with <see cref="TriggerMode.UseGlobal"/> report triggers; true by default.</summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>Whether resting bodies may sleep. Off by default: sleeping makes results depend on rest timing.</summary>
    public static bool AllowSleeping { get; set; }

    private static void Reset()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
        AllowSleeping = false;
        Array.Fill(Collides, uint.MaxValue);
    }

    /// <summary>Makes colliders of two layers pass through each other (or meet again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        bool before = LayersCollide(layer1, layer2);
        if (ignore)
        {
            Collides[layer1] &= ~(1u << layer2);
            Collides[layer2] &= ~(1u << layer1);
        }
        else
        {
            Collides[layer1] |= 1u << layer2;
            Collides[layer2] |= 1u << layer1;
        }
        if (before != LayersCollide(layer1, layer2)) PhysicsWorld.Current?.FiltersChanged();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return !LayersCollide(layer1, layer2);
    }

    internal static bool LayersCollide(int a, int b) => (Collides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }

    internal static bool ReportTriggers(TriggerMode mode) => mode switch
    {
        TriggerMode.Ignore => false,
        TriggerMode.Report => true,
        _ => QueriesHitTriggers,
    };

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        hit = default;
        return w is not null && w.RaycastNearest(origin, direction, maxDistance, layerMask, triggers, out hit);
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerMode triggers = TriggerMode.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Writes the nearest hits along the ray into <paramref name="results"/>, nearest first; returns their count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerMode triggers = TriggerMode.UseGlobal) =>
        RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.Current?.Raycast(origin, direction, results, maxDistance, layerMask, triggers) ?? 0;
    }

    // ---------------------------------------------------------------- sweeps

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        hit = default;
        return w is not null && w.SweepNearest(origin, origin, radius, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>Sweeps a sphere; hit points lie on the hit colliders, distances are how far the centre travelled.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.Current?.Sweep(origin, origin, radius, direction, results, maxDistance, layerMask, triggers) ?? 0;
    }

    /// <summary>Sweeps the capsule around the segment from <paramref name="point1"/> to <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        hit = default;
        return w is not null && w.SweepNearest(point1, point2, radius, direction, maxDistance, layerMask, triggers, out hit);
    }

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.Current?.Sweep(point1, point2, radius, direction, results, maxDistance, layerMask, triggers) ?? 0;
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/> in creation order; returns their count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        TriggerMode triggers = TriggerMode.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.Current?.OverlapSphere(center, radius, results, layerMask, triggers) ?? 0;
    }
}
