namespace Teskal;

/// <summary>
/// The game's one source of random draws. The host seeds it from --seed, so with a fixed frame step a
/// run repeats frame for frame. Our own generator (xoshiro128**), so a seed means the same draws on every
/// runtime. Whole numbers come from [a, b); reals from the closed range [a, b].
/// </summary>
public static class Rand
{
    /// <summary>Seed used after <see cref="Reset"/>, so tests start from known draws.</summary>
    public const int DefaultSeed = 0;

    static uint s0, s1, s2, s3;

    static Rand() => Seed(Environment.TickCount);

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public static void Seed(int seed)
    {
        // SplitMix64 spreads the seed over the four words; the state is never all zero.
        ulong x = (ulong)(uint)seed;
        s0 = (uint)Mix(ref x); s1 = (uint)Mix(ref x); s2 = (uint)Mix(ref x); s3 = (uint)Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>Back to the <see cref="DefaultSeed"/> sequence.</summary>
    public static void Reset() => Seed(DefaultSeed);

    static ulong Mix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    static uint Next()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A whole number in [a, b); <paramref name="a"/> when the range is empty.</summary>
    public static int Range(int a, int b)
    {
        if (b <= a) return a;
        uint span = (uint)((long)b - a);
        // Rejection keeps every value equally likely.
        uint limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do r = Next(); while (r >= limit);
        return (int)(a + (long)(r % span));
    }

    /// <summary>A real number in the closed range [a, b] (either order).</summary>
    public static float Range(float a, float b)
    {
        float r = a + (b - a) * value;
        // Rounding must not step outside the range.
        return a <= b ? Math.Clamp(r, a, b) : Math.Clamp(r, b, a);
    }

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public static float value => (Next() >> 8) * (1f / 16777215f);
}
