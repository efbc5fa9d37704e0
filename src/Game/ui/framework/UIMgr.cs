using Teskal.Engine;

namespace Teskal;

/// <summary>
/// One per scene: registers the scene's screens under their identifiers and opens the scene's first screen.
/// Everyone opens screens by identifier through the static operations; screens close themselves.
/// The back key (Escape, pad B) goes to the top open screen first, then down the stack, and reaches
/// <see cref="onBackUnhandled"/> only when no screen took it.
/// </summary>
public class UIMgr : Component
{
    public const string Scene_Menu = "Scenes/Menu";
    public const string Scene_Level = "Scenes/Level";

    public EScene scene = EScene.Menu;
    public UIBase?[] uiViews = Array.Empty<UIBase?>();
    public bool inited;

    /// <summary>The screens of the current scene, shared by all code. Screens of an unloaded scene count as missing.</summary>
    public static Dictionary<EUI, UIBase> uis = new();

    /// <summary>The back key that no screen took: the host bridge hangs its quit dialog here.</summary>
    public static event Action? onBackUnhandled;

    static readonly List<UIBase> s_stack = new();
    static readonly TopFirstComparer s_topFirst = new();

    protected override void Awake() => UIInput.Attach(world);

    protected override void Start()
    {
        if (!inited) Register();
    }

    void Register()
    {
        inited = true;
        uis = new Dictionary<EUI, UIBase>();
        foreach (var v in uiViews)
        {
            if (!v) continue;
            var key = v!.GetKey();
            if (uis.TryGetValue(key, out var other) && other != v)
            {
                Log.ErrorFormat("[UIMgr] two screens are {0}: '{1}' and '{2}'; the first is kept", key, other.name, v.name);
                v.Init();
                continue;
            }
            uis[key] = v;
        }
        foreach (var kv in uis) kv.Value.Init();
        var first = GetFirstUI(scene);
        if (first is { } ui && !ShowUI(ui, true, null, null))
            Log.ErrorFormat("[UIMgr] the first screen {0} of scene kind {1} did not open", ui, scene);
    }

    /// <summary>The screen a scene of this kind opens first; none for a value outside the table.</summary>
    public static EUI? GetFirstUI(EScene scene) => scene switch
    {
        EScene.Loading => EUI.Loading,
        EScene.Menu => EUI.Menu,
        EScene.Loading_Game => EUI.Loading_Game,
        EScene.Game => EUI.Game,
        EScene.Lv => EUI.Lv,
        EScene.Start => EUI.Start,
        EScene.Editor => EUI.Editor,
        _ => null,
    };

    // ---- opening and closing ----

    static UIBase? Find(EUI ui) => uis.TryGetValue(ui, out var s) && s ? s : null;

    /// <summary>
    /// Opens a registered, closed screen. False (logged) when it cannot open: not registered, destroyed,
    /// still showing or closing, or asked to animate without an "appear" state. The callback is then never called,
    /// so the caller takes its own way on.
    /// </summary>
    public static bool ShowUI(EUI ui, bool ani, Action<EUIState, int>? cb = null, IUIShowParam? param = null)
    {
        if (!uis.TryGetValue(ui, out var s)) { Log.WarningFormat("[UIMgr] cannot open {0}: not registered in this scene", ui); return false; }
        if (!s) { Log.WarningFormat("[UIMgr] cannot open {0}: its screen was destroyed", ui); return false; }
        if (!s.IsClosed())
        {
            Log.WarningFormat("[UIMgr] cannot open {0}: it is {1}", ui, s.state == EUIState.Closing ? "still closing" : "already showing");
            return false;
        }
        if (ani && s.aniShow != null && !s.aniShow.HasState(0, UIBase.Ani_Appear))
        {
            Log.WarningFormat("[UIMgr] cannot open {0}: its animation has no \"appear\" state", ui);
            return false;
        }
        s.SetOpen(ani, cb, param);
        return true;
    }

    /// <summary>Closes a screen that is showing; false when there is none.</summary>
    public static bool CloseUI(EUI ui, bool ani, int code)
    {
        var s = Find(ui);
        if (s == null || s.IsClosed()) return false;
        s.SetClose(ani, code);
        return true;
    }

