using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace voskador.modules.controls;

public static class ControlsConstants
{
    public const string CREATE_CONTROL = "voskador/Controls";
    public const string CREATE_BINDING = "voskador/Binding";
    public const string TAG = "TOUCH CONTROLS";
}

/// <summary>Which mouse pointer counts; the numbers are the pointer ids of the mouse buttons.</summary>
public enum MouseButton
{
    Any = 0, LeftClick = -1, RightClick = -2, MiddleClick = -3, Button4 = -4, Button5 = -5,
    Button6 = -6, Button7 = -7, Button8 = -8, Button9 = -9,
}

/// <summary>Rays from a camera through a screen point; all zero for screen-overlay canvases.</summary>
public static class ControlRay
{
    public static readonly Ray Zero = default;

    /// <summary>The ray of a canvas camera through a window pixel.</summary>
    public static Ray From(ICanvasCamera? camera, Vector2 screen)
    {
        if (camera is null) return Zero;
        if (!Matrix4x4.Invert(camera.ViewProjection, out var inverse)) return Zero;
        var vp = camera.Viewport;
        if (vp.Width <= 0 || vp.Height <= 0) return Zero;
        float nx = (screen.X - vp.X) / vp.Width * 2f - 1f;
        float ny = (screen.Y - vp.Y) / vp.Height * 2f - 1f;
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inverse);
        if (near.W == 0f || far.W == 0f) return Zero;
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        var dir = b - a;
        float len = dir.Length();
        return len > 1e-12f ? new Ray(a, dir / len) : Zero;
    }
}

/// <summary>
/// Base of the gesture models: authored settings, run-time state written by zones and key sources each frame,
/// and events. Each load of the asset resets its state and its switch.
/// </summary>
public abstract class Control : ScriptableModel
{
    public bool enabledAtStart = true;
    [NonSerialized] private bool enabled = true;
    [NonSerialized] private bool frameResetDone;

    public event Action<bool>? OnToggleEnabled;

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            OnToggleEnabled?.Invoke(value);
        }
    }

    /// <summary>Clears the whole gesture state.</summary>
    public virtual void Reset() { }

    /// <summary>Clears the one-frame flags.</summary>
    protected virtual void FrameReset() { }

    protected override void OnEnable()
    {
        enabled = enabledAtStart;
        Reset();
    }

    /// <summary>Clears the one-frame state once per frame, however many writers share the model.</summary>
    internal void BeforeUpdateReset()
    {
        if (frameResetDone) return;
        frameResetDone = true;
        FrameReset();
    }

    internal void OnLateUpdate() => frameResetDone = false;

    /// <summary>The screen height in pixels, the unit of the normalised values.</summary>
    protected internal static float ScreenHeight => Math.Max(1, UiScreen.Height);
}

/// <summary>A scene component that writes one gesture model: bound through the model binding, stepped by the controls' frame loop.</summary>
public abstract class ControlWriter<M> : ModelBehaviour<M>, IControlStep where M : Control
{
    /// <summary>The authored model, bound when the component starts.</summary>
    protected abstract M? AuthoredModel { get; }

    protected override void OnStart() => SetModel(AuthoredModel);

    void IControlStep.FrameStep() { if (model is not null) FrameStep(); }
    void IControlStep.LateStep() { if (model is not null) LateStep(); }

    /// <summary>The per-frame step, after the frame's pointer events.</summary>
    protected virtual void FrameStep() { }

    /// <summary>The late step, after every reader's late-frame work.</summary>
    protected virtual void LateStep() { }

    /// <summary>
    /// When the writer takes part in the frame (its before-update reset and its steps): while its model is wired, the
    /// default, or while it is enabled, for a zone whose pointer state must be dropped whenever it stops.
    /// </summary>
    protected virtual bool StepsWhileEnabled => false;

    /// <summary>Clears the model's one-frame state, before the frame's update.</summary>
    protected virtual void BeforeUpdate() { }

    protected sealed override void OnWireModel()
    {
        if (!StepsWhileEnabled) JoinFrame();
        OnWire();
    }

    protected sealed override void OnUnwireModel()
    {
        if (!StepsWhileEnabled) LeaveFrame();
        OnUnwire();
    }

    protected sealed override void OnEnable()
    {
        if (StepsWhileEnabled) JoinFrame();
        OnEnabled();
    }

    protected sealed override void OnDisable()
    {
        if (StepsWhileEnabled) LeaveFrame();
        OnDisabled();
    }

    /// <summary>The writer's own wiring to its model, after it has joined the frame.</summary>
    protected virtual void OnWire() { }
    protected virtual void OnUnwire() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }

    private void JoinFrame()
    {
        ControlsBeforeUpdate.Execute += BeforeUpdate;
        ControlsLoop.Add(this);
    }

    private void LeaveFrame()
    {
        ControlsBeforeUpdate.Execute -= BeforeUpdate;
        ControlsLoop.Remove(this);
    }
}
