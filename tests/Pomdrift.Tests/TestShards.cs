using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace pomdrift.tests;

/// <summary>
/// The shares of the game's headless tests: each shard is a test project built from these same sources and run in
/// a process of its own, so that the shards run side by side while the tests inside each run one after another (the
/// platform keeps one host per process). A project names its shard in its "TestShard" assembly metadata; a shard
/// holds the test classes of its namespaces, Pomdrift.Tests ("rest") holds every class no shard names. The window
/// tests stay with Pomdrift.WindowTests, as its own filter chooses.
/// </summary>
public static class TestShards
{
    public const string Rest = "rest";

    public static readonly IReadOnlyDictionary<string, string[]> Namespaces = new Dictionary<string, string[]>
    {
        // The whole game played from outside: the player program's soak and kill runs, the end-to-end flows.
        ["flow"] = ["pomdrift.tests.player.", "pomdrift.tests.endtoend.", "pomdrift.tests.boot."],
        // The run: the game screen, the creature in the column, the run's overlays.
        ["run"] = ["pomdrift.tests.run.", "pomdrift.tests.gamecharacter.", "pomdrift.tests.runoverlays."],
        // The menus: the main menu and its creature, the gallery, the capsule machine.
        ["menu"] = ["pomdrift.tests.mainmenu.", "pomdrift.tests.menucharacter.", "pomdrift.tests.gallery.", "pomdrift.tests.gatcha."],
    };

    /// <summary>The shard that holds a test class.</summary>
    public static string Of(string className)
    {
        foreach (var (shard, prefixes) in Namespaces)
            foreach (var prefix in prefixes)
                if (className.StartsWith(prefix, StringComparison.Ordinal)) return shard;
        return Rest;
    }

    /// <summary>Whether a shard runs a class: its own classes, and never a window test, which needs the display's process.</summary>
    public static bool Holds(string shard, string className) =>
        Of(className) == shard && (shard == Rest || !className.Contains("Window", StringComparison.Ordinal) && !className.Contains("TerminationSignal", StringComparison.Ordinal));
}

/// <summary>The test framework of a shard: it finds only the classes its shard holds, whatever filter the run gives.</summary>
public sealed class ShardFramework : XunitTestFramework
{
    public ShardFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Discoverer : XunitTestFrameworkDiscoverer
    {
        private readonly string shard;

        public Discoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink) : base(assembly, source, sink)
        {
            shard = assembly.GetCustomAttributes(typeof(AssemblyMetadataAttribute))
                .Where(a => (string?)a.GetConstructorArguments().First() == "TestShard")
                .Select(a => (string?)a.GetConstructorArguments().Last())
                .FirstOrDefault() ?? TestShards.Rest;
        }

        protected override bool IsValidTestClass(ITypeInfo type) => base.IsValidTestClass(type) && TestShards.Holds(shard, type.Name);
    }
}
