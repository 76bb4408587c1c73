using System.Globalization;
using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>
/// A data asset holding one value: designers author it, the running game reads and changes a working copy,
/// and listeners hear every change. Enabling the asset puts the authored value back.
/// </summary>
public abstract class Field : ScriptableModel
{
    public string id = "";

    public event Action? OnValueUpdated;

    public string Id => id;

    /// <summary>The value as an untyped object; setting it converts and raises the change event.</summary>
    public abstract object? ObjectValue { get; set; }

    /// <summary>Puts the authored value back without raising the change event.</summary>
    public abstract void Reset();

    public void ValueUpdated() => OnValueUpdated?.Invoke();

    internal static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

public abstract class Field<T> : Field
{
    public T value = default!;
    [NonSerialized] public T currentValue = default!;
    [NonSerialized] public T lastValue = default!;

    protected override void OnEnable() => Reset();

    public override string ToString() => Name + " : " + Text(Value);

    public override object? ObjectValue
    {
        get => Value;
        set
        {
            if (value is T typed) Value = typed;
            else if (value is null && default(T) is null) Value = default!;
            else throw new InvalidCastException("a " + (value?.GetType().Name ?? "null") + " cannot be the value of " + Name + " (" + typeof(T).Name + ")");
        }
    }

    public override void Reset() => currentValue = value;

    /// <summary>The working value; every set raises the change event, also when the value stays the same.</summary>
    public virtual T Value
    {
        get => currentValue;
        set
        {
            currentValue = value;
            ValueUpdated();
        }
    }

    /// <summary>Debugging aid: logs the value when it changed since the last inspection.</summary>
    public void OnInspected()
    {
        if (EqualityComparer<T>.Default.Equals(Value, lastValue)) return;
        lastValue = Value;
        Vosklogger.Debug("CORE", Name + " CHANGED TO " + Text(Value));
    }

    public static implicit operator T(Field<T>? field) => field is null ? default! : field.Value;
}

public class BoolField : Field<bool> { }
public class IntField : Field<int> { }
public class FloatField : Field<float> { }
public class StringField : Field<string> { }
public class ColorField : Field<Color> { }
public class Vector2Field : Field<Vector2> { }
public class Vector3Field : Field<Vector3> { }
public class DateTimeField : Field<DateTimeSerializable> { }
public class TimeSpanField : Field<TimeSpanSerializable> { }
public class SceneObjectField : Field<SceneObject?> { }
public class TextureField : Field<Texture?> { }

/// <summary>False again at the start of every frame: a value set true reads true for the rest of that frame only.</summary>
public class ResetedBoolField : BoolField
{
    protected override void OnEnable()
    {
        EarlyUpdate.Execute -= Reset;
        EarlyUpdate.Execute += Reset;
    }

    protected override void OnDestroy() => EarlyUpdate.Execute -= Reset;

    public override void Reset()
    {
        currentValue = value;
        Value = false;
    }
}

/// <summary>A read-only negation of a bool reference.</summary>
public class BoolFieldInverter : BoolField
{
    public BoolReference boolReference = new();

    public override bool Value
    {
        get => !boolReference.Value;
        set { }
    }
}

/// <summary>A field that holds the index of one of its authored texts.</summary>
public class EnumField : Field
{
    public List<string> values = new();
    public int value;

    /// <summary>The text at the index, the first text for an index outside the list, and empty when there are none.</summary>
    public string this[int index] => index >= 0 && index < values.Count ? values[index] : values.Count > 0 ? values[0] : "";

    public IEnumerable<string> Values
    {
        get
        {
            foreach (var v in values) yield return v;
        }
    }

    public override object? ObjectValue
    {
        get => value;
        set
        {
            switch (value)
            {
                case string text: this.value = values.IndexOf(text); break;
                case int index: this.value = index; break;
                default: throw new InvalidCastException("an enumeration field takes a text or an index");
            }
        }
    }

    public override void Reset() { }

    public override string ToString() => Name + " : " + this[value];
}
