using System.Numerics;

namespace engine.ui;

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
