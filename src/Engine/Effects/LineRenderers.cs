using System.Numerics;

namespace Teskal.Engine;

/// <summary>What line strips and trails share: width along the strip, a colour gradient and a material.</summary>
public abstract class LineStripRenderer : Component
{
    Material? _shared;
    bool _ownMaterial;

    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    /// <summary>Factor on every width (the laser flashes and thins through it).</summary>
    public float widthMultiplier { get; set; } = 1f;
    /// <summary>Width along the strip (0 start, 1 end); when set it replaces start and end width.</summary>
    public AnimationCurve? widthCurve { get; set; }
    public Gradient colorGradient { get; set; } = new();

    public Color startColor
    {
        get => colorGradient.Evaluate(0f);
        set => colorGradient = Gradient.Between(value, endColor);
    }

    public Color endColor
    {
        get => colorGradient.Evaluate(1f);
        set => colorGradient = Gradient.Between(startColor, value);
    }

    /// <summary>The material as given, possibly shared with other renderers.</summary>
    public Material? sharedMaterial { get => _shared; set { _shared = value; _ownMaterial = false; } }

    /// <summary>This renderer's own material: copied from the shared one on first use, so changing it changes no one else.</summary>
    public Material material
    {
        get
        {
            if (!_ownMaterial) { _shared = _shared?.Clone() ?? new Material(name + " material"); _ownMaterial = true; }
            return _shared!;
        }
        set { _shared = value; _ownMaterial = true; }
    }

    /// <summary>Width at <paramref name="t"/> along the strip (0 start, 1 end).</summary>
    public float EvaluateWidth(float t) =>
        (widthCurve != null ? widthCurve.Evaluate(t) : startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f)) * widthMultiplier;

    public Color EvaluateColor(float t) => colorGradient.Evaluate(t);
}

/// <summary>A strip of line segments through points set by code (the laser's beam).</summary>
public sealed class LineRenderer : LineStripRenderer
{
    Vector3[] _points = new Vector3[2];
    int _count = 2;

    /// <summary>Points are world positions; otherwise they are in this object's local space.</summary>
    public bool useWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // New points start at the origin, as a fresh strip does.
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        return _points[index];
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_points);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _points.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public ReadOnlySpan<Vector3> positions => _points.AsSpan(0, _count);

    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));
}

/// <summary>A strip that records the path of its object; points fade out and drop after <see cref="time"/> seconds of scaled time.</summary>
public sealed class TrailRenderer : LineStripRenderer
{
    const int MaxPoints = 4096;
    Vector3[] _pos = new Vector3[32];
    float[] _born = new float[32];
    int _head, _count; // ring buffer: _head is the oldest point
    float _now;
    internal int _systemIndex = -1;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;
    /// <summary>Least distance the object moves before a new point is recorded.</summary>
    public float minVertexDistance { get; set; } = 0.1f;
    /// <summary>Off: no new points; the old ones still fade out.</summary>
    public bool emitting { get; set; } = true;

    public int positionCount => _count;

    /// <summary>Point <paramref name="i"/> in world space, 0 being the oldest.</summary>
    public Vector3 GetPosition(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return _pos[(_head + i) % _pos.Length];
    }

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++) into[i] = _pos[(_head + i) % _pos.Length];
        return n;
    }

    /// <summary>Share of its life point <paramref name="i"/> has lived (0 new, 1 about to drop); colour and width use it.</summary>
    public float GetAge01(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return time > 0 ? Math.Clamp((_now - _born[(_head + i) % _born.Length]) / time, 0f, 1f) : 1f;
    }

    public void Clear() { _head = 0; _count = 0; }

    protected internal override void OnEnable()
    {
        // A reused object starts a fresh trail instead of a streak from where it was.
        Clear();
        world.Effects.Add(this);
    }

    protected internal override void OnDisable() => world.Effects.Remove(this);
    protected internal override void OnDestroy() => world.Effects.Remove(this);

    internal void Step() => Simulate(world.Time.deltaTime);

    /// <summary>Ages the points by <paramref name="dt"/> seconds, drops the old ones and records the object's position.</summary>
    public void Simulate(float dt)
    {
        if (dt > 0) _now += dt;
        while (_count > 0 && _now - _born[_head] >= time)
        {
            _head = (_head + 1) % _pos.Length;
            _count--;
        }
        if (!emitting) return;
        var p = transform.position;
        if (_count > 0)
        {
            var last = _pos[(_head + _count - 1) % _pos.Length];
            if (Vector3.DistanceSquared(last, p) < minVertexDistance * minVertexDistance) return;
        }
        if (_count == _pos.Length)
        {
            if (_pos.Length >= MaxPoints) { _head = (_head + 1) % _pos.Length; _count--; } // drop the oldest
            else Grow();
        }
        int at = (_head + _count) % _pos.Length;
        _pos[at] = p; _born[at] = _now;
        _count++;
    }

    void Grow()
    {
        int n = _pos.Length * 2;
        var pos = new Vector3[n]; var born = new float[n];
        for (int i = 0; i < _count; i++) { pos[i] = _pos[(_head + i) % _pos.Length]; born[i] = _born[(_head + i) % _pos.Length]; }
        _pos = pos; _born = born; _head = 0;
    }
}
