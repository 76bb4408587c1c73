namespace engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The host calls the overridable callbacks:
/// creation once the object is first active, enable and disable with the active-and-enabled state,
/// start before the first frame or physics step, then frame, late-frame and physics-step callbacks,
/// and destroy last. Only callbacks a type overrides are scheduled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _destroyCts;

    internal bool Created;
    internal bool StartPending;
    internal bool Started;
    internal bool CallbacksActive;
    internal bool Destroyed;
    internal int UpdateSlot = -1, LateSlot = -1, PhysicsSlot = -1;
    internal long CreationIndex;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public string Name { get => Object.Name; set => Object.Name = value; }

    public string Tag => Object.Tag;

    /// <summary>False once destroyed (at once or at the end of the frame) or before being attached.</summary>
    public bool IsAlive => !Destroyed && Object is not null;

    /// <summary>The component's own switch. Toggling it raises enable or disable when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object is not null && !Destroyed) Object.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => CallbacksActive;

    /// <summary>Order of creation, used wherever a stable order between components is needed.</summary>
    public long CreationOrder => CreationIndex;

    /// <summary>Cancelled when this component is destroyed.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (Destroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Object.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();

    /// <summary>Runs once, when the object is first active in the hierarchy (inside the add or clone call).</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    /// <summary>Runs once, before the first frame or physics-step callback.</summary>
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnPhysicsStep() { }
    /// <summary>Runs when disabled, when the object goes inactive, and before destruction.</summary>
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the clone after its fields were copied from <paramref name="source"/> and remapped, before its creation callback.</summary>
    protected virtual void OnCloned(Component source) { }

    internal void CancelDestroyToken()
    {
        var cts = _destroyCts;
        if (cts is null) return;
        try { cts.Cancel(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    // The host calls the protected callbacks through these.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallCloned(Component source) => OnCloned(source);

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        _destroyCts = null;
        Created = StartPending = Started = CallbacksActive = Destroyed = false;
        UpdateSlot = LateSlot = PhysicsSlot = -1;
    }

    public override string ToString() => Object is null ? GetType().Name : $"{Object.Name} ({GetType().Name})";
}
