using System.Numerics;
using voskador.core;

namespace voskador.modules.controls;

/// <summary>A value on a port of a binding graph, without boxing: a flag, a number, a 2D or 3D vector, or another object.</summary>
public readonly struct PortValue
{
    public enum Kind : byte { None, Bool, Float, Vector2, Vector3, Object }

    public readonly Kind kind;
    private readonly bool flag;
    private readonly Vector3 vector;
    private readonly object? other;

    private PortValue(Kind kind, bool flag, Vector3 vector, object? other)
    {
        this.kind = kind;
        this.flag = flag;
        this.vector = vector;
        this.other = other;
    }

    public static readonly PortValue None = default;
    public static PortValue Of(bool b) => new(Kind.Bool, b, default, null);
    public static PortValue Of(float f) => new(Kind.Float, false, new Vector3(f, 0f, 0f), null);
    public static PortValue Of(Vector2 v) => new(Kind.Vector2, false, new Vector3(v, 0f), null);
    public static PortValue Of(Vector3 v) => new(Kind.Vector3, false, v, null);

    public static PortValue From(object? value) => value switch
    {
        null => None,
        bool b => Of(b),
        float f => Of(f),
        Vector2 v => Of(v),
        Vector3 v => Of(v),
        _ => new PortValue(Kind.Object, false, default, value),
    };

    /// <summary>The value as the type asked for; that type's default when it is of another type.</summary>
    public bool AsBool => kind == Kind.Bool && flag;
    public float AsFloat => kind == Kind.Float ? vector.X : 0f;
    public Vector2 AsVector2 => kind == Kind.Vector2 ? new Vector2(vector.X, vector.Y) : Vector2.Zero;
    public Vector3 AsVector3 => kind == Kind.Vector3 ? vector : Vector3.Zero;

    public object? ToObject() => kind switch
    {
        Kind.Bool => flag,
        Kind.Float => vector.X,
        Kind.Vector2 => new Vector2(vector.X, vector.Y),
        Kind.Vector3 => vector,
        Kind.Object => other,
        _ => null,
    };
}
