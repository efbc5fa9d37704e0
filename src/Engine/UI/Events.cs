using System.Numerics;

namespace Teskal.Engine.UI;

/// <summary>One finger (or the mouse as finger 0) from press to release.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    /// <summary>Window pixels, top-left origin, as input reports them.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel notches (y positive away from the player).</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>The object that took the press (down handler, or the click handler when there is none).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object actually under the finger at the press.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; set; }
    /// <summary>A drag handler may clear this on its potential-drag call to get drags from the first pixel (sticks).</summary>
    public bool useDragThreshold { get; set; } = true;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>A widget under a point, with the canvas it was found in.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    public bool isValid => gameObject != null;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
/// <summary>Enter or the pad's South button on the selected widget.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }

/// <summary>A list of listeners called in the order they were added (a button's click).</summary>
public sealed class ClickEvent
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    /// <summary>Calls the listeners present when the click came (a listener may add or remove some).</summary>
    public void Invoke() { foreach (var a in _listeners.ToArray()) a(); }
}

/// <summary>Sends an event to the handlers of one object, or of the nearest object up the tree that has one.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] static List<Component>? _scratch;

    /// <summary>Calls every live handler of type T on <paramref name="target"/>; false when it had none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target.activeInHierarchy) return false;
        var list = _scratch ??= new List<Component>();
        target.GetComponents(list);
        bool any = false;
        // Copy first: a handler may add components or destroy its object.
        var arr = list.ToArray();
        foreach (var c in arr)
            if (c is T h && c.isActiveAndEnabled) { call(h); any = true; }
        return any;
    }

    /// <summary>The first object from <paramref name="start"/> up that has a live handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (Transform? t = start?.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            foreach (var c in go.components)
                if (c is T && c.isActiveAndEnabled) return go;
        }
        return null;
    }

    /// <summary>Sends to the nearest handler up the tree and returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var go = GetEventHandler<T>(start);
        if (go != null) Execute(go, call);
        return go;
    }
}
