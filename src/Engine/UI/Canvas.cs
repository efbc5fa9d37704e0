using System.Numerics;
using System.Runtime.CompilerServices;

namespace Teskal.Engine.UI;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a tree of widgets. On screen it is scaled from its reference size (1280x720) to the
/// window so the whole reference area stays visible; the spare width or height widens the canvas.
/// In world space it is a flat panel placed by its transform (name panels, health bars).
/// </summary>
public sealed class Canvas : Component
{
    static readonly ConditionalWeakTable<World, List<Canvas>> Registry = new();

    Vector2 _screenSize = new(1280, 720);

    public CanvasRenderMode renderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>Higher orders draw later, on top, and take touches first.</summary>
    public int sortingOrder { get; set; }
    public Vector2 referenceResolution { get; set; } = new(1280, 720);
    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;
    /// <summary>The canvas size in canvas units (at least the reference size on each axis).</summary>
    public Vector2 size { get; private set; } = new(1280, 720);
    public Vector2 screenSize => _screenSize;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
        SetScreenSize(world.Input.screenSize);
    }

    protected internal override void OnEnable()
    {
        var list = Registry.GetValue(world, static _ => new List<Canvas>());
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (Registry.TryGetValue(world, out var list)) list.Remove(this);
    }

    protected internal override void OnDestroy() => OnDisable();

    /// <summary>Fits the canvas to a window of <paramref name="pixels"/>.</summary>
    public void SetScreenSize(Vector2 pixels)
    {
        if (pixels.X <= 0 || pixels.Y <= 0) return;
        _screenSize = pixels;
        var r = referenceResolution;
        scaleFactor = MathF.Min(pixels.X / r.X, pixels.Y / r.Y);
        size = pixels / scaleFactor;
    }

    /// <summary>Canvas space (centred, y up) to window pixels (top-left origin, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p) => new((p.X + size.X * 0.5f) * scaleFactor, (size.Y * 0.5f - p.Y) * scaleFactor);

    public Vector2 ScreenToCanvas(Vector2 s) => new(s.X / scaleFactor - size.X * 0.5f, size.Y * 0.5f - s.Y / scaleFactor);

    /// <summary>The root canvases of a world that are live, in drawing order (lowest sorting order first).</summary>
    public static void GetCanvases(World world, List<Canvas> into)
    {
        into.Clear();
        if (!Registry.TryGetValue(world, out var list)) return;
        foreach (var c in list)
        {
            if (!c || !c.isActiveAndEnabled) continue;
            // Nested canvases draw as part of their parent's tree.
            if (c.transform.parent?.gameObject.GetComponentInParent<Canvas>() != null) continue;
            into.Add(c);
        }
        // Stable insertion sort: equal orders keep the order they were enabled in.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i]; int j = i - 1;
            while (j >= 0 && into[j].sortingOrder > c.sortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}

/// <summary>Fades a subtree and switches its touches and buttons off as one.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    public float alpha { get; set; } = 1f;
    /// <summary>False greys out and disables the buttons below.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>False lets touches pass through the whole subtree.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>The product of the live groups from <paramref name="t"/> up (alpha), and whether all allow touches and buttons.</summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) Effective(Transform t)
    {
        float a = 1f; bool inter = true, blocks = true;
        for (Transform? cur = t; cur != null; cur = cur.parent)
        {
            var g = cur.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= g.alpha; inter &= g.interactable; blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        return (a, inter, blocks);
    }
}

/// <summary>Clips the widgets below to this object's rectangle (scroll viewports).</summary>
public sealed class Mask : Component
{
    /// <summary>Draw the graphic on the mask's own object too (a viewport's background).</summary>
    public bool showMaskGraphic { get; set; } = true;
}

/// <summary>Conversions between window pixels and widget rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Converts a window point (pixels, top-left origin, as input reports it) into <paramref name="rect"/>'s
    /// local space (y up, origin at its pivot). False when the rect is not on a screen canvas or is edge-on.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = rect.canvas;
        if (canvas == null || canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay) return false;
        return CanvasToLocal(rect.localToCanvas, canvas.ScreenToCanvas(screenPoint), out localPoint);
    }

    /// <summary>True when the window point falls inside the rectangle (rotation and scale included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, out var p) && rect.rect.Contains(p);

    /// <summary>The rectangle's centre in window pixels.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        var canvas = rect.canvas;
        if (canvas == null) return localPoint;
        return canvas.CanvasToScreen(Vector2.Transform(localPoint, RectTransform.Flatten(rect.localToCanvas)));
    }

    // Solves M * (u, v, 0) = (x, y) on the widget's plane: the canvas looks straight down z.
    internal static bool CanvasToLocal(Matrix4x4 m, Vector2 c, out Vector2 local)
    {
        float a = m.M11, b = m.M21, cc = m.M12, d = m.M22;
        float det = a * d - b * cc;
        if (MathF.Abs(det) < 1e-9f) { local = default; return false; }
        float x = c.X - m.M41, y = c.Y - m.M42;
        local = new Vector2((d * x - b * y) / det, (a * y - cc * x) / det);
        return true;
    }
}
