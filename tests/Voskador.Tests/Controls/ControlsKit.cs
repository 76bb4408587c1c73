using System.Numerics;
using engine;
using engine.ui;
using voskador.modules.controls;

namespace voskador.tests.controls;

/// <summary>Screens with zones on pixel canvases, and scripted pointers, for the controls' tests.</summary>
internal sealed class ControlsScreen : IDisposable
{
    public readonly ModulesHost Host;
    public readonly Canvas Canvas;
    public readonly List<string> Events = new();

    public ControlsScreen(int width = 1080, int height = 2400, float frameTime = 1f / 60f)
    {
        Host = new ModulesHost(frameTime);
        Host.Backend.ScreenWidth = width;
        Host.Backend.ScreenHeight = height;
        Canvas = Canvas.Create("Controls canvas");
        Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // The start-up hooks, as after the first scene has loaded.
        ControlsBeforeUpdate.CreateInstance();
        ControlsUpdate.CreateInstance();
    }

    /// <summary>A raycast-target element placed by its lower-left corner, with a component of type T.</summary>
    public T Zone<T>(float x, float y, float w, float h, string name = "zone", SceneObject? parent = null) where T : Component, new()
    {
        var o = new SceneObject(name, parent ?? Canvas.Object);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    public void Mouse(int button, bool down, Vector2 at)
    {
        Host.Backend.SetPointer(at);
        Host.Backend.SetButton(button, down);
    }

    public void Step(int frames = 1) => Host.Host.RunFrames(frames);

    public void Dispose() => Host.Dispose();
}
