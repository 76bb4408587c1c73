using voskador.core;

namespace voskador.modules.controls;

/// <summary>
/// A node of a binding graph. Its outputs are read as <see cref="PortValue"/>s, so that a graph ticking every frame
/// boxes nothing; the boxed <see cref="GetValue"/> of the graph library is derived from them.
/// </summary>
[Serializable]
public abstract class BindingNode : Node
{
    public virtual void Tick() { }

    /// <summary>The value of an output port; <see cref="PortValue.None"/> for a port the node does not know.</summary>
    public abstract PortValue Read(NodePort port);

    public sealed override object? GetValue(NodePort port) => Read(port).ToObject();

    /// <summary>The value behind the connection <paramref name="index"/> of an input.</summary>
    protected static PortValue ReadConnection(NodePort? input, int index)
    {
        if (input is null) return PortValue.None;
        var connections = input.Connections;
        if (index >= connections.Count) return PortValue.None;
        var source = connections[index];
        return source.Node is BindingNode b ? b.Read(source) : PortValue.From(source.Node.GetValue(source));
    }

    protected PortValue ReadInput(string portName) => ReadConnection(GetInputPort(portName), 0);
}
