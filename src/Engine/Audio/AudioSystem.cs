/*
 * Tracks the audio sources that have something to play and keeps their device voices in step with
 * them. A source enters through Track. BeforeUpdate advances the device and forgets voices that
 * have ended. EndOfFrame starts pending clips and queued shots, sends changed volume, pitch and
 * pan, and drops idle sources from the list. Voice ids are meaningful to the current Device, and 0
 * stands for no voice. The _sent fields on a source hold what the device was last told, so
 * unchanged values are not sent again.
 */
namespace Teskal.Engine;

/// <summary>
/// Drives the audio sources of a world on one device: advances voices on real time before Update,
/// starts the frame's new sounds and applies volume and pan at the end of the frame.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    readonly World _world;
    readonly List<AudioSource> _sources = new();
    readonly List<AudioListener> _listeners = new();

    public IAudioDevice Device { get; private set; }

    AudioSystem(World world, IAudioDevice device) { _world = world; Device = device; }

    /// <summary>
    /// Puts the world's sound on <paramref name="device"/>. Attaching again moves to the new device;
    /// sounds playing on the old one stop.
    /// </summary>
    public static AudioSystem Attach(World world, IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(device);
        var sys = world.GetSystem<AudioSystem>();
        if (sys == null)
        {
            sys = new AudioSystem(world, device);
            world.AddSystem(sys);
            return sys;
        }
        if (ReferenceEquals(sys.Device, device)) return sys;
        // Sources stop while Device still refers to the old device, because their voice ids came
        // from it. Swapping first would leave them holding ids the new device did not give out.
        foreach (var s in sys._sources) s.Stop();
        sys._sources.Clear();
        sys.Device = device;
        return sys;
    }

    /// <summary>The world's audio system; a silent one is attached when the host gave none.</summary>
    public static AudioSystem Of(World world) => world.GetSystem<AudioSystem>() ?? Attach(world, new SilentAudioDevice());

    /// <summary>Sources with a sound playing, paused or about to start.</summary>
    public int ActiveSources => _sources.Count;

    public AudioListener? Listener
    {
        get
        {
            // The first enabled listener in order of registration wins. With none, the result is
            // null and EndOfFrame passes a null transform to Heard.
            foreach (var l in _listeners) if (l.isActiveAndEnabled) return l;
            return null;
        }
    }

    internal void Track(AudioSource s)
    {
        // The flag answers whether the source is listed without searching _sources. EndOfFrame
        // clears it on dropping a source, so a later sound can track it again.
        if (s._tracked) return;
        s._tracked = true;
        _sources.Add(s);
    }

    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    void IEngineSystem.BeforeUpdate()
    {
        // Unscaled time keeps voices advancing while the time scale is 0.
        Device.Update(_world.Time.unscaledDeltaTime);
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s._voice != 0 && !Device.IsAlive(s._voice)) { s._voice = 0; s._voiceClip = null; }
            // Walks backwards so that RemoveAt does not shift entries still to be checked.
            for (int k = s._shots.Count - 1; k >= 0; k--)
                if (!Device.IsAlive(s._shots[k].voice)) s._shots.RemoveAt(k);
        }
    }

    void IEngineSystem.EndOfFrame()
    {
        var listener = Listener?.transform;
        // Compacts in place: keep is the next free slot and cannot pass i. With three sources and
        // the middle one idle, the third moves to slot 1, keep ends at 2 and RemoveRange(2, 1)
        // cuts the tail.
        int keep = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.IsDestroyed || !s.isActiveAndEnabled)
            {
                if (!s.IsDestroyed) s.Stop();
                s._tracked = false;
                continue;
            }
            var (vol, pan) = s.Heard(listener);
            // A paused source keeps its pending start, which also keeps it in the list until it is
            // resumed.
            if (s._pending && !s._paused && s.clip is not null)
            {
                s._pending = false;
                s._voiceClip = s.clip;
                s._voice = Device.Play(s.clip, vol, s.pitch, pan, s.loop);
                s._sentVolume = vol; s._sentPitch = s.pitch; s._sentPan = pan;
            }
            if (s._queuedShots.Count > 0 && !s._paused)
            {
                foreach (var (c, scale) in s._queuedShots)
                {
                    int v = Device.Play(c, vol * scale, s.pitch, pan, false);
                    // A shot the device gave no voice is not recorded, so there is nothing to
                    // update later.
                    if (v != 0) s._shots.Add((v, scale));
                }
                s._queuedShots.Clear();
            }
            if (vol != s._sentVolume || s.pitch != s._sentPitch || pan != s._sentPan) Apply(s, vol, pan);
            if (s._voice == 0 && !s._pending && s._shots.Count == 0 && s._queuedShots.Count == 0)
            {
                s._tracked = false;
                continue;
            }
            _sources[keep++] = s;
        }
        _sources.RemoveRange(keep, _sources.Count - keep);
    }

    void Apply(AudioSource s, float vol, float pan)
    {
        bool v = vol != s._sentVolume, p = s.pitch != s._sentPitch, n = pan != s._sentPan;
        if (s._voice != 0)
        {
            if (v) Device.SetVolume(s._voice, vol);
            if (p) Device.SetPitch(s._voice, s.pitch);
            if (n) Device.SetPan(s._voice, pan);
        }
        foreach (var (id, scale) in s._shots)
        {
            // A shot keeps its own scale under the source's volume: volume 0.5 and scale 0.8 send
            // 0.4.
            if (v) Device.SetVolume(id, vol * scale);
            if (p) Device.SetPitch(id, s.pitch);
            if (n) Device.SetPan(id, pan);
        }
        s._sentVolume = vol; s._sentPitch = s.pitch; s._sentPan = pan;
    }

    void IEngineSystem.ObjectDestroyed(GameObject g) { }
}
