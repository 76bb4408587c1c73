namespace engine;

/// <summary>
/// A 2D image in RGBA8, rows from the top. The backend uploads it on first use and keeps its own handle in
/// <see cref="DeviceHandle"/>; changing the pixels raises <see cref="Version"/> so the upload is redone.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected width × height × 4 bytes", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
        Interlocked.Increment(ref live);
    }

    // Counted from the constructor to the collector's reclaim, so that a leak shows as a count that keeps growing.
    ~Texture() => Interlocked.Decrement(ref live);

    [ProcessWide("a count of the textures in the whole process, across hosts")]
    private static int live;

    /// <summary>The textures made and not yet reclaimed by the collector, in the whole process.</summary>
    public static int LiveCount => Volatile.Read(ref live);

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8 bytes, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>True to sample with bilinear filtering, false for nearest.</summary>
    public bool Filtered { get; set; } = true;

    /// <summary>True to repeat outside 0..1, false to clamp.</summary>
    public bool Repeat { get; set; }

    /// <summary>
    /// True to sample a filtered texture through mipmaps, for pictures drawn much smaller than they are (a face on
    /// a small creature); repeating filtered textures always get them.
    /// </summary>
    public bool Mipmaps { get; set; }

    public int Version { get; private set; }

    /// <summary>The backend's upload of this texture; only the backend reads or writes it.</summary>
    public object? DeviceHandle { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>Set when this texture is the colour of a render target: the device draws it, never uploads it.</summary>
    public RenderTexture? RenderTarget { get; internal set; }

    /// <summary>A 1×1 white texture, for untextured drawing.</summary>
    [field: ProcessWide("a one-pixel picture, the same for every host")]
    public static Texture White { get; } = new(1, 1, new byte[] { 255, 255, 255, 255 }, "white");
}
