namespace engine;

public sealed class EngineOptions
{
    /// <summary>
    /// The application's name, which names its folders: its data folder in the user's data directory (unless
    /// <see cref="DataFolder"/> gives one) and its cache of font faces in the temporary folder.
    /// </summary>
    public string? ProductName { get; init; }

    /// <summary>The persistent data folder; null uses the user's data directory under <see cref="ProductName"/>.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder that holds the designer data; null uses "content" next to the executable.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Null follows the build configuration.</summary>
    public bool? DevelopmentBuild { get; init; }

    /// <summary>Sets the engine log to keep its lines off standard output (tests).</summary>
    public bool QuietLog { get; init; }
}
