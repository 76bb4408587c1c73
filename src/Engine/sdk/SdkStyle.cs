using System.Numerics;

namespace engine.sdk;

/// <summary>
/// How the stand-ins' panels look and speak. The platform's own defaults are plain; a game sets its colours and
/// its texts (<see cref="SdkOverlay.Style"/>) so that the advertisement, the prompts and the review dialog appear
/// in its look and its player's language. The panels pass their wording in English, as the key of what they say.
/// </summary>
public sealed class SdkStyle
{
    public Color Backdrop { get; init; } = new(0f, 0f, 0f, 0.85f);
    public Color Panel { get; init; } = new(0.14f, 0.15f, 0.19f, 1f);
    /// <summary>The band behind a panel's title.</summary>
    public Color TitleBand { get; init; } = new(0.25f, 0.45f, 0.85f, 1f);
    public Color TitleText { get; init; } = Color.White;
    public Color Text { get; init; } = Color.White;
    public Color Button { get; init; } = new(0.25f, 0.45f, 0.85f, 1f);
    public Color QuietButton { get; init; } = new(0.35f, 0.35f, 0.4f, 1f);
    public Color ButtonText { get; init; } = Color.White;
    public Color Star { get; init; } = new(1f, 0.8f, 0.1f, 1f);
    public Color EmptyStar { get; init; } = new(0.45f, 0.45f, 0.5f, 1f);
    /// <summary>The advertisement's full-window background, top and bottom.</summary>
    public Color AdTop { get; init; } = new(0.10f, 0.22f, 0.30f, 1f);
    public Color AdBottom { get; init; } = new(0.10f, 0.22f, 0.30f, 1f);
    /// <summary>Corner radius of panels and buttons, in window pixels; 0 draws square corners.</summary>
    public float Corner { get; init; }

    /// <summary>What a panel says, from its English wording (a format such as "Reward in {0} s" keeps its hole).</summary>
    public Func<string, string> Say { get; init; } = static english => english;

    /// <summary>What watching a rewarded advertisement of a placement gives, in the player's words; null says nothing of it.</summary>
    public Func<string, string?> RewardOf { get; init; } = static _ => null;

    /// <summary>The font that draws a text; the user interface's font for its script unless told otherwise.</summary>
    public Func<string, Font>? FontFor { get; init; }
}

/// <summary>Rounded shapes for the overlay's panels, drawn as quads into a frame list.</summary>
public static class SdkShapes
{
    private const int Segments = 6;

    /// <summary>A filled rectangle with rounded corners (square when the radius is 0).</summary>
    public static void RoundedRect(DrawList2D list, Vector2 min, Vector2 max, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f);
        if (radius <= 0.5f) { list.Rect(min, max, color); return; }
        list.Rect(new Vector2(min.X + radius, min.Y), new Vector2(max.X - radius, max.Y), color);
        list.Rect(new Vector2(min.X, min.Y + radius), new Vector2(min.X + radius, max.Y - radius), color);
        list.Rect(new Vector2(max.X - radius, min.Y + radius), new Vector2(max.X, max.Y - radius), color);
        Corner(list, new Vector2(min.X + radius, min.Y + radius), radius, MathF.PI, color);
        Corner(list, new Vector2(max.X - radius, min.Y + radius), radius, MathF.PI * 1.5f, color);
        Corner(list, new Vector2(max.X - radius, max.Y - radius), radius, 0f, color);
        Corner(list, new Vector2(min.X + radius, max.Y - radius), radius, MathF.PI * 0.5f, color);
    }

    private static void Corner(DrawList2D list, Vector2 c, float r, float from, Color color)
    {
        for (int i = 0; i < Segments; i++)
        {
            float a0 = from + MathF.PI * 0.5f * i / Segments, a1 = from + MathF.PI * 0.5f * (i + 1) / Segments;
            var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
            Triangle(list, c, p0, p1, color);
        }
    }

    /// <summary>A five-pointed star standing on two points, centred on a point.</summary>
    public static void Star(DrawList2D list, Vector2 center, float radius, Color color)
    {
        float inner = radius * 0.45f;
        for (int i = 0; i < 10; i++)
        {
            float a0 = MathF.PI * 0.5f + MathF.PI * i / 5f, a1 = MathF.PI * 0.5f + MathF.PI * (i + 1) / 5f;
            float r0 = i % 2 == 0 ? radius : inner, r1 = i % 2 == 0 ? inner : radius;
            Triangle(list, center, center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, color);
        }
    }

    private static void Triangle(DrawList2D list, Vector2 a, Vector2 b, Vector2 c, Color color) =>
        list.Quad(a, b, c, c, color, null, Vector2.Zero, Vector2.One);
}
