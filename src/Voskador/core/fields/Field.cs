using System.Globalization;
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
