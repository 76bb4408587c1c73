namespace engine;

/// <summary>
/// Marks a static field that outlives a host on purpose: a cache of what is the same for every host, a constant
/// table, a pool, scratch space, a switch of the machine or the build. Every other piece of static state is put
/// back by a reset registered with <see cref="EngineHost.RegisterReset"/>, so that each host starts as a fresh program.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ProcessWideAttribute : Attribute
{
    public ProcessWideAttribute(string reason) => Reason = reason;

    /// <summary>Why the field may keep its value from one host to the next.</summary>
    public string Reason { get; }
}
