using System.Numerics;
using engine;
using voskador.core;

namespace voskador.modules.save;

/// <summary>The saved values of a list of fields, one list of id and value entries per value kind.</summary>
[Serializable]
public class FieldsSave : ISerializationCallbacks
{
    [Serializable]
    public abstract class FieldSave
    {
        public string id = "";

        public abstract object? ObjectValue { get; set; }
    }

    [Serializable]
    public class FieldSave<T> : FieldSave
    {
        public T value = default!;

        public override object? ObjectValue
        {
            get => value;
            set => this.value = value is T typed ? typed : throw new InvalidCastException("expected a " + typeof(T).Name);
        }
    }

    [Serializable] public class IntSave : FieldSave<int> { }
    [Serializable] public class StringSave : FieldSave<string> { }
    [Serializable] public class FloatSave : FieldSave<float> { }
    [Serializable] public class BoolSave : FieldSave<bool> { }
    [Serializable] public class V2Save : FieldSave<Vector2> { }
    [Serializable] public class V3Save : FieldSave<Vector3> { }
    [Serializable] public class ColorSave : FieldSave<Color> { }

    public List<IntSave> ints = new();
    public List<StringSave> strings = new();
    public List<FloatSave> floats = new();
    public List<BoolSave> bools = new();
    public List<V2Save> v2s = new();
    public List<V3Save> v3s = new();
    public List<ColorSave> colors = new();

    void ISerializationCallbacks.OnBeforeSerialize() { }

    // A damaged file can read as a record without a list or with an empty entry: it is refused as a whole, so
    // that the saver falls back to the backup rather than handing out a record that breaks on use.
    void ISerializationCallbacks.OnAfterDeserialize()
    {
        if (Damaged(ints) || Damaged(strings) || Damaged(floats) || Damaged(bools) || Damaged(v2s) || Damaged(v3s) || Damaged(colors))
            throw new InvalidDataException("the field-set save has a missing list or an empty entry");
    }

    private static bool Damaged<E>(List<E>? list) where E : class
    {
        if (list is null) return true;
        foreach (var e in list) if (e is null) return true;
        return false;
    }

    private IEnumerable<FieldSave> Fields
    {
        get
        {
            foreach (var e in ints) yield return e;
            foreach (var e in strings) yield return e;
            foreach (var e in floats) yield return e;
            foreach (var e in bools) yield return e;
            foreach (var e in v2s) yield return e;
            foreach (var e in v3s) yield return e;
            foreach (var e in colors) yield return e;
        }
    }

    /// <summary>Fills the record from the fields' current values; kinds without a list are left out.</summary>
    public void Serialize(IReadOnlyList<Field> fields)
    {
        ints.Clear(); strings.Clear(); floats.Clear(); bools.Clear(); v2s.Clear(); v3s.Clear(); colors.Clear();
        foreach (var field in fields)
        {
            switch (field)
            {
                case null: break;
                case Field<int> f: ints.Add(new IntSave { id = f.Id, value = f.Value }); break;
                case Field<string> f: strings.Add(new StringSave { id = f.Id, value = f.Value }); break;
                case Field<float> f: floats.Add(new FloatSave { id = f.Id, value = f.Value }); break;
                case Field<bool> f: bools.Add(new BoolSave { id = f.Id, value = f.Value }); break;
                case Field<Vector2> f: v2s.Add(new V2Save { id = f.Id, value = f.Value }); break;
                case Field<Vector3> f: v3s.Add(new V3Save { id = f.Id, value = f.Value }); break;
                case Field<Color> f: colors.Add(new ColorSave { id = f.Id, value = f.Value }); break;
            }
        }
    }

    /// <summary>Writes each saved value into the first field with its id; an entry whose kind no longer fits is skipped.</summary>
    public void Deserialize(IReadOnlyList<Field> toFields)
    {
        foreach (var entry in Fields)
        {
            Field? target = null;
            foreach (var f in toFields)
                if (f is not null && string.Equals(f.Id, entry.id, StringComparison.Ordinal)) { target = f; break; }
            if (target is null || !target.IsAlive) continue;
            try { target.ObjectValue = entry.ObjectValue; }
            catch (InvalidCastException)
            {
                Vosklogger.Warn(Saver<FieldsSave>.LOG, "The saved value of " + entry.id + " does not fit the field " + target.Name + "; it keeps its value");
            }
        }
    }
}
