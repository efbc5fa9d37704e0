/*
 * Plays controller states on an object tree in three stages: binding, time and pose. EnsureBound
 * guards the public entry points: Bind turns clip bindings into flat channel numbers over the
 * target objects, and it runs again when Signature shows that the controller or a clip changed.
 * Update then moves each layer through Advance, which fires events, follows exits and runs fades.
 * EvaluateAndApply samples the curves into each layer's pose, stacks the layers by weight into
 * _out, and ApplyOut writes the result to the targets. Play and the cross-fades only change layer
 * state and mark the pose dirty, so the objects move at the next Update.
 */
using System.Numerics;

namespace Teskal.Engine;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: frozen while the time scale is 0.</summary>
    Normal,
    /// <summary>Real frame time: screens keep animating while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    public string name { get; }
    public int shortNameHash { get; }
    /// <summary>Passes of the state so far: 0.5 is half way, 1 the end; keeps growing past 1, also for states that do not loop.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds of one pass at the state's speed.</summary>
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }
    readonly string _layer;

    internal AnimatorStateInfo(AnimatorState s, string layer, double normalizedTime)
    {
        name = s.name; shortNameHash = s.nameHash; this.normalizedTime = (float)normalizedTime;
        // A state of length 2 at speed 2 reports 1 second. At speed 0 a pass would never end, so
        // the plain length is reported instead of dividing by zero.
        speed = s.speed; length = s.speed > 0 ? s.length / s.speed : s.length; loop = s.loop; _layer = layer;
    }

    /// <summary>True for the state's name, or "Layer.State".</summary>
    public bool IsName(string stateName)
    {
        // A default instance, returned when nothing plays, has a null name and a null _layer; this
        // test answers before _layer is touched.
        if (name == null || stateName == null) return false;
        if (stateName == name) return true;
        // For layer "Base" and state "Run", "Base.Run" passes because 8 = 4 + 1 + 3. The length
        // test comes first and keeps the index of the dot within the string.
        return stateName.Length == _layer.Length + 1 + name.Length && stateName.StartsWith(_layer, StringComparison.Ordinal)
            && stateName[_layer.Length] == '.' && stateName.EndsWith(name, StringComparison.Ordinal);
    }
}

