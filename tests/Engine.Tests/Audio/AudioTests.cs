/*
 * Checks sound playback without real output, and the reading and writing of WAV data.
 * RecordingDevice notes what the shared voice timing in AudioDeviceBase starts and changes;
 * NewWorld attaches it to a world and Source adds a sound source to that world. Play and
 * PlayOneShot only ask for a sound, and the voice starts at the end of the next world step, so
 * tests step once before looking at the device. The WAV tests need no world and work on bytes
 * alone.
 */
using System.Numerics;

namespace Teskal.Engine.Tests.Audio;

/// <summary>Records what reaches the output, on top of the shared voice timing.</summary>
sealed class RecordingDevice : AudioDeviceBase
{
    public readonly List<string> starts = new();
    /// <summary>
    /// Keyed by voice id and never cleared when a voice stops, so the last volume sent stays
    /// readable. Tests also count on newer voices having higher ids.
    /// </summary>
    public readonly Dictionary<int, float> volume = new();
    public readonly Dictionary<int, float> pan = new();
    public int loads;
    public RecordingDevice(int maxVoices = 32) : base(maxVoices) { }
    /// <summary>
    /// Reports no working output, yet the tests still see voices start, age and end, because that
    /// timing does not depend on it.
    /// </summary>
    public override bool IsReady => false;
    protected override bool OnLoad(AudioClip clip) { loads++; return true; }
    protected override void OnUnload(AudioClip clip) { }
    protected override void OnStart(Voice v) { starts.Add(v.clip.name); volume[v.id] = v.volume; pan[v.id] = v.pan; }
    protected override void OnStop(Voice v) { }
    protected override void OnVolume(Voice v) => volume[v.id] = v.volume;
    protected override void OnPan(Voice v) => pan[v.id] = v.pan;
}

public class AudioSourceTests
{
    const float Dt = 0.05f;

    /// <summary>
    /// Silent mono samples at 8000 per second: 0.5 s gives 4000 of them.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    static (World w, RecordingDevice dev) NewWorld(int maxVoices = 32)
    {
        var w = new World();
        var dev = new RecordingDevice(maxVoices);
        // Attached before any source is created, since a world without a device gets a silent one
        // that records nothing.
        AudioSystem.Attach(w, dev);
        return (w, dev);
    }

    static AudioSource Source(World w, AudioClip? clip, bool playOnAwake = false, bool loop = false)
    {
        var s = w.CreateObject("snd").AddComponent<AudioSource>();
        // Written before the first step because a source plays on awake unless told otherwise;
        // left alone, it would start by itself and spoil the tests that count voices.
        s.playOnAwake = playOnAwake;
        s.loop = loop;
        s.clip = clip;
        return s;
    }

    static void Frames(World w, int n) { for (int i = 0; i < n; i++) w.Step(Dt); }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void A_one_shot_clip_stops_once_its_length_has_passed_at_its_pitch(float pitch, float heardSeconds)
    {
        var (w, _) = NewWorld();
        var s = Source(w, Clip("c", 0.5f));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        w.Step(Dt); // the voice starts at the end of this frame
        // The first step only starts the voice. At pitch 2 the 0.5 s clip is heard for 0.25 s, or
        // 5 frames, so 4 more leave it just short of its end and the 2 after that go past it.
        // Rounding keeps an inexact division from losing a frame in the cast.
        Frames(w, (int)MathF.Round(heardSeconds / Dt) - 1);
        Assert.True(s.isPlaying);
        // Time is the position in the clip, not seconds heard, so it and the two-frame tolerance
        // scale with pitch.
        Assert.InRange(s.time, heardSeconds * pitch - 2 * Dt * pitch, heardSeconds * pitch);
        Frames(w, 2);
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioSystem.Of(w).Device.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_keeps_playing()
    {
        var (w, _) = NewWorld();
        var s = Source(w, Clip("loop", 0.5f), loop: true);
        s.Play();
        // One frame starts the voice and 13 advance it by 0.65 s; less one 0.5 s pass, that leaves
        // about 0.15.
        Frames(w, 1 + 13); // 0.65 s
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.1f, 0.2f);
    }

