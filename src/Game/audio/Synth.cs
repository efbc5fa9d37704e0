namespace Teskal;

/// <summary>
/// A small additive synthesiser for our own sound effects and music loops. Everything is mono
/// at <see cref="Rate"/> and deterministic (fixed noise seed), so a clip is the same on every run.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;

    public enum Wave { Sine, Square, Saw, Tri, Soft }

    public readonly float[] buf;
    readonly bool _wrap;
    uint _seed = 0x9E3779B9u;

    public Synth(float seconds, bool wrap = false) : this((int)MathF.Round(seconds * Rate), wrap) { }
    public Synth(int frames, bool wrap) { buf = new float[frames]; _wrap = wrap; }

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public float Rand() { _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5; return _seed / 4294967296f; }
    public float Noise1() => Rand() * 2f - 1f;

    void Add(int i, float v)
    {
        if (_wrap) buf[(int)((uint)i % (uint)buf.Length)] += v;
        else if ((uint)i < (uint)buf.Length) buf[i] += v;
    }

    static float Shape(Wave w, float ph)
    {
        switch (w)
        {
            case Wave.Sine: return MathF.Sin(ph * MathF.Tau);
            case Wave.Square: return ph < 0.5f ? 0.8f : -0.8f;
            case Wave.Saw: return 2f * ph - 1f;
            case Wave.Tri: return ph < 0.5f ? 4f * ph - 1f : 3f - 4f * ph;
            default: return MathF.Tanh(2.5f * MathF.Sin(ph * MathF.Tau)) * 0.85f;
        }
    }

    /// <summary>Envelope: linear attack, then exponential decay with time constant tau (0 holds), short release at the end.</summary>
    struct Env
    {
        readonly float _dur, _atk, _rel, _mul;
        float _decay;
        public Env(float dur, float atk, float tau)
        {
            _dur = dur; _atk = atk; _rel = MathF.Min(0.012f, dur * 0.3f);
            _mul = tau > 0 ? MathF.Exp(-1f / (tau * Rate)) : 1f;
            _decay = 1f;
        }
        /// <summary>The level at time t; call once per sample, in order.</summary>
        public float Next(float t)
        {
            float a = _atk > 0 && t < _atk ? t / _atk : 1f;
            if (t > _atk) _decay *= _mul;
            a *= _decay;
            if (t > _dur - _rel) a *= MathF.Max(0f, (_dur - t) / _rel);
            return a;
        }
    }

    /// <summary>A tone sweeping exponentially from f0 to f1 over its duration.</summary>
    public void Tone(float t0, float dur, float f0, float f1, Wave w, float amp, float atk = 0.004f, float tau = 0f,
        float vibHz = 0f, float vibDepth = 0f, float tremHz = 0f)
    {
        int s0 = Frames(t0), n = Frames(dur);
        float ph = 0f, sweep = n > 0 ? MathF.Pow(f1 / f0, 1f / n) : 1f;
        double fb = f0;
        var env = new Env(dur, atk, tau);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = (float)fb;
            fb *= sweep;
            if (vibHz > 0) f *= 1f + vibDepth * MathF.Sin(MathF.Tau * vibHz * t);
            ph += f / Rate; ph -= MathF.Floor(ph);
            float a = amp * env.Next(t);
            if (tremHz > 0) a *= 0.6f + 0.4f * MathF.Sin(MathF.Tau * tremHz * t);
            Add(s0 + i, a * Shape(w, ph));
        }
    }

    /// <summary>A note with a few overtones, like a struck bell or glass.</summary>
    public void Bell(float t0, float dur, float f, float amp, float tau)
    {
        Tone(t0, dur, f, f, Wave.Sine, amp, 0.002f, tau);
        Tone(t0, dur, f * 2.76f, f * 2.76f, Wave.Sine, amp * 0.35f, 0.002f, tau * 0.5f);
        Tone(t0, dur, f * 5.4f, f * 5.4f, Wave.Sine, amp * 0.15f, 0.002f, tau * 0.25f);
    }

    /// <summary>Noise through a low-pass whose cut-off sweeps from c0 to c1 Hz; flicker adds random gating.</summary>
    public void Noise(float t0, float dur, float amp, float c0, float c1, float atk = 0.002f, float tau = 0f, float flicker = 0f, bool highPass = false)
    {
        int s0 = Frames(t0), n = Frames(dur);
        float lp = 0f, gate = 1f, k = 0f, ratio = c1 / c0;
        var env = new Env(dur, atk, tau);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The cut-off moves slowly: refresh the filter every 32 samples.
            if ((i & 31) == 0) k = 1f - MathF.Exp(-MathF.Tau * c0 * MathF.Pow(ratio, i / (float)n) / Rate);
            float x = Noise1();
            lp += k * (x - lp);
            if (flicker > 0 && (i & 127) == 0) gate = 1f - flicker * Rand();
            float y = highPass ? x - lp : lp;
            Add(s0 + i, amp * gate * env.Next(t) * y);
        }
    }

    /// <summary>A bass drum: a fast pitch drop with a click.</summary>
    public void Kick(float t0, float amp)
    {
        Tone(t0, 0.28f, 150f, 42f, Wave.Sine, amp, 0.001f, 0.09f);
        Noise(t0, 0.02f, amp * 0.3f, 4000f, 1500f, 0.0005f, 0.006f);
    }

    public void Snare(float t0, float amp)
    {
        Noise(t0, 0.2f, amp, 6000f, 3000f, 0.001f, 0.055f);
        Tone(t0, 0.09f, 220f, 160f, Wave.Tri, amp * 0.5f, 0.001f, 0.03f);
    }

    public void Hat(float t0, float amp) => Noise(t0, 0.05f, amp, 5000f, 5000f, 0.0005f, 0.012f, 0f, true);

    /// <summary>Repeats the sound so far, delayed and softer.</summary>
    public void Echo(float delay, float gain, int repeats)
    {
        int d = Frames(delay);
        for (int r = 0; r < repeats; r++)
            for (int i = buf.Length - 1; i >= d; i--) buf[i] += buf[i - d] * gain;
    }

    /// <summary>Soft-clips and scales to the given peak, fading the last milliseconds so the end does not click.</summary>
    public float[] Finish(float peak)
    {
        float max = 1e-6f;
        for (int i = 0; i < buf.Length; i++) { buf[i] = MathF.Tanh(buf[i]); max = MathF.Max(max, MathF.Abs(buf[i])); }
        float g = peak / max;
        int fade = _wrap ? 0 : Math.Min(buf.Length, Frames(0.006f));
        for (int i = 0; i < buf.Length; i++)
        {
            float v = buf[i] * g;
            int left = buf.Length - 1 - i;
            if (left < fade) v *= left / (float)fade;
            buf[i] = v;
        }
        return buf;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
