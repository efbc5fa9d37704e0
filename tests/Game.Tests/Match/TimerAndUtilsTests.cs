/*
 * Checks the countdown Timer and the Utils helpers for angles and packed dates. The timer tests
 * feed time steps to an instance and read its elapsed time, rate and remainder. The angle tests
 * compare pure results in degrees or radians, while the date test swaps the static clock Utils.Now
 * and puts it back.
 */
namespace Teskal.Tests.Match;

public class TimerTests
{
    /// <summary>
    /// With a length of 0 a plain division would be 0 / 0, so the rate has to be given as 1.
    /// </summary>
    [Fact]
    public void A_zero_length_timer_is_over_at_once()
    {
        var t = new Timer();
        Assert.True(t.IsOver());
        Assert.Equal(1f, t.GetRate());
        Assert.Equal(0f, t.GetRemaining());
    }

    /// <summary>
    /// 0.9 + 0.3 is stored as 1.2, past the length of 1, while the rate and remainder stay clamped.
    /// The second step is ignored because the timer is already over.
    /// </summary>
    [Fact]
    public void Update_may_overshoot_once_and_then_stops()
    {
        var t = new Timer(1f, 0.9f);
        t.Update(0.3f);
        Assert.Equal(1.2f, t.t, 5);
        Assert.Equal(0f, t.GetRemaining());
        Assert.Equal(1f, t.GetRate());
        t.Update(0.3f);
        Assert.Equal(1.2f, t.t, 5);
    }

    [Theory]
    [InlineData(2f, -1f, 0f, false)]
    [InlineData(2f, 5f, 2f, true)]
    [InlineData(2f, 0.5f, 0.5f, false)]
    public void Reset_clamps_into_the_countdown(float tm, float to, float expected, bool over)
    {
        var t = new Timer(tm, 1f);
        t.Reset(to);
        Assert.Equal(expected, t.t);
        Assert.Equal(over, t.IsOver());
    }

    [Fact]
    public void Init_restarts_and_SetOver_finishes()
    {
        var t = new Timer(3f, 2f);
        t.Init(4f);
        Assert.Equal((4f, 0f, 0f), (t.GetTimeDst(), t.GetTimeCur(), t.GetRate()));
        t.SetOver();
        Assert.True(t.IsOver());
        Assert.Equal(0f, t.GetRemaining());
    }
}

public class UtilsTests
{
    /// <summary>
    /// The heading grows from +z towards +x, so x comes first in the arctangent, and negative
    /// results are lifted: (-1, 0) gives 270, not -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(1f, 1f, 45f)]
    public void GetAngle_is_a_compass_heading_from_plus_z(float x, float y, float deg) =>
        Assert.Equal(deg, Utils.GetAngle(x, y), 3);

    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]   // the short way runs up through 360
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(10f, 12f, 5f, 12f)]     // reached this step
    [InlineData(2f, 350f, 5f, 357f)]    // -3 lifted to 357
    [InlineData(0f, 180f, 10f, 10f)]    // exactly half a turn steps upwards
    [InlineData(-10f, 20f, 5f, 355f)]   // negative inputs are lifted first
    [InlineData(100f, 50f, -5f, 95f)]   // the step's sign is ignored
    [InlineData(355f, 365f, 5f, 360f)]  // above a full turn is not wrapped
    public void AngleTo_turns_the_short_way_by_at_most_the_step(float from, float to, float add, float expected) =>
        Assert.Equal(expected, Utils.AngleTo(from, to, add, false), 3);

    /// <summary>
    /// The target -0.2 is lifted to about 6.083, the short way leads down through 0, and 0.05 - 0.1
    /// = -0.05 is lifted by a full turn.
    /// </summary>
    [Fact]
    public void AngleTo_works_in_radians_too() =>
        Assert.Equal(2f * MathF.PI - 0.05f, Utils.AngleTo(0.05f, -0.2f, 0.1f, true), 4);

    /// <summary>
    /// 400 stays 400, so a caller cannot count on a result below a full turn.
    /// </summary>
    [Theory]
    [InlineData(-90f, false, 270f)]
    [InlineData(400f, false, 400f)]
    [InlineData(-1f, true, 2f * MathF.PI - 1f)]
    public void NormalizeAngle_lifts_only_negative_values(float a, bool rad, float expected) =>
        Assert.Equal(expected, Utils.NormalizeAngle(a, rad), 4);

}

// Utils.Now is process-wide: share the collection of the tests that move the clock.
[Collection("GameState")]
public class UtilsDateTests
{
    /// <summary>
    /// The date is 2031 * 10000 + 3 * 100 + 5. The time is packed the same way, so the hour 7 loses
    /// its leading zero and gives five digits.
    /// </summary>
    [Fact]
    public void Dates_and_times_pack_as_decimal_digits()
    {
        var old = Utils.Now;
        try
        {
            Utils.Now = () => new DateTime(2031, 3, 5, 7, 8, 9);
            Assert.Equal(20310305, Utils.GetDate());
            Assert.Equal(70809, Utils.GetTime());
        }
        finally { Utils.Now = old; }
    }
}
