using engine;

namespace voskador.modules.ingamedebug;

/// <summary>
/// Stand-in for the in-game debug overlay until the overlay itself exists: debug mode is off, so nothing is
/// shown and every call returns none, but each registration is kept so that callers can be checked.
/// </summary>
public static class DebugUI
{
    /// <summary>A container the stand-in hands out when debug mode is on.</summary>
    public sealed class Container
    {
        public string Label { get; init; } = "";
        public Container? Parent { get; init; }
    }

    public readonly record struct Registration(string Kind, string Label, Container? Parent, Action? Action);

    static DebugUI() => EngineHost.RegisterReset(() => { Registrations.Clear(); DebugMode = false; });

    public static bool DebugMode { get; set; }

    /// <summary>Every call made, in order, whether debug mode was on or not.</summary>
    public static List<Registration> Registrations { get; } = new();

    public static Container? Region(string label, Container? parent = null)
    {
        Registrations.Add(new Registration("Region", label, parent, null));
        return DebugMode ? new Container { Label = label, Parent = parent } : null;
    }

    public static Container? Row(Container? parent = null)
    {
        Registrations.Add(new Registration("Row", "", parent, null));
        return DebugMode ? new Container { Parent = parent } : null;
    }

    public static void Button(string label, Action action, Container? parent = null) =>
        Registrations.Add(new Registration("Button", label, parent, action));
}
