using System.Numerics;

namespace engine.ui;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float Left, Right, Top, Bottom;
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Nine-way alignment of text or of a layout group's children.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class Anchors
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor a) => (int)a % 3 * 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom (a distance down from the top).</summary>
    public static float Vertical(TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>
/// The camera a world-space or camera-space canvas is seen through. <see cref="ViewProjection"/> maps world
/// points (row vectors) to clip space with y up; the viewport is in window pixels from the bottom-left.
/// </summary>
public interface ICanvasCamera
{
    Matrix4x4 ViewProjection { get; }
    Rect Viewport { get; }
}

/// <summary>A fixed camera, for tests and tools.</summary>
public sealed class FixedCanvasCamera : ICanvasCamera
{
    public FixedCanvasCamera(Matrix4x4 viewProjection, Rect viewport) { ViewProjection = viewProjection; Viewport = viewport; }
    public Matrix4x4 ViewProjection { get; set; }
    public Rect Viewport { get; set; }
}

/// <summary>
/// The window as the user interface sees it: size in pixels and the safe area (the part no notch or rounded
/// corner covers). On the desktop the safe area is the whole window unless an inset is simulated.
/// </summary>
public static class UiScreen
{
    static UiScreen() => EngineHost.RegisterReset(Reset);

    public static int Width => EngineHost.Current?.Backend.ScreenWidth ?? 1080;
    public static int Height => EngineHost.Current?.Backend.ScreenHeight ?? 1920;

    /// <summary>True when the window is at least as tall as it is wide.</summary>
    public static bool IsPortrait => Height >= Width;

    /// <summary>A simulated inset in pixels from each edge (a notch profile); zero by default.</summary>
    public static RectOffset SimulatedInset { get; set; }

    /// <summary>The safe area in window pixels, y up from the bottom-left.</summary>
    public static Rect SafeArea
    {
        get
        {
            var i = SimulatedInset;
            float w = Math.Max(0f, Width - i.Left - i.Right), h = Math.Max(0f, Height - i.Top - i.Bottom);
            return new Rect(i.Left, i.Bottom, w, h);
        }
    }

    private static void Reset() => SimulatedInset = default;
}

/// <summary>
/// Wires the user interface into the running host: the pointer hook of the event system and one render hook
/// that draws every canvas into <see cref="TargetList"/>. Installed on first use in each host.
/// </summary>
public static class UiSystem
{
    private static EngineHost? _installedHost;
    [ProcessWide("the event system used while no host runs")]
    private static EventSystem? _detached;
    private static EventSystem? _events;
    internal static readonly List<Canvas> Canvases = new();
    private static readonly List<Canvas> SortedCanvases = new();
    private static bool _orderDirty = true;

    /// <summary>True while a canvas lays itself out: the changes it makes ask for another pass, not another layout.</summary>
    internal static bool LayingOut;

    /// <summary>Set when a pass of the running layout moved or resized something.</summary>
    internal static bool LayoutChanged;

    /// <summary>
    /// Counts the changes of what pointers can hit: a part (rectangle, graphic, group, canvas) enabled or disabled, a
    /// graphic that starts or stops taking pointers, a group that starts or stops letting them through.
    /// </summary>
    internal static int PartsVersion { get; private set; }

    internal static void PartsChanged() => PartsVersion++;

    static UiSystem() => EngineHost.RegisterReset(Reset);

    /// <summary>The list canvases draw into each frame: the renderer's frame list unless a test replaces it.</summary>
    public static Func<DrawList2D> TargetList { get; set; } = static () => Renderer.DrawList;

    /// <summary>
    /// Whether the canvases fill the renderer's frame list when no device draws it (headless): true unless a host
    /// that reads nothing from the list turns it off, so that a headless frame costs no drawing.
    /// </summary>
    public static bool DrawWithoutWindow { get; set; } = true;

    /// <summary>The renderer's frame list, which it clears at the start of each frame's drawing.</summary>
    public static DrawList2D DefaultList => Renderer.DrawList;


    /// <summary>The event system of the running host (created with the first canvas, or on first access).</summary>
    public static EventSystem Events
    {
        get
        {
            EnsureInstalled();
            return _events ?? (_detached ??= new EventSystem());
        }
    }

    internal static void EnsureInstalled()
    {
        var host = EngineHost.Current;
        if (host is null || ReferenceEquals(host, _installedHost)) return;
        _installedHost = host;
        _events = new EventSystem();
        host.AddHook(FramePhase.Pointer, _events.Process, FrameOrder.UiEvents, "ui-events");
        host.AddHook(FramePhase.Render, DrawFrame, FrameOrder.Canvases, "ui-canvases");
    }

    internal static void Register(Canvas c)
    {
        EnsureInstalled();
        if (!Canvases.Contains(c)) Canvases.Add(c);
        _orderDirty = true;
    }

    internal static void Unregister(Canvas c)
    {
        Canvases.Remove(c);
        _orderDirty = true;
    }

    internal static void MarkOrderDirty() => _orderDirty = true;

    /// <summary>Canvases that draw themselves, in painter's order (the last is on top).</summary>
    public static IReadOnlyList<Canvas> DrawOrder
    {
        get
        {
            if (_orderDirty) SortCanvases();
            return SortedCanvases;
        }
    }

    private static void SortCanvases()
    {
        _orderDirty = false;
        SortedCanvases.Clear();
        foreach (var c in Canvases) SortedCanvases.Add(c);
        // Insertion sort: stable and allocation-free, and the list is short.
        for (int i = 1; i < SortedCanvases.Count; i++)
        {
            var x = SortedCanvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(SortedCanvases[j], x) > 0) { SortedCanvases[j + 1] = SortedCanvases[j]; j--; }
            SortedCanvases[j + 1] = x;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int ga = a.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, gb = b.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (ga != gb) return ga.CompareTo(gb);
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return a.CreationOrder.CompareTo(b.CreationOrder);
    }

    /// <summary>Lays out every canvas in which something changed (before pointer events and before drawing).</summary>
    internal static void LayoutAll()
    {
        var order = DrawOrder;
        for (int i = 0; i < order.Count; i++)
            if (order[i].IsActiveAndEnabled) order[i].LayoutIfChanged();
    }

    private static void DrawFrame()
    {
        var list = TargetList() ?? DefaultList;
        var order = DrawOrder;
        // Without a window nothing shows the renderer's list: unless asked, the canvases are laid out, not drawn.
        bool draw = DrawWithoutWindow || Renderer.Device.IsDrawing || !ReferenceEquals(list, Renderer.DrawList);
        for (int i = 0; i < order.Count; i++)
        {
            try
            {
                if (draw) order[i].DrawAll(list);
                else if (order[i].IsActiveAndEnabled) order[i].LayoutIfChanged();
            }
            catch (Exception e) { Log.Exception(e, order[i]); }
        }
    }

    private static void Reset()
    {
        _installedHost = null;
        _events = null;
        Canvases.Clear();
        SortedCanvases.Clear();
        _orderDirty = true;
        LayingOut = LayoutChanged = false;
        PartsVersion = 0;
        DrawWithoutWindow = true;
        TargetList = static () => Renderer.DrawList;
    }
}
