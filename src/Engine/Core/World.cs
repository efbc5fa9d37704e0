using System.Numerics;

namespace Teskal.Engine;

/// <summary>A piece of the engine that runs at fixed points of the frame (physics, animation, particles).</summary>
public interface IEngineSystem
{
    /// <summary>One physics step of <paramref name="dt"/> seconds, after the components' FixedUpdate.</summary>
    void FixedStep(float dt) { }
    /// <summary>After the physics steps, before any Update (input and widget events).</summary>
    void BeforeUpdate() { }
    /// <summary>After Update and the routines, before LateUpdate.</summary>
    void AfterUpdate() { }
    /// <summary>After every component's LateUpdate (a camera that follows what moved this frame).</summary>
    void AfterLateUpdate() { }
    /// <summary>After destroys were carried out at the end of the frame.</summary>
    void EndOfFrame() { }
    void ObjectDestroyed(GameObject g) { }
    void LayerChanged(GameObject g) { }
}

/// <summary>
/// The running engine: objects, clock, routines, templates, content, scenes and the systems.
/// One frame: starts, fixed steps, BeforeUpdate, Update, routines, AfterUpdate, LateUpdate (by <see cref="Component.lateOrder"/>),
/// AfterLateUpdate, end-of-frame routines, end of frame (delayed destroys, destroys, scene changes).
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? _current;

    /// <summary>
    /// The world that is stepping, building or activating a scene on this thread; null outside those.
    /// Code that runs outside a frame (set-up, tests) names its world, or enters it with <see cref="Enter"/>.
    /// </summary>
    public static World? Current => _current;

    readonly List<GameObject> _roots = new();
    // Removed systems leave a null until the frame ends, so a phase loop never skips a neighbour.
    readonly List<IEngineSystem?> _systems = new();
    bool _systemsHaveGaps;
    readonly List<(EngineObject obj, float left)> _delayed = new();
    readonly List<EngineObject> _destroyQueue = new();
    float _fixedAccumulator;

    public GameTime Time { get; } = new();
    public IClock Clock { get; set; }
    public EngineLog Log { get; } = new();
    public TemplateRegistry Templates { get; } = new();
    public ContentStore Content { get; set; }
    public SceneManager Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>Physics steps a long frame may run before the rest is dropped (keeps a stall from spiralling).</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;
    /// <summary>True between the start and the end of a frame.</summary>
    public bool InFrame { get; private set; }
    public event Action? quitting;
    public bool QuitRequested { get; private set; }

    public World(IClock? clock = null, string? contentRoot = null)
    {
        Clock = clock ?? new ManualClock();
        Content = new ContentStore(contentRoot ?? ContentStore.Locate());
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        InitPhysics();
        InitAnimation();
        InitEffects();
    }

    partial void InitPhysics();
    partial void InitAnimation();
    partial void InitEffects();

    /// <summary>
    /// Makes this world <see cref="Current"/> until the scope is disposed, then puts back the one before
    /// (<c>using var _ = world.Enter();</c>). Steps, builds and scene activations do this themselves.
    /// </summary>
    public CurrentScope Enter() => new(this);

    /// <summary>Keeps <see cref="Current"/> on a world for a stretch of code and restores the previous one.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        readonly World? _previous;
        internal CurrentScope(World w) { _previous = _current; _current = w; }
        public void Dispose() => _current = _previous;
    }

    // ---- systems: the one way to hang a service on a world ----

    /// <summary>Adds a service; it takes part in the frame phases from the next phase on. Adding it twice does nothing.</summary>
    public void AddSystem(IEngineSystem s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!_systems.Contains(s)) _systems.Add(s);
    }

    /// <summary>The first system of type T (a class or an interface it implements), or null.</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>Takes a service off the world; it gets no further phase calls, this frame included. False when it was not there.</summary>
    public bool RemoveSystem(IEngineSystem s)
    {
        int i = _systems.IndexOf(s);
        if (i < 0) return false;
        if (InFrame) { _systems[i] = null; _systemsHaveGaps = true; }
        else _systems.RemoveAt(i);
        return true;
    }

    void CompactSystems()
    {
        if (!_systemsHaveGaps) return;
        _systemsHaveGaps = false;
        _systems.RemoveAll(static s => s is null);
    }

    public ListView<GameObject> Roots => new(_roots);
    public int RoutineCount => Routines.Count;

    /// <summary>Runs one frame with the length the clock gives.</summary>
    public void Tick() => Step(Clock.NextFrameDelta());

    /// <summary>
    /// Runs one frame that lasted <paramref name="unscaledDelta"/> real seconds. The unscaled figures take the
    /// real length; the game's time takes at most <see cref="GameTime.maximumDeltaTime"/> of it, times the time scale.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        if (InFrame) throw new InvalidOperationException("World.Step called from inside a frame of the same world.");
        var previous = _current;
        _current = this;
        InFrame = true;
        try { RunFrame(unscaledDelta); }
        finally
        {
            InFrame = false;
            _current = previous;
        }
    }

    void RunFrame(float unscaledDelta)
    {
        var t = Time;
        if (!(unscaledDelta >= 0) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0;
        t.unscaledDeltaTime = unscaledDelta;
        t.unscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, t.maximumDeltaTime) * t.timeScale;
        t.time += scaled;

        Lifecycle.RunStarts();

        // Physics steps that fit in the scaled time; none while paused.
        _fixedAccumulator += scaled;
        int steps = 0;
        float fdt = t.fixedDeltaTime;
        while (fdt > 0 && _fixedAccumulator >= fdt - 1e-6f)
        {
            if (steps++ >= MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            _fixedAccumulator -= fdt;
            t.inFixedTimeStep = true;
            t.deltaTime = fdt;
            t.fixedTime += fdt;
            Lifecycle.RunFixedUpdate();
            for (int i = 0; i < _systems.Count; i++) _systems[i]?.FixedStep(fdt);
            Routines.Step(fixedStep: true);
            t.inFixedTimeStep = false;
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;

        t.deltaTime = scaled;
        Lifecycle.RunStarts();
        for (int i = 0; i < _systems.Count; i++) _systems[i]?.BeforeUpdate();
        Lifecycle.RunUpdate();
        Routines.Step();
        for (int i = 0; i < _systems.Count; i++) _systems[i]?.AfterUpdate();
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < _systems.Count; i++) _systems[i]?.AfterLateUpdate();
        Routines.StepEndOfFrame();

        EndOfFrame(scaled);
        t.frameCount++;
    }

    void EndOfFrame(float scaled)
    {
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (o, left) = _delayed[i];
            left -= scaled;
            if (o._destroyed) { _delayed.RemoveAt(i); continue; }
            if (left <= 0) { _delayed.RemoveAt(i); Destroy(o); }
            else _delayed[i] = (o, left);
        }
        FlushDestroys();
        Scenes.Step();
        FlushDestroys();
        Lifecycle.Compact();
        for (int i = 0; i < _systems.Count; i++) _systems[i]?.EndOfFrame();
        CompactSystems();
    }

    void FlushDestroys()
    {
        // OnDestroy may destroy more: walk by index until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o is GameObject g) Lifecycle.DestroyNow(g);
            else if (o is Component c) Lifecycle.DestroyNow(c);
        }
        _destroyQueue.Clear();
    }

    // ---- objects ----

    public GameObject CreateObject(string name = "GameObject", Transform? parent = null) => new(this, name, parent);

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o is null || o._destroyed) return;
        if (o is Template) return;
        if (delay > 0f) { _delayed.Add((o, delay)); return; }
        if (o._destroyRequested) return;
        o._destroyRequested = true;
        _destroyQueue.Add(o);
        if (!InFrame) { using (Enter()) FlushDestroys(); }
    }

    /// <summary>Destroys now. Use only outside frame callbacks (set-up, tests).</summary>
    public void DestroyImmediate(EngineObject? o)
    {
        using var _ = Enter();
        if (o is GameObject g) Lifecycle.DestroyNow(g);
        else if (o is Component c) Lifecycle.DestroyNow(c);
    }

    public void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject._kept = true;

    /// <summary>Instantiates a template as a fresh tree; null when there is no template.</summary>
    public GameObject? Instantiate(Template? template, Transform? parent = null, bool worldPositionStays = false) =>
        Build(template, root => { if (parent != null) root.transform.SetParent(parent, worldPositionStays); });

    public GameObject? Instantiate(Template? template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(template, root =>
        {
            if (parent != null) root.transform.SetParent(parent, false);
            root.transform.SetPositionAndRotation(position, rotation);
        });

    // Runs the builder with Awake deferred, places the root, then wakes the whole tree.
    GameObject? Build(Template? template, Action<GameObject> place)
    {
        if (template is null) return null;
        using var _ = Enter();
        Lifecycle.BeginBuild();
        try
        {
            var root = template.Builder(this);
            place(root);
            return root;
        }
        catch (Exception e)
        {
            Log.Error($"Template '{template.path}' failed to build: {e}");
            return null;
        }
        finally { Lifecycle.EndBuild(); }
    }

    /// <summary>Instantiates the template registered at <paramref name="path"/>; null when there is none.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null) => Instantiate(Templates.Find(path), parent);

    /// <summary>Builds objects with Awake deferred until the whole batch is built (scene and template builders).</summary>
    public void Build(Action build)
    {
        using var _ = Enter();
        Lifecycle.BeginBuild();
        try { build(); } finally { Lifecycle.EndBuild(); }
    }

    /// <summary>Finds an active object by name, or by a path from a root ("Canvas/Panel").</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
                if (r.name == rootName && r.activeInHierarchy)
                {
                    var t = r.transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindActive(r, nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindActive(GameObject g, string n)
    {
        if (!g.activeInHierarchy) return null;
        if (g.name == n) return g;
        foreach (var c in g.transform.children)
        {
            var f = FindActive(c.gameObject, n);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first live component of type T in any active object, in tree order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void Quit() { if (QuitRequested) return; QuitRequested = true; quitting?.Invoke(); }

    // ---- bookkeeping used by objects, scenes and the lifecycle ----

    internal void Register(GameObject g) => _roots.Add(g);

    internal int RootIndex(GameObject g) => _roots.IndexOf(g);

    internal void RemoveRoot(GameObject g) => _roots.Remove(g);

    internal void OnParentChanged(GameObject g, bool wasRoot)
    {
        bool isRoot = g.transform.parent == null;
        if (wasRoot && !isRoot) _roots.Remove(g);
        else if (!wasRoot && isRoot) _roots.Add(g);
    }

    internal void OnLayerChanged(GameObject g) { for (int i = 0; i < _systems.Count; i++) _systems[i]?.LayerChanged(g); }
    internal void OnObjectDestroyed(GameObject g) { for (int i = 0; i < _systems.Count; i++) _systems[i]?.ObjectDestroyed(g); }

    /// <summary>Destroys every root object not kept across scene changes.</summary>
    internal void UnloadSceneObjects()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var r = _roots[i];
            if (!r._kept) Lifecycle.DestroyNow(r);
        }
        _delayed.RemoveAll(static d => d.obj._destroyed);
    }
}
