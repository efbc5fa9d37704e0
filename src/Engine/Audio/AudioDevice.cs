namespace Teskal.Engine;

/// <summary>
/// What the world's audio system needs from a sound output: clips uploaded once, voices started,
/// changed and stopped by id, and a step each frame. Voice id 0 means "none".
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound actually reaches a speaker.</summary>
    bool IsReady { get; }
    float MasterVolume { get; set; }
    /// <summary>Voices that may sound at once; a new one beyond it takes the place of the oldest.</summary>
    int MaxVoices { get; }
    int VoiceCount { get; }

    bool Load(AudioClip clip);
    void Unload(AudioClip clip);

    /// <summary>Starts a voice; pan runs from -1 (left) to 1 (right). Returns 0 when nothing can play.</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPan(int voice, float pan);
    /// <summary>Started, not paused, not finished.</summary>
    bool IsPlaying(int voice);
    /// <summary>Playing or paused.</summary>
    bool IsAlive(int voice);
    /// <summary>Seconds into the clip.</summary>
    float GetTime(int voice);

    /// <summary>Advances every voice by <paramref name="dt"/> real seconds.</summary>
    void Update(float dt);
}

/// <summary>
/// Keeps the voices and their time for any output, so a game behaves the same with and without sound:
/// a voice ends when its clip's length has passed (scaled by pitch), whatever the speaker did.
/// </summary>
public abstract class AudioDeviceBase : IAudioDevice
{
    protected sealed class Voice
    {
        public int id;
        public AudioClip clip = null!;
        public float time, volume, pitch, pan;
        public bool loop, paused;
        /// <summary>The output's own handle for this voice: an object, or an index into its own table.</summary>
        public object? native;
        public int slot = -1;
    }

    readonly List<Voice> _voices = new();
    // Voices are reused: effects start every few frames in a match and should not make garbage.
    readonly Stack<Voice> _spare = new();
    readonly List<AudioClip> _loaded = new();
    int _nextId = 1;
    float _master = 1f;
    bool _disposed;

    public abstract bool IsReady { get; }
    public int MaxVoices { get; }
    public int VoiceCount => _voices.Count;

    protected AudioDeviceBase(int maxVoices = 32) => MaxVoices = Math.Max(1, maxVoices);

    public float MasterVolume
    {
        get => _master;
        set { _master = Clamp01(value); OnMasterVolume(_master); }
    }

    public bool Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return false;
        if (_loaded.Contains(clip)) return true;
        if (!OnLoad(clip)) return false;
        _loaded.Add(clip);
        return true;
    }

    public void Unload(AudioClip clip)
    {
        if (!_loaded.Remove(clip)) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].clip, clip)) End(i);
        OnUnload(clip);
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (clip is null || clip.samples == 0 || _disposed) return 0;
        if (!Load(clip)) return 0;
        if (_voices.Count >= MaxVoices) End(OldestToSteal());
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.id = _nextId++; v.clip = clip; v.time = 0f; v.paused = false; v.native = null; v.slot = -1;
        v.volume = Clamp01(volume); v.pitch = ClampPitch(pitch);
        v.pan = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f); v.loop = loop;
        if (_nextId == int.MaxValue) _nextId = 1;
        _voices.Add(v);
        OnStart(v);
        return v.id;
    }

    int OldestToSteal()
    {
        // One-shots first: a music loop cut off is worse than a lost effect tail.
        for (int i = 0; i < _voices.Count; i++) if (!_voices[i].loop) return i;
        return 0;
    }

    public void Stop(int voice) { int i = IndexOf(voice); if (i >= 0) End(i); }

    public void Pause(int voice)
    {
        var v = Find(voice);
        if (v == null || v.paused) return;
        v.paused = true;
        OnPause(v);
    }

    public void Resume(int voice)
    {
        var v = Find(voice);
        if (v == null || !v.paused) return;
        v.paused = false;
        OnResume(v);
    }

    public void SetVolume(int voice, float volume)
    {
        var v = Find(voice);
        if (v == null) return;
        v.volume = Clamp01(volume);
        OnVolume(v);
    }

    public void SetPitch(int voice, float pitch)
    {
        var v = Find(voice);
        if (v == null) return;
        v.pitch = ClampPitch(pitch);
        OnPitch(v);
    }

    public void SetPan(int voice, float pan)
    {
        var v = Find(voice);
        if (v == null) return;
        v.pan = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);
        OnPan(v);
    }

    public bool IsPlaying(int voice) { var v = Find(voice); return v != null && !v.paused; }
    public bool IsAlive(int voice) => Find(voice) != null;
    public float GetTime(int voice) => Find(voice)?.time ?? 0f;

    public void Update(float dt)
    {
        if (!(dt > 0f) || _disposed) { OnUpdate(); return; }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.paused) continue;
            float len = v.clip.length;
            v.time += dt * v.pitch;
            if (v.time < len) continue;
            if (v.loop && len > 0f) v.time %= len;
            else End(i);
        }
        OnUpdate();
    }

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _voices.Count - 1; i >= 0; i--) End(i);
        for (int i = _loaded.Count - 1; i >= 0; i--) OnUnload(_loaded[i]);
        _loaded.Clear();
        _disposed = true;
        OnDispose();
        GC.SuppressFinalize(this);
    }

    void End(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        OnStop(v);
        v.clip = null!;
        v.native = null;
        _spare.Push(v);
    }

    Voice? Find(int id) { int i = IndexOf(id); return i >= 0 ? _voices[i] : null; }

    int IndexOf(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].id == id) return i;
        return -1;
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    // Pitch 0 would hold a one-shot forever; reverse play is not supported.
    static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.01f, 3f) : 1f;

    protected abstract bool OnLoad(AudioClip clip);
    protected abstract void OnUnload(AudioClip clip);
    protected abstract void OnStart(Voice v);
    protected abstract void OnStop(Voice v);
    protected virtual void OnPause(Voice v) { }
    protected virtual void OnResume(Voice v) { }
    protected virtual void OnVolume(Voice v) { }
    protected virtual void OnPitch(Voice v) { }
    protected virtual void OnPan(Voice v) { }
    protected virtual void OnMasterVolume(float v) { }
    protected virtual void OnUpdate() { }
    protected virtual void OnDispose() { }
}

/// <summary>No output: voices keep time and end on schedule. Used where the machine has no sound and in tests.</summary>
public sealed class SilentAudioDevice : AudioDeviceBase
{
    public SilentAudioDevice(int maxVoices = 32) : base(maxVoices) { }
    public override bool IsReady => false;
    protected override bool OnLoad(AudioClip clip) => true;
    protected override void OnUnload(AudioClip clip) { }
    protected override void OnStart(Voice v) { }
    protected override void OnStop(Voice v) { }
}
