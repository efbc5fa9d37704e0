namespace Teskal.Engine;

/// <summary>What a curve of a clip drives on its target object. Rotation is local Euler angles in degrees.</summary>
public enum AnimProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The object's active flag: on when the curve is at 0.5 or more.</summary>
    Active,
    /// <summary>Colour channels of the object's <see cref="IColorTarget"/>.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The object's <see cref="IAlphaTarget"/>.</summary>
    Alpha,
    /// <summary>One curve for all three scale axes (binds as ScaleX, ScaleY and ScaleZ).</summary>
    Scale,
}

/// <summary>A curve of a clip: the object at <see cref="path"/> under the animator ("" is the animator's own) and a property.</summary>
public sealed class AnimationBinding
{
    public string path { get; }
    public AnimProperty property { get; }
    public AnimationCurve curve { get; }

    internal AnimationBinding(string path, AnimProperty property, AnimationCurve curve)
    {
        this.path = path; this.property = property; this.curve = curve;
    }
}

/// <summary>A call made when a state's play head passes <see cref="time"/> (normalized, 0..1 of the clip).</summary>
public readonly record struct AnimationEvent(float time, string functionName, int intParameter = 0);

/// <summary>Keyframed curves over <see cref="length"/> seconds, with events. Built in code; shared by animators.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationBinding> _bindings = new();
    readonly List<AnimationEvent> _events = new();
    float _length;

    public string name { get; set; }
    /// <summary>Seconds; at least the time of the last key unless set longer.</summary>
    public float length
    {
        get => _length;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A clip length is a finite number of seconds.");
            _length = value;
        }
    }
    public bool loop { get; set; }

    /// <summary>Bumped when curves or events change, so animators bound to the clip rebuild their tables.</summary>
    internal int version;

    public AnimationClip(string name = "clip", float length = 0f, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public IReadOnlyList<AnimationBinding> bindings => _bindings;
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds (or replaces) the curve for a property of the object at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, AnimProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        _bindings.RemoveAll(b => b.path == path && b.property == property);
        _bindings.Add(new AnimationBinding(path, property, curve));
        if (curve.duration > _length) _length = curve.duration;
        version++;
        return this;
    }

    /// <summary>Linear keys on one property, as (time, value) pairs.</summary>
    public AnimationClip SetKeys(string path, AnimProperty property, params (float time, float value)[] keys) =>
        SetKeys(path, property, KeyInterpolation.Linear, keys);

    public AnimationClip SetKeys(string path, AnimProperty property, KeyInterpolation interpolation, params (float time, float value)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(t, v, interpolation);
        return SetCurve(path, property, c);
    }

    /// <summary>Colour keys as four channel curves on the object's <see cref="IColorTarget"/>.</summary>
    public AnimationClip SetColorKeys(string path, KeyInterpolation interpolation, params (float time, Color color)[] keys)
    {
        var r = new AnimationCurve(); var g = new AnimationCurve(); var b = new AnimationCurve(); var a = new AnimationCurve();
        foreach (var (t, c) in keys)
        {
            r.AddKey(t, c.r, interpolation); g.AddKey(t, c.g, interpolation);
            b.AddKey(t, c.b, interpolation); a.AddKey(t, c.a, interpolation);
        }
        SetCurve(path, AnimProperty.ColorR, r); SetCurve(path, AnimProperty.ColorG, g);
        SetCurve(path, AnimProperty.ColorB, b); return SetCurve(path, AnimProperty.ColorA, a);
    }

    /// <summary>Adds an event at a normalized time (0..1) calling <paramref name="functionName"/>(int) on the animator's object.</summary>
    public AnimationClip AddEvent(float normalizedTime, string functionName, int intParameter = 0)
    {
        if (!(normalizedTime >= 0f && normalizedTime <= 1f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An event time is normalized: 0 to 1.");
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("An event needs a method name.", nameof(functionName));
        int i = 0;
        // Same-time events keep the order they were added in.
        while (i < _events.Count && _events[i].time <= normalizedTime) i++;
        _events.Insert(i, new AnimationEvent(normalizedTime, functionName, intParameter));
        version++;
        return this;
    }

    public void ClearEvents() { _events.Clear(); version++; }
}
