using System.Numerics;

namespace engine.ui;

/// <summary>
/// Turns the mouse and touches into pointer events on the canvases, once per frame in the pointer phase.
/// The mouse is one touch per button (ids -1, -2, -3); each touch keeps its own id. Targets are the topmost
/// raycast target (canvas sort order, then later siblings over earlier ones); each event kind goes to the
/// nearest object, the target or a parent, that handles it. Enter and exit follow presses unless
/// <see cref="TouchEmulation"/> is off, in which case the mouse also hovers.
/// </summary>
public sealed class EventSystem
{
    private readonly PointerEventData[] _mouse = new PointerEventData[3];
    private readonly List<PointerEventData> _touches = new();
    private readonly List<PointerEventData> _touchPool = new();
    private readonly List<PointerEventData> _active = new();
    private PointerEventData? _hover;

    internal EventSystem()
    {
        for (int i = 0; i < 3; i++) _mouse[i] = new PointerEventData { PointerId = -(i + 1), Button = (PointerButton)i };
    }

    public bool Enabled { get; set; } = true;

    /// <summary>How many times a pointer has been let go so far: a button that appeared under a held pointer waits for the next.</summary>
    public long Releases { get; private set; }

    /// <summary>Whether any pointer is held down now.</summary>
    public bool AnyPointerDown
    {
        get
        {
            foreach (var m in _mouse) if (m.IsPressed) return true;
            foreach (var t in _touches) if (t.IsPressed) return true;
            return false;
        }
    }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Enter at press and exit at release only (as on a phone); off adds mouse hover.</summary>
    public bool TouchEmulation { get; set; } = true;

    /// <summary>Seconds between presses that count as one multi-click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The object last pressed that keeps focus (an input field), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Pointers pressed right now (valid until the next frame's pointer phase).</summary>
    public IReadOnlyList<PointerEventData> Pointers => _active;

