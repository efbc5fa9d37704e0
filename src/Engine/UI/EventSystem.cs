using System.Numerics;

namespace Teskal.Engine.UI;

/// <summary>
/// Turns the world's pointers into widget events each frame, before Update: press, release, click,
/// drag (begin, move, end) and wheel, for several fingers at once. Touches go to the top-most canvas
/// first and to the widget drawn last within it; canvas groups that do not block and masks are respected.
/// Enter or the pad's South button clicks the selected widget; the arrow keys, the d-pad, the left stick and
/// Tab move the selection between buttons.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    readonly World _world;
    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<int> _ids = new();
    readonly List<Canvas> _canvases = new();
    readonly HashSet<int> _seen = new();

    /// <summary>Pixels a finger must travel before a drag begins (handlers may waive it).</summary>
    public float dragThreshold { get; set; } = 5f;
    /// <summary>The widget that Enter and the pad's South button act on.</summary>
    public GameObject? selected { get; set; }
    /// <summary>True after a key or pad moved the selection; a touch hides the focus ring again.</summary>
    public bool showFocus { get; set; }
    /// <summary>
    /// False while the game reads the arrows, the pad's stick and its South button itself (a match being played):
    /// they then neither move the selection nor press the selected button.
    /// </summary>
    public bool navigation { get; set; } = true;

    readonly Navigation _navigation;

    EventSystem(World world) { _world = world; _navigation = new Navigation(this); }

    /// <summary>The world's event system, created and registered on first use. The host calls this once.</summary>
    public static EventSystem Attach(World world)
    {
        var es = world.GetSystem<EventSystem>();
        if (es != null) return es;
        es = new EventSystem(world);
        world.AddSystem(es);
        return es;
    }

    /// <summary>The event system of a world, if one was attached.</summary>
    public static EventSystem? Of(World world) => world.GetSystem<EventSystem>();

    /// <summary>True while the finger is pressing a widget (the game then leaves that touch alone).</summary>
    public bool IsPointerOverGameObject(int pointerId)
        => _pointers.TryGetValue(pointerId, out var p) && p.pointerPressRaycast.isValid;

    /// <summary>True when a widget that takes touches lies under the window point.</summary>
    public bool IsOverWidget(Vector2 screenPoint) => Raycast(screenPoint).isValid;

    public void BeforeUpdate()
    {
        var input = _world.Input;
        Canvas.GetCanvases(_world, _canvases);
        foreach (var c in _canvases) c.SetScreenSize(input.screenSize);

        _seen.Clear();
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            _seen.Add(t.fingerId);
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!_pointers.TryGetValue(t.fingerId, out var p))
            {
                if (t.phase == TouchPhase.Canceled) continue;
                showFocus = false;
                p = Press(t.fingerId, t.position);
                // Pressed and lifted within one frame: still a tap.
                if (ended) Release(p, t.position);
                continue;
            }
            if (t.position != p.position) Move(p, t.position);
            if (ended) Release(p, t.position);
        }
        // Fingers that vanished without an end (focus lost): release them.
        _ids.Clear();
        foreach (var id in _pointers.Keys) if (!_seen.Contains(id)) _ids.Add(id);
        foreach (var id in _ids) Release(_pointers[id], _pointers[id].position);

        if (input.mouseWheel != 0) Scroll(input.mousePosition, input.mouseWheel);

        if (!navigation) return;
        _navigation.Step(_world);
        if (input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(GamepadButton.South)) Submit();
    }

    PointerEventData Press(int id, Vector2 pos)
    {
        var p = new PointerEventData { pointerId = id, position = pos, pressPosition = pos, eligibleForClick = true };
        _pointers[id] = p;
        var hit = Raycast(pos);
        p.pointerCurrentRaycast = hit;
        p.pointerPressRaycast = hit;
        var go = hit.gameObject;
        p.rawPointerPress = go;
        p.pointerEnter = go;
        if (go != null) ExecuteEvents.ExecuteHierarchy<IPointerEnterHandler>(go, h => h.OnPointerEnter(p));
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(go, h => h.OnPointerDown(p));
        p.pointerPress = press ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (p.pointerDrag != null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p));
        return p;
    }

    void Move(PointerEventData p, Vector2 pos)
    {
        p.delta = pos - p.position;
        p.position = pos;
        var hit = Raycast(pos);
        p.pointerCurrentRaycast = hit;
        if (hit.gameObject != p.pointerEnter)
        {
            var old = p.pointerEnter;
            p.pointerEnter = hit.gameObject;
            if (old != null) ExecuteEvents.ExecuteHierarchy<IPointerExitHandler>(old, h => h.OnPointerExit(p));
            if (hit.gameObject != null) ExecuteEvents.ExecuteHierarchy<IPointerEnterHandler>(hit.gameObject, h => h.OnPointerEnter(p));
        }
        if (p.pointerDrag == null) return;
        if (!p.dragging && (!p.useDragThreshold || Vector2.Distance(pos, p.pressPosition) >= dragThreshold))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(p.pointerDrag, h => h.OnBeginDrag(p));
            p.dragging = true;
            // Dragging something else (a list under a button) cancels the press.
            if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
                p.eligibleForClick = false;
                p.pointerPress = null;
            }
        }
        if (p.dragging) ExecuteEvents.Execute<IDragHandler>(p.pointerDrag, h => h.OnDrag(p));
    }

    void Release(PointerEventData p, Vector2 pos)
    {
        _pointers.Remove(p.pointerId);
        p.delta = pos - p.position;
        p.position = pos;
        var hit = Raycast(pos);
        p.pointerCurrentRaycast = hit;
        if (p.pointerPress != null) ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
        if (p.eligibleForClick && p.pointerPress != null && p.pointerPress == clickHandler)
            ExecuteEvents.Execute<IPointerClickHandler>(p.pointerPress, h => h.OnPointerClick(p));
        if (p.dragging && p.pointerDrag != null) ExecuteEvents.Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p));
        p.dragging = false;
        if (p.pointerEnter != null) ExecuteEvents.ExecuteHierarchy<IPointerExitHandler>(p.pointerEnter, h => h.OnPointerExit(p));
        p.pointerEnter = null;
        p.pointerPress = null;
        p.pointerDrag = null;
    }

    void Scroll(Vector2 pos, float wheel)
    {
        var hit = Raycast(pos);
        if (!hit.isValid) return;
        var p = new PointerEventData { pointerId = -1, position = pos, pressPosition = pos, scrollDelta = new Vector2(0, wheel), pointerCurrentRaycast = hit };
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit.gameObject, h => h.OnScroll(p));
    }

    void Submit()
    {
        var go = selected;
        if (go == null || !go.activeInHierarchy) return;
        ExecuteEvents.Execute<ISubmitHandler>(go, h => h.OnSubmit());
    }

    // ---- ray casts ----

    /// <summary>The top-most widget that takes touches under a window point.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        Canvas.GetCanvases(_world, _canvases);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.renderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            var cp = c.ScreenToCanvas(screenPoint);
            var g = HitInTree(c.transform, cp, System.Numerics.Matrix4x4.Identity, true);
            if (g != null) return new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = c, screenPosition = screenPoint };
        }
        return default;
    }

    /// <summary>Every widget under a window point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Canvas.GetCanvases(_world, _canvases);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.renderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            var cp = c.ScreenToCanvas(screenPoint);
            CollectInTree(c.transform, cp, System.Numerics.Matrix4x4.Identity, true, c, screenPoint, results);
        }
    }

    // Walks the tree in reverse drawing order, so the first hit is the one drawn on top.
    static Graphic? HitInTree(Transform t, Vector2 canvasPoint, System.Numerics.Matrix4x4 parentToCanvas, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        var rt = go.GetComponent<RectTransform>();
        var m = isRoot || rt == null ? parentToCanvas : rt.localToParent * parentToCanvas;
        bool haveLocal = RectTransformUtility.CanvasToLocal(m, canvasPoint, out var local);
        if (go.GetComponent<Mask>() is { enabled: true } && rt != null && !(haveLocal && rt.rect.Contains(local))) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var h = HitInTree(t.GetChild(i), canvasPoint, m, false);
            if (h != null) return h;
        }
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && haveLocal && g.Raycast(local)) return g;
        return null;
    }

    static void CollectInTree(Transform t, Vector2 canvasPoint, System.Numerics.Matrix4x4 parentToCanvas, bool isRoot, Canvas c, Vector2 sp, List<RaycastResult> results)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return;
        var rt = go.GetComponent<RectTransform>();
        var m = isRoot || rt == null ? parentToCanvas : rt.localToParent * parentToCanvas;
        bool haveLocal = RectTransformUtility.CanvasToLocal(m, canvasPoint, out var local);
        if (go.GetComponent<Mask>() is { enabled: true } && rt != null && !(haveLocal && rt.rect.Contains(local))) return;
        for (int i = t.childCount - 1; i >= 0; i--) CollectInTree(t.GetChild(i), canvasPoint, m, false, c, sp, results);
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && haveLocal && g.Raycast(local))
            results.Add(new RaycastResult { gameObject = go, graphic = g, canvas = c, screenPosition = sp });
    }
}
