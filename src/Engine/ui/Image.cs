using System.Numerics;

namespace engine.ui;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: left or right; vertical: bottom or top; radial: bottom, right, top or left.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 0, Top = 1, RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3 }

/// <summary>A sprite (or a plain colour) stretched over the rectangle, optionally filled partially.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; RectTransform.MarkLayoutDirty(); } } }
    private Sprite? _sprite;
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }

    /// <summary>Direction of a radial fill as seen on the screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown fraction of a filled image, 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = MathUtil.Clamp01(value); }

    /// <summary>Draws a copy of the shape in <see cref="ShadowColor"/> under it, moved by <see cref="ShadowOffset"/> (local units).</summary>
    public bool Shadow { get; set; }

    /// <summary>The shadow's colour; its alpha is multiplied by the image's.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the shadow in the image's own units (it turns and mirrors with the image).</summary>
    public Vector2 ShadowOffset { get; set; } = new(1f, -1f);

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
        var r = DrawRect();
        if (Shadow)
        {
            var shade = ShadowColor;
            shade.A *= color.A;
            if (shade.A > 0f) DrawShape(ref ctx, new Rect(r.X + ShadowOffset.X, r.Y + ShadowOffset.Y, r.Width, r.Height), shade, tex);
        }
        DrawShape(ref ctx, r, color, tex);
    }

    private void DrawShape(ref DrawContext ctx, Rect r, Color color, Texture? tex)
    {
        var uv0 = Sprite?.UvMin ?? Vector2.Zero;
        var uv1 = Sprite?.UvMax ?? Vector2.One;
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
    /// repeated corner) whose corners take the texture at their own place, so a ring or a dial stays true in a
    /// part-filled quarter.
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
            // Keep the winding counter-clockwise on screen.
            float area = 0f;
            for (int i = 0; i < n; i++) { var p = poly[i]; var nx = poly[(i + 1) % n]; area += p.X * nx.Y - nx.X * p.Y; }
            if (area < 0f) { (poly[1], poly[3]) = (poly[3], poly[1]); if (n == 3) poly[1] = poly[2]; }
            AddQuad(ref ctx, ToLocal(r, poly[0]), ToLocal(r, poly[1]), ToLocal(r, poly[2]), ToLocal(r, poly[3]), color, tex,
                ToUv(uv0, uv1, poly[0]), ToUv(uv0, uv1, poly[1]), ToUv(uv0, uv1, poly[2]), ToUv(uv0, uv1, poly[3]));
        }
    }

    private static Vector2 ToLocal(Rect r, Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height);

    private static Vector2 ToUv(Vector2 uv0, Vector2 uv1, Vector2 unit) => new(Lerp(uv0.X, uv1.X, unit.X), Lerp(uv0.Y, uv1.Y, unit.Y));

    private static Vector2 Border(Vector2 start, float sign, float degrees)
    {
        float rad = sign * degrees * MathUtil.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var d = new Vector2(start.X * c - start.Y * s, start.X * s + start.Y * c);
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }
}
