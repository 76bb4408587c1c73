using System.Numerics;
using engine;
using engine.ui;

namespace engine.tests.Ui;

/// <summary>Builders and a scripted pointer for user-interface tests.</summary>
internal static class UiKit
{
    /// <summary>A canvas whose units are window pixels.</summary>
    public static Canvas PixelCanvas(int sortOrder = 0, string name = "Canvas")
    {
        var c = Canvas.Create(name, sortOrder);
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        return c;
    }

    /// <summary>An element placed by its lower-left corner and size, anchored to the parent's lower-left.</summary>
    public static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static Image ImageBox(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var img = Box(parent, name, x, y, w, h).Object.AddComponent<Image>();
        return img;
    }

    /// <summary>
    /// A press where the pointer already is for a frame, once the control under it takes one (it stood shown a
    /// moment); a control that never settles is pressed after a second all the same.
    /// </summary>
    public static void Press(TestHost t, Vector2 at)
    {
        t.Backend.SetPointer(at);
        t.Host.Step();
        t.Host.RunUntil(() => EventSystem.FindHandler<IPointerDownHandler>(UiSystem.Events.Raycast(at))?.GetComponent<Selectable>() is not { AcceptsPress: false }, 30);
        t.Backend.SetButton(0, true);
        t.Host.Step();
    }

    public static void Move(TestHost t, Vector2 to)
    {
        t.Backend.SetPointer(to);
        t.Host.Step();
    }

    public static void Release(TestHost t, Vector2 at)
    {
        t.Backend.SetPointer(at);
        t.Backend.SetButton(0, false);
        t.Host.Step();
    }

    public static void Click(TestHost t, Vector2 at)
    {
        Press(t, at);
        Release(t, at);
    }

    /// <summary>Quads drawn this frame into the canvases' own list.</summary>
    public static List<DrawList2D.Command> Commands(DrawList2D.CommandKind kind)
    {
        var list = UiSystem.DefaultList;
        var result = new List<DrawList2D.Command>();
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == kind) result.Add(list[i]);
        return result;
    }
}

/// <summary>Writes every pointer event it receives as "kind:name".</summary>
internal class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Lines = new();

    private void Add(string s) => Lines.Add(s);

    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add(e.Dragging ? "up(dragging)" : "up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnBeginDrag(PointerEventData e) => Add("begin-drag");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end-drag");
    public void OnScroll(PointerEventData e) => Add("scroll");
}

/// <summary>Handles presses and clicks only, like a button.</summary>
internal sealed class ClickLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Lines = new();
    public void OnPointerDown(PointerEventData e) => Lines.Add("down");
    public void OnPointerUp(PointerEventData e) => Lines.Add("up");
    public void OnPointerClick(PointerEventData e) => Lines.Add("click");
}

/// <summary>Handles drags only.</summary>
internal sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Lines = new();
    public Vector2 TotalDelta;
    public void OnBeginDrag(PointerEventData e) => Lines.Add("begin-drag");
    public void OnDrag(PointerEventData e) { Lines.Add("drag"); TotalDelta += e.Delta; }
    public void OnEndDrag(PointerEventData e) => Lines.Add("end-drag");
}
