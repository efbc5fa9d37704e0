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

/// <summary>A scene load in progress. <see cref="progress"/> stops at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal readonly string Path;
    internal int FramesLoaded;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal AsyncOperation(string path) => Path = path;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>Registered scenes and the asynchronous loads between them.</summary>
public sealed class SceneManager
{
    readonly World _w;
    readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    readonly List<AsyncOperation> _loads = new();

    /// <summary>Frames a load takes to reach 0.9 (it stands for reading the scene from disk).</summary>
    public int LoadFrames { get; set; } = 3;
    public Scene? activeScene { get; private set; }
    public event Action<Scene>? sceneLoaded;

    internal SceneManager(World w) => _w = w;

    public void Register(string path, SceneBuilder builder) => _builders[path] = builder;
    public bool Contains(string path) => _builders.ContainsKey(path);
    /// <summary>Every registered path (messages that list the known scenes).</summary>
    public IEnumerable<string> paths => _builders.Keys;

    /// <summary>Starts loading; null (and a log line) for an unknown path, which changes nothing.</summary>
    public AsyncOperation? LoadSceneAsync(string path)
    {
        if (!_builders.ContainsKey(path))
        {
            _w.Log.Error($"Scene '{path}' is not registered.");
            return null;
        }
        var op = new AsyncOperation(path);
        _loads.Add(op);
        return op;
    }

    /// <summary>Replaces the active scene at once (the host's first scene, tests).</summary>
    public bool LoadScene(string path)
    {
        if (!_builders.ContainsKey(path)) { _w.Log.Error($"Scene '{path}' is not registered."); return false; }
        Activate(path);
        return true;
    }

    internal void Step()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.progress < 0.9f)
            {
                op.FramesLoaded++;
                op.progress = MathF.Min(0.9f, 0.9f * op.FramesLoaded / Math.Max(1, LoadFrames));
                continue;
            }
            if (!op.allowSceneActivation) continue;
            // One load activates per frame; later ones wait their turn.
            _loads.RemoveAt(i);
            Activate(op.Path);
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
            break;
        }
    }

    void Activate(string path)
    {
        _w.UnloadSceneObjects();
        var scene = new Scene(path);
        activeScene = scene;
        _w.Lifecycle.BeginBuild();
        try { _builders[path](_w, scene); }
        catch (Exception e) { _w.Log.Error($"Building scene '{path}' failed: {e}"); }
        finally { _w.Lifecycle.EndBuild(); }
        sceneLoaded?.Invoke(scene);
    }
}
