using System.Diagnostics;

namespace Teskal.Engine;

/// <summary>The world's clock for the current frame. Scaled figures stop while <see cref="timeScale"/> is 0.</summary>
public sealed class GameTime
{
    float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step while inside a physics step).</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    public float timeScale { get => _timeScale; set => _timeScale = value < 0 ? 0 : value; }
    /// <summary>Seconds of one physics step.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A long frame (a stall, a debugger) is cut to this many seconds of game time.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;
    /// <summary>Frames a second the host aims for; -1 lets it run free.</summary>
    public int targetFrameRate { get; set; } = -1;

    public float realtimeSinceStartup => unscaledTime;
}

/// <summary>Where a world gets the real length of each frame from.</summary>
public interface IClock
{
    float NextFrameDelta();
}

/// <summary>A clock stepped by hand: every frame lasts <see cref="Step"/> seconds unless told otherwise.</summary>
public sealed class ManualClock : IClock
{
    float? _next;
    public float Step { get; set; }
    public ManualClock(float step = 1f / 60f) => Step = step;
    /// <summary>Makes only the next frame last <paramref name="seconds"/>.</summary>
    public void SetNext(float seconds) => _next = seconds;
    public float NextFrameDelta() { var d = _next ?? Step; _next = null; return d; }
}

/// <summary>Wall-clock frame times.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch _sw = Stopwatch.StartNew();
    double _last;
    public float NextFrameDelta()
    {
        double now = _sw.Elapsed.TotalSeconds;
        float d = (float)(now - _last);
        _last = now;
        return d;
    }
}
