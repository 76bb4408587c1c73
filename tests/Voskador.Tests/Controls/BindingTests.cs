/*
 * Tests the node graphs that turn control input into field values. Values are pulled: reading an
 * output port makes its node read whatever is connected to its inputs, and a tick makes each
 * FieldNode merge its inputs and write its field. Some tests call Tick or GetValue by hand, while
 * the gesture test starts the graph and lets the frame loop tick it.
 */
using System.Numerics;
using engine;
using voskador.core;
using voskador.modules.controls;

namespace voskador.tests.controls;

public class BindingTests
{
    /// <summary>A source with fixed outputs.</summary>
    private sealed class Constant : BindingNode
    {
        /// <summary>
        /// Exists to declare the output port; what the port delivers is fixedValue, through Read.
        /// </summary>
        [Output] public object? value = null;
        public object? fixedValue;
        public override PortValue Read(NodePort port) => port.Name == "value" ? PortValue.From(fixedValue) : PortValue.None;
    }

    /// <summary>
    /// Builds a graph with one FieldNode and one Constant per input. Inputs are connected in
    /// argument order, which decides ties, and no arguments leave the port unconnected.
    /// </summary>
    private static (Binding Graph, FieldNode Node) FieldGraph(Field field, params object?[] inputs)
    {
        var graph = DataAsset.Create<Binding>("binding");
        var node = graph.AddNode(new FieldNode { field = field });
        foreach (var v in inputs)
        {
            var c = graph.AddNode(new Constant { fixedValue = v });
            Assert.True(graph.Connect(c, "value", node, "input"));
        }
        return (graph, node);
    }

    /// <summary>
    /// Size is the absolute value, but the winner keeps its sign: of -0.6 and 0.4 the result is
    /// -0.6.
    /// </summary>
    public static TheoryData<string, object?[], float> FloatMerges => new()
    {
        { "the largest size wins", new object?[] { -0.6f, 0.4f }, -0.6f },
        { "the first wins a tie", new object?[] { 0.5f, -0.5f }, 0.5f },
        { "values of another type count as 0", new object?[] { "text", 0.25f }, 0.25f },
        { "nothing connected", Array.Empty<object?>(), 0f },
    };

