using System.Numerics;

namespace Teskal.Engine.UI;

public enum ScrollMovement { Clamped, Unrestricted }

/// <summary>
/// A scroll view: drags and the wheel move <see cref="content"/> inside <see cref="viewport"/> (which
/// should carry a <see cref="Mask"/>); released drags glide on and slow down. Clamped views never show
/// past the content's edges. Runs on unscaled time, so lists scroll while the match is paused.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _dragStartLocal, _contentStart, _prevPos;
    bool _dragging;
    int _dragPointer = -1;

    public RectTransform? content { get; set; }
    /// <summary>The visible window (this object's rect when unset).</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public ScrollMovement movementType { get; set; } = ScrollMovement.Clamped;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float scrollSensitivity { get; set; } = 60f;
    /// <summary>Canvas units per second, in the content's parent space.</summary>
    public Vector2 velocity { get; set; }
    public bool dragging => _dragging;
    /// <summary>Called with the normalized position whenever the content moved.</summary>
    public event Action<Vector2>? onValueChanged;

    RectTransform View => viewport ?? GetComponent<RectTransform>()!;

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || _dragging) return;
        // From the press, so the distance a drag needs before it starts is not lost.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.pressPosition, out _dragStartLocal)) return;
        _dragging = true;
        _dragPointer = e.pointerId;
        _contentStart = content.anchoredPosition;
        _prevPos = _contentStart;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || e.pointerId != _dragPointer || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, out var local)) return;
        var d = local - _dragStartLocal;
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        SetContentPosition(_contentStart + d);
        float dt = world.Time.unscaledDeltaTime;
        if (dt > 0) velocity = (content.anchoredPosition - _prevPos) / dt;
        _prevPos = content.anchoredPosition;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.pointerId != _dragPointer) return;
        _dragging = false;
        _dragPointer = -1;
        if (!inertia) velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var d = Vector2.Zero;
        float wheel = e.scrollDelta.Y;
        // Wheel down shows what lies below (or to the right on a sideways list).
        if (vertical) d.Y = -wheel * scrollSensitivity;
        else if (horizontal) d.X = wheel * scrollSensitivity;
        velocity = Vector2.Zero;
        SetContentPosition(content.anchoredPosition + d);
    }

    protected internal override void LateUpdate()
    {
        if (content == null || _dragging) return;
        var v = velocity;
        if (v == Vector2.Zero) return;
        float dt = world.Time.unscaledDeltaTime;
        if (dt <= 0) return;
        var before = content.anchoredPosition;
        SetContentPosition(before + v * dt);
        var moved = content.anchoredPosition - before;
        v *= MathF.Pow(decelerationRate, dt);
        // Stopped by an edge, or too slow to see.
        if (MathF.Abs(moved.X) < MathF.Abs(v.X * dt) * 0.5f) v.X = 0;
        if (MathF.Abs(moved.Y) < MathF.Abs(v.Y * dt) * 0.5f) v.Y = 0;
        if (v.Length() < 1f) v = Vector2.Zero;
        velocity = v;
    }

    /// <summary>Moves the content, clamped to the view; use it rather than setting the content's position directly.</summary>
    public void SetContentPosition(Vector2 pos)
    {
        if (content == null) return;
        var old = content.anchoredPosition;
        content.anchoredPosition = pos;
        if (movementType == ScrollMovement.Clamped) content.anchoredPosition += ClampOffset();
        if (content.anchoredPosition != old) onValueChanged?.Invoke(normalizedPosition);
    }

    /// <summary>How far the content must move so it covers the view (or sits at its pivot side when smaller).</summary>
    Vector2 ClampOffset()
    {
        var view = View.rect;
        var b = content!.BoundsIn(View);
        var pv = content.pivot;
        var off = Vector2.Zero;
        off.X = AxisOffset(view.xMin, view.xMax, b.xMin, b.xMax, pv.X);
        off.Y = AxisOffset(view.yMin, view.yMax, b.yMin, b.yMax, pv.Y);
        if (!horizontal) off.X = 0;
        if (!vertical) off.Y = 0;
        // The offset is in the view's space; the content moves in its parent's.
        var s = content.transform.parent?.localScale ?? Vector3.One;
        return new Vector2(s.X == 0 ? 0 : off.X / s.X, s.Y == 0 ? 0 : off.Y / s.Y);
    }

    static float AxisOffset(float vMin, float vMax, float cMin, float cMax, float pivot)
    {
        float vs = vMax - vMin, cs = cMax - cMin;
        if (cs < vs)
        {
            float diff = vs - cs;
            cMin -= diff * pivot;
            cMax += diff * (1 - pivot);
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    /// <summary>0 to 1 on each axis: x 0 = left end shown, y 0 = bottom end shown.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var view = View.rect;
            var b = content.BoundsIn(View);
            float nx = b.width > view.width ? (view.xMin - b.xMin) / (b.width - view.width) : 0;
            float ny = b.height > view.height ? (view.yMin - b.yMin) / (b.height - view.height) : 0;
            return new Vector2(Math.Clamp(nx, 0, 1), Math.Clamp(ny, 0, 1));
        }
        set
        {
            if (content == null) return;
            var view = View.rect;
            var b = content.BoundsIn(View);
            var d = Vector2.Zero;
            if (b.width > view.width) d.X = (view.xMin - Math.Clamp(value.X, 0, 1) * (b.width - view.width)) - b.xMin;
            if (b.height > view.height) d.Y = (view.yMin - Math.Clamp(value.Y, 0, 1) * (b.height - view.height)) - b.yMin;
            velocity = Vector2.Zero;
            SetContentPosition(content.anchoredPosition + d);
        }
    }

    public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = new(normalizedPosition.X, value); }
    public float horizontalNormalizedPosition { get => normalizedPosition.X; set => normalizedPosition = new(value, normalizedPosition.Y); }
}
