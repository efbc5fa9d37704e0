using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// A full-screen page of the desktop host over everything else, built as a kit screen: top sorting order, the
/// dim that takes every touch, the pop in and out on unscaled time (the game is usually paused under it). It is
/// kept across scene changes. Once it has answered it takes no more input and is gone when "disappear" ends.
/// </summary>
public abstract class HostOverlay : Component
{
    public const int SortingOrder = 30000;
    public const float AppearSeconds = KitStyle.AppearSeconds, DisappearSeconds = KitStyle.DisappearSeconds;

    protected DesktopSdkHost host = null!;
    protected Transform content = null!;
    KitScreen _screen = null!;
    bool _closing;
    GameObject? _selectedBefore;

    /// <summary>True once the overlay has answered or been dismissed; it takes no more input.</summary>
    public bool closing => _closing;
    /// <summary>Whether this overlay stands for a request the bridge waits on (advert, purchase).</summary>
    public abstract bool isRequest { get; }

    protected static T Create<T>(DesktopSdkHost host, World w, string name) where T : HostOverlay, new()
    {
        var s = KitScreen.Build(w, name, SortingOrder, ScreenMotion.Pop, dim: true, stopTouch: true);
        w.DontDestroyOnLoad(s.root);
        var overlay = s.root.AddComponent<T>();
        overlay.host = host;
        overlay._screen = s;
        overlay.content = s.content.transform;
        // The first pose at once: a page asked for between frames must not flash at full size.
        s.animator!.Play(KitScreen.Appear, 0, 0);
        s.animator.Update(0);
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
        if (!_closing) Step(Time.unscaledDeltaTime);
    }

    // After the animation step, so the page goes in the frame its way out ends.
    protected override void LateUpdate()
    {
        if (_closing && _screen.animator!.GetCurrentAnimatorStateInfo(0) is var info && info.IsName(KitScreen.Disappear) && info.normalizedTime >= 1)
            Destroy(gameObject);
    }

    /// <summary>The overlay's own frame while it is open.</summary>
    protected abstract void Step(float dt);

    /// <summary>Plays the way out; nothing more is answered. Calling it again does nothing.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        // Nothing on the page can be pressed while it fades; its colours stay as they are.
        _screen.stopTouch?.SetActive(true);
        _screen.animator!.Play(KitScreen.Disappear, 0, 0);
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
    // The advert's own poster, not the game's screens: a stage a shade lighter than the panel, a gold word mark.
    static readonly Color Stage = Color.FromBytes(36, 48, 66);
    static readonly Color BarBack = Color.FromBytes(10, 12, 16);
    static readonly (Color32, Color32) MarkGold = (Color.FromBytes(255, 224, 110), Color.FromBytes(255, 160, 30));
    const float BarWidth = 960, BarHeight = 16;

    public float duration { get; private set; }
    public string? endAnswer { get; private set; }
    public string? closeAnswer { get; private set; }
    public bool rewarded { get; private set; }
    public float elapsed { get; private set; }
    public Button? closeButton { get; private set; }
    KitLabel _countdown = null!;
    Image _bar = null!;
    bool _request;

    public Text countdown => _countdown.label!;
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

        var panel = Kit.Panel(o.content, Place.Center(new(1040, 600)), blocksTouches: true).transform;
        Kit.Ribbon(panel, Place.OnTopEdge(new(360, KitStyle.RibbonHeight)), key: "host_ad_title");

        // The advert itself: the game advertising itself on a dark stage.
        var stage = Kit.Panel(panel, Place.At(Anchor.Top, pos: new(0, -56), size: new(960, 360)), name: "Stage");
        stage.color = Stage;
        stage.borderWidth = 0;
        Kit.Label(stage.transform, Place.Center(new(900, 100), pos: new(0, 70)), text: "TESKAL ARENA", size: 64, bold: true,
            outline: true, wrap: false, gradient: MarkGold, name: "Mark");
        Kit.Label(stage.transform, Place.Center(new(880, 120), pos: new(0, -60)), key: "host_ad_promo", size: KitStyle.Heading, name: "Promo");

