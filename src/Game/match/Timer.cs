namespace Teskal;

/// <summary>A countdown: <see cref="t"/> counts up from 0 towards the target <see cref="tm"/>.</summary>
public class Timer
{
    public float tm;
    public float t;

    public Timer() { }
    public Timer(float time, float start) { tm = time; t = start; }

    public void Init(float time) { tm = time; t = 0f; }

    /// <summary>Puts the countdown at an elapsed point, clamped to [0, tm].</summary>
    public void Reset(float time) => t = time < 0f ? 0f : MathF.Min(time, tm);

    public void SetOver() => t = tm;

    public void Update(float dt) { if (t < tm) t += dt; }

    public float GetTimeDst() => tm;
    public float GetTimeCur() => t;
    public float GetRemaining() => Math.Clamp(tm - t, 0f, MathF.Max(tm, 0f));
    public float GetRate() => tm > 0f ? Math.Clamp(t / tm, 0f, 1f) : 1f;
    public bool IsOver() => tm <= 0f || t >= tm;
}
