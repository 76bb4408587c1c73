using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.gallery;

/// <summary>
/// Keeps the gallery's panels in a portrait column that fits the window: in a window wider or shorter than the
/// reference, the column shrinks as a whole, so the panels keep their places round the carousel, which the menu
/// camera draws in the same proportions of the window's height.
/// </summary>
public sealed class GalleryLayout : Component
{
    public RectTransform? column;
    public Vector2 reference = new(1080f, 1920f);

    protected override void OnLateUpdate()
    {
        if (column?.ParentRect is not { } parent) return;
        var size = parent.Rect;
        float s = MathF.Min(1f, MathF.Min(size.Height / reference.Y, size.Width / reference.X));
        if (!(s > 0f)) return;
        if (column.Scale.X != s) column.Scale = new Vector3(s, s, 1f);
    }
}
