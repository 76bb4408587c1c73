using System.Collections;
using engine;

namespace voskador.core;

/// <summary>Lets tooling recognise any serialisable dictionary whatever its type arguments.</summary>
public abstract class SerializableDict
{
    public abstract class SerializablePairBase { }
}

/// <summary>
/// A dictionary kept in a serialised field: lookups and changes go to a hash dictionary, the stored form is a list
/// of pairs that the serialisation callbacks translate. Pairs sharing a key are flagged, never rejected.
/// </summary>
[Serializable]
public class SerializableDict<TKey, TValue> : SerializableDict, IDictionary<TKey, TValue>, ISerializationCallbacks where TKey : notnull
{
    [Serializable]
    public class SerializablePair : SerializablePairBase
    {
        public TKey key = default!;
        public TValue value = default!;
        public bool isDuplicate;

        public SerializablePair() { }

        public SerializablePair(TKey key, TValue value)
        {
            this.key = key;
            this.value = value;
        }
    }

    [Serialized] private List<SerializablePair> pairs = new();
    [NonSerialized] private Dictionary<TKey, TValue> dict = new();

    public TValue this[TKey key] { get => dict[key]; set => dict[key] = value; }
    public ICollection<TKey> Keys => dict.Keys;
    public ICollection<TValue> Values => dict.Values;
    public int Count => dict.Count;
    public bool IsReadOnly => false;

    /// <summary>The stored pairs, as the last serialisation left them.</summary>
    public IReadOnlyList<SerializablePair> Pairs => pairs;

    public void Add(TKey key, TValue value) => dict.Add(key, value);
    public void Add(KeyValuePair<TKey, TValue> item) => dict.Add(item.Key, item.Value);
    public void Clear() => dict.Clear();
    public bool Contains(KeyValuePair<TKey, TValue> item) =>
        dict.TryGetValue(item.Key, out var v) && EqualityComparer<TValue>.Default.Equals(v, item.Value);
    public bool ContainsKey(TKey key) => dict.ContainsKey(key);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => throw new NotImplementedException();
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => dict.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => dict.GetEnumerator();
    public bool Remove(TKey key) => dict.Remove(key);
    /// <summary>Removes the key whatever value is stored under it.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => dict.Remove(item.Key);
    public bool TryGetValue(TKey key, out TValue value) => dict.TryGetValue(key, out value!);

    public void OnBeforeSerialize()
    {
        var firstIndex = new Dictionary<TKey, int>();
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (firstIndex.TryGetValue(pair.key, out int first))
            {
                pair.isDuplicate = true;
                pairs[first].isDuplicate = true;
            }
            else
            {
                firstIndex[pair.key] = i;
                pair.isDuplicate = false;
            }
        }
        var added = new List<SerializablePair>();
        foreach (var (key, value) in dict)
        {
            if (firstIndex.TryGetValue(key, out int first)) pairs[first].value = value;
            else added.Add(new SerializablePair(key, value));
        }
        pairs.AddRange(added);
    }

    public void OnAfterDeserialize()
    {
        dict ??= new Dictionary<TKey, TValue>();
        dict.Clear();
        // A damaged file can hold no list or an empty pair: the record is refused whole.
        if (pairs is null) throw new System.Text.Json.JsonException("the dictionary has no list of pairs");
        foreach (var pair in pairs)
        {
            if (pair is null) throw new System.Text.Json.JsonException("the dictionary holds an empty pair");
            if (pair.key is null) throw new System.Text.Json.JsonException("a pair of the dictionary has no key");
            dict[pair.key] = pair.value;
        }
    }
}
