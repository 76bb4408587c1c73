using System.Reflection;
using System.Reflection.Emit;
using engine;

namespace pomdrift.tests.staticstate;

/// <summary>
/// Every host starts as a fresh program: each piece of static state of the platform, the framework and the game is
/// put back by a reset registered with <see cref="EngineHost.RegisterReset"/> (or by the host's own start), unless it
/// is marked <see cref="ProcessWideAttribute"/> with the reason it may outlive a host. A static that does neither
/// leaks from one test, or one start, into the next.
/// </summary>
public class StaticStateTests
{
    private static readonly Assembly[] Layers = { typeof(EngineHost).Assembly, typeof(voskador.core.Services).Assembly, typeof(PomdriftContent).Assembly };

    [Fact]
    public void Every_mutable_static_of_the_three_layers_is_reset_with_the_host_or_process_wide_on_purpose()
    {
        var types = Layers.SelectMany(a => a.GetTypes()).ToList();
        var leaks = Unreset(types, types);
        Assert.True(leaks.Count == 0,
            "static state that no host reset puts back; reset it in a reset registered with EngineHost.RegisterReset, "
            + "or mark it [ProcessWide(\"why\")] if it is the same for every host:\n  " + string.Join("\n  ", leaks));
        var unexplained = StateFields(types).Where(f => f.GetCustomAttribute<ProcessWideAttribute>() is { } a && string.IsNullOrWhiteSpace(a.Reason)).ToList();
        Assert.Empty(unexplained);
    }

    // What the check sees: one static it must report, one reset, one marked, and the kinds of statics it lets pass.
    private static class Leaky
    {
        public static int Count;
        public static readonly List<string> Seen = new();
        public static event Action? Changed;
        public static void Raise()
        {
            Count++;
            Changed?.Invoke();
        }
    }

    private static class Tidy
    {
        public static int Count;
        public static readonly List<string> Seen = new();
        public static string? Name { get; set; }

        static Tidy() => EngineHost.RegisterReset(Reset);

        private static void Reset()
        {
            Count = 0;
            Name = null;
            Seen.Clear();
        }
    }

    private static class Cleared
    {
        public static readonly List<string> Seen = new();

        static Cleared() => EngineHost.RegisterReset(Seen.Clear);
    }

    private static class Marked
    {
        [ProcessWide("a test of the mark")] public static int Count;
        public const int Limit = 3;
        public static readonly string Label = "fixed";
        public static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);
        public static readonly Action Nothing = () => Count++;
    }

    [Fact]
    public void The_check_reports_an_unreset_static_and_passes_one_that_is_reset_cleared_marked_or_immutable()
    {
        var fixtures = new[] { typeof(Leaky), typeof(Tidy), typeof(Cleared), typeof(Marked) };
        var roots = Layers.SelectMany(a => a.GetTypes()).Concat(fixtures).ToList();
        Assert.Equal(new[] { $"{typeof(Leaky).FullName}.Changed", $"{typeof(Leaky).FullName}.Count", $"{typeof(Leaky).FullName}.Seen" },
            Unreset(fixtures, roots).Order(StringComparer.Ordinal));
    }

    /// <summary>The state fields of the types that no reset reaches and that are not marked process-wide.</summary>
    private static List<string> Unreset(IReadOnlyList<Type> types, IReadOnlyList<Type> resetsIn)
    {
        var reset = FieldsResetIn(resetsIn);
        return StateFields(types)
            .Where(f => !reset.Contains(Key(f)) && f.GetCustomAttribute<ProcessWideAttribute>() is null)
            .Select(f => $"{f.DeclaringType!.FullName}.{Name(f)}")
            .ToList();
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The static fields that hold state: every one that can be assigned, and every read-only one that refers to
    /// something that can change (a collection, an array, an object). Constants, read-only values, texts and
    /// delegates cannot change; the compiler's own caches are left out.
    /// </summary>
    private static IEnumerable<FieldInfo> StateFields(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.Name.StartsWith('<')) continue;
            foreach (var f in type.GetFields(Declared))
            {
                if (!f.IsStatic || f.IsLiteral || f.Name.StartsWith("<>", StringComparison.Ordinal)) continue;
                if (f.IsInitOnly && CannotChange(f.FieldType)) continue;
                yield return f;
            }
        }
    }

    private static bool CannotChange(Type t) =>
        t.IsValueType || t == typeof(string) || t == typeof(object) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t)
        || typeof(System.Text.RegularExpressions.Regex).IsAssignableFrom(t) || typeof(System.Text.Encoding).IsAssignableFrom(t)
        || typeof(StringComparer).IsAssignableFrom(t);

    /// <summary>
    /// The static fields that the resets reach: the methods handed to <see cref="EngineHost.RegisterReset"/> (and the
    /// objects of fields bound to one, as in <c>RegisterReset(list.Clear)</c>), the host's own start, and what they
    /// call within the three layers, a few calls deep.
    /// </summary>
    private static HashSet<(Module, int)> FieldsResetIn(IReadOnlyList<Type> types)
    {
        var modules = Layers.Select(a => a.ManifestModule).Concat(types.Select(t => t.Module)).ToHashSet();
        var register = typeof(EngineHost).GetMethod(nameof(EngineHost.RegisterReset))!;
        var roots = new List<MethodBase>();
        var reached = new HashSet<(Module, int)>();
        foreach (var type in types)
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                var code = IlScan.TokenInstructions(method);
                if (!code.Any(i => i.OpCode == OpCodes.Call && IlScan.Method(method, i.Token) == register)) continue;
                for (int k = 0; k < code.Count; k++)
                {
                    if (code[k].OpCode != OpCodes.Ldftn && code[k].OpCode != OpCodes.Ldvirtftn) continue;
                    if (IlScan.Method(method, code[k].Token) is { } target && modules.Contains(target.Module)) roots.Add(target);
                    if (k > 0 && code[k - 1].OpCode == OpCodes.Ldsfld && IlScan.Field(method, code[k - 1].Token) is { } bound) reached.Add(Key(bound));
                }
            }
        roots.Add(typeof(EngineHost).GetMethod("ResetStatics", BindingFlags.NonPublic | BindingFlags.Instance)!);
        roots.AddRange(typeof(EngineHost).GetConstructors());
        var visited = new HashSet<(Module, int)>();
        void Walk(MethodBase method, int depth)
        {
            if (depth > 4 || !visited.Add((method.Module, method.MetadataToken))) return;
            foreach (var i in IlScan.TokenInstructions(method))
            {
                if (i.OpCode == OpCodes.Ldsfld || i.OpCode == OpCodes.Stsfld || i.OpCode == OpCodes.Ldsflda)
                {
                    if (IlScan.Field(method, i.Token) is { } f) reached.Add(Key(f));
                }
                else if (i.OpCode == OpCodes.Call || i.OpCode == OpCodes.Callvirt || i.OpCode == OpCodes.Newobj || i.OpCode == OpCodes.Ldftn)
                {
                    if (IlScan.Method(method, i.Token) is { } callee && modules.Contains(callee.Module)) Walk(callee, depth + 1);
                }
            }
        }
        foreach (var root in roots) Walk(root, 0);
        return reached;
    }

    private static (Module, int) Key(FieldInfo f) => (f.Module, f.MetadataToken);

    // An auto-property's field is named after the property.
    private static string Name(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal) is > 0 and var end ? f.Name[1..end] : f.Name;
}
