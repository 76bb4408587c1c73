using engine;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// The idle tube instances of one level, per tube kind. Each instance is a clone of its kind's template bound to a
/// private copy of the tube asset. The pool is filled when it receives its level and only grows afterwards.
/// </summary>
public class TubesPool : ModelBehaviour<Level>
{
    /// <summary>Instances made per listing of a tube when the pool is filled.</summary>
    public const int POOL_SIZE = 3;

    public Dictionary<string, Stack<Tube>> instances = new(StringComparer.Ordinal);

    /// <summary>Instances made because a kind's stack was empty, since the pool was filled.</summary>
    public int InstantiatedOnDemand { get; private set; }
    public int InstantiatedCount { get; private set; }

    private readonly List<TubeSurface> surfaces = new();
    private readonly List<Collider> colliders = new();
    private readonly List<TubeBehaviour> behaviours = new();

    protected override void OnModelSet() => Fill();

    private void Fill()
    {
        Transform.DestroyAllChildren();
        // A new dictionary rather than a cleared one: a pool cloned from a template would share the template's.
        instances = new Dictionary<string, Stack<Tube>>(StringComparer.Ordinal);
        InstantiatedOnDemand = 0;
        InstantiatedCount = 0;
        foreach (var tube in model!.Tubes)
            for (int i = 0; i < POOL_SIZE; i++) InstanciateTube(tube);
        WarmUp();
    }

    /// <summary>
    /// Shows every idle instance at once and hides them again: their components wake, their colliders (also those
    /// switched off until needed) build their shapes, and the physics world grows to hold the whole pool, more than a
    /// window ever shows. A run's placings then make nothing.
    /// </summary>
    private void WarmUp()
    {
        Object.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours) b.Object.SetActive(true);
        Object.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            if (c.Enabled) continue;
            c.Enabled = true;
            c.Enabled = false;
        }
        foreach (var b in behaviours) b.Object.SetActive(false);
        colliders.Clear();
        behaviours.Clear();
    }

    public Tube GetTube(Tube template)
    {
        if (!instances.TryGetValue(template.id, out var stack) || stack.Count == 0)
        {
            InstanciateTube(template);
            InstantiatedOnDemand++;
            Vosklogger.Warn(Level.LOG, $"{model?.Name} : the pool of {template.id} ran dry");
            stack = instances[template.id];
        }
        return stack.Pop();
    }

    public void Release(Tube instance)
    {
        instance.Release(Transform);
        if (!instances.TryGetValue(instance.id, out var stack)) instances[instance.id] = stack = new Stack<Tube>(POOL_SIZE * 2);
        stack.Push(instance);
    }

    public Tube InstanciateTube(Tube tube)
    {
        if (!instances.TryGetValue(tube.id, out var stack)) instances[tube.id] = stack = new Stack<Tube>(POOL_SIZE * 2);
        var copy = tube.CopyForInstance();
        var clone = SceneObject.Instantiate(copy.Template, Transform);
        clone.Object.SetActive(false);
        clone.Object.HideFlags = HideFlags.DontSave | HideFlags.NotEditable;
        var level = model;
        if (level is not null)
        {
            var mods = level.Mods;
            for (int i = 0; i < mods.Count; i++) mods[i]?.OnInstantiateTube(clone);
            var palette = level.palette ?? TubeLooks.DefaultPalette;
            clone.Object.GetComponentsInChildren(surfaces, includeInactive: true);
            foreach (var s in surfaces) s.Apply(palette);
            surfaces.Clear();
        }
        clone.SetModel(copy);
        stack.Push(copy);
        InstantiatedCount++;
        return tube;
    }
}
