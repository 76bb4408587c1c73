using System.Reflection;

namespace voskador.core;

/// <summary>Finds a state machine's handler methods by name and binds them as typed callables.</summary>
internal static class HandlerLookup
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The instance method of exactly that name (public or not, declared or inherited) bound to
    /// <paramref name="target"/> as <typeparamref name="T"/>; the default when there is none or it does not fit.
    /// Two methods of that name are an ambiguity error for the caller.
    /// </summary>
    public static T GetDelegate<T>(object target, string methodName, T defaultMethod) where T : Delegate
    {
        var method = FindMethod(target.GetType(), methodName);
        if (method is null) return defaultMethod;
        try
        {
            return Delegate.CreateDelegate(typeof(T), target, method, throwOnBindFailure: false) as T ?? defaultMethod;
        }
        catch (Exception e) when (e is ArgumentException or MethodAccessException or MissingMethodException)
        {
            return defaultMethod;
        }
    }

    // Walks the class and its bases so that private methods of a base are found too; an override counts once,
    // as the method it overrides (binding that dispatches to the override).
    private static MethodInfo? FindMethod(Type type, string methodName)
    {
        MethodInfo? found = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName || m.GetBaseDefinition().DeclaringType != t) continue;
                if (found is not null) throw new AmbiguousMatchException($"more than one method is named {methodName} on {type.Name}");
                found = m;
            }
        }
        return found;
    }
}

/// <summary>The pieces of the reflective state machine that the framework's machines share.</summary>
public static class StateMachineHandlers
{
    /// <summary>The handler named <paramref name="methodPrefix"/> + "_" + <paramref name="methodSuffix"/> (a state Idle and "Update" give Idle_Update).</summary>
    public static T GetDelegate<T>(object machine, string methodPrefix, string methodSuffix, T defaultMethod) where T : Delegate =>
        HandlerLookup.GetDelegate(machine, methodPrefix + "_" + methodSuffix, defaultMethod);

    /// <summary>The empty frame-driven routine: finished at its first step, never producing an item.</summary>
    public static System.Collections.IEnumerator DoNothingRoutine() => new EmptyRoutine();

    private sealed class EmptyRoutine : System.Collections.IEnumerator
    {
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() => throw new NotSupportedException();
    }
}
