/*
 * Holds a list of fields and a name lookup derived from it, so callers can read or set a field by
 * its asset name. BuildNames fills the lookup on enable and at the end of Copy; a change to the
 * list or to a field's name made in between stays invisible to the name-based methods. Fields,
 * both GetFields methods and Copy walk the list itself.
 */
namespace voskador.core;

/// <summary>An asset grouping fields, found by their asset names.</summary>
public class FieldObject : ScriptableModel
{
    public List<Field> fields = new();
    [NonSerialized] private Dictionary<string, Field> fieldsByName = new(StringComparer.Ordinal);

    protected override void OnEnable() => BuildNames();

    /// <summary>
    /// Null slots are skipped. When two fields share a name both stay in the list, but the lookup
    /// keeps the later one.
    /// </summary>
    private void BuildNames()
    {
        fieldsByName = new Dictionary<string, Field>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            if (field is null) continue;
            if (fieldsByName.ContainsKey(field.Name))
                Vosklogger.Warn("CORE", "There more than one field with name " + field.Name + " in field object " + Name);
            fieldsByName[field.Name] = field;
        }
    }

    public IEnumerable<Field> Fields
    {
        get
        {
            foreach (var f in fields) yield return f;
        }
    }

    public T? GetField<T>(string fieldName) where T : Field
    {
        if (!fieldsByName.TryGetValue(fieldName, out var field))
        {
            Vosklogger.Warn("CORE", "No field of name " + fieldName + " found");
            return null;
        }
        if (field is T typed) return typed;
        Vosklogger.Warn("CORE", "Incorrect field type for " + fieldName + " access");
        return null;
    }

    public List<T> GetFields<T>() where T : Field
    {
        var list = new List<T>();
        foreach (var f in fields) if (f is T typed) list.Add(typed);
        return list;
    }

    /// <summary>The fields a <paramref name="fieldType"/> object could stand in for: its own type or a base of it.</summary>
    public List<Field> GetFields(Type fieldType)
    {
        var list = new List<Field>();
        foreach (var f in fields)
            if (f is not null && f.GetType().IsAssignableFrom(fieldType)) list.Add(f);
        return list;
    }

    /// <summary>
    /// An unknown name is ignored without a warning; conversion is left to the field's ObjectValue,
    /// which throws InvalidCastException for a value it cannot take.
    /// </summary>
    public void SetValue(string fieldName, object? value)
    {
        if (fieldsByName.TryGetValue(fieldName, out var field)) field.ObjectValue = value;
    }

    /// <summary>
    /// Needs a field whose value type is exactly T: an int for a FloatField only logs a warning,
    /// with no conversion.
    /// </summary>
    public void SetValue<T>(string fieldName, T value)
    {
        if (!fieldsByName.TryGetValue(fieldName, out var field)) return;
        if (field is Field<T> typed) typed.Value = value;
        else Vosklogger.Warn("CORE", "Incorrect field type for " + fieldName + " access");
    }

    public IEnumerable<string> GetEnumValues(string enumName) =>
        GetField<EnumField>(enumName)?.Values ?? Array.Empty<string>();

    /// <summary>A new field object with independent copies of the fields, each starting from its authored value.</summary>
    public FieldObject Copy()
    {
        var copy = engine.DataAsset.Create<FieldObject>(Name);
        foreach (var f in fields) copy.fields.Add(f.Clone<Field>());
        // The fields were added after creation, so a lookup built on enable could not contain
        // them.
        copy.BuildNames();
        return copy;
    }
}
