using System.Numerics;

namespace engine.ui;

/// <summary>
/// A colour effect applied on the CPU: to vertex colours, and for desaturation to a grey copy of the texture.
/// <see cref="Pulse"/> swells towards the effect colour and back, <see cref="HueCycle"/> turns the hue round.
/// </summary>
public enum UiEffect { None, Tint, Desaturate, HueCycle, Pulse }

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

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget != value) { _raycastTarget = value; UiSystem.PartsChanged(); } }
    }

    private bool _raycastTarget = true;

    public UiEffect Effect { get; set; }

    /// <summary>Tint colour of <see cref="UiEffect.Tint"/>.</summary>
    public Color EffectColor { get; set; } = Color.White;

    /// <summary>Strength of the effect, 0..1.</summary>
    public float EffectAmount { get; set; } = 1f;

    /// <summary>Hue turns per second of <see cref="UiEffect.HueCycle"/>, pulses per second of <see cref="UiEffect.Pulse"/> (unscaled time).</summary>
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
                case UiEffect.Pulse:
                {
                    float phase = (float)(Time.UnscaledTime * HueCycleSpeed % 1.0);
                    float swell = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
                    var lit = new Color(EffectColor.R, EffectColor.G, EffectColor.B, c.A);
                    c = Color.LerpUnclamped(c, lit, MathUtil.Clamp01(EffectAmount) * swell);
                    break;
                }
            }
            return c;
        }
    }

    /// <summary>The texture to draw for a source texture, with the effect applied where vertex colours cannot.</summary>
    protected Texture EffectTexture(Texture texture) =>
        Effect == UiEffect.Desaturate && EffectAmount >= 0.5f ? TextureVariants.Grey(texture) : texture;

    // A graphic's preferred size places it in a group or under a fitter.
    protected override void OnEnable() { RectTransform.Graphic = this; RectTransform.MarkLayoutDirty(); UiSystem.PartsChanged(); }
    protected override void OnDisable() { if (RectTransform.Graphic == this) RectTransform.Graphic = null; RectTransform.MarkLayoutDirty(); UiSystem.PartsChanged(); }

    /// <summary>Adds this graphic's commands.</summary>
    protected internal abstract void Draw(ref DrawContext ctx);

    /// <summary>True when a window pixel hits this graphic.</summary>
    public bool HitTest(Vector2 screen) =>
        Canvas?.RootCanvas is not { } root ? RectTransform.ContainsScreenPoint(screen)
        : root.ScreenRay(screen, out var origin, out var direction) && HitTest(screen, origin, direction);

    /// <summary>
    /// Whether the window pixel, whose ray through the root canvas's space is given (the raycast works it out once
    /// per canvas), hits this graphic.
    /// </summary>
    public virtual bool HitTest(Vector2 screen, Vector3 origin, Vector3 direction) => RectTransform.ContainsRay(origin, direction);

    /// <summary>The size this graphic would like in a layout (0 when it has no opinion).</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Adds a quad given by four local points (pivot-relative), projected through the canvas.</summary>
    protected void AddQuad(ref DrawContext ctx, Vector2 l0, Vector2 l1, Vector2 l2, Vector2 l3, Color color, Texture? texture, Vector2 uvMin, Vector2 uvMax, Material? material = null)
    {
        if (Project(ref ctx, l0, l1, l2, l3, out var p0, out var p1, out var p2, out var p3))
            ctx.List.Quad(p0, p1, p2, p3, color, texture, uvMin, uvMax, material);
    }

    /// <summary>Adds a quad given by four local points, each with its own texture coordinates.</summary>
    protected void AddQuad(ref DrawContext ctx, Vector2 l0, Vector2 l1, Vector2 l2, Vector2 l3, Color color, Texture? texture,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        if (Project(ref ctx, l0, l1, l2, l3, out var p0, out var p1, out var p2, out var p3))
            ctx.List.Quad(p0, p1, p2, p3, color, texture, uv0, uv1, uv2, uv3);
    }

    // Four local points in window pixels; false when one of them is behind the canvas's camera.
    private bool Project(ref DrawContext ctx, Vector2 l0, Vector2 l1, Vector2 l2, Vector2 l3, out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        var m = Transform.LocalToWorld;
        var canvas = ctx.Canvas.RootCanvas;
        p0 = ToScreen(canvas, m, l0, out bool f0);
        p1 = ToScreen(canvas, m, l1, out bool f1);
        p2 = ToScreen(canvas, m, l2, out bool f2);
        p3 = ToScreen(canvas, m, l3, out bool f3);
        return f0 && f1 && f2 && f3;
    }

    protected void AddRect(ref DrawContext ctx, Vector2 min, Vector2 max, Color color, Texture? texture, Vector2 uvMin, Vector2 uvMax, Material? material = null) =>
        AddQuad(ref ctx, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), color, texture, uvMin, uvMax, material);

    /// <summary>A local point of this graphic in window pixels.</summary>
    protected static Vector2 ToScreen(Canvas canvas, in Matrix4x4 m, Vector2 local, out bool inFront)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        if (canvas.RenderMode != RenderMode.WorldSpace || canvas.Camera is null) { inFront = true; return canvas.FlatToScreen(w); }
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
