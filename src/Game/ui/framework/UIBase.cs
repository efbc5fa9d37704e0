using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// Base of every screen. A screen keeps its widgets between showings: closing hides its object, opening shows it.
///
/// Order of a screen's life:
///   registration (<see cref="UIMgr"/>): <see cref="Init"/> - hidden, Closed.
///   <see cref="SetOpen"/>: callback and parameter kept, blocker on; if hidden: shown, <see cref="OnBeforeShow"/>.
///     with "appear":    Opening, cb(Opening, 0) ... "appear" ends ... blocker off, Opened, cb(Opened, 0).
///     without:          blocker off, Opened, cb(Opening, 0), cb(Opened, 0).
///   <see cref="SetClose(bool, int)"/>: code kept, blocker on.
///     with "disappear": Closing, cb(Closing, code) ... "disappear" ends ... Closed, cb(Closed, code), hidden.
///     without:          Closed, cb(Closing, code), cb(Closed, code), hidden.
///   every frame while shown: <see cref="UpdateState"/>, then <see cref="UpdateShow"/>.
/// The state is set before each callback, and a second callback goes out only while the first left the
/// screen where it was, so a callback may close or reopen the screen, or open another one.
/// </summary>
public abstract class UIBase : Component
{
    public const string Ani_Appear = "appear";
    public const string Ani_Disappear = "disappear";

    /// <summary>Plays "appear" and "disappear" on layer 0, on unscaled time (screens open over a paused match).</summary>
    public Animator? aniShow;
    /// <summary>Full-screen touch blocker inside the screen: on while it animates or waits for the host.</summary>
    public GameObject? ndStopTouch;
    public EUIState state;
    public Action<EUIState, int>? state_cb;
    public IUIShowParam? showParam;
    public int state_code;

    /// <summary>The button the keyboard and pad focus goes to when the screen opens; none leaves the focus where it is.</summary>
    public Button? mainAction;
    /// <summary>Escape and pad B close the screen with code 0 (a dialog or banner with a way back).</summary>
    public bool hasBack;

    internal long openSeq;
    // The button this screen had in focus when a screen above took it; it comes back when that one closes.
    internal GameObject? focusKept;
    static long s_openSeq;

    // ---- identity and set-up ----

    public abstract EUI GetKey();

    /// <summary>Hidden and Closed, no callback.</summary>
    public virtual void Init()
    {
        gameObject.SetActive(false);
        state_cb = null;
        state = EUIState.Closed;
        state_code = 0;
        // A screen animated on scaled time would never finish opening over a paused match.
        if (aniShow != null) aniShow.updateMode = AnimatorUpdateMode.UnscaledTime;
    }

    // ---- opening and closing ----

    public virtual void SetOpen(bool ani, Action<EUIState, int>? cb, IUIShowParam? param)
    {
        state_cb = cb;
        showParam = param;
        SetStopTouch(true);
        openSeq = ++s_openSeq;
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
            OnBeforeShow();
        }
        if (Log.debug) Log.Info("[UIMgr] open " + GetKey());
        UIInput.Of(world)?.ScreenOpened(this);

        if (ani && aniShow != null)
        {
            if (aniShow.HasState(0, Ani_Appear))
            {
                aniShow.Play(Ani_Appear, 0, 0f);
                state = EUIState.Opening;
                state_cb?.Invoke(EUIState.Opening, 0);
                return;
            }
            Log.Warning("[UIMgr] " + GetKey() + " has no \"appear\" state; shown without animation");
        }

