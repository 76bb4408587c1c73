namespace engine;

/// <summary>
/// Where each per-frame hook of the platform and the framework runs inside its phase: the whole frame in one
/// table. Phases run in the order of <see cref="FramePhase"/>; inside a phase, hooks run by ascending order,
/// then by registration. Hooks not listed here (the game's, the tests') use the default order 0.
/// </summary>
public static class FrameOrder
{
    // Early: before any other per-frame work of the game.

    /// <summary>The framework's early-update driver: the lowest order of the first phase after input and clocks.</summary>
    public const int EarlyUpdate = int.MinValue;

    /// <summary>The controls' before-update event, right after the early update: writers clear their one-frame state.</summary>
    public const int ControlsBeforeUpdate = int.MinValue + 1;

    /// <summary>The phone-SDK stand-ins hand over their answers, so that a continuation they resume sees the same frame as the game's updates.</summary>
    public const int SdkDelivery = -1000;

    // Pointer: pointer events, then the input zones' steps.

    /// <summary>The event system delivers the pointer events to the canvases.</summary>
    public const int UiEvents = -1000;

    /// <summary>The controls' per-frame steps, after the event system has delivered the frame's pointer events.</summary>
    public const int ControlsSteps = 1000;

    // PhysicsStep: once per physics step, after the components' physics-step callbacks.

    /// <summary>
    /// The game's run step, once per physics step: after the components' physics-step callbacks and the waits on the
    /// step, before the simulation, so that what it sets (the creature's speed) moves the bodies in this step.
    /// </summary>
    public const int GameRunStep = -1000;

    /// <summary>The simulation step and its contact callbacks.</summary>
    public const int Physics = 0;

    // Update: after the components' frame callbacks.

    /// <summary>The controls' update event, which readers and binding graphs follow.</summary>
    public const int ControlsUpdate = 0;

    /// <summary>The framework's frame routines.</summary>
    public const int Routines = 0;

    // Animation and Tweens: after the task pump of the frame.

    public const int Animators = 0;

    public const int Tweens = 0;

    // Late: after the components' late-frame callbacks.

    /// <summary>The controls' late steps, before the rest of the late phase.</summary>
    public const int ControlsLate = -1000;

    /// <summary>The audio mix, late so that positions set by late callbacks and camera code are heard this frame.</summary>
    public const int Audio = 10_000;

    /// <summary>The debug drawing gathers the frame's shapes once everything else has moved.</summary>
    public const int DebugDraw = int.MaxValue - 1;

    // Render: the draw list is cleared, the cameras draw, then the canvases add to the list.

    /// <summary>The draw list is cleared before anything draws.</summary>
    public const int RenderBegin = int.MinValue;

    /// <summary>The cameras in depth order, with their meshes and particles.</summary>
    public const int Cameras = -1000;

    /// <summary>Drawing that comes after the cameras and before the canvases.</summary>
    public const int AfterCameras = 0;

    /// <summary>Every user-interface canvas, after the cameras and particles.</summary>
    public const int Canvases = 1000;

    // Overlay: drawing over everything.

    /// <summary>The SDK stand-ins' panels (ads, prompts, toasts).</summary>
    public const int SdkOverlay = 1000;

    // EndOfFrame: after the deferred destroys.

    /// <summary>Screenshots asked for during the frame are taken once it is drawn.</summary>
    public const int Screenshot = int.MaxValue;
}
