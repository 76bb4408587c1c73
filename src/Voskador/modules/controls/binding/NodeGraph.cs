using System.Reflection;
using engine;

namespace voskador.modules.controls;

/// <summary>Declares an input port named after the field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InputAttribute : Attribute { }

/// <summary>Declares an output port named after the field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OutputAttribute : Attribute { }

public enum PortDirection { Input, Output }

/// <summary>A named port of a node, with the value type its field declares.</summary>
public sealed class NodePort
{
    public NodePort(Node node, string name, PortDirection direction, Type valueType)
    {
        Node = node;
        Name = name;
        Direction = direction;
        ValueType = valueType;
    }

    public Node Node { get; }
    public string Name { get; }
    public PortDirection Direction { get; }
    public Type ValueType { get; }

    /// <summary>The ports joined to this one, in the order they were connected.</summary>
    public IReadOnlyList<NodePort> Connections => Node.Graph?.ConnectionsOf(this) ?? Array.Empty<NodePort>();

    public bool IsConnected => Connections.Count > 0;

    public override string ToString() => Node.GetType().Name + "." + Name;
}

/// <summary>One connection of a graph, from an output port to an input port, by node index and port name.</summary>
[Serializable]
public class NodeConnection
{
    public int fromNode;
    public string fromPort = "";
    public int toNode;
    public string toPort = "";
}

/// <summary>
/// A node of a graph: its fields marked <see cref="InputAttribute"/> or <see cref="OutputAttribute"/> are its ports.
/// Values are pulled: reading an input asks the connected node for the value of the connected output.
/// </summary>
[Serializable]
public abstract class Node
{
    [ProcessWide("the ports of a node type, the same for every host")]
    private static readonly Dictionary<Type, (string Name, PortDirection Direction, Type Type)[]> PortsByType = new();

    [NonSerialized] internal NodeGraph? graph;
    [NonSerialized] private Dictionary<string, NodePort>? ports;

    public NodeGraph? Graph => graph;

    public IEnumerable<NodePort> Ports => PortMap.Values;

    private Dictionary<string, NodePort> PortMap
    {
        get
        {
            if (ports is not null) return ports;
            ports = new Dictionary<string, NodePort>(StringComparer.Ordinal);
            foreach (var (name, dir, type) in Declared(GetType())) ports[name] = new NodePort(this, name, dir, type);
            return ports;
        }
    }

    private static (string, PortDirection, Type)[] Declared(Type type)
    {
        lock (PortsByType)
        {
            if (PortsByType.TryGetValue(type, out var found)) return found;
            var list = new List<(string, PortDirection, Type)>();
            foreach (var f in SerializedFields.Of(type).Concat(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)).Distinct())
            {
                if (f.IsDefined(typeof(InputAttribute))) list.Add((f.Name, PortDirection.Input, f.FieldType));
                else if (f.IsDefined(typeof(OutputAttribute))) list.Add((f.Name, PortDirection.Output, f.FieldType));
            }
            return PortsByType[type] = list.ToArray();
        }
    }

    public NodePort? GetPort(string name) => name is not null && PortMap.TryGetValue(name, out var p) ? p : null;
    public NodePort? GetInputPort(string name) => GetPort(name) is { Direction: PortDirection.Input } p ? p : null;
    public NodePort? GetOutputPort(string name) => GetPort(name) is { Direction: PortDirection.Output } p ? p : null;

    /// <summary>The value of an output port, boxed as its type, or none.</summary>
    public abstract object? GetValue(NodePort port);

    /// <summary>The value behind the first connection of an input, as its raw object.</summary>
    public object? GetInputValue(string portName)
    {
        var port = GetInputPort(portName);
        if (port is null) return null;
        var connections = port.Connections;
        if (connections.Count == 0) return null;
        var source = connections[0];
        return source.Node.GetValue(source);
    }

    /// <summary>The value behind the first connection of an input, taken as T; the fallback when unconnected or of another type.</summary>
    public T GetInputValue<T>(string portName, T fallback = default!) => GetInputValue(portName) is T t ? t : fallback;

    /// <summary>The values behind every connection of an input, in connection order, each taken as T (the fallback otherwise).</summary>
    public void GetInputValues<T>(string portName, List<T> into, T fallback = default!)
    {
        into.Clear();
        var port = GetInputPort(portName);
        if (port is null) return;
        var connections = port.Connections;
        for (int i = 0; i < connections.Count; i++)
        {
            var source = connections[i];
            into.Add(source.Node.GetValue(source) is T t ? t : fallback);
        }
    }
}

/// <summary>A graph asset: nodes and the connections between their ports.</summary>
public class NodeGraph : DataAsset
{
    [Polymorphic] public List<Node?> nodes = new();
    public List<NodeConnection> connections = new();

    [NonSerialized] private Dictionary<NodePort, List<NodePort>>? index;

    protected override void OnEnable()
    {
        foreach (var n in nodes) if (n is not null) n.graph = this;
        index = null;
    }

    public T AddNode<T>(T node) where T : Node
    {
        node.graph = this;
        nodes.Add(node);
        return node;
    }

    /// <summary>Joins an output port to an input port; false (with a warning) when either is unknown.</summary>
    public bool Connect(Node from, string fromPort, Node to, string toPort)
    {
        int a = nodes.IndexOf(from), b = nodes.IndexOf(to);
        if (a < 0 || b < 0 || from.GetOutputPort(fromPort) is null || to.GetInputPort(toPort) is null)
        {
            Log.Warning($"Graph '{Name}': cannot connect {from.GetType().Name}.{fromPort} to {to.GetType().Name}.{toPort}");
            return false;
        }
        connections.Add(new NodeConnection { fromNode = a, fromPort = fromPort, toNode = b, toPort = toPort });
        index = null;
        return true;
    }

    internal IReadOnlyList<NodePort> ConnectionsOf(NodePort port)
    {
        index ??= BuildIndex();
        return index.TryGetValue(port, out var list) ? list : (IReadOnlyList<NodePort>)Array.Empty<NodePort>();
    }

    private Dictionary<NodePort, List<NodePort>> BuildIndex()
    {
        var map = new Dictionary<NodePort, List<NodePort>>();
        foreach (var c in connections)
        {
            if (c is null || c.fromNode < 0 || c.fromNode >= nodes.Count || c.toNode < 0 || c.toNode >= nodes.Count) continue;
            var from = nodes[c.fromNode]?.GetOutputPort(c.fromPort);
            var to = nodes[c.toNode]?.GetInputPort(c.toPort);
            if (from is null || to is null)
            {
                Log.Warning($"Graph '{Name}': a connection names a missing port ({c.fromPort} -> {c.toPort}); it is ignored");
                continue;
            }
            Add(map, to, from);
            Add(map, from, to);
        }
        return map;

        static void Add(Dictionary<NodePort, List<NodePort>> m, NodePort key, NodePort value)
        {
            if (!m.TryGetValue(key, out var list)) m[key] = list = new List<NodePort>(2);
            list.Add(value);
        }
    }
}
