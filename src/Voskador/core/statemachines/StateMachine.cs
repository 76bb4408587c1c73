/*
 * Forwards engine callbacks to methods picked by the current state's name. OnEnable looks up the
 * handlers for "Default" and "AnyState", and SetState then looks up those of the new state, with
 * the default ones as fallback. Each per-frame, physics, pointer or rendering callback keeps three
 * delegates in a Slots object, so forwarding costs two delegate calls and no reflection. Enter,
 * exit and transition handlers are stored as nullable pairs, one plain and one returning a
 * routine. OnEnable has to come before the first SetState, because the fallbacks are copied at
 * that moment. ModelStateMachine adds a bound model with hooks for wiring it.
 */
using System.Collections;
using engine;

namespace voskador.core;

/// <summary>
/// A component whose behaviour is methods named after its states: the state's name, "_" and the callback's name
/// (Idle_OnUpdate), or "EnterState", "ExitState" and "Transition" (A_B_Transition). "Default" serves every state
/// without its own handler, "AnyState" runs in every state beside the state's own. Enter, exit and transition
/// handlers may be plain or return a routine, which is started on the machine.
/// </summary>
public class StateMachine<State> : VoskBehaviour, ITriggerHandler, ICollisionHandler, IDrawGizmos where State : struct, Enum
{
    /// <summary>
    /// Read when a machine is enabled, and again in SetState for the default transition, so a new
    /// value must be in place before machines are enabled.
    /// </summary>
    [ProcessWide("a name every state machine shares")]
    public static string DEFAULT_STATE = "Default";
    [ProcessWide("a name every state machine shares")]
    public static string ANY_STATE = "AnyState";
    private const string TAG = "STATE MACHINE";
    private const string ENTER = "EnterState";
    private const string EXIT = "ExitState";
    private const string TRANSITION = "Transition";

    /// <summary>The three handlers of one callback kind: the current state's, the default's and the any-state's.</summary>
    private sealed class Slots<T> where T : Delegate
    {
        public readonly string Name;
        private readonly T doNothing;
        /// <summary>
        /// These start as the do-nothing delegate and are never set to null here, so the forwarding
        /// methods call them without a check. Until the first state is set, State does nothing,
        /// even when a Default handler exists.
        /// </summary>
        public T State, Default, Any;

        public Slots(string name, T doNothing)
        {
            Name = name;
            this.doNothing = doNothing;
            State = Default = Any = doNothing;
        }

        /// <summary>
        /// Must run before BindState, which copies Default into State when the state has no handler
        /// of its own. State itself is left as it was until the next change.
        /// </summary>
        public void BindFixed(StateMachine<State> m)
        {
            Default = StateMachineHandlers.GetDelegate(m, DEFAULT_STATE, Name, doNothing);
            Any = StateMachineHandlers.GetDelegate(m, ANY_STATE, Name, doNothing);
        }

        /// <summary>
        /// For state Idle and the name OnUpdate this looks for Idle_OnUpdate, then uses what
        /// BindFixed found for Default_OnUpdate, and last the do-nothing delegate.
        /// </summary>
        public void BindState(StateMachine<State> m, string state) => State = StateMachineHandlers.GetDelegate(m, state, Name, Default);
    }

    /// <summary>
    /// Hides the delegate type, so slots with different signatures can sit in one array and be
    /// bound in one loop.
    /// </summary>
    private interface ISlots
    {
        void BindFixed(StateMachine<State> m);
        void BindState(StateMachine<State> m, string state);
    }

    private sealed class Kind<T> : ISlots where T : Delegate
    {
        public readonly Slots<T> S;
        public Kind(string name, T doNothing) { S = new Slots<T>(name, doNothing); }
        public void BindFixed(StateMachine<State> m) => S.BindFixed(m);
        public void BindState(StateMachine<State> m, string state) => S.BindState(m, state);
    }

    private static readonly Action Nothing = static () => { };
    private static readonly Action<RenderTexture?, RenderTexture?> NothingImage = static (_, _) => { };

