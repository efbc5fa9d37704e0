using System.Numerics;
using Teskal.Engine.UI;

namespace Teskal.Engine.Tests.UI;

/// <summary>A world with an event system and one screen canvas, stepped by hand.</summary>
sealed class UiFixture
{
    public readonly World world = new(contentRoot: null);
    public readonly EventSystem events;
    public readonly Canvas canvas;

    public UiFixture(float w = 1280, float h = 720)
    {
        world.Input.screenSize = new Vector2(w, h);
        events = EventSystem.Attach(world);
        canvas = AddCanvas("Canvas", 0);
    }

    public Canvas AddCanvas(string name, int order)
    {
        var go = new GameObject(world, name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>A widget with an image, placed by anchors, pivot, position and size.</summary>
    public Image Box(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(world, name, parent);
        var a = anchor ?? new Vector2(0.5f);
        rt.Set(a, a, pivot ?? new Vector2(0.5f), pos, size);
        return rt.gameObject.AddComponent<Image>();
    }

    public T Add<T>(Component on) where T : Component, new() => on.gameObject.AddComponent<T>();

    /// <summary>Sets a finger for the next frame and runs the frame.</summary>
    public void Frame(params (int id, Vector2 pos, bool down)[] fingers)
    {
        var input = world.Input;
        input.BeginFrame();
        foreach (var (id, pos, down) in fingers) input.SetPointer(id, pos, down);
        world.Step(1 / 60f);
    }

    /// <summary>Canvas point (centred, y up) to window pixels for this fixture's canvas.</summary>
    public Vector2 Px(float x, float y) => canvas.CanvasToScreen(new Vector2(x, y));
}

/// <summary>Writes every pointer event it gets as "name.Event#finger".</summary>
sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public List<string> log = new();
    public bool noThreshold;
    public Vector2 lastLocal;
    void Add(string what, PointerEventData e) => log.Add($"{name}.{what}#{e.pointerId}");
    public void OnPointerDown(PointerEventData e) => Add("Down", e);
    public void OnPointerUp(PointerEventData e) => Add("Up", e);
    public void OnPointerClick(PointerEventData e) => Add("Click", e);
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag", e);
    public void OnDrag(PointerEventData e)
    {
        Add("Drag", e);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(GetComponent<RectTransform>()!, e.position, out lastLocal);
    }
    public void OnEndDrag(PointerEventData e) => Add("EndDrag", e);
    public void OnInitializePotentialDrag(PointerEventData e) { if (noThreshold) e.useDragThreshold = false; }
}
