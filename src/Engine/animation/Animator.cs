/*
 * Runs a state machine per object and steps the enabled ones each frame. Enabling an Animator
 * lists it in AnimatorSystem, whose Step hook calls Update with scaled or unscaled time. Update
 * advances the state's time, applies its clip, raises callbacks and then looks for a transition,
 * which goes through ExitState and EnterState. What is playing lives in a Runtime built on demand
 * by EnsureRuntime; dropping that object is how an animator starts over. Callbacks may call Play
 * in the middle of any of this, so the steps compare the Entry counter before and after and stop
 * when it has moved.
 */
using System.Text;

namespace engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one state at a time, parameters, transitions, clips,
/// enter tweens and state callbacks. The host updates enabled animators once per frame in the animation phase,
/// on scaled or unscaled time (<see cref="UpdateMode"/>); <see cref="Update"/> can also be called directly.
/// The first update enters the default state. The playing state, its time and the parameters are kept while
/// the object is inactive and go on from there when it is active again.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// The playing data for one controller. Values follows the order of the controller's
    /// parameters, and Behaviours and Setters follow the order of its states.
    /// </summary>
    private sealed class Runtime
    {
        public required AnimatorController Controller;
        /// <summary>
        /// Each parameter is a float whatever its type: bools and triggers are 0 or 1, and integers
        /// are converted.
        /// </summary>
        public float[] Values = Array.Empty<float>();
        /// <summary>
        /// Stays -1 until a state is entered; code that indexes the state list with it must run
        /// after that.
        /// </summary>
        public int Current = -1;
        /// <summary>
        /// Counted in passes through the state, not in seconds, and not wrapped by loops: 2.25 is a
        /// quarter into the third pass.
        /// </summary>
        public double Time;
        public bool EndRaised;
        /// <summary>
        /// Goes up on each state entry. Comparing it around a callback shows whether the callback
        /// entered a state, even when that was the same state again.
        /// </summary>
        public int Entry;
        public AnimatorStateBehaviour[]?[] Behaviours = Array.Empty<AnimatorStateBehaviour[]?>();
        /// <summary>
        /// Filled per state when its clip is first applied. A null inside an inner array marks a
        /// track that is skipped.
        /// </summary>
        public Action<float>?[]?[] Setters = Array.Empty<Action<float>?[]?>();
        public readonly List<Tween> EnterTweens = new();
        public HashSet<int>? Warned;
    }

    private AnimatorController? _controller;
    private Runtime? _rt;
    /// <summary>
    /// Index of this animator in AnimatorSystem's list, or -1 when it isn't listed.
    /// </summary>
    internal int SystemSlot = -1;
    private bool _warnedNoController;

    /// <summary>Replacing the controller starts over from its default state and parameter values.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            if (_rt is not null) KillEnterTweens(_rt);
            _controller = value;
            _rt = null;
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Each time the object is enabled again, start over from the default state with the default parameter values
    /// (an entrance that plays whenever its panel shows); otherwise the animator keeps its state while disabled.
    /// </summary>
    public bool RestartOnEnable { get; set; }

    // ------------------------------------------------------------------ hash

    /// <summary>
    /// The one string hash of the platform, for state short names and parameter names alike: 32-bit FNV-1a
    /// (offset basis 2166136261, prime 16777619) over the UTF-8 bytes of the text, read as a signed int.
    /// It is the same in every run and process. A null text hashes like the empty one.
    /// </summary>
    public static int StringToHash(string? name)
    {
        uint h = 2166136261u;
        if (name is null) return unchecked((int)h);
        Span<byte> buf = stackalloc byte[4];
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            // An ASCII character is its own single UTF-8 byte, so it can be mixed in without
            // encoding.
            if (c < 0x80) { h = unchecked((h ^ c) * 16777619u); continue; }
            // A lone surrogate is hashed as the replacement character U+FFFD. A valid pair takes
            // two chars, so the index moves past the second one.
            if (!Rune.TryGetRuneAt(name, i, out var rune)) rune = Rune.ReplacementChar;
            else if (rune.Utf16SequenceLength == 2) i++;
            int n = rune.EncodeToUtf8(buf);
            for (int b = 0; b < n; b++) h = unchecked((h ^ buf[b]) * 16777619u);
        }
        return unchecked((int)h);
    }

    // ------------------------------------------------------------------ life cycle

    protected override void OnEnable()
    {
        // The old run is dropped without raising Exit; the next update builds a new runtime and
        // enters the default state.
        if (RestartOnEnable && _rt is not null)
        {
            KillEnterTweens(_rt);
            _rt = null;
        }
        AnimatorSystem.Add(this);
    }

    protected override void OnDisable() => AnimatorSystem.Remove(this);

    protected override void OnDestroy()
    {
        if (_rt is not null) KillEnterTweens(_rt);
    }

    /// <summary>
    /// The clone must not keep a slot of 0 or more, since Add would then take it for listed and
    /// return. A seen count of -1 makes Listeners scan the clone's own components.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        // A clone plays on its own from the default state.
        _rt = null;
        SystemSlot = -1;
        _listeners = Array.Empty<Component>();
        _listenerCount = 0;
        _componentsSeen = -1;
    }

    private Runtime? EnsureRuntime()
    {
        var controller = _controller;
        if (controller is null)
        {
            if (!_warnedNoController) { _warnedNoController = true; Log.Warning($"Animator on {Object?.Name}: no controller", this); }
            return null;
        }
        controller.Resolve();
        var rt = _rt ??= new Runtime { Controller = controller };
        var parameters = controller.ParameterList;
        // Parameters added to the controller while it is playing get their default value here, and
        // values already set are kept.
        if (rt.Values.Length != parameters.Count)
        {
            int old = rt.Values.Length;
            Array.Resize(ref rt.Values, parameters.Count);
            for (int i = old; i < parameters.Count; i++) rt.Values[i] = parameters[i].DefaultValue;
        }
        int states = controller.StateList.Count;
        // New entries are null, which makes EnterState and ApplyClip build them on first use.
        if (rt.Behaviours.Length != states)
        {
            Array.Resize(ref rt.Behaviours, states);
            Array.Resize(ref rt.Setters, states);
        }
        return rt;
    }

    // ------------------------------------------------------------------ state

    /// <summary>The state playing; before the first update, the default state at time 0.</summary>
    public AnimatorStateInfo CurrentState
    {
        get
        {
            var c = _controller;
            if (c is null) return default;
            var rt = _rt;
            // Reads the default state from the controller without creating a runtime, so asking
            // for the state has no side effects on playback.
            if (rt is null || rt.Current < 0)
            {
                int d = c.DefaultStateIndex;
                return d < 0 ? default : new AnimatorStateInfo(c.StateList[d], 0);
            }
            return new AnimatorStateInfo(c.StateList[rt.Current], rt.Time);
        }
    }

    /// <summary>The playing state of a layer; only layer 0 exists.</summary>
    public AnimatorStateInfo GetStateInfo(int layer = 0) => layer == 0 ? CurrentState : default;

    public bool HasState(string name) => _controller?.FindState(name) is not null;

    /// <summary>Leaves the playing state and enters <paramref name="stateName"/> at once (also when it is the same).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var rt = EnsureRuntime();
        if (rt is null) return;
        if (!rt.Controller.StateIndex.TryGetValue(StringToHash(stateName), out var index))
        {
            Log.Warning($"Animator on {Object?.Name}: no state \"{stateName}\"", this);
            return;
        }
        // An Exit callback may itself call Play. The counter has then moved, and the state it
        // chose stays instead of being replaced by this older request. Before the first update
        // there is no state to exit, and the default state is skipped.
        int entry = rt.Entry;
        if (rt.Current >= 0) ExitState(rt);
        if (rt.Entry == entry) EnterState(rt, index, Math.Max(0f, normalizedTime));
    }

    /// <summary>Advances the playing state by <paramref name="deltaTime"/> seconds, raises its callbacks and takes at
    /// most one transition.</summary>
    public void Update(float deltaTime)
    {
        var rt = EnsureRuntime();
        if (rt is null || !IsAlive) return;
        var controller = rt.Controller;
        if (rt.Current < 0)
        {
            int d = controller.DefaultStateIndex;
            if (d < 0) return;
            // Entering doesn't use up the frame: the code below goes on to advance the new state
            // by the same deltaTime.
            EnterState(rt, d, 0);
            if (rt.Current < 0 || !IsAlive) return;
        }
        int entry = rt.Entry;
        var state = controller.StateList[rt.Current];
        // Kept for the exit time test, which needs to know what was passed during this update.
        double prev = rt.Time;
        // Negative factors count as 0, so time stands still rather than running backwards.
        double advance = Math.Max(0f, deltaTime) * Math.Max(0f, Speed) * Math.Max(0f, state.Speed);
        // Seconds become passes: 0.1 s in a state of length 0.5 adds 0.2. A state without length
        // is finished at once, with its time at 1 or more.
        rt.Time = state.Length > 0f ? prev + advance / state.Length : Math.Max(prev, 1.0);
        ApplyClip(rt, rt.Current);
        Raise(rt, Callback.Update);
        // After a callback has entered another state, the local state and prev no longer describe
        // what is playing, so the rest is left to the next update.
        if (rt.Entry != entry || !IsAlive) return;
        if (!rt.EndRaised && rt.Time >= 1.0)
        {
            // Set before the callbacks and cleared only by EnterState, so End comes once per
            // entry, for a looping state after its first pass only.
            rt.EndRaised = true;
            Raise(rt, Callback.End);
            if (rt.Entry != entry || !IsAlive) return;
        }
        // Transitions from any state come first; the state's own are tried only when none of those
        // was taken.
        if (!TryTransitions(rt, controller.AnyStateList, prev, anyState: true))
            TryTransitions(rt, state.TransitionList, prev, anyState: false);
    }

    /// <summary>
    /// Takes the first transition in list order that passes every test, so the order is the
    /// priority. Returns true also when an Exit callback went elsewhere, which keeps the caller
    /// from trying a second list.
    /// </summary>
    private bool TryTransitions(Runtime rt, List<AnimatorTransition> transitions, double prev, bool anyState)
    {
        var state = rt.Controller.StateList[rt.Current];
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.DestinationIndex < 0) continue;
            // Without this, a condition that stays true would restart the current state on every
            // update.
            if (anyState && t.DestinationIndex == rt.Current && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime && !ExitTimeReached(t.ExitTime, prev, rt.Time, state.Loop)) continue;
            if (!ConditionsHold(rt, t)) continue;
            // Only a transition that is really taken uses up its triggers. They are cleared before
            // Exit is raised, so a trigger set again by a callback is kept.
            ConsumeTriggers(rt, t);
            int entry = rt.Entry;
            ExitState(rt);
            if (rt.Entry == entry && IsAlive) EnterState(rt, t.DestinationIndex, 0);
            return true;
        }
        return false;
    }

    private static bool ExitTimeReached(double exit, double prev, double now, bool loop)
    {
        // Both times are in passes, so an exit time of 0.5 is halfway through the first one.
        if (now < exit) return false;
        // A looping state offers an exit time below 1 once in every loop, when its time passes it.
        if (!loop || exit >= 1.0) return true;
        // True when a whole number of passes plus the exit time lies between prev and now. With
        // exit 0.5, going from 1.4 to 1.6 gives floor(1.1) = 1 > floor(0.9) = 0, so it is offered;
        // from 1.6 to 1.8 both floors are 1, so it waits for the next pass.
        return Math.Floor(now - exit) > Math.Floor(prev - exit);
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds, which lets a transition depend on exit
    /// time alone. A condition whose parameter has no index blocks its transition.
    /// </summary>
    private static bool ConditionsHold(Runtime rt, AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        for (int c = 0; c < conditions.Count; c++)
        {
            int p = t.ConditionParameters[c];
            if (p < 0) return false;
            float v = rt.Values[p];
            var cond = conditions[c];
            // Equals and NotEquals compare floats exactly, without a tolerance. An unknown mode
            // doesn't hold.
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                AnimatorConditionMode.NotEquals => v != cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears the triggers among the conditions, whatever their mode; parameters of other types
    /// keep their values.
    /// </summary>
    private static void ConsumeTriggers(Runtime rt, AnimatorTransition t)
    {
        var parameters = rt.Controller.ParameterList;
        for (int c = 0; c < t.ConditionParameters.Length; c++)
        {
            int p = t.ConditionParameters[c];
            if (p >= 0 && parameters[p].Type == AnimatorParameterType.Trigger) rt.Values[p] = 0f;
        }
    }

    private void EnterState(Runtime rt, int index, double time)
    {
        rt.Current = index;
        rt.Time = time;
        rt.EndRaised = false;
        // Must come before anything that can call out, so that code further up the call stack sees
        // that its state was left.
        rt.Entry++;
        int entry = rt.Entry;
        var state = rt.Controller.StateList[index];
        // Behaviours are created on the first entry and reused on later ones, so their fields last
        // as long as the runtime and aren't shared with other animators through it.
        if (rt.Behaviours[index] is null)
        {
            var factories = state.BehaviourFactories;
            var list = new AnimatorStateBehaviour[factories.Count];
            for (int i = 0; i < list.Length; i++) list[i] = factories[i]();
            rt.Behaviours[index] = list;
        }
        // The pose is applied before the enter tweens start and before Enter is raised, so both
        // find the object as the clip sets it.
        ApplyClip(rt, index);
        foreach (var (start, killOnExit) in state.EnterTweens)
        {
            try
            {
                var tween = start(this);
                if (UpdateMode == AnimatorUpdateMode.Unscaled) tween.SetUpdate(true);
                // Only tweens marked to be killed on exit are remembered; the others run on after
                // the state is left.
                if (killOnExit && tween.IsActive) rt.EnterTweens.Add(tween);
            }
            catch (Exception e) { Log.Exception(e, this); }
            // A start function may have changed the state; the remaining tweens and the Enter
            // callback belong to the state that was left.
            if (rt.Entry != entry) return;
        }
        Raise(rt, Callback.Enter);
    }

    /// <summary>
    /// Current still names the state being left, so the Exit callbacks get its info. Its tweens are
    /// already killed by then.
    /// </summary>
    private void ExitState(Runtime rt)
    {
        KillEnterTweens(rt);
        Raise(rt, Callback.Exit);
    }

    private static void KillEnterTweens(Runtime rt)
    {
        if (rt.EnterTweens.Count == 0) return;
        foreach (var t in rt.EnterTweens) t.Kill();
        rt.EnterTweens.Clear();
    }

    private void ApplyClip(Runtime rt, int index)
    {
        var state = rt.Controller.StateList[index];
        var clip = state.Clip;
        if (clip is null || clip.TrackList.Count == 0) return;
        var setters = rt.Setters[index] ??= BindClip(clip);
        double n = rt.Time;
        // A loop keeps only the fraction, so 2.25 shows 0.25; other states hold their end pose
        // from 1 on.
        double phase = state.Loop ? n - Math.Floor(n) : Math.Min(n, 1.0);
        if (state.Loop && n > 0 && phase == 0) phase = 1.0; // a loop's last frame shows its end pose
        // The clip is stretched over the state: at phase 0.5 a clip of 2 s is read at 1 s,
        // whatever the state's length.
        float t = (float)(phase * clip.Length);
        var tracks = clip.TrackList;
        for (int i = 0; i < tracks.Count; i++)
        {
            var set = setters[i];
            if (set is null) continue;
            // A setter that throws is logged and then dropped, so it doesn't fail again each frame
            // and the other tracks still apply.
            try { set(tracks[i].Evaluate(t)); }
            catch (Exception e) { setters[i] = null; Log.Exception(e, this); }
        }
    }

    /// <summary>
    /// Makes one setter per track at the same index, with null where there is nothing to drive. The
    /// result is cached per state, so objects are looked up and warnings logged once, and a child
    /// added later isn't found by this runtime.
    /// </summary>
    private Action<float>?[] BindClip(AnimationClip clip)
    {
        var tracks = clip.TrackList;
        var setters = new Action<float>?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = FindPath(track.Path);
            if (target is null)
            {
                Log.Warning($"Animator on {Object.Name}: clip {clip.Name} has no object at \"{track.Path}\"", this);
                continue;
            }
            // Checked apart from Bind so that a misspelt property and an object lacking the
            // component give different warnings.
            if (!AnimatorBindings.IsRegistered(track.Property))
            {
                Log.Warning($"Animator on {Object.Name}: clip {clip.Name} drives the unknown property \"{track.Property}\"", this);
                continue;
            }
            setters[i] = AnimatorBindings.Bind(target, track.Property);
            if (setters[i] is null)
                Log.Warning($"Animator on {Object.Name}: \"{track.Path}\" has nothing for \"{track.Property}\"", this);
        }
        return setters;
    }

    /// <summary>
    /// Walks down one child name at a time and returns null at the first that is missing. Empty
    /// parts are ignored, so "a//b" is read like "a/b".
    /// </summary>
    private SceneObject? FindPath(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return Object;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t.Object;
    }

    private enum Callback { Enter, Update, End, Exit }

    /// <summary>
    /// Calls the state's behaviours first and then the listening components. Each call has its own
    /// catch, so one that throws doesn't keep the others from being told.
    /// </summary>
    private void Raise(Runtime rt, Callback kind)
    {
        // Taken once, so everyone gets the same state and time even if an earlier callback enters
        // another state.
        var info = new AnimatorStateInfo(rt.Controller.StateList[rt.Current], rt.Time);
        var behaviours = rt.Behaviours[rt.Current];
        if (behaviours is not null)
        {
            for (int i = 0; i < behaviours.Length; i++)
            {
                var b = behaviours[i];
                try
                {
                    switch (kind)
                    {
                        case Callback.Enter: b.OnStateEnter(this, info, 0); break;
                        case Callback.Update: b.OnStateUpdate(this, info, 0); break;
                        case Callback.End: b.OnStateEnd(this, info, 0); break;
                        default: b.OnStateExit(this, info, 0); break;
                    }
                }
                catch (Exception e) { Log.Exception(e, this); }
            }
        }
        var listeners = Listeners();
        for (int i = 0, n = _listenerCount; i < n; i++)
        {
            var c = listeners[i];
            // An earlier callback may have destroyed this component.
            if (!c.IsAlive) continue;
            var l = (IAnimatorStateListener)c;
            try
            {
                switch (kind)
                {
                    case Callback.Enter: l.OnStateEnter(this, info, 0); break;
                    case Callback.Update: l.OnStateUpdate(this, info, 0); break;
                    case Callback.End: l.OnStateEnd(this, info, 0); break;
                    default: l.OnStateExit(this, info, 0); break;
                }
            }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    // The object's components that listen to the states, found again only when its components changed: one was
    // removed (fewer of them), or added (a newer last one, since an added component always comes last).
    private Component[] _listeners = Array.Empty<Component>();
    private int _listenerCount, _componentsSeen = -1;
    private long _lastComponentSeen;

    /// <summary>
    /// The array grows by doubling and can be longer than the number of listeners, so callers must
    /// stop at _listenerCount.
    /// </summary>
    private Component[] Listeners()
    {
        var components = Object.Components;
        int n = components.Count;
        long last = n > 0 ? components[n - 1].CreationOrder : 0;
        // The count alone would miss one component removed and another added; the creation order
        // of the last one shows that.
        if (n == _componentsSeen && last == _lastComponentSeen) return _listeners;
        _componentsSeen = n;
        _lastComponentSeen = last;
        _listenerCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (components[i] is not IAnimatorStateListener) continue;
            if (_listenerCount == _listeners.Length) Array.Resize(ref _listeners, Math.Max(2, _listenerCount * 2));
            _listeners[_listenerCount++] = components[i];
        }
        return _listeners;
    }

    // ------------------------------------------------------------------ parameters

    private bool TryParameter(int hash, out Runtime rt, out int index)
    {
        // The result is null when there is no controller; callers may use rt and index only after
        // a true return.
        rt = EnsureRuntime()!;
        index = -1;
        if (rt is null) return false;
        if (rt.Controller.ParameterIndex.TryGetValue(hash, out index)) return true;
        // Remembered per runtime, so code that sets an unknown parameter every frame logs it once.
        rt.Warned ??= new HashSet<int>();
        if (rt.Warned.Add(hash)) Log.Warning($"Animator on {Object?.Name}: no parameter with hash {hash}", this);
        return false;
    }

    public bool HasParameter(string name) => HasParameter(StringToHash(name));
    public bool HasParameter(int hash) => _controller is { } c && c.ParameterIndex.ContainsKey(hash);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    /// <summary>
    /// Works before the first update too, since the lookup creates the runtime. The parameter's
    /// declared type isn't checked.
    /// </summary>
    public void SetBool(int hash, bool value) { if (TryParameter(hash, out var rt, out var i)) rt.Values[i] = value ? 1f : 0f; }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int hash) => TryParameter(hash, out var rt, out var i) && rt.Values[i] != 0f;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int hash) { if (TryParameter(hash, out var rt, out var i)) rt.Values[i] = 1f; }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int hash) { if (TryParameter(hash, out var rt, out var i)) rt.Values[i] = 0f; }
    /// <summary>
    /// Reading a trigger doesn't consume it.
    /// </summary>
    public bool GetTrigger(string name) => GetBool(StringToHash(name));

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int hash, float value) { if (TryParameter(hash, out var rt, out var i)) rt.Values[i] = value; }
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int hash) => TryParameter(hash, out var rt, out var i) ? rt.Values[i] : 0f;

    public void SetInteger(string name, int value) => SetFloat(StringToHash(name), value);
    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16777216 in size; 16777217 reads
    /// back as 16777216.
    /// </summary>
    public void SetInteger(int hash, int value) => SetFloat(hash, value);
    public int GetInteger(string name) => (int)GetFloat(StringToHash(name));
    /// <summary>
    /// The cast cuts towards zero, so a stored 2.9 reads as 2.
    /// </summary>
    public int GetInteger(int hash) => (int)GetFloat(hash);
}

