using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// Base of the menu screens. Adds to <see cref="UIBase"/> what every menu button needs: it acts only while its
/// screen is open and touchable and not waiting for the host (<see cref="CanAct"/>), so a second press during
/// a closing animation or an advert never pays twice; and the one way a change of progress is written
/// (<see cref="Commit"/>), which shows a tip and takes the change back when a file could not be written.
/// </summary>
public abstract class MenuScreen : UIBase
{
    /// <summary>Open, not animating, not behind its touch blocker.</summary>
    protected bool CanAct() => IsTouchable() && (ndStopTouch == null || !ndStopTouch.activeSelf) && gameObject.activeInHierarchy;

    /// <summary>What <see cref="CanAct"/> says, for the parts of a screen (list rows) that act on their own.</summary>
    public bool Touchable => CanAct();

    /// <summary>Turns the touch blocker on or off (waiting for the host).</summary>
    internal void Block(bool on) => SetStopTouch(on);

    /// <summary>
    /// Runs a change of progress: <paramref name="change"/> changes the records and writes its files through the
    /// <see cref="ProgressChange"/> it is given, and returns false when it stopped. When any write failed, the
    /// records are put back, the save-failed tip shows, and the result is false: grant nothing more.
    /// </summary>
    public static bool Commit(Func<ProgressChange, bool> change)
    {
        var tx = ProgressChange.Begin();
        bool went;
        try { went = change(tx); }
        finally { tx.End(); }
        if (tx.failed)
        {
            MenuTip.Show("tip_save_fail");
            return false;
        }
        return went;
    }

    /// <summary>Opens a screen; a screen that cannot open is logged by the manager and the caller goes on.</summary>
    protected static bool Open(EUI ui, Action<EUIState, int>? cb = null, IUIShowParam? param = null) => UIMgr.ShowUI(ui, true, cb, param);

    /// <summary>Closes this screen with <paramref name="code"/>; the callback, when given, replaces the opener's.</summary>
    protected void CloseSelf(int code = 0) => SetClose(true, code);
}

/// <summary>
/// A short message that rises from the bottom centre and fades (an advert that did not finish, a file that could
/// not be written, a hero that is locked). Drawn above every screen; a new tip replaces the one on show.
/// </summary>
public sealed class MenuTip : Component
{
    public const string ObjectName = "MenuTips";
    public const float ShowSeconds = 2.2f;
    KitLabel _text = null!;
    RectTransform _box = null!;
    CanvasGroup _group = null!;
    float _left;

    /// <summary>The text of the tip on show (this one or the match's tip of the same look), or null (tests).</summary>
    public static string? Shown(World w)
    {
        if (w.FindObjectOfType<PartTips>() is { } pt)
            foreach (var n in pt.ndTips)
                if (n != null && n.activeSelf && n.GetComponent<Engine.UI.Text>() is { } text) return text.text;
        return Find(w) is { } t && t._left > 0 ? t._text.label?.text : null;
    }

    static MenuTip? Find(World w)
    {
        foreach (var r in w.Roots)
            if (r.name == ObjectName && r.GetComponent<MenuTip>() is { } t && t) return t;
        return null;
    }

    /// <summary>The key of the last tip shown in this world (tests and scripts look for it).</summary>
    public string lastKey { get; private set; } = "";

    public static void Show(string key)
    {
        // The two tips the match has too are the match's (one of a kind at a time, the same look everywhere).
        if (key == "tip_ads_fail") { PartTips.Show(PartTips.ETipIndex.Ads_Fail); return; }
        if (key == "tip_save_fail") { PartTips.Show(PartTips.ETipIndex.Save_Fail); return; }
        var w = World.Current;
        if (w == null) { Log.Warning("[MenuTip] no world for tip " + key); return; }
        Of(w).Play(key);
    }

    public static MenuTip Of(World w)
    {
        if (Find(w) is { } t) return t;
        MenuTip tip = null!;
        w.Build(() => tip = Create(w));
        return tip;
    }

    static MenuTip Create(World w)
    {
        var root = new GameObject(w, ObjectName);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = KitStyle.Reference;
        canvas.sortingOrder = 900;
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var box = Kit.Panel(root.transform, Place.At(Anchor.Bottom, pos: new(0, 120), size: new(640, 64)), name: "Tip");
        box.cornerRadius = 32;
        var text = Kit.Label(box.transform, Place.Fill(10), text: "", size: KitStyle.Body, bold: true, outline: true, wrap: false);
        var t = root.AddComponent<MenuTip>();
        t._text = text;
        t._box = box.rectTransform;
        t._group = group;
        box.gameObject.SetActive(false);
        return t;
    }

    void Play(string key)
    {
        lastKey = key;
        _box.gameObject.SetActive(true);
        _text.key = key;
        _left = ShowSeconds;
        _group.alpha = 1;
        KitTween.Move(this, _box, new Vector2(0, 80), new Vector2(0, 130), 0.3f, ease: KitEase.OutQuad);
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.unscaledDeltaTime;
        if (_left < 0.4f) _group.alpha = MathF.Max(0, _left / 0.4f);
        if (_left <= 0) _box.gameObject.SetActive(false);
    }
}
