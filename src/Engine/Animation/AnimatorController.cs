namespace Teskal.Engine;

/// <summary>A named state of a layer: a clip played at a speed, optionally handing over to another state when it ends.</summary>
public sealed class AnimatorState
{
    /// <summary>Shortest clip length used for normalized time, so an empty or zero-length clip still ends.</summary>
    internal const float MinLength = 1f / 1000f;

    AnimationClip? _clip;
    float _speed = 1f;

    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? clip { get => _clip; set { _clip = value; owner?.Changed(); } }
    /// <summary>Playback rate; 0 holds the pose. Negative rates are not supported and count as 0.</summary>
    public float speed { get => _speed; set => _speed = float.IsNaN(value) || value < 0 ? 0 : value; }

    /// <summary>State to cross-fade into when the play head reaches <see cref="exitTime"/>; none keeps playing.</summary>
    public string? exitTo { get; private set; }
    public float exitTime { get; private set; } = 1f;
    /// <summary>Cross-fade length of the hand-over, in seconds.</summary>
    public float exitDuration { get; private set; }

    internal AnimatorController? owner;

    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        _clip = clip;
        this.speed = speed;
    }

    /// <summary>Seconds of one pass at speed 1. A state without a clip lasts one second.</summary>
    public float length => _clip == null ? 1f : MathF.Max(_clip.length, MinLength);
    public bool loop => _clip?.loop ?? false;

    /// <summary>When the play head reaches <paramref name="atNormalizedTime"/>, cross-fade to <paramref name="state"/> over <paramref name="fadeSeconds"/>.</summary>
    public AnimatorState ExitTo(string state, float fadeSeconds = 0f, float atNormalizedTime = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        if (!(atNormalizedTime > 0) || float.IsInfinity(atNormalizedTime)) throw new ArgumentOutOfRangeException(nameof(atNormalizedTime), "The hand-over time must be after the start.");
        exitTo = state;
        exitTime = atNormalizedTime;
        exitDuration = float.IsNaN(fadeSeconds) || fadeSeconds < 0 ? 0 : fadeSeconds;
        owner?.Changed();
        return this;
    }
}

/// <summary>A layer of states. Later layers override earlier ones by their weight.</summary>
public sealed class AnimatorLayer
{
    readonly List<AnimatorState> _states = new();
    readonly AnimatorController _owner;
    string? _default;

    public string name { get; }
    /// <summary>Weight of this layer over the ones below it (the first layer always counts fully).</summary>
    public float defaultWeight { get; set; } = 1f;

    internal AnimatorLayer(AnimatorController owner, string name) { _owner = owner; this.name = name; }

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The state the layer starts in and returns to on rebind; the first state added unless set.</summary>
    public string? defaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0].name : null);
        set { _default = value; _owner.Changed(); }
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Find(name) != null) throw new ArgumentException($"Layer '{this.name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip, speed) { owner = _owner };
        _states.Add(s);
        _owner.Changed();
        return s;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    internal int IndexOf(int hash)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].nameHash == hash) return i;
        return -1;
    }
}

/// <summary>The states an animator can play, built in code (templates share one controller between many animators).</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorLayer> _layers = new();

    public string name { get; set; }
    internal int version;

    public AnimatorController(string name = "controller")
    {
        this.name = name;
        _layers.Add(new AnimatorLayer(this, "Base Layer"));
    }

    public IReadOnlyList<AnimatorLayer> layers => _layers;

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorLayer(this, name) { defaultWeight = weight };
        _layers.Add(l);
        Changed();
        return l;
    }

    /// <summary>Adds a state to the first layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f) => _layers[0].AddState(name, clip, speed);

    internal void Changed() => version++;
}