/// <summary>
/// Plays the states of a controller on this object and its children. State changes take effect at once
/// (the current state is the one asked for, even while the old one fades out); time, events and the pose
/// advance once a frame after Update, or by <see cref="Update(float)"/>.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// A channel number is target index * P + property, so the alpha of target 2 is 2 * 15 + 14 =
    /// 44. Dividing by P gives the target back and the remainder gives the property.
    /// </summary>
    const int P = 15; // scalar channels per bound object: AnimProperty.PositionX .. Alpha

    AnimatorController? _controller;
    AnimatorUpdateMode _updateMode;
    float _speed = 1f;

    // Bound data, built from the controller on first use.
    bool _bound;
    int _boundSignature;
    Target[] _targets = Array.Empty<Target>();
    StateRt[][] _states = Array.Empty<StateRt[]>();
    LayerRt[] _layers = Array.Empty<LayerRt>();
    /// <summary>
    /// Value of each channel before this animator wrote to it. It stands in wherever a blend has
    /// one side that does not animate the channel.
    /// </summary>
    float[] _rest = Array.Empty<float>();
    float[] _out = Array.Empty<float>();
    /// <summary>
    /// Stamp arrays tell which entries of their value array belong to the current pass: an entry
    /// counts only if its stamp equals the number drawn from _stamp for that pass. This saves
    /// clearing whole arrays every frame.
    /// </summary>
    int[] _outStamp = Array.Empty<int>();
    int[] _outList = Array.Empty<int>();
    int _outCount;
    float[] _tmpA = Array.Empty<float>(), _tmpB = Array.Empty<float>();
    int[] _stampA = Array.Empty<int>(), _stampB = Array.Empty<int>(), _stampDone = Array.Empty<int>();
    int[] _targetMask = Array.Empty<int>();
    int[] _touched = Array.Empty<int>();
    int _stamp;
    /// <summary>
    /// Set when the pose must be applied again even though no time passes, as after Play or a
    /// weight change while time stands still.
    /// </summary>
    bool _poseDirty;
    bool _wasDisabled;
    HashSet<string>? _warned;
    /// <summary>
    /// Place in the AnimationSystem list, or -1 when not listed. The system writes it and moves it
    /// when it closes gaps.
    /// </summary>
    internal int _systemIndex = -1;

    sealed class Target
    {
        public string path = "";
        public Transform? transform;
        public IColorTarget? color;
        public IAlphaTarget? alpha;
    }

    sealed class StateRt
    {
        public AnimatorState def = null!;
        public AnimationCurve[] curves = Array.Empty<AnimationCurve>();
        /// <summary>
        /// Runs parallel to curves: curves[i] drives channels[i]. An entry of -1 marks a binding
        /// whose object was not found, and evaluation skips it.
        /// </summary>
        public int[] channels = Array.Empty<int>();
        /// <summary>
        /// Index of the state to hand over to within the same layer, or -1 to stay in this state.
        /// </summary>
        public int exitIndex = -1;
    }

    sealed class LayerRt
    {
        public AnimatorLayer def = null!;
        public float weight;
        public int cur = -1;
        public double time;          // normalized
        public bool fromInclusive;   // events exactly at the start time still fire
        public int prev = -1;        // state fading out, or -1
        public bool prevIsSnapshot;  // fading out of an interrupted fade's frozen pose
        public double prevTime;
        public float fadeElapsed, fadeDuration;
        /// <summary>
        /// Grows whenever a state is started or the layer is emptied. Advance and FireEvents
        /// compare it with the value they began with to notice that an event handler switched
        /// states.
        /// </summary>
        public int playVersion;
        public float[] pose = Array.Empty<float>();
        /// <summary>
        /// The first poseCount entries name the channels that are valid in pose, without
        /// duplicates; pose itself is indexed by channel number, and its other entries may be
        /// stale.
        /// </summary>
        public int[] poseList = Array.Empty<int>();
        public int poseCount;
        public float[] snap = Array.Empty<float>();
        public int[] snapList = Array.Empty<int>();
        public int snapCount;
        public bool Fading => prev >= 0 || prevIsSnapshot;
    }

    public AnimatorController? controller
    {
        get => _controller;
        // Only marks the binding as stale. The next EnsureBound with a controller reads the rest
        // pose afresh from the objects as they then stand, and starts the default states.
        set { if (_controller == value) return; _controller = value; _bound = false; }
    }

    public AnimatorUpdateMode updateMode { get => _updateMode; set => _updateMode = value; }
    /// <summary>Rate of every layer; 0 holds the pose.</summary>
    public float speed { get => _speed; set => _speed = float.IsNaN(value) || value < 0 ? 0 : value; }
    /// <summary>Keep the playing states when the object is deactivated; otherwise it comes back in the default states.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    public int layerCount { get { EnsureBound(); return _layers.Length; } }

    /// <summary>Stable hash of a state name (the same for every animator and every run).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over 16-bit chars, relying on uint wraparound. Null would throw in the loop, so
        // Resolve tests for it and HasState replaces it beforehand.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        // _wasDisabled is false on the very first enable, so a state played before the object came
        // alive is kept. An unbound animator needs no reset, because its first binding starts the
        // default states.
        if (_wasDisabled && !keepAnimatorStateOnDisable && _bound) ResetLayers();
        _wasDisabled = false;
        world.Animation.Add(this);
    }

    protected internal override void OnDisable()
    {
        _wasDisabled = true;
        world.Animation.Remove(this);
    }

    /// <summary>
    /// Remove returns at once when the index is already -1, so it does not matter whether OnDisable
    /// ran before.
    /// </summary>
    protected internal override void OnDestroy() => world.Animation.Remove(this);

    // ---- playing ----

    /// <summary>Switches the layer to a state at once, from <paramref name="normalizedTime"/>; earlier events of the state do not fire.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!Resolve(stateName, layer, out var L, out int idx)) return;
        if (float.IsNaN(normalizedTime) || normalizedTime < 0) normalizedTime = 0;
        StartState(L, idx, normalizedTime);
        // Dropping both fade sources after the start makes the cut hard: EvaluateLayer then
        // samples the new state alone.
        L.prev = -1; L.prevIsSnapshot = false;
    }

    /// <summary>Cross-fades to a state over <paramref name="fadeSeconds"/>; the new state is current from now on.</summary>
    public void CrossFadeInFixedTime(string stateName, float fadeSeconds, int layer = 0, float fixedTimeOffset = 0f)
    {
        if (!Resolve(stateName, layer, out var L, out int idx)) return;
        var s = _states[layer][idx].def;
        // The offset is in seconds at speed 1: 0.5 s into a state of length 2 becomes normalized
        // 0.25, whatever the state's speed.
        float offset = float.IsNaN(fixedTimeOffset) || fixedTimeOffset < 0 ? 0 : fixedTimeOffset / s.length;
        BeginFade(L, layer, idx, fadeSeconds, offset);
    }

    /// <summary>Cross-fades over a share of the playing state's length (of the new state's when nothing plays).</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(stateName, layer, out var L, out int idx)) return;
        var from = L.cur >= 0 ? _states[layer][L.cur].def : _states[layer][idx].def;
        // A quarter of a state of length 2 at speed 2 is 0.25 * 2 / 2 = 0.25 seconds, the time the
        // playing state really needs for that share.
        float seconds = from.speed > 0 ? normalizedDuration * from.length / from.speed : normalizedDuration * from.length;
        float offset = float.IsNaN(normalizedTimeOffset) || normalizedTimeOffset < 0 ? 0 : normalizedTimeOffset;
        BeginFade(L, layer, idx, seconds, offset);
    }

    /// <summary>Puts back the pose the animated properties had when first bound, finds the animated objects again and returns every layer to its default state.</summary>
    public void Rebind()
    {
        if (_controller == null) return;
        if (_bound)
        {
            Array.Clear(_targetMask);
            _outCount = 0;
            // Restore every property any state animates.
            _stamp++;
            foreach (var layer in _states)
                foreach (var s in layer)
                    foreach (int ch in s.channels)
                        if (ch >= 0 && _outStamp[ch] != _stamp) { _outStamp[ch] = _stamp; _out[ch] = _rest[ch]; _outList[_outCount++] = ch; }
            // Has to run before Bind: the channel numbers in _outList fit the present _targets and
            // _out, and Bind replaces both.
            ApplyOut();
        }
        Bind(keepRest: true);
        ResetLayers();
    }

    public bool HasState(int layer, string stateName) => HasState(layer, StringToHash(stateName ?? ""));

    public bool HasState(int layer, int stateHash)
    {
        EnsureBound();
        return (uint)layer < (uint)_layers.Length && _layers[layer].def.IndexOf(stateHash) >= 0;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length) { WarnOnce($"layer {layer}", $"Animator on '{name}' has no layer {layer}."); return default; }
        var L = _layers[layer];
        return L.cur < 0 ? default : new AnimatorStateInfo(_states[layer][L.cur].def, L.def.name, L.time);
    }

    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)_layers.Length && _layers[layer].Fading;
    }

    public float GetLayerWeight(int layer) { EnsureBound(); return (uint)layer < (uint)_layers.Length ? _layers[layer].weight : 0f; }

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer < (uint)_layers.Length) { _layers[layer].weight = Math.Clamp(weight, 0f, 1f); _poseDirty = true; }
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before the animator's own speed) and applies the pose.</summary>
    public void Update(float deltaTime)
    {
        if (_destroyed || _controller == null) return;
        EnsureBound();
        // Written as a negated test so that NaN ends up as 0 along with negative values.
        if (!(deltaTime > 0)) deltaTime = 0;
        float dt = deltaTime * _speed;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (!Advance(_layers[i], i, dt)) return; // an event destroyed or switched off this animator
        }
        // With dt at 0 the pose is still applied if something marked it dirty, so Play followed by
        // Update(0) shows the new state at once. Otherwise a held animator does not write to its
        // targets, and changes made by others stay.
        if (dt > 0 || _poseDirty) EvaluateAndApply();
    }

    /// <summary>One frame, from the system.</summary>
    internal void StepFrame()
    {
        var t = world.Time;
        Update(_updateMode == AnimatorUpdateMode.UnscaledTime ? t.unscaledDeltaTime : t.deltaTime);
    }

    // ---- state changes ----

    bool Resolve(string stateName, int layer, out LayerRt L, out int idx)
    {
        L = null!; idx = -1;
        EnsureBound();
        if ((uint)layer < (uint)_layers.Length && stateName != null)
        {
            L = _layers[layer];
            idx = L.def.IndexOf(StringToHash(stateName));
            if (idx >= 0) return true;
        }
        WarnOnce($"{layer}:{stateName}", $"Animator on '{(gameObject is null ? "?" : name)}' has no state '{stateName}' on layer {layer}.");
        return false;
    }

    void StartState(LayerRt L, int idx, double normalizedTime)
    {
        L.cur = idx;
        L.time = normalizedTime;
        // A state started at 0 also fires events placed exactly at 0. One started further in
        // treats an event at its start time as already passed.
        L.fromInclusive = normalizedTime == 0;
        L.playVersion++;
        _poseDirty = true;
    }

    void BeginFade(LayerRt L, int layer, int idx, float seconds, float offset)
    {
        // The negated test sends zero, negative and NaN durations to a hard cut, which also keeps
        // fadeDuration above zero for the division in EvaluateLayer. A layer that plays nothing
        // has no pose to fade from.
        if (!(seconds > 0) || L.cur < 0) { StartState(L, idx, offset); L.prev = -1; L.prevIsSnapshot = false; return; }
        if (L.Fading)
        {
            // Interrupting a fade: fade out of the pose shown last, frozen.
            Array.Copy(L.pose, L.snap, L.pose.Length);
            // pose is indexed by channel and copied whole, while only the first poseCount entries
            // of the list mean anything. The copy is needed because the next evaluation overwrites
            // L.pose, and a half-finished blend of two poses cannot be replayed from one state
            // index.
            Array.Copy(L.poseList, L.snapList, L.poseCount);
            L.snapCount = L.poseCount;
            L.prevIsSnapshot = true; L.prev = -1;
        }
        else { L.prev = L.cur; L.prevTime = L.time; L.prevIsSnapshot = false; }
        L.fadeElapsed = 0; L.fadeDuration = seconds;
        StartState(L, idx, offset);
    }

    void ResetLayers()
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            var L = _layers[i];
            L.prev = -1; L.prevIsSnapshot = false; L.poseCount = 0;
            var def = L.def.defaultState;
            int idx = def == null ? -1 : L.def.IndexOf(StringToHash(def));
            // A layer without a usable default state stays empty: with cur at -1, Advance and
            // EvaluateLayer skip it. The version still grows, so an event walk under way on this
            // layer stops.
            if (idx >= 0) StartState(L, idx, 0); else { L.cur = -1; L.playVersion++; }
        }
        _poseDirty = true;
    }

    // ---- time and events ----

    /// <summary>Moves a layer on by dt seconds; false when an event left this animator dead or switched off.</summary>
    bool Advance(LayerRt L, int layer, float dt)
    {
        // Events wait for time to move: those at the very start of a newly played state fire on
        // the first step with dt above 0, not during a pause.
        if (L.cur < 0 || dt <= 0) return true;
        float remaining = dt;
        // The limit stops states that hand over to one another without using up time from looping
        // forever. Time still left after eight rounds is dropped.
        for (int guard = 0; guard < 8 && remaining > 0; guard++)
        {
            var S = _states[layer][L.cur];
            var def = S.def;
            double len = def.length;
            double rate = def.speed / len;
            double from = L.time;
            double to = from + remaining * rate;
            // Length 2, speed 1, exitTime 1, at 0.9 with 0.5 s to go: rate is 0.5, so the target
            // is 1.15. The step ends at 1, uses 0.2 s, and the other 0.3 s goes to the next state
            // in the following round.
            bool exit = S.exitIndex >= 0 && rate > 0 && to >= def.exitTime;
            // A state already past its exit time, for instance one started there, leaves from
            // where it is; time does not run backwards, and the step uses 0 seconds.
            double end = exit ? Math.Max(from, def.exitTime) : to;
            float used = exit ? (float)((end - from) / rate) : remaining;

            int pv = L.playVersion;
            // Events fire before L.time is stored. A handler therefore still reads the time from
            // before the step, and if it plays another state, the start time it set is not
            // overwritten below.
            if (!FireEvents(S, from, end, L.fromInclusive, L, pv)) return false;
            if (L.playVersion != pv) return true; // an event played another state: it starts from where it was asked
            L.fromInclusive = false;
            L.time = end;
            AdvanceFade(L, layer, used);
            _poseDirty = true;
            remaining -= used;
            if (!exit) break;
            BeginFade(L, layer, S.exitIndex, def.exitDuration, 0);
        }
        return true;
    }

    void AdvanceFade(LayerRt L, int layer, float seconds)
    {
        if (!L.Fading) return;
        // Seconds here already include the animator's speed, so at speed 2 a fade takes half as
        // long. The speed of the states themselves does not matter to it.
        L.fadeElapsed += seconds;
        if (L.prev >= 0)
        {
            var p = _states[layer][L.prev].def;
            // The outgoing state keeps moving while it fades, but fires no events, as FireEvents
            // is called for the current state alone. A frozen snapshot has no time to advance.
            L.prevTime += seconds * p.speed / p.length;
        }
        if (L.fadeElapsed >= L.fadeDuration) { L.prev = -1; L.prevIsSnapshot = false; }
    }

    bool FireEvents(StateRt S, double from, double to, bool inclusive, LayerRt L, int pv)
    {
        var clip = S.def.clip;
        if (clip == null) return true;
        var evs = clip.events;
        int n = evs.Count;
        if (n == 0 || to < from) return true;
        if (!S.def.loop)
        {
            for (int i = 0; i < n; i++)
            {
                double t = evs[i].time;
                // The step covers times after from up to and including to, so an event right on a
                // frame border fires in one step and not again in the next. The inclusive flag
                // adds from itself for the first step of a state.
                if ((inclusive ? t >= from : t > from) && t <= to && !Send(evs[i], L, pv)) return false;
                if (L.playVersion != pv) return true;
            }
            return true;
        }
        // Looping: each pass crosses every event once; a long frame may cross several passes.
        long k0 = (long)Math.Floor(from), k1 = (long)Math.Floor(to);
        // From 0.9 to 2.3, an event at 0.5 is tried at 0.5, 1.5 and 2.5, and fires once, at 1.5.
        // Events go out pass by pass, and within a pass in list order.
        for (long k = k0; k <= k1; k++)
            for (int i = 0; i < n; i++)
            {
                double t = k + (double)evs[i].time;
                if ((inclusive ? t >= from : t > from) && t <= to && !Send(evs[i], L, pv)) return false;
                if (L.playVersion != pv) return true;
            }
        return true;
    }

    bool Send(in AnimationEvent e, LayerRt L, int pv)
    {
        // A handler that throws is logged and the walk goes on, so one failing event does not hold
        // back later events or the pose.
        try { gameObject.SendMessage(e.functionName, e.intParameter); }
        catch (Exception ex) { world.Log.Error($"Animation event '{e.functionName}' on '{name}' threw: {ex}"); }
        // Handlers may destroy or deactivate this object. False travels up through FireEvents and
        // Advance and makes Update return before it touches the pose.
        return !_destroyed && !_destroyRequested && isActiveAndEnabled;
    }

    // ---- pose ----

    static double ClipTime(AnimatorState s, double normalized)
    {
        // At 2.25 a looping state samples at 0.25 and a non-looping one holds its end. At exactly
        // 1 a looping state is already back at its start.
        double n = s.loop ? normalized - Math.Floor(normalized) : Math.Clamp(normalized, 0, 1);
        return n * (s.clip?.length ?? 0);
    }

    void EvaluateAndApply()
    {
        // Cleared before the work, so that a state change made by code running during ApplyOut
        // marks the pose dirty again for the next Update.
        _poseDirty = false;
        _stamp++;
        // Kept in a local because EvaluateLayer draws further numbers from _stamp while _out is
        // still being filled under this one.
        int outStamp = _stamp;
        _outCount = 0;
        for (int li = 0; li < _layers.Length; li++)
        {
            var L = _layers[li];
            EvaluateLayer(L, li);
            // The bottom layer counts in full whatever its stored weight. Layers are evaluated
            // before the weight test, so even one at weight 0 has an up-to-date pose to freeze if
            // its fade is interrupted.
            float w = li == 0 ? 1f : L.weight;
            if (w <= 0) continue;
            for (int i = 0; i < L.poseCount; i++)
            {
                int ch = L.poseList[i];
                float v = L.pose[ch];
                if (w < 1f)
                {
                    // Blends over what lower layers wrote this pass, or over the rest value. With
                    // 4 below, 8 in this layer and weight 0.25 the result is 4 + 4 * 0.25 = 5.
                    float b = _outStamp[ch] == outStamp ? _out[ch] : _rest[ch];
                    // Active is on or off, so it switches over at half weight instead of being
                    // mixed.
                    v = ch % P == (int)AnimProperty.Active ? (w >= 0.5f ? v : b) : b + (v - b) * w;
                }
                if (_outStamp[ch] != outStamp) { _outStamp[ch] = outStamp; _outList[_outCount++] = ch; }
                _out[ch] = v;
            }
        }
        ApplyOut();
    }

    void EvaluateLayer(LayerRt L, int layer)
    {
        L.poseCount = 0;
        if (L.cur < 0) return;
        var cur = _states[layer][L.cur];
        int sb = ++_stamp;
        double ct = ClipTime(cur.def, L.time);
        for (int i = 0; i < cur.channels.Length; i++)
        {
            int ch = cur.channels[i];
            if (ch < 0) continue;
            // If two curves drive the same channel, the later one wins here. The listing below
            // still takes the channel once, which keeps poseList within its size.
            _tmpB[ch] = cur.curves[i].Evaluate((float)ct);
            _stampB[ch] = sb;
        }
        if (!L.Fading)
        {
            for (int i = 0; i < cur.channels.Length; i++)
            {
                int ch = cur.channels[i];
                if (ch < 0 || _stampDone[ch] == sb) continue;
                _stampDone[ch] = sb;
                L.pose[ch] = _tmpB[ch];
                L.poseList[L.poseCount++] = ch;
            }
            return;
        }
        int sa = ++_stamp;
        float w = Math.Clamp(L.fadeElapsed / L.fadeDuration, 0f, 1f);
        if (L.prevIsSnapshot)
        {
            for (int i = 0; i < L.snapCount; i++) { int ch = L.snapList[i]; _tmpA[ch] = L.snap[ch]; _stampA[ch] = sa; }
        }
        else
        {
            var prev = _states[layer][L.prev];
            double pt = ClipTime(prev.def, L.prevTime);
            for (int i = 0; i < prev.channels.Length; i++)
            {
                int ch = prev.channels[i];
                if (ch < 0) continue;
                _tmpA[ch] = prev.curves[i].Evaluate((float)pt);
                _stampA[ch] = sa;
            }
        }
        int done = ++_stamp;
        // Channels of the new state, then those only the old pose has.
        for (int i = 0; i < cur.channels.Length; i++) Blend(L, cur.channels[i], sa, sb, done, w);
        if (L.prevIsSnapshot) for (int i = 0; i < L.snapCount; i++) Blend(L, L.snapList[i], sa, sb, done, w);
        else { var prev = _states[layer][L.prev]; for (int i = 0; i < prev.channels.Length; i++) Blend(L, prev.channels[i], sa, sb, done, w); }
    }

    void Blend(LayerRt L, int ch, int sa, int sb, int done, float w)
    {
        // Both the new and the old pose may hold the channel, and the caller walks both. The stamp
        // lets the first visit do the work.
        if (ch < 0 || _stampDone[ch] == done) return;
        _stampDone[ch] = done;
        // A side that does not animate the channel contributes the rest value, so a property only
        // the old state drives glides back to rest as w goes from 0 to 1.
        float a = _stampA[ch] == sa ? _tmpA[ch] : _rest[ch];
        float b = _stampB[ch] == sb ? _tmpB[ch] : _rest[ch];
        L.pose[ch] = ch % P == (int)AnimProperty.Active ? (w >= 0.5f ? b : a) : a + (b - a) * w;
        L.poseList[L.poseCount++] = ch;
    }

    void ApplyOut()
    {
        int touched = 0;
        for (int i = 0; i < _outCount; i++)
        {
            int ch = _outList[i];
            int t = ch / P;
            // A mask of 0 means the target has not been met in this pass. Gathering the bits first
            // lets ApplyTarget write each vector or colour once instead of once per component.
            if (_targetMask[t] == 0) _touched[touched++] = t;
            _targetMask[t] |= 1 << (ch % P);
        }
        for (int i = 0; i < touched; i++)
        {
            int t = _touched[i];
            int m = _targetMask[t];
            _targetMask[t] = 0;
            ApplyTarget(_targets[t], t * P, m);
        }
    }

    /// <summary>
    /// Bit positions equal the property's place among the P channels of a target, so they must
    /// change together with the order of AnimProperty and of the rest values in Bind.
    /// </summary>
    const int PosMask = 0b111, RotMask = 0b111 << 3, ScaleMask = 0b111 << 6, ActiveMask = 1 << 9, ColorMask = 0b1111 << 10, AlphaMask = 1 << 14;

    void ApplyTarget(Target t, int b, int m)
    {
        var tr = t.transform;
        // A target destroyed after binding is passed over; its channels are still computed.
        if (tr is null || tr.IsDestroyed) return;
        if ((m & PosMask) != 0) tr.localPosition = Merge(tr.localPosition, b, m);
        if ((m & RotMask) != 0)
        {
            // The current angles are needed only when some axis is not animated. With all three
            // present, Merge overwrites the whole vector.
            var e = (m & RotMask) == RotMask ? default : tr.localEulerAngles;
            tr.localRotation = MathX.Euler(Merge(e, b + 3, m >> 3));
        }
        if ((m & ScaleMask) != 0) tr.localScale = Merge(tr.localScale, b + 6, m >> 6);
        if ((m & ColorMask) != 0 && t.color != null)
        {
            // Read, changed and written back whole, so that colour components without an animated
            // channel keep their present value.
            var c = t.color.color;
            if ((m & (1 << 10)) != 0) c.r = _out[b + 10];
            if ((m & (1 << 11)) != 0) c.g = _out[b + 11];
            if ((m & (1 << 12)) != 0) c.b = _out[b + 12];
            if ((m & (1 << 13)) != 0) c.a = _out[b + 13];
            t.color.color = c;
        }
        if ((m & AlphaMask) != 0 && t.alpha != null) t.alpha.alpha = _out[b + 14];
        // Last: switching an object off may switch this animator off with it.
        if ((m & ActiveMask) != 0) tr.gameObject.SetActive(_out[b + 9] >= 0.5f);
    }

    Vector3 Merge(Vector3 v, int b, int m)
    {
        // The low three bits of m choose X, Y and Z, and b is the index of X in _out; callers
        // shift the mask to fit. Unchosen components keep the value passed in.
        if ((m & 1) != 0) v.X = _out[b];
        if ((m & 2) != 0) v.Y = _out[b + 1];
        if ((m & 4) != 0) v.Z = _out[b + 2];
        return v;
    }

    // ---- binding ----

    void EnsureBound()
    {
        if (_controller == null) { if (_bound) { _bound = false; _layers = Array.Empty<LayerRt>(); } return; }
        if (!_bound) { Bind(keepRest: false); ResetLayers(); return; }
        if (Signature() != _boundSignature)
        {
            // The controller or a clip changed after binding: rebuild, keeping what plays where it still can.
            var old = _layers;
            Bind(keepRest: true);
            for (int i = 0; i < _layers.Length && i < old.Length; i++)
            {
                var o = old[i];
                // Carried over by layer and state index with the time alone. A running fade ends
                // here, and as fromInclusive stays false, events exactly at the carried time do
                // not fire again.
                if (o.cur >= 0 && o.cur < _states[i].Length) { _layers[i].cur = o.cur; _layers[i].time = o.time; }
            }
            _poseDirty = true;
        }
    }

    int Signature()
    {
        // Runs every frame: index loops, as foreach over the read-only lists would allocate.
        var layers = _controller!.layers;
        int h = _controller.version;
        for (int li = 0; li < layers.Count; li++)
        {
            var states = layers[li].states;
            for (int si = 0; si < states.Count; si++)
            {
                var clip = states[si].clip;
                // The binding count goes in beside the version, so adding a binding changes the
                // sum even if the version stays the same. A state without a clip still multiplies
                // h and so counts too.
                h = h * 31 + (clip == null ? 0 : clip.version + 7919 * clip.bindings.Count);
            }
        }
        return h;
    }

    void Bind(bool keepRest)
    {
        var c = _controller!;
        var oldTargets = keepRest ? _targets : Array.Empty<Target>();
        var oldRest = keepRest ? _rest : Array.Empty<float>();
        var targets = new List<Target>();
        var restList = new List<float>();

        int TargetIndex(string path)
        {
            for (int i = 0; i < targets.Count; i++) if (targets[i].path == path) return i;
            var tr = path.Length == 0 ? transform : transform.Find(path);
            if (tr == null) { WarnOnce("path:" + path, $"Animator on '{name}': no child at '{path}'."); return -1; }
            var t = new Target { path = path, transform = tr, color = tr.gameObject.GetComponent<IColorTarget>(), alpha = tr.gameObject.GetComponent<IAlphaTarget>() };
            targets.Add(t);
            // The pose at first binding stays the rest pose for good.
            int old = Array.FindIndex(oldTargets, o => o.path == path && ReferenceEquals(o.transform, tr));
            // Reuse needs both the same path and the same Transform. Reading the object now would
            // take a pose this animator has already changed as its rest pose; a different object
            // at the path is read afresh.
            if (old >= 0) { for (int p = 0; p < P; p++) restList.Add(oldRest[old * P + p]); }
            else
            {
                var pos = tr.localPosition; var e = tr.localEulerAngles; var s = tr.localScale;
                var col = t.color?.color ?? Color.white;
                // The order must follow AnimProperty from PositionX to Alpha, as channel numbers
                // index straight into this list. Objects without a colour or alpha get white and 1
                // as fillers.
                restList.AddRange(new[] { pos.X, pos.Y, pos.Z, e.X, e.Y, e.Z, s.X, s.Y, s.Z, tr.gameObject.activeSelf ? 1f : 0f,
                    col.r, col.g, col.b, col.a, t.alpha?.alpha ?? 1f });
            }
            return targets.Count - 1;
        }

        var layers = new LayerRt[c.layers.Count];
        var states = new StateRt[c.layers.Count][];
        for (int li = 0; li < layers.Length; li++)
        {
            var ld = c.layers[li];
            // Reads the old _layers, so it has to happen before the fields are replaced at the
            // end. Weights set by SetLayerWeight thus survive a rebuild.
            layers[li] = new LayerRt { def = ld, weight = li < _layers.Length ? _layers[li].weight : ld.defaultWeight };
            states[li] = new StateRt[ld.states.Count];
            for (int si = 0; si < ld.states.Count; si++)
            {
                var sd = ld.states[si];
                var curves = new List<AnimationCurve>();
                var chans = new List<int>();
                if (sd.clip != null)
                    foreach (var b in sd.clip.bindings)
                    {
                        int ti = TargetIndex(b.path);
                        if (b.property == AnimProperty.Scale)
                            for (int a = 0; a < 3; a++) { curves.Add(b.curve); chans.Add(ti < 0 ? -1 : ti * P + (int)AnimProperty.ScaleX + a); }
                        else
                        {
                            if (ti >= 0 && b.property is >= AnimProperty.ColorR and <= AnimProperty.ColorA && targets[ti].color == null)
                                WarnOnce("color:" + b.path, $"Animator on '{name}': '{b.path}' has no colour to animate.");
                            if (ti >= 0 && b.property == AnimProperty.Alpha && targets[ti].alpha == null)
                                WarnOnce("alpha:" + b.path, $"Animator on '{name}': '{b.path}' has no alpha to animate.");
                            curves.Add(b.curve); chans.Add(ti < 0 ? -1 : ti * P + (int)b.property);
                        }
                    }
                states[li][si] = new StateRt { def = sd, curves = curves.ToArray(), channels = chans.ToArray() };
            }
            for (int si = 0; si < ld.states.Count; si++)
            {
                var sd = ld.states[si];
                if (sd.exitTo == null) continue;
                int ei = ld.IndexOf(StringToHash(sd.exitTo));
                if (ei < 0) WarnOnce($"{li}:{sd.exitTo}", $"Animator on '{name}': state '{sd.name}' hands over to missing state '{sd.exitTo}'.");
                // A missing target leaves -1, so Advance never takes the exit and the state plays
                // on.
                states[li][si].exitIndex = ei;
            }
        }

        int n = targets.Count * P;
        _targets = targets.ToArray();
        _rest = restList.ToArray();
        // One slot per channel is enough for the index lists, because the stamps keep a channel
        // from being listed twice in a pass.
        _out = new float[n]; _outStamp = new int[n]; _outList = new int[n];
        _tmpA = new float[n]; _tmpB = new float[n];
        _stampA = new int[n]; _stampB = new int[n]; _stampDone = new int[n];
        _targetMask = new int[targets.Count]; _touched = new int[targets.Count];
        foreach (var L in layers)
        {
            L.pose = new float[n]; L.poseList = new int[n]; L.snap = new float[n]; L.snapList = new int[n];
        }
        _states = states;
        _layers = layers;
        // The new stamp arrays hold zeros and passes draw their number by incrementing first, so
        // no entry looks current before it is written.
        _stamp = 0;
        _bound = true;
        _boundSignature = Signature();
    }

    void WarnOnce(string key, string message)
    {
        // The keys outlive rebinding, so a missing child or state is reported once per animator
        // and not again on every frame or rebuild.
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) (gameObject is null ? null : world)?.Log.Warning(message);
    }
}
