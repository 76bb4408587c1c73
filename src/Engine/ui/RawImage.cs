using System.Numerics;

namespace engine.ui;

/// <summary>
/// A texture drawn over the rectangle with a texture-coordinate window (a render target, a generated image), or a
/// screen-space effect drawn by a material's shader: the shader gets the texture as "texture0", the texture
/// coordinates across the rectangle and the colour, and the material's own values.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; RectTransform.MarkLayoutDirty(); } } }
    private Texture? _texture;

    /// <summary>When set, the rectangle is drawn through this material's shader (see <see cref="ShaderSources.ScreenVertex"/>).</summary>
    public Material? Material { get; set; }

    /// <summary>Texture coordinates shown, 0..1 with v up.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Vector2 PreferredSize => Texture is null ? Vector2.Zero : new Vector2(Texture.Width, Texture.Height);

    protected internal override void Draw(ref DrawContext ctx)
    {
        var color = EffectiveColor;
        color.A *= ctx.Alpha;
        if (color.A <= 0f) return;
        var r = RectTransform.Rect;
        var tex = Texture is null ? null : EffectTexture(Texture);
        AddRect(ref ctx, r.Min, r.Max, color, tex, UvRect.Min, UvRect.Max, Material);
    }
}

/// <summary>
/// Drawing supplied by other code at this element's place in the canvas order (particles on a canvas, a
/// device-level effect). The callback gets the list, the rectangle in window pixels and the inherited alpha.
/// </summary>
public sealed class CustomGraphic : Graphic
{
    public delegate void DrawHandler(DrawList2D list, Rect screenRect, float alpha);

    public DrawHandler? OnDraw { get; set; }

    public CustomGraphic() => RaycastTarget = false;

    protected internal override void Draw(ref DrawContext ctx) => OnDraw?.Invoke(ctx.List, RectTransform.ScreenRect, ctx.Alpha * EffectiveColor.A);
}
