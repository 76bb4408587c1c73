/*
 * Copies a render target or the window back into a managed Texture. Both entry points flush the
 * batch first, so that queued geometry is in the pixels, then load a raylib image, let CopyImage
 * turn it into RGBA rows, and unload the image even if the copy throws.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace engine;

internal sealed unsafe partial class RaylibGraphicsDevice
{
    public Texture? ReadPixels(RenderTexture target)
    {
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromTexture(Target(target).Texture);
        // A render target is stored bottom row first, so its rows are flipped; alpha is kept as
        // drawn.
        try { return CopyImage(img, target.Name, flipRows: true, opaque: false); }
        finally { UnloadImage(img); }
    }

    /// <summary>The window's pixels as drawn so far this frame (RGBA, rows from the top, opaque).</summary>
    public Texture? CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        // raylib already returns the screen with its top row first, so nothing is flipped here.
        try { return CopyImage(img, "screen", flipRows: false, opaque: true); }
        finally { UnloadImage(img); }
    }

    private static Texture CopyImage(Image img, string name, bool flipRows, bool opaque)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height, stride = w * 4;
        var data = new byte[w * h * 4];
        var src = new ReadOnlySpan<byte>(img.Data, data.Length);
        // With h = 3 and flipping, output row 0 comes from source row 2.
        for (int y = 0; y < h; y++)
            src.Slice((flipRows ? h - 1 - y : y) * stride, stride).CopyTo(data.AsSpan(y * stride, stride));
        if (opaque) for (int i = 3; i < data.Length; i += 4) data[i] = 255;
        return new Texture(w, h, data, name);
    }
}
