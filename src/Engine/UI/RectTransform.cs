using System.Numerics;

namespace Teskal.Engine.UI;

/// <summary>
/// A widget's rectangle, laid out in its parent's rectangle by anchors, pivot, anchored position and size.
/// The object's <see cref="Transform"/> still applies on top: its local position is an extra offset, its
/// scale and rotation turn and scale the widget around its pivot (animations drive those).
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get => _pivot; set => _pivot = value; }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    /// <summary>Size beyond the span of the anchors (the plain size when both anchors meet).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Extra scale for drawing and hit tests only (a pressed button shrinks without touching its transform).</summary>
    public float visualScale { get; set; } = 1f;

    /// <summary>Creates an object with a rect transform under <paramref name="parent"/> (screen builders, tests).</summary>
    public static RectTransform Create(World world, string name, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Sets both anchors, both offsets and the pivot for the common cases in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new(0.5f);
        _anchoredPosition = Vector2.Zero; _sizeDelta = new(-2 * inset, -2 * inset);
        return this;
    }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this widget is drawn in: the nearest one up the tree, itself included.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    Canvas? ScreenCanvasOnSelf() => gameObject.GetComponent<Canvas>() is { renderMode: CanvasRenderMode.ScreenSpaceOverlay } c ? c : null;

    /// <summary>The parent's rectangle in the parent's local space (empty at the root).</summary>
    Rect ParentRect() => parentRect?.rect ?? default;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            if (ScreenCanvasOnSelf() is { } c)
            {
                var s = c.size;
                return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
            }
            var size = this.size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The laid-out size: the anchors' span of the parent plus <see cref="sizeDelta"/>.</summary>
    public Vector2 size
    {
        get
        {
            if (ScreenCanvasOnSelf() is { } c) return c.size;
            var p = ParentRect();
            return (_anchorMax - _anchorMin) * p.size + _sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var p = ParentRect().size;
        if (axis == 0) _sizeDelta.X = value - (_anchorMax.X - _anchorMin.X) * p.X;
        else _sizeDelta.Y = value - (_anchorMax.Y - _anchorMin.Y) * p.Y;
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 pivotInParent
    {
        get
        {
            if (ScreenCanvasOnSelf() != null) return Vector2.Zero;
            var p = ParentRect();
            var lp = transform.localPosition;
            var anchorRef = p.min + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * p.size;
            return anchorRef + _anchoredPosition + new Vector2(lp.X, lp.Y);
        }
    }

    /// <summary>Local rect space to the parent's rect space: visual scale, transform scale and rotation, then the pivot's place.</summary>
    public Matrix4x4 localToParent
    {
        get
        {
            if (ScreenCanvasOnSelf() != null) return Matrix4x4.Identity;
            var t = transform;
            var pp = pivotInParent;
            return Matrix4x4.CreateScale(t.localScale * visualScale)
                 * Matrix4x4.CreateFromQuaternion(t.localRotation)
                 * Matrix4x4.CreateTranslation(pp.X, pp.Y, 0);
        }
    }

    /// <summary>Local rect space to the canvas's rect space (the canvas's own space is centred on the screen).</summary>
    public Matrix4x4 localToCanvas
    {
        get
        {
            var m = Matrix4x4.Identity;
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var go = t.gameObject;
                if (go.GetComponent<Canvas>() != null) break;
                var rt = go.GetComponent<RectTransform>();
                if (rt == null) break;
                m *= rt.localToParent;
            }
            return m;
        }
    }

    /// <summary>Maps a point of this rect space into <paramref name="other"/>'s rect space (same canvas); false when it cannot.</summary>
    public bool TransformPointTo(RectTransform other, Vector2 p, out Vector2 result)
    {
        var c = Vector2.Transform(p, Flatten(localToCanvas));
        return RectTransformUtility.CanvasToLocal(other.localToCanvas, c, out result);
    }

    /// <summary>The rectangle's bounds in another rect's space (a scroll view's content in its viewport).</summary>
    public Rect BoundsIn(RectTransform other)
    {
        var r = rect;
        Span<Vector2> corners = stackalloc Vector2[4] { r.min, new(r.xMin, r.yMax), r.max, new(r.xMax, r.yMin) };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            TransformPointTo(other, c, out var q);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    internal static Matrix3x2 Flatten(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}

/// <summary>Finding widgets by path from a screen's root.</summary>
public static class WidgetPaths
{
    /// <summary>The component T on the descendant at <paramref name="path"/> ("Panel/BtnOk"), or null.</summary>
    public static T? FindWidget<T>(this Transform root, string path) where T : class
        => root.Find(path)?.gameObject.GetComponent<T>();
}
