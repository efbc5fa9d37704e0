using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// A short tip rising from the bottom centre over everything (an advert that did not finish, progress that
/// could not be saved). One of a kind at a time: the next of that kind can be raised 1.5 s after the first,
/// which goes after 2 s. Runs on unscaled time, so it shows over a paused match.
/// </summary>
public sealed class PartTips : Component
{
    public enum ETipIndex { Ads_Fail = 0, Save_Fail = 1 }

    public const string TemplatePath = "uis/tips";
    static readonly string[] Keys = { "tip_ads_fail", "tip_save_fail" };

    public GameObject?[] ndTips = Array.Empty<GameObject?>();
    ETipIndex tipIdx;
    float _timer_reset = -1, _timer_destroy = -1;
    RectTransform? _rise;

    /// <summary>Whether a tip of each kind may be raised now.</summary>
    public static List<bool>? showable;

    /// <summary>Raises a tip unless one of its kind is already up; the tip, or null.</summary>
    public static PartTips? Show(ETipIndex index)
    {
        int i = (int)index;
        if (i < 0 || i >= Keys.Length)
        {
            Log.WarningFormat("[PartTips] tip {0} is not a kind of tip, skipped", i);
            return null;
        }
        showable ??= new List<bool>();
        while (showable.Count <= i) showable.Add(true);
        if (!showable[i]) return null;
        var w = World.Current;
        if (w == null) return null;
        if (!w.Templates.Contains(TemplatePath)) w.Templates.Register(TemplatePath, Build);
        var tip = w.Instantiate(TemplatePath)?.GetComponent<PartTips>();
        if (tip == null) return null;
        showable[i] = false;
        tip.Init(index);
        return tip;
    }

    /// <summary>Forgets which kinds are up (tests, a fresh run).</summary>
    public static void Reset() => showable = null;

    public void Init(ETipIndex index)
    {
        tipIdx = index;
        for (int i = 0; i < ndTips.Length; i++)
            if (ndTips[i]) ndTips[i]!.SetActive(i == (int)index);
        _timer_reset = 1.5f;
        _timer_destroy = 2f;
        if (_rise != null)
        {
            KitTween.Move(owner: this, target: _rise, from: new(0, 40), to: new(0, 120), seconds: 0.35f, ease: KitEase.OutBack);
            var g = GetComponent<CanvasGroup>();
            if (g != null) KitTween.Fade(owner: this, target: g, from: 1, to: 0, seconds: 0.35f, delay: 1.6f);
        }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (_timer_reset >= 0)
        {
            _timer_reset -= dt;
            if (_timer_reset < 0 && showable != null && (int)tipIdx < showable.Count) showable[(int)tipIdx] = true;
        }
        if (_timer_destroy >= 0)
        {
            _timer_destroy -= dt;
            if (_timer_destroy < 0) Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        // A tip gone with its scene before its time must not keep its kind blocked.
        if (_timer_reset >= 0 && showable != null && (int)tipIdx < showable.Count) showable[(int)tipIdx] = true;
    }

    static GameObject Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Tips", sortingOrder: MatchUi.Order_Tips, motion: ScreenMotion.None, stopTouch: false);
        var tip = s.root.AddComponent<PartTips>();
        var pill = Kit.Panel(s.content.transform, Place.At(Anchor.Bottom, pos: new(0, 40), size: new(720, 64)), name: "Tip");
        pill.cornerRadius = 32;
        tip._rise = pill.rectTransform;
        tip.ndTips = new GameObject?[Keys.Length];
        for (int i = 0; i < Keys.Length; i++)
        {
            var l = Kit.Label(pill.transform, Place.Fill(inset: 12), key: Keys[i], size: KitStyle.Body, wrap: false, name: Keys[i]);
            tip.ndTips[i] = l.gameObject;
        }
        return s.root;
    }
}

/// <summary>Writes of progress made by the match and its screens: a write that fails raises the tip and play goes on.</summary>
public static class MatchSaves
{
    /// <summary>Runs a store's save; false (and the tip) when it did not write. A player who chose to play without saving is not told again.</summary>
    public static bool Save(Func<bool> save)
    {
        if (!SaveFile.enabled) return false;
        bool ok;
        try { ok = save(); }
        catch (Exception e) { Log.Error("[Save] " + e.Message); ok = false; }
        if (!ok)
        {
            Log.Warning("[Save] progress could not be saved");
            PartTips.Show(PartTips.ETipIndex.Save_Fail);
        }
        return ok;
    }
}
