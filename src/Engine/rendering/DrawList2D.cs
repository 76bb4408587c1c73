using System.Numerics;

namespace engine;

/// <summary>
/// Screen-space drawing commands of one frame, in painter's order: user-interface canvases, platform overlays
/// and anything else flat. Producers add commands during the render and overlay phases; the backend replays
/// them after the 3D cameras. Coordinates are window pixels with y up from the bottom-left corner.
/// Commands are value types in reused buffers, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList2D
{
    public enum CommandKind : byte { Quad, Text, PushClip, PopClip, Custom }

    public struct Command
    {
        public CommandKind Kind;
        /// <summary>Quad corners: bottom-left, bottom-right, top-right, top-left.</summary>
        public Vector2 P0, P1, P2, P3;
        /// <summary>Texture coordinates of the quad: min (bottom-left) and max (top-right), 0..1 with v up.</summary>
        public Vector2 UvMin, UvMax;
        /// <summary>When set, each corner has its own texture coordinates (Uv0..Uv3, in the corners' order) instead of the box.</summary>
        public bool CornerUvs;
        public Vector2 Uv0, Uv1, Uv2, Uv3;
        public Color Color;
        public Texture? Texture;
        /// <summary>A quad drawn through this material's shader (its texture as "texture0"), or none for the plain blend.</summary>
        public Material? Material;
        /// <summary>Text: the string, its font, size in pixels, spacing, and the top-left position in P0.</summary>
        public string? Text;
        public Font? Font;
        public float Size, Spacing;
        /// <summary>Text: the horizontal stretch of its glyphs about P0 (1 as laid out; below 1 narrower, negative mirrored).</summary>
        public float ScaleX;
        /// <summary>Clip rectangle: P0 = min, P1 = max.</summary>
        public Action<IGraphicsDevice>? Custom;
    }

    private Command[] _commands = new Command[256];
    private int _count;

    public int Count => _count;

    public ref readonly Command this[int index] => ref _commands[index];

    public void Clear()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// A colour the device would draw fully transparent (its alpha rounds to 0 of 255), or corners that enclose no
    /// area (a graphic scaled to nothing): such a quad or text shows nothing, so it is not added.
    /// </summary>
    private static bool Invisible(Color color) => !(MathF.Round(color.A * 255f) > 0f);

    private static bool Degenerate(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) => p0 == p2 && p1 == p3;

    private ref Command Next()
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_count++];
    }

    /// <summary>An axis-aligned rectangle.</summary>
    public void Rect(Vector2 min, Vector2 max, Color color, Texture? texture = null) =>
        Quad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), color, texture, Vector2.Zero, Vector2.One);

    /// <summary>A quad from four corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Texture? texture, Vector2 uvMin, Vector2 uvMax) =>
        Quad(p0, p1, p2, p3, color, texture, uvMin, uvMax, null);

    /// <summary>A quad drawn through a material's shader (a screen-space effect), or plainly without one.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Texture? texture, Vector2 uvMin, Vector2 uvMax, Material? material)
    {
        // A material's shader may draw what the plain blend would not: only its empty quads are dropped.
        if ((material is null && Invisible(color)) || Degenerate(p0, p1, p2, p3)) return;
        ref var c = ref Next();
        c.Kind = CommandKind.Quad;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Color = color;
        c.Texture = texture;
        c.Material = material;
        c.UvMin = uvMin; c.UvMax = uvMax;
        c.CornerUvs = false;
    }

    /// <summary>
    /// A quad whose corners each take their own texture coordinates (bottom-left, bottom-right, top-right, top-left
    /// order), for pieces that are not rectangles of the texture; the box of the coordinates is kept as min and max.
    /// </summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Texture? texture, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        if (Invisible(color) || Degenerate(p0, p1, p2, p3)) return;
        ref var c = ref Next();
        c.Kind = CommandKind.Quad;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Color = color;
        c.Texture = texture;
        c.UvMin = Vector2.Min(Vector2.Min(uv0, uv1), Vector2.Min(uv2, uv3));
        c.UvMax = Vector2.Max(Vector2.Max(uv0, uv1), Vector2.Max(uv2, uv3));
        c.Material = null;
        c.CornerUvs = true;
        c.Uv0 = uv0; c.Uv1 = uv1; c.Uv2 = uv2; c.Uv3 = uv3;
    }

    /// <summary>
    /// A single line of text with its top-left corner at <paramref name="topLeft"/>; <paramref name="scaleX"/> stretches
    /// it sideways about that corner (a label on a card turned about its vertical axis narrows, then mirrors).
    /// </summary>
    public void Text(string text, Font font, Vector2 topLeft, float size, Color color, float spacing = 0f, float scaleX = 1f)
    {
        if (Invisible(color)) return;
        ref var c = ref Next();
        c.Kind = CommandKind.Text;
        c.Text = text;
        c.Font = font;
        c.P0 = topLeft;
        c.Size = size;
        c.Spacing = spacing;
        c.ScaleX = scaleX;
        c.Color = color;
    }

    /// <summary>Limits the following commands to a rectangle (intersected with the current one) until <see cref="PopClip"/>.</summary>
    public void PushClip(Vector2 min, Vector2 max)
    {
        ref var c = ref Next();
        c.Kind = CommandKind.PushClip;
        c.P0 = min; c.P1 = max;
    }

    public void PopClip()
    {
        ref var c = ref Next();
        c.Kind = CommandKind.PopClip;
    }

    /// <summary>Drawing that needs the device directly (particles on a canvas, a render texture); runs in order.</summary>
    public void CustomDraw(Action<IGraphicsDevice> draw)
    {
        ref var c = ref Next();
        c.Kind = CommandKind.Custom;
        c.Custom = draw;
    }
}
