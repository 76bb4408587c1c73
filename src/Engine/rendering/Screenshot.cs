namespace engine;

/// <summary>
/// PNG pictures (RGBA) of the window as shown at the end of a frame, or of one camera drawn alone into a
/// texture of any size, as a file or as pixels. Requests complete at the end of the frame that takes them: true
/// once the file is written, false (with a log line) when there is nothing to capture or the file cannot be
/// written; pixels, or null (with a log line) when nothing is drawn.
/// </summary>
public static class Screenshot
{
    private sealed class Request
    {
        public required string Path;
        public Camera? Camera;
        public int Width, Height;
        public readonly TaskCompletionSource<bool> Done = new();
        /// <summary>Set for a request of pixels instead of a file.</summary>
        public TaskCompletionSource<Texture?>? Pixels;
    }

    private static readonly List<Request> Pending = new();

    static Screenshot() => EngineHost.RegisterReset(() =>
    {
        foreach (var r in Pending)
        {
            r.Done.TrySetResult(false);
            r.Pixels?.TrySetResult(null);
        }
        Pending.Clear();
    });

    /// <summary>The window at the end of this frame (after the 2D list and overlays).</summary>
    public static Task<bool> CaptureWindow(string path)
    {
        Renderer.EnsureInstalled();
        var r = new Request { Path = path };
        Pending.Add(r);
        return r.Done.Task;
    }

    /// <summary>One camera alone, drawn into a texture of the given size (the window's when zero); keeps transparency.</summary>
    public static Task<bool> CaptureCamera(Camera camera, string path, int width = 0, int height = 0)
    {
        Renderer.EnsureInstalled();
        var r = new Request { Path = path, Camera = camera, Width = width, Height = height };
        Pending.Add(r);
        return r.Done.Task;
    }

    /// <summary>
    /// One camera alone, drawn into a texture of <paramref name="width"/> × <paramref name="height"/> pixels (the
    /// window's size when zero) with a depth buffer, its transparency kept: the pixels where nothing was drawn keep
    /// the camera's background colour and alpha. The camera draws even while it is disabled, so a camera kept for
    /// pictures stays out of the window. Null without a window.
    /// </summary>
    public static Task<Texture?> RenderCamera(Camera camera, int width = 0, int height = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Renderer.EnsureInstalled();
        var r = new Request { Path = camera.Object.Name, Camera = camera, Width = width, Height = height, Pixels = new TaskCompletionSource<Texture?>() };
        Pending.Add(r);
        return r.Pixels.Task;
    }

    /// <summary>Takes the pending pictures with a device; backends call it before presenting the frame.</summary>
    public static void ProcessPending(IGraphicsDevice device)
    {
        if (Pending.Count == 0) return;
        var requests = Pending.ToArray();
        Pending.Clear();
        foreach (var r in requests)
        {
            if (r.Pixels is not null)
            {
                Texture? pixels = null;
                try
                {
                    pixels = DrawCamera(r, device);
                    if (pixels is null) Log.Warning($"No picture of the camera \"{r.Path}\": nothing is drawn without a window");
                }
                catch (Exception e) { Log.Exception(e); }
                r.Pixels.TrySetResult(pixels);
                continue;
            }
            bool ok = false;
            try
            {
                var picture = r.Camera is null ? device.CaptureScreen() : DrawCamera(r, device);
                if (picture is null) Log.Warning($"No picture for \"{r.Path}\": nothing is drawn without a window");
                else
                {
                    Png.Save(picture, r.Path);
                    ok = true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot write the screenshot \"{r.Path}\": {e.Message}");
            }
            catch (Exception e) { Log.Exception(e); }
            r.Done.TrySetResult(ok);
        }
    }

    private static Texture? DrawCamera(Request r, IGraphicsDevice device)
    {
        var cam = r.Camera!;
        if (!cam.IsAlive) return null;
        int w = r.Width > 0 ? r.Width : device.Width, h = r.Height > 0 ? r.Height : device.Height;
        var target = new RenderTexture(w, h, "screenshot");
        var previous = cam.TargetTexture;
        try
        {
            cam.TargetTexture = target;
            var stats = new RenderStats();
            var lighting = RenderSettings.Capture(Renderer.ActiveLight());
            Renderer.RenderCamera(cam, device, in lighting, ref stats);
            return device.ReadPixels(target);
        }
        finally
        {
            cam.TargetTexture = previous;
            device.Release(target);
        }
    }
}
