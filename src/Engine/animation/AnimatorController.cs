namespace engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger parameter is set.</summary>
    If,
    /// <summary>A bool or trigger parameter is clear.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEquals,
}

public enum AnimatorUpdateMode
{
    /// <summary>Follows the scaled clock: stands still at a time scale of 0.</summary>
    Scaled,
    /// <summary>Runs on unscaled time, through pauses.</summary>
    Unscaled,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>The starting value; bools and triggers use 0 and 1.</summary>
    public float DefaultValue { get; }
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold)
{
    public int ParameterHash => Animator.StringToHash(Parameter);
}

/// <summary>A way out of a state (or out of any state) into <see cref="Destination"/>. It is taken in the first
/// update in which all its conditions hold and, when it has one, the exit time has been reached. Triggers that
/// are among its conditions are consumed when it is taken.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    internal int DestinationIndex = -1;
    internal int[] ConditionParameters = Array.Empty<int>();

    internal AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    internal List<AnimatorCondition> ConditionList => _conditions;
    public bool HasExitTime { get; private set; }
    /// <summary>Normalised time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; private set; }
    /// <summary>For transitions from any state: whether it may re-enter the state that is playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal AnimatorController? Owner;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Owner?.Invalidate();
        return this;
    }

    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }
}

/// <summary>A state of a controller: a length in seconds, a speed, a loop flag, an optional clip, the tweens it
/// starts on entry and the behaviours that receive its callbacks.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    internal readonly List<Func<AnimatorStateBehaviour>> BehaviourFactories = new();
    internal readonly List<(Func<Animator, Tween> Start, bool KillOnExit)> EnterTweens = new();
    private readonly AnimatorController _owner;

    internal AnimatorState(AnimatorController owner, string name, float length, bool loop)
    {
        _owner = owner;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>The short-name hash, <see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int NameHash { get; }
    /// <summary>Seconds of one play at speed 1; 0 makes the state reach its end at once.</summary>
    public float Length { get; set; }
    public float Speed { get; set; } = 1f;
    public bool Loop { get; set; }
    public AnimationClip? Clip { get; private set; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    internal List<AnimatorTransition> TransitionList => _transitions;

    /// <summary>Plays a clip in this state; the state takes the clip's length.</summary>
    public AnimatorState SetClip(AnimationClip clip)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Length = clip.Length;
        return this;
    }

    public AnimatorTransition AddTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        var t = new AnimatorTransition(destination) { Owner = _owner };
        _transitions.Add(t);
        _owner.Invalidate();
        return t;
    }

    /// <summary>Each animator playing this controller gets its own instance of the behaviour.</summary>
    public AnimatorState AddBehaviour<T>() where T : AnimatorStateBehaviour, new()
    {
        BehaviourFactories.Add(static () => new T());
        return this;
    }

    public AnimatorState AddBehaviour(Func<AnimatorStateBehaviour> factory)
    {
        BehaviourFactories.Add(factory ?? throw new ArgumentNullException(nameof(factory)));
        return this;
    }

    /// <summary>Starts a tween whenever the state is entered (on unscaled time when the animator is);
    /// with <paramref name="killOnExit"/> a tween still running when the state is left is killed.</summary>
    public AnimatorState AddEnterTween(Func<Animator, Tween> start, bool killOnExit = true)
    {
        EnterTweens.Add((start ?? throw new ArgumentNullException(nameof(start)), killOnExit));
        return this;
    }
}

/// <summary>The data of an animator, built by code and shared by every animator that plays it: parameters,
/// states, transitions and a default state (the first added unless set).</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    internal readonly Dictionary<int, int> ParameterIndex = new();
    internal readonly Dictionary<int, int> StateIndex = new();
    private bool _resolved;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    // The lists themselves, for the animators' frames: read through the interfaces, each step of a frame would cost a
    // dispatch.
    internal List<AnimatorParameter> ParameterList => _parameters;
    internal List<AnimatorState> StateList => _states;
    internal List<AnimatorTransition> AnyStateList => _anyState;
    public string? DefaultState { get; set; }

    internal void Invalidate() => _resolved = false;

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new AnimatorParameter(name, type, value);
        if (ParameterIndex.ContainsKey(p.Hash)) throw new ArgumentException($"the parameter \"{name}\" exists already", nameof(name));
        ParameterIndex[p.Hash] = _parameters.Count;
        _parameters.Add(p);
        Invalidate();
        return this;
    }

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);

    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = new AnimatorState(this, name, Math.Max(0f, length), loop);
        if (StateIndex.ContainsKey(s.NameHash)) throw new ArgumentException($"the state \"{name}\" exists already", nameof(name));
        StateIndex[s.NameHash] = _states.Count;
        _states.Add(s);
        Invalidate();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        var t = new AnimatorTransition(destination) { Owner = this };
        _anyState.Add(t);
        Invalidate();
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int shortNameHash) => StateIndex.TryGetValue(shortNameHash, out var i) ? _states[i] : null;

    internal int DefaultStateIndex =>
        _states.Count == 0 ? -1 : DefaultState is null ? 0 : StateIndex.TryGetValue(Animator.StringToHash(DefaultState), out var i) ? i : 0;

    /// <summary>Turns the names in transitions into indices; a name that is not there is logged once and the
    /// transition, or condition, never passes.</summary>
    internal void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        if (DefaultState is not null && !StateIndex.ContainsKey(Animator.StringToHash(DefaultState)))
            Log.Error($"Animator controller {Name}: the default state \"{DefaultState}\" does not exist; the first state is used");
        foreach (var t in _anyState) ResolveTransition(t, "Any State");
        foreach (var s in _states)
            foreach (var t in s.Transitions) ResolveTransition(t, s.Name);
    }

    private void ResolveTransition(AnimatorTransition t, string from)
    {
        t.DestinationIndex = StateIndex.TryGetValue(Animator.StringToHash(t.Destination), out var i) ? i : -1;
        if (t.DestinationIndex < 0)
            Log.Error($"Animator controller {Name}: the transition from \"{from}\" goes to the missing state \"{t.Destination}\"");
        var conditions = t.Conditions;
        var indices = new int[conditions.Count];
        for (int c = 0; c < conditions.Count; c++)
        {
            indices[c] = ParameterIndex.TryGetValue(conditions[c].ParameterHash, out var p) ? p : -1;
            if (indices[c] < 0)
                Log.Error($"Animator controller {Name}: the transition from \"{from}\" tests the missing parameter \"{conditions[c].Parameter}\"");
        }
        t.ConditionParameters = indices;
    }
}