    /// <summary>The pressed pointer with an id, or null.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        foreach (var p in _active) if (p.PointerId == pointerId) return p;
        return null;
    }

    /// <summary>True when a pressed pointer (or, for -1, the mouse) is over a raycast target.</summary>
    public bool IsPointerOverUi(int pointerId = -1)
    {
        var p = GetPointer(pointerId);
        if (p is not null) return p.CurrentTarget is not null;
        return pointerId == -1 && Raycast(Input.MousePosition, out _) is not null;
    }

    /// <summary>The topmost raycast target under a window pixel, over every canvas.</summary>
    public SceneObject? Raycast(Vector2 screen) => Raycast(screen, out _);

    public SceneObject? Raycast(Vector2 screen, out Canvas? canvas)
    {
        var order = UiSystem.DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var hit = order[i].Raycast(screen);
            if (hit is not null) { canvas = order[i]; return hit; }
        }
        canvas = null;
        return null;
    }

    public void SetSelected(SceneObject? obj, PointerEventData? data = null)
    {
        if (ReferenceEquals(Selected, obj)) return;
        var old = Selected;
        Selected = obj;
        if (old is { IsAlive: true }) ExecuteAll<IDeselectHandler>(old, data, static (h, d) => h.OnDeselect(d));
        if (obj is { IsAlive: true }) ExecuteAll<ISelectHandler>(obj, data, static (h, d) => h.OnSelect(d));
    }

    // ------------------------------------------------------------ frame

    internal void Process()
    {
        if (!Enabled) return;
        UiSystem.LayoutAll();
        if (Selected is { IsAlive: false } || Selected is { ActiveInHierarchy: false }) Selected = null;
        _active.Clear();
        var mousePos = Input.MousePosition;
        // A platform overlay (an ad, a prompt) takes all input while shown: the game's pointers read as released.
        bool captured = engine.sdk.SdkOverlay.IsCapturingInput;
        // The frame's presses and releases first, each where it happened (a quick click can fall between two
        // frames, two of them too), then the button as it is now.
        if (!captured)
        {
            var edges = Input.MouseButtonEdges;
            for (int i = 0; i < edges.Count; i++)
            {
                var edge = edges[i];
                if (edge.Button is >= 0 and < 3) Move(_mouse[edge.Button], edge.Down, edge.Position);
            }
        }
        for (int b = 0; b < 3; b++) Step(_mouse[b], !captured && Input.GetMouseButton(b), mousePos);
        ProcessTouches(captured);
        if (!captured) ProcessHoverAndScroll(mousePos);
    }

    private void ProcessTouches(bool captured)
    {
        foreach (var t in _touches) t.SeenThisFrame = false;
        int n = captured ? 0 : Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var touch = Input.GetTouch(i);
            PointerEventData? data = null;
            foreach (var t in _touches) if (t.PointerId == touch.Id) { data = t; break; }
            if (data is null)
            {
                data = _touchPool.Count > 0 ? _touchPool[^1] : new PointerEventData();
                if (_touchPool.Count > 0) _touchPool.RemoveAt(_touchPool.Count - 1);
                data.PointerId = touch.Id;
                data.Button = PointerButton.Left;
                _touches.Add(data);
            }
            data.SeenThisFrame = true;
            Step(data, true, touch.Position);
        }
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.SeenThisFrame) continue;
            Step(t, false, t.Position);
            _touches.RemoveAt(i);
            _touchPool.Add(t);
        }
    }

    private void Step(PointerEventData d, bool down, Vector2 pos)
    {
        Move(d, down, pos);
        if (d.IsPressed) _active.Add(d);
    }

    private void Move(PointerEventData d, bool down, Vector2 pos)
    {
        if (down && !d.IsPressed) Press(d, pos);
        else if (down) Held(d, pos);
        else if (d.IsPressed) Release(d, pos);
    }

    private SceneObject? Hit(Vector2 pos, out ICanvasCamera? camera)
    {
        var hit = Raycast(pos, out var canvas);
        camera = canvas is { RenderMode: not RenderMode.ScreenSpaceOverlay } ? canvas.RootCanvas.Camera : null;
        return hit;
    }

    private void Press(PointerEventData d, Vector2 pos)
    {
        d.IsPressed = true;
        d.Dragging = false;
        d.Position = d.LastPosition = d.PressPosition = pos;
        d.Delta = Vector2.Zero;
        d.ScrollDelta = Vector2.Zero;
        d.EligibleForClick = true;
        var hit = Hit(pos, out var camera);
        d.CurrentTarget = hit;
        d.RawPointerPress = hit;
        d.PressEventCamera = camera;
        // A hovering mouse already entered through its hover pointer.
        if (TouchEmulation || d.PointerId != -1) { d.EnterEventCamera = camera; ChangeEnter(d, hit); }

        var downTarget = FindHandler<IPointerDownHandler>(hit);
        var clickTarget = FindHandler<IPointerClickHandler>(hit);
        // A press that began before its button had come to rest on the screen, or while a pointer held since
        // then, was meant for what was there before: it presses nothing (a drag still scrolls).
        if (Unsettled(downTarget) || Unsettled(clickTarget)) downTarget = clickTarget = null;
        d.ClickHandler = clickTarget;
        var press = downTarget ?? clickTarget;
        double now = Time.UnscaledTime;
        if (press is not null && ReferenceEquals(press, d.LastClickObject) && now - d.ClickTime < MultiClickTime) d.ClickCount++;
        else d.ClickCount = 1;
        d.ClickTime = now;
        d.LastClickObject = press;
        d.PointerPress = press;
        if (downTarget is not null) ExecuteAll<IPointerDownHandler>(downTarget, d, static (h, e) => h.OnPointerDown(e!));
        SetSelected(press, d);

        d.PointerDrag = FindHandler<IDragHandler>(hit);
        if (d.PointerDrag is not null) ExecuteAll<IInitializePotentialDragHandler>(d.PointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e!));
    }

    private static bool Unsettled(SceneObject? target) => target?.GetComponent<Selectable>() is { AcceptsPress: false };

    private void Held(PointerEventData d, Vector2 pos)
    {
        d.Delta = pos - d.LastPosition;
        d.Position = pos;
        d.LastPosition = pos;
        d.CurrentTarget = Hit(pos, out _);
        if (!d.Dragging)
        {
            if (d.PointerDrag is { IsAlive: true } drag && Vector2.Distance(pos, d.PressPosition) >= DragThreshold)
            {
                d.Dragging = true;
                d.EligibleForClick = false;
                ExecuteAll<IBeginDragHandler>(drag, d, static (h, e) => h.OnBeginDrag(e!));
                ExecuteAll<IDragHandler>(drag, d, static (h, e) => h.OnDrag(e!));
            }
        }
        else if (d.Delta != Vector2.Zero && d.PointerDrag is { IsAlive: true } drag)
            ExecuteAll<IDragHandler>(drag, d, static (h, e) => h.OnDrag(e!));
    }

    private void Release(PointerEventData d, Vector2 pos)
    {
        d.Delta = pos - d.LastPosition;
        d.Position = pos;
        d.LastPosition = pos;
        var hit = Hit(pos, out _);
        d.CurrentTarget = hit;
        var up = FindHandler<IPointerUpHandler>(d.RawPointerPress is { IsAlive: true } raw ? raw : null);
        if (up is not null) ExecuteAll<IPointerUpHandler>(up, d, static (h, e) => h.OnPointerUp(e!));
        if (!d.Dragging && d.EligibleForClick && d.ClickHandler is { IsAlive: true } click && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
            ExecuteAll<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e!));
        if (d.Dragging && d.PointerDrag is { IsAlive: true } drag)
            ExecuteAll<IEndDragHandler>(drag, d, static (h, e) => h.OnEndDrag(e!));
        d.Dragging = false;
        d.IsPressed = false;
        Releases++;
        if (TouchEmulation || d.PointerId != -1) ChangeEnter(d, null);
        d.PointerPress = d.RawPointerPress = d.PointerDrag = d.ClickHandler = null;
        d.PressEventCamera = null;
    }

    private void ProcessHoverAndScroll(Vector2 mousePos)
    {
        var scroll = Input.MouseScrollDelta;
        bool hover = !TouchEmulation && Input.MousePresent;
        if (!hover && scroll == Vector2.Zero)
        {
            if (_hover?.PointerEnter is not null) ChangeEnter(_hover, null);
            return;
        }
        var m = _hover ??= new PointerEventData { PointerId = -1, Button = PointerButton.Left };
        var hit = Hit(mousePos, out var camera);
        m.Delta = mousePos - m.Position;
        m.Position = mousePos;
        m.CurrentTarget = hit;
        if (hover) { m.EnterEventCamera = camera; ChangeEnter(m, hit); }
        if (scroll != Vector2.Zero)
        {
            m.ScrollDelta = scroll;
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null) ExecuteAll<IScrollHandler>(target, m, static (h, e) => h.OnScroll(e!));
            m.ScrollDelta = Vector2.Zero;
        }
    }

    /// <summary>Exits the old target and its parents up to the common ancestor, then enters the new ones.</summary>
    private static void ChangeEnter(PointerEventData d, SceneObject? target)
    {
        var old = d.PointerEnter is { IsAlive: true } o ? o : null;
        if (ReferenceEquals(old, target)) return;
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t is not null && !ReferenceEquals(t.Object, common); t = t.Parent)
            ExecuteAll<IPointerExitHandler>(t.Object, d, static (h, e) => h.OnPointerExit(e!));
        d.PointerEnter = target;
        for (var t = target?.Transform; t is not null && !ReferenceEquals(t.Object, common); t = t.Parent)
            ExecuteAll<IPointerEnterHandler>(t.Object, d, static (h, e) => h.OnPointerEnter(e!));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.Object;
        return null;
    }

    // ------------------------------------------------------------ delivery

    /// <summary>The object itself or its nearest parent with an active handler of a kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class, IEventHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.Object)) return t.Object;
        return null;
    }

    public static bool HasHandler<T>(SceneObject obj) where T : class, IEventHandler
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Calls every active handler of a kind on one object, in component order, until one of them uses the
    /// event; a failing handler is logged.
    /// </summary>
    public static void ExecuteAll<T>(SceneObject obj, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventHandler
    {
        data?.ResetUsed();
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || !list[i].IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e, list[i]); }
            if (data is { Used: true }) break;
        }
    }

    /// <summary>Forwards an event to the nearest handler of a kind among the parents of <paramref name="from"/> (not itself).</summary>
    public static bool ForwardToParent<T>(Component from, PointerEventData data, Action<T, PointerEventData?> call) where T : class, IEventHandler
    {
        var target = FindHandler<T>(from.Transform.Parent?.Object);
        if (target is null) return false;
        ExecuteAll(target, data, call);
        return true;
    }
}
