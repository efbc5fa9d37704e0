/*
 * Moves components through their life, from waking to destruction, and runs the frame calls. New
 * components are woken at once, or when the outermost EndBuild runs if a build is open. Enabling
 * puts a component in the frame lists and the start queue, and RunStarts must reach it before the
 * frame calls will. The phases decide by flags on the component whether to call it, so disabling
 * leaves the lists alone and Compact later removes the destroyed. Exceptions from callbacks are
 * logged, and the pass goes on.
 */
using System.Reflection;

namespace Teskal.Engine;

/// <summary>
/// Delivers Awake, OnEnable, Start, the frame calls, OnDisable and OnDestroy in a fixed order.
/// Lists are only appended to during a frame; removals are compacted at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    readonly World _w;
    internal readonly List<Component> Updaters = new();
    internal readonly List<Component> LateUpdaters = new();
    internal readonly List<Component> FixedUpdaters = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _pendingAwake = new();
    /// <summary>
    /// Spare lists for SetHierarchyActive. Its callbacks can change the active state of other
    /// objects and re-enter it, so a nested call needs a list of its own.
    /// </summary>
    readonly Stack<List<GameObject>> _scratch = new();
    int _buildDepth;
    bool _lateSortNeeded;
    int _lateSeq;
    internal bool NeedsCompaction;

    public Lifecycle(World w) => _w = w;

    [Flags] enum Hooks { None = 0, Update = 1, Late = 2, Fixed = 4 }
    static readonly Dictionary<Type, Hooks> HookCache = new();

    static Hooks HooksOf(Type t)
    {
        // The cache is static and shared by the lifecycles of different worlds, hence the lock.
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            h = Hooks.None;
            if (Overrides(t, nameof(Component.Update))) h |= Hooks.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) h |= Hooks.Late;
            if (Overrides(t, nameof(Component.FixedUpdate))) h |= Hooks.Fixed;
            HookCache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Reflection reports the most derived declaration, so a type that inherits an override
        // from a base class counts as well.
        return m != null && m.DeclaringType != typeof(Component);
    }

    // ---- building: template instantiation defers Awake until the builder has set every field ----

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // Builds may nest, and inner ones leave the waking to the outermost: at depth 2 the first
        // EndBuild returns and the second does the work.
        if (--_buildDepth > 0) return;
        // Awake may build more objects (immediately, depth is 0 again), so walk by index.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            // A build finished inside an Awake walks this same list and clears it. The _awoken
            // test keeps it from waking a component twice, and the emptied list ends the outer
            // loop.
            if (c._destroyed || c._awoken) continue;
            if (!c.gameObject._activeInHierarchy) continue; // woken on first activation
            Awaken(c);
            // The conditions are read after Awake, which may have disabled the component,
            // deactivated its object or asked for its destruction.
            if (c._enabled && c.gameObject._activeInHierarchy && !c._destroyRequested) Enable(c);
        }
        _pendingAwake.Clear();
    }

    public bool Building => _buildDepth > 0;

    /// <summary>Every component of the tree runs Start again before its next Update, as a fresh one would.</summary>
    public void StartAgain(GameObject g)
    {
        var comps = g.components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c._destroyed || c is Transform) continue;
            c._started = false;
            // Live components are queued at once. For a disabled one the cleared _started is
            // enough, as Enable queues it when it comes back.
            if (c._enableDelivered && !c._startQueued) { c._startQueued = true; _startQueue.Add(c); }
        }
        var ch = g.transform._children;
        for (int i = 0; i < ch.Count; i++) StartAgain(ch[i].gameObject);
    }

    public void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) { _pendingAwake.Add(c); return; }
        // A component on an inactive object stays asleep until SetHierarchyActive first activates
        // that object.
        if (!c.gameObject._activeInHierarchy) return;
        Awaken(c);
        if (c._enabled && c.gameObject._activeInHierarchy && !c._destroyed) Enable(c);
    }

    void Awaken(Component c)
    {
        // Set before the call, so an Awake that leads back here does not run twice, and one that
        // throws is not retried.
        c._awoken = true;
        try { c.Awake(); } catch (Exception e) { _w.Log.Exception(e, c, "Awake"); }
    }

    void Enable(Component c)
    {
        if (c._enableDelivered || c._destroyed) return;
        // Set before OnEnable runs, so a component that disables itself inside it still gets the
        // matching OnDisable.
        c._enableDelivered = true;
        // A component stays listed while disabled, so enabling it again must not add it a second
        // time.
        if (!c._listed) List(c);
        if (!c._started && !c._startQueued) { c._startQueued = true; _startQueue.Add(c); }
        try { c.OnEnable(); } catch (Exception e) { _w.Log.Exception(e, c, "OnEnable"); }
    }

    void Disable(Component c)
    {
        if (!c._enableDelivered) return;
        c._enableDelivered = false;
        try { c.OnDisable(); } catch (Exception e) { _w.Log.Exception(e, c, "OnDisable"); }
    }

    void List(Component c)
    {
        c._listed = true;
        var h = HooksOf(c.GetType());
        if ((h & Hooks.Update) != 0) Updaters.Add(c);
        if ((h & Hooks.Late) != 0)
        {
            c._lateSeq = ++_lateSeq;
            // Comparing with the last entry is enough, since the list is either in order or
            // already flagged. A tail of order 10 followed by a newcomer of order 0 asks for a
            // sort.
            if (LateUpdaters.Count > 0 && After(LateUpdaters[^1], c)) _lateSortNeeded = true;
            LateUpdaters.Add(c);
        }
        if ((h & Hooks.Fixed) != 0) FixedUpdaters.Add(c);
    }

    public void TryEnable(Component c)
    {
        // During a build the fields may not be set yet, so waking is left to EndBuild.
        if (_buildDepth > 0 && !c._awoken) return;
        if (!c.gameObject._activeInHierarchy) return;
        if (!c._awoken) Awaken(c);
        if (c._enabled) Enable(c);
    }

    public void TryDisable(Component c) => Disable(c);

    /// <summary>Applies a change of active-in-hierarchy to a subtree: flags first, then callbacks in tree order.</summary>
    public void SetHierarchyActive(GameObject top, bool active)
    {
        var changed = _scratch.Count > 0 ? _scratch.Pop() : new List<GameObject>();
        Collect(top, active, changed);
        // Flags change for the whole subtree before any callback, so a callback that looks at a
        // relative sees the new state.
        foreach (var g in changed) g.SetActiveInHierarchyFlag(active);
        for (int i = 0; i < changed.Count; i++)
        {
            var g = changed[i];
            if (g._activeInHierarchy != active) continue; // a callback flipped it back; that call handled it
            var comps = g.components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c._destroyed) continue;
                if (active)
                {
                    if (_buildDepth > 0 && !c._awoken) continue;
                    if (!c._awoken) Awaken(c);
                    if (c._enabled && g._activeInHierarchy) Enable(c);
                }
                else
                {
                    Disable(c);
                    // Deactivating the object stops routines, which switching off a single
                    // component does not.
                    _w.Routines.StopAll(c);
                }
            }
        }
        changed.Clear();
        _scratch.Push(changed);
    }

    static void Collect(GameObject g, bool active, List<GameObject> into)
    {
        if (g._activeInHierarchy == active) return;
        // A child switched off by itself stays inactive when its parent wakes, and so does
        // everything below it.
        if (active && !g._activeSelf) return;
        into.Add(g);
        var ch = g.transform._children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].gameObject, active, into);
    }

    // ---- frame phases ----

    public void RunStarts()
    {
        // The count is read afresh, so components enabled by a Start are started in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c._startQueued = false;
            // One disabled while waiting is dropped here. Its _startQueued flag is already clear,
            // so Enable can queue it again.
            if (c._started || c._destroyed || !c._enableDelivered) continue;
            c._started = true;
            try { c.Start(); } catch (Exception e) { _w.Log.Exception(e, c, "Start"); }
        }
        _startQueue.Clear();
    }

    public void RunUpdate()
    {
        var list = Updaters;
        // The count is fixed up front: components listed during the pass wait for the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c._enableDelivered || !c._started || c._destroyed) continue;
            try { c.Update(); } catch (Exception e) { _w.Log.Exception(e, c, "Update"); }
        }
    }

    public void LateOrderChanged() => _lateSortNeeded = true;

    public void RunLateUpdate()
    {
        // Sorting happens before the walk, so an order changed by a LateUpdate cannot shift
        // entries under the loop.
        if (_lateSortNeeded) SortLateUpdaters();
        var list = LateUpdaters;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c._enableDelivered || !c._started || c._destroyed) continue;
            try { c.LateUpdate(); } catch (Exception e) { _w.Log.Exception(e, c, "LateUpdate"); }
        }
    }

    // Insertion sort by order, then by arrival: the list is nearly sorted, and this allocates nothing.
    void SortLateUpdaters()
    {
        _lateSortNeeded = false;
        var l = LateUpdaters;
        for (int i = 1; i < l.Count; i++)
        {
            var c = l[i];
            int j = i - 1;
            // Orders 0, 10, 5: the 5 is lifted out, 10 moves one place right, 0 stops the loop and
            // the result is 0, 5, 10.
            while (j >= 0 && After(l[j], c)) { l[j + 1] = l[j]; j--; }
            l[j + 1] = c;
        }
    }

    static bool After(Component a, Component b) => a.lateOrder != b.lateOrder ? a.lateOrder > b.lateOrder : a._lateSeq > b._lateSeq;

    public void RunFixedUpdate()
    {
        var list = FixedUpdaters;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c._enableDelivered || !c._started || c._destroyed) continue;
            try { c.FixedUpdate(); } catch (Exception e) { _w.Log.Exception(e, c, "FixedUpdate"); }
        }
    }

    // ---- destruction ----

    public void DestroyNow(GameObject g)
    {
        if (g._destroyed) return;
        if (g._activeInHierarchy)
        {
            g._activeSelf = false;
            // OnDisable and OnDestroy run over the tree before anything is marked destroyed, so
            // callbacks can still reach objects that will compare equal to null afterwards.
            SetHierarchyActive(g, false);
        }
        CallOnDestroy(g);
        MarkDestroyed(g);
        var p = g.transform.parent;
        // Just the top object is unlinked. Its descendants stay attached to their destroyed
        // parents.
        if (p != null) { p._children.Remove(g.transform); g.transform._parent = null; }
        else _w.RemoveRoot(g);
        NeedsCompaction = true;
    }

    void CallOnDestroy(GameObject g)
    {
        var comps = g.components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c._destroyed) continue;
            _w.Routines.StopAll(c);
            // A component that was never woken gets no OnDestroy.
            if (c._awoken && c is not Transform)
                try { c.OnDestroy(); } catch (Exception e) { _w.Log.Exception(e, c, "OnDestroy"); }
        }
        var ch = g.transform._children;
        for (int i = 0; i < ch.Count; i++) CallOnDestroy(ch[i].gameObject);
    }

    void MarkDestroyed(GameObject g)
    {
        g._destroyed = true;
        var comps = g.components;
        for (int k = 0; k < comps.Count; k++) comps[k]._destroyed = true;
        var ch = g.transform._children;
        for (int i = 0; i < ch.Count; i++) MarkDestroyed(ch[i].gameObject);
        // Comes after the recursion, so the world hears of children before their parent.
        _w.OnObjectDestroyed(g);
    }

    public void DestroyNow(Component c)
    {
        if (c._destroyed) return;
        // An object cannot exist without its transform, so destroying that destroys the object.
        if (c is Transform) { DestroyNow(c.gameObject); return; }
        Disable(c);
        _w.Routines.StopAll(c);
        if (c._awoken) try { c.OnDestroy(); } catch (Exception e) { _w.Log.Exception(e, c, "OnDestroy"); }
        c._destroyed = true;
        c.gameObject.RemoveComponentInternal(c);
        NeedsCompaction = true;
    }

    /// <summary>
    /// Must not run inside a frame phase: the phases walk by index up to a count taken at the
    /// start, and a shrinking list would put them past its end.
    /// </summary>
    public void Compact()
    {
        if (!NeedsCompaction) return;
        NeedsCompaction = false;
        Updaters.RemoveAll(static c => c._destroyed);
        LateUpdaters.RemoveAll(static c => c._destroyed);
        FixedUpdaters.RemoveAll(static c => c._destroyed);
    }
}