    [Fact]
    public void Time_scale_zero_does_not_hold_sound_but_pause_does()
    {
        var (w, _) = NewWorld();
        var s = Source(w, Clip("c", 0.5f));
        s.Play();
        w.Step(Dt);
        w.Time.timeScale = 0f;
        Frames(w, 4);
        Assert.InRange(s.time, 0.19f, 0.21f);

        s.Pause();
        Assert.False(s.isPlaying);
        Frames(w, 40);
        Assert.InRange(s.time, 0.19f, 0.21f);
        s.UnPause();
        Assert.True(s.isPlaying);
        // Play resumes at about 0.2 s, and 7 frames add 0.35 s, just beyond the 0.5 s clip. Had
        // the 2 s pause reset the position, the sound would still be running.
        Frames(w, 7);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_sound_started_and_stopped_in_one_frame_never_reaches_the_device()
    {
        var (w, dev) = NewWorld();
        var s = Source(w, Clip("c", 0.5f));
        s.Play();
        // Starts wait for the end of the frame, so a stop before then withdraws the sound and
        // OnStart is never called.
        s.Stop();
        Frames(w, 2);
        Assert.Empty(dev.starts);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_becomes_live_and_restarts_on_reactivation()
    {
        var (w, dev) = NewWorld();
        var clip = Clip("c", 0.5f);
        var go = w.CreateObject("snd");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        Frames(w, 1);
        Assert.Empty(dev.starts);
        go.SetActive(true);
        Frames(w, 1);
        Assert.Equal(new[] { "c" }, dev.starts);
        go.SetActive(false);
        // No step comes between, so deactivation has to end the voice at once.
        Assert.Equal(0, dev.VoiceCount);
        go.SetActive(true);
        Frames(w, 1);
        Assert.Equal(2, dev.starts.Count);
    }

    /// <summary>
    /// Each entry pairs a label, shown if the check fails, with one way to silence a source.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Silencers => new()
    {
        { "disable", s => s.enabled = false },
        { "deactivate", s => s.gameObject.SetActive(false) },
        { "destroy", s => w(s).Destroy(s.gameObject) },
        { "stop", s => s.Stop() },
    };
    static World w(AudioSource s) => s.world;

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Every_way_of_silencing_a_source_ends_its_voices_including_one_shots(string how, Action<AudioSource> silence)
    {
        var (w, dev) = NewWorld();
        // The main clip loops and the one-shot lasts 2 s, so neither can end by itself within
        // these few frames; only the silencing explains an empty device.
        var s = Source(w, Clip("main", 2f), loop: true);
        s.Play();
        s.PlayOneShot(Clip("shot", 2f));
        Frames(w, 2);
        Assert.Equal(2, dev.VoiceCount);
        silence(s);
        Frames(w, 1);
        Assert.True(dev.VoiceCount == 0, how);
        Assert.Equal(0, AudioSystem.Of(w).ActiveSources);
    }

    [Fact]
    public void One_shots_play_over_the_main_clip_at_its_volume_times_their_scale_and_follow_volume_changes()
    {
        var (w, dev) = NewWorld();
        var s = Source(w, Clip("main", 2f));
        s.volume = 0.8f;
        s.PlayOneShot(Clip("shot", 0.2f), 0.5f);
        Frames(w, 1);
        Assert.False(s.isPlaying); // a one-shot is not the main clip
        Assert.Equal(0.4f, dev.volume.Values.Single(), 3);

        s.Play();
        Frames(w, 1);
        s.volume = 0.5f;
        Frames(w, 1);
        // Sorting by id puts the one-shot first, as it started earlier: 0.5 * 0.5 = 0.25, then the
        // main clip at 0.5. Voices already playing are updated, not just new ones.
        Assert.Equal(new[] { 0.25f, 0.5f }, dev.volume.OrderBy(kv => kv.Key).Select(kv => MathF.Round(kv.Value, 3)));
        // The 0.2 s one-shot is still alive in the next frame, so both voices receive the zero
        // volume that the check expects.
        s.mute = true;
        Frames(w, 1);
        Assert.All(dev.volume.Values, v => Assert.Equal(0f, v));
        Frames(w, 6);
        Assert.True(s.isPlaying); // muted sound keeps its time
    }

    [Fact]
    public void A_full_device_gives_the_oldest_one_shot_voice_to_the_new_sound_and_spares_loops()
    {
        var dev = new RecordingDevice(maxVoices: 3);
        var c = Clip("c", 5f);
        int loop = dev.Play(c, 1, 1, 0, loop: true);
        int a = dev.Play(c, 1, 1, 0, false);
        int b = dev.Play(c, 1, 1, 0, false);
        // The three voices are taken. The loop is the oldest but is spared, so the choice falls on
        // a, which started before b.
        int d = dev.Play(c, 1, 1, 0, false);
        Assert.True(dev.IsAlive(loop));
        Assert.False(dev.IsAlive(a));
        Assert.True(dev.IsAlive(b) && dev.IsAlive(d));
        Assert.Equal(3, dev.VoiceCount);
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_and_pan_towards_their_side()
    {
        var (w, dev) = NewWorld();
        w.CreateObject("ears").AddComponent<AudioListener>();
        // Plays a new source at the given place and returns the volume and pan its voice received.
        // Sources from earlier calls are still playing, so the highest id picks out the newest
        // voice.
        float Heard(Vector3 at, out float pan)
        {
            var s = Source(w, Clip("c", 2f));
            s.spatialBlend = 1f;
            s.minDistance = 1f;
            s.maxDistance = 50f;
            s.transform.position = at;
            s.Play();
            w.Step(Dt);
            var id = dev.volume.Keys.Max();
            pan = dev.pan[id];
            return dev.volume[id];
        }
        Assert.Equal(1f, Heard(new Vector3(0, 0, 0.5f), out _), 3);
        // Past minDistance the volume falls as minDistance / distance: 1 / 4 = 0.25. Nearer than 1
        // it stays full, and beyond maxDistance, as at 60, it is zero.
        Assert.Equal(0.25f, Heard(new Vector3(4, 0, 0), out var right), 3);
        Assert.True(right > 0.9f);
        Heard(new Vector3(-4, 0, 0), out var left);
        Assert.True(left < -0.9f);
        Assert.Equal(0f, Heard(new Vector3(0, 0, 60), out _));
    }

    [Fact]
    public void Deferred_samples_are_not_made_for_timing_alone()
    {
        int made = 0;
        // Length comes from the declared 4000 samples at 8000 per second, not from the generator,
        // so voices can be timed without running it. It returns only 10 values on purpose.
        var clip = AudioClip.Create("lazy", 4000, 1, 8000, () => { made++; return new float[10]; });
        Assert.Equal(0.5f, clip.length);
        var (w, _) = NewWorld();
        var s = Source(w, clip);
        s.Play();
        Frames(w, 3);
        Assert.Equal(0, made);
        // A generator that miscounts still gives the promised length.
        Assert.Equal(4000, clip.GetData().Length);
        // A second request must reuse the first result, so the generator has run once in total.
        clip.GetData();
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_world_without_a_device_gets_a_silent_one_that_keeps_time()
    {
        var w = new World();
        var s = w.CreateObject("snd").AddComponent<AudioSource>();
        s.clip = Clip("c", 0.1f);
        s.Play();
        // Five frames last 0.25 s, well beyond the 0.1 s clip, so the source can only have stopped
        // if the silent device counts time.
        Frames(w, 5);
        Assert.IsType<SilentAudioDevice>(AudioSystem.Of(w).Device);
        Assert.False(s.isPlaying);
    }
}

public class WavTests
{
    [Fact]
    public void A_clip_survives_a_round_trip_through_a_wav_file()
    {
        var data = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = AudioClip.Create("x", data, 2, 22050);
        var back = AudioClip.FromWav("x", clip.ToWav(), out var err);
        Assert.Null(err);
        Assert.NotNull(back);
        // Six interleaved values in two channels make 3 samples, as samples are counted per
        // channel.
        Assert.Equal((2, 3, 22050), (back!.channels, back.samples, back.frequency));
        // Compared to three decimals, which allows for small rounding in the stored samples.
        for (int i = 0; i < data.Length; i++) Assert.Equal(data[i], back.GetData()[i], 3);
    }

    /// <summary>
    /// Builds a small WAV file in memory. Leaving out a chunk or passing odd values makes the
    /// broken cases, and declaredData lets the data chunk claim more bytes than follow it.
    /// </summary>
    static byte[] Wav(short format = 1, short ch = 1, int rate = 8000, short bits = 16, int dataBytes = 8, bool fmt = true, bool data = true, int? declaredData = null)
    {
        var ms = new MemoryStream();
        var b = new BinaryWriter(ms);
        // The u8 literals write the bare tag bytes, whereas a string would get a length prefix.
        // The RIFF size is left at 0, and such files must still load.
        b.Write("RIFF"u8); b.Write(0); b.Write("WAVE"u8);
        // Field width follows the argument type: int writes 4 bytes and short 2. The block size
        // needs its cast because short arithmetic yields int, which would shift the fields after
        // it.
        if (fmt) { b.Write("fmt "u8); b.Write(16); b.Write(format); b.Write(ch); b.Write(rate); b.Write(rate * ch * bits / 8); b.Write((short)(ch * bits / 8)); b.Write(bits); }
        if (data) { b.Write("data"u8); b.Write(declaredData ?? dataBytes); b.Write(new byte[dataBytes]); }
        return ms.ToArray();
    }

    /// <summary>
    /// A null error means the file must load. That includes a data chunk that claims 1000 bytes but
    /// holds 6, which is read as far as it goes.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files => new()
    {
        { "16-bit", Wav(), null },
        { "8-bit stereo", Wav(ch: 2, bits: 8), null },
        { "24-bit", Wav(bits: 24, dataBytes: 9), null },
        { "float", Wav(format: 3, bits: 32), null },
        { "data cut short", Wav(dataBytes: 6, declaredData: 1000), null },
        { "text", "hello there, not a sound"u8.ToArray(), "not a RIFF/WAVE file" },
        { "no fmt", Wav(fmt: false), "no fmt chunk" },
        { "no data", Wav(data: false), "no data chunk" },
        { "compressed", Wav(format: 2), "unsupported sample format 2/16 bits" },
        { "no channels", Wav(ch: 0), "unsupported channel count 0" },
        { "absurd rate", Wav(rate: 5), "unsupported sample rate 5" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Wav_files_are_read_or_refused_with_a_reason(string what, byte[] file, string? error)
    {
        var clip = AudioClip.FromWav(what, file, out var err);
        Assert.Equal(error, err);
        // A clip and an error exclude each other: a refused file gives null and a reason, an
        // accepted one a clip and no reason.
        Assert.Equal(error == null, clip != null);
    }
}