        var back = Bar(panel, "BarBack", Place.At(Anchor.Bottom, pos: new(0, 132), size: new(BarWidth, BarHeight)), BarBack);
        o._bar = Bar(back.transform, "Bar", Place.Fill(), KitStyle.Primary);
        o._bar.type = ImageType.Filled;
        o._bar.fillMethod = FillMethod.Horizontal;
        o._bar.fillAmount = 0;

        // Countdown, warning and close button share the bottom row, under the bar's ends.
        o._countdown = Kit.Label(panel, Place.At(Anchor.BottomLeft, pos: new(40, 36), size: new(360, 64)),
            key: rewarded ? "host_ad_countdown" : "host_ad_screen_countdown", align: TextAnchor.MiddleLeft, wrap: false, name: "Countdown");
        if (closable)
        {
            o.closeButton = Kit.Button(panel, Place.At(Anchor.BottomRight, pos: new(-40, 36), size: new(200, KitStyle.ButtonHeight)),
                kind: ButtonKind.Secondary, key: "host_ad_close", onClick: o.OnClick_Close, name: "Close").button;
            if (rewarded)
                Kit.Label(panel, Place.At(Anchor.BottomRight, pos: new(-256, 36), size: new(340, 64)), key: "host_ad_close_warn",
                    size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleRight, name: "Warning");
        }
        o.TakeFocus(null);
        o.ShowCountdown();
        return o;
    }

    static Image Bar(Transform parent, string name, Place place, Color color)
    {
        var img = place.ApplyTo(RectTransform.Create(parent.gameObject.world, name, parent)).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = BarHeight * 0.5f;
        img.raycastTarget = false;
        return img;
    }

    protected override void Step(float dt)
    {
        if (BackPressed() && closeButton != null) { OnClick_Close(); return; }
        elapsed = MathF.Min(duration, elapsed + dt);
        _bar.fillAmount = duration > 0 ? elapsed / duration : 1;
        ShowCountdown();
        if (elapsed >= duration) AnswerAndClose(SdkCtrl.Cb_PlayAds_Reward, endAnswer);
    }

    // Whole seconds left, rounded up; the label is rewritten only when the number moves.
    void ShowCountdown() => _countdown.SetNumber(Math.Max(0, (int)MathF.Ceiling(duration - elapsed - 1e-4f)));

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

        var panel = Kit.Panel(d.content, Place.Center(new(680, 380)), blocksTouches: true).transform;
        Kit.Ribbon(panel, Place.OnTopEdge(new(440, KitStyle.RibbonHeight)), key: titleKey);
        Kit.Label(panel, Place.Center(new(600, 160), pos: new(0, 30)), key: descKey, name: "Body");
        var buttonSize = new Vector2(260, KitStyle.ButtonHeight);
        d.cancelButton = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(-150, 36), size: buttonSize), kind: ButtonKind.Secondary,
            key: cancelKey, onClick: d.OnClick_Cancel, name: "Cancel").button;
        d.okButton = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(150, 36), size: buttonSize),
            key: okKey, onClick: d.OnClick_Ok, name: "Ok").button;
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

/// <summary>
/// A message the player must read before going on (a save file that was reset at start): a title, a body and one
/// button. It answers nobody; Enter, Escape and the button close it.
/// </summary>
public sealed class NoticeDialog : HostOverlay
{
    public Button okButton { get; private set; } = null!;
    public override bool isRequest => false;

    internal static NoticeDialog Build(DesktopSdkHost host, World w, string titleKey, string body)
    {
        var d = Create<NoticeDialog>(host, w, "HostNotice");
        var panel = Kit.Panel(d.content, Place.Center(new(760, 400)), blocksTouches: true).transform;
        Kit.Ribbon(panel, Place.OnTopEdge(new(440, KitStyle.RibbonHeight)), key: titleKey);
        Kit.Label(panel, Place.Center(new(680, 200), pos: new(0, 30)), text: body, size: KitStyle.Body, name: "Body");
        d.okButton = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 36), size: new(260, KitStyle.ButtonHeight)),
            key: "notice_ok", onClick: d.Close, name: "Ok").button;
        d.TakeFocus(d.okButton);
        return d;
    }

    protected override void Step(float dt)
    {
        if (BackPressed() || ConfirmPressed()) Close();
    }
}
