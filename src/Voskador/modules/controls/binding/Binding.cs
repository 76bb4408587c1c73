using voskador.core;

namespace voskador.modules.controls;

/// <summary>A graph that copies gesture state into value fields once per frame while it runs.</summary>
public class Binding : NodeGraph
{
    [NonSerialized] private Action? tick;

    public bool IsRunning { get; private set; }

    public void Start()
    {
        IsRunning = true;
        tick ??= Tick;
        // Subscribed once however often it is started.
        ControlsUpdate.Execute -= tick;
        ControlsUpdate.Execute += tick;
    }

    public void Stop()
    {
        IsRunning = false;
        if (tick is not null) ControlsUpdate.Execute -= tick;
    }

    public void Tick()
    {
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i] is BindingNode n) n.Tick();
    }

    protected override void OnDestroy() => Stop();
}
