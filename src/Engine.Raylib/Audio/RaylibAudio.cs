using System.Runtime.InteropServices;
using Raylib_cs;
using Teskal.Engine;
using RL = Raylib_cs.Raylib;

namespace Teskal.Engine.Raylib;

/// <summary>
/// Opens the machine's sound output for the host. Without a sound device the game runs on a silent
/// device that keeps the same time, and one line says so.
/// </summary>
public static class RaylibAudio
{
    static RaylibAudioDevice? s_open;

    /// <summary>The sound device, opened on first call; a silent one when the machine has no sound.</summary>
    public static IAudioDevice Open(int maxVoices = 32)
    {
        if (s_open != null) return s_open;
        // Long enough that a slow frame does not starve the music streams.
        RL.SetAudioStreamBufferSizeDefault(4096);
        // The sound library reports a missing card on the terminal in many lines; we print one.
        using (Quiet.Begin()) RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Console.Error.WriteLine("Audio: no sound device found, the game runs silent.");
            return new SilentAudioDevice(maxVoices);
        }
        return s_open = new RaylibAudioDevice(maxVoices);
    }

    /// <summary>Releases every sound and closes the device opened by <see cref="Open"/>. Safe to call twice.</summary>
    public static void Close()
    {
        var d = s_open;
        s_open = null;
        d?.Dispose();
    }

    internal static void Closed(RaylibAudioDevice d) { if (ReferenceEquals(s_open, d)) s_open = null; }

    /// <summary>Points standard output and error at /dev/null for a moment (Linux only).</summary>
    sealed class Quiet : IDisposable
    {
        [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
        [DllImport("libc", SetLastError = true)] static extern int dup2(int from, int to);
        [DllImport("libc", SetLastError = true)] static extern int close(int fd);
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] static extern int open(string path, int flags);

        int _out = -1, _err = -1;

        public static Quiet Begin()
        {
            var q = new Quiet();
            if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TESKAL_AUDIO_VERBOSE") == "1") return q;
            try
            {
                Console.Out.Flush();
                Console.Error.Flush();
                int nul = open("/dev/null", 1);
                if (nul < 0) return q;
                q._out = dup(1);
                q._err = dup(2);
                dup2(nul, 1);
                dup2(nul, 2);
                close(nul);
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
            return q;
        }

        public void Dispose()
        {
            if (_out >= 0) { dup2(_out, 1); close(_out); _out = -1; }
            if (_err >= 0) { dup2(_err, 2); close(_err); _err = -1; }
        }
    }
}

/// <summary>
/// Sound through Raylib: each clip is uploaded once; one-shots play on aliases of it from a pool,
/// looping voices on their own music stream so the loop point has no gap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : AudioDeviceBase
{
    sealed class ClipData
    {
        public Sound sound;
        public readonly Stack<int> freeAliases = new();
        public byte* wav;
        public int wavLength;
    }

    sealed class StreamVoice { public Music music; }

    readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    readonly List<StreamVoice> _streams = new();
    // Every alias made, by slot; a voice keeps its slot so no handle is boxed per sound.
    readonly List<Sound> _aliases = new();

    internal RaylibAudioDevice(int maxVoices) : base(maxVoices) { }

    public override bool IsReady => RL.IsAudioDeviceReady();

    protected override bool OnLoad(AudioClip clip)
    {
        byte[] wav = clip.ToWav();
        var wave = RL.LoadWaveFromMemory(".wav", wav);
        if (!RL.IsWaveValid(wave)) return false;
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(sound)) return false;
        var d = new ClipData { sound = sound };
        // Streams read the file in place while they play: keep a copy that does not move.
        d.wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(d.wav, wav.Length));
        d.wavLength = wav.Length;
        _clips[clip] = d;
        return true;
    }

    protected override void OnUnload(AudioClip clip)
    {
        if (!_clips.Remove(clip, out var d)) return;
        while (d.freeAliases.Count > 0) RL.UnloadSoundAlias(_aliases[d.freeAliases.Pop()]);
        RL.UnloadSound(d.sound);
        NativeMemory.Free(d.wav);
        d.wav = null;
    }

    protected override void OnStart(Voice v)
    {
        if (!_clips.TryGetValue(v.clip, out var d)) return;
        if (v.loop)
        {
            Music m;
            fixed (byte* ext = ".wav\0"u8) m = RL.LoadMusicStreamFromMemory((sbyte*)ext, d.wav, d.wavLength);
            if (!RL.IsMusicValid(m)) return;
            m.Looping = true;
            var sv = new StreamVoice { music = m };
            _streams.Add(sv);
            v.native = sv;
            RL.SetMusicVolume(m, v.volume);
            RL.SetMusicPitch(m, v.pitch);
            RL.SetMusicPan(m, Pan(v.pan));
            RL.PlayMusicStream(m);
            return;
        }
        int slot;
        if (d.freeAliases.Count > 0) slot = d.freeAliases.Pop();
        else { slot = _aliases.Count; _aliases.Add(RL.LoadSoundAlias(d.sound)); }
        v.slot = slot;
        var s = _aliases[slot];
        RL.SetSoundVolume(s, v.volume);
        RL.SetSoundPitch(s, v.pitch);
        RL.SetSoundPan(s, Pan(v.pan));
        RL.PlaySound(s);
    }

    protected override void OnStop(Voice v)
    {
        switch (v.native)
        {
            case StreamVoice sv:
                RL.StopMusicStream(sv.music);
                RL.UnloadMusicStream(sv.music);
                _streams.Remove(sv);
                break;
            case null when v.slot >= 0:
                var s = _aliases[v.slot];
                RL.StopSound(s);
                if (_clips.TryGetValue(v.clip, out var d)) d.freeAliases.Push(v.slot);
                else RL.UnloadSoundAlias(s);
                break;
        }
        v.native = null;
        v.slot = -1;
    }

    protected override void OnPause(Voice v)
    {
        if (v.native is StreamVoice sv) RL.PauseMusicStream(sv.music);
        else if (v.slot >= 0) RL.PauseSound(_aliases[v.slot]);
    }

    protected override void OnResume(Voice v)
    {
        if (v.native is StreamVoice sv) RL.ResumeMusicStream(sv.music);
        else if (v.slot >= 0) RL.ResumeSound(_aliases[v.slot]);
    }

    protected override void OnVolume(Voice v)
    {
        if (v.native is StreamVoice sv) RL.SetMusicVolume(sv.music, v.volume);
        else if (v.slot >= 0) RL.SetSoundVolume(_aliases[v.slot], v.volume);
    }

    protected override void OnPitch(Voice v)
    {
        if (v.native is StreamVoice sv) RL.SetMusicPitch(sv.music, v.pitch);
        else if (v.slot >= 0) RL.SetSoundPitch(_aliases[v.slot], v.pitch);
    }

    protected override void OnPan(Voice v)
    {
        if (v.native is StreamVoice sv) RL.SetMusicPan(sv.music, Pan(v.pan));
        else if (v.slot >= 0) RL.SetSoundPan(_aliases[v.slot], Pan(v.pan));
    }

    protected override void OnMasterVolume(float v) => RL.SetMasterVolume(v);

    protected override void OnUpdate()
    {
        for (int i = 0; i < _streams.Count; i++) RL.UpdateMusicStream(_streams[i].music);
    }

    protected override void OnDispose()
    {
        RaylibAudio.Closed(this);
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }

    // Ours runs -1 (left) to 1 (right); Raylib's 0 to 1 with 0.5 in the middle.
    static float Pan(float p) => 0.5f + 0.5f * p;
}
