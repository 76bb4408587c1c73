/*
 * Turns a pattern, two colours and a repeat count into a square RGBA texture, computed on the CPU.
 * Generate walks the pixels, asks Mix at four points of each how far the pattern leans to the
 * secondary colour, and blends the two colours by the average. Mix works in coordinates from 0 to
 * 1, so the patterns don't depend on Size.
 */
using engine;

namespace pomdrift.skins;

public enum SkinPattern { Solid, Stripes, Dots, Gradient, Checker, Waves, Rings }

/// <summary>A small procedural texture: a pattern in two colours at a repeat count.</summary>
[Serializable]
public class SkinTextureDescription
{
    public SkinPattern pattern;
    public Color primary = Color.White;
    public Color secondary = Color.White;
    /// <summary>How many times the pattern repeats across the texture (at least 1).</summary>
    public int repeat = 4;
}

/// <summary>Draws skin textures from their descriptions.</summary>
public static class SkinTextures
{
    public const int Size = 128;

    public static Texture Generate(SkinTextureDescription? description, string name)
    {
        // No description gives a plain white texture, since Solid is the enum's first member and
        // both colours default to white.
        description ??= new SkinTextureDescription();
        int repeat = Math.Max(1, description.repeat);
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Four samples a pixel keep the pattern's edges smooth on the round body.
                float t = 0f;
                // The low bit of s picks the column and the high bit the row, so the samples sit
                // at 0.25 and 0.75 of the pixel on both axes.
                for (int s = 0; s < 4; s++)
                    t += Mix(description.pattern, (x + 0.25f + 0.5f * (s & 1)) / Size, (y + 0.25f + 0.5f * (s >> 1)) / Size, repeat);
                t *= 0.25f;
                var c = Lerp(description.primary, description.secondary, t);
                // Four bytes a pixel, row by row: x = 3, y = 2 starts at (2 * 128 + 3) * 4 = 1036.
                int i = (y * Size + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        return new Texture(Size, Size, pixels, name) { Repeat = true };
    }

    // 0 gives the primary colour, 1 the secondary.
    private static float Mix(SkinPattern pattern, float u, float v, int repeat)
    {
        switch (pattern)
        {
            case SkinPattern.Stripes:
                return Frac(v * repeat) < 0.5f ? 0f : 1f;
            case SkinPattern.Dots:
            {
                float du = Frac(u * repeat) - 0.5f, dv = Frac(v * repeat) - 0.5f;
                // 0.09 is 0.3 squared, which saves a square root: each dot has a radius of 0.3 of
                // its cell.
                return du * du + dv * dv < 0.09f ? 1f : 0f;
            }
            case SkinPattern.Gradient:
                return v;
            case SkinPattern.Checker:
                return (((int)(u * repeat) + (int)(v * repeat)) & 1) == 0 ? 0f : 1f;
            case SkinPattern.Waves:
                // The sine moves the edge between 0.25 and 0.75 of each band, which bends the
                // stripes into waves.
                return v * repeat % 1f < 0.5f + 0.25f * MathF.Sin(u * MathF.Tau * repeat) ? 0f : 1f;
            case SkinPattern.Rings:
            {
                float du = u - 0.5f, dv = v - 0.5f;
                return Frac(MathF.Sqrt(du * du + dv * dv) * repeat * 2f) < 0.5f ? 0f : 1f;
            }
            default:
                // Solid lands here, so only its primary colour shows.
                return 0f;
        }
    }

    private static float Frac(float f) => f - MathF.Floor(f);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Clamping before the cast keeps out-of-range colours from wrapping: 1.2 becomes 306 and then
    /// 255, not 50.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
