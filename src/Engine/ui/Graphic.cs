using System.Numerics;
using System.Runtime.CompilerServices;

namespace engine.ui;

/// <summary>What a graphic needs while drawing: its canvas, the list and the alpha inherited from groups.</summary>
public struct DrawContext
{
    public readonly Canvas Canvas;
    public readonly DrawList2D List;
    public float Alpha;

    public DrawContext(Canvas canvas, DrawList2D list, float alpha) { Canvas = canvas; List = list; Alpha = alpha; }
}

/// <summary>A colour effect applied on the CPU: to vertex colours, and for desaturation to a grey copy of the texture.</summary>
public enum UiEffect { None, Tint, Desaturate, HueCycle }

/// <summary>
/// Something drawn on a canvas. Its colour is multiplied by the control-state tint, the effect and the
/// alpha of its canvas groups. With <see cref="RaycastTarget"/> it receives pointer hits over its rectangle.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>The colour's alpha alone.</summary>
    public float Alpha { get => _color.A; set => _color.A = value; }

    public bool RaycastTarget { get; set; } = true;

    public UiEffect Effect { get; set; }

    /// <summary>Tint colour of <see cref="UiEffect.Tint"/>.</summary>
    public Color EffectColor { get; set; } = Color.White;

    /// <summary>Strength of the effect, 0..1.</summary>
    public float EffectAmount { get; set; } = 1f;

    /// <summary>Hue turns per second of <see cref="UiEffect.HueCycle"/> (unscaled time).</summary>
    public float HueCycleSpeed { get; set; } = 0.5f;

    /// <summary>Multiplier set by a control's colour transition.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour drawn this frame, before the inherited group alpha.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = _color * StateTint;
            switch (Effect)
            {
                case UiEffect.Tint:
                    c = Color.LerpUnclamped(c, c * EffectColor, MathUtil.Clamp01(EffectAmount));
                    break;
                case UiEffect.Desaturate:
                {
                    float grey = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
                    c = Color.LerpUnclamped(c, new Color(grey, grey, grey, c.A), MathUtil.Clamp01(EffectAmount));
                    break;
                }
                case UiEffect.HueCycle:
                {
                    float turn = (float)(Time.UnscaledTime * HueCycleSpeed % 1.0);
                    c = Color.LerpUnclamped(c, ColorMath.RotateHue(c, turn), MathUtil.Clamp01(EffectAmount));
                    break;
                }
            }
            return c;
        }
    }

    /// <summary>The texture to draw for a source texture, with the effect applied where vertex colours cannot.</summary>
    protected Texture EffectTexture(Texture texture) =>
        Effect == UiEffect.Desaturate && EffectAmount >= 0.5f ? TextureVariants.Grey(texture) : texture;

    protected override void OnEnable() => RectTransform.Graphic = this;
    protected override void OnDisable() { if (RectTransform.Graphic == this) RectTransform.Graphic = null; }

    /// <summary>Adds this graphic's commands.</summary>
    protected internal abstract void Draw(ref DrawContext ctx);

    /// <summary>True when a window pixel hits this graphic.</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    /// <summary>The size this graphic would like in a layout (0 when it has no opinion).</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Adds a quad given by four local points (pivot-relative), projected through the canvas.</summary>
    protected void AddQuad(ref DrawContext ctx, Vector2 l0, Vector2 l1, Vector2 l2, Vector2 l3, Color color, Texture? texture, Vector2 uvMin, Vector2 uvMax)
    {
        var m = Transform.LocalToWorld;
        var canvas = ctx.Canvas.RootCanvas;
        var p0 = ToScreen(canvas, m, l0, out bool f0);
        var p1 = ToScreen(canvas, m, l1, out bool f1);
        var p2 = ToScreen(canvas, m, l2, out bool f2);
        var p3 = ToScreen(canvas, m, l3, out bool f3);
        if (!(f0 && f1 && f2 && f3)) return;
        ctx.List.Quad(p0, p1, p2, p3, color, texture, uvMin, uvMax);
    }

    protected void AddRect(ref DrawContext ctx, Vector2 min, Vector2 max, Color color, Texture? texture, Vector2 uvMin, Vector2 uvMax) =>
        AddQuad(ref ctx, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), color, texture, uvMin, uvMax);

    /// <summary>A local point of this graphic in window pixels.</summary>
    protected static Vector2 ToScreen(Canvas canvas, in Matrix4x4 m, Vector2 local, out bool inFront)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        if (canvas.RenderMode != RenderMode.WorldSpace || canvas.Camera is null) { inFront = true; return new Vector2(w.X, w.Y); }
        return Canvas.Project(canvas.Camera, w, out inFront);
    }

    /// <summary>Window pixels per local unit along x and y (for text sizes and outlines).</summary>
    protected Vector2 PixelScale(Canvas canvas)
    {
        var m = Transform.LocalToWorld;
        var o = ToScreen(canvas.RootCanvas, m, Vector2.Zero, out _);
        var x = ToScreen(canvas.RootCanvas, m, Vector2.UnitX, out _);
        var y = ToScreen(canvas.RootCanvas, m, Vector2.UnitY, out _);
        return new Vector2(Vector2.Distance(o, x), Vector2.Distance(o, y));
    }
}

