/*
 * Sorts components by the callbacks their type overrides and drives those callbacks in
 * registration order. Register looks the type up in a cache filled by reflection, then queues the
 * component for its start and adds it to the update, late and physics lists; Unregister takes it
 * out of the three lists. EngineHost calls RunStarts just before RunPhysics in a physics step and
 * just before RunUpdate in a frame. Each component stores its own index in each list, so the lists
 * and the slot fields must change together.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace engine;

/// <summary>
/// Keeps the enabled components whose types override a per-frame callback, so that a frame visits only those.
/// Lists tolerate changes while they are walked: removals leave a hole filled at the end of the walk,
/// additions join from the next walk on.
/// </summary>
internal sealed class ComponentRunner
{
    [Flags]
    private enum Overrides { None = 0, Start = 1, Update = 2, Late = 4, Physics = 8 }

    [ProcessWide("which callbacks a component type overrides, the same for every host")]
    private static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    private readonly SlotList _update = new(c => ref c.UpdateSlot);
    private readonly SlotList _late = new(c => ref c.LateSlot);
    private readonly SlotList _physics = new(c => ref c.PhysicsSlot);
    private readonly List<Component> _starts = new();
    /// <summary>
    /// Holds the starts being run, so that callbacks can add to _starts while this list is
    /// enumerated.
    /// </summary>
    private readonly List<Component> _startBatch = new();
    private readonly EngineHost _host;

    public ComponentRunner(EngineHost host) => _host = host;

    public int UpdateCount => _update.Count;

    private static Overrides OverridesOf(Type type) => OverrideCache.GetOrAdd(type, static t =>
    {
        var o = Overrides.None;
        if (Overrides_(t, "OnStart")) o |= Overrides.Start;
        if (Overrides_(t, "OnUpdate")) o |= Overrides.Update;
        if (Overrides_(t, "OnLateUpdate")) o |= Overrides.Late;
        if (Overrides_(t, "OnPhysicsStep")) o |= Overrides.Physics;
        return o;
    });

    /// <summary>
    /// GetMethod finds the most derived parameterless method. If A overrides OnUpdate and B derives
    /// from A without doing so, B's lookup yields A's method, so B counts too.
    /// </summary>
    private static bool Overrides_(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Registering twice adds nothing: StartPending guards the start queue and the slots guard the
    /// lists. A type without a start callback counts as started at once.
    /// </summary>
    public void Register(Component c)
    {
        var o = OverridesOf(c.GetType());
        if (!c.Started)
        {
            if ((o & Overrides.Start) != 0) { if (!c.StartPending) { c.StartPending = true; _starts.Add(c); } }
            else c.Started = true;
        }
        if ((o & Overrides.Update) != 0) _update.Add(c);
        if ((o & Overrides.Late) != 0) _late.Add(c);
        if ((o & Overrides.Physics) != 0) _physics.Add(c);
    }

    /// <summary>
    /// A pending start stays queued; RunStarts drops it if the component is still inactive by then.
    /// </summary>
    public void Unregister(Component c)
    {
        _update.Remove(c);
        _late.Remove(c);
        _physics.Remove(c);
    }

    /// <summary>Runs the pending start callbacks of components that are still active and enabled.</summary>
    public void RunStarts()
    {
        // Loops because a start may register components that need starting too; they start within
        // this same call.
        while (_starts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_starts);
            _starts.Clear();
            foreach (var c in _startBatch)
            {
                c.StartPending = false;
                // A component disabled before its start gets it when it is enabled again.
                if (c.Started || !c.CallbacksActive) continue;
                // Set before the call, so a start that throws is logged by Invoke and not tried
                // again.
                c.Started = true;
                _host.Invoke(c, static x => x.CallStart(), "OnStart");
            }
        }
    }

    public void RunUpdate() => _update.Run(Callback.Update);
    public void RunLate() => _late.Run(Callback.Late);
    public void RunPhysics() => _physics.Run(Callback.Physics);

    private enum Callback { Update, Late, Physics }

    /// <summary>
    /// Returns a reference to the slot field itself, so one list class can read and write whichever
    /// field its lambda picks.
    /// </summary>
    private delegate ref int SlotOf(Component c);

    private sealed class SlotList
    {
        private Component?[] _items = new Component?[64];
        private int _count;
        private int _holes;
        private int _walking;
        private readonly SlotOf _slot;

        public SlotList(SlotOf slot) => _slot = slot;

        /// <summary>
        /// Holes still take up places: 5 places with 2 holes count as 3.
        /// </summary>
        public int Count => _count - _holes;

        public void Add(Component c)
        {
            ref int slot = ref _slot(c);
            // A slot of 0 or more means the component is already in this list; a negative one
            // means it is absent.
            if (slot >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            slot = _count;
            _items[_count++] = c;
        }

        public void Remove(Component c)
        {
            ref int slot = ref _slot(c);
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
            // During a walk the hole must stay, since moving items would make the loop skip some.
            if (_walking == 0) Compact();
        }

        // Called straight, not through a delegate: a frame makes one of these calls for every component that has one.
        public void Run(Callback kind)
        {
            _walking++;
            // Fixes the end of the walk, so components appended by callbacks wait for the next
            // one.
            int n = _count;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    // Reads the field each time, because an Add in a callback may have replaced
                    // the array.
                    var c = _items[i];
                    if (c is null) continue;
                    try
                    {
                        if (kind == Callback.Update) c.CallUpdate();
                        else if (kind == Callback.Late) c.CallLateUpdate();
                        else c.CallPhysicsStep();
                    }
                    catch (Exception e) { Log.Exception(e, c); }
                }
            }
            finally
            {
                // Only the outermost of nested walks compacts; an inner one would shift items
                // under the outer index.
                if (--_walking == 0 && _holes > 0) Compact();
            }
        }

        /// <summary>
        /// Closes the holes and keeps the order: [A, null, C, D] becomes [A, C, D], with C's slot
        /// now 1 and D's 2. The freed tail is cleared so that it holds no stale references.
        /// </summary>
        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                _items[w] = c;
                _slot(c) = w;
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
    }
}
