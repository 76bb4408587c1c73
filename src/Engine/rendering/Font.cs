namespace engine;

/// <summary>
/// A TTF font at a base size, with the set of characters it must draw. The backend loads it on first use; text
/// is measured through <see cref="Metrics"/> (the backend's, or a fixed-width estimate without a window).
/// </summary>
public sealed class Font
{
    public Font(string? path, int baseSize, IEnumerable<int> codepoints, string name = "font")
    {
        Path = path;
        BaseSize = baseSize;
        Codepoints = codepoints.Distinct().Order().ToArray();
        Name = name;
    }

    public string Name { get; }

    /// <summary>The TTF file, or null for the backend's built-in font.</summary>
    public string? Path { get; }

    public int BaseSize { get; }

    public int[] Codepoints { get; }

    public object? DeviceHandle { get; set; }

    /// <summary>Measures text; set by the backend when it loads the font.</summary>
    public IFontMetrics Metrics
    {
        get => _metrics;
        set { if (!ReferenceEquals(_metrics, value)) { _metrics = value; MetricsVersion++; } }
    }

    private IFontMetrics _metrics = EstimatedFontMetrics.Instance;

    /// <summary>Grows whenever a font's measurements change (a font loaded by the device): laid-out texts are out of date.</summary>
    [field: ProcessWide("a change counter: it only grows, and a layout compares it for inequality")]
    public static int MetricsVersion { get; private set; }
}

public interface IFontMetrics
{
    /// <summary>Width and height in pixels of one line of text at a size.</summary>
    System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing);
}

/// <summary>A fixed estimate (half the size per character): the same layout in every headless run.</summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    [ProcessWide("stateless metrics")]
    public static readonly EstimatedFontMetrics Instance = new();

    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        int n = 0;
        foreach (var ch in text) if (!char.IsLowSurrogate(ch)) n++;
        return new System.Numerics.Vector2(n * size * 0.5f + Math.Max(0, n - 1) * spacing, size);
    }
}
