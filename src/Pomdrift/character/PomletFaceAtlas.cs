using System.Numerics;
using System.Runtime.CompilerServices;
using engine;

namespace pomdrift.character;

/// <summary>
/// The creature's faces, painted once into one picture of 3 by 2 cells, in the order of the face values: smile,
/// eyes closed, hit, dead, asleep, and a surprised face. Each cell spans the front of the body at rest (x and y
/// from -1 to 1, y up); colours are premultiplied by their coverage, so the face shader filters them cleanly.
/// </summary>
public static class PomletFaceAtlas
{
    public const int Columns = 3;
    public const int Rows = 2;
    public const int CellSize = 256;
    /// <summary>The share of a cell's side left empty at each edge, so neighbouring cells never bleed into each other.</summary>
    public const float Padding = 0.02f;

    public enum Cell { Smile = 0, EyesClosed = 1, Hit = 2, Dead = 3, Asleep = 4, Surprised = 5 }

    private static readonly Color Ink = new(0.16f, 0.08f, 0.2f);
    private static readonly Color MouthInside = new(0.5f, 0.1f, 0.2f);
    private static readonly Color Tongue = new(1f, 0.48f, 0.58f);
    private static readonly Color Blush = new(1f, 0.36f, 0.46f);

    private static Texture? atlas;

    static PomletFaceAtlas() => EngineHost.RegisterReset(() => atlas = null);

    public static Texture Texture => atlas ??= Paint();

    // Painted once, at the start: compiled optimised straight away rather than after the tiered warm-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture Paint()
    {
        int w = CellSize * Columns, h = CellSize * Rows;
        var pixels = new byte[w * h * 4];
        for (int cell = 0; cell < Columns * Rows; cell++)
        {
            int cx = cell % Columns, cy = cell / Columns;
            for (int y = 0; y < CellSize; y++)
                for (int x = 0; x < CellSize; x++)
                {
                    // Cell pixels to face coordinates, the padding taken off as the shader does.
                    float lx = ((x + 0.5f) / CellSize - Padding) / (1f - 2f * Padding);
                    float ly = 1f - ((y + 0.5f) / CellSize - Padding) / (1f - 2f * Padding);
                    var p = new Vector2(lx * 2f - 1f, ly * 2f - 1f);
                    // Every feature lies in this band; the rest of the cell stays clear.
                    if (MathF.Abs(p.X) > 0.85f || p.Y < -0.48f || p.Y > 0.33f) continue;
                    var c = FacePixel((Cell)cell, p);
                    int o = ((cy * CellSize + y) * w + cx * CellSize + x) * 4;
                    pixels[o] = ToByte(c.X);
                    pixels[o + 1] = ToByte(c.Y);
                    pixels[o + 2] = ToByte(c.Z);
                    pixels[o + 3] = ToByte(c.W);
                }
        }
        return new Texture(w, h, pixels, "pomlet faces") { Mipmaps = true };
    }

