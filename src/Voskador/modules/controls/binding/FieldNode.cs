/*
 * Ends a binding graph by merging the connected inputs into one value and storing it in a field.
 * Tick, called by the running graph, pulls each connection through ReadConnection, and the type of
 * the field decides both the kind read and the way of merging.
 */
using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

/// <summary>Writes what reaches its input into a value field on every tick: or of flags, the largest number, the longest vector.</summary>
[Serializable]
public class FieldNode : BindingNode
{
    /// <summary>An empty type, so that any output can connect to the input.</summary>
    public sealed class Bind { }

    public Field? field;
    [Input] public Bind? input;

    public override PortValue Read(NodePort port) => PortValue.None;

    public override void Tick()
    {
        if (field is null) return;
        var port = GetInputPort("input");
        int count = port?.Connections.Count ?? 0;
        // With no connections the field is still written, with false or zero, so it does not keep
        // an old value. A field of another type is left untouched.
        switch (field)
        {
            case Field<bool> b:
            {
                bool result = false;
                for (int i = 0; i < count; i++) result |= ReadConnection(port, i).AsBool;
                b.Value = result;
                break;
            }
            case Field<float> f:
            {
                float result = 0f;
                for (int i = 0; i < count; i++)
                {
                    float v = ReadConnection(port, i).AsFloat;
                    // Compares sizes but keeps the sign: -0.8 and 0.5 give -0.8. On a tie the
                    // earlier connection wins.
                    if (MathF.Abs(v) > MathF.Abs(result)) result = v;
                }
                f.Value = result;
                break;
            }
            case Field<Vector2> v2:
            {
                var result = Vector2.Zero;
                for (int i = 0; i < count; i++)
                {
                    var v = ReadConnection(port, i).AsVector2;
                    // Squared lengths rank vectors as lengths do, without a square root. An input
                    // of another kind reads as zero and cannot win.
                    if (v.LengthSquared() > result.LengthSquared()) result = v;
                }
                v2.Value = result;
                break;
            }
            case Field<Vector3> v3:
            {
                var result = Vector3.Zero;
                for (int i = 0; i < count; i++)
                {
                    var v = ReadConnection(port, i).AsVector3;
                    if (v.LengthSquared() > result.LengthSquared()) result = v;
                }
                v3.Value = result;
                break;
            }
        }
    }
}