/// <summary>Updates the enabled animators once per frame, in the order they were enabled.</summary>
internal static class AnimatorSystem
{
    /// <summary>
    /// Each listed animator's SystemSlot is its index here; null marks one removed since the last
    /// clean-up.
    /// </summary>
    private static readonly List<Animator?> List = new();
    private static EngineHost? _hookedHost;
    private static bool _holes;

    static AnimatorSystem() => EngineHost.RegisterReset(Reset);

    private static void Reset()
    {
        // Without this the animators would look listed, and a later Add would ignore them.
        foreach (var a in List) if (a is not null) a.SystemSlot = -1;
        List.Clear();
        _hookedHost = null;
        _holes = false;
    }

    internal static int Count => List.Count;

    internal static void Add(Animator a)
    {
        if (a.SystemSlot >= 0) return;
        var host = EngineHost.Current;
        // Hooks Step once per host. With no current host the animator is still listed, and a later
        // Add that finds one installs the hook.
        if (host is not null && host != _hookedHost)
        {
            _hookedHost = host;
            host.AddHook(FramePhase.Animation, Step, FrameOrder.Animators, "Animators");
        }
        a.SystemSlot = List.Count;
        List.Add(a);
    }

    internal static void Remove(Animator a)
    {
        int slot = a.SystemSlot;
        // The entry must really be this animator, so that an outdated slot can't take out another
        // one.
        if (slot < 0 || slot >= List.Count || !ReferenceEquals(List[slot], a)) return;
        // Leaves a hole instead of shifting the list, because a callback may disable an animator
        // while Step is walking it.
        List[slot] = null;
        a.SystemSlot = -1;
        _holes = true;
    }

    private static void Step()
    {
        float scaled = Time.FrameDeltaTime, unscaled = Time.UnscaledDeltaTime;
        // Count is read again on each pass, so an animator enabled by a callback is updated in
        // this same frame.
        for (int i = 0; i < List.Count; i++)
        {
            var a = List[i];
            if (a is null) continue;
            try { a.Update(a.UpdateMode == AnimatorUpdateMode.Unscaled ? unscaled : scaled); }
            catch (Exception e) { Log.Exception(e, a); }
        }
        if (!_holes) return;
        _holes = false;
        // Closes the holes in place and keeps the order: A, null, B becomes A, B with B's slot
        // going from 2 to 1, and the leftover tail is cut off.
        int w = 0;
        for (int i = 0; i < List.Count; i++)
        {
            var a = List[i];
            if (a is null) continue;
            a.SystemSlot = w;
            List[w++] = a;
        }
        List.RemoveRange(w, List.Count - w);
    }
}
