/*
 * Lets an object either hold its own constant or follow a shared field, and hides the difference
 * behind Value. Reads give the constant when useConstant is set or no field is linked, otherwise
 * the field's working value. The closed subclasses add only a value type.
 */
using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>An embedded value slot: a constant, or a link to a shared field of the same value type.</summary>
[Serializable]
public class Reference<T>
{
    public T constantValue = default!;
    public bool useConstant;
    public Field<T>? reference;

    public T Value
    {
        get => useConstant || reference is null ? constantValue : reference.Value;
        set
        {
            // A write reaches only a linked field, whose setter raises its change event; in
            // constant mode it is dropped and constantValue stays as it was.
            if (!useConstant && reference is not null) reference.Value = value;
        }
    }

    public override string ToString() => (reference is null ? "(constant)" : reference.ToString()) + " : " + Field.Text(Value);

    public static implicit operator T(Reference<T>? r) => r is null ? default! : r.Value;
}

[Serializable] public class BoolReference : Reference<bool> { }
[Serializable] public class IntReference : Reference<int> { }
[Serializable] public class FloatReference : Reference<float> { }
[Serializable] public class StringReference : Reference<string> { }
[Serializable] public class ColorReference : Reference<Color> { }
[Serializable] public class Vector2Reference : Reference<Vector2> { }
[Serializable] public class Vector3Reference : Reference<Vector3> { }
[Serializable] public class TextureReference : Reference<Texture?> { }
[Serializable] public class SceneObjectReference : Reference<SceneObject?> { }
