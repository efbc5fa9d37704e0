namespace Teskal.Engine;

/// <summary>Steps every live animator once a frame, after Update and the routines, in the order they came alive.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<Animator?> _live = new();
    int _iterating;
    bool _holes;

    public AnimationSystem(World world) => this.world = world;

    public World world { get; }

    /// <summary>Animators that are enabled on active objects.</summary>
    public int Count { get { int n = 0; foreach (var a in _live) if (a is not null) n++; return n; } }

    internal void Add(Animator a)
    {
        if (a._systemIndex >= 0) return;
        a._systemIndex = _live.Count;
        _live.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = a._systemIndex;
        if (i < 0) return;
        a._systemIndex = -1;
        _live[i] = null;
        _holes = true;
        if (_iterating == 0) Compact();
    }

    public void AfterUpdate()
    {
        _iterating++;
        try
        {
            // Animators that come alive during the walk are stepped too (their first frame).
            for (int i = 0; i < _live.Count; i++)
            {
                var a = _live[i];
                if (a is null) continue;
                try { a.StepFrame(); }
                catch (Exception e) { world.Log.Exception(e, a, "Animation"); }
            }
        }
        finally { _iterating--; }
        if (_holes && _iterating == 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            var a = _live[r];
            if (a is null) continue;
            a._systemIndex = w;
            _live[w++] = a;
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = false;
    }
}
