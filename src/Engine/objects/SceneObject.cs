/*
 * Implements the scene tree's nodes: building, lookup, activation, destruction and cloning.
 * Activation runs through RefreshTree, which walks from parent to children and lets
 * RefreshComponent compare the wanted state of each component with CallbacksActive, so that enable
 * and disable are raised only on a change. Destruction first disables a whole subtree, then
 * destroys it, and unlinks it last. Clone copies the tree under the Constructing flag, remaps
 * references and only then releases callbacks. State flags are set before the matching callback
 * runs, because callbacks may call back into these methods.
 */
using System.Numerics;

namespace engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active switch, a <see cref="Transform"/> and components.
/// Objects created without a parent go to the scene being built, else the active scene. Objects made with
/// <see cref="CreateTemplate"/> belong to no scene and run no callbacks; they are cloned with <see cref="Instantiate(SceneObject)"/>.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// Shared by objects and components, so their creation indexes form one sequence without
    /// repeats.
    /// </summary>
    [ProcessWide("creation order stays unique across hosts")]
    private static long _creationCounter;
    private string _tag = Tags.Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private CancellationTokenSource? _destroyCts;
    internal readonly List<Component> ComponentList = new();
    /// <summary>
    /// Counts on the root of a hierarchy: Scene and IsLive climb to the root before reading it, and
    /// Reparent sets it to null on an object that gains a parent.
    /// </summary>
    internal Scene? SceneRef;
    /// <summary>
    /// True for a clone between the private constructor and the end of copying in Clone; it keeps
    /// ActiveInHierarchy and IsLive false meanwhile.
    /// </summary>
    internal bool Constructing;

    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(name, parent, template: parent?.IsTemplate ?? false, attach: true) { }

    private SceneObject(string name, SceneObject? parent, bool template, bool attach)
    {
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        CreationIndex = Interlocked.Increment(ref _creationCounter);
        // The clone path stops here: Clone links the object to its parent or scene and counts it
        // once its fields are complete.
        if (!attach) { Constructing = true; return; }
        if (parent is not null)
        {
            if (parent.IsTemplate != template) throw new InvalidOperationException("templates and scene objects cannot be mixed in one hierarchy");
            Transform.SetParentRaw(parent.Transform, worldPositionStays: false);
            SceneRef = parent.SceneRef;
        }
        else if (!template)
        {
            SceneRef = SceneManager.TargetSceneForNewObjects();
            SceneRef?.RootList.Add(this);
        }
        if (!template) EngineHost.Current?.CountObject(+1);
    }

    /// <summary>Creates the root of an object template: kept out of every scene, inert until cloned.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, template: true, attach: true);

    public string Name { get; set; }

    public Transform Transform { get; }

    public bool IsTemplate { get; }

    public HideFlags HideFlags { get; set; }

    public long CreationIndex { get; private set; }

    /// <summary>True once <see cref="Destroy(SceneObject)"/> was called; the object lives until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>False once destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    public Scene? Scene => Transform.Root.Object.SceneRef;

    public string Tag
    {
        get => _tag;
        set
        {
            var v = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
            if (!Tags.IsRegistered(v)) throw new ArgumentException($"Tag: {v} is not defined.");
            _tag = v;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns negative values into large ones, so one comparison covers both ends:
            // -1 becomes 4294967295 and is rejected.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || Constructing || IsTemplate) return false;
            for (var t = Transform; t is not null; t = t.ParentTransform)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Whether callbacks can run at all: not a template, not destroyed, not under construction.</summary>
    internal bool IsLive
    {
        get
        {
            if (IsTemplate || IsDestroyed || Constructing) return false;
            var root = Transform.Root.Object;
            // A root with no scene passes this test; a scene that is still being built holds back
            // the callbacks of everything under its roots.
            return !root.Constructing && root.SceneRef is not { Building: true };
        }
    }

    /// <summary>Cancelled when the object is destroyed.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            // After destruction the caller gets a token that is already cancelled; before it, the
            // source is created on first use, so objects whose token is not asked for have none.
            if (IsDestroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // The state is read before and after the switch because an inactive ancestor can hide the
        // change: under one, turning this object on or off leaves ActiveInHierarchy false and
        // raises nothing.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy && IsLive) RefreshTree(this);
    }

    /// <summary>Marks the root of this object to survive scene loads and unloads.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Transform.Root.Object;
        if (root.IsTemplate) throw new InvalidOperationException("a template cannot be kept across scene loads");
        SceneManager.MoveToKeptScene(root);
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Links and lists the component before any callback, so OnCreate can already use Object and
    /// find itself and its siblings. On an active, live object creation runs even if Enabled is
    /// false, and RefreshComponent then decides about OnEnable; otherwise both wait for a later
    /// refresh.
    /// </summary>
    private Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to the destroyed object {Name}");
        c.Object = this;
        c.CreationIndex = Interlocked.Increment(ref _creationCounter);
        ComponentList.Add(c);
        if (IsLive && ActiveInHierarchy) { CreateIfNeeded(c); RefreshComponent(c); }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The Destroyed test matters while a component is in its own OnDestroy, or once its object
        // is destroyed: it is still in the list then, but must no longer be found.
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of a type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Recursion goes through this method because the public one clears the list at each call,
    /// which would drop what parents had already added.
    /// </summary>
    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) results.Add(t);
        foreach (var child in Transform.ChildList)
            child.Object.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of a type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.ParentTransform)
        {
            var o = t.Object;
            // Skips the level rather than stopping: an object that is off may still have an active
            // parent.
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindChild(string name) => Transform.Find(name)?.Object;

    // ---------------------------------------------------------------- life cycle

    internal void RefreshComponent(Component c)
    {
        if (!IsLive) return;
        bool want = c.Enabled && !c.Destroyed && ActiveInHierarchy;
        if (want && !c.Created) CreateIfNeeded(c);
        // Compared after creation because OnCreate may toggle Enabled and so have raised OnEnable
        // through a nested call; the check then prevents a second one.
        if (want == c.CallbacksActive) return;
        var host = EngineHost.Current;
        if (want)
        {
            // Set before OnEnable runs, so that a callback which disables the component again
            // finds the flag up and gets its matching OnDisable.
            c.CallbacksActive = true;
            host?.Runner.Register(c);
            host?.Invoke(c, static x => x.CallEnable(), "OnEnable");
        }
        else
        {
            c.CallbacksActive = false;
            host?.Runner.Unregister(c);
            if (host is not null) host.Invoke(c, static x => x.CallDisable(), "OnDisable");
            else c.CallDisable();
        }
    }

    private static void CreateIfNeeded(Component c)
    {
        if (c.Created) return;
        // Set before the call so that OnCreate stays a one-time callback even if it triggers
        // another refresh of its own object.
        c.Created = true;
        var host = EngineHost.Current;
        if (host is not null) host.Invoke(c, static x => x.CallCreate(), "OnCreate");
        else c.CallCreate();
    }

    /// <summary>Brings every component of a subtree in line with its active state, parents first.</summary>
    internal static void RefreshTree(SceneObject root)
    {
        bool active = root.ActiveInHierarchy;
        // Walk copies (callbacks may add or remove components and children); pooled so that toggling
        // pooled objects in play allocates nothing.
        var pool = System.Buffers.ArrayPool<Component>.Shared;
        int n = root.ComponentList.Count;
        var comps = pool.Rent(Math.Max(n, 1));
        root.ComponentList.CopyTo(comps);
        try
        {
            // The enabled components of the object are created before the first one is enabled, so
            // OnEnable can count on its siblings' OnCreate having run. Components switched off are
            // passed over until they are enabled.
            if (active) for (int i = 0; i < n; i++) if (comps[i].Enabled && !comps[i].Destroyed) CreateIfNeeded(comps[i]);
            for (int i = 0; i < n; i++) root.RefreshComponent(comps[i]);
        }
        finally { Array.Clear(comps, 0, n); pool.Return(comps); }
        // Children are read after this object's own callbacks, so children that those callbacks
        // added are included.
        var childPool = System.Buffers.ArrayPool<Transform>.Shared;
        int m = root.Transform.ChildList.Count;
        if (m == 0) return;
        var children = childPool.Rent(m);
        root.Transform.ChildList.CopyTo(children);
        try
        {
            // A child whose own switch is off was inactive before and stays so, which is why its
            // subtree is left alone.
            for (int i = 0; i < m; i++)
                if (children[i].Object._activeSelf && !children[i].Object.IsDestroyed) RefreshTree(children[i].Object);
        }
        finally { Array.Clear(children, 0, m); childPool.Return(children); }
    }

    internal void Reparent(Transform? parent, bool worldPositionStays)
    {
        if (parent is not null && parent.Object.IsTemplate != IsTemplate)
            throw new InvalidOperationException("templates and scene objects cannot be mixed in one hierarchy");
        bool wasActive = ActiveInHierarchy;
        // Read before the link changes, because Scene climbs to the root and would then answer for
        // the new hierarchy.
        var oldScene = Scene;
        if (Transform.ParentTransform is null) SceneRef?.RootList.Remove(this);
        Transform.SetParentRaw(parent, worldPositionStays);
        if (parent is null)
        {
            SceneRef = oldScene ?? SceneManager.TargetSceneForNewObjects();
            if (!IsTemplate) SceneRef?.RootList.Add(this);
        }
        else SceneRef = null;
        if (wasActive != ActiveInHierarchy && IsLive) RefreshTree(this);
    }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        var host = EngineHost.Current;
        // Without a host there is no queue to wait in, so the object goes at once; templates do
        // too.
        if (host is null || obj.IsTemplate) { DestroyImmediate(obj); return; }
        obj.IsDestroyPending = true;
        host.DeferDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        var host = EngineHost.Current;
        if (host is null) { DestroyImmediate(component); return; }
        host.DeferDestroy(component);
    }

    /// <summary>Destroys the object and its descendants now: disable callbacks, then destroy callbacks.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        // The whole subtree gets its disable callbacks before the first destroy callback, so a
        // component in OnDestroy finds its relatives below this object already disabled. The link
        // to the parent is cut last, so callbacks can still reach the surroundings.
        obj.DisableSubtree();
        obj.DestroySubtree();
        var parent = obj.Transform.ParentTransform;
        if (parent is not null) RemoveFromEnd(parent.ChildList, obj.Transform);
        else if (obj.SceneRef is { } scene) RemoveFromEnd(scene.RootList, obj);
        obj.Transform.ParentTransform = null;
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.Destroyed) return;
        var obj = component.Object;
        if (component.CallbacksActive)
        {
            component.CallbacksActive = false;
            EngineHost.Current?.Runner.Unregister(component);
            Call(component, static x => x.CallDisable(), "OnDisable");
        }
        // Raised before OnDestroy so that lookups and IsAlive already treat the component as gone
        // while that callback runs.
        component.Destroyed = true;
        // A component that never had OnCreate gets no OnDestroy either, so what a type sets up in
        // one it can release in the other.
        if (component.Created) Call(component, static x => x.CallDestroy(), "OnDestroy");
        component.CancelDestroyToken();
        obj.ComponentList.Remove(component);
    }

    // Lists are cleared from their last entry (a list view's rows, a scene's objects): searching from the end
    // keeps each removal at constant cost.
    private static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    // Both walks go over pooled copies (callbacks may add or remove components and children), so that a frame
    // that destroys pooled objects allocates nothing.
    private void DisableSubtree()
    {
        var comps = RentCopy(ComponentList, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (!c.CallbacksActive) continue;
                c.CallbacksActive = false;
                EngineHost.Current?.Runner.Unregister(c);
                Call(c, static x => x.CallDisable(), "OnDisable");
            }
        }
        finally { Return(comps, n); }
        var children = RentCopy(Transform.ChildList, out int m);
        try { for (int i = 0; i < m; i++) children[i].Object.DisableSubtree(); }
        finally { Return(children, m); }
    }

    private void DestroySubtree()
    {
        // Set before the callbacks, which turns ActiveInHierarchy and IsLive false and makes
        // AddComponent on this object throw, so OnDestroy cannot bring it back to life.
        IsDestroyed = true;
        if (!IsTemplate) EngineHost.Current?.CountObject(-1);
        var comps = RentCopy(ComponentList, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                c.Destroyed = true;
                if (c.Created) Call(c, static x => x.CallDestroy(), "OnDestroy");
                c.CancelDestroyToken();
            }
        }
        finally { Return(comps, n); }
        var cts = _destroyCts;
        if (cts is not null)
        {
            // Cancelling runs the registered handlers on the spot, and one that throws is logged
            // here so that the children below are still destroyed.
            try { cts.Cancel(); } catch (Exception e) { Log.Exception(e, this); }
        }
        var children = RentCopy(Transform.ChildList, out int m);
        try { for (int i = 0; i < m; i++) children[i].Object.DestroySubtree(); }
        finally { Return(children, m); }
    }

    private static T[] RentCopy<T>(List<T> list, out int count)
    {
        count = list.Count;
        // The pool may hand out an array longer than asked, so callers must loop to count and pass
        // the same count to Return.
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        list.CopyTo(copy);
        return copy;
    }

    private static void Return<T>(T[] copy, int count)
    {
        // Clearing the used part keeps the shared pool from holding destroyed objects in memory;
        // the array must not be touched after this.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    private static void Call(Component c, Action<Component> action, string what)
    {
        // Without a host the callback runs directly, and an exception it throws travels up to
        // whoever asked for the destruction.
        var host = EngineHost.Current;
        if (host is not null) host.Invoke(c, action, what);
        else action(c);
    }

    // ---------------------------------------------------------------- cloning

    /// <summary>Clones an object tree with its components into the target scene; creation callbacks run inside this call.</summary>
    public static SceneObject Instantiate(SceneObject original) => Clone(original, null, false, null, out _);

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) =>
        Clone(original, parent, worldPositionStays, null, out _);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) =>
        Clone(original, null, false, (position, rotation), out _);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Clone(original, parent, false, (position, rotation), out _);

    /// <summary>Clones the object of <paramref name="original"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        Clone(original.Object, parent, worldPositionStays, null, out var map);
        // The map holds components that were not destroyed at the time of cloning, so an original
        // that already is makes this lookup throw.
        return (T)map[original];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        Clone(original.Object, parent, false, (position, rotation), out var map);
        return (T)map[original];
    }

    /// <summary>
    /// Works in fixed steps: copy the tree, remap references, attach, place, clear Constructing,
    /// raise OnCloned, then start the callbacks. Each step relies on the ones before, so a new one
    /// has to come after the data it reads exists, and before RefreshTree if callbacks should see
    /// its effect.
    /// </summary>
    private static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays,
        (Vector3 pos, Quaternion rot)? placement, out Dictionary<object, object> map)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot clone the destroyed object {original.Name}");
        if (parent is not null && parent.Object.IsTemplate) throw new InvalidOperationException("a clone cannot be placed inside a template");
        // Compares by reference, so a component type that overrides Equals cannot make two entries
        // fall together.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, map);
        // Needs the finished map: a component may refer to an object that is copied later than
        // itself.
        ObjectCloner.RemapComponents(map);
        // Attached while still under construction, so that nothing runs before every field is in place.
        if (parent is not null)
        {
            root.Transform.SetParentRaw(parent, false);
            if (worldPositionStays)
            {
                root.Transform.Position = original.Transform.Position;
                root.Transform.Rotation = original.Transform.Rotation;
            }
        }
        else
        {
            root.SceneRef = SceneManager.TargetSceneForNewObjects();
            root.SceneRef?.RootList.Add(root);
        }
        if (placement is { } p)
        {
            root.Transform.Position = p.pos;
            root.Transform.Rotation = p.rot;
        }
        // The flag is cleared on the whole tree before any callback, so a component looking around
        // from OnCloned or OnCreate finds no relative still under construction. The count skipped
        // by the private constructor is made up here.
        foreach (var obj in map.Values)
            if (obj is SceneObject so) { so.Constructing = false; EngineHost.Current?.CountObject(+1); }
        // Raised for inactive and disabled components too, ahead of the refresh below that brings
        // OnCreate.
        foreach (var kv in map)
            if (kv.Value is Component clone) CallCloned(clone, (Component)kv.Key);
        // A clone that starts inactive stops here; its components wait for a later activation.
        if (root.ActiveInHierarchy) RefreshTree(root);
        return root;
    }

    private static void CallCloned(Component clone, Component source)
    {
        // A failing OnCloned is logged and swallowed so that the remaining clones still get
        // theirs.
        try { clone.CallCloned(source); }
        catch (Exception e) { Log.Exception(e, clone); }
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, null, template: false, attach: false)
        {
            _tag = source._tag,
            _layer = source._layer,
            _activeSelf = source._activeSelf,
            HideFlags = source.HideFlags,
        };
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        // The transform is entered as well, so fields that point at a Transform in the tree get
        // remapped like those that point at an object.
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c.Destroyed) continue;
            // The shallow copy shares the source's references, its cancellation source included,
            // until ResetForClone drops that one and RemapComponents handles the fields declared
            // below Component. Object lies outside those fields, so it is set by hand.
            var cc = c.ShallowCopy();
            cc.ResetForClone();
            cc.Object = copy;
            cc.CreationIndex = Interlocked.Increment(ref _creationCounter);
            copy.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.ChildList)
        {
            if (child.Object.IsDestroyed) continue;
            var cc = CopyTree(child.Object, map);
            cc.Transform.ParentTransform = copy.Transform;
            copy.Transform.ChildList.Add(cc.Transform);
        }
        return copy;
    }

    public override string ToString() => Name;
}
