namespace engine;

/// <summary>
/// The fixed phases of one frame, in order. Subsystems hook their per-frame work into a phase;
/// within a phase, hooks run by ascending order value, then by registration.
/// </summary>
public enum FramePhase
{
    /// <summary>After the window and input were polled and the clocks advanced.</summary>
    Input,
    /// <summary>Before any other per-frame work of the game (the early-update driver, the controls' before-update).</summary>
    Early,
    /// <summary>Pointer events to the UI and the input zones; the zones' per-frame steps.</summary>
    Pointer,
    /// <summary>Once per physics step, after the components' physics-step callbacks: the simulation and its contact callbacks.</summary>
    PhysicsStep,
    /// <summary>After the components' frame callbacks (agents' update, the controls' update event).</summary>
    Update,
    /// <summary>After the task pump of the frame: animators.</summary>
    Animation,
    /// <summary>After the animators: tweens.</summary>
    Tweens,
    /// <summary>After the components' late-frame callbacks (input zones' late steps).</summary>
    Late,
    /// <summary>Drawing: cameras in depth order, particles, canvases.</summary>
    Render,
    /// <summary>Drawing over everything: platform overlays (ads, prompts, toasts, debug window).</summary>
    Overlay,
    /// <summary>After the deferred destroys.</summary>
    EndOfFrame,
}