        SetStopTouch(false);
        state = EUIState.Opened;
        state_cb?.Invoke(EUIState.Opening, 0);
        if (state != EUIState.Opened) return; // the callback closed it
        state_cb?.Invoke(EUIState.Opened, 0);
        if (state == EUIState.Opened && aniShow != null && aniShow.HasState(0, Ani_Appear)) aniShow.Play(Ani_Appear, 0, 1f);
    }

    public virtual void SetClose(bool ani, int code)
    {
        state_code = code;
        SetStopTouch(true);
        bool shown = gameObject.activeSelf;
        if (Log.debug) Log.Info("[UIMgr] close " + GetKey() + " code " + code);
        if (shown) UIInput.Of(world)?.ScreenClosing(this);

        if (shown && ani && aniShow != null)
        {
            if (aniShow.HasState(0, Ani_Disappear))
            {
                aniShow.Play(Ani_Disappear, 0, 0f);
                state = EUIState.Closing;
                state_cb?.Invoke(EUIState.Closing, code);
                return; // the callback stays set for Closed
            }
            // Waiting for a state that is not there would keep the screen (and its blocker) up for good.
            Log.Warning("[UIMgr] " + GetKey() + " has no \"disappear\" state; closed at once");
        }

        state = EUIState.Closed;
        var cb = state_cb;
        cb?.Invoke(EUIState.Closing, code);
        if (state != EUIState.Closed) return; // the callback opened it again
        state_cb?.Invoke(EUIState.Closed, code);
        if (state != EUIState.Closed) return;
        if (gameObject.activeSelf) gameObject.SetActive(false);
        state_cb = null;
    }

    public virtual void SetClose(bool ani, Action<EUIState, int>? cb, int code)
    {
        state_cb = cb;
        SetClose(ani, code);
    }

    /// <summary>True while the screen's object is hidden, whatever <see cref="state"/> says.</summary>
    public virtual bool IsClosed() => !gameObject.activeSelf;

    public virtual EUIState GetState() => state;

    // ---- per frame ----

    protected sealed override void Update()
    {
        float dt = Time.deltaTime;
        UpdateState(dt);
        UpdateShow(dt);
    }

    /// <summary>Ends Opening or Closing once the animation has played through.</summary>
    protected virtual void UpdateState(float dt)
    {
        if (state is not (EUIState.Opening or EUIState.Closing)) return;
        // An animator that went away or does not run ends the animation at once rather than never.
        if (aniShow != null && aniShow.isActiveAndEnabled && aniShow.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f) return;
        if (state == EUIState.Closing)
        {
            state = EUIState.Closed;
            var cb = state_cb;
            cb?.Invoke(EUIState.Closed, state_code);
            if (state != EUIState.Closed) return; // the callback opened it again
            if (gameObject.activeSelf) gameObject.SetActive(false);
            if (state_cb == cb) state_cb = null;
        }
        else
        {
            SetStopTouch(false);
            state = EUIState.Opened;
            state_cb?.Invoke(EUIState.Opened, 0);
        }
    }

    /// <summary>Runs when the screen becomes visible, before the first notification.</summary>
    protected virtual void OnBeforeShow() { }

    /// <summary>The screen's own per-frame work, after <see cref="UpdateState"/>.</summary>
    protected virtual void UpdateShow(float dt) { }

    protected virtual bool IsTouchable() => state == EUIState.Opened;

    protected virtual void SetStopTouch(bool stop)
    {
        if (ndStopTouch != null) ndStopTouch.SetActive(stop);
    }

    // ---- keyboard and pad ----

    /// <summary>
    /// Escape or pad B reached this screen as the top one. True when it took the key; false passes it to the
    /// screen below. By default a screen with a way back closes with code 0.
    /// </summary>
    public virtual bool OnBackKey()
    {
        if (!hasBack) return false;
        SetClose(true, 0);
        return true;
    }

    /// <summary>The button focused when the screen opens.</summary>
    public virtual Button? GetMainAction() => mainAction;

    /// <summary>Screens stack by the sorting order of their canvas; higher is on top.</summary>
    public virtual int GetSortingOrder() => GetComponentInParent<Canvas>()?.sortingOrder ?? 0;

    /// <summary>Animating, or waiting behind its blocker: keys wait too.</summary>
    internal bool IsBusy => state != EUIState.Opened || (ndStopTouch != null && ndStopTouch.activeSelf);

    protected override void OnDestroy()
    {
        focusKept = null;
        state_cb = null;
    }
}
