using System.Numerics;
using engine;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// A designer's tool: streams one level's tubes under <see cref="start"/> at a position set by hand (or by the
/// tester's view), exactly as a run of the same level and seed would, so that its generation can be looked at.
/// </summary>
public class LevelTester : Component, IDrawGizmos
{
    public Level? level;
    public TubesPool? pool;
    public Transform? start;
    public float position;
    public float aheadDistance = 300f;
    public float behindDistance = 100f;
    public Dictionary<Tube.Position, Tube> usedTubes = new(ReferenceEqualityComparer.Instance);
    public HashSet<Tube.Position> toRelease = new(ReferenceEqualityComparer.Instance);
    public HashSet<Tube.Position> toUse = new(ReferenceEqualityComparer.Instance);

    private readonly List<Tube.Position> window = new(64);

    /// <summary>Every placement shown now.</summary>
    public IReadOnlyCollection<Tube.Position> Shown => usedTubes.Keys;

    /// <summary>Starts the level afresh: everything back to the pool, the pool refilled for the level, the level initialised.</summary>
    public void SetupLevel()
    {
        if (pool is not null)
            foreach (var instance in usedTubes.Values) pool.Release(instance);
        usedTubes.Clear();
        if (level is null) return;
        pool?.SetModel(level);
        // The coins of the tubes come from a pool next to the tube pool, when there is one.
        GetComponentInChildren<CoinsPool>(includeInactive: true)?.SetModel(level);
        level.Initialize(LevelBounds.Forward);
        start?.DestroyAllChildren();
    }

    protected override void OnUpdate()
    {
        if (level is null || pool is null) return;
        if (!level.IsInitialized) level.Initialize(LevelBounds.Forward);
        level.GetTubes(position, position * level.metersToPoints, window);
        toRelease.Clear();
        toUse.Clear();
        foreach (var shown in usedTubes.Keys) toRelease.Add(shown);
        foreach (var p in window)
        {
            toUse.Add(p);
            toRelease.Remove(p);
        }
        var parent = start ?? Transform;
        foreach (var p in window)
        {
            if (usedTubes.ContainsKey(p)) continue;
            var instance = pool.GetTube(p.template);
            instance.Placement = p;
            instance.Place(parent, new Vector3(0f, -p.start, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.rotation * MathF.PI / 180f));
            usedTubes[p] = instance;
            Log.Info($"Place tube {p.index} at {p.start}");
        }
        foreach (var p in toRelease)
        {
            pool.Release(usedTubes[p]);
            usedTubes.Remove(p);
        }
    }

    public void OnDrawGizmos()
    {
        var origin = (start ?? Transform).Position;
        var at = origin - Vector3.UnitY * position;
        GizmosExtensions.DrawSphere(at, 1f);
        GizmosExtensions.PushColor(Color.Blue);
        GizmosExtensions.DrawCircle(at, TubeLooks.Radius);
        GizmosExtensions.PopColor();
        GizmosExtensions.PushColor(Color.Green);
        GizmosExtensions.DrawSphere(at - Vector3.UnitY * aheadDistance, 1f);
        GizmosExtensions.DrawCircle(at - Vector3.UnitY * aheadDistance, TubeLooks.Radius);
        GizmosExtensions.PopColor();
        GizmosExtensions.PushColor(Color.Red);
        GizmosExtensions.DrawSphere(at + Vector3.UnitY * behindDistance, 1f);
        GizmosExtensions.DrawCircle(at + Vector3.UnitY * behindDistance, TubeLooks.Radius);
        GizmosExtensions.PopColor();
    }
}
