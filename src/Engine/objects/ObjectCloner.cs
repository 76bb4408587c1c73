/*
 * Finishes component clones whose fields were copied shallowly and so still point at the source's
 * objects. RemapComponents goes over each cloned component in the map, reads its reference fields
 * through reflection and passes each value to Remap, which returns the counterpart, a new
 * container or the same object. The map must already hold the whole cloned tree, and it is only
 * read here.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace engine;

/// <summary>
/// Field copying for clones. Component clones keep their field values; references into the cloned tree
/// are pointed at the clone's counterparts, and lists and arrays get containers of their own.
/// </summary>
internal static class ObjectCloner
{
    [ProcessWide("the cloned fields of a type, the same for every host")]
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Instance fields of a type and its bases, stopping at (and excluding) <paramref name="stopAt"/>.</summary>
    internal static FieldInfo[] InstanceFields(Type type, Type? stopAt)
    {
        // The cache key is the type alone, so the stopAt of the first call fixes the result; a
        // given type needs the same stopAt each time.
        return FieldCache.GetOrAdd(type, t =>
        {
            var list = new List<FieldInfo>();
            // Reflection does not report private fields of base types, so each level is asked for
            // its own declared fields.
            for (var cur = t; cur is not null && cur != stopAt && cur != typeof(object); cur = cur.BaseType)
                list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return list.ToArray();
        });
    }

    internal static void RemapComponents(Dictionary<object, object> map)
    {
        foreach (var value in map.Values)
        {
            if (value is not Component clone) continue;
            foreach (var f in InstanceFields(clone.GetType(), typeof(Component)))
            {
                // Value-type fields already got their values from the shallow copy.
                if (f.FieldType.IsValueType || f.IsInitOnly && f.FieldType == typeof(string)) continue;
                var current = f.GetValue(clone);
                if (current is null) continue;
                var remapped = Remap(current, map);
                if (!ReferenceEquals(remapped, current)) f.SetValue(clone, remapped);
            }
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case string:
            case Delegate:
                return value;
            case Array array when array.Rank == 1:
            {
                // Copied even when no element changes, since a shared array would let the clone
                // write into the source's data.
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(Remap(e, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool refs = !value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var e in list) copy.Add(refs && e is not null ? Remap(e, map) : e);
                return copy;
            }
            default:
                // Other objects, an unmapped dictionary for instance, stay shared between source
                // and clone.
                return value;
        }
    }
}