    // In slot order.
    private readonly Kind<Action> physicsStep = new("OnPhysicsStep", Nothing);
    /// <summary>
    /// The text given here is the second half of the handler's name, so changing it disconnects the
    /// methods written for it. The delegate type fixes the signature: a method that does not fit is
    /// treated as missing.
    /// </summary>
    private readonly Kind<Action<Collider>> triggerEnter = new("OnTriggerEnter", static _ => { });
    private readonly Kind<Action<Collider>> triggerStay = new("OnTriggerStay", static _ => { });
    private readonly Kind<Action<Collider>> triggerExit = new("OnTriggerExit", static _ => { });
    private readonly Kind<Action<Collision>> collisionEnter = new("OnCollisionEnter", static _ => { });
    private readonly Kind<Action<Collision>> collisionStay = new("OnCollisionStay", static _ => { });
    private readonly Kind<Action<Collision>> collisionExit = new("OnCollisionExit", static _ => { });
    private readonly Kind<Action> pointerEnter = new("OnPointerEnter", Nothing);
    private readonly Kind<Action> pointerExit = new("OnPointerExit", Nothing);
    private readonly Kind<Action> update = new("OnUpdate", Nothing);
    private readonly Kind<Action> lateUpdate = new("OnLateUpdate", Nothing);
    private readonly Kind<Action> willRender = new("OnWillRender", Nothing);
    private readonly Kind<Action> preCull = new("OnPreCull", Nothing);
    private readonly Kind<Action> becameVisible = new("OnBecameVisible", Nothing);
    private readonly Kind<Action> preRender = new("OnPreRender", Nothing);
    private readonly Kind<Action> renderObject = new("OnRenderObject", Nothing);
    private readonly Kind<Action> postRender = new("OnPostRender", Nothing);
    private readonly Kind<Action<RenderTexture?, RenderTexture?>> renderImage = new("OnRenderImage", NothingImage);
    private readonly Kind<Action> drawGizmos = new("OnDrawGizmos", Nothing);
    private ISlots[]? kinds;

    /// <summary>
    /// Null means that no handler was found, which SetState needs to know to choose a fallback. The
    /// enter and exit fields without a prefix belong to the current state; the default and any ones
    /// are filled by OnEnable.
    /// </summary>
    private Action? enterState, exitState, defaultEnterState, defaultExitState, anyEnterState, anyExitState;
    private Func<IEnumerator>? enterRoutine, exitRoutine, defaultEnterRoutine, defaultExitRoutine, anyEnterRoutine, anyExitRoutine;
    private Action? transition;
    private Func<IEnumerator>? transitionRoutine;

    private State? currentState;
    /// <summary>
    /// Null after the first change, since the machine then came from no state.
    /// </summary>
    private State? previousState;

    /// <summary>Raised with the previous and the new state (each the default value for none).</summary>
    public event Action<State, State>? OnStateChange;

    public State? CurrentState
    {
        get => currentState;
        protected set => SetState(value);
    }

    public State? PreviousState => previousState;

    public State? GetState() => currentState;

    /// <summary>
    /// Built once per machine on first use. A new callback needs a field, an entry in this array
    /// and a forwarding method; without the entry its handlers are never looked up.
    /// </summary>
    private ISlots[] Kinds => kinds ??= new ISlots[]
    {
        physicsStep, triggerEnter, triggerStay, triggerExit, collisionEnter, collisionStay, collisionExit,
        pointerEnter, pointerExit, update, lateUpdate, willRender, preCull, becameVisible, preRender,
        renderObject, postRender, renderImage, drawGizmos,
    };