    public static bool CloseUI(EUI ui, bool ani, Action<EUIState, int>? cb, int code)
    {
        var s = Find(ui);
        if (s == null || s.IsClosed()) return false;
        s.SetClose(ani, cb, code);
        return true;
    }

    public static bool IsShowing(EUI ui) => Find(ui) is { } s && !s.IsClosed();

    /// <summary>True when a screen not in <paramref name="uiIdxes"/> is showing; none or an empty list excludes nothing.</summary>
    public static bool HasShowingWithout(IList<EUI>? uiIdxes)
    {
        foreach (var kv in uis)
        {
            var s = kv.Value;
            if (!s || s.IsClosed()) continue;
            if (uiIdxes != null && uiIdxes.Contains(kv.Key)) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Changes scene behind the scene-change screen. An unregistered scene goes to the menu instead; when the
    /// screen cannot open, the scene loads directly with the game running. True when the screen opened.
    /// </summary>
    public static bool ShowConvertScene(string name)
    {
        var w = World.Current;
        if (w != null && !w.Scenes.Contains(name))
        {
            Log.ErrorFormat("[UIMgr] scene '{0}' is not registered; going to {1}", name, Scene_Menu);
            name = Scene_Menu;
        }
        if (ShowUI(EUI.ConvertScene, true, null, new UIShowParam_ConvertScene(name))) return true;
        Log.WarningFormat("[UIMgr] the scene-change screen did not open; loading '{0}' directly", name);
        GameRun.SetPauseGame(false);
        w?.Scenes.LoadSceneAsync(name);
        return false;
    }

    // ---- the back key ----

    /// <summary>
    /// Escape or pad B: offered to the open screens from the top down (sorting order, then the later opened).
    /// A screen that is animating or waiting behind its blocker holds the key; one that returns false from
    /// <see cref="UIBase.OnBackKey"/> passes it on. Nobody took it: <see cref="onBackUnhandled"/>. True when a screen took it.
    /// </summary>
    public static bool DoBackKey(World? world = null)
    {
        s_stack.Clear();
        foreach (var kv in uis)
        {
            var s = kv.Value;
            if (!s || s.IsClosed() || s.state == EUIState.Closing) continue;
            if (world != null && s.world != world) continue;
            s_stack.Add(s);
        }
        s_stack.Sort(s_topFirst);
        for (int i = 0; i < s_stack.Count; i++)
        {
            var s = s_stack[i];
            if (!s || s.IsClosed() || s.state == EUIState.Closing) continue; // an earlier screen's answer closed it
            if (s.IsBusy || s.OnBackKey())
            {
                if (Log.debug) Log.Info("[UIMgr] back key taken by " + s.GetKey());
                s_stack.Clear();
                return true;
            }
        }
        s_stack.Clear();
        if (Log.debug) Log.Info("[UIMgr] back key not taken by any screen");
        onBackUnhandled?.Invoke();
        return false;
    }

    /// <summary>The top open screen that is not closing (other than <paramref name="except"/>).</summary>
    public static UIBase? GetTopUI(World? world = null, UIBase? except = null)
    {
        UIBase? top = null;
        foreach (var kv in uis)
        {
            var s = kv.Value;
            if (!s || s == except || s.IsClosed() || s.state == EUIState.Closing) continue;
            if (world != null && s.world != world) continue;
            if (top == null || s_topFirst.Compare(s, top) < 0) top = s;
        }
        return top;
    }

    /// <summary>Forgets the screens and the back-key listeners (tests, a fresh run).</summary>
    public static void ResetAll()
    {
        uis = new Dictionary<EUI, UIBase>();
        onBackUnhandled = null;
        s_stack.Clear();
    }

    sealed class TopFirstComparer : IComparer<UIBase>
    {
        public int Compare(UIBase? a, UIBase? b)
        {
            int oa = a!.GetSortingOrder(), ob = b!.GetSortingOrder();
            if (oa != ob) return ob.CompareTo(oa);
            return b.openSeq.CompareTo(a.openSeq);
        }
    }
}
