using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace pomdrift.tests;

/// <summary>
/// The test framework of a shard of the game's tests (tests/GameTestShards.props): it finds only the test classes of
/// its share, the namespaces its project names in the "TestShardNamespaces" assembly metadata, whatever filter the
/// run gives; a shard of the headless tests never finds a window test, which belongs to the display's processes.
/// </summary>
public sealed class ShardFramework : XunitTestFramework
{
    public ShardFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>Whether a share (its namespace prefixes, and whether it is one of the window tests) holds a class.</summary>
    public static bool Holds(string[] namespaces, bool window, string className)
    {
        if (!window && (className.Contains("Window", StringComparison.Ordinal) || className.Contains("TerminationSignal", StringComparison.Ordinal))) return false;
        foreach (var prefix in namespaces)
            if (className.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private sealed class Discoverer : XunitTestFrameworkDiscoverer
    {
        private readonly string[] namespaces;
        private readonly bool window;

        public Discoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink) : base(assembly, source, sink)
        {
            namespaces = Metadata(assembly, "TestShardNamespaces").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            window = Metadata(assembly, "TestShardWindow") == "true";
        }

        private static string Metadata(IAssemblyInfo assembly, string key)
        {
            foreach (var a in assembly.GetCustomAttributes(typeof(AssemblyMetadataAttribute)))
            {
                var args = a.GetConstructorArguments().ToArray();
                if ((string?)args[0] == key) return (string?)args[1] ?? "";
            }
            return "";
        }

        protected override bool IsValidTestClass(ITypeInfo type) => base.IsValidTestClass(type) && Holds(namespaces, window, type.Name);
    }
}
