using System.Numerics;

namespace engine;

/// <summary>What the renderer did in the last frame.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int Culled;
    public int ParticleSystems;
    public int Particles;
}

/// <summary>
/// The render phase. At the start of <see cref="FramePhase.Render"/> it clears <see cref="DrawList"/>; at
/// <see cref="FrameOrder.Cameras"/> it draws the cameras in depth order (render-texture targets first): each clears, draws
/// its culling mask's meshes (opaque front to back, then transparent back to front) and its particles.
/// User-interface canvases add to <see cref="DrawList"/> in the render phase after the cameras (order above
/// <see cref="FrameOrder.Cameras"/>, e.g. <see cref="FrameOrder.AfterCameras"/>); platform overlays add in <see cref="FramePhase.Overlay"/>.
/// The backend replays the list once, in order, when the frame ends. Headless, a null device draws nothing
/// but the same culling and ordering run.
/// </summary>
public static class Renderer
{
    private static readonly DrawList2D FrameList = new();
    private static readonly List<Camera> CameraList = new();
    private static readonly List<MeshRenderer> RendererList = new();
    private static readonly List<ParticleSystem> ParticleList = new();
    private static readonly List<Light> LightList = new();
    private static readonly List<Camera> Ordered = new();
    private static readonly NullGraphicsDevice NullDevice = new();
    private static DrawItem[] _items = new DrawItem[256];
    private static Billboard[] _billboards = new Billboard[256];
    private static IGraphicsDevice? _override;
    private static EngineHost? _host;
    private static IDisposable? _clearHook, _cameraHook, _screenshotHook;
    private static long _frame;

    static Renderer() => EngineHost.RegisterReset(Reset);

    /// <summary>The frame's shared 2D list (pixels, y up), replayed over the cameras at the end of the frame.</summary>
    public static DrawList2D DrawList
    {
        get { EnsureInstalled(); return FrameList; }
    }

    /// <summary>The running backend's device, a test's replacement, or a null device.</summary>
    public static IGraphicsDevice Device =>
        _override ?? (EngineHost.Current?.Backend as IGraphicsBackend)?.Graphics ?? NullDevice;

    /// <summary>Replaces the device (tests watch what is drawn); null restores the backend's.</summary>
    public static void UseDevice(IGraphicsDevice? device) => _override = device;

    public static RenderStats Stats { get; private set; }

    /// <summary>The cameras in the order the last frame drew them.</summary>
    public static IReadOnlyList<Camera> CameraOrderLastFrame => Ordered;

    public static IReadOnlyList<Camera> AllCameras => CameraList;

    /// <summary>Connects the render phase to the running host (done on first use; backends call it at start).</summary>
    public static void EnsureInstalled()
    {
        var host = EngineHost.Current;
        if (host is null || ReferenceEquals(host, _host)) return;
        _host = host;
        _clearHook = host.AddHook(FramePhase.Render, BeginFrame, FrameOrder.RenderBegin, "Renderer.BeginFrame");
        _cameraHook = host.AddHook(FramePhase.Render, RenderCameras, FrameOrder.Cameras, "Renderer.Cameras");
        // A window backend takes its screenshots before presenting; whatever is left (headless) ends here.
        _screenshotHook = host.AddHook(FramePhase.EndOfFrame, () => { if (!Device.IsDrawing) Screenshot.ProcessPending(Device); }, FrameOrder.Screenshot, "Screenshot");
    }

    private static void Reset()
    {
        _clearHook?.Dispose();
        _cameraHook?.Dispose();
        _screenshotHook?.Dispose();
        _clearHook = _cameraHook = _screenshotHook = null;
        _host = null;
        _override = null;
        FrameList.Clear();
        CameraList.Clear();
        RendererList.Clear();
        ParticleList.Clear();
        LightList.Clear();
        Ordered.Clear();
        Stats = default;
        CullWithoutWindow = true;
        _culled = false;
    }

    internal static void Add(Camera c) { EnsureInstalled(); if (!CameraList.Contains(c)) CameraList.Add(c); }
    internal static void Remove(Camera c) => CameraList.Remove(c);
    internal static void Add(MeshRenderer r) { EnsureInstalled(); RendererList.Add(r); }
    internal static void Remove(MeshRenderer r) => RendererList.Remove(r);
    internal static void Add(ParticleSystem p) { EnsureInstalled(); if (!ParticleList.Contains(p)) ParticleList.Add(p); }
    internal static void Remove(ParticleSystem p) => ParticleList.Remove(p);
    internal static void Add(Light l) { if (!LightList.Contains(l)) LightList.Add(l); }
    internal static void Remove(Light l) => LightList.Remove(l);

    internal static Camera? MainCamera()
    {
        foreach (var c in CameraList)
            if (c.IsActiveAndEnabled && c.Object.CompareTag("MainCamera")) return c;
        return null;
    }

    /// <summary>The light of the lit shaders: <see cref="RenderSettings.Sun"/>, else the first active light.</summary>
    public static Light? ActiveLight()
    {
        var sun = RenderSettings.Sun;
        if (sun is not null && sun.IsAlive && sun.IsActiveAndEnabled) return sun;
        foreach (var l in LightList)
            if (l.IsActiveAndEnabled) return l;
        return null;
    }

    private static void BeginFrame()
    {
        FrameList.Clear();
        _frame++;
    }

    /// <summary>Cameras sorted: texture targets first, then by depth, then by creation.</summary>
    internal static void SortCameras(List<Camera> cameras, List<Camera> into)
    {
        into.Clear();
        foreach (var c in cameras) if (c.IsActiveAndEnabled) into.Add(c);
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && Before(x, into[j])) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    private static bool Before(Camera a, Camera b)
    {
        bool ta = a.TargetTexture is not null, tb = b.TargetTexture is not null;
        if (ta != tb) return ta;
        if (a.Depth != b.Depth) return a.Depth < b.Depth;
        return a.CreationOrder < b.CreationOrder;
    }

