using System.Globalization;
using Teskal.Engine;

namespace Teskal;

/// <summary>Pages the host can show, sent to "openUrl".</summary>
public enum EUrl { MoreGame = 0, Privacy = 1, AgeTip = 2 }

/// <summary>Paid gift packs, sent to "sendDx".</summary>
public enum EGift_Dx { Gift1 = 0 }

/// <summary>
/// The bridge to the host application: calls by the host's method names, answers as text callbacks to the
/// object "SdkCtrl". One request (purchase or rewarded advert) at a time; its caller hears the result
/// on a later frame of the bridge, never inside the call that asked.
/// Each frame: a finished request goes back to <see cref="EState.None"/> and its callback runs once;
/// then, with nothing pending, the back key asks the host to exit.
/// </summary>
public sealed class SdkCtrl : Component
{
    public enum EState { None = 0, Wait = 1, Finish = 2 }

    public const string ObjectName = "SdkCtrl";
    public const string Cb_ExitGame = nameof(ExitGame_CB);
    public const string Cb_SendDx = nameof(SendDx_CB);
    public const string Cb_PlayAds_Reward = nameof(PlayAds_Reward_CB);

    /// <summary>Unscaled seconds a request waits for the host before it counts as failed.</summary>
    public const float AnswerTimeout = 30f;
    /// <summary>The code of every failure: refused, busy, timed out, unreadable answer.</summary>
    public const int CodeFail = 1;

    public static SdkCtrl? Ins { get; private set; }

    ISdkHost? _activity;
    EState _state = EState.None;
    int _code;
    Action<int>? _cb;
    float _waited;
    int _askedFrame;

    public EState state => _state;
    public ISdkHost? activity => _activity;

    /// <summary>
    /// False: the bridge reads Escape and the pad's B button itself. True: the screens route the back key and
    /// call <see cref="BackKeyNotTaken"/> when none of them took it; only that counts.
    /// </summary>
    public bool backKeyFromScreens;
    bool _backNotTaken;

    // ---- start-up ----

    /// <summary>Opens the bridge in the world that is building or stepping.</summary>
    public static void Init()
    {
        var w = World.Current;
        if (w == null) { Log.Error("[SdkCtrl] init without a world"); return; }
        Init(w);
    }

    /// <summary>
    /// Creates the kept object "SdkCtrl" with the host hung on <paramref name="world"/>; a second call does nothing
    /// while it exists. A bridge left in another world (an earlier test) gives way to this one.
    /// </summary>
    public static void Init(World world)
    {
        if (Ins && Ins!.world == world) return;
        var go = new GameObject(world, ObjectName);
        world.DontDestroyOnLoad(go);
        go.AddComponent<SdkCtrl>();
    }

    /// <summary>Forgets the bridge (tests).</summary>
    public static void Reset()
    {
        if (Ins) Ins!.world.DestroyImmediate(Ins.gameObject);
        Ins = null;
    }

    protected override void Awake()
    {
        Ins = this;
        _activity = world.GetSystem<ISdkHost>() ?? new NoSdkHost(world);
        // The screens route the back key; only a key that none of them took asks to quit.
        UIInput.Attach(world);
        UIMgr.onBackUnhandled -= BackKeyNotTaken;
        UIMgr.onBackUnhandled += BackKeyNotTaken;
        backKeyFromScreens = true;
        ClearPending();
        Log.Info("------- [SdkCtrl] init success -------");
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
    }

    void ClearPending()
    {
        _state = EState.None;
        _code = CodeFail;
        _cb = null;
        _waited = 0;
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (_state == EState.Wait)
        {
            _waited += Time.unscaledDeltaTime;
            if (_waited >= AnswerTimeout)
            {
                Log.Warning("[SdkCtrl] no answer from the host in " + AnswerTimeout + " s");
                Finish(CodeFail);
                try { _activity?.requestAbandoned(); }
                catch (Exception e) { Log.Error("[SdkCtrl] requestAbandoned fail: " + e.Message); }
            }
        }
        // An answer given inside the asking frame waits for the next one, whatever the order of updates.
        if (_state == EState.Finish && Time.frameCount > _askedFrame)
        {
            // Cleared first: the callback may ask again at once.
            var cb = _cb;
            int code = _code;
            _cb = null;
            _state = EState.None;
            cb?.Invoke(code);
        }
        bool back = BackKeyDown();
        _backNotTaken = false;
        if (_state == EState.None && back) ExitGame();
    }

    bool BackKeyDown()
    {
        if (backKeyFromScreens) return _backNotTaken;
        var i = world.Input;
        return i.GetKeyDown(Key.Escape) || i.GetPadButtonDown(GamepadButton.East);
    }

    /// <summary>The back key went down and no screen took it (the screens' router calls this).</summary>
    public static void BackKeyNotTaken()
    {
        if (Ins) Ins!._backNotTaken = true;
    }

    void Finish(int code)
    {
        _code = code;
        _state = EState.Finish;
    }

    // ---- requests ----

