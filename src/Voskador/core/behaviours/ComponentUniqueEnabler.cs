using engine;

namespace voskador.core;

/// <summary>
/// Keeps one <typeparamref name="T"/> enabled among the open scenes that each carry one: the most recently
/// enabled wins, and closing it gives the others back.
/// </summary>
public abstract class ComponentUniqueEnabler<T> : Component where T : Component
{
    private static readonly HashSet<T> components = new();
    private T? myComponent;

    static ComponentUniqueEnabler() => EngineHost.RegisterReset(components.Clear);

    protected override void OnEnable()
    {
        myComponent = GetComponent<T>();
        if (myComponent is null) return;
        components.Add(myComponent);
        foreach (var c in components.ToArray())
            if (c != myComponent && c.IsAlive && c.Object.ActiveInHierarchy && c.Enabled) c.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (myComponent is null) return;
        foreach (var c in components)
            if (c != myComponent && c.IsAlive && c.Object.ActiveInHierarchy && c.Enabled) return;
        foreach (var c in components.ToArray())
            if (c != myComponent && c.IsAlive) c.Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (myComponent is not null) components.Remove(myComponent);
    }
}