internal static class ColorMath
{
    /// <summary>Turns the hue by a fraction of a full turn; a colour without saturation becomes a rainbow tint of itself.</summary>
    public static Color RotateHue(Color c, float turn)
    {
        ToHsv(c, out float h, out float s, out float v);
        if (s < 0.05f) { s = 1f; h = 0f; v = Math.Max(v, 1e-3f); }
        h = (h + turn) % 1f;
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

/// <summary>Grey copies of textures, made once per texture version.</summary>
internal static class TextureVariants
{
    private sealed class Entry { public Texture Grey = null!; public int Version; }
    private static readonly ConditionalWeakTable<Texture, Entry> GreyCache = new();

    public static Texture Grey(Texture source)
    {
        if (GreyCache.TryGetValue(source, out var e) && e.Version == source.Version) return e.Grey;
        var px = source.Pixels;
        var grey = new byte[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            var l = (byte)Math.Clamp((int)MathF.Round(px[i] * 0.299f + px[i + 1] * 0.587f + px[i + 2] * 0.114f), 0, 255);
            grey[i] = grey[i + 1] = grey[i + 2] = l;
            grey[i + 3] = px[i + 3];
        }
        var t = new Texture(source.Width, source.Height, grey, source.Name + " (grey)") { Filtered = source.Filtered, Repeat = source.Repeat };
        GreyCache.AddOrUpdate(source, new Entry { Grey = t, Version = source.Version });
        return t;
    }
}

/// <summary>A texture with an optional sub-rectangle in pixels (from the bottom-left).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? pixelRect = null, string? name = null)
    {
        Texture = texture;
        PixelRect = pixelRect ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    public Rect PixelRect { get; }
    public string Name { get; }

    /// <summary>Edges kept unstretched by a sliced image, in pixels of the sprite.</summary>
    public RectOffset Border { get; set; }

    public Vector2 Size => PixelRect.Size;
    public Vector2 UvMin => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height);
    public Vector2 UvMax => new(PixelRect.XMax / Texture.Width, PixelRect.YMax / Texture.Height);
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: left or right; vertical: bottom or top; radial: bottom, right, top or left.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 0, Top = 1, RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3 }

/// <summary>A sprite (or a plain colour) stretched over the rectangle, optionally filled partially.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }

    /// <summary>Direction of a radial fill as seen on the screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown fraction of a filled image, 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = MathUtil.Clamp01(value); }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public override Vector2 PreferredSize => Sprite?.Size ?? Vector2.Zero;

