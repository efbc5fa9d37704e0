using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// Keyboard and pad for the screens. A screen that opens takes the focus on its main action, and the focus
/// goes back to the screen below when it closes. Enter and pad A press only a button a tap could reach: a
/// focused button that something covers (a dialog, a screen's touch blocker) is held aside and comes back
/// once it is uncovered. Escape and pad B go to <see cref="UIMgr.DoBackKey"/>.
/// </summary>
public sealed class UIInput : IEngineSystem
{
    readonly World _world;
    GameObject? _wanted;  // where the focus should be
    GameObject? _applied; // what this system last left in the event system

    UIInput(World world) => _world = world;

    /// <summary>The world's screen input, created on first use (each screen manager asks; so may the host).</summary>
    public static UIInput Attach(World world)
    {
        var s = world.GetSystem<UIInput>();
        if (s != null) return s;
        s = new UIInput(world);
        world.AddSystem(s);
        return s;
    }

    public static UIInput? Of(World world) => world.GetSystem<UIInput>();

    /// <summary>Where the focus goes when the button is uncovered (may differ from the event system's selection while covered).</summary>
    public GameObject? focus => _wanted;

    public void BeforeUpdate()
    {
        var input = _world.Input;
        // The event system presses its selection on Enter: make sure it is reachable now.
        if (input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(GamepadButton.South)) Apply();
        // A host page (advert, purchase, quit dialog) over everything answers the back key itself.
        if ((input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(GamepadButton.East)) && !HostPageUp()) UIMgr.DoBackKey(_world);
    }

    public void EndOfFrame() => Apply();

    internal void ScreenOpened(UIBase ui)
    {
        var main = ui.GetMainAction();
        if (main == null) return;
        var es = EventSystem.Of(_world);
        if (es != null) Follow(es);
        var owner = Owner(_wanted);
        if (owner != null && owner != ui) owner.focusKept = _wanted;
        _wanted = main.gameObject;
        if (es != null) Place(es);
    }

    internal void ScreenClosing(UIBase ui)
    {
        var es = EventSystem.Of(_world);
        if (es != null) Follow(es);
        if (Owner(_wanted) != ui) return;
        var next = UIMgr.GetTopUI(_world, ui);
        _wanted = next == null ? null : next.focusKept ?? next.GetMainAction()?.gameObject;
        if (next != null) next.focusKept = null;
        if (es != null) Place(es);
    }

    static UIBase? Owner(GameObject? go) => go == null ? null : go.GetComponentInParent<UIBase>();

    void Apply()
    {
        var es = EventSystem.Of(_world);
        if (es == null) return;
        Follow(es);
        Place(es);
    }

    // Someone else moved the selection (the arrows, a screen's own code): follow them.
    void Follow(EventSystem es)
    {
        if (es.selected != _applied) _wanted = es.selected;
        _applied = es.selected;
    }

    void Place(EventSystem es)
    {
        var go = _wanted != null && Reachable(es, _wanted) ? _wanted : null;
        if (es.selected != go) es.selected = go;
        _applied = go;
    }

    /// <summary>A tap at the button's centre lands on it (or inside it).</summary>
    public static bool Reachable(EventSystem es, GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return false;
        var r = rt.rect;
        var centre = RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        var hit = es.Raycast(centre).gameObject;
        return hit != null && hit.transform.IsChildOf(go.transform);
    }

    bool HostPageUp() => _world.GetSystem<DesktopSdkHost>() is { overlay: { } o } && o;
}
