namespace Teskal.Engine;

/// <summary>How a curve gets from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight line to the next key.</summary>
    Linear,
    /// <summary>Holds this key's value until the next key.</summary>
    Step,
    /// <summary>Cubic Hermite through the keys' tangents (slopes per second).</summary>
    Smooth,
}

/// <summary>One key of a curve. The interpolation applies to the segment that starts at this key.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public KeyInterpolation interpolation;
    /// <summary>True when the tangents were given by hand and must not be recomputed.</summary>
    public bool fixedTangents;

    public Keyframe(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        this.time = time; this.value = value; this.interpolation = interpolation;
        inTangent = outTangent = 0f; fixedTangents = false;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
        interpolation = KeyInterpolation.Smooth; fixedTangents = true;
    }
}

/// <summary>
/// A float over time through keys. Before the first key and after the last the end values hold.
/// Smooth keys without hand-set tangents get slopes from their neighbours (flat at the ends), so
/// a curve through a peak does not overshoot it.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;
    int _count;

    public AnimationCurve() => _keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Array.Empty<Keyframe>();
        foreach (var k in keys) AddKey(k);
    }

    public int length => _count;
    public Keyframe this[int i] => (uint)i < (uint)_count ? _keys[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>A copy of the keys in time order.</summary>
    public Keyframe[] keys
    {
        get => _keys.AsSpan(0, _count).ToArray();
        set { _count = 0; foreach (var k in value) AddKey(k); }
    }

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float duration => _count == 0 ? 0f : _keys[_count - 1].time;

    public int AddKey(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        AddKey(new Keyframe(time, value, interpolation));

    /// <summary>Inserts in time order; a key at the same time as an existing one replaces it. Returns its index.</summary>
    public int AddKey(Keyframe k)
    {
        if (float.IsNaN(k.time) || float.IsNaN(k.value)) throw new ArgumentException("A key needs a time and a value.");
        int i = 0;
        while (i < _count && _keys[i].time < k.time) i++;
        if (i < _count && _keys[i].time == k.time) _keys[i] = k;
        else
        {
            if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
            Array.Copy(_keys, i, _keys, i + 1, _count - i);
            _keys[i] = k;
            _count++;
        }
        RecomputeTangents();
        return i;
    }

    public void Clear() => _count = 0;

    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value));
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0, 0), new Keyframe(t1, v1, 0, 0));

    public float Evaluate(float t)
    {
        int n = _count;
        if (n == 0) return 0f;
        var k = _keys;
        if (t <= k[0].time || n == 1) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;
        // Binary search for the segment [lo, lo + 1] holding t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[lo + 1];
        float span = b.time - a.time;
        float u = (t - a.time) / span;
        switch (a.interpolation)
        {
            case KeyInterpolation.Step: return a.value;
            case KeyInterpolation.Linear: return a.value + (b.value - a.value) * u;
            default:
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
                return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
        }
    }

    void RecomputeTangents()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var k = ref _keys[i];
            if (k.fixedTangents) continue;
            float slope = 0f;
            if (i > 0 && i < _count - 1)
            {
                var p = _keys[i - 1]; var q = _keys[i + 1];
                float d0 = k.value - p.value, d1 = q.value - k.value;
                // A key at a peak or a valley stays flat, otherwise the curve would overshoot it.
                if (d0 * d1 > 0) slope = (q.value - p.value) / (q.time - p.time);
            }
            k.inTangent = k.outTangent = slope;
        }
    }
}