    /// <summary>
    /// Whether the cameras cull and sort their views when no device draws them (headless): true unless a host that
    /// reads neither the visibility nor the frame's statistics turns it off, so that a headless frame costs no
    /// drawing. Camera pictures draw their camera themselves either way.
    /// </summary>
    public static bool CullWithoutWindow { get; set; } = true;

    private static bool _culled;

    private static void RenderCameras()
    {
        var device = Device;
        if (!device.IsDrawing && !CullWithoutWindow)
        {
            // What a camera saw last is seen no more (once: nothing is marked seen until a camera draws again).
            if (_culled) { Stats = default; UpdateVisibility(); _culled = false; }
            return;
        }
        var stats = new RenderStats();
        SortCameras(CameraList, Ordered);
        var lighting = RenderSettings.Capture(ActiveLight());
        for (int i = 0; i < Ordered.Count; i++)
        {
            var cam = Ordered[i];
            // A view that a later camera's clear wipes out entirely would only cost its drawing.
            if (WipedOutLater(i)) continue;
            try { RenderCamera(cam, device, in lighting, ref stats); }
            catch (Exception e) { Log.Exception(e, cam); }
        }
        stats.Cameras = Ordered.Count;
        Stats = stats;
        UpdateVisibility();
    }

    /// <summary>Whether a later camera of the frame clears the same target over the whole of this camera's viewport.</summary>
    private static bool WipedOutLater(int index)
    {
        var mine = Ordered[index];
        var target = mine.TargetTexture;
        var r = mine.PixelRect;
        for (int j = index + 1; j < Ordered.Count; j++)
        {
            var later = Ordered[j];
            if (!ReferenceEquals(later.TargetTexture, target) || later.ClearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) continue;
            var l = later.PixelRect;
            if (l.X <= r.X && l.Y <= r.Y && l.XMax >= r.XMax && l.YMax >= r.YMax) return true;
        }
        return false;
    }

    /// <summary>Draws one camera now (also used for camera screenshots).</summary>
    internal static void RenderCamera(Camera cam, IGraphicsDevice device, in SceneLighting sceneLighting, ref RenderStats stats)
    {
        var lighting = cam.LightingOverride ?? sceneLighting;
        var view = cam.BuildView();
        if (view.ViewportWidth <= 0 || view.ViewportHeight <= 0) return;
        float aspect = view.Aspect;
        int mask = cam.CullingMask;
        int n = 0;
        foreach (var r in RendererList)
        {
            var mesh = r.Mesh;
            if (mesh is null || !r.IsActiveAndEnabled) continue;
            if ((mask & (1 << r.Object.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorld;
            var b = mesh.Bounds.Transformed(world);
            var pc = Vector3.Transform(b.Center, view.View);
            if (!cam.IsVisibleInCamera(pc, b.Extents.Length(), aspect)) { stats.Culled++; continue; }
            if (r.BeforeDraw is { } before && r.VisibleFrame != _frame && device.IsDrawing)
            {
                r.VisibleFrame = _frame;
                try { before(); }
                catch (Exception e) { Log.Exception(e, r); }
            }
            var mats = r.MaterialsNoCopy;
            for (int m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                if (mat is null) continue;
                if (n == _items.Length) Array.Resize(ref _items, n * 2);
                _items[n++] = new DrawItem { Renderer = r, Material = mat, World = world, Queue = mat.RenderQueue, Depth = pc.Z, Index = n };
            }
            r.VisibleFrame = _frame;
            r.IsVisible = true;
            _culled = true;
        }
        // A cached comparison keeps the sort allocation-free (a comparer object would be wrapped anew per call).
        _items.AsSpan(0, n).Sort(DrawItemOrder.Comparison);

        device.BeginView(in view, in lighting);
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref var it = ref _items[i];
                device.DrawMesh(it.Renderer.Mesh!, it.Material, in it.World);
                stats.DrawCalls++;
            }
            foreach (var ps in ParticleList)
            {
                if (!ps.IsActiveAndEnabled || !ps.DrawInWorld || ps.ParticleCount == 0) continue;
                if ((mask & (1 << ps.Object.Layer)) == 0) continue;
                int count = ps.FillBillboards(ref _billboards);
                if (count == 0) continue;
                device.DrawBillboards(new ReadOnlySpan<Billboard>(_billboards, 0, count), ps.Texture, ps.Additive);
                stats.ParticleSystems++;
                stats.Particles += count;
                stats.DrawCalls++;
            }
        }
        finally
        {
            device.EndView();
            Array.Clear(_items, 0, n);
        }
    }

    /// <summary>Marks renderers no camera drew in the frame as not visible.</summary>
    internal static void UpdateVisibility()
    {
        foreach (var r in RendererList)
            if (r.VisibleFrame != _frame) r.IsVisible = false;
    }

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Material Material;
        public Matrix4x4 World;
        public int Queue;
        public float Depth;
        public int Index;
    }

    private static class DrawItemOrder
    {
        public static readonly Comparison<DrawItem> Comparison = Compare;

        private static int Compare(DrawItem a, DrawItem b)
        {
            if (a.Queue != b.Queue) return a.Queue < b.Queue ? -1 : 1;
            int c;
            if (a.Queue >= Material.TransparentQueue) c = b.Depth.CompareTo(a.Depth);
            // Near to far: software GL spends its time shading fragments, and the depth test skips hidden ones.
            else c = a.Depth.CompareTo(b.Depth);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }
}
