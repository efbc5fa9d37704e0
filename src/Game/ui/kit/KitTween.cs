using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

public enum KitEase { Linear, OutQuad, InQuad, InOutQuad, OutBack }

/// <summary>
/// A small motion on unscaled time (so it runs on a paused game): the scale of an object, the alpha of a
/// canvas group or a graphic, or the anchored position of a widget. Stars popping in, banners sliding, tips rising:
/// <code>
/// KitTween.Scale(owner: this, target: star.transform, from: 0, to: 1, seconds: 0.3f, delay: 0.2f * i, ease: KitEase.OutBack);
/// var rise = KitTween.Move(owner: this, target: tip, from: new(0, -40), to: new(0, 60), seconds: 0.8f);
/// rise.onComplete = () => tip.gameObject.SetActive(false);
/// </code>
/// The starting component owns the tween: it stops (where it is, without completing) once the owner is
/// disabled or destroyed, and when the target object is switched off. The start value is shown at once, also
/// through a delay; the motion advances from the next frame. A tween lives on its target object; a new tween of the
/// same kind on the same object takes its place. Running costs no allocation (a graphic's alpha rebuilds its mesh;
/// fade a canvas group where you can, and always for labels with a gradient, which repaint their own alpha).
/// </summary>
public sealed class KitTween : Component
{
    public enum Kind { Scale, Alpha, Position }

    Kind _kind;
    Component? _owner;
    CanvasGroup? _group;
    Graphic? _graphic;
    RectTransform? _rect;
    Vector2 _from, _to;
    float _delay, _seconds, _elapsed;
    KitEase _ease;
    int _startFrame;
    bool _playing;

    public Kind kind => _kind;
    public Component? owner => _owner;
    public bool isPlaying => _playing;
    /// <summary>Called once when the tween reaches its end (not when stopped).</summary>
    public Action? onComplete { get; set; }

    /// <summary>Scales <paramref name="target"/> evenly on all axes.</summary>
    public static KitTween Scale(Component owner, Transform target, float from, float to, float seconds, float delay = 0, KitEase ease = KitEase.OutQuad)
    {
        var t = On(target.gameObject, Kind.Scale);
        return t.Begin(owner, new(from, 0), new(to, 0), seconds, delay, ease);
    }

    public static KitTween Fade(Component owner, CanvasGroup target, float from, float to, float seconds, float delay = 0, KitEase ease = KitEase.Linear)
    {
        var t = On(target.gameObject, Kind.Alpha);
        t._group = target; t._graphic = null;
        return t.Begin(owner, new(from, 0), new(to, 0), seconds, delay, ease);
    }

    /// <summary>Fades the graphic's colour alpha (rebuilding its mesh each frame).</summary>
    public static KitTween Fade(Component owner, Graphic target, float from, float to, float seconds, float delay = 0, KitEase ease = KitEase.Linear)
    {
        var t = On(target.gameObject, Kind.Alpha);
        t._graphic = target; t._group = null;
        return t.Begin(owner, new(from, 0), new(to, 0), seconds, delay, ease);
    }

    /// <summary>Moves the widget's anchored position.</summary>
    public static KitTween Move(Component owner, RectTransform target, Vector2 from, Vector2 to, float seconds, float delay = 0, KitEase ease = KitEase.OutQuad)
    {
        var t = On(target.gameObject, Kind.Position);
        t._rect = target;
        return t.Begin(owner, from, to, seconds, delay, ease);
    }

    /// <summary>The tween of <paramref name="kind"/> on an object, if it has one (running or not).</summary>
    public static KitTween? Find(GameObject go, Kind kind)
    {
        foreach (var c in go.components)
            if (c is KitTween t && t._kind == kind && t) return t;
        return null;
    }

    static KitTween On(GameObject go, Kind kind)
    {
        var t = Find(go, kind);
        if (t == null) { t = go.AddComponent<KitTween>(); t._kind = kind; }
        return t;
    }

    KitTween Begin(Component owner, Vector2 from, Vector2 to, float seconds, float delay, KitEase ease)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
        _from = from; _to = to;
        _seconds = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        _delay = float.IsNaN(delay) || delay < 0 ? 0 : delay;
        _ease = ease;
        _elapsed = 0;
        _startFrame = world.InFrame ? world.Time.frameCount : -1;
        onComplete = null;
        _playing = true;
        Apply(_seconds <= 0 && _delay <= 0 ? 1 : 0);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and calls <see cref="onComplete"/>.</summary>
    public void Stop(bool complete = false)
    {
        if (!_playing) return;
        _playing = false;
        if (!complete) return;
        Apply(1);
        Complete();
    }

    protected override void Update()
    {
        if (!_playing) return;
        if (!_owner || !_owner!.isActiveAndEnabled) { _playing = false; return; }
        // The frame it was started in does not count: started from any phase, it moves from the next frame.
        if (world.Time.frameCount == _startFrame) return;
        _elapsed += Time.unscaledDeltaTime;
        float t = _elapsed <= _delay ? 0 : _seconds <= 0 ? 1 : MathF.Min(1, (_elapsed - _delay) / _seconds);
        Apply(t);
        if (t >= 1) { _playing = false; Complete(); }
    }

    protected override void OnDisable() => _playing = false;

    void Complete()
    {
        var cb = onComplete;
        onComplete = null;
        cb?.Invoke();
    }

    void Apply(float t)
    {
        float e = Eval(_ease, t);
        switch (_kind)
        {
            case Kind.Scale:
                float s = _from.X + (_to.X - _from.X) * e;
                transform.localScale = new Vector3(s, s, s);
                break;
            case Kind.Alpha:
                float a = Math.Clamp(_from.X + (_to.X - _from.X) * e, 0, 1);
                if (_group != null) _group.alpha = a;
                else if (_graphic != null) _graphic.color = _graphic.color.WithAlpha(a);
                break;
            case Kind.Position:
                if (_rect != null) _rect.anchoredPosition = _from + (_to - _from) * e;
                break;
        }
    }

    /// <summary>The eased share (0 at the start, 1 at the end) for a share of time <paramref name="t"/> in 0..1.</summary>
    public static float Eval(KitEase ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case KitEase.OutQuad: return 1 - (1 - t) * (1 - t);
            case KitEase.InQuad: return t * t;
            case KitEase.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case KitEase.OutBack:
                // Overshoots by about 10 % and settles: a pop.
                const float k = 1.70158f;
                float u = t - 1;
                return 1 + (k + 1) * u * u * u + k * u * u;
            default: return t;
        }
    }
}
