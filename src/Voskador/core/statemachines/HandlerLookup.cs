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
        var method = target.GetType().GetMethod(methodName, InstanceMethods);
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
}
