using System.Buffers.Binary;

namespace Teskal.Engine;

/// <summary>
/// A sound: frames of float samples in [-1, 1], interleaved by channel. The samples may be made on
/// first use (synthesised clips), so the length is known before any sample exists.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly object _gate = new();
    float[]? _data;
    Func<float[]>? _generate;

    /// <summary>Frames (samples per channel).</summary>
    public int samples { get; }
    public int channels { get; }
    /// <summary>Frames a second.</summary>
    public int frequency { get; }
    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    /// <summary>True once the samples exist (always for clips made from data).</summary>
    public bool isLoaded { get { lock (_gate) return _data != null; } }

    AudioClip(string name, int frames, int channels, int frequency)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "1000 to 384000 Hz");
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
    }

    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels > 0 && data.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(data));
        var c = new AudioClip(name, channels > 0 ? data.Length / channels : 0, channels, frequency) { _data = data };
        return c;
    }

    /// <summary>A clip whose samples are made by <paramref name="generate"/> the first time they are needed.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency, Func<float[]> generate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        return new AudioClip(name, frames, channels, frequency) { _generate = generate };
    }

    /// <summary>The interleaved samples, made now if they were deferred. Do not modify.</summary>
    public float[] GetData()
    {
        lock (_gate)
        {
            if (_data != null) return _data;
            var d = _generate!();
            int want = samples * channels;
            // A generator that miscounts must not change the clip's length, which timing relies on.
            if (d.Length != want) Array.Resize(ref d, want);
            _data = d;
            _generate = null;
            return d;
        }
    }

    // ---- WAV files ----

    /// <summary>Reads a RIFF/WAVE file (PCM 8/16/24/32-bit or 32-bit float); null with a reason when it is not one.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> file, out string? error)
    {
        error = null;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        { error = "not a RIFF/WAVE file"; return null; }
        int format = 0, ch = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            pos += 8;
            // A truncated last chunk keeps what is there (common for files cut short by a crash).
            int avail = (int)Math.Min(size, (uint)(file.Length - pos));
            var body = file.Slice(pos, avail);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) { error = "fmt chunk too short"; return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                ch = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(body[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8)) { data = body; haveData = true; }
            long next = (long)pos + size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }
        if (!haveFmt) { error = "no fmt chunk"; return null; }
        if (!haveData) { error = "no data chunk"; return null; }
        if (ch is < 1 or > 8) { error = $"unsupported channel count {ch}"; return null; }
        if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate}"; return null; }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool flt = format == 3 && bits == 32;
        if (!pcm && !flt) { error = $"unsupported sample format {format}/{bits} bits"; return null; }
        int bytesPer = bits / 8;
        int frames = data.Length / (bytesPer * ch);
        var outp = new float[frames * ch];
        for (int i = 0; i < outp.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            outp[i] = flt ? Math.Clamp(float.IsFinite(BinaryPrimitives.ReadSingleLittleEndian(s)) ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f, -1f, 1f)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return Create(name, outp, ch, rate);
    }

    /// <summary>Loads a WAV resource from the content folder ("audio/theme" for content/audio/theme.wav).</summary>
    public static AudioClip? Load(ContentStore content, string path, EngineLog? log = null)
    {
        byte[]? bytes = content.LoadBytes(path) ?? content.LoadBytes(path + ".wav");
        if (bytes == null) { log?.Warning($"Audio clip '{path}' not found."); return null; }
        var clip = FromWav(Path.GetFileName(path), bytes, out var err);
        if (clip == null) log?.Error($"Audio clip '{path}' could not be read: {err}.");
        return clip;
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var d = GetData();
        int dataBytes = d.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < d.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], ToPcm16(d[i]));
        return b;
    }

    internal static short ToPcm16(float v)
    {
        if (!float.IsFinite(v)) return 0;
        return (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
    }
}
