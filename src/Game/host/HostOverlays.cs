using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;
using static Teskal.OverlayWidgets;

namespace Teskal;

/// <summary>
/// A full-screen page of the desktop host over everything else (top sorting order, a dimmed blocker that
/// takes every touch), kept across scene changes. It runs on unscaled time, since the game is usually
/// paused under it: it appears in 0.25 s (scale from 0.85, fade in) and leaves in 0.2 s.
/// </summary>
public abstract class HostOverlay : Component
{
    public const int SortingOrder = 30000;
    public const float AppearSeconds = 0.25f, DisappearSeconds = 0.2f;

    protected DesktopSdkHost host = null!;
    protected Transform content = null!;
    CanvasGroup _group = null!;
    RectTransform _contentRect = null!;
    float _appear;
    float _leave = -1;
    GameObject? _selectedBefore;

    /// <summary>True once the overlay has answered or been dismissed; it takes no more input.</summary>
    public bool closing => _leave >= 0;
    /// <summary>Whether this overlay stands for a request the bridge waits on (advert, purchase).</summary>
    public abstract bool isRequest { get; }

    protected static T Create<T>(DesktopSdkHost host, World w, string name) where T : HostOverlay, new()
    {
        var root = new GameObject(w, name);
        w.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.GetComponent<RectTransform>()!.Stretch();
        var dim = RectTransform.Create(w, "Blocker", root.transform).Stretch().gameObject.AddComponent<Image>();
        dim.color = Dim;
        var c = RectTransform.Create(w, "Content", root.transform).Stretch();
        var overlay = root.AddComponent<T>();
        overlay.host = host;
        overlay.content = c.transform;
        overlay._contentRect = c;
        overlay._group = c.gameObject.AddComponent<CanvasGroup>();
        overlay._group.alpha = 0;
        c.visualScale = 0.85f;
        return overlay;
    }

    /// <summary>Moves the keyboard focus to <paramref name="main"/> (or nowhere), remembering where it was.</summary>
    protected void TakeFocus(Button? main)
    {
        if (EventSystem.Of(world) is not { } es) return;
        _selectedBefore = es.selected;
        es.selected = main?.gameObject;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (_leave >= 0)
        {
            _leave += dt;
            float k = MathF.Min(1, _leave / DisappearSeconds);
            _group.alpha = 1 - k;
            _contentRect.visualScale = 1 - 0.15f * k;
            if (k >= 1) Destroy(gameObject);
            return;
        }
        if (_appear < AppearSeconds)
        {
            _appear = MathF.Min(AppearSeconds, _appear + dt);
            float k = _appear / AppearSeconds;
            _group.alpha = k;
            _contentRect.visualScale = 0.85f + 0.15f * k;
        }
        Step(dt);
    }

    /// <summary>The overlay's own frame while it is open.</summary>
    protected abstract void Step(float dt);

    /// <summary>Plays the way out; nothing more is answered. Calling it again does nothing.</summary>
    public void Close()
    {
        if (_leave >= 0) return;
        _leave = 0;
        if (EventSystem.Of(world) is { } es && (es.selected == null || es.selected.transform.IsChildOf(transform)))
            es.selected = _selectedBefore ? _selectedBefore : null;
        host.OverlayClosed(this);
    }

    /// <summary>Sends the host's answer once and plays the way out.</summary>
    protected void AnswerAndClose(string method, string? data)
    {
        if (closing) return;
        Close();
        if (data != null) SdkCtrl.SendToBridge(world, method, data);
    }

    protected override void OnDestroy() => host?.OverlayClosed(this);

    protected bool BackPressed()
    {
        var i = world.Input;
        return i.GetKeyDown(Key.Escape) || i.GetPadButtonDown(GamepadButton.East);
    }