    /// <summary>Sets the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    private Rect DrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Sprite is null || Sprite.Size.X <= 0 || Sprite.Size.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = Sprite.Size.X / Sprite.Size.Y;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = r.Center;
        return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    protected internal override void Draw(ref DrawContext ctx)
    {
        var color = EffectiveColor;
        color.A *= ctx.Alpha;
        if (color.A <= 0f) return;
        var tex = Sprite is null ? null : EffectTexture(Sprite.Texture);
        var uv0 = Sprite?.UvMin ?? Vector2.Zero;
        var uv1 = Sprite?.UvMax ?? Vector2.One;
        var r = DrawRect();
        if (Type == ImageType.Sliced && Sprite is { } sprite && (sprite.Border.Horizontal > 0 || sprite.Border.Vertical > 0))
        {
            DrawSliced(ref ctx, r, sprite, color, tex, uv0, uv1);
            return;
        }
        if (Type != ImageType.Filled || _fill >= 1f)
        {
            AddRect(ref ctx, r.Min, r.Max, color, tex, uv0, uv1);
            return;
        }
        if (_fill <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float a = FillOrigin == FillOrigin.Right ? 1f - _fill : 0f, b = FillOrigin == FillOrigin.Right ? 1f : _fill;
                AddRect(ref ctx, new Vector2(Lerp(r.X, r.XMax, a), r.Y), new Vector2(Lerp(r.X, r.XMax, b), r.YMax), color, tex,
                    new Vector2(Lerp(uv0.X, uv1.X, a), uv0.Y), new Vector2(Lerp(uv0.X, uv1.X, b), uv1.Y));
                break;
            }
            case FillMethod.Vertical:
            {
                float a = FillOrigin == FillOrigin.Top ? 1f - _fill : 0f, b = FillOrigin == FillOrigin.Top ? 1f : _fill;
                AddRect(ref ctx, new Vector2(r.X, Lerp(r.Y, r.YMax, a)), new Vector2(r.XMax, Lerp(r.Y, r.YMax, b)), color, tex,
                    new Vector2(uv0.X, Lerp(uv0.Y, uv1.Y, a)), new Vector2(uv1.X, Lerp(uv0.Y, uv1.Y, b)));
                break;
            }
            default:
                DrawRadial(ref ctx, r, color, tex, uv0, uv1);
                break;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Nine pieces: corners at their own size, edges stretched along one axis, the middle along both.</summary>
    private void DrawSliced(ref DrawContext ctx, Rect r, Sprite sprite, Color color, Texture? tex, Vector2 uv0, Vector2 uv1)
    {
        var b = sprite.Border;
        var size = sprite.Size;
        // Borders shrink together when the rectangle is smaller than both of them.
        float sx = b.Horizontal > r.Width && b.Horizontal > 0 ? r.Width / b.Horizontal : 1f;
        float sy = b.Vertical > r.Height && b.Vertical > 0 ? r.Height / b.Vertical : 1f;
        Span<float> xs = stackalloc float[] { r.X, r.X + b.Left * sx, r.XMax - b.Right * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Bottom * sy, r.YMax - b.Top * sy, r.YMax };
        Span<float> us = stackalloc float[] { uv0.X, Lerp(uv0.X, uv1.X, b.Left / size.X), Lerp(uv0.X, uv1.X, 1f - b.Right / size.X), uv1.X };
        Span<float> vs = stackalloc float[] { uv0.Y, Lerp(uv0.Y, uv1.Y, b.Bottom / size.Y), Lerp(uv0.Y, uv1.Y, 1f - b.Top / size.Y), uv1.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                AddRect(ref ctx, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), color, tex,
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]));
            }
    }

    /// <summary>
    /// A radial fill as up to four quarter pieces around the centre. Each piece is a quad (or a triangle with a
    /// repeated corner) textured with its quarter's sub-rectangle, exact for whole quarters.
    /// </summary>
    private void DrawRadial(ref DrawContext ctx, Rect r, Color color, Texture? tex, Vector2 uv0, Vector2 uv1)
    {
        Vector2 start = (int)FillOrigin switch { 1 => new(1, 0), 2 => new(0, 1), 3 => new(-1, 0), _ => new(0, -1) };
        float sign = FillClockwise ? -1f : 1f;
        float total = _fill * 360f;
        Span<Vector2> poly = stackalloc Vector2[4];
        for (int q = 0; q < 4; q++)
        {
            float a = Math.Clamp(total - q * 90f, 0f, 90f);
            if (a <= 0f) break;
            float a0 = q * 90f;
            poly[0] = new Vector2(0.5f, 0.5f);
            poly[1] = Border(start, sign, a0);
            int n;
            if (a > 45f) { poly[2] = Border(start, sign, a0 + 45f); poly[3] = Border(start, sign, a0 + a); n = 4; }
            else { poly[2] = Border(start, sign, a0 + a); poly[3] = poly[2]; n = 3; }
            // The quarter's own square gives the texture sub-rectangle.
            var qmin = Vector2.Min(Vector2.Min(poly[0], poly[1]), Border(start, sign, a0 + 90f));
            qmin = Vector2.Min(qmin, Border(start, sign, a0 + 45f));
            var qmax = Vector2.Max(Vector2.Max(poly[0], poly[1]), Vector2.Max(Border(start, sign, a0 + 90f), Border(start, sign, a0 + 45f)));
            // Keep the winding counter-clockwise on screen.
            float area = 0f;
            for (int i = 0; i < n; i++) { var p = poly[i]; var nx = poly[(i + 1) % n]; area += p.X * nx.Y - nx.X * p.Y; }
            if (area < 0f) { (poly[1], poly[3]) = (poly[3], poly[1]); if (n == 3) poly[1] = poly[2]; }
            var l0 = ToLocal(r, poly[0]); var l1 = ToLocal(r, poly[1]); var l2 = ToLocal(r, poly[2]); var l3 = ToLocal(r, poly[3]);
            var t0 = new Vector2(Lerp(uv0.X, uv1.X, qmin.X), Lerp(uv0.Y, uv1.Y, qmin.Y));
            var t1 = new Vector2(Lerp(uv0.X, uv1.X, qmax.X), Lerp(uv0.Y, uv1.Y, qmax.Y));
            AddQuad(ref ctx, l0, l1, l2, l3, color, tex, t0, t1);
        }
    }

    private static Vector2 ToLocal(Rect r, Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height);

    private static Vector2 Border(Vector2 start, float sign, float degrees)
    {
        float rad = sign * degrees * MathUtil.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var d = new Vector2(start.X * c - start.Y * s, start.X * s + start.Y * c);
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }
}
