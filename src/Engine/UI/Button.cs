namespace Teskal.Engine.UI;

/// <summary>
/// A pressable widget: shrinks to 0.95 while held, greys out when not interactable (itself or through a
/// canvas group), and calls <see cref="onClick"/> when released over itself.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
{
    bool _pressed;
    int _pressCount;

    public ClickEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;
    /// <summary>The graphic tinted grey when disabled (the one on this object unless set).</summary>
    public Graphic? targetGraphic { get; set; }
    public float pressedScale { get; set; } = 0.95f;
    /// <summary>Scale while chosen with the keyboard or pad, so the player sees what Enter will press.</summary>
    public float selectedScale { get; set; } = 1.06f;
    public Color disabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    public bool isPressed => _pressed;
    /// <summary>Chosen by keyboard or pad navigation and shown as such.</summary>
    public bool isSelected => EventSystem.Of(world) is { showFocus: true } es && es.selected == gameObject;

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Effective(transform).interactable;

    protected internal override void Awake() { targetGraphic ??= GetComponent<Graphic>(); }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressCount++;
        SetPressed(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_pressCount > 0) _pressCount--;
        if (_pressCount == 0) SetPressed(false);
    }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) onClick.Invoke(); }

    public void OnSubmit() { if (IsInteractable()) onClick.Invoke(); }

    void SetPressed(bool v)
    {
        _pressed = v;
        ApplyScale();
    }

    void ApplyScale()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.visualScale = _pressed ? pressedScale : isSelected ? selectedScale : 1f;
    }

    bool _ringShown;
    float _ringWidth;
    Color _ringColor;

    // The focus ring is a light border on the button's own image, put back when the focus leaves.
    void ShowRing(bool on)
    {
        if (on == _ringShown || targetGraphic is not Image img) return;
        _ringShown = on;
        if (on) { _ringWidth = img.borderWidth; _ringColor = img.borderColor; img.borderWidth = 3f; img.borderColor = Color.white; }
        else { img.borderWidth = _ringWidth; img.borderColor = _ringColor; }
    }

    protected internal override void LateUpdate()
    {
        if (_pressed && !IsInteractable()) { _pressCount = 0; SetPressed(false); }
        bool selectedNow = isSelected;
        ApplyScale();
        ShowRing(selectedNow);
        if (targetGraphic != null)
        {
            bool on = IsInteractable();
            targetGraphic.tintColor = on ? Color.white : disabledTint;
            targetGraphic.desaturate = !on;
        }
    }

    protected internal override void OnDisable() { _pressCount = 0; SetPressed(false); ShowRing(false); }
}