    // Enter and pad A press the main action unless the focus sits on one of this overlay's buttons:
    // then the event system presses that one.
    protected bool ConfirmPressed()
    {
        var i = world.Input;
        if (!i.GetKeyDown(Key.Enter) && !i.GetPadButtonDown(GamepadButton.South)) return false;
        var es = EventSystem.Of(world);
        return es?.selected == null || !es.selected.transform.IsChildOf(transform);
    }
}

/// <summary>
/// An advert: a promotion card with a bar and a countdown. Reaching the end sends <see cref="endAnswer"/>;
/// the close button (and Escape), where there is one, sends <see cref="closeAnswer"/>. Either may be no answer at all.
/// </summary>
public sealed class AdOverlay : HostOverlay
{
    public float duration { get; private set; }
    public string? endAnswer { get; private set; }
    public string? closeAnswer { get; private set; }
    public bool rewarded { get; private set; }
    public float elapsed { get; private set; }
    public Button? closeButton { get; private set; }
    public Text countdown { get; private set; } = null!;
    Image _bar = null!;
    int _shownSeconds = -1;
    bool _request;

    public override bool isRequest => _request;

    /// <summary>A rewarded advert: answers through "PlayAds_Reward_CB".</summary>
    public static AdOverlay Rewarded(DesktopSdkHost host, World w, float seconds, bool closable, string? endAnswer, string? closeAnswer)
        => Build(host, w, "HostAd_Reward", seconds, closable, endAnswer, closeAnswer, rewarded: true);

    /// <summary>A full-screen advert: no answer either way.</summary>
    public static AdOverlay Screen(DesktopSdkHost host, World w, float seconds)
        => Build(host, w, "HostAd_Screen", seconds, closable: true, null, null, rewarded: false);

    static AdOverlay Build(DesktopSdkHost host, World w, string name, float seconds, bool closable, string? endAnswer, string? closeAnswer, bool rewarded)
    {
        var o = Create<AdOverlay>(host, w, name);
        o.duration = seconds;
        o.endAnswer = endAnswer;
        o.closeAnswer = closeAnswer;
        o.rewarded = rewarded;
        o._request = rewarded;

        var panel = Panel(w, "Panel", o.content, new(1040, 600));
        RibbonTitle(w, panel.transform, GameData.GetLocalization("host_ad_title"), 360);

        // The advert itself: the game advertising itself on a dark stage.
        var stage = Rect(w, "Stage", panel.transform, new(0.5f), new(0.5f), new(0, 10), new(960, 380)).gameObject.AddComponent<Image>();
        stage.color = Color.FromBytes(36, 48, 66, 255);
        stage.cornerRadius = 12;
        stage.raycastTarget = false;
        var title = Label(w, stage.transform, "TESKAL ARENA", 64, new(900, 100), bold: true);
        title.rectTransform.anchoredPosition = new(0, 70);
        title.color = Color.FromBytes(255, 200, 60);
        title.outline = true;
        var promo = Label(w, stage.transform, GameData.GetLocalization("host_ad_promo"), 28, new(880, 120));
        promo.rectTransform.anchoredPosition = new(0, -60);

        var back = Rect(w, "BarBack", panel.transform, new(0.5f, 0), new(0.5f), new(0, 64), new(960, 16)).gameObject.AddComponent<Image>();
        back.color = BarBack;
        back.cornerRadius = 6;
        back.raycastTarget = false;
        o._bar = Rect(w, "Bar", back.transform, new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(960, 16)).gameObject.AddComponent<Image>();
        o._bar.color = Primary;
        o._bar.cornerRadius = 6;
        o._bar.type = ImageType.Filled;
        o._bar.fillMethod = FillMethod.Horizontal;
        o._bar.fillAmount = 0;
        o._bar.raycastTarget = false;

        o.countdown = Label(w, panel.transform, "", 22, new(560, 40), align: TextAnchor.MiddleLeft);
        o.countdown.rectTransform.anchoredPosition = new(-200, -260);

        if (closable)
        {
            o.closeButton = Button(w, "Close", panel.transform, GameData.GetLocalization("host_ad_close"), primary: false, new(400, -256), 200, o.OnClick_Close);
            if (rewarded)
            {
                var warn = Label(w, panel.transform, GameData.GetLocalization("host_ad_close_warn"), 18, new(420, 28), align: TextAnchor.MiddleRight);
                warn.rectTransform.anchoredPosition = new(80, -256);
                warn.color = Color.FromBytes(200, 208, 220);
            }
        }
        o.TakeFocus(null);
        o.ShowCountdown();
        return o;
    }

