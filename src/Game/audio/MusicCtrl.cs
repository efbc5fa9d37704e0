using Teskal.Engine;

namespace Teskal;

/// <summary>Switches its object's audio source on and off and scales its volume by the music or effect settings.</summary>
public class MusicCtrl : Component
{
    public MusicType type = MusicType.EFM;
    public AudioSource? _sound;
    public bool _baseAutoPlay;
    public bool _baseLoop;
    public float _baseVol = 1f;
    public int _vol = 100;

    protected override void Awake()
    {
        _sound = GetComponent<AudioSource>();
        if (_sound == null) { Destroy(this); return; }
        _baseAutoPlay = _sound.playOnAwake;
        _baseLoop = _sound.loop;
        _baseVol = _sound.volume;
        _sound.enabled = false;
    }

    /// <summary>Back to how it woke (source off until the settings let it sound): a pooled sound played again.</summary>
    public void Rearm()
    {
        if (_sound == null) return;
        _sound.enabled = false;
        _sound.volume = _baseVol;
        _vol = 100;
    }

    protected override void Update()
    {
        var s = _sound;
        if (s == null) return;
        bool on = type == MusicType.BGM ? Music.On_BGM : Music.On_EFM;
        int v = type == MusicType.BGM ? Music.Vol_BGM : Music.Vol_EFM;
        if (on && !s.enabled)
        {
            s.enabled = true;
            if (_baseAutoPlay && !s.isPlaying) s.Play();
        }
        if (!on && s.enabled) s.enabled = false;
        if (s.enabled && v != _vol)
        {
            _vol = v;
            s.volume = _baseVol * v / 100f;
        }
    }

    /// <summary>
    /// One-shot: plays a copy of <paramref name="audio"/> that removes itself after its clip plus a second,
    /// so the sound outlives the object it came from.
    /// </summary>
    public static void PlayAudio(GameObject? audio)
    {
        if (audio == null) return;
        var src = audio.GetComponent<AudioSource>();
        if (src == null || src.clip is null) return;
        var copy = Copy(audio, src);
        copy.GetComponent<AudioSource>()!.Play();
        copy.world.Destroy(copy, src.clip.length + 1f);
    }

    static GameObject Copy(GameObject audio, AudioSource src)
    {
        var w = audio.world;
        var ctrl = audio.GetComponent<MusicCtrl>();
        GameObject copy = null!;
        w.Build(() =>
        {
            copy = w.CreateObject(audio.name);
            copy.layer = audio.layer;
            copy.transform.SetPositionAndRotation(audio.transform.position, audio.transform.rotation);
            var s = copy.AddComponent<AudioSource>();
            s.clip = src.clip;
            s.pitch = src.pitch;
            s.mute = src.mute;
            s.spatialBlend = src.spatialBlend;
            s.minDistance = src.minDistance;
            s.maxDistance = src.maxDistance;
            // The original's volume may already carry its settings' scale: start the copy from the base.
            s.volume = ctrl != null ? ctrl._baseVol : src.volume;
            s.loop = ctrl != null ? ctrl._baseLoop : src.loop;
            // A one-shot copy is meant to sound: it starts on activation, so a governing
            // MusicCtrl can hold it back and let it go the same way as any other effect.
            s.playOnAwake = true;
            if (ctrl != null) copy.AddComponent<MusicCtrl>().type = ctrl.type;
        });
        return copy;
    }
}
