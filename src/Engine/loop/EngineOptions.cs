namespace engine;

public sealed class EngineOptions
{
    /// <summary>The persistent data folder; null uses the user's data directory under "Pomdrift".</summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder that holds the designer data; null uses "content" next to the executable.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Null follows the build configuration.</summary>
    public bool? DevelopmentBuild { get; init; }

    /// <summary>Sets the engine log to keep its lines off standard output (tests).</summary>
    public bool QuietLog { get; init; }
}
