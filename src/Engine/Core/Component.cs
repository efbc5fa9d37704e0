namespace Teskal.Engine;

/// <summary>
/// A piece of behaviour on a scene object. Override the lifecycle hooks you need; the world only
/// dispatches Update, LateUpdate and FixedUpdate to types that override them.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject _go = null!;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enableDelivered; // OnEnable ran and OnDisable has not
    internal bool _startQueued;
    internal bool _listed;          // present in the world's per-frame lists
    int _lateOrder;
    internal int _lateSeq;          // when it joined the late list: ties of lateOrder keep this order

    public GameObject gameObject => _go;
    public Transform transform => _go.transform;
    public World world => _go.world;
    /// <summary>The world's clock; the scaled figures freeze while time scale is 0.</summary>
    public GameTime Time => _go.world.Time;

    public new string name { get => _go.name; set => _go.name = value; }

    internal void Attach(GameObject go) => _go = go;

    /// <summary>The component's own switch. Disabling stops its frame calls but not its routines.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || _destroyRequested) return;
            using var _ = _go.world.Enter();
            if (value) _go.world.Lifecycle.TryEnable(this);
            else _go.world.Lifecycle.TryDisable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _enableDelivered;

    /// <summary>
    /// Where this component's LateUpdate runs among the others: higher orders run later, equal orders in the
    /// order they came alive (a camera that follows the hero sets a high one). A change takes effect next frame.
    /// </summary>
    public int lateOrder
    {
        get => _lateOrder;
        set
        {
            if (_lateOrder == value) return;
            _lateOrder = value;
            if (_listed) _go.world.Lifecycle.LateOrderChanged();
        }
    }

    // Lifecycle. Awake: on creation (or first activation). OnEnable/OnDisable: each time the component
    // becomes live or stops being live. Start: once, before its first Update. OnDestroy: when removed.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics callbacks, sent to every component on the collider's object.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision c) { }
    protected internal virtual void OnCollisionStay(Collision c) { }
    protected internal virtual void OnCollisionExit(Collision c) { }

    public T? GetComponent<T>() where T : class => _go.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _go.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _go.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => _go.AddComponent<T>();

    // Routines run after Update each frame; they stop when this component is destroyed or its object deactivated.
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => _go.world.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) _go.world.Routines.Stop(routine); }
    public void StopAllCoroutines() => _go.world.Routines.StopAll(this);

    /// <summary>Schedules a method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string method, float delay) => StartCoroutine(InvokeLater(method, delay));

    System.Collections.IEnumerator InvokeLater(string method, float delay)
    {
        yield return new WaitForSeconds(delay);
        Messages.Send(this, method, null);
    }

    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o is null || o._destroyed) return;
        var w = o is GameObject g ? g.world : ((Component)o).world;
        w.Destroy(o, delay);
    }

    public static void DontDestroyOnLoad(GameObject go) => go.world.DontDestroyOnLoad(go);
}