    protected override void Step(float dt)
    {
        if (BackPressed() && closeButton != null) { OnClick_Close(); return; }
        elapsed = MathF.Min(duration, elapsed + dt);
        _bar.fillAmount = duration > 0 ? elapsed / duration : 1;
        ShowCountdown();
        if (elapsed >= duration) AnswerAndClose(SdkCtrl.Cb_PlayAds_Reward, endAnswer);
    }

    void ShowCountdown()
    {
        int left = (int)MathF.Ceiling(duration - elapsed - 1e-4f);
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        countdown.text = Fill(rewarded ? "host_ad_countdown" : "host_ad_screen_countdown", Math.Max(0, left));
    }

    public void OnClick_Close() => AnswerAndClose(SdkCtrl.Cb_PlayAds_Reward, closeAnswer);
}

/// <summary>A question with a main action (primary, Enter) and a way back (secondary, Escape), each with its own answer.</summary>
public sealed class ConfirmDialog : HostOverlay
{
    string _method = "";
    string? _okAnswer, _cancelAnswer;
    bool _request;

    public Button okButton { get; private set; } = null!;
    public Button cancelButton { get; private set; } = null!;
    public override bool isRequest => _request;

    /// <summary>A purchase: "SendDx_CB" with 0 when confirmed and 1 when cancelled.</summary>
    public static ConfirmDialog Purchase(DesktopSdkHost host, World w, int index) =>
        Build(host, w, "HostPay", "host_pay_title", "host_pay_desc", "host_pay_ok", "host_pay_cancel", SdkCtrl.Cb_SendDx, "0", "1", request: true);

    /// <summary>The quit question: "ExitGame_CB" when confirmed, nothing when cancelled.</summary>
    public static ConfirmDialog Quit(DesktopSdkHost host, World w) =>
        Build(host, w, "HostExit", "exit_title", "host_exit_desc", "exit_ok", "exit_cancel", SdkCtrl.Cb_ExitGame, "", null, request: false);

    static ConfirmDialog Build(DesktopSdkHost host, World w, string name, string titleKey, string descKey, string okKey, string cancelKey,
        string method, string? okAnswer, string? cancelAnswer, bool request)
    {
        var d = Create<ConfirmDialog>(host, w, name);
        d._method = method;
        d._okAnswer = okAnswer;
        d._cancelAnswer = cancelAnswer;
        d._request = request;

        var panel = Panel(w, "Panel", d.content, new(680, 380));
        RibbonTitle(w, panel.transform, GameData.GetLocalization(titleKey), 440);
        var body = Label(w, panel.transform, GameData.GetLocalization(descKey), 22, new(600, 160));
        body.rectTransform.anchoredPosition = new(0, 30);
        d.cancelButton = Button(w, "Cancel", panel.transform, GameData.GetLocalization(cancelKey), primary: false, new(-150, -120), 260, d.OnClick_Cancel);
        d.okButton = Button(w, "Ok", panel.transform, GameData.GetLocalization(okKey), primary: true, new(150, -120), 260, d.OnClick_Ok);
        d.TakeFocus(d.okButton);
        return d;
    }

    protected override void Step(float dt)
    {
        if (BackPressed()) OnClick_Cancel();
        else if (ConfirmPressed()) OnClick_Ok();
    }

    public void OnClick_Ok() => AnswerAndClose(_method, _okAnswer);

    public void OnClick_Cancel() => AnswerAndClose(_method, _cancelAnswer);
}
