namespace Teskal;

/// <summary>Compass angles on the ground plane (0 = +z, 90 = +x) and packed dates.</summary>
public static class Utils
{
    const float TwoPi = MathF.PI * 2f;

    /// <summary>Today's date for <see cref="GetDate"/>; tests replace it.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Back to the real clock (tests).</summary>
    public static void Reset() => Now = () => DateTime.Now;

    public static float GetRadian(float x, float y)
    {
        float a = MathF.Atan2(x, y);
        if (a < 0f) a += TwoPi;
        return a;
    }

    public static float GetAngle(float x, float y) => GetRadian(x, y) * 57.29578f;

    public static float NormalizeAngle(float a, bool radian) => a < 0f ? a + (radian ? TwoPi : 360f) : a;

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> the short way, by at most <paramref name="add"/>.</summary>
    public static float AngleTo(float from, float to, float add, bool radian)
    {
        float full = radian ? TwoPi : 360f;
        float half = radian ? MathF.PI : 180f;
        if (to < 0f) to += full;
        if (from < 0f) from += full;
        float b = MathF.Abs(to - from);
        float d = b < half ? b : 2f * half - b;
        add = MathF.Abs(add);
        if (d <= add) return to;
        float r = (b > half && to > from) || (b < half && to < from) ? from - add : from + add;
        if (r < 0f) r += full;
        return r;
    }

    public static int GetDate() { var n = Now(); return n.Year * 10000 + n.Month * 100 + n.Day; }
    public static int GetTime() { var n = Now(); return n.Hour * 10000 + n.Minute * 100 + n.Second; }
}