    [Theory]
    [MemberData(nameof(FloatMerges))]
    public void A_float_field_takes_the_largest_input(string name, object?[] inputs, float expected)
    {
        using var host = new ModulesHost();
        var field = DataAsset.Create<FloatField>("f");
        // A stale value, so the unconnected case proves that a tick really writes 0.
        field.Value = 9f;
        var (graph, _) = FieldGraph(field, inputs);
        int updates = 0;
        field.OnValueUpdated += () => updates++;
        graph.Tick();
        Assert.True(expected == field.Value, name + ": " + field.Value);
        // One tick raises one update, however many inputs are merged.
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Vector_and_bool_fields_merge_their_inputs()
    {
        using var host = new ModulesHost();
        var v2 = DataAsset.Create<Vector2Field>("v2");
        // Vectors compare by length: (0, -2) beats (1, 0), and ties with (2, 0) at length 2, where
        // the earlier input wins.
        var (g2, _) = FieldGraph(v2, new Vector2(1, 0), new Vector2(0, -2), new Vector2(2, 0));
        g2.Tick();
        Assert.Equal(new Vector2(0, -2), v2.Value);
        var b = DataAsset.Create<BoolField>("b");
        // Starts true to show that a tick without inputs resets the field to false.
        b.Value = true;
        var (gb, _) = FieldGraph(b);
        gb.Tick();
        Assert.False(b.Value);
    }

    [Fact]
    public void A_bool_field_fed_by_a_tap_and_a_swipe_is_true_when_either_happened()
    {
        using var screen = new ControlsScreen();
        var tap = DataAsset.Create<TapControl>("tap");
        screen.Zone<TapZone>(0, 0, 1080, 2400).control = tap;
        // No zone feeds this control, so it stays false and the tap alone must turn the field
        // true.
        var swipe = DataAsset.Create<SwipeControl>("swipe");
        var field = DataAsset.Create<BoolField>("gesture");
        var graph = DataAsset.Create<Binding>("binding");
        var node = graph.AddNode(new FieldNode { field = field });
        var tapSource = graph.AddNode(new TapBinding { control = tap });
        var swipeSource = graph.AddNode(new SwipeBinding { control = swipe });
        graph.Connect(tapSource, "tap", node, "input");
        graph.Connect(swipeSource, "swipe", node, "input");
        graph.Start();
        // A second Start must not register the graph twice; the single tick after one step proves
        // it.
        graph.Start();
        int ticks = 0;
        field.OnValueUpdated += () => ticks++;
        screen.Step();
        Assert.Equal(1, ticks);
        Assert.False(field.Value);

        // Press and release at the same point, in two separate frames, make a tap that is complete
        // on the second step.
        screen.Mouse(0, true, new Vector2(50, 50));
        screen.Step();
        screen.Mouse(0, false, new Vector2(50, 50));
        screen.Step();
        Assert.True(field.Value);
        // The tap holds for one tick only. With this step there have been four frames and so four
        // ticks.
        screen.Step();
        Assert.False(field.Value);
        Assert.Equal(4, ticks);

        graph.Stop();
        Assert.False(graph.IsRunning);
        // A stopped graph is no longer ticked, so the count stays at 4 over three frames.
        screen.Step(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Math_nodes_shape_values_and_default_when_unconnected()
    {
        using var host = new ModulesHost();
        var graph = DataAsset.Create<Binding>("math");
        var split = graph.AddNode(new SplitVector2());
        // An unconnected input reads as a zero vector instead of failing.
        Assert.Equal(0f, split.GetValue(split.GetOutputPort("x")!));
        var source = graph.AddNode(new Constant { fixedValue = new Vector2(3, 4) });
        graph.Connect(source, "value", split, "input");
        Assert.Equal(4f, split.GetValue(split.GetOutputPort("y")!));

        var make = graph.AddNode(new Vector3Node());
        // The y input is left open and counts as 0, which turns (3, 4) into (3, 0, 4).
        graph.Connect(split, "x", make, "x");
        graph.Connect(split, "y", make, "z");
        Assert.Equal(new Vector3(3, 0, 4), make.GetValue(make.GetOutputPort("value")!));

        var factor = DataAsset.Create<FloatField>("factor");
        factor.Value = 2f;
        // The factor comes from a field asset and not from a constant: 2 times (3, 0, 4) is (6, 0,
        // 8).
        var times = graph.AddNode(new Multiply { factor = new FloatReference { reference = factor } });
        graph.Connect(make, "value", times, "input");
        Assert.Equal(new Vector3(6, 0, 8), times.GetValue(times.GetOutputPort("output")!));
        // A value that cannot be multiplied passes through unchanged, and a node with nothing
        // connected gives null.
        var text = graph.AddNode(new Multiply());
        graph.Connect(graph.AddNode(new Constant { fixedValue = "as is" }), "value", text, "input");
        Assert.Equal("as is", text.GetValue(text.GetOutputPort("output")!));
        var lone = graph.AddNode(new Multiply());
        Assert.Null(lone.GetValue(lone.GetOutputPort("output")!));

        // Scales each component by its own factor: (3 * 2, 4 * -1) is (6, -4).
        var scale = graph.AddNode(new ScaleVector2 { scale = new Vector2Reference { useConstant = true, constantValue = new Vector2(2, -1) } });
        graph.Connect(source, "value", scale, "input");
        Assert.Equal(new Vector2(6, -4), scale.GetValue(scale.GetOutputPort("value")!));

        // Unknown ports do not connect, and unknown output names give nothing.
        Assert.False(graph.Connect(source, "nope", split, "input"));
        Assert.Null(new DragBinding { control = DataAsset.Create<DragControl>("d") }.GetValue(new NodePort(split, "other", PortDirection.Output, typeof(bool))));
    }

    [Fact]
    public void A_graph_loads_as_content_with_its_nodes_and_connections()
    {
        using var host = new ModulesHost();
        // "$type" names the class to create, and connections refer to nodes by their index in the
        // list, so reordering the nodes would change the wiring.
        var json = """
        {
          "nodes": [
            { "$type": "voskador.modules.controls.Vector2Node" },
            { "$type": "voskador.modules.controls.SplitVector2" }
          ],
          "connections": [ { "fromNode": 0, "fromPort": "value", "toNode": 1, "toPort": "input" } ]
        }
        """;
        var graph = EngineJson.FromJson<Binding>(json)!;
        var split = (SplitVector2)graph.nodes[1]!;
        // Same instance, not merely an equal one: the indexes were resolved to the loaded nodes
        // themselves.
        Assert.Same(graph.nodes[0], split.GetInputPort("input")!.Connections[0].Node);
        Assert.Equal(0f, split.GetValue(split.GetOutputPort("x")!));
    }
}
