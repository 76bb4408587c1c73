using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace engine;

/// <summary>Marks a private field as part of the authored or saved data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Keeps a public field out of the authored or saved data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }

/// <summary>Written and read with a "$type" entry, so that the field can hold any subtype of its declared type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PolymorphicAttribute : Attribute { }

/// <summary>Hooks around the JSON form of a record.</summary>
public interface ISerializationCallbacks
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}

/// <summary>The serialised fields of a type: public instance fields and private ones marked <see cref="SerializedAttribute"/>, base class first, in declaration order.</summary>
public static class SerializedFields
{
    [ProcessWide("the serialised fields of a type, the same for every host")]
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(DataAsset) && cur != typeof(ValueType); cur = cur.BaseType)
            chain.Push(cur);
        var list = new List<FieldInfo>();
        foreach (var level in chain)
        {
            var fields = level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order for the compilers we use; MetadataToken pins it.
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotSerializedAttribute)) || f.IsInitOnly && !f.IsDefined(typeof(SerializedAttribute))) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    internal static bool IsLeaf(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

    /// <summary>A deep copy of the serialised data of <paramref name="source"/>; assets and scene references are shared.</summary>
    public static object? DeepCopy(object? source)
    {
        if (source is null) return null;
        var type = source.GetType();
        if (IsLeaf(type) || source is DataAsset || source is SceneObject || source is Component || source is Delegate || source is Type) return source;
        if (source is Array array)
        {
            var copy = (Array)array.Clone();
            if (!IsLeaf(type.GetElementType()!))
                for (int i = 0; i < copy.Length; i++) copy.SetValue(DeepCopy(copy.GetValue(i)), i);
            return copy;
        }
        if (source is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var e in list) copy.Add(DeepCopy(e));
            return copy;
        }
        if (source is IDictionary dict && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry e in dict) copy[e.Key] = DeepCopy(e.Value);
            return copy;
        }
        object target;
        try { target = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { return source; }
        CopyInto(source, target);
        return target;
    }

    /// <summary>Copies every serialised field of <paramref name="source"/> into <paramref name="target"/>, deeply.</summary>
    public static void CopyInto(object source, object target)
    {
        foreach (var f in Of(source.GetType()))
            f.SetValue(target, DeepCopy(f.GetValue(source)));
    }
}
