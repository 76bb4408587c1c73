/*
 * Builds a grey copy of a texture's pixels on first request and hands out that same copy until the
 * source's Version changes.
 */
using System.Runtime.CompilerServices;

namespace engine.ui;

/// <summary>Grey copies of textures, made once per texture version.</summary>
internal static class TextureVariants
{
    private sealed class Entry { public Texture Grey = null!; public int Version; }
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its source texture alive.
    /// </summary>
    [ProcessWide("grey copies that live as long as their textures")]
    private static readonly ConditionalWeakTable<Texture, Entry> GreyCache = new();

    public static Texture Grey(Texture source)
    {
        if (GreyCache.TryGetValue(source, out var e) && e.Version == source.Version) return e.Grey;
        var px = source.Pixels;
        var grey = new byte[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            // The weights sum to 1, so white stays 255; pure red gives 255 * 0.299 = 76.2, stored
            // as 76.
            var l = (byte)Math.Clamp((int)MathF.Round(px[i] * 0.299f + px[i + 1] * 0.587f + px[i + 2] * 0.114f), 0, 255);
            grey[i] = grey[i + 1] = grey[i + 2] = l;
            grey[i + 3] = px[i + 3];
        }
        var t = new Texture(source.Width, source.Height, grey, source.Name + " (grey)") { Filtered = source.Filtered, Repeat = source.Repeat };
        GreyCache.AddOrUpdate(source, new Entry { Grey = t, Version = source.Version });
        return t;
    }
}
