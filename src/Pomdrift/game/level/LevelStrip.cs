using System.Numerics;
using engine;

namespace pomdrift.game.level;

/// <summary>
/// PNG strips of a level for a seed, drawn through the level tester: the whole column cut open from the side (its
/// front half left out), in columns side by side; and the player's view down the column at regular depths.
/// </summary>
public static class LevelStrip
{
    /// <summary>
    /// The column from <paramref name="from"/> to <paramref name="to"/> metres, seen from the side and a little
    /// above, cut in columns of <paramref name="metresPerColumn"/> set side by side, at <paramref name="pixelsPerMetre"/>.
    /// </summary>
    public static async Task<bool> Column(LevelTesterView view, string path, float from, float to, float metresPerColumn = 150f, float pixelsPerMetre = 10f, float tiltDegrees = 28f)
    {
        var tester = view.tester;
        var camera = view.camera;
        if (tester?.level is null || camera is null) return false;
        var cameraTransform = camera.Transform;
        float tilt = tiltDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(tilt);
        const float tileScreenMetres = 30f;
        const float widthMetres = 17f;
        int tileWidth = (int)(widthMetres * pixelsPerMetre), tileHeight = (int)(tileScreenMetres * pixelsPerMetre);
        // Moving the camera by this much down the column moves the picture by exactly one tile.
        float stepMetres = tileScreenMetres / cos;
        int tilesPerColumn = (int)MathF.Ceiling(metresPerColumn / stepMetres);
        int columns = (int)MathF.Ceiling((to - from) / (tilesPerColumn * stepMetres));
        int gap = (int)pixelsPerMetre;
        int width = columns * tileWidth + (columns - 1) * gap, height = tilesPerColumn * tileHeight;
        var image = Canvas(width, height);
        var fog = RenderSettings.Fog;
        bool wasOrtho = camera.Orthographic;
        float size = camera.OrthographicSize;
        var background = camera.BackgroundColor;
        float wasAuto = view.autoScroll;
        view.autoScroll = 0f;
        string tile = path + ".tile.png";
        try
        {
            RenderSettings.Fog = false;
            camera.Orthographic = true;
            camera.OrthographicSize = tileScreenMetres * 0.5f;
            camera.BackgroundColor = new Color(0.09f, 0.09f, 0.12f);
            var forward = new Vector3(0f, -MathF.Sin(tilt), cos);
            for (int c = 0; c < columns; c++)
                for (int t = 0; t < tilesPerColumn; t++)
                {
                    float centre = from + (c * tilesPerColumn + t + 0.5f) * stepMetres;
                    tester.position = centre;
                    await Settle(tester, centre - 25f);
                    view.enabledCameraPlacement = false;
                    cameraTransform.Position = new Vector3(0f, -centre, 0f) - forward * 40f;
                    cameraTransform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
                    if (!await Screenshot.CaptureCamera(camera, tile, tileWidth, tileHeight)) return false;
                    var (w, h, rgba) = Png.Decode(File.ReadAllBytes(tile));
                    Blit(rgba, w, h, image, width, c * (tileWidth + gap), t * tileHeight);
                }
            Png.Save(width, height, image, path);
            return true;
        }
        finally
        {
            view.enabledCameraPlacement = true;
            RenderSettings.Fog = fog;
            camera.Orthographic = wasOrtho;
            camera.OrthographicSize = size;
            camera.BackgroundColor = background;
            view.autoScroll = wasAuto;
            if (File.Exists(tile)) File.Delete(tile);
        }
    }

    /// <summary>What the player sees looking down the column at <paramref name="count"/> depths, in a grid of <paramref name="columns"/>.</summary>
    public static async Task<bool> PlayerViews(LevelTesterView view, string path, IReadOnlyList<float> depths, int tileWidth = 270, int tileHeight = 360, int columns = 4)
    {
        var tester = view.tester;
        var camera = view.camera;
        if (tester?.level is null || camera is null || depths.Count == 0) return false;
        int rows = (depths.Count + columns - 1) / columns;
        int gap = 6;
        int width = columns * tileWidth + (columns - 1) * gap, height = rows * tileHeight + (rows - 1) * gap;
        var image = Canvas(width, height);
        float wasAuto = view.autoScroll;
        bool wasSide = view.sideView;
        view.autoScroll = 0f;
        view.sideView = false;
        string tile = path + ".tile.png";
        try
        {
            for (int i = 0; i < depths.Count; i++)
            {
                tester.position = depths[i];
                await Settle(tester, depths[i]);
                view.PlaceCamera();
                if (!await Screenshot.CaptureCamera(camera, tile, tileWidth, tileHeight)) return false;
                var (w, h, rgba) = Png.Decode(File.ReadAllBytes(tile));
                Blit(rgba, w, h, image, width, i % columns * (tileWidth + gap), i / columns * (tileHeight + gap));
            }
            Png.Save(width, height, image, path);
            return true;
        }
        finally
        {
            view.autoScroll = wasAuto;
            view.sideView = wasSide;
            if (File.Exists(tile)) File.Delete(tile);
        }
    }

    /// <summary>
    /// Streams the tubes for the new depth, then lets their obstacles react to a creature at
    /// <paramref name="creature"/> (fires light, irises close) for a few frames, so that the flames have grown.
    /// </summary>
    private static async Task Settle(LevelTester tester, float creature)
    {
        await Wait.NextFrame();
        for (int i = 0; i < 14; i++)
        {
            foreach (var instance in tester.usedTubes.Values) instance.PomletPosition = creature;
            await Wait.NextFrame();
        }
    }

    /// <summary>Sets PNG pictures of one size side by side in rows of <paramref name="columns"/>.</summary>
    public static void Stitch(IReadOnlyList<string> pictures, string path, int columns, int gap = 6)
    {
        if (pictures.Count == 0) return;
        var first = Png.Decode(File.ReadAllBytes(pictures[0]));
        int w = first.Width, h = first.Height;
        int rows = (pictures.Count + columns - 1) / columns;
        int width = columns * w + (columns - 1) * gap, height = rows * h + (rows - 1) * gap;
        var image = Canvas(width, height);
        for (int i = 0; i < pictures.Count; i++)
        {
            var (pw, ph, rgba) = Png.Decode(File.ReadAllBytes(pictures[i]));
            Blit(rgba, pw, ph, image, width, i % columns * (w + gap), i / columns * (h + gap));
        }
        Png.Save(width, height, image, path);
    }

    // Gaps between tiles: a dark frame rather than transparent pixels, which viewers show in different colours.
    private static byte[] Canvas(int width, int height)
    {
        var image = new byte[width * height * 4];
        for (int i = 0; i < image.Length; i += 4)
        {
            image[i] = 22; image[i + 1] = 22; image[i + 2] = 28; image[i + 3] = 255;
        }
        return image;
    }

    private static void Blit(byte[] source, int w, int h, byte[] target, int targetWidth, int x0, int y0)
    {
        int targetHeight = target.Length / 4 / targetWidth;
        for (int y = 0; y < h && y0 + y < targetHeight; y++)
        {
            int copy = Math.Min(w, targetWidth - x0);
            if (copy <= 0) return;
            Buffer.BlockCopy(source, y * w * 4, target, ((y0 + y) * targetWidth + x0) * 4, copy * 4);
        }
    }
}
