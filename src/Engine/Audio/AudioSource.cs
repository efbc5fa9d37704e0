using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// Plays clips from a scene object. Play and PlayOneShot take effect at the end of the frame, so a
/// sound started and stopped in one frame never reaches the speaker. Sound runs on real time:
/// a time scale of 0 does not pause it; call <see cref="Pause"/> for that.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f, _pitch = 1f, _spatialBlend;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    /// <summary>Start <see cref="clip"/> whenever the source becomes live.</summary>
    public bool playOnAwake = true;
    /// <summary>Distance at which a spatial source starts to fade, and beyond which it is not heard.</summary>
    public float minDistance = 1f, maxDistance = 500f;

    public float volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public float pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f; }
    /// <summary>0 is heard the same everywhere, 1 fades and pans with the listener.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    // Main voice, or a start waiting for the end of the frame.
    internal int _voice;
    internal bool _pending;
    internal bool _paused;
    internal AudioClip? _voiceClip;
    internal readonly List<(int voice, float scale)> _shots = new();
    internal readonly List<(AudioClip clip, float scale)> _queuedShots = new();
    internal bool _tracked;
    internal float _sentVolume = -1f, _sentPitch = -1f, _sentPan = float.NaN;

    AudioSystem Sys => AudioSystem.Of(world);

    /// <summary>True while the main clip plays (or is about to); false when paused, stopped or over.</summary>
    public bool isPlaying => !_paused && (_pending || (_voice != 0 && Sys.Device.IsPlaying(_voice)));

    /// <summary>Seconds into the main clip.</summary>
    public float time => _voice != 0 ? Sys.Device.GetTime(_voice) : 0f;

    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        StopMain();
        _paused = false;
        _pending = true;
        Sys.Track(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at its volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        _queuedShots.Add((oneShot, float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f));
        Sys.Track(this);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        _paused = false;
        _queuedShots.Clear();
        if (_shots.Count == 0) return;
        var dev = Sys.Device;
        foreach (var (v, _) in _shots) dev.Stop(v);
        _shots.Clear();
    }

    public void Pause()
    {
        if (_paused) return;
        if (!_pending && _voice == 0 && _shots.Count == 0) return;
        _paused = true;
        var dev = Sys.Device;
        if (_voice != 0) dev.Pause(_voice);
        foreach (var (v, _) in _shots) dev.Pause(v);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        var dev = Sys.Device;
        if (_voice != 0) dev.Resume(_voice);
        foreach (var (v, _) in _shots) dev.Resume(v);
    }

    void StopMain()
    {
        _pending = false;
        if (_voice != 0) { Sys.Device.Stop(_voice); _voice = 0; }
        _voiceClip = null;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    /// <summary>Volume and pan as heard from <paramref name="listener"/>.</summary>
    internal (float volume, float pan) Heard(Transform? listener)
    {
        float v = mute ? 0f : _volume;
        if (_spatialBlend <= 0f || listener is null) return (v, 0f);
        Vector3 d = transform.position - listener.position;
        float dist = d.Length();
        float att;
        if (dist >= maxDistance) att = 0f;
        else if (dist <= minDistance || dist < 1e-4f) att = 1f;
        else att = minDistance / dist;
        float pan = dist < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(d / dist, listener.right), -1f, 1f);
        return (v * (1f + (att - 1f) * _spatialBlend), pan * _spatialBlend);
    }
}

/// <summary>The ears of the scene: spatial sources fade and pan relative to the first live listener.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(world).AddListener(this);
    protected internal override void OnDisable() => AudioSystem.Of(world).RemoveListener(this);
    protected internal override void OnDestroy() => AudioSystem.Of(world).RemoveListener(this);
}