    /// <summary>
    /// A subclass that overrides this must call the base, or the default and any-state handlers
    /// stay unbound. OnEnabled runs after the binding and needs no such call.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var k in Kinds) k.BindFixed(this);
        defaultEnterState = Get<Action>(DEFAULT_STATE, ENTER);
        defaultEnterRoutine = Get<Func<IEnumerator>>(DEFAULT_STATE, ENTER);
        defaultExitState = Get<Action>(DEFAULT_STATE, EXIT);
        defaultExitRoutine = Get<Func<IEnumerator>>(DEFAULT_STATE, EXIT);
        anyEnterState = Get<Action>(ANY_STATE, ENTER);
        anyEnterRoutine = Get<Func<IEnumerator>>(ANY_STATE, ENTER);
        anyExitState = Get<Action>(ANY_STATE, EXIT);
        anyExitRoutine = Get<Func<IEnumerator>>(ANY_STATE, EXIT);
        OnEnabled();
    }

    protected virtual void OnEnabled() { }

    /// <summary>
    /// Passes null as the default, unlike the slots, so that a missing handler can be told from an
    /// empty one. Two methods of the same name make the lookup throw, so a state has either a plain
    /// handler or a routine, not both.
    /// </summary>
    private T? Get<T>(string prefix, string suffix) where T : Delegate => StateMachineHandlers.GetDelegate<T>(this, prefix, suffix, null!);

    /// <summary>
    /// Changes state within the call; routines are started but not waited for. Going from Idle to
    /// Run raises the event, then runs Idle_ExitState, AnyState_ExitState, Idle_Run_Transition,
    /// Run_EnterState and AnyState_EnterState.
    /// </summary>
    public virtual void SetState(State? s)
    {
        // Setting the current state again does nothing: no event is raised, and no exit or enter
        // handler runs.
        if (Nullable.Equals(s, currentState)) return;
        Vosklogger.Info(TAG, GetType().Name + " : CHANGED STATE FROM " + Text(currentState) + " TO " + Text(s));
        // Both fields change before the event, so a listener that reads the machine already sees
        // the new state. As the event passes the default value for no state, a listener that must
        // tell the two apart can read PreviousState.
        previousState = currentState;
        currentState = s;
        OnStateChange?.Invoke(previousState ?? default, currentState ?? default);

        // The exit fields still hold the old state's handlers, so this has to come before the
        // lookups below. On the first change they are null, and only the any-state's exit handlers
        // can run.
        if (exitRoutine is not null) StartRoutine(exitRoutine);
        exitState?.Invoke();
        if (anyExitRoutine is not null) StartRoutine(anyExitRoutine);
        anyExitState?.Invoke();

        string n = s?.ToString() ?? "";
        // From here on the callbacks go to the new state, before its transition and enter handlers
        // have run.
        foreach (var k in Kinds) k.BindState(this, n);
        enterState = Get<Action>(n, ENTER);
        enterRoutine = Get<Func<IEnumerator>>(n, ENTER);
        exitState = Get<Action>(n, EXIT);
        exitRoutine = Get<Func<IEnumerator>>(n, EXIT);
        if (previousState is { } p)
        {
            // The pair is the first part of the name: Idle to Run gives Idle_Run_Transition.
            string pair = p + "_" + n;
            transition = Get<Action>(pair, TRANSITION);
            transitionRoutine = Get<Func<IEnumerator>>(pair, TRANSITION);
            // With no handler for the exact pair, one named for the target alone is tried, such as
            // Default_Run_Transition.
            if (transition is null && transitionRoutine is null)
            {
                transition = Get<Action>(DEFAULT_STATE + "_" + n, TRANSITION);
                transitionRoutine = Get<Func<IEnumerator>>(DEFAULT_STATE + "_" + n, TRANSITION);
            }
        }
        else
        {
            // Coming from no state there is no transition; the pair of an earlier change must not run again.
            transition = null;
            transitionRoutine = null;
        }
        // The fallback replaces the pair as a whole. A state with only an enter routine keeps it,
        // and the plain default enter handler does not run beside it.
        if (enterState is null && enterRoutine is null)
        {
            enterState = defaultEnterState;
            enterRoutine = defaultEnterRoutine;
        }
        // Decided now but used at the next change, when this state is left.
        if (exitState is null && exitRoutine is null)
        {
            exitState = defaultExitState;
            exitRoutine = defaultExitRoutine;
        }

        // The transition comes before the enter handlers, and at each step the plain handler runs
        // before the routine is started.
        transition?.Invoke();
        if (transitionRoutine is not null) StartRoutine(transitionRoutine);
        enterState?.Invoke();
        if (enterRoutine is not null) StartRoutine(enterRoutine);
        anyEnterState?.Invoke();
        if (anyEnterRoutine is not null) StartRoutine(anyEnterRoutine);
    }

    /// <summary>
    /// Calls the handler to get a new routine each time, so entering a state again starts it from
    /// the beginning.
    /// </summary>
    private void StartRoutine(Func<IEnumerator> routine) => Routines.Start(this, routine());

    private static string Text(State? s) => s?.ToString().ToUpperInvariant() ?? "";

    // ------------------------------------------------------------------ forwarding

    protected override void OnPhysicsStep() { physicsStep.S.Any(); physicsStep.S.State(); }
    /// <summary>
    /// The any-state's handler runs first, so if it changes the state, the second call already
    /// reaches the new state's handler: the slot is read only when that call is made. A subclass
    /// that overrides this must call the base to keep its handlers running.
    /// </summary>
    protected override void OnUpdate() { update.S.Any(); update.S.State(); }
    protected override void OnLateUpdate() { lateUpdate.S.Any(); lateUpdate.S.State(); }

    /// <summary>Another collider entered this object's trigger volume (raised by the physics).</summary>
    public void OnTriggerEnter(Collider other) { triggerEnter.S.Any(other); triggerEnter.S.State(other); }
    public void OnTriggerStay(Collider other) { triggerStay.S.Any(other); triggerStay.S.State(other); }
    public void OnTriggerExit(Collider other) { triggerExit.S.Any(other); triggerExit.S.State(other); }
    public void OnCollisionEnter(Collision collision) { collisionEnter.S.Any(collision); collisionEnter.S.State(collision); }
    public void OnCollisionStay(Collision collision) { collisionStay.S.Any(collision); collisionStay.S.State(collision); }
    // The contact's end runs the state's handler before the any-state's.
    public void OnCollisionExit(Collision collision) { collisionExit.S.State(collision); collisionExit.S.Any(collision); }
    public void OnPointerEnter() { pointerEnter.S.Any(); pointerEnter.S.State(); }
    public void OnPointerExit() { pointerExit.S.Any(); pointerExit.S.State(); }
    public void OnWillRender() { willRender.S.Any(); willRender.S.State(); }
    public void OnPreCull() { preCull.S.Any(); preCull.S.State(); }
    public void OnBecameVisible() { becameVisible.S.Any(); becameVisible.S.State(); }
    public void OnPreRender() { preRender.S.Any(); preRender.S.State(); }
    public void OnRenderObject() { renderObject.S.Any(); renderObject.S.State(); }
    public void OnPostRender() { postRender.S.Any(); postRender.S.State(); }
    /// <summary>
    /// Both handlers get the same source and destination, so what the state's handler draws comes
    /// after the any-state's.
    /// </summary>
    public void OnRenderImage(RenderTexture? source, RenderTexture? destination) { renderImage.S.Any(source, destination); renderImage.S.State(source, destination); }
    public void OnDrawGizmos() { drawGizmos.S.Any(); drawGizmos.S.State(); }
}

