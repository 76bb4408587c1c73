using engine;

namespace voskador.core;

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
