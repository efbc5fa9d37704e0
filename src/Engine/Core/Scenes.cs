namespace Teskal.Engine;

/// <summary>Fills a freshly activated scene with its objects.</summary>
public delegate void SceneBuilder(World world, Scene scene);

public sealed class Scene
{
    public string path { get; }
    public string name { get; }
    internal Scene(string path) { this.path = path; name = System.IO.Path.GetFileName(path); }
    public override string ToString() => path;
}

/// <summary>
/// A scene load in progress. <see cref="progress"/> stops at 0.9 until activation is allowed. A load of a path
/// that is not registered has <see cref="failed"/> set and is done at once; its <see cref="completed"/> comes with
/// the next scene step, as a real load's would.
/// </summary>
public sealed class AsyncOperation
{
    internal int FramesLoaded;
    Action<AsyncOperation>? _completed;
    bool _raised;

    public string path { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>True when the load could not happen; <see cref="error"/> says why.</summary>
    public bool failed { get; internal set; }
    public string? error { get; internal set; }

    /// <summary>Raised once the scene is active (or the load failed). A handler added later is called at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add { if (_raised) value?.Invoke(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal AsyncOperation(string path) => this.path = path;

    internal void RaiseCompleted()
    {
        if (_raised) return;
        _raised = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}

/// <summary>
/// Registered scenes and the changes between them. Changes happen at one point of the frame, after the
/// destroys at its end: a <see cref="LoadScene"/> asked during a frame, or from a callback of a scene change
/// (Awake of the new scene, OnDestroy of the old), waits for that point; one asked from set-up code runs at once.
/// </summary>
public sealed class SceneManager
{
    // A scene whose start-up asks for another, which asks for another...: stop before it spins forever.
    const int MaxChainedChanges = 16;

    readonly World _w;
    readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    readonly List<AsyncOperation> _loads = new();
    readonly List<AsyncOperation> _failed = new();
    readonly Queue<string> _asked = new();
    bool _activating;

    /// <summary>Frames a load takes to reach 0.9 (it stands for reading the scene from disk).</summary>
    public int LoadFrames { get; set; } = 3;
    public Scene? activeScene { get; private set; }
    public event Action<Scene>? sceneLoaded;

    internal SceneManager(World w) => _w = w;

    public void Register(string path, SceneBuilder builder) => _builders[path] = builder;
    public bool Contains(string path) => _builders.ContainsKey(path);
    /// <summary>Every registered path (messages that list the known scenes).</summary>
    public IEnumerable<string> Paths => _builders.Keys;

    /// <summary>
    /// Starts loading <paramref name="path"/> in the background; with <paramref name="allowActivation"/> false it
    /// waits at 0.9 from this call on until <see cref="AsyncOperation.allowSceneActivation"/> is set. An unknown
    /// path gives a failed operation (and a log line) and changes nothing.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string path, bool allowActivation = true)
    {
        var op = new AsyncOperation(path) { allowSceneActivation = allowActivation };
        if (!_builders.ContainsKey(path))
        {
            op.failed = true;
            op.error = $"Scene '{path}' is not registered.";
            op.isDone = true;
            _w.Log.Error(op.error);
            _failed.Add(op);
            return op;
        }
        _loads.Add(op);
        return op;
    }

    /// <summary>
    /// Replaces the active scene: at once from set-up code (the host's first scene, tests), at the frame's scene
    /// point when asked during a frame or a scene change. False (and a log line) for an unknown path.
    /// </summary>
    public bool LoadScene(string path)
    {
        if (!_builders.ContainsKey(path)) { _w.Log.Error($"Scene '{path}' is not registered."); return false; }
        if (_w.InFrame || _activating) { _asked.Enqueue(path); return true; }
        ActivateWithFollowUps(path);
        return true;
    }

    internal void Step()
    {
        if (_failed.Count > 0)
        {
            // Handlers may ask for more loads: take the list first.
            var failed = _failed.ToArray();
            _failed.Clear();
            foreach (var op in failed) op.RaiseCompleted();
        }
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.progress >= 0.9f) continue;
            op.FramesLoaded++;
            op.progress = MathF.Min(0.9f, 0.9f * op.FramesLoaded / Math.Max(1, LoadFrames));
        }
        // One change per frame: one asked for directly, else the first load whose activation is allowed.
        if (_asked.Count > 0) { ActivateWithFollowUps(_asked.Dequeue()); return; }
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.progress < 0.9f || !op.allowSceneActivation) continue;
            _loads.RemoveAt(i);
            ActivateWithFollowUps(op.path);
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
            break;
        }
    }

    // Changes asked for while one is under way (from OnDestroy of the old scene or Awake of the new) follow it at once.
    void ActivateWithFollowUps(string path)
    {
        Activate(path);
        int chained = 0;
        while (_asked.Count > 0)
        {
            if (++chained > MaxChainedChanges)
            {
                _w.Log.Error($"Scene changes keep asking for more ({string.Join(", ", _asked)}): stopped at '{activeScene?.path}'.");
                _asked.Clear();
                break;
            }
            Activate(_asked.Dequeue());
        }
    }

    void Activate(string path)
    {
        using var _ = _w.Enter();
        _activating = true;
        try
        {
            _w.UnloadSceneObjects();
            // A pause belongs to the scene that set it.
            _w.Time.timeScale = 1f;
            var scene = new Scene(path);
            activeScene = scene;
            _w.Lifecycle.BeginBuild();
            try { _builders[path](_w, scene); }
            catch (Exception e) { _w.Log.Error($"Building scene '{path}' failed: {e}"); }
            finally { _w.Lifecycle.EndBuild(); }
            sceneLoaded?.Invoke(scene);
        }
        finally { _activating = false; }
    }
}
