using System.Numerics;
using engine;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// Streams one level's tubes into the scene: every update it asks the level for the placements around the
/// creature, shows a pooled instance for each new one, hands back the instances of placements that left the
/// window, and tells every shown instance where the creature is. Nothing is made or destroyed while it streams.
/// </summary>
public class LevelController : ModelBehaviour<Level>, IDrawGizmos
{
    public Transform? tubesParent;
    public TubesPool? pool;
    public float position;
    public Dictionary<Tube.Position, Tube> usedTubes = new(ReferenceEqualityComparer.Instance);
    public List<Tube.Position> usedTubesPositions = new();
    public HashSet<Tube.Position> toRelease = new(ReferenceEqualityComparer.Instance);
    public HashSet<Tube.Position> toUse = new(ReferenceEqualityComparer.Instance);

    private readonly List<Tube.Position> window = new(64);

    protected override void OnModelSet()
    {
        usedTubes = new Dictionary<Tube.Position, Tube>(64, ReferenceEqualityComparer.Instance);
        usedTubesPositions = new List<Tube.Position>(64);
        toRelease = new HashSet<Tube.Position>(64, ReferenceEqualityComparer.Instance);
        toUse = new HashSet<Tube.Position>(64, ReferenceEqualityComparer.Instance);
        PropagateModel();
    }

    /// <summary>One streaming step around <paramref name="position"/>.</summary>
    public void UpdateLevel(float position, float points)
    {
        var level = model;
        if (level is null || pool is null) return;
        this.position = position;
        level.GetTubes(position, points, window);
        toRelease.Clear();
        toUse.Clear();
        foreach (var shown in usedTubes.Keys) toRelease.Add(shown);
        for (int i = 0; i < window.Count; i++)
        {
            toUse.Add(window[i]);
            toRelease.Remove(window[i]);
        }
        var parent = tubesParent ?? Transform;
        // In the window's order: placements draw coins from the level's shared run of misses in this order.
        for (int i = 0; i < window.Count; i++)
        {
            var placement = window[i];
            if (usedTubes.ContainsKey(placement)) continue;
            var instance = pool.GetTube(placement.template);
            instance.Placement = placement;
            instance.Place(parent, new Vector3(0f, -placement.start, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, placement.rotation * MathF.PI / 180f));
            usedTubes[placement] = instance;
            usedTubesPositions.Add(placement);
        }
        foreach (var placement in toRelease)
        {
            pool.Release(usedTubes[placement]);
            usedTubes.Remove(placement);
            usedTubesPositions.Remove(placement);
        }
        foreach (var instance in usedTubes.Values) instance.PomletPosition = position;
        SortByIndex(usedTubesPositions);
    }

    // An insertion sort: the list holds a handful of placements, and a library sort would allocate a delegate.
    private static void SortByIndex(List<Tube.Position> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].index > x.index)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    /// <summary>From the first shown tube's top to the last one's bottom; (0, 0) when nothing is shown.</summary>
    public LevelBounds GetVisibleBounds()
    {
        if (usedTubesPositions.Count == 0) return LevelBounds.Zero;
        return new LevelBounds(usedTubesPositions[0].start, usedTubesPositions[^1].end);
    }

    protected override void OnUpdate()
    {
        var palette = model?.palette ?? TubeLooks.DefaultPalette;
        palette.SetTime(Time.TimeSinceStart);
    }

    public void OnDrawGizmos()
    {
        if (model is null) return;
        var origin = (tubesParent ?? Transform).Position;
        void Mark(float depth, Color color)
        {
            var p = origin - Vector3.UnitY * depth;
            GizmosExtensions.PushColor(color);
            GizmosExtensions.DrawSphere(p, 1f);
            GizmosExtensions.DrawCircle(p, TubeLooks.Radius);
            GizmosExtensions.PopColor();
        }
        Mark(position, Color.White);
        Mark(position + model.buffer.ahead, Color.Green);
        Mark(position + model.buffer.behind, Color.Red);
    }
}