    // One pixel (premultiplied RGBA) of a face at point p of the face square.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 FacePixel(Cell cell, Vector2 p)
    {
        const float px = 2f / CellSize;
        var acc = Vector4.Zero;
        var eyeL = new Vector2(-0.36f, 0.1f);
        var eyeR = new Vector2(0.36f, 0.1f);

        // Cheeks under everything.
        float cheek = cell == Cell.Hit ? 0.62f : 0.45f;
        Over(ref acc, Blush, cheek * Soft(Ellipse(p, new Vector2(-0.62f, -0.14f), new Vector2(0.17f, 0.1f)), 0.5f));
        Over(ref acc, Blush, cheek * Soft(Ellipse(p, new Vector2(0.62f, -0.14f), new Vector2(0.17f, 0.1f)), 0.5f));

        switch (cell)
        {
            case Cell.Smile:
            case Cell.Surprised:
            {
                bool wide = cell == Cell.Surprised;
                var size = wide ? new Vector2(0.13f, 0.17f) : new Vector2(0.11f, 0.15f);
                OpenEye(ref acc, p, eyeL, size, px);
                OpenEye(ref acc, p, eyeR, size, px);
                if (wide)
                {
                    float mouth = Ellipse(p, new Vector2(0f, -0.3f), new Vector2(0.09f, 0.11f));
                    Over(ref acc, Ink, Edge(mouth, px));
                    Over(ref acc, MouthInside, Edge(Ellipse(p, new Vector2(0f, -0.3f), new Vector2(0.06f, 0.08f)), px));
                }
                else Over(ref acc, Ink, Edge(Arc(p, new Vector2(0f, -0.2f), 0.16f, 0.09f) - 0.028f, px));
                break;
            }
            case Cell.EyesClosed:
                Over(ref acc, Ink, Edge(Arc(p, eyeL + new Vector2(0f, -0.01f), 0.11f, -0.05f) - 0.026f, px));
                Over(ref acc, Ink, Edge(Arc(p, eyeR + new Vector2(0f, -0.01f), 0.11f, -0.05f) - 0.026f, px));
                Over(ref acc, Ink, Edge(Arc(p, new Vector2(0f, -0.2f), 0.16f, 0.09f) - 0.028f, px));
                break;
            case Cell.Hit:
            {
                // Screwed-up eyes (> <) and a yelp.
                Over(ref acc, Ink, Edge(Chevron(p, eyeL, 1f) - 0.03f, px));
                Over(ref acc, Ink, Edge(Chevron(p, eyeR, -1f) - 0.03f, px));
                var m = new Vector2(0f, -0.3f);
                Over(ref acc, Ink, Edge(Ellipse(p, m, new Vector2(0.13f, 0.1f)), px));
                Over(ref acc, MouthInside, Edge(Ellipse(p, m, new Vector2(0.1f, 0.07f)), px));
                Over(ref acc, Tongue, Edge(Ellipse(p, m + new Vector2(0f, -0.045f), new Vector2(0.065f, 0.035f)), px));
                break;
            }
            case Cell.Dead:
            {
                Over(ref acc, Ink, Edge(Cross(p, eyeL) - 0.03f, px));
                Over(ref acc, Ink, Edge(Cross(p, eyeR) - 0.03f, px));
                // A wobbly mouth with the tongue out at one side.
                var m = new Vector2(0f, -0.26f);
                float wave = MathF.Abs(p.Y - (m.Y + 0.025f * MathF.Sin((p.X - m.X) * 28f)));
                float mouth = MathF.Max(wave - 0.024f, MathF.Abs(p.X - m.X) - 0.17f);
                Over(ref acc, Tongue, Edge(Ellipse(p, new Vector2(0.07f, -0.32f), new Vector2(0.06f, 0.075f)), px));
                Over(ref acc, Ink, Edge(Segment(p, new Vector2(0.07f, -0.3f), new Vector2(0.07f, -0.36f)) - 0.008f, px) * 0.6f);
                Over(ref acc, Ink, Edge(mouth, px));
                break;
            }
            case Cell.Asleep:
                // Heavy closed lids and a small open mouth.
                Over(ref acc, Ink, Edge(Arc(p, eyeL + new Vector2(0f, 0.0f), 0.12f, 0.06f) - 0.026f, px));
                Over(ref acc, Ink, Edge(Arc(p, eyeR + new Vector2(0f, 0.0f), 0.12f, 0.06f) - 0.026f, px));
                Over(ref acc, Ink, Edge(Ellipse(p, new Vector2(0f, -0.27f), new Vector2(0.055f, 0.065f)), px));
                Over(ref acc, MouthInside, Edge(Ellipse(p, new Vector2(0f, -0.27f), new Vector2(0.03f, 0.04f)), px));
                break;
        }
        return acc;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void OpenEye(ref Vector4 acc, Vector2 p, Vector2 centre, Vector2 size, float px)
    {
        Over(ref acc, Ink, Edge(Ellipse(p, centre, size), px));
        // Two glints, up and to the left like the light.
        Over(ref acc, Color.White, Edge(Ellipse(p, centre + new Vector2(-0.035f, 0.055f), new Vector2(0.038f, 0.045f)), px));
        Over(ref acc, Color.White, 0.9f * Edge(Ellipse(p, centre + new Vector2(0.035f, -0.06f), new Vector2(0.018f, 0.018f)), px));
    }

    // Signed distance (about) to an ellipse: negative inside.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var d = p - centre;
        // Far outside, any distance beyond the edge band will do.
        if (MathF.Abs(d.X) > radii.X + 0.05f || MathF.Abs(d.Y) > radii.Y + 0.05f) return 0.05f;
        var q = d / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Eyes screwed up towards the nose: a chevron pointing along dir (+1 right, -1 left).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Chevron(Vector2 p, Vector2 e, float dir)
    {
        if (MathF.Abs(p.X - e.X) > 0.15f || MathF.Abs(p.Y - e.Y) > 0.15f) return 1f;
        var tip = e + new Vector2(dir * 0.08f, 0f);
        var back = e - new Vector2(dir * 0.08f, 0f);
        return MathF.Min(Segment(p, back + new Vector2(0f, 0.09f), tip), Segment(p, back - new Vector2(0f, 0.09f), tip));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cross(Vector2 p, Vector2 e)
    {
        if (MathF.Abs(p.X - e.X) > 0.15f || MathF.Abs(p.Y - e.Y) > 0.15f) return 1f;
        var a = new Vector2(0.085f, 0.085f);
        var b = new Vector2(0.085f, -0.085f);
        return MathF.Min(Segment(p, e - a, e + a), Segment(p, e - b, e + b));
    }

    // Distance to a parabola arc of half width w whose middle sits `bend` below (negative: above) its ends.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Arc(Vector2 p, Vector2 centre, float w, float bend)
    {
        // Far from the arc the exact distance does not matter.
        if (MathF.Abs(p.X - centre.X) > w + 0.1f || MathF.Abs(p.Y - centre.Y) > MathF.Abs(bend) + 0.1f) return 1f;
        float best = float.MaxValue;
        const int steps = 24;
        var prev = centre + new Vector2(-w, 0f);
        for (int i = 1; i <= steps; i++)
        {
            float x = -w + 2f * w * i / steps;
            float t = x / w;
            var cur = centre + new Vector2(x, -bend * (1f - t * t));
            best = MathF.Min(best, Segment(p, prev, cur));
            prev = cur;
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Edge(float distance, float px) => Math.Clamp(0.5f - distance / (1.5f * px), 0f, 1f);

    // A soft blob: full inside, fading over a band of `width` of the radius at its edge.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Soft(float distance, float width)
    {
        float t = Math.Clamp(-distance / (width * 0.2f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Premultiplied "over".
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Over(ref Vector4 acc, Color color, float coverage)
    {
        if (coverage <= 0f) return;
        var src = new Vector4(color.R * coverage, color.G * coverage, color.B * coverage, coverage);
        acc = src + acc * (1f - coverage);
    }

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