    // A request while another waits or is not yet delivered fails at once and leaves the other alone.
    void Request(string method, Action<int>? cb, Action<ISdkHost> call)
    {
        if (_state != EState.None)
        {
            Log.Warning("[SdkCtrl] " + method + " refused: a request is pending");
            cb?.Invoke(CodeFail);
            return;
        }
        _cb = cb;
        _state = EState.Wait;
        _code = CodeFail;
        _waited = 0;
        _askedFrame = world.InFrame ? Time.frameCount : Time.frameCount - 1;
        if (!Call(method, call)) Finish(CodeFail);
    }

    bool Call(string method, Action<ISdkHost> call)
    {
        if (_activity == null) return false;
        try { call(_activity); return true; }
        catch (Exception e)
        {
            Log.Error("[SdkCtrl] " + method + " fail: " + e.Message);
            return false;
        }
    }

    T Ask<T>(string method, Func<ISdkHost, T> ask, T fallback)
    {
        if (_activity == null) return fallback;
        try { return ask(_activity); }
        catch (Exception e)
        {
            Log.Error("[SdkCtrl] " + method + " fail: " + e.Message);
            return fallback;
        }
    }

    // ---- host callbacks, by name on the object "SdkCtrl" ----

    public void ExitGame_CB()
    {
        Log.Info("[SdkCtrl] exit");
        world.Quit();
    }

    public void SendDx_CB(string data) => Answer(Cb_SendDx, data);

    public void PlayAds_Reward_CB(string data) => Answer(Cb_PlayAds_Reward, data);

    void Answer(string method, string? data)
    {
        if (_state != EState.Wait)
        {
            Log.Warning("[SdkCtrl] " + method + " ignored: nothing is pending");
            return;
        }
        if (!int.TryParse(data?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int code))
        {
            Log.Warning("[SdkCtrl] " + method + " answer is not a number: " + data);
            code = CodeFail;
        }
        Finish(code);
    }

    /// <summary>How a host answers: a text callback by method name to the object "SdkCtrl" of <paramref name="world"/>.</summary>
    public static void SendToBridge(World world, string method, string data)
    {
        var go = world.Find(ObjectName);
        if (go == null) { Log.Warning("[SdkCtrl] " + method + ": no bridge object"); return; }
        go.SendMessage(method, data);
    }

    // ---- the game's calls ----

    static SdkCtrl? Bridge(string method)
    {
        if (Ins) return Ins;
        Log.Warning("[SdkCtrl] " + method + " before init");
        return null;
    }

    public static void ExitGame() { if (Bridge("exitGame") is { } b) b.Call("exitGame", static h => h.exitGame()); }

    public static void OpenUrl(EUrl index) => OpenUrl((int)index);

    public static void OpenUrl(int index) { if (Bridge("openUrl") is { } b) b.Call("openUrl", h => h.openUrl(index)); }

    /// <summary>Buys a gift pack; <paramref name="cb"/> hears 0 when paid, else a failure, on a later frame.</summary>
    public static void SendDx(EGift_Dx index, Action<int>? cb) => SendDx((int)index, cb);

    public static void SendDx(int index, Action<int>? cb)
    {
        if (Bridge("sendDx") is { } b) b.Request("sendDx", cb, h => h.sendDx(index));
        else cb?.Invoke(CodeFail);
    }

    /// <summary>Plays a rewarded advert; <paramref name="cb"/> hears 0 when watched, else a failure, on a later frame. The type stays in the game.</summary>
    public static void PlayAds_Reward(int type, Action<int>? cb)
    {
        if (Bridge("playAds_reward") is { } b) b.Request("playAds_reward", cb, static h => h.playAds_reward());
        else cb?.Invoke(CodeFail);
    }

    public static void PlayAds_Screen() { if (Bridge("playAds_screen") is { } b) b.Call("playAds_screen", static h => h.playAds_screen()); }

    public static bool IsShowAdvice() => Bridge("isShowAdvice")?.Ask("isShowAdvice", static h => h.isShowAdvice(), false) ?? false;
    public static bool IsShowAgeTip() => Bridge("isShowAgeTip")?.Ask("isShowAgeTip", static h => h.isShowAgeTip(), false) ?? false;
    public static bool IsShowMoreGame() => Bridge("isShowMoreGame")?.Ask("isShowMoreGame", static h => h.isShowMoreGame(), false) ?? false;
    public static bool IsShowPrivacy() => Bridge("isShowPrivacy")?.Ask("isShowPrivacy", static h => h.isShowPrivacy(), false) ?? false;
    public static bool IsChargeable() => Bridge("isChargeable")?.Ask("isChargeable", static h => h.isChargeable(), false) ?? false;
    /// <summary>1 English, anything else Chinese.</summary>
    public static int GetLanguageType() => Bridge("getLanguageType")?.Ask("getLanguageType", static h => h.getLanguageType(), 0) ?? 0;
    public static int GetLogoIdx() => Bridge("getLogoIdx")?.Ask("getLogoIdx", static h => h.getLogoIdx(), 0) ?? 0;
}
