namespace engine.sdk;

/// <summary>Start-up options of the online-services core.</summary>
public sealed class OnlineServicesOptions
{
    public string EnvironmentName { get; set; } = "production";
}

/// <summary>The online-services core: an asynchronous start with an environment name, and its analytics service.</summary>
public interface IOnlineServices
{
    /// <summary>Starts the core; the task ends in a later frame, or fails with the reason.</summary>
    Task InitializeAsync(OnlineServicesOptions options);

    bool IsInitialized { get; }

    string? EnvironmentName { get; }

    IEngineAnalytics Analytics { get; }
}

/// <summary>The analytics service of the online-services core.</summary>
public interface IEngineAnalytics
{
    /// <summary>Records a custom event with named values, kept in the order given.</summary>
    void CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>> values);
}

/// <summary>
/// The desktop online-services core. Its start completes on the next frame (or fails with an injected message);
/// custom events are appended to "analytics_engine.jsonl" with the time, the environment, the name and the values.
/// </summary>
public sealed class OnlineServicesStandIn : SdkStandIn, IOnlineServices, IEngineAnalytics
{
    public const string JournalFileName = "analytics_engine.jsonl";

    public OnlineServicesStandIn(SdkMode? mode = null) : base("Online services stand-in", mode, JournalFileName) { }

    /// <summary>When set, the next start fails with an exception carrying this message.</summary>
    public string? InitializeFailure { get; set; }

    public bool IsInitialized { get; private set; }

    public string? EnvironmentName { get; private set; }

    public IEngineAnalytics Analytics => this;

    public Task InitializeAsync(OnlineServicesOptions options)
    {
        var environment = options?.EnvironmentName ?? "";
        Record("Initialize", environment, ("env", environment));
        var source = new TaskCompletionSource();
        var failure = InitializeFailure;
        InitializeFailure = null;
        Post(() =>
        {
            if (failure is not null)
            {
                Record("InitializeFailed", failure, ("message", failure));
                source.TrySetException(new InvalidOperationException(failure));
                return;
            }
            IsInitialized = true;
            EnvironmentName = environment;
            Record("Initialized", environment);
            source.TrySetResult();
        });
        return source.Task;
    }

    public void CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>> values)
    {
        // A snapshot, so the journal shows the values as they were sent even if the caller reuses its map.
        var copy = new List<KeyValuePair<string, object?>>(values ?? Array.Empty<KeyValuePair<string, object?>>());
        Record("CustomEvent", name, ("env", EnvironmentName), ("name", name), ("values", copy));
    }
}
