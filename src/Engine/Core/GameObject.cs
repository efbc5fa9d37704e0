/*
 * Holds one node of the scene tree and the components on it, and answers searches over them. An
 * object is active in the hierarchy when its own switch is on and its parent is active. That
 * result is cached in _activeInHierarchy, and SetActive recomputes it and hands a real change to
 * the world's Lifecycle, which updates the subtree and runs the callbacks. Adding a component
 * likewise ends in Lifecycle, which decides when it wakes. Searches skip destroyed components and
 * go through components in the order they were added, the transform first.
 */
using System.Numerics;

namespace Teskal.Engine;

/// <summary>A node of the scene: a transform, a layer, an active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _kept;
    int _layer;

    public World world { get; }
    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";

    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        this.world = world;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        // The object is registered before it gets a parent, and the active flag is computed after,
        // since it depends on that parent.
        world.Register(this);
        if (parent != null) transform.SetParent(parent, false);
        _activeInHierarchy = ComputeActiveInHierarchy();
        // The transform does not pass through AddComponent, so its awake and enabled flags are set
        // by hand here.
        transform._awoken = true;
        if (_activeInHierarchy) transform._enableDelivered = true;
    }

    /// <summary>Creates an object in the current world (the one stepping or building on this thread).</summary>
    public GameObject(string name = "GameObject") : this(World.Current ?? throw new InvalidOperationException("No world on this thread."), name) { }

    public int layer
    {
        get => _layer;
        set
        {
            // The cast to uint catches negative values with the same test: -1 becomes 4294967295,
            // which is above the limit of 32.
            if ((uint)value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value));
            if (_layer == value) return;
            _layer = value;
            world.OnLayerChanged(this);
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    /// <summary>
    /// Keeping is decided at the root, so a child's own _kept flag has no effect while it sits
    /// under a parent.
    /// </summary>
    public bool isKeptAcrossScenes { get { var r = transform.root.gameObject; return r._kept; } }

    public ListView<Component> components => new(_components);

    public void SetActive(bool value)
    {
        // Changes this object's own switch. Children keep theirs, so switching a parent off and on
        // brings back just the children that were on themselves.
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged();
    }

    /// <summary>
    /// Looks one level up and trusts the parent's cached flag, so parents must be brought up to
    /// date before their children. A missing parent, or a destroyed one, which compares equal to
    /// null, leaves the object's own switch to decide.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _destroyed) return false;
        var p = transform.parent;
        return p == null ? _activeSelf : p.gameObject._activeInHierarchy;
    }

    internal void OnHierarchyActiveMaybeChanged()
    {
        bool now = ComputeActiveInHierarchy();
        // Switching an object under an inactive parent changes _activeSelf but not the outcome, so
        // no callbacks run.
        if (now == _activeInHierarchy) return;
        using var _ = world.Enter();
        world.Lifecycle.SetHierarchyActive(this, now);
    }

    internal void SetActiveInHierarchyFlag(bool v) => _activeInHierarchy = v;

    /// <summary>
    /// Every component of this tree runs Start again before its next Update, and gets no Update until then: an object
    /// handed out again by a pool goes through its first frame as a freshly built one does.
    /// </summary>
    public void StartAgain()
    {
        if (_destroyed) return;
        world.Lifecycle.StartAgain(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}.");
        c.Attach(this);
        // The component joins the list before Lifecycle hears of it, so its Awake can already find
        // it through GetComponent.
        _components.Add(c);
        using var _ = world.Enter();
        world.Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in order of adding. T may be an interface or a base class, since
        // the test is on the type of the instance.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? result) where T : class { result = GetComponent<T>(); return result != null; }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i]._destroyed) return _components[i];
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l.ToArray(); }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Without includeInactive, an inactive object ends the search for its whole branch.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match deep under the first child is found before one on the second child
        // itself.
        var ch = transform._children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>(); CollectInChildren(l, includeInactive); return l.ToArray();
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list. The public callers supply
    /// an empty one.
    /// </summary>
    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
        var ch = transform._children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's. Active state is not
        // looked at on the way up.
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Calls the method of that name (no argument, or one argument) on every component that has it.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        // Walks by index against the current count, so a handler may add components without
        // breaking the loop, and those added get the message too.
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i]._destroyed) Messages.Send(_components[i], method, arg);
    }

    public void SendMessage(string method, int arg)
    {
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i]._destroyed) Messages.SendInt(_components[i], method, arg);
    }

    public static void Destroy(EngineObject? o, float delay = 0f) => Component.Destroy(o, delay);

    public void SetLayerRecursively(int l)
    {
        // The setter checks the range first, so a bad layer throws at the top object before any
        // layer in the tree has changed.
        layer = l;
        foreach (var c in transform._children) c.gameObject.SetLayerRecursively(l);
    }

    public Vector3 position => transform.position;
}
