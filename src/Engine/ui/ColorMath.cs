/*
 * Turns a colour's hue by converting it to hue, saturation and value, shifting the hue and
 * converting back, with the alpha carried over unchanged. Hue is a fraction of a full turn from 0
 * to 1, not degrees.
 */
namespace engine.ui;

internal static class ColorMath
{
    /// <summary>Turns the hue by a fraction of a full turn; a colour without saturation becomes a rainbow tint of itself.</summary>
    public static Color RotateHue(Color c, float turn)
    {
        ToHsv(c, out float h, out float s, out float v);
        // Grey has no hue to turn, so it starts from red at full saturation; v is raised because
        // black would stay black.
        if (s < 0.05f) { s = 1f; h = 0f; v = Math.Max(v, 1e-3f); }
        h = (h + turn) % 1f;
        // The remainder keeps its sign: 0.1 turned by -0.3 gives -0.2, stored as 0.8.
        if (h < 0) h += 1f;
        var r = FromHsv(h, s, v);
        r.A = c.A;
        return r;
    }

    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        v = max;
        float d = max - min;
        s = max <= 0 ? 0 : d / max;
        if (d <= 0) { h = 0; return; }
        if (max == c.R) h = (c.G - c.B) / d / 6f;
        else if (max == c.G) h = ((c.B - c.R) / d + 2f) / 6f;
        else h = ((c.R - c.G) / d + 4f) / 6f;
        if (h < 0) h += 1f;
    }

    public static Color FromHsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6f), f = h * 6f - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