/// <summary>A reflective state machine bound to one model, wired and unwired like a model view.</summary>
public class ModelStateMachine<State, M> : StateMachine<State>, IModelBound<M>, IModelHooks where State : struct, Enum where M : class, IModel
{
    /// <summary>
    /// Not assigned by a constructor, so its default value stands for no bound model.
    /// </summary>
    private ModelBinding<M> binding;

    protected M? model => binding.Model;

    public M? Model
    {
        get => model;
        set => SetModel(value);
    }

    /// <summary>
    /// The binding gets this machine as its hooks target and reaches the protected methods below
    /// through IModelHooks.
    /// </summary>
    public void SetModel(M? newModel) => binding.Set(this, newModel);

    /// <summary>
    /// Releases the model before OnDestroyed, so cleanup there must not count on a bound model. A
    /// subclass should override OnDestroyed, or call the base from here, to keep the release.
    /// </summary>
    protected override void OnDestroy()
    {
        binding.Release(this);
        OnDestroyed();
    }

    protected virtual void OnModelSet() { }
    protected virtual void OnModelUnset() { }
    protected virtual void OnWireModel() { }
    protected virtual void OnUnwireModel() { }
    protected virtual void OnModelDestroyed() { }
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// Explicit implementations keep the hooks out of the public surface, while subclasses override
    /// the protected methods they forward to.
    /// </summary>
    void IModelHooks.ModelSet() => OnModelSet();
    void IModelHooks.ModelUnset() => OnModelUnset();
    void IModelHooks.WireModel() => OnWireModel();
    void IModelHooks.UnwireModel() => OnUnwireModel();
    void IModelHooks.ModelDestroyed() => OnModelDestroyed();
}
