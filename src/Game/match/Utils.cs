namespace Teskal;

/// <summary>Compass angles on the ground plane (0 = +z, 90 = +x) and packed dates.</summary>
public static class Utils
{
    const float TwoPi = MathF.PI * 2f;

    /// <summary>Today's date for <see cref="GetDate"/>; tests replace it.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Days the game's calendar runs ahead of (or behind) the clock: --date and a script's "date +N" move it.</summary>
    public static int dayShift;

    /// <summary>Back to the real clock (tests).</summary>
    public static void Reset()
    {
        Now = () => DateTime.Now;
        dayShift = 0;
    }

    /// <summary>The game takes <paramref name="today"/> as today from now on; the clock's time of day runs on.</summary>
    public static void SetToday(DateOnly today) => dayShift = today.DayNumber - DateOnly.FromDateTime(Now()).DayNumber;

    /// <summary>Moves the game's calendar on by <paramref name="days"/> (back when negative).</summary>
    public static void AddDays(int days) => dayShift += days;

    /// <summary>The game's present moment: the clock moved by <see cref="dayShift"/> days.</summary>
    public static DateTime GameNow() => dayShift == 0 ? Now() : Now().AddDays(dayShift);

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

    public static int GetDate() { var n = GameNow(); return n.Year * 10000 + n.Month * 100 + n.Day; }
    public static int GetTime() { var n = GameNow(); return n.Hour * 10000 + n.Minute * 100 + n.Second; }
}

/// <summary>A script's "date +N" line moves the game's calendar (<see cref="Utils.AddDays"/>).</summary>
public sealed class GameCalendar : Teskal.Engine.IScriptCalendar
{
    /// <summary>Hangs the calendar on the world once; later calls find it.</summary>
    public static void Attach(Teskal.Engine.World world)
    {
        if (world.GetSystem<GameCalendar>() == null) world.AddSystem(new GameCalendar());
    }

    public void MoveDays(int days)
    {
        Utils.AddDays(days);
        Log.Info("[Utils] the date moved by " + days + " days to " + Utils.GetDate());
    }
}
