/*
 * Computes small textures pixel by pixel instead of loading image files. Blob is the main path: on
 * a cache miss it runs BlobPixel at each pixel centre, which shades the body and then lays eyes,
 * glints and mouth over it. Smooth turns a distance into a soft-edged coverage, and Mix applies
 * that coverage as a blend weight. Blobs, the shadow and the panel are held in static fields and
 * rebuilt on the next request after an engine reset, while Backdrop holds nothing.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift;

/// <summary>
/// The pomlet drawn as pictures: a soft round body with shading, a shine, cheeks and a face. Built once per
/// colour and face and kept; also the rounded panel and the backdrop gradients of the boot screens.
/// </summary>
public static class PomletArt
{
    /// <summary>
    /// A new value gets open eyes and the smile until Eyes, Glints and Mouth test for it.
    /// </summary>
    public enum Face { Happy, Surprised, Wink, Sleepy, Grin }

    public static readonly Color Pink = new(1f, 0.45f, 0.62f);
    public static readonly Color Mint = new(0.35f, 0.88f, 0.70f);
    public static readonly Color Sun = new(1f, 0.80f, 0.30f);
    public static readonly Color Sky = new(0.40f, 0.70f, 1f);
    public static readonly Color Lilac = new(0.72f, 0.55f, 1f);

    private static readonly Dictionary<(Color, Face, int), Texture> blobs = new();
    private static Sprite? panel;
    private static Texture? shadow;

    /// <summary>
    /// Runs once, on first use of the class; the reset drops all three caches together so no
    /// texture from before it is handed out.
    /// </summary>
    static PomletArt() => EngineHost.RegisterReset(() => { blobs.Clear(); panel = null; shadow = null; });

    /// <summary>
    /// Callers asking for the same body, face and size share one texture, so changing it changes it
    /// for all of them.
    /// </summary>
    public static Texture Blob(Color body, Face face, int size = 256)
    {
        if (blobs.TryGetValue((body, face, size), out var t)) return t;
        t = ProceduralTextures.Build(size, size, (x, y) => BlobPixel(body, face, (x + 0.5f) / size, (y + 0.5f) / size), "pomlet " + face);
        blobs[(body, face, size)] = t;
        return t;
    }

    /// <summary>A soft dark ellipse to put under a blob.</summary>
    public static Texture Shadow => shadow ??= ProceduralTextures.Build(128, 32, static (x, y) =>
    {
        float dx = (x + 0.5f) / 64f - 1f, dy = (y + 0.5f) / 16f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // Alpha stays at 0.35 out to 0.3 of the ellipse's radius, then fades to 0 at its rim.
        return new Color(0f, 0f, 0f, 0.35f * Smooth(1f, 0.3f, d));
    }, "pomlet shadow");

    /// <summary>A white rounded rectangle that stretches by its corners.</summary>
    public static Sprite RoundedPanel => panel ??= new Sprite(ProceduralTextures.Build(64, 64, static (x, y) =>
    {
        const float r = 24f;
        float px = x + 0.5f, py = y + 0.5f;
        // Clamping to the inner square 24..40 leaves d as the distance to the nearest corner
        // centre or straight side. The 26-pixel border exceeds the radius of 24, so the curves
        // stay unstretched.
        float cx = Math.Clamp(px, r, 64f - r), cy = Math.Clamp(py, r, 64f - r);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
        return new Color(1f, 1f, 1f, Smooth(r + 0.5f, r - 1f, d));
    }, "rounded panel")) { Border = new RectOffset(26f, 26f, 26f, 26f) };

    public static Texture Backdrop(Color top, Color bottom) => ProceduralTextures.Gradient(4, 256, top, bottom);

    // u, v in 0..1 across the picture, v from the top.
    private static Color BlobPixel(Color body, Face face, float u, float v)
    {
        // A body a little wider than tall, sitting on a flatter bottom.
        float x = (u - 0.5f) / 0.46f, y = (v - 0.54f) / (v > 0.54f ? 0.40f : 0.44f);
        // r is 1 on the outline, which spans u 0.04 to 0.96 and v 0.10 to 0.94.
        float r = MathF.Sqrt(x * x + y * y);
        float edge = Smooth(1.0f, 0.97f, r);
        if (edge <= 0f) return new Color(0f, 0f, 0f, 0f);

        // Light from the upper left; a darker rim towards the lower right.
        float light = 0.78f + 0.30f * Math.Clamp(-0.55f * x - 0.65f * y + 0.35f, -1f, 1f) - 0.18f * r * r;
        // The light factor runs from about 0.45 at the lower right rim to 0.98 at the upper left,
        // with 0.885 in the centre.
        var c = new Color(Math.Clamp(body.R * light, 0f, 1f), Math.Clamp(body.G * light, 0f, 1f), Math.Clamp(body.B * light, 0f, 1f), 1f);
        // Rim outline.
        c = Mix(c, Shade(body, 0.55f), Smooth(0.93f, 0.99f, r));

        // Shine.
        float sx = (u - 0.33f) / 0.09f, sy = (v - 0.30f) / 0.055f;
        c = Mix(c, Color.White, 0.85f * Smooth(1f, 0.6f, MathF.Sqrt(sx * sx + sy * sy)));
        float s2x = (u - 0.25f) / 0.025f, s2y = (v - 0.40f) / 0.025f;
        c = Mix(c, Color.White, 0.8f * Smooth(1f, 0.6f, MathF.Sqrt(s2x * s2x + s2y * s2y)));

        // Cheeks.
        foreach (var cheek in new[] { new Vector2(0.27f, 0.66f), new Vector2(0.73f, 0.66f) })
        {
            float cx = (u - cheek.X) / 0.075f, cy = (v - cheek.Y) / 0.045f;
            c = Mix(c, new Color(1f, 0.35f, 0.45f), 0.45f * Smooth(1f, 0.4f, MathF.Sqrt(cx * cx + cy * cy)));
        }

        var ink = new Color(0.17f, 0.09f, 0.20f);
        // Order matters from here: the glints must follow the eyes, or the ink would cover them.
        c = Mix(c, ink, Eyes(face, u, v));
        c = Mix(c, Color.White, Glints(face, u, v));
        c = Mix(c, ink, Mouth(face, u, v));
        // Set last because Mix and Shade carry alpha along; the outline alone decides
        // transparency, and the alpha of body has no effect.
        c.A = edge;
        return c;
    }

    private static float Eyes(Face face, float u, float v)
    {
        float a = 0f;
        for (int side = 0; side < 2; side++)
        {
            float ex = side == 0 ? 0.37f : 0.63f, ey = 0.53f;
            // Sleepy closes both eyes, Wink only side 1, the one on the picture's right. Glints
            // repeats this test and must stay in step.
            bool closed = face == Face.Sleepy || face == Face.Wink && side == 1;
            if (closed)
            {
                // A downward arc.
                float dx = (u - ex) / 0.06f;
                if (MathF.Abs(dx) > 1f) continue;
                // v grows downward, so the middle of the lid (0.522) sits above its ends (0.542).
                float arc = ey + 0.012f - 0.02f * (1f - dx * dx);
                a = MathF.Max(a, Smooth(0.012f, 0.006f, MathF.Abs(v - arc)));
                continue;
            }
            float h = face == Face.Surprised ? 0.07f : 0.06f;
            float w = face == Face.Surprised ? 0.045f : 0.038f;
            float qx = (u - ex) / w, qy = (v - ey) / h;
            a = MathF.Max(a, Smooth(1f, 0.85f, MathF.Sqrt(qx * qx + qy * qy)));
        }
        return a;
    }

    private static float Glints(Face face, float u, float v)
    {
        float a = 0f;
        for (int side = 0; side < 2; side++)
        {
            if (face == Face.Sleepy || face == Face.Wink && side == 1) continue;
            // Both glints sit 0.015 left of and above their eye's centre, matching the light from
            // the upper left.
            float gx = (side == 0 ? 0.355f : 0.615f), gy = 0.515f;
            float qx = (u - gx) / 0.014f, qy = (v - gy) / 0.018f;
            a = MathF.Max(a, Smooth(1f, 0.6f, MathF.Sqrt(qx * qx + qy * qy)));
        }
        return a;
    }

    private static float Mouth(Face face, float u, float v)
    {
        float mx = 0.5f, my = 0.66f;
        switch (face)
        {
            case Face.Surprised:
            {
                float qx = (u - mx) / 0.035f, qy = (v - (my + 0.01f)) / 0.045f;
                return Smooth(1f, 0.8f, MathF.Sqrt(qx * qx + qy * qy));
            }
            case Face.Grin:
            {
                // A filled half moon.
                float qx = (u - mx) / 0.08f, qy = (v - my + 0.015f) / 0.07f;
                float d = MathF.Sqrt(qx * qx + qy * qy);
                // The cut at v 0.645 passes through the ellipse's centre, leaving the lower half
                // with a hard top edge.
                return v >= my - 0.015f ? Smooth(1f, 0.85f, d) : 0f;
            }
            case Face.Sleepy:
            {
                float qx = (u - mx) / 0.025f, qy = (v - my) / 0.02f;
                return Smooth(1f, 0.7f, MathF.Sqrt(qx * qx + qy * qy));
            }
            default:
            {
                // A smile: a thick upward-curving arc.
                float dx = (u - mx) / 0.065f;
                if (MathF.Abs(dx) > 1f) return 0f;
                // The middle lies at v 0.677 and the ends at 0.652, so the corners turn up.
                float arc = my + 0.025f * (1f - dx * dx) - 0.008f;
                return Smooth(0.011f, 0.005f, MathF.Abs(v - arc));
            }
        }
    }

    /// <summary>
    /// Smoothstep that also takes from above to, giving 1 inside and 0 outside: Smooth(1, 0.97, r)
    /// is 0 at r 1, 0.5 at 0.985 and 1 at 0.97. The two bounds must differ, as their difference is
    /// the divisor.
    /// </summary>
    internal static float Smooth(float from, float to, float value)
    {
        float t = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Interpolates alpha too and does not clamp t, so weights must already lie in 0..1.
    /// </summary>
    internal static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    internal static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
